/*
 * Builds the scenery from generated meshes under one root and animates it by object path. Build
 * sets sky and fog, creates camera, light and terrain, then calls Target, Pennant, Tree and Prop
 * for the objects standing on the ground; Target and Tree compose theirs from Part.
 * DriftController finally supplies the one clip, which reaches the camera and the flags through
 * the names given to them here, so a rename must be made in both places. The camera constants feed
 * the placed camera as well as the clip's first and last keys, which keeps the two in step.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Scenes;

/// <summary>
/// The menu's 3D backdrop: a range at dusk seen from a low rise, a row of straw targets in ring
/// colours at stepped distances (the nearest with arrows in it), pennants on poles, hay bales,
/// trees and hills fading into the sky. Its root "Background" carries the menu's background
/// animator: on "playAnim" the camera drifts a little and comes back, and the pennants sway.
/// </summary>
public static class MenuBackdrop
{
    static readonly Color SkyTop = new(0.36f, 0.55f, 0.84f);
    static readonly Color SkyHorizon = new(0.98f, 0.8f, 0.58f);
    static readonly Color Grass = new(0.53f, 0.6f, 0.28f);
    static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    static readonly Color Straw = new(0.86f, 0.74f, 0.42f);
    static readonly Color Stone = new(0.58f, 0.57f, 0.55f);
    static readonly Color Leaves = new(0.32f, 0.48f, 0.23f);
    static readonly Color Cloth = new(0.82f, 0.2f, 0.14f);
    static readonly Color Gold = new(0.98f, 0.8f, 0.2f);

    /// <summary>
    /// Shared by Build and DriftController: the clip starts and ends on this pose, so moving the
    /// camera here moves its drift too.
    /// </summary>
    static readonly Vector3 CameraPosition = new(-1.5f, 2.1f, -4f);
    static readonly Vector3 CameraAngles = new(7f, 12f, 0f); // pitch down a little, turned towards the targets

    /// <summary>Builds the backdrop; returns its animator (trigger "playAnim").</summary>
    public static Animator Build(World world)
    {
        var settings = world.Rendering.Settings;
        settings.Sky = Sky.Gradient(SkyTop, SkyHorizon, new Color(0.55f, 0.5f, 0.4f));
        // The fog takes the sky's horizon colour, so distant trees and hills melt into the sky; a
        // different colour would leave them as a visible band against it.
        settings.FogColor = SkyHorizon;
        settings.FogDensity = 0.012f;
        settings.AmbientColor = new Color(0.47f, 0.46f, 0.5f);

        var root = world.CreateObject("Background");

        // The clip animates this object by the path "Main Camera", relative to the root that
        // carries the animator. The root stays at its default transform, so the position set here
        // and the clip's keys describe the same place.
        var camera = world.CreateObject("Main Camera", root.Transform);
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = CameraPosition;
        camera.Transform.EulerAngles = CameraAngles;
        camera.AddComponent<Camera>(c => c.FieldOfView = 55f);

        var sun = world.CreateObject("Sun", root.Transform);
        sun.Transform.EulerAngles = new Vector3(40f, 40f, 0f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.9f, 0.74f); l.Intensity = 1.05f; });

        var ground = world.CreateObject("Ground", root.Transform);
        ground.Transform.Position = new Vector3(-80f, -0.02f, -30f);
        ground.AddComponent<Terrain>(t =>
        {
            t.Resolution = 41;
            t.Size = new Vector3(160f, 16f, 200f);
            t.Material = new Material(Grass) { Name = "Grass" };
            // The 41 given to Hills is the terrain's Resolution; change the two together.
            t.SetHeights(0, 0, Scenery.Hills(41, 0.22f, 1.5f, 0.4f, 1.7f, 0.8f, 0.6f));
        });

        // Stepped targets along the range, turned a little towards the shooting spot.
        Target(root, "Target 1", new Vector3(3.2f, 0f, 8f), -14f, stuck: true);
        Target(root, "Target 2", new Vector3(10f, 0f, 19f), -20f, stuck: false);
        Target(root, "Target 3", new Vector3(17f, 0f, 33f), -24f, stuck: false);
        Target(root, "Target 4", new Vector3(1.5f, 0f, 32f), -6f, stuck: false);

        // The cylinder is laid on its side, so its centre sits one radius (0.7) above the ground;
        // the box bale below rests at half its height, 0.35.
        var bale = Prop(root, "Hay Bale", MeshBuilder.Cylinder(0.7f, 1.4f, 10), Straw, new Vector3(0.6f, 0.7f, 7f));
        bale.Transform.Rotation = MathX.Euler(new Vector3(0f, 60f, 90f));
        Prop(root, "Hay Bale", MeshBuilder.Box(new Vector3(1.2f, 0.7f, 0.8f)), Straw, new Vector3(1.6f, 0.35f, 5.6f))
            .Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        // Rocks are squashed and partly buried: this one is 0.9 * 0.7 = 0.63 from centre to top
        // but its centre is only 0.3 up, so about 0.33 lies below ground level.
        Prop(root, "Rock", MeshBuilder.Sphere(0.9f, 4, 7), Stone, new Vector3(-5.5f, 0.3f, 9f)).Transform.LocalScale = new Vector3(1.4f, 0.7f, 1f);
        Prop(root, "Rock", MeshBuilder.Sphere(0.5f, 4, 6), Stone, new Vector3(5f, 0.15f, 4f)).Transform.LocalScale = new Vector3(1f, 0.6f, 1.2f);

        // Pennants mark the lanes; they sway with the background animation.
        Pennant(root, "Pennant 1", new Vector3(0.4f, 0f, 12f));
        Pennant(root, "Pennant 2", new Vector3(10f, 0f, 21f));
        Pennant(root, "Pennant 3", new Vector3(-3.5f, 0f, 24f));

        Vector3[] trees =
        [
            new(-13f, 0f, 20f), new(-12f, 0f, 30f), new(-7f, 0f, 34f), new(18f, 0f, 18f), new(21f, 0f, 30f),
            new(15f, 0f, 40f), new(-18f, 0f, 42f), new(5f, 0f, 48f), new(26f, 0f, 48f), new(-2f, 0f, 58f),
        ];
        foreach (var p in trees) Tree(root, p);

        // Added once the camera and pennants that the clip names exist. The caller gets the
        // animator so that it can fire the trigger.
        return root.AddComponent<Animator>(a => a.Controller = DriftController());
    }

    /// <summary>
    /// Puts a stand at foot and turns it by yaw degrees; everything else is a Part in the stand's
    /// local space, so it follows that placement. The root must already belong to a world, as World
    /// is dereferenced unchecked.
    /// </summary>
    static void Target(SceneObject root, string name, Vector3 foot, float yaw, bool stuck)
    {
        var stand = root.World!.CreateObject(name, root.Transform);
        stand.Transform.Position = foot;
        stand.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var lean = MathX.Euler(new Vector3(-12f, 0f, 0f));
        Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.12f, 2.2f, 0.12f)), Wood, new Vector3(-0.55f, 1.05f, 0.35f), lean);
        Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.12f, 2.2f, 0.12f)), Wood, new Vector3(0.55f, 1.05f, 0.35f), lean);
        Part(stand, "Leg", MeshBuilder.Box(new Vector3(0.1f, 2f, 0.1f)), Wood, new Vector3(0f, 0.95f, 0.85f), MathX.Euler(new Vector3(22f, 0f, 0f)));
        // Faces look back along −Z, towards the shooting spot.
        var face = MathX.Euler(new Vector3(-90f, 0f, 0f)) * lean;
        (float Radius, Color Color)[] rings =
        [
            (0.75f, Straw), (0.66f, new Color(0.95f, 0.95f, 0.92f)), (0.53f, new Color(0.12f, 0.12f, 0.13f)),
            (0.4f, new Color(0.2f, 0.42f, 0.8f)), (0.27f, new Color(0.85f, 0.18f, 0.12f)), (0.14f, Gold),
        ];
        var centre = new Vector3(0f, 1.5f, 0f);
        // Ring 0 is the thick straw body, whose front lies at -0.15. Each later, smaller disc sits
        // 0.012 further out: ring 1 is centred at -0.162 and ring 5 at -0.21. Without that step
        // the discs would share a plane and flicker, so the list must stay ordered from largest to
        // smallest.
        for (int i = 0; i < rings.Length; i++)
        {
            float thickness = i == 0 ? 0.3f : 0.02f;
            float offset = i == 0 ? 0f : -0.15f - 0.012f * i;
            var at = centre + Vector3.Transform(new Vector3(0f, 0f, offset), lean);
            Part(stand, "Ring", MeshBuilder.Cylinder(rings[i].Radius, thickness, 18), rings[i].Color, at, face);
        }
        if (!stuck) return;
        // Two arrows in the nearest target: shafts out towards the shooter, white fletchings.
        (float X, float Y)[] hits = [(0.06f, 0.05f), (-0.22f, 0.2f)];
        foreach (var (x, y) in hits)
        {
            // A 0.8 shaft centred at -0.55 runs from about -0.95 to -0.15, so its inner end
            // reaches the straw and the fletching at -0.88 sits near the outer end.
            var shaftAt = centre + Vector3.Transform(new Vector3(x, y, -0.55f), lean);
            var tilt = MathX.Euler(new Vector3(-90f + 4f, 6f * MathF.Sign(x), 0f)) * lean;
            Part(stand, "Arrow", MeshBuilder.Cylinder(0.015f, 0.8f, 5), new Color(0.45f, 0.3f, 0.18f), shaftAt, tilt);
            var fletchAt = centre + Vector3.Transform(new Vector3(x, y, -0.88f), lean);
            Part(stand, "Fletching", MeshBuilder.Box(new Vector3(0.09f, 0.12f, 0.01f)), new Color(0.95f, 0.94f, 0.9f), fletchAt, lean);
        }
    }

    /// <summary>
    /// Stands a pole on foot and hangs a flag from it. The 3.2 pole is centred 1.6 up, so the
    /// flag's local 1.35 puts it 2.95 above the foot, just under the top.
    /// </summary>
    static void Pennant(SceneObject root, string name, Vector3 foot)
    {
        var pole = Prop(root, name, MeshBuilder.Cylinder(0.04f, 3.2f, 6), Wood, foot + new Vector3(0f, 1.6f, 0f));
        // An empty pivot on the pole's axis, which the clip rotates as "Pennant N/Flag". The cloth
        // is shifted by half its 0.9 length, putting its tall edge on the pivot, so it swings
        // around the pole and not around its own middle.
        var flag = root.World!.CreateObject("Flag", pole.Transform);
        flag.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        var cloth = root.World.CreateObject("Cloth", flag.Transform);
        cloth.Transform.LocalPosition = new Vector3(0.45f, 0f, 0f);
        cloth.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Extrusion([new(-0.45f, 0.22f), new(0.45f, 0f), new(-0.45f, -0.22f)], 0.02f);
            r.Material = new Material(Cloth) { Name = "Cloth" };
        });
    }

    static void Tree(SceneObject root, Vector3 foot)
    {
        var tree = root.World!.CreateObject("Tree", root.Transform);
        tree.Transform.Position = foot;
        // Size varies from 0.9 to 1.2 and depends only on position, so each run gives the same
        // trees. For foot (-2, 0, 58) the sine of 54.6 radians is about -0.93, which gives a scale
        // near 1.18.
        float scale = 0.9f + 0.3f * MathF.Abs(MathF.Sin(foot.X * 1.7f + foot.Z));
        tree.Transform.LocalScale = new Vector3(scale);
        Part(tree, "Trunk", MeshBuilder.Cylinder(0.22f, 2f, 6), Wood, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Part(tree, "Crown", MeshBuilder.Cone(1.6f, 3.2f, 7), Leaves, new Vector3(0f, 3.4f, 0f), Quaternion.Identity);
        // The upper crown is a little brighter and turned 25 degrees, so the edges of the two
        // seven-sided cones do not line up.
        Part(tree, "Crown", MeshBuilder.Cone(1.2f, 2.4f, 7), Leaves * 1.1f, new Vector3(0f, 4.6f, 0f), MathX.Euler(new Vector3(0f, 25f, 0f)));
    }

    /// <summary>
    /// Places a single mesh under the root by Position and returns it, leaving rotation, scale and
    /// children to the caller.
    /// </summary>
    static SceneObject Prop(SceneObject root, string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = root.World!.CreateObject(name, root.Transform);
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; });
        return obj;
    }

    /// <summary>
    /// Unlike Prop, places a mesh in its parent's local space, so it inherits the parent's turn and
    /// scale.
    /// </summary>
    static void Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion localRotation)
    {
        var obj = parent.World!.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material(color) { Name = name }; });
    }

    // "playAnim": five seconds of a slow camera drift and pennant sway that ends where it began,
    // so a retrigger every five seconds reads as one continuous motion.
    static AnimatorController DriftController()
    {
        var a = CameraAngles;
        var clip = new AnimationClip("Drift", 5f)
            .AnimateRotation("Main Camera", [(0f, a), (2.5f, a + new Vector3(-1f, 3f, 0f)), (5f, a)], CurveInterpolation.Smooth)
            .AnimatePosition("Main Camera", [(0f, CameraPosition), (2.5f, CameraPosition + new Vector3(0.35f, 0.08f, 0.2f)), (5f, CameraPosition)], CurveInterpolation.Smooth);
        // Must cover the pennants Build creates, by number. The lead staggers their sway: pennant
        // 1 peaks at 1.6 s and 3.4 s, pennant 3 at 2.4 s and 3.8 s. A lead of 3.6 or more would
        // push the third key up to or past the closing one at 5 s.
        for (int i = 1; i <= 3; i++)
        {
            float lead = i * 0.4f;
            clip.AnimateRotation($"Pennant {i}/Flag", [(0f, Vector3.Zero), (1.2f + lead, new Vector3(0f, -18f, 0f)), (3.2f + lead * 0.5f, new Vector3(0f, 14f, 0f)), (5f, Vector3.Zero)], CurveInterpolation.Smooth);
        }
        var controller = new AnimatorController("MenuBackground").AddTrigger("playAnim");
        var idle = controller.AddState("Idle");
        var drift = controller.AddState("Drift", clip, loop: false);
        // Allowing a transition to itself lets a trigger that arrives while Drift is still playing
        // restart it. The zero blend causes no jump after a full run, because the clip ends on its
        // starting pose.
        controller.AddAnyStateTransition(drift, 0f).WhenTrue("playAnim").CanTransitionToSelf = true;
        drift.AddTransition(idle, 0f).AfterExitTime(1f);
        return controller;
    }
}
