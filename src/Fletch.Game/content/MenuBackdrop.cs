using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The menu's 3D backdrop: a range at dusk seen from a low rise, a row of straw targets in ring
/// colours at stepped distances (the nearest with arrows in it), pennants on poles, hay bales,
/// trees and hills fading into the sky. Its root "Background" carries the menu's background
/// animator: on "playAnim" the camera drifts a little and comes back, and the pennants sway.
/// </summary>
public static class MenuBackdrop
{
    static readonly Vector3 CameraPosition = new(-1.5f, 2.1f, -4f);
    static readonly Vector3 CameraAngles = new(7f, 12f, 0f); // pitch down a little, turned towards the targets

    /// <summary>Builds the backdrop; returns its animator (trigger "playAnim").</summary>
    public static Animator Build(World world)
    {
        var settings = world.Rendering.Settings;
        settings.Sky = Sky.Gradient(Palette.MenuSkyTop, Palette.MenuSkyHorizon, Palette.SkyGround);
        settings.FogColor = Palette.MenuSkyHorizon;
        settings.FogDensity = 0.012f;
        settings.AmbientColor = Palette.MenuAmbient;

        var root = world.CreateObject("Background");

        var camera = world.CreateObject("Main Camera", root.Transform);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.EulerAngles = CameraAngles;
        camera.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var sun = world.CreateObject("Sun", root.Transform);
        sun.Transform.EulerAngles = new Vector3(40f, 40f, 0f);
        sun.AddComponent<Light>(l => { l.Color = Palette.MenuSunlight; l.Intensity = 1.05f; });

        var ground = world.CreateObject("Ground", root.Transform);
        ground.Transform.Position = new Vector3(-80f, -0.02f, -30f);
        ground.AddComponent<Terrain>(t =>
        {
            t.Resolution = 41;
            t.Size = new Vector3(160f, 16f, 200f);
            t.Material = Materials.Solid(Palette.MenuGrass, "Grass");
            t.SetHeights(0, 0, Scenery.Hills(41, 0.22f, 1.5f, 0.4f, 1.7f, 0.8f, 0.6f));
        });

        // Stepped targets along the range, turned a little towards the shooting spot.
        Target(root, "Target 1", new Vector3(3.2f, 0f, 8f), -14f, stuck: true);
        Target(root, "Target 2", new Vector3(10f, 0f, 19f), -20f, stuck: false);
        Target(root, "Target 3", new Vector3(17f, 0f, 33f), -24f, stuck: false);
        Target(root, "Target 4", new Vector3(1.5f, 0f, 32f), -6f, stuck: false);

        RangeProps.RoundBale(world, new Vector3(0.6f, 0.7f, 7f), 60f, root.Transform);
        RangeProps.Prop(world, "Hay Bale", MeshBuilder.Box(new Vector3(1.2f, 0.7f, 0.8f)), Palette.Straw, new Vector3(1.6f, 0.35f, 5.6f), root.Transform)
            .Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        RangeProps.Rock(world, 0.9f, 7, new Vector3(-5.5f, 0.3f, 9f), new Vector3(1.4f, 0.7f, 1f), root.Transform);
        RangeProps.Rock(world, 0.5f, 6, new Vector3(5f, 0.15f, 4f), new Vector3(1f, 0.6f, 1.2f), root.Transform);

        // Pennants mark the lanes; they sway with the background animation.
        Pennant(root, "Pennant 1", new Vector3(0.4f, 0f, 12f));
        Pennant(root, "Pennant 2", new Vector3(10f, 0f, 21f));
        Pennant(root, "Pennant 3", new Vector3(-3.5f, 0f, 24f));

        Vector3[] trees =
        [
            new(-13f, 0f, 20f), new(-12f, 0f, 30f), new(-7f, 0f, 34f), new(18f, 0f, 18f), new(21f, 0f, 30f),
            new(15f, 0f, 40f), new(-18f, 0f, 42f), new(5f, 0f, 48f), new(26f, 0f, 48f), new(-2f, 0f, 58f),
        ];
        foreach (var p in trees) RangeProps.Tree(world, p, Palette.MenuLeaves, 0.3f, root.Transform);

        return root.AddComponent<Animator>(a => a.Controller = DriftController());
    }

