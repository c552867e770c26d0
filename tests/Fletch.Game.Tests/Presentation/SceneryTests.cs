/*
 * Checks the scenery scene's generated ground, its tree viewer, its drifting clouds and its camera
 * angle. Tests of the whole scene start from Scenery(), while the others build a world with just
 * the components they need. Input set between steps is read by the next Step, so the order of
 * moves, presses and steps decides which frame sees what. Thirty steps make one second, which the
 * cloud distances rely on.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Presentation;
using Fletch.Game.Scenes;
using Xunit;

namespace Fletch.Game.Tests.Presentation;

public class SceneryTests
{
    /// <summary>
    /// The order matters: index i here must match index i of the handlers and the expected camera
    /// positions in the button test, and the two winter trees must stay last because the sky is
    /// chosen by index.
    /// </summary>
    static readonly string[] TreeNames = ["ash", "aspen", "fir", "old", "pine", "plane", "poplar", "willow", "winter_fir", "winter_pine"];

    /// <summary>
    /// Steps one frame after loading so that start-up work is done before a test reads the scene.
    /// The caller owns the run and has to dispose it.
    /// </summary>
    static GameRun Scenery()
    {
        var run = new GameRun(GameScenes.Scenery);
        run.Runner.Step();
        return run;
    }

    [Fact]
    public void The_terrain_follows_the_noise_at_its_offsets_new_offsets_each_time_and_the_same_offsets_give_the_same_ground()
    {
        using var run = Scenery();
        var generator = run.World.FindObjectOfType<TerrainGenerator>()!;
        var terrain = generator.GetComponent<Terrain>()!;
        int n = terrain.Resolution;

        // Offsets are drawn at random within 0..500 and 0..30 and kept in LastOffsets, which lets
        // the test recompute the noise and later ask for the same ground again.
        generator.GeneratePerlinTerrain();
        var (a, b) = generator.LastOffsets;
        Assert.InRange(a, 0f, 500f);
        Assert.InRange(b, 0f, 30f);
        float factor = generator.perlinFactor;
        // Two opposite corners catch errors at the edges, and the lopsided points (17, 60) and
        // (80, 3) fail if the two axes are swapped. The resolution has to be above 80 for these
        // indices to exist.
        foreach (var (i, j) in new[] { (0, 0), (n - 1, n - 1), (17, 60), (80, 3) })
            Assert.Equal(MathX.PerlinNoise(a + i / factor, b + j / factor), terrain.GetHeights(0, 0, n, n)[i, j], 6);
        // This has to be a snapshot: the comparisons below only mean something if generating again
        // leaves this array unchanged.
        var first = terrain.GetHeights(0, 0, n, n);

        generator.GeneratePerlinTerrain();
        Assert.NotEqual(generator.LastOffsets, (a, b));
        var second = terrain.GetHeights(0, 0, n, n);
        Assert.NotEqual(first.Cast<float>(), second.Cast<float>());

        // Passing the first pair of offsets explicitly skips the random draw, so the ground must
        // come back exactly, with no tolerance.
        generator.Generate(a, b);
        Assert.Equal(first.Cast<float>(), terrain.GetHeights(0, 0, n, n).Cast<float>());
        // The ground is not flat: noise gives a real spread of heights.
        float min = first.Cast<float>().Min(), max = first.Cast<float>().Max();
        Assert.True(max - min > 0.2f, $"heights only span {min}..{max}");
    }

    [Fact]
    public void Seeded_runs_draw_the_same_offsets_and_a_zero_factor_falls_back_with_one_warning()
    {
        (float, float) Offsets(int seed)
        {
            // A 9 by 9 terrain is enough here, since only the offsets are compared. The seed given
            // to the runner is the sole difference between the worlds.
            using var runner = new SceneRunner(w => w.CreateObject("Ground").AddComponent<Terrain>(t => t.Resolution = 9).SceneObject.AddComponent<TerrainGenerator>(), seed);
            var g = runner.World.FindObjectOfType<TerrainGenerator>()!;
            g.GeneratePerlinTerrain();
            return g.LastOffsets;
        }
        Assert.Equal(Offsets(7), Offsets(7));
        Assert.NotEqual(Offsets(7), Offsets(8));

        // The factor divides the sample indices, so zero cannot be used as it stands.
        using var run = new SceneRunner(w => w.CreateObject("Ground").AddComponent<Terrain>(t => t.Resolution = 9).SceneObject.AddComponent<TerrainGenerator>(g => g.perlinFactor = 0f));
        var generator = run.World.FindObjectOfType<TerrainGenerator>()!;
        int warnings = run.World.Log.WarningCount;
        // Generating twice with the bad factor shows that the warning is given once per generator
        // and not once per call.
        generator.Generate(3f, 4f);
        generator.Generate(3f, 4f);
        Assert.Equal(warnings + 1, run.World.Log.WarningCount);
        var terrain = generator.GetComponent<Terrain>()!;
        // With the factor replaced by 100, the height at x 5, z 8 is the noise at (3.08, 4.05).
        // The first noise coordinate goes with the second argument of GetHeight, matching the [i,
        // j] order of GetHeights.
        Assert.Equal(MathX.PerlinNoise(3f + 8 / 100f, 4f + 5 / 100f), terrain.GetHeight(5, 8), 6);
    }

    [Fact]
    public void Each_tree_button_places_the_camera_sets_its_sky_and_shows_its_tree_alone_straightened()
    {
        using var run = Scenery();
        var buttons = run.World.FindObjectOfType<Buttons>()!;
        var camera = buttons._camera!;
        Action[] handlers =
        [
            buttons.Ash, buttons.Aspen, buttons.Fir, buttons.Old, buttons.Pine,
            buttons.Plane, buttons.Poplar, buttons.Willow, buttons.Winterfir, buttons.WinterPine,
        ];
        Vector3[] expected =
        [
            new(77.24f, 19f, -12f), new(75.95f, 15.3f, 2.67f), new(75.95f, 19.97f, -4.05f), new(75.95f, 15.07f, -9.3f), new(71.94f, 21.5f, -12.9f),
            new(66.47f, 14.4f, 1.66f), new(63.8f, 20.6f, -3.89f), new(77.24f, 18.4f, -12f), new(75.95f, 16.03f, 0f), new(71.94f, 21.5f, -12.9f),
        ];
        // Built once, the trees stay findable while hidden.
        var trees = TreeNames.Select(n => run.World.Find(n) ?? run.World.FindObjectsOfType<Controller>(true).Select(c => c.SceneObject).Single(o => o.Name == n)).ToArray();
        for (int i = 0; i < handlers.Length; i++)
        {
            // Turned away from upright first, so that the identity rotation below can only come
            // from the button press.
            trees[i].Transform.Rotation = MathX.Euler(0f, 77f, 0f);
            handlers[i]();
            run.Runner.Step();
            Assert.Equal(expected[i], camera.Transform.Position);
            // Indices 8 and 9 are the winter trees, which use the second sky.
            Assert.Same(i >= 8 ? buttons.sky02 : buttons.sky01, run.World.Rendering.Settings.Sky);
            Assert.Equal(Quaternion.Identity, trees[i].Transform.Rotation);
            // Comparing the whole list of active names fails both when the chosen tree is hidden
            // and when the previous one is still showing.
            Assert.Equal([TreeNames[i]], trees.Where(t => t.ActiveInHierarchy).Select(t => t.Name));
        }
        // Pressing the shown tree again puts the camera back and straightens it again.
        camera.Transform.Position += new Vector3(3f, 1f, -4f);
        trees[9].Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        buttons.WinterPine();
        Assert.Equal(expected[9], camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, trees[9].Transform.Rotation);
        Assert.True(trees[9].ActiveInHierarchy);
        // Without this the sky checks in the loop would pass even if both fields held the same
        // sky.
        Assert.NotSame(buttons.sky01, buttons.sky02);
    }

    [Fact]
    public void The_mouse_turns_the_tree_while_fire1_is_held_pans_with_the_right_or_middle_button_and_zooms_a_step_per_wheel_frame()
    {
        using var run = Scenery();
        var input = run.Runner.Input;
        var tree = run.World.Find("ash")!;
        var camera = run.World.FindObjectOfType<Buttons>()!._camera!.Transform;
        var start = camera.Position;

        // Left drag of 40 px a frame for 3 frames: "Mouse X" is 4 each frame, so 12 degrees.
        input.MoveTo(new Vector2(900f, 300f));
        // Uses up the jump to the starting point while no button is down, so that it does not
        // count as part of the drag.
        run.Runner.Step();
        input.Press(0);
        for (int i = 1; i <= 3; i++)
        {
            input.MoveTo(new Vector2(900f + 40f * i, 300f));
            run.Runner.Step();
        }
        input.Lift(0);
        run.Runner.Step();
        Assert.Equal(12f, MathX.ToEuler(tree.Transform.Rotation).Y, 3);
        Assert.Equal(start, camera.Position);

        // Right or middle drag of (30, 15) px over two frames: the camera moves by (3, 1.5) in its own plane.
        foreach (int button in new[] { 1, 2 })
        {
            input.MoveTo(new Vector2(1000f, 300f));
            run.Runner.Step();
            var before = camera.Position;
            input.Press(button);
            // The press and the first 10 px fall in the same frame, and that movement counts: 10 +
            // 20 px across gives 3 units, where dropping the first frame would give 2.
            input.MoveTo(new Vector2(1010f, 305f));
            run.Runner.Step();
            input.MoveTo(new Vector2(1030f, 315f));
            run.Runner.Step();
            input.Lift(button);
            // Moves another (30, 15) px in the frame of the release. It must not pan, or the
            // camera would end up twice as far away as expected.
            input.MoveTo(new Vector2(1060f, 330f));
            run.Runner.Step();
            var moved = camera.Position - before;
            var expected = camera.Right * 3f + camera.Up * 1.5f;
            Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"button {button} moved the camera by {moved}, not {expected}");
        }
        // Panning with the other buttons has left the tree at the 12 degrees of the left drag.
        Assert.Equal(12f, MathX.ToEuler(tree.Transform.Rotation).Y, 3);

        // One wheel notch forward moves 5 along the view once; a notch back, 5 back.
        var at = camera.Position;
        input.ScrollBy(1f);
        run.Runner.Step();
        Assert.True(Vector3.Distance(at + camera.Forward * 5f, camera.Position) < 1e-3f);
        run.Runner.Step(3);
        Assert.True(Vector3.Distance(at + camera.Forward * 5f, camera.Position) < 1e-3f, "the wheel acted on a frame without wheel movement");
        // Two notches in one frame still move the camera by 5, not 10, so just the sign of the
        // wheel counts. That is why this single step returns exactly to the start.
        input.ScrollBy(-2f);
        run.Runner.Step();
        Assert.True(Vector3.Distance(at, camera.Position) < 1e-3f);
    }

    [Fact]
    public void Clouds_drift_at_their_velocity_and_come_round_at_the_end_of_their_band()
    {
        using var runner = new SceneRunner(w =>
        {
            var cloud = w.CreateObject("Cloud");
            cloud.Transform.Position = new Vector3(95f, 50f, 0f);
            cloud.AddComponent<Movement>(m => m.movementVector = new Vector3(3f, 0f, 1.5f));
            cloud.AddComponent<WrapAround>(r => { r.minX = -100f; r.maxX = 100f; });
        });
        var cloud = runner.World.Find("Cloud")!.Transform;
        runner.Step(30);
        Assert.True(Vector3.Distance(new Vector3(98f, 50f, 1.5f), cloud.Position) < 1e-3f, $"{cloud.Position}");
        // After two seconds x would be 95 + 6 = 101, past the limit of 100. Wrapping subtracts the
        // band's width of 200 and keeps the overshoot, giving -99, while z carries on to 3.
        runner.Step(30);
        Assert.True(Vector3.Distance(new Vector3(-99f, 50f, 3f), cloud.Position) < 1e-3f, $"{cloud.Position}");
    }

    [Theory]
    [InlineData(1920, 1080, 70.25f)]
    [InlineData(1280, 720, 70.25f)]
    [InlineData(800, 800, 102.73f)]
    [InlineData(1080, 1920, 131.6f)]
    public void The_field_of_view_follows_the_screen_shape_from_the_horizontal_angle(int width, int height, float expected)
    {
        // The vertical angle is 2·atan(tan(h / 2) / aspect). A square screen shows the horizontal
        // angle itself, about 102.73 degrees; at 16:9 the tangent 1.251 becomes 0.704, giving
        // about 70.3, and at 9:16 it becomes 2.22, giving about 131.6.
        using var runner = new SceneRunner(w => w.CreateObject("Eye").AddComponent<Camera>().SceneObject.AddComponent<CameraPosition>());
        runner.Input.SetScreen(width, height);
        runner.Step(2);
        Assert.Equal(expected, runner.World.FindObjectOfType<Camera>()!.FieldOfView, 0.1f);
    }

    [Fact]
    public void A_window_with_no_width_or_height_keeps_the_last_field_of_view()
    {
        using var runner = new SceneRunner(w => w.CreateObject("Eye").AddComponent<Camera>().SceneObject.AddComponent<CameraPosition>());
        var camera = runner.World.FindObjectOfType<Camera>()!;
        runner.Input.SetScreen(1280, 720);
        runner.Step(2);
        float fov = camera.FieldOfView;
        // A zero width or height gives no usable aspect ratio, so the camera must keep exactly the
        // angle it had.
        foreach (var (w, h) in new[] { (0, 720), (1280, 0), (0, 0) })
        {
            runner.Input.SetScreen(w, h);
            runner.Step();
            Assert.Equal(fov, camera.FieldOfView);
        }
        // Half of 200 degrees is 100, whose tangent is negative, so the plain formula would give a
        // negative angle. The component has to keep the result finite and above zero.
        runner.World.FindObjectOfType<CameraPosition>()!.horizontalFoV = 200f;
        runner.Input.SetScreen(1280, 720);
        runner.Step();
        Assert.True(float.IsFinite(camera.FieldOfView) && camera.FieldOfView > 0f);
    }
}
