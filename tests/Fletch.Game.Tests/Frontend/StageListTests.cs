/*
 * Checks the stage list against a save with finished, current, damaged and unreached stages, then
 * checks that opening and closing it swaps it with the main buttons. The save entries are written
 * before the first frame and before Open, so the rows are filled from them.
 */
using Fletch.Engine.UI;
using Fletch.Game.Frontend;

namespace Fletch.Game.Tests.Frontend;

public class StageListTests
{
    [Fact]
    public void The_stage_list_shows_each_stage_reached_with_its_best_and_kinds_and_Back_returns()
    {
        // Levels count from 0 while the StageBest keys and titles count from 1, so saved level 3
        // is stage 4, found at row index 3.
        using var run = new GameRun(scene: 0, savedLevel: 3);
        run.World.SaveFile.Save("StageBest1", 6200);
        run.World.SaveFile.Save("StageBest2", 13000);
        run.World.SaveFile.Save("StageBest9", 9100); // reached in an earlier run
        run.World.SaveFile.Save("StageBest5", -40);  // damaged: no best, and so not reached
        run.Runner.Step();
        var list = run.World.FindObjectOfType<StageList>()!;
        Assert.Equal(0f, run.Group("StageList").Alpha);

        list.Open();
        Assert.Equal(1f, run.Group("StageList").Alpha);
        Assert.True(run.Group("StageList").BlocksInput);
        Assert.Equal(0f, run.Group("MainButtons").Alpha);
        // Unreached stages keep their rows, so a row's index is its stage number minus one.
        Assert.Equal(20, list.titles.Count);
        Assert.Equal("Stage 1 · First Light", list.titles[0].Text);
        Assert.Equal("Best 6,200", list.bests[0].Text);
        Assert.Equal("boards", list.kinds[0].Text);
        Assert.Equal("Best 13,000", list.bests[1].Text);
        Assert.Equal("No best yet", list.bests[3].Text);               // the run's current stage
        Assert.Equal("boards, sliders, pots", list.kinds[3].Text);
        Assert.Equal("Not reached", list.bests[4].Text);
        Assert.Equal("Stage 6", list.titles[5].Text);                  // not reached
        Assert.Equal("Not reached", list.bests[5].Text);
        Assert.Equal("", list.kinds[5].Text);
        // Stage 9 counts as reached through its own best although stages 5 and 6 do not, so
        // reached stages need not be contiguous.
        Assert.StartsWith("Stage 9 · ", list.titles[8].Text);
        Assert.Equal("Best 9,100", list.bests[8].Text);

        list.Back();
        Assert.Equal(0f, run.Group("StageList").Alpha);
        Assert.False(run.Group("StageList").BlocksInput);
        Assert.Equal(1f, run.Group("MainButtons").Alpha);
    }
}
