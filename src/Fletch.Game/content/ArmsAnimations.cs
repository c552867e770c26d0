using System.Numerics;
using Fletch.Engine.Animation;

namespace Fletch.Game.Content;

/// <summary>
/// The arms' clips and their state machine, for an animator on "Arms" (<see cref="ArmsModel"/>).
/// Clips: "Arms_Idle" (a slow breath), "Arms_Raise" and "Arms_Lower" (both arms up into view
/// from below and back down), "Arms_Fire" (the string hand opens and kicks back; event
/// "OnArrowShot" at <see cref="ShotTime"/>) and "Arms_Reload" (the string hand reaches over the
/// shoulder to the quiver and back to the string; event "OnFinishArrowLoad" at
/// <see cref="LoadTime"/>). Events carry the value 1. The controller's states are "Raise",
/// "Idle", "Fire", "Reload" and "Lower", with the triggers "disable", "reload" and
/// "fireTrigger" and the booleans "isAimed" and "firePressed".
/// </summary>
public static class ArmsAnimations
{
    public const string Right = "RightArm";
    public const string Left = "LeftArm";
    public const float RaiseSeconds = 0.45f;
    public const float LowerSeconds = 0.4f;
    public const float FireSeconds = 0.35f;
    public const float ReloadSeconds = 1f;
    public const float ShotTime = 0.04f;
    public const float LoadTime = 0.9f;

    /// <summary>The arms' events, relayed to the weapon as messages.</summary>
    public const string ArrowShotEvent = "OnArrowShot";
    public const string ArrowLoadedEvent = "OnFinishArrowLoad";

    /// <summary>How far below the view the shoulders sink when lowered.</summary>
    public static readonly Vector3 LoweredOffset = new(0f, -0.45f, -0.1f);
    public static readonly Vector3 LoweredTilt = new(40f, 0f, 0f);

    static Vector3 Shoulder(float side) => new(ArmsModel.RightShoulder.X * side, ArmsModel.RightShoulder.Y, ArmsModel.RightShoulder.Z);

