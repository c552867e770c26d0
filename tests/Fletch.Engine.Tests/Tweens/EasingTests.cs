using Fletch.Engine.Tweens;

namespace Fletch.Engine.Tests.Tweens;

public class EasingTests
{
    // Mid-pass values worked out by hand from each curve's closed form.
    public static TheoryData<Ease, float> Midpoints => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InSine, 1f - MathF.Sqrt(0.5f) }, { Ease.OutSine, MathF.Sqrt(0.5f) }, { Ease.InOutSine, 0.5f },
        { Ease.InQuad, 0.25f }, { Ease.OutQuad, 0.75f }, { Ease.InOutQuad, 0.5f },
        { Ease.InCubic, 0.125f }, { Ease.OutCubic, 0.875f }, { Ease.InOutCubic, 0.5f },
        { Ease.InQuart, 0.0625f }, { Ease.OutQuart, 0.9375f }, { Ease.InOutQuart, 0.5f },
        { Ease.InQuint, 0.03125f }, { Ease.OutQuint, 0.96875f }, { Ease.InOutQuint, 0.5f },
        { Ease.InExpo, 0.03125f }, { Ease.OutExpo, 0.96875f }, { Ease.InOutExpo, 0.5f },
        { Ease.InCirc, 1f - MathF.Sqrt(0.75f) }, { Ease.OutCirc, MathF.Sqrt(0.75f) }, { Ease.InOutCirc, 0.5f },
        // 2^-5 * sin(pi/6) either side of the end value
        { Ease.InElastic, -0.015625f }, { Ease.OutElastic, 1.015625f }, { Ease.InOutElastic, 0.5f },
        // 2.70158/8 - 1.70158/4 below 0, and its mirror above 1
        { Ease.InBack, -0.0876975f }, { Ease.OutBack, 1.0876975f }, { Ease.InOutBack, 0.5f },
        // second bounce: 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
        { Ease.InBounce, 0.234375f }, { Ease.OutBounce, 0.765625f }, { Ease.InOutBounce, 0.5f },
        // middle of the third of five swings (a rising one)
        { Ease.Flash, 0.5f }, { Ease.InFlash, 0.25f }, { Ease.OutFlash, 0.75f }, { Ease.InOutFlash, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Midpoints))]
    public void Every_ease_starts_at_0_passes_its_midpoint_and_ends_at_1(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void The_table_covers_every_ease()
    {
        var covered = Midpoints.Select(row => (Ease)row[0]).ToHashSet();
        Assert.Equal(Enum.GetValues<Ease>().ToHashSet(), covered);
    }

    [Fact]
    public void Flash_falls_back_to_the_start_between_swings()
    {
        // end of the first swing is 1, end of the second is 0
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 0.2f - 1e-6f), 4);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 0.4f - 1e-6f), 4);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Flash, 0.3f), 4);
    }
}
