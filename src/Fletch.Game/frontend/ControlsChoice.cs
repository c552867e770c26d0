using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Bow;

namespace Fletch.Game.Frontend;

/// <summary>
/// The settings' "Controls" choice between the touch scheme (drag to turn) and the mouse scheme
/// (a locked pointer turns the view): two controls, a gold marker under the chosen one and a
/// line saying how the chosen scheme plays. The choice is stored at once.
/// </summary>
public sealed class ControlsChoice : Behaviour
{
    public const string TouchHint = "Drag to turn, press and hold to draw, release to loose.";
    public const string MouseHint = "The mouse turns the view; hold the left button to draw. Esc pauses.";

    public UIRect? touchButton;
    public UIRect? mouseButton;
    public UIRect? marker;
    public TextElement? hint;

    /// <summary>The scheme shown as chosen.</summary>
    public ControlScheme Chosen { get; private set; }

    protected override void OnStart() => Show(ControlSchemeSetting.Read(Settings, Log));

    public void ChooseTouch() => Choose(ControlScheme.Touch);

    public void ChooseMouse() => Choose(ControlScheme.Mouse);

    void Choose(ControlScheme scheme)
    {
        ControlSchemeSetting.Write(Settings, scheme);
        Show(scheme);
    }

    void Show(ControlScheme scheme)
    {
        Chosen = scheme;
        var under = scheme == ControlScheme.Mouse ? mouseButton : touchButton;
        // The controls hang from their top edge: the marker sits just below the chosen one.
        if (marker is not null && under is not null) marker.Offset = new Vector2(under.Offset.X, under.Offset.Y - under.Size.Y - 6f);
        if (hint is not null) hint.Text = scheme == ControlScheme.Mouse ? MouseHint : TouchHint;
    }
}
