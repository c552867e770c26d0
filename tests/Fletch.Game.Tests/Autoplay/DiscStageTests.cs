/*
 * Follows the thrown clay disc first through TargetTracker alone and then through a full bot run.
 * The first test records when the disc rests and how high it flies between rests. The second lets
 * the bot play the disc and gauntlet stages and checks that the disc breaks at rest, not in
 * flight. The third rings the bell on the disc stage and checks that the pigeons it releases
 * change neither the tracker's view nor the level's target count.
 */
using System.Numerics;
using Fletch.Autoplay;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Autoplay;

// The clay disc in the bot's view and in its play, and the trap house beside it on stage 16.
public class DiscStageTests
{
    /// <summary>
    /// These are saved-level indices counted from 0, so 15 is the stage shown as 16 and 16 the one
    /// shown as 17.
    /// </summary>
    const int DiscStage = 15, GauntletStage = 16;

    [Fact]
    public void The_tracker_marks_the_disc_thrown_and_sees_each_rest_in_the_launcher_begin()
    {
        using var runner = new SceneRunner(w => w.Spawn(LivelyTargetTemplates.DiscLauncher(), new Vector3(0f, 0f, 12f), Quaternion.Identity));
        var tracker = new TargetTracker();
        var rests = new List<(double Start, double End)>();
        float highest = 0f;
        var highestBetween = new List<float>();
        // 360 frames are 12 seconds at 30 frames a second, long enough for the three rests
        // required below.
        for (int i = 0; i < 30 * 12; i++)
        {
            runner.Step();
            tracker.Refresh(runner.World);
            var disc = Assert.Single(tracker.Live);
            Assert.True(disc.Thrown);
            double now = runner.World.Clock.Time;
            if (!disc.Resting)
            {
                // Height is measured from where the tracker first saw the disc, and the peak
                // builds up over the frames of one toss.
                highest = MathF.Max(highest, disc.Position.Y - disc.FirstSeen.Y);
                continue;
            }
            // Resting only back by its first spot, never at the top of a toss.
            Assert.True(Vector3.Distance(disc.Position, disc.FirstSeen) < 0.5f, $"resting at {disc.Position} from {disc.FirstSeen}");
            // RestingSince identifies a rest: while it stays the same, the last entry only has its
            // end moved on. A new value opens a new entry, stores the peak of the toss before it
            // and resets the peak.
            if (rests.Count > 0 && rests[^1].Start == disc.RestingSince) rests[^1] = (disc.RestingSince, now);
            else
            {
                rests.Add((disc.RestingSince, now));
                highestBetween.Add(highest);
                highest = 0f;
            }
        }
        Assert.True(rests.Count >= 3, $"{rests.Count} rests seen");
        Assert.InRange(rests[0].Start, 0.0, 0.1);
        // Every rest but the last lasts the launcher's hold, well past the bot's window, and a toss lies between two rests.
        for (int r = 0; r + 1 < rests.Count; r++) Assert.InRange(rests[r].End - rests[r].Start, 1.8, 2.2);
        // highestBetween[r] holds the peak reached just before rest r. Entry 0 precedes the first
        // rest, where no toss need have happened, so the loop starts at 1.
        for (int r = 1; r < rests.Count; r++) Assert.True(highestBetween[r] > 2f, $"toss {r} rose {highestBetween[r]:F1} m");
        Assert.True(tracker.Live[0].Moves);
    }

