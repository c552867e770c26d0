using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Animation;

// An animator holding a pose that cannot change writes nothing, so its transforms keep their version.
public class HeldPoseTests
{
    // Stand holds one rotation; Fall turns 90° over 0.5 s and stops; Sway loops a turn to and fro.
    static AnimatorController Board()
    {
        var c = new AnimatorController("board").AddTrigger("hit").AddTrigger("sway").AddTrigger("stand");
        var stand = c.AddState("Stand", new AnimationClip("stand", 1f).AnimateRotation("", [(0f, Vector3.Zero), (1f, Vector3.Zero)]), loop: true);
        var fall = c.AddState("Fall", new AnimationClip("fall", 0.5f).AnimateRotation("", [(0f, Vector3.Zero), (0.5f, new Vector3(-90f, 0f, 0f))]), loop: false);
        var sway = c.AddState("Sway", new AnimationClip("sway", 1f).AnimateRotation("", [(0f, Vector3.Zero), (0.5f, new Vector3(0f, 20f, 0f)), (1f, Vector3.Zero)]), loop: true);
        stand.AddTransition(fall, 0f).WhenTrue("hit");
        stand.AddTransition(sway, 0f).WhenTrue("sway");
        c.AddAnyStateTransition(stand, 0f).WhenTrue("stand");
        return c;
    }

    [Theory]
    // what is set, frames to let it play, then whether the next 10 frames still move the transform
    [InlineData(null, 2, false)]            // a constant looping pose
    [InlineData("hit", 3, true)]            // mid-fall
    [InlineData("hit", 8, false)]           // fallen: the clip has ended and holds its last pose
    [InlineData("sway", 2, true)]           // a looping pose that changes
    public void Only_a_pose_that_can_change_moves_the_transform(string? trigger, int frames, bool moves)
    {
        Animator animator = null!;
        using var runner = new SceneRunner(w => animator = w.CreateObject("board").AddComponent<Animator>(a => a.Controller = Board())) { FrameSeconds = 0.1f };
        runner.Step();
        if (trigger is not null) animator.SetTrigger(trigger);
        runner.Step(frames);
        uint version = animator.Transform.Version;
        runner.Step(10);
        Assert.Equal(moves, animator.Transform.Version != version);
    }

    [Fact]
    public void A_held_pose_is_not_written_again_so_a_turn_given_by_code_stays()
    {
        Animator animator = null!;
        using var runner = new SceneRunner(w => animator = w.CreateObject("board").AddComponent<Animator>(a => a.Controller = Board())) { FrameSeconds = 0.1f };
        runner.Step(2);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        animator.Transform.LocalRotation = turned;
        runner.Step(3);
        Assert.Equal(turned, animator.Transform.LocalRotation);
    }

    [Fact]
    public void A_held_pose_is_posed_again_when_the_state_changes_or_the_animator_wakes()
    {
        Animator animator = null!;
        using var runner = new SceneRunner(w => animator = w.CreateObject("board").AddComponent<Animator>(a => a.Controller = Board())) { FrameSeconds = 0.1f };
        animator.SetTrigger("hit");
        runner.Step(8);
        var fallen = animator.Transform.LocalRotation;
        Assert.Equal(-90f, animator.Transform.LocalEulerAngles.X - 360f, 2);

        // Back to the standing pose through a transition: it is written once.
        animator.SetTrigger("stand");
        runner.Step();
        Assert.Equal(Quaternion.Identity, animator.Transform.LocalRotation);

        // A pose changed while the animator slept is put back when it wakes.
        animator.Enabled = false;
        animator.Transform.LocalRotation = fallen;
        animator.Enabled = true;
        runner.Step();
        Assert.Equal(Quaternion.Identity, animator.Transform.LocalRotation);
    }
}
