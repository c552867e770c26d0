using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Demo;

/// <summary>A line of text on a dark rounded panel at the top-left, drawn in the immediate-mode GUI pass.</summary>
public sealed class DemoCaption : Behaviour
{
    public string Text { get; set; } = "Fletch";

    public float Size { get; set; } = 32f;

    protected override void OnImmediateGui()
    {
        if (World?.GuiPainter is not { } painter) return;
        const float padding = 16f, left = 24f, top = 24f;
        var extent = painter.MeasureText(Text, Size);
        painter.FillRoundedRect(left, top, extent.X + padding * 2, extent.Y + padding * 2, 12f, new Color(0.06f, 0.07f, 0.09f, 0.62f));
        painter.DrawText(Text, left + padding + 2f, top + padding + 2f, Size, new Color(0f, 0f, 0f, 0.45f));
        painter.DrawText(Text, left + padding, top + padding, Size, Color.White);
    }
}