    [Theory]
    [InlineData(DiscStage)]
    [InlineData(GauntletStage)]
    public void The_bot_breaks_the_disc_while_it_rests_in_the_launcher(int stage)
    {
        using var run = new GameRun(savedLevel: stage);
        run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
        run.Runner.Step();
        // Single throws unless exactly one breakable has the launcher as its parent, so the rest
        // of the test cannot follow the wrong target.
        var disc = run.World.FindObjectsOfType<TargetBreak>().Single(t => t.Transform.Parent?.SceneObject.Name == "Disc Launcher");
        // Of the stage's breakables only the disc is thrown.
        var view = new TargetTracker();
        view.Refresh(run.World);
        Assert.Same(disc.Transform, Assert.Single(view.Live, t => t.Thrown).Aim);
        // Taken after one frame, this is the height the break is later compared with, to within
        // half a metre.
        float rest = disc.Transform.Position.Y;
        var body = disc.GetComponent<RigidBody>()!;
        var bot = new AutoplayBot(run.World, run.Runner.Input, TextWriter.Null, TextWriter.Null, 1);
        float heightAtBreak = float.NaN, speedAtBreak = float.NaN;
        for (int i = 0; i < 30 * 150 && !bot.Finished; i++)
        {
            bot.Tick();
            // Height and speed are read before the step, so when that step breaks the disc they
            // describe it just before the hit. Once the disc is destroyed they fall back to the
            // recorded values instead of reading the object.
            float height = disc.IsDestroyed ? heightAtBreak : disc.Transform.Position.Y;
            float speed = disc.IsDestroyed ? speedAtBreak : body.Velocity.Length();
            run.Runner.Step();
            // The NaN test lets only the first broken frame record; later frames leave the values
            // alone.
            if (disc.IsBroken && float.IsNaN(heightAtBreak))
            {
                heightAtBreak = height;
                speedAtBreak = speed;
            }
        }
        Assert.Equal(0, bot.ExitCode);
        Assert.True(disc.IsBroken);
        Assert.InRange(heightAtBreak, rest - 0.5f, rest + 0.5f);
        Assert.True(speedAtBreak < 0.05f, $"the disc flew at {speedAtBreak:F2} m/s when struck");
    }

    [Fact]
    public void The_bell_on_stage_16_flushes_pigeons_that_leave_the_count_alone()
    {
        using var run = new GameRun(savedLevel: DiscStage);
        run.Runner.Step();
        Assert.Equal(0, run.World.Log.WarningCount);
        Assert.Contains("pigeons", LevelTemplates.Describe()[DiscStage].Kinds);
        int total = run.World.FindObjectOfType<LevelObject>()!.targetsTotal;
        var view = new TargetTracker();
        view.Refresh(run.World);
        // Taken before the bell rings, this shows the tracker and the level agree on the count, so
        // the same check after the ring isolates the pigeons.
        Assert.Equal(total, view.Live.Count);

        var eye = run.World.Find("FirstPersonCharacter")!.Transform.Position;
        var bell = run.World.Find("Ring Trigger")!.Transform.Position;
        var template = PlayerRig.BuildArrowTemplate();
        var arrow = template.GetComponent<ArrowScript3>()!;
        // With no gravity and no spread the arrow flies straight from the eye to the bell. Both
        // are set on the template before the spawn, so the spawned arrow has them from its first
        // frame.
        arrow.arrowGravity = 0f;
        arrow.projectileSpread = 0f;
        run.World.Spawn(template, eye, Fletch.Engine.Maths.MathX.LookRotation(bell - eye));
        Assert.True(run.Runner.StepUntil(() => run.World.FindObjectsOfType<PigeonFlight>().Length > 0, 60));
        // The wait above ends with the first pigeon; these 1.5 seconds leave time for the rest of
        // the flock before it is counted.
        run.Runner.StepSeconds(1.5f);
        Assert.Equal(LivelyTargetTemplates.PigeonsPerRing, run.World.FindObjectsOfType<PigeonFlight>().Length);
        view.Refresh(run.World);
        Assert.Equal(total, view.Live.Count);
        Assert.Equal(total, run.World.FindObjectOfType<LevelObject>()!.targetsTotal);
        Assert.Equal(0, run.Hub.targetsTotalDestroyed);
        Assert.Equal(0, run.World.Log.ErrorCount);
    }
}
