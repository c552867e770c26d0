/*
 * Builds two animator controllers of the same shape, each a loop of four states: resting, moving
 * out, holding, moving back. One bool drives each loop; the moving states finish by exit time, and
 * each clip starts at the pose the previous one ends on, so most transitions need no blend. The
 * two meet only through the event at the end of the lid's opening clip, and the code receiving it
 * must set the horns' bool.
 */
using System.Numerics;
using Fletch.Engine.Animation;

namespace Fletch.Game.Content;

/// <summary>
/// The chest's two state machines. The lid ("isOpen") swings up on its back hinge with a little
/// bounce and, as it comes to rest, sends "HornsAnim" to the chest; it drops shut when the
/// parameter goes off. The horns ("hornsUp") rise out of the chest turning, hover, and sink again.
/// </summary>
public static class MechanismAnimations
{
    /// <summary>
    /// Clip length, last key and event time all use this, so keep it above 0.58, the time of the
    /// last fixed key in the opening clip.
    /// </summary>
    public const float LidOpenSeconds = 0.7f;
    public const float LidOpenDegrees = 105f;

    /// <summary>The lid's path under the chest's animator.</summary>
    public const string LidPath = "Lid";

    public static AnimatorController ChestLid()
    {
        var shut = new Vector3(0f, 0f, 0f);
        var open = new Vector3(LidOpenDegrees, 0f, 0f);
        var closed = new AnimationClip("LidClosed", 1f).AnimateRotation(LidPath, [(0f, shut), (1f, shut)]);
        // The lid passes its rest angle and settles: 111 degrees at 0.45 s, back to 100 at 0.58 s,
        // then 105 at the end, where the event fires.
        var opening = new AnimationClip("LidOpen", LidOpenSeconds).AnimateRotation(LidPath,
            [(0f, shut), (0.08f, new Vector3(8f, 0f, 0f)), (0.45f, open + new Vector3(6f, 0f, 0f)), (0.58f, open - new Vector3(5f, 0f, 0f)), (LidOpenSeconds, open)],
            CurveInterpolation.Smooth)
            .AddEvent(LidOpenSeconds, "HornsAnim");
        var held = new AnimationClip("LidHeld", 1f).AnimateRotation(LidPath, [(0f, open), (1f, open)]);
        // The lid lands at 0.25 s, rebounds 4 degrees, and lies shut again at 0.35 s.
        var closing = new AnimationClip("LidClose", 0.35f).AnimateRotation(LidPath,
            [(0f, open), (0.25f, shut), (0.3f, new Vector3(4f, 0f, 0f)), (0.35f, shut)]);

        var controller = new AnimatorController("ChestLid").AddBool(AnimatorParameters.IsOpen);
        var idle = controller.AddState("Closed", closed, loop: true);
        var opens = controller.AddState("Opening", opening, loop: false);
        var hold = controller.AddState("Open", held, loop: true);
        var shuts = controller.AddState("Closing", closing, loop: false);
        idle.AddTransition(opens, 0f).WhenTrue(AnimatorParameters.IsOpen);
        opens.AddTransition(hold, 0f).AfterExitTime(1f);
        // Shutting can interrupt the swing at any angle while the closing clip starts fully open,
        // so a short blend hides the jump.
        opens.AddTransition(shuts, 0.1f).WhenFalse(AnimatorParameters.IsOpen);
        hold.AddTransition(shuts, 0f).WhenFalse(AnimatorParameters.IsOpen);
        // This is the only way out of Closing: a lid told to open again finishes shutting first,
        // then opens from Closed.
        shuts.AddTransition(idle, 0f).AfterExitTime(1f);
        return controller;
    }

    /// <summary>The horns' rise, from inside the chest to above it, on the animator's own object.</summary>
    public static AnimatorController Horns(Vector3 hidden, Vector3 shown)
    {
        var down = new AnimationClip("HornsHidden", 1f).AnimatePosition("", [(0f, hidden), (1f, hidden)]);
        // The turn ends at 360 degrees, the same facing as 0, so the hover clip can start without
        // a visible snap.
        var rise = new AnimationClip("HornsRise", 0.9f)
            .AnimatePosition("", [(0f, hidden), (0.9f, shown)], CurveInterpolation.Smooth)
            .AnimateRotation("", [(0f, Vector3.Zero), (0.45f, new Vector3(0f, 180f, 0f)), (0.9f, new Vector3(0f, 360f, 0f))]);
        // Height and facing both end where they began, which keeps the loop seamless; the bob adds
        // 0.06 at its midpoint.
        var hover = new AnimationClip("HornsHover", 2f)
            .AnimatePosition("", [(0f, shown), (1f, shown + new Vector3(0f, 0.06f, 0f)), (2f, shown)], CurveInterpolation.Smooth)
            .AnimateRotation("", [(0f, Vector3.Zero), (1f, new Vector3(0f, 180f, 0f)), (2f, new Vector3(0f, 360f, 0f))]);
        var sink = new AnimationClip("HornsSink", 0.5f).AnimatePosition("", [(0f, shown), (0.5f, hidden)], CurveInterpolation.Smooth);

        var controller = new AnimatorController("ChestHorns").AddBool(AnimatorParameters.HornsUp);
        var hiddenState = controller.AddState("Hidden", down, loop: true);
        var rising = controller.AddState("Rising", rise, loop: false);
        var hovering = controller.AddState("Shown", hover, loop: true);
        var sinking = controller.AddState("Sinking", sink, loop: false);
        hiddenState.AddTransition(rising, 0f).WhenTrue(AnimatorParameters.HornsUp);
        rising.AddTransition(hovering, 0f).AfterExitTime(1f);
        rising.AddTransition(sinking, 0.1f).WhenFalse(AnimatorParameters.HornsUp);
        // The horns may be partly turned and up to 0.06 above the sink clip's first key, hence the
        // blend.
        hovering.AddTransition(sinking, 0.1f).WhenFalse(AnimatorParameters.HornsUp);
        sinking.AddTransition(hiddenState, 0f).AfterExitTime(1f);
        return controller;
    }
}
