using System.Numerics;
using Fletch.Engine.Animation;

namespace Fletch.Game.Content;

/// <summary>
/// The arms' clips and their state machines, for an animator or a clip player on "Arms"
/// (<see cref="ArmsModel"/>). Bow clips: "Arms_Idle" (a slow breath), "Arms_Raise" and
/// "Arms_Lower" (both arms up into view from below and back down), "Arms_Draw" (the bow arm comes
/// up to the line and the string hand pulls to the cheek; event "OnFinishArrowLoadCallback" at its
/// end), "Arms_Aim" (held at full draw), "Arms_Fire" (from full draw the string hand opens and
/// kicks back; event "OnArrowShotCallback" at <see cref="ShotTime"/>) and "Arms_Reload" (the
/// string hand reaches over the shoulder to the quiver and back). Events carry the value 1 and
/// reach the arms' animator sync, which relays them to the bow. Crossbow clips, for the clip
/// player: "Crossbow_Fire" (a recoil) and "Crossbow_Reload" (nose down, the string cranked back).
/// </summary>
public static class ArmsAnimations
{
    public const string Right = "RightArm";
    public const string Left = "LeftArm";
    public const float RaiseSeconds = 0.45f;
    public const float LowerSeconds = 0.4f;
    public const float FireSeconds = 0.35f;
    public const float ReloadSeconds = 1f;
    public const float DrawSeconds = 0.7f;
    public const float ShotTime = 0.04f;
    public const float LoadTime = 0.9f;
    public const float CrossbowFireSeconds = 0.3f;
    public const float CrossbowReloadSeconds = 1.2f;

    /// <summary>The arms' events: receivers of the animator sync, which relays them to the weapon.</summary>
    public const string ArrowShotEvent = "OnArrowShotCallback";
    public const string ArrowLoadedEvent = "OnFinishArrowLoadCallback";

    // Full draw (solved for the arm lengths): the bow hand 0.45 m out just left of the line of
    // sight, turned back square to it; the string hand at the cheek, its elbow out to the right.
    static readonly Vector3 BowShoulderAim = new(-0.1f, -0.16f, -0.08f);
    static readonly Vector3 BowUpperAim = new(3.4f, -12.1f, 0f);
    static readonly Vector3 BowForeAim = new(-19.5f, 36.2f, 0f);
    static readonly Vector3 BowHandAim = new(14.5f, -24.9f, -8.8f);
    static readonly Vector3 StringShoulderAim = new(0.16f, -0.2f, -0.14f);
    static readonly Vector3 StringUpperAim = new(-17.2f, 33.6f, 0f);
    static readonly Vector3 StringForeAim = new(-14.8f, -125.2f, 0f);

    /// <summary>How far below the view the shoulders sink when lowered.</summary>
    public static readonly Vector3 LoweredOffset = new(0f, -0.45f, -0.1f);
    public static readonly Vector3 LoweredTilt = new(40f, 0f, 0f);

    static Vector3 Shoulder(float side) => new(ArmsModel.RightShoulder.X * side, ArmsModel.RightShoulder.Y, ArmsModel.RightShoulder.Z);

