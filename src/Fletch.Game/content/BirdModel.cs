using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// A pigeon, about 0.33 m from beak to tail, facing +Z: a plump grey body, a darker head with a
/// green-violet neck band, an orange-tipped beak, a fanned tail and two wings that flap. Each
/// wing is "LeftWing"/"RightWing" (at the shoulder) → "LeftWingTip"/"RightWingTip" (the outer
/// half, which lags the stroke). The "Pigeon" controller flies ("Flap", looping) while the
/// boolean "flying" is on and folds the wings ("Perched") while it is off.
/// </summary>
public static class BirdModel
{
    public static readonly Color Plumage = new(0.56f, 0.6f, 0.68f);
    public static readonly Color Dark = new(0.34f, 0.36f, 0.42f);
    public static readonly Color Neck = new(0.3f, 0.48f, 0.42f);
    public static readonly Color Beak = new(0.85f, 0.55f, 0.3f);
    public static readonly Color Feet = new(0.82f, 0.42f, 0.42f);
    public static readonly Color Eye = new(0.95f, 0.55f, 0.15f);

    public const float FlapSeconds = 0.26f;
    public const float WingUp = 55f;
    public const float WingDown = -38f;

    static Mesh? ball, beak, tail, innerWing, outerWing, leg, bar;

    static Mesh Ball => ball ??= MeshBuilder.Sphere(0.5f, 6, 10);
    static Mesh BeakMesh => beak ??= MeshBuilder.Cone(0.012f, 0.04f, 6);
    static Mesh TailMesh => tail ??= MeshBuilder.Extrusion([new(-0.025f, 0f), new(0.025f, 0f), new(0.05f, -0.11f), new(-0.05f, -0.11f)], 0.01f);
    // Wings as flat outlines in the XY plane (X out from the body, Y along it), laid flat below.
    static Mesh InnerWingMesh => innerWing ??= MeshBuilder.Extrusion([new(0f, 0.05f), new(0.13f, 0.045f), new(0.13f, -0.06f), new(0f, -0.055f)], 0.012f);
    static Mesh OuterWingMesh => outerWing ??= MeshBuilder.Extrusion([new(0f, 0.045f), new(0.06f, 0.035f), new(0.15f, -0.01f), new(0.12f, -0.06f), new(0f, -0.06f)], 0.008f);
    static Mesh BarMesh => bar ??= MeshBuilder.Box(new Vector3(0.1f, 0.014f, 0.012f));
    static Mesh LegMesh => leg ??= MeshBuilder.Cylinder(0.005f, 0.04f, 5);

    public static SceneObject Build(SceneObject parent, string name = "Pigeon")
    {
        var bird = ModelParts.Joint(parent, name, Vector3.Zero);
        ModelParts.Part(bird, "Body", Ball, Plumage, Vector3.Zero, new Vector3(-8f, 0f, 0f), new Vector3(0.12f, 0.11f, 0.21f));
        ModelParts.Part(bird, "Breast", Ball, Plumage, new Vector3(0f, -0.005f, 0.05f), default, new Vector3(0.105f, 0.1f, 0.12f));
        ModelParts.Part(bird, "Neck", Ball, Neck, new Vector3(0f, 0.04f, 0.085f), new Vector3(-30f, 0f, 0f), new Vector3(0.07f, 0.08f, 0.07f));
        ModelParts.Part(bird, "Head", Ball, Dark, new Vector3(0f, 0.075f, 0.115f), default, new Vector3(0.055f, 0.055f, 0.062f));
        ModelParts.Part(bird, "Beak", BeakMesh, Beak, new Vector3(0f, 0.07f, 0.158f), new Vector3(90f, 0f, 0f));
        foreach (float side in new[] { 1f, -1f })
            ModelParts.Part(bird, side > 0f ? "RightEye" : "LeftEye", Ball, Eye, new Vector3(0.024f * side, 0.085f, 0.13f), default, new Vector3(0.011f));
        ModelParts.Part(bird, "Tail", TailMesh, Dark, new Vector3(0f, 0.005f, -0.09f), new Vector3(-84f, 0f, 0f));
        foreach (float side in new[] { 1f, -1f })
        {
            ModelParts.Part(bird, "Leg", LegMesh, Feet, new Vector3(0.02f * side, -0.065f, 0.01f));
            BuildWing(bird, side);
        }
        bird.AddComponent<Animator>(a => a.Controller = Controller());
        return bird;
    }

