using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Texture2D = Fletch.Engine.Rendering.Texture2D;
using static Fletch.RaylibBackend.Tests.HiddenWindow;

namespace Fletch.RaylibBackend.Tests;

// The scoped bow at its sandbox spot drawn with its sight up, and the map opened over the
// scenery scene, in a hidden window. With FLETCH_SHOTS set to a folder, each view is also
// written there as a PNG.
[Collection(WindowCollection.Name)]
public class ScopedBowWindowTests
{
    static readonly string? Shots = Environment.GetEnvironmentVariable("FLETCH_SHOTS");

    static void Save(HiddenWindow window, string name)
    {
        if (Shots is not null) window.Host.SaveScreenshot(Path.Combine(Shots, name));
    }

    [WindowFact]
    public void The_scoped_bow_drawn_raises_its_ring_sight_onto_the_swaying_aim_and_zooms_the_view()
    {
        using var window = new HiddenWindow(SandboxScene.Build);
        var world = window.World;
        world.Clock.MaximumDeltaTime = 1f / 30f;
        window.Runner.Input.SetScreen(1280, 720);
        window.Runner.Input.MoveTo(new Vector2(640f, 360f));
        window.Draw(frames: 2);
        for (int i = 0; i < 3; i++) window.Tap(Key.B);
        Assert.Same(world.Find("ScopedBowSight")!.GetComponent<Camera>(), Camera.Main(world));
        var carried = window.Draw(frames: 3);
        var carriedRing = world.Find("ScopedBowArmsCamera")!.GetComponent<Camera>()!.WorldToScreenPoint(world.Find("SightRing")!.Transform.Position, 1280, 720);
        Assert.True(MathF.Abs(carriedRing.X - 640f) > 100f, $"carried, the ring is at {carriedRing}");
        Save(window, "scoped-bow-carried.png");

        window.Runner.Input.Press(new Vector2(640f, 360f));
        double end = world.Clock.Time + 1.6;
        var drawn = window.Draw();
        while (world.Clock.Time < end) drawn = window.Draw();
        Save(window, "scoped-bow-drawn.png");
        var view = Camera.Main(world)!;
        Assert.True(view.FieldOfView < 36f, $"the view did not zoom: {view.FieldOfView}");
        var sight = world.Find("ScopedBowSight")!.Transform;
        float sway = MathX.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, sight.LocalRotation));
        Assert.InRange(sway, 0.01f, ScopedBowRig.MaxWander + 0.01f);
        // Raised, the ring sight sits on the middle of the screen, where it was well off it while carried.
        var arms = world.Find("ScopedBowArmsCamera")!.GetComponent<Camera>()!;
        var ring = arms.WorldToScreenPoint(world.Find("SightRing")!.Transform.Position, 1280, 720);
        Assert.InRange(ring.X, 636f, 644f);
        Assert.InRange(ring.Y, 356f, 364f);
        // The cross hairs show dark on either side of the red dot.
        static bool Ink(Color c) => c.R < 0.25f && c.G < 0.25f && c.B < 0.25f;
        Assert.True(CountPixels(drawn, 600, 359, 620, 361, Ink) > 20 && CountPixels(drawn, 660, 359, 680, 361, Ink) > 20, "no cross hairs");
        var dot = drawn.GetPixel(640, 360);
        Assert.True(dot.R > 0.6f && dot.G < 0.35f, $"the sight dot is {dot}");

        // Held on, the sway carries the view across the still castle wall at the upper left.
        var swayedFrom = sight.LocalRotation;
        end = world.Clock.Time + 1.5;
        var later = window.Draw();
        while (world.Clock.Time < end) later = window.Draw();
        Save(window, "scoped-bow-drawn-later.png");
        float moved = MathX.Angle(Vector3.Transform(Vector3.UnitZ, swayedFrom), Vector3.Transform(Vector3.UnitZ, sight.LocalRotation));
        Assert.True(moved > 0.05f, $"the aim moved {moved}° in 1.5 s");
        int changed = 0;
        for (int y = 460; y < 700; y += 2)
            for (int x = 0; x < 540; x += 2)
                if (!HiddenWindow.Near(drawn.GetPixel(x, y), later.GetPixel(x, y), 0.05f)) changed++;
        Assert.True(changed > 200, $"only {changed} pixels of the wall changed as the aim moved {moved}°");
    }

    [WindowFact]
    public void M_opens_the_map_over_the_scenery_and_closes_it_again()
    {
        using var window = new HiddenWindow(SceneryScene.Build);
        var world = window.World;
        window.Runner.Input.SetScreen(1280, 720);
        var scenery = window.Draw(frames: 3);
        window.Tap(Key.M);
        var map = window.Draw(frames: 3);
        Save(window, "scenery-map.png");
        Assert.True(world.Find("MapCamera")!.GetComponent<Camera>()!.IsActiveAndEnabled);
        Assert.Null(world.Find("Viewer Camera"));
        // Straight down on the grass: the upper middle of the picture, sky before, is ground now.
        var before = scenery.GetPixel(640, 600);
        var after = map.GetPixel(640, 600);
        Assert.True(after.G > after.B && !(before.G > before.B), $"before {before}, after {after}");
        window.Tap(Key.M);
        window.Draw();
        Assert.NotNull(world.Find("Viewer Camera"));
        Assert.Null(world.Find("MapCamera"));
    }
}
