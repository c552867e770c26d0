using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Engine.UI;
using Xunit;

namespace Fletch.Engine.Tests.UI;

public class ScaleAndFocusTests
{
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
            hidden = UiScene.Button(world, UiScene.Panel(world, canvas, "Closed", 0f, false), "B", 0f, 200f);
        });
        runner.Step();
        Assert.True(shown.IsShownAndUsable);
        Assert.False(hidden.IsShownAndUsable);
        Assert.Equal(SelectionState.Normal, shown.State);
        shown.HasFocus = true;
        Assert.Equal(SelectionState.Highlighted, shown.State);
        shown.Interactable = false;
        Assert.False(shown.IsShownAndUsable);
        Assert.Equal(SelectionState.Disabled, shown.State);
    }
}
