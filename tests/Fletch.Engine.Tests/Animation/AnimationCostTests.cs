/*
 * Checks that animation playback puts nothing on the managed heap once it is running. One looping
 * clip, with position, rotation, float and event tracks, drives 100 animators and 100 clip
 * players; after a warm-up the animation system alone is advanced 600 times between two readings
 * of the thread's allocation counter. The elapsed time is only printed, so a slow machine cannot
 * fail the test.
 */
using System.Diagnostics;
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Testing;
using Xunit.Abstractions;

namespace Fletch.Engine.Tests.Animation;

[Xunit.Collection(AllocationCollection.Name)]
public class AnimationCostTests(ITestOutputHelper output)
{
    [Fact]
    public void Steady_animators_and_clip_players_allocate_nothing_per_frame()
    {
        var walk = new AnimationClip("walk", 1f, WrapMode.Loop)
            .AnimatePosition("Body", [(0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, Vector3.Zero)], CurveInterpolation.Smooth)
            .AnimateRotation("Body", [(0f, Vector3.Zero), (1f, new Vector3(0, 360, 0))])
            .AnimateFloat<PanelLook>("", "Alpha", [(0f, 0f), (1f, 1f)])
            .AddEvent(0.5f, "Shout");
        var controller = new AnimatorController("c").AddBool("on");
        var a = controller.AddState("A", walk);
        var b = controller.AddState("B", walk, speed: 2f);
        a.AddTransition(b, 0.2f).WhenTrue("on");
        b.AddTransition(a, 0.2f).WhenFalse("on");
        Animator[] animators = new Animator[100];
        using var runner = new SceneRunner(w =>
        {
            for (int i = 0; i < 100; i++)
            {
                var o = w.CreateObject($"a{i}");
                w.CreateObject("Body", o.Transform);
                o.AddComponent<PanelLook>();
                o.AddComponent<EventNotes>();
                animators[i] = o.AddComponent<Animator>(x => x.Controller = controller);
                var p = w.CreateObject($"p{i}");
                w.CreateObject("Body", p.Transform);
                p.AddComponent<PanelLook>();
                p.AddComponent<ClipPlayer>(x => x.AddClip(walk));
            }
        });
        runner.Step(60);
        // Room reserved up front keeps the event notes from growing their storage, and so
        // allocating, inside the measured loop.
        foreach (var n in runner.World.FindObjectsOfType<EventNotes>()) n.notes.Capacity = 10_000;
        var system = runner.World.Animation;
        const float dt = 1f / 60f;
        var watch = new Stopwatch();
        Allocations.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < 600; i++)
        {
            // The flag flips every 30 frames, half a second at this step: true at 0, false at 30,
            // true at 60. Transitions are thus part of what is measured.
            if (i % 30 == 0)
                foreach (var animator in animators) animator.SetBool("on", i % 60 == 0);
            system.Advance(dt);
        }
        watch.Stop();
        // Read before the report line is built, since formatting that string allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"100 animators + 100 clip players: {watch.Elapsed.TotalMicroseconds / 600:0.0} µs per frame, {allocated} B in 600 frames");
        // Without the full 200 registered, zero bytes could merely mean that nothing was animated.
        Assert.Equal(200, system.Count);
        Assert.Equal(0, allocated);
    }
}