    static string UpperArm(string arm) => arm + "/UpperArm";
    static string Hand(string arm) => arm + "/UpperArm/Forearm/Hand";

    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("Arms_Idle", 2f, WrapMode.Loop);
        foreach (var (arm, side) in new[] { (Right, 1f), (Left, -1f) })
        {
            var rest = Shoulder(side);
            var breath = new Vector3(0f, 0.006f, 0.002f);
            clip.AnimatePosition(arm, [(0f, rest), (1f, rest + breath), (2f, rest)], CurveInterpolation.Smooth);
        }
        return clip;
    }

    public static AnimationClip Raise() => Swing("Arms_Raise", RaiseSeconds, lowered: true);

    public static AnimationClip Lower() => Swing("Arms_Lower", LowerSeconds, lowered: false);

    // Both shoulders between their rest place and below the view; the left leads a little on the way up.
    static AnimationClip Swing(string name, float seconds, bool lowered)
    {
        var clip = new AnimationClip(name, seconds, WrapMode.Once);
        foreach (var (arm, side) in new[] { (Right, 1f), (Left, -1f) })
        {
            var rest = Shoulder(side);
            var down = rest + LoweredOffset;
            float lead = side < 0f ? 0.85f : 1f;
            if (lowered)
            {
                clip.AnimatePosition(arm, [(0f, down), (seconds * lead, rest), (seconds, rest)], CurveInterpolation.Smooth);
                clip.AnimateRotation(arm, [(0f, LoweredTilt), (seconds * lead, Vector3.Zero), (seconds, Vector3.Zero)], CurveInterpolation.Smooth);
            }
            else
            {
                clip.AnimatePosition(arm, [(0f, rest), (seconds, down)], CurveInterpolation.Smooth);
                clip.AnimateRotation(arm, [(0f, Vector3.Zero), (seconds, LoweredTilt)], CurveInterpolation.Smooth);
            }
        }
        return clip;
    }

    public static AnimationClip Fire()
    {
        var clip = new AnimationClip("Arms_Fire", FireSeconds, WrapMode.Once);
        var rest = Shoulder(1f);
        clip.AnimatePosition(Right, [(0f, rest), (ShotTime, rest), (0.1f, rest + new Vector3(0.03f, 0.01f, -0.05f)), (FireSeconds, rest)], CurveInterpolation.Smooth);
        // The string fingers let go at once and close again as the hand comes back.
        Curl(clip, Right, [(0f, 55f), (ShotTime, 4f), (0.2f, 8f), (FireSeconds, ArmsModel.CurlRest)]);
        clip.AddEvent(ShotTime, ArrowShotEvent, 1);
        return clip;
    }

    public static AnimationClip Reload()
    {
        var clip = new AnimationClip("Arms_Reload", ReloadSeconds, WrapMode.Once);
        var upperRest = ArmsModel.UpperArmRest;
        var overShoulder = new Vector3(-75f, 20f, 10f);
        clip.AnimateRotation(UpperArm(Right), [(0f, upperRest), (0.4f, overShoulder), (0.55f, overShoulder), (LoadTime, upperRest), (ReloadSeconds, upperRest)], CurveInterpolation.Smooth);
        clip.AnimateRotation(Hand(Right), [(0f, ArmsModel.HandRest), (0.4f, new Vector3(-30f, 0f, -60f)), (0.55f, new Vector3(-30f, 0f, -60f)), (LoadTime, ArmsModel.HandRest), (ReloadSeconds, ArmsModel.HandRest)], CurveInterpolation.Smooth);
        // Open to reach, close on an arrow in the quiver, hold it back to the string.
        Curl(clip, Right, [(0f, ArmsModel.CurlRest), (0.35f, 5f), (0.5f, 60f), (LoadTime, 55f), (ReloadSeconds, 55f)]);
        clip.AddEvent(LoadTime, ArrowLoadedEvent, 1);
        return clip;
    }

    // The same curl on both joints of the four fingers of one hand.
    static void Curl(AnimationClip clip, string arm, (float Time, float Degrees)[] keys)
    {
        var euler = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++) euler[i] = (keys[i].Time, new Vector3(keys[i].Degrees, 0f, 0f));
        for (int f = 0; f < 4; f++)
        {
            string finger = Hand(arm) + "/" + ArmsModel.FingerNames[f];
            clip.AnimateRotation(finger, euler, CurveInterpolation.Smooth);
            clip.AnimateRotation(finger + "/" + ArmsModel.FingerNames[f] + "2", euler, CurveInterpolation.Smooth);
        }
    }

    /// <summary>The arms' state machine for a bow: raised on entry, lowered on "disable".</summary>
    public static AnimatorController BowArms()
    {
        var controller = new AnimatorController("BowArms")
            .AddBool(AnimatorParameters.IsAimed).AddBool(AnimatorParameters.FirePressed)
            .AddTrigger(AnimatorParameters.Disable).AddTrigger(AnimatorParameters.ReloadTrigger).AddTrigger(AnimatorParameters.FireTrigger);
        var raise = controller.AddState("Raise", Raise(), loop: false);
        var idle = controller.AddState("Idle", Idle(), loop: true);
        var fire = controller.AddState("Fire", Fire(), loop: false);
        var reload = controller.AddState("Reload", Reload(), loop: false);
        var lower = controller.AddState("Lower", Lower(), loop: false);
        controller.DefaultState = raise;
        raise.AddTransition(idle, 0.1f).AfterExitTime(1f);
        idle.AddTransition(fire, 0f).WhenTrue(AnimatorParameters.FireTrigger);
        fire.AddTransition(idle, 0.1f).AfterExitTime(1f);
        idle.AddTransition(reload, 0.05f).WhenTrue(AnimatorParameters.ReloadTrigger);
        reload.AddTransition(idle, 0.1f).AfterExitTime(1f);
        controller.AddAnyStateTransition(lower, 0.05f).WhenTrue(AnimatorParameters.Disable);
        return controller;
    }
}
