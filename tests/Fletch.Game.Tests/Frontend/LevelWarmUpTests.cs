/*
 * Checks the level rehearsal that the menu's LevelWarmUp runs during its first frames, in a
 * temporary directory of its own. The tests look in at frame 7 or 8, when the directory exists,
 * and at frame 20, when the rehearsal is done and the directory gone. One compares a menu that
 * rehearsed with one that did not; the others leave the menu half-way or come back to it later.
 * These frame counts depend on how the rehearsal spreads its work, so a change there may move
 * them.
 */
using Fletch.Engine.Core;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Scenes;

namespace Fletch.Game.Tests.Frontend;

public class LevelWarmUpTests
{
    /// <summary>
    /// The index of the first stage that uses the scoped bow, or 0 if there is none, so the test
    /// has a valid stage either way.
    /// </summary>
    static int ScopedStage()
    {
        for (int i = 0; i < LevelTemplates.Count; i++)
            if (LevelTemplates.UsesScopedBow(i)) return i;
        return 0;
    }

    /// <summary>
    /// Sorted so that the order of creation does not matter. Duplicates are kept, so one extra
    /// object with a familiar name still shows.
    /// </summary>
    static string[] Names(World world) => [.. world.Objects.Where(o => !o.IsDestroyed).Select(o => o.Name).Order()];

    static LevelWarmUp WarmUp(GameRun run) => run.World.Find("LevelWarmUp")!.GetComponent<LevelWarmUp>()!;

    [Fact]
    public void The_rehearsal_runs_to_its_end_and_leaves_the_menu_as_it_would_be_without_it()
    {
        int stage = ScopedStage();
        using var rehearsed = new GameRun(GameScenes.Menu, savedLevel: stage);
        using var plain = new GameRun(GameScenes.Menu, savedLevel: stage);
        // Switched off before the first step, so this run serves as the menu without a rehearsal.
        WarmUp(plain).Enabled = false;

        rehearsed.Runner.Step(7);
        var directory = WarmUp(rehearsed).RehearsalDirectory;
        Assert.NotNull(directory);
        Assert.True(Directory.Exists(directory));

        // Makes twenty frames in all, the same as the plain run gets, so that the two worlds can
        // be compared.
        rehearsed.Runner.Step(13);
        plain.Runner.Step(20);
        Assert.True(WarmUp(rehearsed).Rehearsed);
        Assert.Null(WarmUp(rehearsed).RehearsalDirectory);
        Assert.False(Directory.Exists(directory));
        // No warning: the rehearsal neither failed nor logged an error of its own.
        Assert.Equal(0, rehearsed.World.Log.WarningCount);
        // The menu's world holds the same objects and has drawn the same random numbers.
        Assert.Equal(Names(plain.World), Names(rehearsed.World));
        Assert.Equal(plain.World.Random.Value, rehearsed.World.Random.Value);

        // The level the player goes on to loads as ever.
        rehearsed.World.Scenes.LoadImmediately(GameScenes.Level);
        rehearsed.Runner.Step(3);
        Assert.NotNull(rehearsed.World.Find("LevelManager"));
        Assert.Equal(0, rehearsed.World.Log.WarningCount);
        Assert.Equal(0, rehearsed.World.Log.ErrorCount);
    }

    [Fact]
    public void Leaving_the_menu_mid_rehearsal_throws_the_rehearsal_away()
    {
        using var run = new GameRun(GameScenes.Menu);
        run.Runner.Step(8);
        // Kept before the scene changes, because the object is looked up by name and cannot be
        // found that way once the menu is gone.
        var warmUp = WarmUp(run);
        var directory = warmUp.RehearsalDirectory;
        Assert.NotNull(directory);

        run.World.Scenes.LoadImmediately(GameScenes.Level);
        run.Runner.Step(3);
        Assert.False(warmUp.Rehearsed);
        Assert.False(Directory.Exists(directory));
        Assert.Equal(0, run.World.Log.WarningCount);
        Assert.NotNull(run.World.Find("LevelManager"));
    }

    [Fact]
    public void A_menu_shown_again_after_a_level_does_not_rehearse_again()
    {
        using var run = new GameRun(GameScenes.Menu);
        run.Runner.Step(20);
        Assert.True(WarmUp(run).Rehearsed);
        run.World.Scenes.LoadImmediately(GameScenes.Level);
        run.Runner.Step(3);
        run.World.Scenes.LoadImmediately(GameScenes.Menu);
        // Looks after every frame, since a rehearsal could otherwise start and finish unseen
        // within the twenty.
        for (int i = 0; i < 20; i++)
        {
            run.Runner.Step();
            Assert.Null(WarmUp(run).RehearsalDirectory);
        }
        // Rehearsed belongs to the component. The first menu's read true, but this is a new one
        // that has done no rehearsal itself.
        Assert.False(WarmUp(run).Rehearsed);
        Assert.Equal(0, run.World.Log.WarningCount);
    }
}