    static void Target(SceneObject root, string name, Vector3 foot, float yaw, bool stuck)
    {
        var stand = PracticeStand.Build(root.World!, name, foot, yaw, 18, backLeg: true, root.Transform);
        var lean = RangeProps.Turn(PracticeStand.Lean, 0f);
        var centre = PracticeStand.FaceCentre;
        if (!stuck) return;
        // Two arrows in the nearest target: shafts out towards the shooter, white fletchings.
        (float X, float Y)[] hits = [(0.06f, 0.05f), (-0.22f, 0.2f)];
        foreach (var (x, y) in hits)
        {
            var shaftAt = centre + Vector3.Transform(new Vector3(x, y, -0.55f), lean);
            var tilt = MathX.Euler(new Vector3(-90f + 4f, 6f * MathF.Sign(x), 0f)) * lean;
            RangeProps.Part(stand, "Arrow", MeshBuilder.Cylinder(0.015f, 0.8f, 5), Palette.StuckShaft, shaftAt, tilt);
            var fletchAt = centre + Vector3.Transform(new Vector3(x, y, -0.88f), lean);
            RangeProps.Part(stand, "Fletching", MeshBuilder.Box(new Vector3(0.09f, 0.12f, 0.01f)), Palette.StuckFletching, fletchAt, lean);
        }
    }

    static void Pennant(SceneObject root, string name, Vector3 foot)
    {
        var pole = RangeProps.Prop(root.World!, name, MeshBuilder.Cylinder(0.04f, 3.2f, 6), Palette.Wood, foot + new Vector3(0f, 1.6f, 0f), root.Transform);
        var flag = root.World!.CreateObject("Flag", pole.Transform);
        flag.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        var cloth = root.World.CreateObject("Cloth", flag.Transform);
        cloth.Transform.LocalPosition = new Vector3(0.45f, 0f, 0f);
        cloth.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Extrusion([new(-0.45f, 0.22f), new(0.45f, 0f), new(-0.45f, -0.22f)], 0.02f);
            r.Material = Materials.Solid(Palette.Cloth, "Cloth");
        });
    }

    // "playAnim": five seconds of a slow camera drift and pennant sway that ends where it began,
    // so a retrigger every five seconds reads as one continuous motion.
    static AnimatorController DriftController()
    {
        var a = CameraAngles;
        var clip = new AnimationClip("Drift", 5f)
            .AnimateRotation("Main Camera", [(0f, a), (2.5f, a + new Vector3(-1f, 3f, 0f)), (5f, a)], CurveInterpolation.Smooth)
            .AnimatePosition("Main Camera", [(0f, CameraPosition), (2.5f, CameraPosition + new Vector3(0.35f, 0.08f, 0.2f)), (5f, CameraPosition)], CurveInterpolation.Smooth);
        for (int i = 1; i <= 3; i++)
        {
            float lead = i * 0.4f;
            clip.AnimateRotation($"Pennant {i}/Flag", [(0f, Vector3.Zero), (1.2f + lead, new Vector3(0f, -18f, 0f)), (3.2f + lead * 0.5f, new Vector3(0f, 14f, 0f)), (5f, Vector3.Zero)], CurveInterpolation.Smooth);
        }
        var controller = new AnimatorController("MenuBackground").AddTrigger(AnimatorParameters.PlayAnim);
        var idle = controller.AddState("Idle");
        var drift = controller.AddState("Drift", clip, loop: false);
        controller.AddAnyStateTransition(drift, 0f).WhenTrue(AnimatorParameters.PlayAnim).CanTransitionToSelf = true;
        drift.AddTransition(idle, 0f).AfterExitTime(1f);
        return controller;
    }
}
