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
        deltaTime += (Clock.UnscaledDeltaTime - deltaTime) * 0.1f;
    }

    protected override void OnImmediateGui()
    {
        if (!FrameRateOverlays.Visible) return;
        var gui = RequireWorld().Gui;
        int w = gui.ScreenWidth, h = gui.ScreenHeight * 2 / 100;
        var style = new GuiStyle { Alignment = TextAnchor.UpperLeft, FontSize = h, TextColor = new Color(0f, 0f, 0.5f, 1f) };
        gui.Label(new GuiRect(0f, 0f, w, h), Text(), style);
    }

    public string Text() =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
}
