using System.Numerics;
using Fletch.Engine.Animation;

namespace Fletch.Game.Content;

/// <summary>
/// The state machines of the shot, built in code.
/// The bow's draw (AnimatorParameters.IsAimed): Idle → Draw (0.5 s, the nock pulls back) → "Aimed Idle" (a
/// looping hold with a faint tremble), so "Aimed Idle" reaches normalised time 0.3 about 0.8 s
/// after the press; letting go snaps the string home. The holder (AnimatorParameters.IsAimed too) raises the bow
/// from a relaxed carry into the aim and lowers it again. The target board falls back on
/// AnimatorParameters.HasHit with weight, bounces once and settles.
/// </summary>
public static class ArcheryAnimations
{
    public const float DrawSeconds = 0.5f;

    /// <summary>Where the holder carries the bow at rest and in the aim, in the view camera's axes.</summary>
    public static readonly Vector3 CarryPosition = new(-0.19f, -0.21f, 0.82f);
    public static readonly Vector3 AimPosition = new(-0.24f, -0.1f, 0.85f);
    public static readonly Vector3 CarryRotation = new(10f, -55f, 6f);

    public static AnimatorController BowDraw()
    {
        var rest = new Vector3(ArcheryModels.NockRest, 0f, 0f);
        var drawn = new Vector3(ArcheryModels.NockDrawn, 0f, 0f);
        var idleClip = new AnimationClip("BowIdle", 1f).AnimatePosition("Model/Nock", [(0f, rest), (1f, rest)]);
        var drawClip = new AnimationClip("BowDraw", DrawSeconds)
            .AnimatePosition("Model/Nock", [(0f, rest), (DrawSeconds, drawn)], CurveInterpolation.Smooth);
        var holdClip = new AnimationClip("BowHold", 1f).AnimatePosition("Model/Nock",
            [(0f, drawn), (0.3f, drawn + new Vector3(0.004f, 0.001f, 0f)), (0.7f, drawn - new Vector3(0.003f, 0.001f, 0f)), (1f, drawn)], CurveInterpolation.Smooth);

        var controller = new AnimatorController("BowDraw").AddBool(AnimatorParameters.IsAimed);
        var idle = controller.AddState("Idle", idleClip, loop: true);
        var draw = controller.AddState("Draw", drawClip, loop: false);
        var aimed = controller.AddState("Aimed Idle", holdClip, loop: true);
        idle.AddTransition(draw, 0f).WhenTrue(AnimatorParameters.IsAimed);
        draw.AddTransition(aimed, 0f).AfterExitTime(1f).WhenTrue(AnimatorParameters.IsAimed);
        controller.AddAnyStateTransition(idle, 0f).WhenFalse(AnimatorParameters.IsAimed);
        return controller;
    }

    public static AnimatorController BowHolder()
    {
        var carry = new AnimationClip("Carry", 1f)
            .AnimatePosition("", [(0f, CarryPosition), (1f, CarryPosition)])
            .AnimateRotation("", [(0f, CarryRotation), (1f, CarryRotation)]);
        var raise = new AnimationClip("Raise", 0.3f)
            .AnimatePosition("", [(0f, CarryPosition), (0.3f, AimPosition)], CurveInterpolation.Smooth)
            .AnimateRotation("", [(0f, CarryRotation), (0.3f, Vector3.Zero)], CurveInterpolation.Smooth);
        var controller = new AnimatorController("BowHolder").AddBool(AnimatorParameters.IsAimed);
        var idle = controller.AddState("Idle", carry, loop: true);
        var aimed = controller.AddState("Aimed", raise, loop: false);
        idle.AddTransition(aimed, 0f).WhenTrue(AnimatorParameters.IsAimed);
        aimed.AddTransition(idle, 0.25f).WhenFalse(AnimatorParameters.IsAimed);
        return controller;
    }

    public static AnimatorController TargetKnockDown()
    {
        var stand = new AnimationClip("Stand", 1f).AnimateRotation("", [(0f, Vector3.Zero), (1f, Vector3.Zero)]);
        // Falls backwards (its top away from the archer) with weight: it rocks under the blow,
        // hangs a moment, then topples, strikes the ground, bounces once and settles.
        var fall = new AnimationClip("Fall", 1.3f).AnimateRotation("",
            [(0f, Vector3.Zero), (0.12f, new Vector3(9f, 0f, 0f)), (0.3f, new Vector3(5f, 0f, 0f)), (0.5f, new Vector3(14f, 0f, 0f)),
             (0.9f, new Vector3(86f, 0f, 0f)), (1.02f, new Vector3(74f, 0f, 0f)), (1.16f, new Vector3(86f, 0f, 0f)), (1.24f, new Vector3(83f, 0f, 0f)),
             (1.3f, new Vector3(86f, 0f, 0f))]);
        var controller = new AnimatorController("TargetKnockDown").AddTrigger(AnimatorParameters.HasHit);
        var standing = controller.AddState("Standing", stand, loop: true);
        var down = controller.AddState("Down", fall, loop: false);
        standing.AddTransition(down, 0f).WhenTrue(AnimatorParameters.HasHit);
        return controller;
    }

    /// <summary>The scoped bow's "Pull" (held at its end) and "Fire" clips on a nock path.</summary>
    public static (AnimationClip Pull, AnimationClip Fire) ScopedBowClips(string nockPath)
    {
        var rest = new Vector3(ArcheryModels.NockRest, 0f, 0f);
        var drawn = new Vector3(ArcheryModels.NockDrawn, 0f, 0f);
        var pull = new AnimationClip("Pull", 0.8f, WrapMode.ClampForever).AnimatePosition(nockPath, [(0f, rest), (0.8f, drawn)], CurveInterpolation.Smooth);
        var fire = new AnimationClip("Fire", 0.25f, WrapMode.Once).AnimatePosition(nockPath, [(0f, drawn), (0.06f, rest + new Vector3(0.02f, 0f, 0f)), (0.25f, rest)]);
        return (pull, fire);
    }
}
