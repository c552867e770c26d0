/*
 * Checks the countdown in two ways: the label text through direct calls to CountdownTimer.Format,
 * and a running clock stepped frame by frame in a LevelFixture. The running tests take their start
 * time from the fixture, and the first Runner.Step already moves the clock before anything is
 * read.
 */
using Fletch.Game.Level;
using Xunit;

namespace Fletch.Game.Tests.Level;

public class CountdownTests
{
    [Theory]
    [InlineData(1f, 5f, 5f, "1:05")]
    [InlineData(0f, 59f, 59f, "0:59")]
    [InlineData(0f, 0f, 0f, "0:00")]
    [InlineData(0f, 9.6f, 9.6f, "0:10")]   // rounds to 10 after ":"
    [InlineData(0f, 9.5f, 9.5f, "0:10")]   // 9.5 is 10 either way... and the separator sees 10 (to even)
    [InlineData(0f, 9.4f, 9.4f, "0:09")]
    [InlineData(0f, 8.5f, 8.5f, "0:09")]   // halves away from zero print 9; halves to even see 8: ":0"
    [InlineData(0f, -0.02f, -0.02f, "0:00")] // a hair below zero never shows a minus sign
    public void The_label_rounds_and_pads_the_seconds(float minutes, float seconds, float s, string expected) =>
        Assert.Equal(expected, CountdownTimer.Format(minutes, seconds, s));

    [Fact]
    public void From_0_59_the_clock_reaches_zero_and_the_time_check_loses_the_level_every_quarter_second()
    {
        using var level = new LevelFixture([3], minutes: 0f, seconds: 59f);
        level.Runner.FrameSeconds = 0.05f; // divides 0.25 s
        int overs = 0;
        level.Hub.GameOverEvent += () => overs++;
        level.Runner.Step();
        Assert.Equal("0:59", level.Countdown.Shown);
        Assert.True(level.Runner.StepUntil(() => level.Countdown.Seconds <= 0f));
        // StepUntil stops on a whole frame: 59 s at 0.05 s is 1180 frames, and the slack of 0.11 s
        // covers about two more.
        Assert.InRange(level.World.Clock.Time, 59.0, 59.11); // 59 s after the first frame
        Assert.Equal("0:00", level.Countdown.Shown);
        level.Runner.StepSeconds(0.25f);
        Assert.True(level.Hub.isGameLost && level.Hub.isGameOver);
        // Counted from after the first loss, so only the repeats are compared: 1 s at one raise
        // per 0.25 s gives 4.
        int after = overs;
        level.Runner.StepSeconds(1f);
        Assert.Equal(after + 4, overs);
    }

    [Fact]
    public void Two_minutes_jump_to_1_59_and_a_finished_level_freezes_the_clock()
    {
        using var level = new LevelFixture([1], minutes: 2f, seconds: 0f);
        level.Runner.Step();
        Assert.Equal("1:59", level.Countdown.Shown);
        level.Runner.StepSeconds(3f);
        level.Hit();
        // The raw minutes and seconds are kept, since the label would hide a drift of less than a
        // second.
        var frozen = (level.Countdown.Minutes, level.Countdown.Seconds);
        level.Runner.StepSeconds(2f);
        Assert.Equal(frozen, (level.Countdown.Minutes, level.Countdown.Seconds));
    }
}
