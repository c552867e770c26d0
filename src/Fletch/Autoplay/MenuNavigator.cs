using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.UI;

namespace Fletch.Autoplay;

/// <summary>
/// Walks the menu as a player would, through the pointer only: accepts the advertising notice
/// when it shows, presses Play, then Continue when it is offered, else Restart. A click is three
/// frames — move over the control, press, lift — and then the menu gets a few frames to answer.
/// </summary>
public sealed class MenuNavigator(ScriptedInput input)
{
    const int SettleFrames = 6;

    enum Phase { Idle, Hover, Press, Lift, Settle }

    Phase phase;
    int settle;
    Vector2 target;

    /// <summary>The control pressed last, for the bot's log.</summary>
    public string? LastPressed { get; private set; }

    /// <summary>Plans this frame's input; call before each frame while the menu is the active scene.</summary>
    public void Step(World world)
    {
        switch (phase)
        {
            case Phase.Idle:
                if (NextControl(world) is not { } control) return;
                var rect = control.GetComponent<UIRect>();
                if (rect is null || rect.ScreenSize.X <= 0f) return; // not laid out yet
                target = rect.ScreenPosition + rect.ScreenSize / 2f;
                LastPressed = control.Name;
                input.Pointer = target;
                phase = Phase.Hover;
                break;
            case Phase.Hover:
                input.Pointer = target;
                input.Press();
                phase = Phase.Press;
                break;
            case Phase.Press:
                input.Lift();
                phase = Phase.Lift;
                break;
            case Phase.Lift:
                settle = SettleFrames;
                phase = Phase.Settle;
                break;
            case Phase.Settle:
                if (--settle <= 0) phase = Phase.Idle;
                break;
        }
    }

    static SceneObject? NextControl(World world)
    {
        if (Shown(world, "TargetAdsPanel") is { } notice) return notice.Transform.Find("AcceptButton")?.SceneObject;
        if (Shown(world, "ContinueRestart") is { } choice)
        {
            var continueButton = choice.Transform.Find("ContinueButton")?.SceneObject;
            if (continueButton is { ActiveInHierarchy: true }) return continueButton;
            return choice.Transform.Find("RestartButton")?.SceneObject;
        }
        return world.Find("PlayButton");
    }

    // A panel counts as shown when it is visible and takes the pointer.
    static SceneObject? Shown(World world, string name)
    {
        var panel = world.Find(name);
        return panel?.GetComponent<FadeGroup>() is { Alpha: > 0.5f, BlocksInput: true } ? panel : null;
    }
}