    static string UpperArm(string arm) => arm + "/UpperArm";
    static string Forearm(string arm) => arm + "/UpperArm/Forearm";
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
        HoldBowAtAim(clip, FireSeconds);
        var anchor = StringShoulderAim;
        clip.AnimatePosition(Right, [(0f, anchor), (ShotTime, anchor), (0.1f, anchor + new Vector3(0.04f, 0.01f, -0.06f)), (FireSeconds, anchor + new Vector3(0.02f, 0f, -0.03f))], CurveInterpolation.Smooth);
        clip.AnimateRotation(UpperArm(Right), [(0f, StringUpperAim), (FireSeconds, StringUpperAim)]);
        clip.AnimateRotation(Forearm(Right), [(0f, StringForeAim), (0.12f, StringForeAim + new Vector3(15f, 0f, 0f)), (FireSeconds, StringForeAim + new Vector3(10f, 0f, 0f))], CurveInterpolation.Smooth);
        // The string fingers let go at once and stay open as the hand flies back.
        Curl(clip, Right, [(0f, 55f), (ShotTime, 4f), (FireSeconds, 8f)]);
        clip.AddEvent(ShotTime, ArrowShotEvent, 1);
        return clip;
    }

    public static AnimationClip Draw()
    {
        var clip = new AnimationClip("Arms_Draw", DrawSeconds, WrapMode.Once);
        var bowRest = Shoulder(-1f);
        var stringRest = Shoulder(1f);
        clip.AnimatePosition(Left, [(0f, bowRest), (0.35f, BowShoulderAim), (DrawSeconds, BowShoulderAim)], CurveInterpolation.Smooth);
        clip.AnimateRotation(UpperArm(Left), [(0f, ArmsModel.Mirror(ArmsModel.UpperArmRest, -1f)), (0.35f, BowUpperAim), (DrawSeconds, BowUpperAim)], CurveInterpolation.Smooth);
        clip.AnimateRotation(Forearm(Left), [(0f, ArmsModel.Mirror(ArmsModel.ForearmRest, -1f)), (0.35f, BowForeAim), (DrawSeconds, BowForeAim)], CurveInterpolation.Smooth);
        clip.AnimateRotation(Hand(Left), [(0f, ArmsModel.Mirror(ArmsModel.HandRest, -1f)), (0.35f, BowHandAim), (DrawSeconds, BowHandAim)], CurveInterpolation.Smooth);
        clip.AnimatePosition(Right, [(0f, stringRest), (0.3f, stringRest + new Vector3(-0.06f, 0.04f, 0.05f)), (DrawSeconds, StringShoulderAim)], CurveInterpolation.Smooth);
        clip.AnimateRotation(UpperArm(Right), [(0f, ArmsModel.UpperArmRest), (0.3f, new Vector3(-8f, -20f, 0f)), (DrawSeconds, StringUpperAim)], CurveInterpolation.Smooth);
        clip.AnimateRotation(Forearm(Right), [(0f, ArmsModel.ForearmRest), (0.3f, new Vector3(-60f, -12f, 0f)), (DrawSeconds, StringForeAim)], CurveInterpolation.Smooth);
        Curl(clip, Right, [(0f, ArmsModel.CurlRest), (0.25f, 55f), (DrawSeconds, 55f)]);
        clip.AddEvent(DrawSeconds, ArrowLoadedEvent, 1);
        return clip;
    }

    public static AnimationClip Aim()
    {
        var clip = new AnimationClip("Arms_Aim", 1.6f, WrapMode.Loop);
        HoldBowAtAim(clip, 1.6f);
        // Holding a full draw: the string hand shivers a little, the bow arm barely moves.
        var shiver = new Vector3(0.002f, 0.003f, 0f);
        clip.AnimatePosition(Right, [(0f, StringShoulderAim), (0.8f, StringShoulderAim + shiver), (1.6f, StringShoulderAim)], CurveInterpolation.Smooth);
        clip.AnimateRotation(UpperArm(Right), [(0f, StringUpperAim), (1.6f, StringUpperAim)]);
        clip.AnimateRotation(Forearm(Right), [(0f, StringForeAim), (1.6f, StringForeAim)]);
        Curl(clip, Right, [(0f, 55f), (1.6f, 55f)]);
        return clip;
    }

    static void HoldBowAtAim(AnimationClip clip, float seconds)
    {
        clip.AnimatePosition(Left, [(0f, BowShoulderAim), (seconds, BowShoulderAim)]);
        clip.AnimateRotation(UpperArm(Left), [(0f, BowUpperAim), (seconds, BowUpperAim)]);
        clip.AnimateRotation(Forearm(Left), [(0f, BowForeAim), (seconds, BowForeAim)]);
        clip.AnimateRotation(Hand(Left), [(0f, BowHandAim), (seconds, BowHandAim)]);
    }

    public static AnimationClip CrossbowFire()
    {
        var clip = new AnimationClip("Crossbow_Fire", CrossbowFireSeconds, WrapMode.Once);
        foreach (var (arm, side) in new[] { (Right, 1f), (Left, -1f) })
        {
            var rest = Shoulder(side);
            var kick = rest + new Vector3(0f, 0.02f, -0.07f);
            clip.AnimatePosition(arm, [(0f, rest), (0.05f, kick), (CrossbowFireSeconds, rest)], CurveInterpolation.Smooth);
            clip.AnimateRotation(arm, [(0f, Vector3.Zero), (0.05f, new Vector3(-9f, 0f, 0f)), (CrossbowFireSeconds, Vector3.Zero)], CurveInterpolation.Smooth);
        }
        return clip;
    }

    public static AnimationClip CrossbowReload()
    {
        float t = CrossbowReloadSeconds;
        var clip = new AnimationClip("Crossbow_Reload", t, WrapMode.Once);
        var left = Shoulder(-1f);
        var right = Shoulder(1f);
        // Nose down, the string hand cranks twice, then the stock comes back up.
        clip.AnimatePosition(Left, [(0f, left), (0.25f, left + new Vector3(0.03f, -0.08f, 0f)), (t - 0.2f, left + new Vector3(0.03f, -0.08f, 0f)), (t, left)], CurveInterpolation.Smooth);
        clip.AnimateRotation(Left, [(0f, Vector3.Zero), (0.25f, new Vector3(28f, 0f, 0f)), (t - 0.2f, new Vector3(28f, 0f, 0f)), (t, Vector3.Zero)], CurveInterpolation.Smooth);
        var back = right + new Vector3(0.02f, 0.02f, -0.12f);
        clip.AnimatePosition(Right, [(0f, right), (0.3f, right), (0.5f, back), (0.65f, right), (0.8f, back), (0.95f, right), (t, right)], CurveInterpolation.Smooth);
        Curl(clip, Right, [(0f, ArmsModel.CurlRest), (0.3f, 60f), (0.95f, 60f), (t, ArmsModel.CurlRest)]);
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

    /// <summary>
    /// The arms' state machine for the kit bow: raised on entry, drawn while "isAimed", loosed on
    /// "fireTrigger" (and drawn again while still aimed), a quiver check on "reload", lowered on
    /// "disable" from any state.
    /// </summary>
    public static AnimatorController BowArms()
    {
        var controller = new AnimatorController("BowArms")
            .AddBool(AnimatorParameters.IsAimed).AddBool(AnimatorParameters.FirePressed)
            .AddTrigger(AnimatorParameters.Disable).AddTrigger(AnimatorParameters.ReloadTrigger).AddTrigger(AnimatorParameters.FireTrigger);
        var raise = controller.AddState("Raise", Raise(), loop: false);
        var idle = controller.AddState("Idle", Idle(), loop: true);
        var draw = controller.AddState("Draw", Draw(), loop: false);
        var aim = controller.AddState("Aim", Aim(), loop: true);
        var fire = controller.AddState("Fire", Fire(), loop: false);
        var reload = controller.AddState("Reload", Reload(), loop: false);
        var lower = controller.AddState("Lower", Lower(), loop: false);
        controller.DefaultState = raise;
        raise.AddTransition(idle, 0.1f).AfterExitTime(1f);
        idle.AddTransition(draw, 0.1f).WhenTrue(AnimatorParameters.IsAimed);
        draw.AddTransition(idle, 0.2f).WhenFalse(AnimatorParameters.IsAimed);
        draw.AddTransition(aim, 0.05f).AfterExitTime(1f);
        aim.AddTransition(fire, 0f).WhenTrue(AnimatorParameters.FireTrigger);
        aim.AddTransition(idle, 0.2f).WhenFalse(AnimatorParameters.IsAimed);
        fire.AddTransition(draw, 0.15f).AfterExitTime(1f).WhenTrue(AnimatorParameters.IsAimed);
        fire.AddTransition(idle, 0.2f).AfterExitTime(1f);
        idle.AddTransition(reload, 0.05f).WhenTrue(AnimatorParameters.ReloadTrigger);
        reload.AddTransition(idle, 0.1f).AfterExitTime(1f);
        controller.AddAnyStateTransition(lower, 0.05f).WhenTrue(AnimatorParameters.Disable);
        return controller;
    }

    /// <summary>The clips a clip player on the arms plays for the crossbow, under their own names.</summary>
    public static AnimationClip[] CrossbowClips() => [Idle(), Raise(), Lower(), CrossbowFire(), CrossbowReload()];
}
