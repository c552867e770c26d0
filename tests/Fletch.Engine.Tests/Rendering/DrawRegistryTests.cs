/*
 * Tests how the world's rendering lists follow live components and how debug lines expire. The
 * first test spawns copies of a template through a SceneRunner, takes some out of use in three
 * different ways and reads the lists back. The line rules are tested first on a small DebugLines
 * whose BeginFrame is called by hand, then through a runner, where LineDrawer adds lines and
 * stepping alone has to clear them.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class DrawRegistryTests
{
    [Fact]
    public void Renderers_lights_and_effects_are_listed_while_enabled_and_active_only()
    {
        var template = new SceneObject("Prop");
        template.AddComponent<MeshRenderer>(r => r.Mesh = MeshBuilder.Cube());
        using var runner = new SceneRunner(world => world.CreateObject("Sun").AddComponent<Light>());
        var world = runner.World;
        var rendering = world.Rendering;
        // The template already has a renderer, but it was never put in the world, so nothing may
        // be listed yet.
        Assert.Empty(rendering.Renderers);

        var copies = Enumerable.Range(0, 5).Select(i => world.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity)).ToArray();
        Assert.Equal(5, rendering.Renderers.Count);
        Assert.Same(template.GetComponent<MeshRenderer>()!.Mesh, copies[3].GetComponent<MeshRenderer>()!.Mesh); // meshes are shared assets

        copies[1].GetComponent<MeshRenderer>()!.Enabled = false;
        copies[3].SetActive(false);
        world.Destroy(copies[0]);
        // The step comes before the list is read, so the test does not demand that Destroy takes
        // effect within the same frame.
        runner.Step();
        var listed = rendering.Renderers.Select(r => r.SceneObject).ToHashSet();
        Assert.Equal(new HashSet<SceneObject> { copies[2], copies[4] }, listed);
        // No step follows here: reactivating must list the renderer again at once, giving copies
        // 2, 3 and 4.
        copies[3].SetActive(true);
        Assert.Contains(copies[3].GetComponent<MeshRenderer>()!, rendering.Renderers);
        Assert.Equal(3, rendering.Renderers.Count);

        Assert.NotNull(rendering.Sun);
        world.Find("Sun")!.GetComponent<Light>()!.Enabled = false;
        Assert.Null(rendering.Sun);
    }

    [Fact]
    public void Debug_lines_last_a_frame_or_their_time_and_never_grow_past_the_pool()
    {
        var lines = new DebugLines(capacity: 3);
        lines.Add(Vector3.Zero, Vector3.One, Color.Red);
        lines.Add(Vector3.Zero, Vector3.UnitY, Color.Green, seconds: 1f);
        lines.Add(Vector3.Zero, Vector3.UnitX, Color.Blue);
        lines.Add(Vector3.Zero, Vector3.UnitZ, Color.White); // dropped: pool full
        Assert.Equal(3, lines.Count);
        // At 0.5 both one-frame lines go and the one-second green line stays; at 1.01 its time is
        // up as well.
        lines.BeginFrame(0.5);
        Assert.Equal(Color.Green, Assert.Single(lines.Lines.ToArray()).Color);
        lines.BeginFrame(1.01);
        Assert.Equal(0, lines.Count);
        Assert.False(lines.Visible);
    }

    // Draws a fan of one-frame lines every frame, and one line that lasts two seconds at the start.
    sealed class LineDrawer : Behaviour
    {
        protected override void OnStart() => World!.Rendering.DebugLines.Add(Vector3.Zero, Vector3.UnitY, Color.Green, seconds: 2f);

        protected override void OnFrame()
        {
            for (int i = 0; i < 10; i++) World!.Rendering.DebugLines.Add(Vector3.Zero, new Vector3(i, 1f, 0f), Color.Red);
        }
    }

    [Fact]
    public void Debug_lines_are_dropped_every_frame_without_a_window_and_lasting_ones_keep_their_time()
    {
        using var runner = new SceneRunner(world => world.CreateObject("Drawer").AddComponent<LineDrawer>());
        var lines = runner.World.Rendering.DebugLines;
        runner.Step();
        // Ten red lines from this frame plus the green one from OnStart.
        Assert.Equal(11, lines.Count);
        // 600 frames of 10 lines would fill the 4,096 slots many times over if nothing dropped them.
        runner.Step(30);
        Assert.Equal(11, lines.Count);
        // By now the two seconds have run out, so only the latest frame's ten red lines remain.
        runner.Step(600);
        Assert.Equal(10, lines.Count);
        Assert.All(lines.Lines.ToArray(), l => Assert.Equal(Color.Red, l.Color));
        // Paused, a one-frame line still lasts one frame.
        runner.World.Clock.TimeScale = 0f;
        runner.Step(5);
        Assert.Equal(10, lines.Count);
    }
}
