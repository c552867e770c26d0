/*
 * Smooths the unscaled frame time every frame, even while the overlays are hidden, so the reading
 * is already settled when they are switched on. The GUI pass only draws it, reusing the cached
 * style until the screen height changes its font size. The toggle key is polled through state
 * shared with the other overlays.
 */
using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.Gui;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Game.Hud;

/// <summary>A smoothed frame time and frame rate in the top-left corner, sized to 2 % of the screen height.</summary>
public sealed class FPSDisplay : Behaviour
{
    public float deltaTime;

    protected override void OnFrame()
    {
        FrameRateOverlays.CheckToggle(RequireWorld());
        // Closes a tenth of the gap each frame: from 0, steady 20 ms frames give 2 ms, then 3.8
        // ms.
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
    }

    protected override void OnImmediateGui()
    {
        if (!FrameRateOverlays.Visible) return;
        var gui = RequireWorld().Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight * 2 / 100;
        if (style is null || style.FontSize != h)
            style = new GuiStyle { Alignment = TextAnchor.UpperLeft, FontSize = h, TextColor = new Color(0f, 0f, 0.5f, 1f) };
        gui.Label(new GuiRect(0f, 0f, w, h), Text(), style);
    }

    [NotCloned] GuiStyle? style;
    [NotCloned] string? text;
    (float, float) textKey;

    /// <summary>The reading; rebuilt only when its rounded figures change.</summary>
    public string Text()
    {
        // Matches the printed precision, tenths of a millisecond and whole fps: 0.01667 s gives
        // (167, 60).
        var key = (MathF.Round(deltaTime * 10000f, MidpointRounding.AwayFromZero), MathF.Round(1f / deltaTime, MidpointRounding.AwayFromZero));
        if (text is null || key != textKey)
        {
            textKey = key;
            text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        }
        return text;
    }
}
