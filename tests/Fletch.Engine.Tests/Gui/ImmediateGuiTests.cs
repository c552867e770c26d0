/*
 * Drives the engine's immediate-mode GUI through a scripted scene and checks what it draws and how
 * windows react to the pointer. Small behaviours issue GUI calls from OnImmediateGui. Each test
 * steps the runner, runs a GUI pass with a recording painter or with none, and then inspects the
 * recorded calls, the GUI state and the fields the behaviours filled in. The step has to come
 * before the pass, since it takes in the pointer changes scripted for that frame.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Gui;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.Tests.UI;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.Gui;

public class ImmediateGuiTests
{
    // A small draggable window like a frame-rate readout: the whole screen is offered as its drag area.
    public sealed class DraggableWindow : Behaviour
    {
        /// <summary>
        /// Both the input and the output of the window call, so it holds the window's current place
        /// between frames.
        /// </summary>
        public GuiRect rect = new(10f, 10f, 75f, 50f);
        public Color tint = Color.White;

        protected override void OnImmediateGui()
        {
            var gui = World!.Gui;
            gui.Color = tint;
            // Window returns the rectangle after dragging. Without storing it back, each frame
            // would start again from the old place and the window would not follow the pointer.
            rect = gui.Window(0, rect, Content, "");
        }

        void Content(int id)
        {
            var gui = World!.Gui;
            // Content coordinates start at the window's own corner, so (0, 0) here lands at (100,
            // 50) when the window is placed there.
            gui.Label(new GuiRect(0f, 0f, rect.Width, rect.Height), "60 FPS");
            // The area is far larger than the window, yet only a press inside the window starts a
            // drag.
            gui.DragWindow(new GuiRect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight));
        }
    }

    /// <summary>
    /// Sets no colour of its own, so a tint left over from an earlier behaviour would show in its
    /// text.
    /// </summary>
    public sealed class PlainLabel : Behaviour
    {
        protected override void OnImmediateGui() => World!.Gui.Label(new GuiRect(0f, 0f, 200f, 20f), "after");
    }

    /// <summary>
    /// Plays one frame: input and behaviours first, then the GUI pass that reads them. A null
    /// painter runs the pass without drawing.
    /// </summary>
    static void Frame(SceneRunner runner, IPainter2D? painter)
    {
        runner.Step();
        runner.World.RunImmediateGui(painter);
    }

    // Pointer positions in these tests are given from the top-left, as the GUI reads them.
    static void PointerAt(SceneRunner runner, float x, float y) => runner.Input.Pointer = new Vector2(x, 720f - y);

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // headless: nothing drawn, the window still moves
    public void A_window_dragged_by_its_drag_area_returns_its_new_rectangle(bool withPainter)
    {
        DraggableWindow? window = null;
        using var runner = new SceneRunner(world => window = world.CreateObject("Fps").AddComponent<DraggableWindow>());
        var painter = withPainter ? new RecordingPainter() : null;

        // The pointer rests inside the window (10 to 85 across, 10 to 60 down) for a frame before
        // the press, so the press itself carries no motion.
        PointerAt(runner, 30f, 30f);
        Frame(runner, painter);
        runner.Input.Press();
        Frame(runner, painter);
        Assert.Equal(0, runner.World.Gui.DraggedWindow);
        // A move of (100, 50) with the button held takes the corner from (10, 10) to (110, 60);
        // the size stays.
        PointerAt(runner, 130f, 80f);
        Frame(runner, painter);
        Assert.Equal(new GuiRect(110f, 60f, 75f, 50f), window!.rect);
        // Ten more to the right gives x = 120, which shows that the drag continues from the stored
        // rectangle.
        PointerAt(runner, 140f, 80f);
        Frame(runner, painter);
        runner.Input.Lift();
        Frame(runner, painter);
        // The button is up by now, so this long move must leave the window at (120, 60).
        PointerAt(runner, 400f, 400f);
        Frame(runner, painter);

        Assert.Equal(new GuiRect(120f, 60f, 75f, 50f), window.rect);
        Assert.Null(runner.World.Gui.DraggedWindow);
    }

    [Fact]
    public void A_press_outside_the_window_never_drags_it_though_the_drag_area_covers_the_screen()
    {
        DraggableWindow? window = null;
        using var runner = new SceneRunner(world => window = world.CreateObject("Fps").AddComponent<DraggableWindow>());

        PointerAt(runner, 500f, 500f);
        Frame(runner, null);
        runner.Input.Press();
        Frame(runner, null);
        // Moves with the button still held, so a drag wrongly begun at (500, 500) would shift the
        // rectangle by 100 each way.
        PointerAt(runner, 600f, 600f);
        Frame(runner, null);

        Assert.Equal(new GuiRect(10f, 10f, 75f, 50f), window!.rect);
        Assert.Null(runner.World.Gui.DraggedWindow);
        Assert.False(runner.World.Gui.IsPointerOverWindow);
    }

    [Fact]
    public void Window_content_is_clipped_to_the_window_and_placed_from_its_corner_and_tinted()
    {
        using var runner = new SceneRunner(world =>
        {
            // The callback sets the fields before the first GUI pass. This object is created ahead
            // of the label's, and its window background is expected as the first recorded call.
            world.CreateObject("Fps").AddComponent<DraggableWindow>(w =>
            {
                w.rect = new GuiRect(100f, 50f, 75f, 50f);
                w.tint = new Color(0f, 1f, 0f, 1f);
            });
            world.CreateObject("Next").AddComponent<PlainLabel>();
        });
        var painter = new RecordingPainter();
        // Inside the window's span of 100 to 175 by 50 to 100, as the pointer-over-window check at
        // the end needs.
        PointerAt(runner, 120f, 60f);
        Frame(runner, painter);

        var background = painter.Calls[0];
        Assert.Equal(("rounded", 100f, 50f), (background.Kind, background.X, background.Y));
        // The tint multiplies the skin's background colour and does not replace it.
        Assert.Equal(runner.World.Gui.Skin.Window.Background * new Color(0f, 1f, 0f, 1f), background.Color);
        var clip = painter.Calls.Single(c => c.Kind == "clip");
        Assert.Equal((100f, 50f, 75f, 50f), (clip.X, clip.Y, clip.Width, clip.Height));
        var label = painter.Text("60 FPS");
        Assert.Equal((100f, 50f, new Color(0f, 1f, 0f, 1f)), (label.X, label.Y, label.Color));
        // A depth of zero means that the window's clip was taken off again and cannot cut later
        // drawing.
        Assert.Equal(0, painter.ClipDepth);
        Assert.Equal(Color.White, painter.Text("after").Color); // the next overlay starts untinted
        Assert.True(runner.World.Gui.IsPointerOverWindow);
    }

    [Fact]
    public void A_copied_style_changes_nothing_in_the_skin_and_draws_as_set()
    {
        using var runner = new SceneRunner();
        var gui = runner.World.Gui;
        // A separate copy of the values, kept to show that the edits to the second copy do not
        // reach the skin.
        var before = new GuiStyle(gui.Skin.Label);
        // The font size is worked out in integers: 720 * 2 / 100 = 14. No pass has run with the
        // 1080-high painter yet; at that height the same sum would give 21.
        var style = new GuiStyle(gui.Skin.Label)
        {
            TextColor = new Color(0f, 0f, 0.5f, 1f),
            Alignment = TextAnchor.MiddleCenter,
            FontSize = gui.ScreenHeight * 2 / 100,
        };
        Assert.Equal((before.TextColor, before.Alignment, before.FontSize),
            (gui.Skin.Label.TextColor, gui.Skin.Label.Alignment, gui.Skin.Label.FontSize));

        var painter = new RecordingPainter(1920, 1080);
        var drawer = runner.World.CreateObject("Drawer").AddComponent<StyledLabel>(l => l.style = style);
        runner.Step();
        runner.World.RunImmediateGui(painter);

        var text = painter.Text("12.0 ms");
        Assert.Equal(14f, text.Size);                     // 2 % of 720, fixed when the style was made
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), text.Color);
        // The offsets are half of a text 49 wide and 14 high: seven characters of 7 each, at size
        // 14.
        Assert.Equal((100f - 24.5f, 50f - 7f), (text.X, text.Y)); // centred in 200×100
        Assert.Equal(1080, drawer.screenHeight);          // the pass's painter gives the screen size
    }

    public sealed class StyledLabel : Behaviour
    {
        public GuiStyle? style;
        public int screenHeight;

        protected override void OnImmediateGui()
        {
            // Read during the pass, because the screen height then comes from the painter and
            // differs from the 720 seen outside it.
            screenHeight = World!.Gui.ScreenHeight;
            World.Gui.Label(new GuiRect(0f, 0f, 200f, 100f), "12.0 ms", style);
        }
    }

    [Fact]
    public void Boxes_draw_their_background_and_centred_text_and_windows_do_not_nest()
    {
        using var runner = new SceneRunner();
        var painter = new RecordingPainter();
        var drawer = runner.World.CreateObject("Box").AddComponent<BoxDrawer>();
        runner.Step();
        runner.World.RunImmediateGui(painter);

        Assert.Equal("rounded", painter.Calls[0].Kind);
        // The box is issued before the window, so its background is the first call.
        Assert.Equal((540f, 260f, 300f, 100f), (painter.Calls[0].X, painter.Calls[0].Y, painter.Calls[0].Width, painter.Calls[0].Height));
        var text = painter.Text("READY");
        // Five characters of 7 make 35, which leaves 265 to share: the text starts at 540 + 132.5
        // = 672.5.
        Assert.Equal(540f + (300f - 35f) / 2f, text.X);
        Assert.IsType<InvalidOperationException>(drawer.nested);
    }

    public sealed class BoxDrawer : Behaviour
    {
        /// <summary>
        /// Stays null if the inner window is accepted, and the type check in the test then fails.
        /// </summary>
        public Exception? nested;

        protected override void OnImmediateGui()
        {
            var gui = World!.Gui;
            gui.Box(new GuiRect(540f, 260f, 300f, 100f), "READY");
            gui.Window(1, new GuiRect(0f, 0f, 10f, 10f), _ =>
            {
                // The exception is caught inside the outer window's content, so the pass can
                // finish and the test can check the type afterwards.
                try
                {
                    gui.Window(2, new GuiRect(0f, 0f, 5f, 5f), _ => { }, "");
                }
                catch (Exception e)
                {
                    nested = e;
                }
            }, "");
        }
    }
}
