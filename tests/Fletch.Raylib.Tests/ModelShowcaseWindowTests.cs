/*
 * Draws the models together on one lawn and checks that each is visible where it stands. Build
 * fills the shared Models table while the window creates its world, so the test can look models up
 * by name once the window exists. The test starts their animations, steps the world and keeps one
 * full picture, then hides the models one at a time and counts the pixels that change inside each
 * one's screen box.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class ModelShowcaseWindowTests
{
    static readonly Vector3 Eye = new(0f, 1.6f, -1.5f);

    // Every model maker's piece on one lawn, posed mid-action: the arms raised at the bottom of
    // the view, the tower on the left, the archer at full draw, a pigeon mid-stroke, the chest
    // open, a cart on its track and a chain hanging from a post.
    static readonly Dictionary<string, SceneObject> Models = [];

    static void Build(World world)
    {
        // The table is static and outlives a world, so objects from an earlier build are dropped
        // first.
        Models.Clear();
        var settings = world.Rendering.Settings;
        settings.Sky = Sky.Gradient(Palette.SkyTop, Palette.SkyHorizon, Palette.SkyGround);
        settings.FogColor = Palette.SkyHorizon;
        settings.FogDensity = 0.01f;
        settings.AmbientColor = Palette.Ambient;
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(48f, 35f, 0f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.93f, 0.8f); l.Intensity = 1.05f; });
        var ground = world.CreateObject("Ground");
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Plane(80f, 80f); r.Material = new Material(Palette.Grass); });

        var eye = world.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = Eye;
        eye.Transform.Rotation = MathX.Euler(4f, 0f, 0f);
        eye.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClipPlane = 0.03f; });
        // Built on the camera object, so the arms are placed relative to the view and need no
        // stand.
        var arms = ArmsModel.Build(eye);
        arms.AddComponent<Animator>(a => a.Controller = ArmsAnimations.BowArms());
        Models["arms"] = arms;

        // Models with a stand are built at its origin and then moved by Place, which shifts the
        // parent and leaves the model's own local transform alone.
        Models["turret"] = Place(TurretModel.Build(world.CreateObject("Stand")), new Vector3(-4.4f, 0f, 8f), 205f);
        Models["turret"].Transform.Find("TurretBase/TurretControl")!.LocalRotation = MathX.Euler(-6f, 0f, 0f);
        Models["archer"] = Place(ArcherModel.Build(world.CreateObject("Stand")), new Vector3(-1.7f, 0f, 3.4f), 55f);
        Models["bird"] = Place(BirdModel.Build(world.CreateObject("Stand")), new Vector3(0.1f, 2.05f, 1.6f), 115f);
        Models["chest"] = Place(ChestModel.Build(world.CreateObject("Stand")), new Vector3(0.75f, 0f, 1.9f), -25f);
        var rails = world.CreateObject("Stand");
        CartModel.BuildTrack(rails, 4.5f);
        // Place writes the position and rotation of the cart's parent. The rails therefore get
        // their own transform after this call; set earlier, it could be overwritten with zero.
        Models["cart"] = Place(CartModel.BuildCart(rails), Vector3.Zero, 0f);
        rails.Transform.Position = new Vector3(2.9f, 0f, 5.2f);
        rails.Transform.Rotation = MathX.Euler(0f, -28f, 0f);
        var post = world.CreateObject("Post");
        post.Transform.Position = new Vector3(2f, 0f, 1.6f);
        post.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(0.1f, 4.2f, 0.1f)); r.Material = new Material(TurretModel.Timber); });
        var arm = post.AddChild("Arm", new Vector3(-0.25f, 2.05f, 0f));
        arm.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(new Vector3(0.6f, 0.08f, 0.08f)); r.Material = new Material(TurretModel.Timber); });
        // The chain hangs from the arm, so its offset is in the arm's local space, near the arm's
        // outer end.
        Models["chain"] = ChainModel.Build(arm, 18);
        Models["chain"].Transform.LocalPosition = new Vector3(-0.22f, -0.04f, 0f);
    }

    /// <summary>
    /// Moves and turns the model's parent, then returns the model itself so the call can be stored
    /// straight in the table. The model must have a parent; without one this throws.
    /// </summary>
    static SceneObject Place(SceneObject model, Vector3 at, float yaw)
    {
        var stand = model.Transform.Parent!.SceneObject;
        stand.Transform.Position = at;
        stand.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        return model;
    }

    // The screen rectangle (bottom-left origin) of every mesh under a model, clipped to the frame.
    static (int X0, int Y0, int X1, int Y1) ScreenBox(Camera camera, SceneObject model)
    {
        // The box starts inside out so that the first visible corner sets all four sides. If no
        // corner lies in front of the camera it stays inverted, its width comes out negative and
        // the caller's size check fails.
        float x0 = 1280f, y0 = 720f, x1 = 0f, y1 = 0f;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            var b = renderer.WorldBounds;
            for (int corner = 0; corner < 8; corner++)
            {
                // The three bits of the corner number pick min or max on X, Y and Z. Corner 5
                // (binary 101) is max X, min Y, max Z.
                var p = new Vector3((corner & 1) == 0 ? b.Min.X : b.Max.X, (corner & 2) == 0 ? b.Min.Y : b.Max.Y, (corner & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(p, 1280, 720);
                // A point behind the camera has no meaningful place on the screen and would
                // distort the box.
                if (s.Z <= 0f) continue;
                x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
            }
        }
        // Clamped to the last pixel, 1279 and 719, because the caller loops up to and including
        // these ends.
        return ((int)Math.Clamp(x0, 0f, 1279f), (int)Math.Clamp(y0, 0f, 719f), (int)Math.Clamp(x1, 0f, 1279f), (int)Math.Clamp(y1, 0f, 719f));
    }

    [WindowFact]
    public void Every_model_draws_where_it_stands_and_none_hides_another()
    {
        using var window = new HiddenWindow(Build);
        var archer = Models["archer"].GetComponent<Animator>()!;
        // Animations are started before the world is stepped, so that 1.1 s of game time carries
        // them into their poses.
        archer.SetBool("drawing", true);
        Models["chest"].GetComponent<ClipPlayer>()!.Play("Open");
        Models["cart"].GetComponent<ClipPlayer>()!.Play("Roll");
        // Raised arms, a full draw, an open lid; the pigeon lands mid-stroke.
        window.Runner.StepSeconds(1.1f);
        // This picture is the reference for all the models, so each must be visible again whenever
        // another is tested.
        var full = window.Draw(frames: 2);
        if (Environment.GetEnvironmentVariable("FLETCH_SHOWCASE_PNG") is { Length: > 0 } path) window.Host.SaveScreenshot(path);

        Assert.Equal("Drawn", archer.GetCurrentStateInfo(0).Name);
        Assert.Equal("Idle", Models["arms"].GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        var camera = Camera.Main(window.World)!;
        foreach (var (name, model) in Models)
        {
            var (x0, y0, x1, y1) = ScreenBox(camera, model);
            // Also catches a model that is wholly behind the camera or outside the frame, whose
            // box has no usable size.
            Assert.True(x1 - x0 > 20 && y1 - y0 > 20, $"{name} is off screen or tiny: {(x0, y0, x1, y1)}");
            // Hidden, the model's own pixels change: it is drawn, and not behind another.
            model.SetActive(false);
            var without = window.Draw();
            // Shown again before the next model is hidden, or that one's count would include this
            // model's pixels too.
            model.SetActive(true);
            int changed = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (!HiddenWindow.Near(full.GetPixel(x, y), without.GetPixel(x, y), 0.04f)) changed++;
            // Both ends are inclusive, hence the + 1. A box of 100 by 80 pixels has an area of
            // 8000 and needs more than 1000 changed pixels; the share is low because a box around
            // world bounds also takes in background.
            int area = (x1 - x0 + 1) * (y1 - y0 + 1);
            Assert.True(changed > area / 8, $"{name}: only {changed} of {area} pixels in its box are its own");
        }
    }
}
