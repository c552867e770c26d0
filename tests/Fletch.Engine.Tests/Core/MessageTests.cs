/*
 * Checks calling a component's methods by name, at once through SendMessage and BroadcastMessage
 * or later through Invoke and InvokeRepeating. Make builds a root with one child whose Listener
 * components write to one shared journal, so a test can check the order of calls across both
 * objects. The tests step the scene where time matters, then compare the journal, the error count
 * or the allocated bytes.
 */
using System.Collections;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so allocation
/// measurements within it do not overlap.
/// </summary>
[Xunit.Collection(AllocationCollection.Name)]
public class MessageTests
{
    sealed class Listener : Behaviour
    {
        public Journal journal = [];
        void Hit() => journal.Add($"{Name}.Hit");
        void Damage(int amount) => journal.Add($"{Name}.Damage{amount}");
        void Score(float points) => journal.Add($"{Name}.Score{points}");
        IEnumerator Flash()
        {
            journal.Add($"{Name}.Flash1");
            yield return null;
            journal.Add($"{Name}.Flash2");
        }
        void Tick() => journal.Add($"{Name}.Tick@{World!.Clock.FrameCount}");
    }

    static (SceneRunner, Listener root, Listener child) Make()
    {
        var journal = new Journal();
        Listener? root = null, child = null;
        var scene = new SceneRunner(w =>
        {
            var r = w.CreateObject("root");
            root = r.AddComponent<Listener>(l => l.journal = journal);
            child = w.CreateObject("child", r.Transform).AddComponent<Listener>(l => l.journal = journal);
        });
        // Both are set by the callback, which must have run by the time the constructor returns.
        return (scene, root!, child!);
    }

    [Fact]
    public void Send_and_broadcast_reach_active_objects_with_arguments_and_start_routines()
    {
        var (scene, root, child) = Make();
        using (scene)
        {
            var j = root.journal;
            // SendMessage stays on its own object: the expected list has no child.Hit for this
            // call, while the broadcast below reaches root first and then child.
            root.SendMessage("Hit");
            root.BroadcastMessage("Damage", 3);
            root.SendMessage("Score", 2); // an int argument reaches a float parameter
            child.Enabled = false;        // disabled components still answer
            child.SendMessage("Hit");
            child.SceneObject.SetActive(false);
            root.BroadcastMessage("Hit"); // inactive objects do not
            root.SendMessage("Flash");
            scene.Step();
            Assert.Equal(["root.Hit", "root.Damage3", "child.Damage3", "root.Score2", "child.Hit", "root.Hit", "root.Flash1", "root.Flash2"], j);
        }
    }

    [Fact]
    public void Require_receiver_logs_an_error_when_nobody_answers()
    {
        var (scene, root, _) = Make();
        using (scene)
        {
            root.SendMessage("Nothing");
            Assert.Equal(0, scene.World.Log.ErrorCount);
            root.SendMessage("Nothing", null, MessageOptions.RequireReceiver);
            Assert.Equal(1, scene.World.Log.ErrorCount);
        }
    }

    [Fact]
    public void Delayed_calls_run_in_game_time_repeat_and_cancel()
    {
        var (scene, root, child) = Make();
        using (scene)
        {
            root.Invoke("Tick", 0.1f);
            child.InvokeRepeating("Tick", 0f, 0.5f);
            // At 1/30 s a frame, 0.1 s falls on frame 3 and 0.5 s is 15 frames. The repeats count
            // from the call, not from the first tick on frame 1, which would give 16 and 31.
            scene.Step(31);
            Assert.Equal(["child.Tick@1", "root.Tick@3", "child.Tick@15", "child.Tick@30"], root.journal);
            Assert.True(child.IsInvoking("Tick"));
            child.CancelInvoke("Tick");
            // These frames reach frame 61, so without the cancel there would be ticks at 45 and
            // 60.
            scene.Step(30);
            Assert.Equal(4, root.journal.Count);
        }
    }

    [Fact]
    public void A_delayed_call_every_frame_allocates_nothing_once_warm()
    {
        var (scene, root, _) = Make();
        using (scene)
        {
            var noop = new Journal();
            root.journal = noop;
            for (int i = 0; i < 20; i++) { root.Invoke("Hit", 0f); scene.Step(); }
            // Holds the 20 warm-up lines and the 100 measured ones, so the list's array does not
            // grow while bytes are counted.
            noop.Capacity = 1000;
            Allocations.Settle();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) { root.Invoke("Hit", 0f); scene.Step(); }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // the journal line itself is a string; nothing else may allocate
            Assert.True(allocated < 100 * 64, $"allocated {allocated} bytes");
        }
    }
}
