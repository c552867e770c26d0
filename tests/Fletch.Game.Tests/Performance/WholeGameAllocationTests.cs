using Fletch.Autoplay;
using Fletch.Engine.Fracture;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Level;
using Fletch.Game.Targets;
using Xunit.Abstractions;

namespace Fletch.Game.Tests.Performance;

// The bot plays whole levels: after a warm-up every frame in which nothing happens (aiming,
// dragging, waiting, boards standing, the clock running within its second) allocates nothing,
// the bot's input included. A shot (press, loose, flight, hit, the points text, the arrow put
// back, a broken target's pieces flying) and the clock's text turning a second are events and
// may allocate.
[Collection(AllocationCollection.Name)]
public class WholeGameAllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_level_played_by_the_bot_allocates_nothing_in_frames_without_an_event(int level)
    {
        using var run = new GameRun(savedLevel: level);
        run.World.Settings.SetInt("ShowHelmetTut", 1);
        run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
        var bot = new AutoplayBot(run.World, run.Runner.Input, TextWriter.Null, TextWriter.Null, levels: 1);
        // Warm-up: the first shot fills the arrow pool, binds the clips and runs each path once.
        var hub = run.Hub;
        for (int i = 0; i < 150; i++) Frame(run, bot);
        var clock = run.World.FindObjectOfType<CountdownTimer>()!;

        int quiet = 0, eventful = 0, offending = 0;
        long eventBytes = 0;
        var report = new List<string>();
        int frames = 0;
        for (; frames < 400 && !hub.isGameOver; frames++)
        {
            bool before = Busy(run);
            string shown = clock.Shown;
            long allocated = Allocations.Count(() => Frame(run, bot));
            bool pointer = run.World.Input.GetPointerButtonDown(0) || run.World.Input.GetPointerButtonUp(0);
            bool anEvent = before || Busy(run) || pointer || !ReferenceEquals(shown, clock.Shown);
            if (anEvent)
            {
                eventful++;
                eventBytes += allocated;
                continue;
            }
            quiet++;
            if (allocated == 0) continue;
            offending++;
            report.Add($"frame {frames}: {allocated} B");
        }
        output.WriteLine($"level {level + 1}: {quiet} quiet frames, {eventful} with an event ({eventBytes} B in all), {hub.shotsFired} shots");
        Assert.True(hub.shotsFired >= 1, "the bot shot within the measured frames");
        Assert.True(quiet >= 50, $"only {quiet} frames without an event");
        Assert.True(offending == 0, string.Join("\n", report));
    }

    // A frame as the autoplay session runs it: the bot's input, then the world's frame.
    static void Frame(GameRun run, AutoplayBot bot)
    {
        bot.Tick();
        run.Runner.Step();
    }

    // Something of a shot is under way: an arrow out, a points text showing, or the pieces of a
    // broken target flying (their first contacts grow the physics' contact pools).
    static bool Busy(GameRun run) =>
        run.World.FindObjectOfType<ArrowScript3>() is not null || run.World.FindObjectOfType<TextOnSpotScript>() is not null
        || run.World.FindObjectOfType<MeshFracturer>(includeInactive: true) is { FlyingPieceCount: > 0 };
}
