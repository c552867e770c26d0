/*
 * Captures a session's frame loop state after four frames and checks that another world restored
 * from it plays the next sixteen frames identically. The state travels through replay entries, so
 * a value that WriteTo or ReadFrom drops shows up as well. Script feeds both worlds the same input
 * for a given frame index, and a Probe in each writes one line per frame for the final comparison.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Replay;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Replay;

public class FrameLoopStateTests
{
    // Reads what the frame loop carries: clocks, random draws, axes, tilt, pointer motion and touch phases.
    sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = [];
        int physicsSteps;

        protected override void OnPhysicsStep() => physicsSteps++;

        /// <summary>
        /// The R format keeps floats exact, so even a difference in the last bit makes two lines
        /// differ.
        /// </summary>
        protected override void OnFrame() =>
            Seen.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Clock.Time:R} {Clock.UnscaledTime:R} {Clock.FrameCount} {Clock.SmoothDeltaTime:R} {Clock.TimeScale} {physicsSteps} {World!.Random.Value:R} " +
                $"{Input.GetAxis("Horizontal"):R} {Input.Acceleration} {Input.PointerDelta} {(Input.TouchCount > 0 ? Input.GetTouch(0).Phase : null)}"));
    }

    [Fact]
    public void A_fresh_world_restored_from_a_mid_session_state_runs_the_next_frames_as_the_session_did()
    {
        var steps = new[] { 0.021f, 0.013f, 0.05f, 0.0333f, 0.017f, 0.029f };
        void Script(ScriptedInput input, int i)
        {
            input.Hold(Key.D);
            input.Hold(Key.J);
            if (i == 2) input.Release(Key.D);
            input.Press(new Vector2(50f + 7f * i, 60f));
        }

        // The session: some frames, then a state is taken mid-way (a level beginning), then more frames.
        using var session = new SceneRunner(seed: 5);
        session.World.Clock.TimeScale = 0.75f;
        for (int i = 0; i < 4; i++)
        {
            Script(session.Input, i);
            session.World.RunFrame(steps[i]);
        }
        var state = FrameLoopState.Capture(session.World);
        var header = new ReplayEntries();
        state.WriteTo(header);
        // The probe joins after the capture in both worlds, so its own step count starts at zero
        // in each.
        var probe = session.World.CreateObject("Seen").AddComponent<Probe>();
        for (int i = 4; i < 20; i++)
        {
            Script(session.Input, i);
            session.World.RunFrame(steps[i % steps.Length]);
        }

        // The seed differs on purpose: the random draws agree only if the generator's state is
        // restored.
        using var fresh = new SceneRunner(seed: 99);
        var restored = FrameLoopState.ReadFrom(header);
        restored.Restore(fresh.World);
        var replayProbe = fresh.World.CreateObject("Seen").AddComponent<Probe>();
        fresh.World.Input.Source = fresh.Input;
        for (int i = 4; i < 20; i++)
        {
            // Frame 4 moves the pointer from x = 71 to 78, but this source never saw 71, so the
            // delta depends on the restored state.
            Script(fresh.Input, i);
            fresh.World.RunFrame(steps[i % steps.Length]);
        }
        Assert.Equal(probe.Seen, replayProbe.Seen);
    }
}
