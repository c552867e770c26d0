/*
 * Checks where UI elements land on the screen and what is drawn for them. RecordingPainter keeps
 * the draw calls, so the tests compare kinds, positions, sizes and colours instead of pixels.
 * Layout coordinates start at the bottom left in units of a 720-high screen, whereas draw calls
 * use pixels from the top left, so expected y values are flipped. World-space labels also need a
 * projector, for which FixedProjector gives constant answers.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public class LayoutAndDrawingTests
{
    /// <summary>
    /// The scale depends on the height alone: 1920×1080 gives 1.5 and 800×600 gives 0.833. The last
    /// size has another aspect ratio, which shows that width moves the anchors without changing the
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Canvas_scales_with_height_and_keeps_anchored_elements_in_place(int width, int height)
    {
        UIRect? corner = null, centre = null, bar = null, inner = null;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var cornerObj = world.CreateObject("Corner", canvas.Transform);
            // Pinned by its upper right corner, 10 units in from both edges. Its lower left corner
            // is therefore 110 units from the right edge and 60 from the top.
            corner = cornerObj.AddComponent<UIRect>().Pin(new Vector2(1f, 1f), new Vector2(100f, 50f), new Vector2(-10f, -10f));
            cornerObj.AddComponent<Image>();
            centre = world.CreateObject("Centre", canvas.Transform).AddComponent<UIRect>().Pin(new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
            // With anchors at both sides, the width is added to the parent's: -40 leaves 20 units
            // free at either end, since the pivot is in the middle. Height has a single anchor and
            // is taken as is.
            bar = world.CreateObject("Bar", canvas.Transform).AddComponent<UIRect>(r =>
            {
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = new Vector2(1f, 0f);
                r.Pivot = new Vector2(0.5f, 0f);
                r.Size = new Vector2(-40f, 60f);
            });
            var innerObj = world.CreateObject("Inner", cornerObj.Transform);
            inner = innerObj.AddComponent<UIRect>().Pin(Vector2.Zero, new Vector2(20f, 20f), new Vector2(5f, 5f));
            innerObj.AddComponent<Image>();
        });
        runner.Input.SetScreen(width, height);
        float s = height / 720f;
        // At 1920×1080 this is (1920 - 165, 1080 - 90) = (1755, 990).
        var cornerAt = new Vector2(width - 110f * s, height - 60f * s);
        runner.Input.Pointer = cornerAt + new Vector2(50f * s, 40f * s); // inside the corner, outside its inner child
        runner.Step();

        AssertNear(cornerAt, corner!.ScreenPosition);
        AssertNear(new Vector2(100f, 50f) * s, corner.ScreenSize);
        AssertNear(new Vector2(width / 2f - 100f * s, height / 2f - 50f * s), centre!.ScreenPosition);
        AssertNear(new Vector2(20f * s, 0f), bar!.ScreenPosition);
        AssertNear(new Vector2(width - 40f * s, 60f * s), bar.ScreenSize);
        AssertNear(cornerAt + new Vector2(5f, 5f) * s, inner!.ScreenPosition);
        Assert.Equal("Corner", runner.World.UI.PointerTarget?.Name);

        // Drawn in top-left pixels, parent before child.
        var painter = new RecordingPainter(width, height);
        runner.World.UI.Draw(painter);
        var rects = painter.Calls.Where(c => c.Kind == "rect").ToList();
        // Only Corner and Inner carry an Image; Centre and Bar are bare rectangles and draw
        // nothing.
        Assert.Equal(2, rects.Count);
        // The flip turns the corner's top edge into 10 units from the top of the screen. Inner's
        // top edge is 5 + 20 = 25 units above the corner's bottom, so 25 below its top. At 1080
        // lines the two rects start at y = 15 and y = 52.5.
        AssertNear(new Vector2(cornerAt.X, 10f * s), new Vector2(rects[0].X, rects[0].Y));
        AssertNear(new Vector2(cornerAt.X + 5f * s, 10f * s + 25f * s), new Vector2(rects[1].X, rects[1].Y));
    }

    /// <summary>
    /// An element's final alpha is its own alpha times that of the enabled groups above it. Inner
    /// shows two groups multiplying, Ignored a disabled group that is skipped, and Hidden an alpha
    /// of 0 for which no draw call is made at all.
    /// </summary>
    [Fact]
    public void Fade_group_alpha_multiplies_everything_below_and_nested_groups_multiply()
    {
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var outer = UiScene.Panel(world, canvas, "Outer", 0.5f, true);
            outer.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.5f);
            var inner = world.CreateObject("Inner", outer.Transform);
            inner.AddComponent<FadeGroup>(g => g.Alpha = 0.4f);
            UiScene.Box(world, inner, "Label", 0f, 0f, 300f, 40f).AddComponent<TextLabel>(t => t.Text = "Hi");
            var off = world.CreateObject("Ignored", outer.Transform);
            off.AddComponent<FadeGroup>(g =>
            {
                g.Alpha = 0f;
                g.Enabled = false;      // a disabled group has no effect
            });
            UiScene.Box(world, off, "Shown", 0f, 0f, 10f, 10f).AddComponent<Image>();
            var hidden = world.CreateObject("Hidden", outer.Transform);
            hidden.AddComponent<FadeGroup>(g => g.Alpha = 0f);
            UiScene.Box(world, hidden, "NotDrawn", 0f, 0f, 10f, 10f).AddComponent<Image>();
        });
        runner.Step();
        var painter = new RecordingPainter();
        runner.World.UI.Draw(painter);

        var rects = painter.Calls.Where(c => c.Kind == "rect").Select(c => c.Color.A).ToList();
        Assert.Equal([0.25f, 0.5f], rects);                 // panel 0.5 × 0.5; the disabled group's child at 0.5
        var texts = painter.Texts.Select(c => c.Color.A).ToList();
        Assert.Equal(2, texts.Count);                       // shadow then text, both at 0.5 × 0.4
        // The shadow's own alpha of 0.5 multiplies in as well, giving 0.1 against 0.2 for the
        // text. Five decimals are compared because 0.4 has no exact float.
        Assert.Equal(0.5f * 0.5f * 0.4f, texts[0], 5);
        Assert.Equal(0.5f * 0.4f, texts[1], 5);
    }

    [Fact]
    public void Siblings_draw_in_hierarchy_order_and_reordering_changes_it()
    {
        SceneObject? a = null;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            a = UiScene.Box(world, canvas, "A", 0f, 0f, 10f, 10f);
            a.AddComponent<Image>(i => i.Color = Color.Red);
            UiScene.Box(world, canvas, "B", 0f, 0f, 10f, 10f).AddComponent<Image>(i => i.Color = Color.Blue);
        });
        var painter = new RecordingPainter();
        runner.World.UI.Draw(painter);
        Assert.Equal([Color.Red, Color.Blue], painter.Calls.Select(c => c.Color));

        // Index 1 puts A behind B in the child list, so A is drawn last. No frame is stepped in
        // between: drawing reads the hierarchy as it is now.
        a!.Transform.SetSiblingIndex(1);
        painter.Clear();
        runner.World.UI.Draw(painter);
        Assert.Equal([Color.Blue, Color.Red], painter.Calls.Select(c => c.Color));
    }

    [Fact]
    public void Text_wraps_aligns_scales_with_the_screen_and_draws_its_shadow_first()
    {
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            // The whole text is 13 characters, 130 px wide, so it has to break, and "one two" is
            // the longest run of words that fits in 100 px.
            UiScene.Box(world, canvas, "Wrapped", 100f, 500f, 100f, 100f).AddComponent<PlainTextLabel>(t =>
            {
                t.Text = "one two three";
                t.FontSize = 20f;
                t.Alignment = TextAnchor.LowerRight;
            });
            UiScene.Box(world, canvas, "Score", 0f, 0f, 400f, 100f).AddComponent<TextLabel>(t =>
            {
                t.Text = "1200";
                t.FontSize = 40f;
                t.Alignment = TextAnchor.MiddleCenter;
            });
        });
        var painter = new RecordingPainter();
        runner.World.UI.Draw(painter);

        // 10 px per character at size 20: "one two" (70) and "three" (50) in a 100 px box whose top is 720 − 600 = 120.
        var one = painter.Text("one two");
        var three = painter.Text("three");
        // Both lines end at the right edge, x = 200: 200 - 70 = 130 and 200 - 50 = 150. The box's
        // bottom is at y = 220 and lines are 20 px high, so they start at 180 and 200.
        Assert.Equal((130f, 180f, Color.Black), (one.X, one.Y, one.Color));
        Assert.Equal((150f, 200f), (three.X, three.Y));

        // At 1080 lines every size and offset is 1.5 times larger.
        painter = new RecordingPainter(1920, 1080);
        runner.World.UI.Draw(painter);
        var score = painter.Texts.Where(c => c.Text == "1200").ToList();
        Assert.Equal(2, score.Count);
        Assert.All(score, c => Assert.Equal(60f, c.Size));
        var (shadow, text) = (score[0], score[1]);
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), shadow.Color);
        Assert.Equal(Color.White, text.Color);
        // Four characters at size 60 are 120 px wide, so half is 60, and half the line height is
        // 30.
        Assert.Equal((300f - 60f, 1080f - 150f + 75f - 30f), (text.X, text.Y)); // centred in 600×150
        Assert.Equal((text.X + 3f, text.Y + 3f), (shadow.X, shadow.Y));         // 2 units right and down
        Assert.Single(painter.Texts, c => c.Text == "three");                      // plain: no shadow
    }

    /// <summary>
    /// An image picks its draw call from the properties that are set: a texture, a corner radius or
    /// a second colour. The order of the calls follows the order of creation under the canvas.
    /// </summary>
    [Fact]
    public void Images_draw_textures_rounded_corners_and_gradients()
    {
        var texture = new Texture2D(4, 4);
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            UiScene.Box(world, canvas, "Tex", 0f, 0f, 10f, 10f).AddComponent<Image>(i => i.Texture = texture);
            UiScene.Box(world, canvas, "Round", 0f, 0f, 10f, 10f).AddComponent<Image>(i => i.CornerRadius = 16f);
            UiScene.Box(world, canvas, "Fade", 0f, 0f, 10f, 10f).AddComponent<Image>(i =>
            {
                i.Color = Color.Blue;
                i.GradientBottom = Color.Red;
            });
        });
        var painter = new RecordingPainter(1920, 1080);
        runner.World.UI.Draw(painter);

        Assert.Equal(["texture", "rounded", "gradient"], painter.Calls.Select(c => c.Kind));
        // The radius scales with the screen like other lengths: 16 × 1080 / 720 = 24.
        Assert.Equal(24f, painter.Calls[1].Radius);
        Assert.Equal((Color.Blue, (Color?)Color.Red), (painter.Calls[2].Color, painter.Calls[2].Bottom));
    }

    [Fact]
    public void World_space_labels_draw_at_the_projected_point_sized_by_distance()
    {
        SceneObject? sign = null;
        var projector = new FixedProjector();
        using var runner = new SceneRunner(world =>
        {
            sign = world.CreateObject("Sign");
            sign.Transform.Position = new Vector3(1f, 2f, 10f);
            sign.AddComponent<Canvas>(c =>
            {
                c.WorldSpace = true;
                c.WorldSize = new Vector2(200f, 60f);
            });
            var label = world.CreateObject("Text", sign.Transform);
            label.AddComponent<UIRect>().Stretch();
            label.AddComponent<PlainTextLabel>(t =>
            {
                t.Text = "+250";
                t.FontSize = 20f;
                t.Alignment = TextAnchor.MiddleCenter;
            });
            // Fills the label, so the pointer set later lies inside an image and only the canvas
            // being in world space can explain that it is not over the UI.
            label.AddComponent<Image>();
        });
        var painter = new RecordingPainter();
        runner.World.UI.Draw(painter);
        Assert.Empty(painter.Calls);                        // no projector: not drawn

        runner.World.UI.Projector = projector;
        runner.World.UI.Draw(painter);
        // 200 px per metre × 0.01 m per unit = 2 px per unit: a 400×120 box centred on (300, 200) from the bottom-left.
        var text = painter.Text("+250");
        // The canvas object's own position is what gets projected.
        Assert.Equal(new Vector3(1f, 2f, 10f), projector.asked);
        Assert.Equal(40f, text.Size);
        // Size 20 becomes 40, so a character is 20 px wide and the text 80, half of which is 40.
        // Vertically, 200 from the bottom is 520 from the top, less half a line of 20.
        Assert.Equal((300f - 40f, 720f - 200f - 20f), (text.X, text.Y));

        // World labels take no pointer.
        runner.Input.Pointer = new Vector2(300f, 200f);
        runner.Step();
        Assert.False(runner.World.UI.IsPointerOverUI);

        projector.behind = true;
        painter.Clear();
        runner.World.UI.Draw(painter);
        Assert.Empty(painter.Calls);
    }

    /// <summary>
    /// Stands in for a camera: it answers with the same point and scale whatever it is asked, and
    /// remembers the last world point for the test to check.
    /// </summary>
    sealed class FixedProjector : IWorldProjector
    {
        public Vector3 asked;
        public bool behind;

        /// <summary>
        /// The out values are filled in even when the point is behind, so a caller must go by the
        /// returned bool and not by the numbers.
        /// </summary>
        public bool Project(Vector3 worldPoint, out Vector2 screenPoint, out float pixelsPerMetre)
        {
            asked = worldPoint;
            screenPoint = new Vector2(300f, 200f);
            pixelsPerMetre = 200f;
            return !behind;
        }
    }

    /// <summary>
    /// Scales such as 600 / 720 are not exact in floats, so points match when they lie less than a
    /// thousandth of a pixel apart.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
