using System.Collections;
using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.Gui;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Game.Hud;

/// <summary>
/// A small draggable window with the average frame rate over a sampling period, tinted green
/// (30 and up), red (above 10) or yellow (10 and below). Shown only while the frame-rate
/// overlays are on; its drag area is the window itself, so it never takes a press meant for the bow.
/// </summary>
public sealed class HUDFPS : Behaviour
{
    public GuiRect startRect = new(10f, 10f, 75f, 50f);
    public bool updateColor = true;
    public bool allowDrag = true;
    public float frequency = 0.5f;
    public int nbDecimal = 1;

    public float accum;
    public int frames;
    public Color color = Color.White;
    public string sFPS = "";
    [NotCloned] public GuiStyle? style;   // built on first draw, per copy

    Action<int>? drawWindow;
    double shownReading = double.NaN;
    int shownDecimals = -1;
    string label = " FPS";

    static readonly string[] DecimalFormats = ["f0", "f1", "f2", "f3", "f4", "f5", "f6", "f7", "f8", "f9", "f10"];

    protected override void OnFrame()
    {
        FrameRateOverlays.CheckToggle(RequireWorld());
        accum += Clock.TimeScale / Clock.DeltaTime;
        frames++;
    }

    protected override void OnStart() => StartRoutine(FPS());

    IEnumerator FPS()
    {
        while (true)
        {
            float fps = accum / frames;
            int decimals = Math.Clamp(nbDecimal, 0, 10);
            // Graded on the reading as shown: a steady 30 fps sums to 29.999998 in single precision
            // and would otherwise show "30.0" in the middle band's colour.
            double shown = Math.Round((double)fps, decimals, MidpointRounding.AwayFromZero);
            // The text is rebuilt only when the reading changes.
            if (shown != shownReading || decimals != shownDecimals || sFPS.Length == 0)
            {
                shownReading = shown;
                shownDecimals = decimals;
                sFPS = fps.ToString(DecimalFormats[decimals], CultureInfo.InvariantCulture);
                label = sFPS + " FPS";
            }
            color = shown >= 30f ? Color.Green : shown > 10f ? Color.Red : Color.Yellow;
            accum = 0f;
            frames = 0;
            yield return Wait.Seconds(frequency);
        }
    }

    protected override void OnImmediateGui()
    {
        if (!FrameRateOverlays.Visible) return;
        var gui = RequireWorld().Gui;
        style ??= new GuiStyle(gui.Skin.Label) { TextColor = Color.White, Alignment = TextAnchor.MiddleCenter };
        gui.Color = updateColor ? color : Color.White;
        drawWindow ??= DoMyWindow;
        startRect = gui.Window(0, startRect, drawWindow, "");
    }

    // sFPS is public and may be set from outside the refresh: follow it.
    string Label()
    {
        if (!label.StartsWith(sFPS, StringComparison.Ordinal) || label.Length != sFPS.Length + 4) label = sFPS + " FPS";
        return label;
    }

    public void DoMyWindow(int windowID)
    {
        var gui = RequireWorld().Gui;
        gui.Label(new GuiRect(0f, 0f, startRect.Width, startRect.Height), Label(), style);
        if (allowDrag) gui.DragWindow(new GuiRect(0f, 0f, gui.ScreenWidth, gui.ScreenHeight));
    }
}
