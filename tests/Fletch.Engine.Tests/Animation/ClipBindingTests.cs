using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Animation;

// An animator binds every state's clip when its controller starts, so a state first entered in
// play (a board falling when struck) allocates nothing then; a clip with a curve that finds
// nothing is still reported when it plays, not before.
[Collection(AllocationCollection.Name)]
public class ClipBindingTests
{
    [Fact]
    public void A_state_first_entered_in_play_binds_nothing_then_and_a_broken_clip_warns_only_when_it_plays()
    {
        var fall = new AnimationClip("fall", 0.5f).AnimateRotation("Face", [(0f, Vector3.Zero), (0.5f, new Vector3(90f, 0f, 0f))]);
        var broken = new AnimationClip("broken", 0.5f).AnimatePosition("Nowhere", [(0f, Vector3.Zero), (0.5f, Vector3.One)]);
        var controller = new AnimatorController("board").AddTrigger("hit").AddTrigger("spoil");
        var idle = controller.AddState("Idle");
        var falling = controller.AddState("Fall", fall);
        var spoiled = controller.AddState("Spoiled", broken);
        idle.AddTransition(falling, 0f).WhenTrue("hit");
        falling.AddTransition(spoiled, 0f).WhenTrue("spoil");
        Animator animator = null!;
        using var runner = new SceneRunner(w =>
        {
            var board = w.CreateObject("Board");
            w.CreateObject("Face", board.Transform);
            animator = board.AddComponent<Animator>(a => a.Controller = controller);
        });
        var warnings = new List<string>();
        runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        runner.Step(3);
        Assert.Empty(warnings);

        animator.SetTrigger("hit");
        Assert.Equal(0, Allocations.Count(() => runner.Step(2)));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Fall"));
        Assert.NotEqual(Quaternion.Identity, runner.World.Find("Face")!.Transform.LocalRotation);

        animator.SetTrigger("spoil");
        runner.Step(2);
        Assert.Single(warnings);
        Assert.Contains("Nowhere", warnings[0]);
    }
}
