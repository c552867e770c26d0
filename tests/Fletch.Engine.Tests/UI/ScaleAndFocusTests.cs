/*
 * Checks how the UI scale factor turns canvas units into pixels, and when a control counts as
 * usable or highlighted. Each test builds its canvas through UiScene inside the SceneRunner
 * callback, keeps the rectangles or buttons in locals, and reads them back after a step. Every
 * change of scale is followed by a step before sizes are read.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;
using Xunit;

namespace Fletch.Engine.Tests.UI;

public class ScaleAndFocusTests
{
    /// <summary>
    /// In-range factors pass through, 5 is held to 2, and NaN becomes 1 instead of spreading into
    /// the layout. At 1.5 the box becomes 150×60 at (15, 30), so offsets scale along with sizes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(5f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_factor_scales_screen_canvases_within_its_bounds(float factor, float applied)
    {
        UIRect rect = null!;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            rect = UiScene.Box(world, canvas, "Box", 10f, 20f, 100f, 40f).GetComponent<UIRect>()!;
        });
        runner.World.UI.ScaleFactor = factor;
        runner.Step();
        Assert.Equal(applied, runner.World.UI.ScaleFactor);
        Assert.Equal(new Vector2(100f, 40f) * applied, rect.ScreenSize);
        Assert.Equal(new Vector2(10f, 20f) * applied, rect.ScreenPosition);
    }

    [Fact]
    public void A_focused_control_is_highlighted_and_a_control_on_a_hidden_panel_is_not_usable()
    {
        Button shown = null!, hidden = null!;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            shown = UiScene.Button(world, UiScene.Panel(world, canvas, "Open", 1f, true), "A", 400f, 400f); // away from the pointer
            // Nothing is set on this button itself, so the verdict on it comes from the panel
            // above, which has alpha 0.
            hidden = UiScene.Button(world, UiScene.Panel(world, canvas, "Closed", 0f, false), "B", 0f, 200f);
        });
        runner.Step();
        Assert.True(shown.IsShownAndUsable);
        Assert.False(hidden.IsShownAndUsable);
        Assert.Equal(SelectionState.Normal, shown.State);
        // No step runs from here on: State has to answer from the current flags, and disabling
        // wins over focus.
        shown.HasFocus = true;
        Assert.Equal(SelectionState.Highlighted, shown.State);
        shown.Interactable = false;
        Assert.False(shown.IsShownAndUsable);
        Assert.Equal(SelectionState.Disabled, shown.State);
    }

    [Fact]
    public void A_panel_too_big_for_the_scale_fits_its_parent_and_a_capped_layout_stops_at_its_cap()
    {
        UIRect panel = null!, inner = null!, capped = null!, free = null!, row = null!;
        using var runner = new SceneRunner(world =>
        {
            var canvas = UiScene.Canvas(world);
            var big = world.CreateObject("Big", canvas.Transform);
            // The tighter ratio decides the fit: 720 / 600 = 1.2 against 1280 / 1000 = 1.28.
            panel = big.AddComponent<UIRect>(r => r.FitInParent = true).Pin(new Vector2(0.5f, 0.5f), new Vector2(1000f, 600f), Vector2.Zero);
            inner = UiScene.Box(world, big, "Inner", 0f, 0f, 100f, 100f).GetComponent<UIRect>()!;
            var column = world.CreateObject("Column", canvas.Transform);
            column.AddComponent<UIRect>(r => r.MaxScaleFactor = 1f).Stretch();
            capped = UiScene.Box(world, column, "Capped", 0f, 0f, 100f, 40f).GetComponent<UIRect>()!;
            free = UiScene.Box(world, canvas, "Free", 0f, 0f, 100f, 40f).GetComponent<UIRect>()!;
            var wide = world.CreateObject("Row", canvas.Transform);
            // At 1.5 the screen holds only 1280 / 1.5 = 853 units, short of these 1000, so the
            // scale drops for this subtree.
            wide.AddComponent<UIRect>(r => r.MinWidthUnits = 1000f).Stretch();
            row = UiScene.Box(world, wide, "InRow", 0f, 0f, 100f, 40f).GetComponent<UIRect>()!;
        });
        runner.World.UI.ScaleFactor = 1.5f;
        runner.Step();
        // 1000×600 at 1.5 would be 1500×900 on the 1280×720 screen: it fits the height, children with it.
        Assert.Equal(720f, panel.ScreenSize.Y, 2);
        Assert.Equal(1200f, panel.ScreenSize.X, 2);
        Assert.Equal(120f, inner.ScreenSize.X, 2);
        Assert.Equal(new Vector2(100f, 40f), capped.ScreenSize);
        Assert.Equal(new Vector2(150f, 60f), free.ScreenSize);
        Assert.Equal(128f, row.ScreenSize.X, 2);                    // 1280 px hold 1000 units at 1.28 px each

        // The same scene is laid out again, so a fit kept from the earlier scale would show here.
        runner.World.UI.ScaleFactor = 1f;
        runner.Step();
        Assert.Equal(new Vector2(1000f, 600f), panel.ScreenSize);   // a panel that fits is left alone
    }
}
