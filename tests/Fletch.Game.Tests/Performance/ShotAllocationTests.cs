using System.Numerics;
using Fletch.Autoplay;
using Fletch.Engine.Pool;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Level;
using Fletch.Game.Targets;
using Xunit.Abstractions;

namespace Fletch.Game.Tests.Performance;

// One whole shot in the level scene after a warm-up shot: the bot presses, drags onto a board,
// draws, holds, looses; the arrow (reused from the pool) flies, strikes the board, sticks, scores
// and goes back to the pool, and the "+N" label that rose from the board goes back too. All of it
// together may allocate no more than a kilobyte, and what it may allocate is the iterator objects
// of the routines the shot starts: the bow's lock, the arrow's life and its removal after the
// stick, the board's reaction to the hit and the label's rise. Everything else (the routines'
// bookkeeping, the reused arrow's body and collider, the stick anchor, the hit event's listeners,
// the clips the bow plays) is reused. The clock is stopped for the shot: its text turning a second
// is an event of its own, counted by the whole-game test.
[Collection(AllocationCollection.Name)]
public class ShotAllocationTests(ITestOutputHelper output)
{
    const long ShotBudget = 1024;

    // Three boards and nothing that moves, so nothing but the shot happens while it is measured.
    const int StillBoardsLevel = 2;

    [Fact]
    public void A_whole_shot_at_a_board_after_a_warm_up_shot_allocates_at_most_a_kilobyte()
    {
        // Once through first: what a process does the first time (a fresh arrow, then a reused
        // one) is paid here, not inside the shot measured below.
        using (var first = new GameRun(savedLevel: StillBoardsLevel))
        {
            var play = new Play(first);
            play.Shoot(1);
            play.Shoot(2);
        }

        using var run = new GameRun(savedLevel: StillBoardsLevel);
        var shots = new Play(run);
        shots.Shoot(1);
        var hub = run.Hub;
        var pool = ObjectPool.Of(run.World);
        run.World.FindObjectOfType<CountdownTimer>()!.Enabled = false;

        int scoreBefore = hub.score, hitsBefore = hub.targetsTotalDestroyed;
        long total = 0;
        var report = new List<string>();
        ArrowScript3? arrow = null;
        bool struck = false;
        Action frame = () => run.Runner.Step();
        int frames = 0;
        for (; frames < 600; frames++)
        {
            shots.Bot.Tick(); // the player's hand: outside the count
            long bytes = Allocations.Count(frame);
            total += bytes;
            if (bytes > 0) report.Add($"frame {frames}: {bytes} B");
            arrow ??= run.World.FindObjectOfType<ArrowScript3>();
            struck |= arrow is { hasHit: true };
            if (arrow is not null && ShotOver(run)) break;
        }
        output.WriteLine($"shot: {total} B over {frames} frames\n{string.Join("\n", report)}");
        Assert.Equal(2, hub.shotsFired);
        Assert.True(struck, "the arrow struck");
        Assert.True(hub.targetsTotalDestroyed > hitsBefore && hub.score > scoreBefore, "the shot hit a board and scored");
        Assert.False(hub.isGameOver);
        Assert.True(pool.IsDespawned(arrow!.SceneObject), "the arrow went back to the pool");
        Assert.True(total <= ShotBudget, $"the shot allocated {total} B:\n{string.Join("\n", report)}");
    }

    // A draw held for five seconds while the view is dragged about, with the touch bow (the third
    // level) and the scoped bow (the fourteenth), after two draws let go early: nothing allocates
    // once the press has been taken (the clock stopped, as above).
    [Theory]
    [InlineData(2)]
    [InlineData(13)]
    public void A_held_draw_dragged_about_allocates_nothing(int level)
    {
        using var run = new GameRun(savedLevel: level);
        run.World.Settings.SetInt("ShowHelmetTut", 1);
        var input = run.Runner.Input;
        input.SetScreen(1280, 720, dpi: 0f);
        run.Runner.Step(90); // the loading cover fades
        var at = new Vector2(640f, 230f);
        for (int i = 0; i < 2; i++)
        {
            input.Press(at);
            run.Runner.Step(60);
            input.Lift();
            run.Runner.Step(80);
        }
        run.World.FindObjectOfType<CountdownTimer>()!.Enabled = false;
        input.Press(at);
        run.Runner.Step(2);
        var report = new List<string>();
        Action frame = () => run.Runner.Step();
        for (int i = 0; i < 150; i++)
        {
            input.MoveTo(at + new Vector2(i % 40, i % 20));
            long bytes = Allocations.Count(frame);
            if (bytes > 0) report.Add($"frame {i}: {bytes} B");
        }
        bool drawn = run.World.FindObjectOfType<BowFire>() is { aiming: true } || run.World.FindObjectOfType<BowScript2>() is { btnReleasead: false };
        Assert.True(drawn, "the bow is drawn");
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    // The arrow is back in the pool and no points label is showing.
    static bool ShotOver(GameRun run) =>
        run.World.FindObjectOfType<ArrowScript3>() is null && run.World.FindObjectOfType<TextOnSpotScript>() is null;

    // The bot playing a level, shot by shot.
    sealed class Play
    {
        readonly GameRun run;

        public Play(GameRun run)
        {
            this.run = run;
            run.World.Settings.SetInt("ShowHelmetTut", 1);
            run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
            Bot = new AutoplayBot(run.World, run.Runner.Input, TextWriter.Null, TextWriter.Null, levels: 1);
        }

        public AutoplayBot Bot { get; }

        // Plays until the bot has loosed its n-th arrow and that shot is over.
        public void Shoot(int n)
        {
            var hub = run.Hub;
            Assert.True(Until(() => hub.shotsFired == n), $"the bot loosed arrow {n}");
            Assert.True(Until(() => ShotOver(run)), $"shot {n} ended");
        }

        bool Until(Func<bool> done)
        {
            for (int i = 0; i < 1200; i++)
            {
                if (done()) return true;
                Bot.Tick();
                run.Runner.Step();
            }
            return done();
        }
    }
}