    static void BuildWing(SceneObject bird, float side)
    {
        string prefix = side > 0f ? "Right" : "Left";
        var shoulder = ModelParts.Joint(bird, prefix + "Wing", new Vector3(0.045f * side, 0.035f, 0.03f));
        // Flat outline (XY) turned to lie in the XZ plane (its +Y forward), mirrored for the left wing by a half roll; two dark bars across it.
        var lay = side > 0f ? new Vector3(90f, 0f, 0f) : new Vector3(-90f, 0f, 180f);
        ModelParts.Part(shoulder, "Feathers", InnerWingMesh, Plumage, Vector3.Zero, lay);
        ModelParts.Part(shoulder, "Bar", BarMesh, Dark, new Vector3(0.07f * side, 0.004f, -0.02f));
        ModelParts.Part(shoulder, "Bar", BarMesh, Dark, new Vector3(0.07f * side, 0.004f, -0.045f));
        var tip = ModelParts.Joint(shoulder, prefix + "WingTip", new Vector3(0.13f * side, 0f, 0f));
        ModelParts.Part(tip, "Primaries", OuterWingMesh, Dark, Vector3.Zero, lay);
    }

    /// <summary>The wing stroke: both wings up and down together, the tips a beat behind.</summary>
    public static AnimationClip Flap()
    {
        var clip = new AnimationClip("Flap", FlapSeconds, WrapMode.Loop);
        float t = FlapSeconds;
        foreach (float side in new[] { 1f, -1f })
        {
            string prefix = side > 0f ? "Right" : "Left";
            // A positive turn about Z lifts +X: the right wing rises with it, the left with the opposite.
            clip.AnimateRotation(prefix + "Wing",
                [(0f, new Vector3(0f, 0f, WingUp * side)), (t * 0.45f, new Vector3(0f, 0f, WingDown * side)), (t, new Vector3(0f, 0f, WingUp * side))], CurveInterpolation.Smooth);
            clip.AnimateRotation(prefix + "Wing/" + prefix + "WingTip",
                [(0f, new Vector3(0f, 0f, -20f * side)), (t * 0.3f, new Vector3(0f, 0f, 25f * side)), (t * 0.6f, new Vector3(0f, 0f, -30f * side)), (t, new Vector3(0f, 0f, -20f * side))], CurveInterpolation.Smooth);
        }
        return clip;
    }

    static AnimationClip Perched()
    {
        var clip = new AnimationClip("Perched", 1f, WrapMode.Loop);
        foreach (float side in new[] { 1f, -1f })
        {
            string prefix = side > 0f ? "Right" : "Left";
            // Folded back along the body.
            var folded = new Vector3(0f, 70f * side, -10f * side);
            clip.AnimateRotation(prefix + "Wing", [(0f, folded), (1f, folded)]);
            clip.AnimateRotation(prefix + "Wing/" + prefix + "WingTip", [(0f, new Vector3(0f, 20f * side, 0f)), (1f, new Vector3(0f, 20f * side, 0f))]);
        }
        return clip;
    }

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Pigeon").AddBool(AnimatorParameters.Flying, defaultValue: true);
        var fly = controller.AddState("Flap", Flap(), loop: true);
        var perch = controller.AddState("Perched", Perched(), loop: true);
        controller.DefaultState = fly;
        fly.AddTransition(perch, 0.2f).WhenFalse(AnimatorParameters.Flying);
        perch.AddTransition(fly, 0.1f).WhenTrue(AnimatorParameters.Flying);
        return controller;
    }
}
