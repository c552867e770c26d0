/*
 * Checks the shot camera by stepping a RangeFixture through time and reading which of its three
 * cameras are enabled. A cut turns the target camera on and the view and arms cameras off, and the
 * end of the cut swaps them back. One test starts the MoveCamToTarget routine by hand, the other
 * goes through CallShotCam.
 */
using System.Numerics;

namespace Fletch.Game.Tests.Arrows;

public class CameraMooverTests
{
    [Fact]
    public void The_target_camera_starts_off_and_a_cut_frames_the_arrow_from_above_and_behind_for_1_1_s()
    {
        using var range = new RangeFixture();
        Assert.False(range.TargetCam.Enabled);
        var pos = new Vector3(2f, 1f, 20f);
        var mover = Fletch.Game.Arrows.CameraMoover.Instance!;
        mover.StartRoutine(mover.MoveCamToTarget(pos));
        Assert.True(range.TargetCam.Enabled);
        Assert.False(range.View.Enabled);
        Assert.False(range.Arms.Enabled);
        // The camera stands 1.5 above and 4 short of the point in z: (2, 1, 20) becomes (2, 2.5,
        // 16), so it looks along (0, -1.5, 4).
        Assert.Equal(new Vector3(2f, 2.5f, 16f), range.TargetCam.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1.5f, 4f)), range.TargetCam.Transform.Forward) < 1e-5f);
        // 1.05 s falls just inside the 1.1 s cut, and the further 0.1 s reaches 1.15 s, just past
        // it.
        range.Runner.StepSeconds(1.05f);
        Assert.True(range.TargetCam.Enabled);
        range.Runner.StepSeconds(0.1f);
        Assert.False(range.TargetCam.Enabled);
        Assert.True(range.View.Enabled);
        Assert.True(range.Arms.Enabled);
    }

    [Fact]
    public void A_second_cut_half_a_second_later_moves_at_once_and_ends_with_the_first()
    {
        using var range = new RangeFixture();
        var mover = Fletch.Game.Arrows.CameraMoover.Instance!;
        mover.CallShotCam(0f, 1f, 10f);
        range.Runner.StepSeconds(0.5f);
        // Called 0.5 s in, this would run to 1.6 s if it held the camera for its own full time;
        // the checks show the first call's end at 1.1 s closing both.
        mover.CallShotCam(5f, 1f, 30f);
        Assert.Equal(new Vector3(5f, 2.5f, 26f), range.TargetCam.Transform.Position);
        range.Runner.StepSeconds(0.5f);
        Assert.True(range.TargetCam.Enabled);
        range.Runner.StepSeconds(0.15f); // 1.15 s after the first call
        Assert.False(range.TargetCam.Enabled);
        Assert.True(range.View.Enabled);
        range.Runner.StepSeconds(0.5f); // past the second call's end: nothing changes
        Assert.False(range.TargetCam.Enabled);
        Assert.True(range.View.Enabled);
    }
}
