using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>
/// Closes the gap the Continue control leaves in the Continue/Restart choice when no run is under
/// way: the controls below it move up one slot and the panel shrinks by as much.
/// </summary>
public sealed class MenuChoiceLayout : Behaviour
{
    public SceneObject? continueButton;
    public UIRect? panel;
    public UIRect[] below = [];
    public float slot = 76f;

    bool laidOut, laidWithContinue;

    protected override void OnLateFrame()
    {
        if (continueButton is null || panel is null) return;
        bool withContinue = continueButton.ActiveSelf;
        if (laidOut && withContinue == laidWithContinue) return;
        // Moving by the difference keeps the authored layout as the "with Continue" case.
        float shift = !laidOut ? (withContinue ? 0f : slot) : (withContinue ? -slot : slot);
        foreach (var rect in below) rect.Offset += new Vector2(0f, shift);
        panel.Size -= new Vector2(0f, shift);
        laidOut = true;
        laidWithContinue = withContinue;
    }
}
