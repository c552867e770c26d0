using System.Numerics;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Targets;

public class LevelLayoutTests
{
    [Fact]
    public void Every_template_counts_its_own_boards_and_the_first_three_climb_in_count_and_distance()
    {
        var templates = LevelTemplates.Build();
        Assert.Equal(20, templates.Count);
        foreach (var template in templates)
            Assert.Equal(template.GetComponentsInChildren<AnimTarget>().Length, template.GetComponent<LevelObject>()!.targetsTotal);
        float Farthest(int i) => templates[i].GetComponentsInChildren<AnimTarget>().Max(t => t.Transform.Position.Length());
        Assert.Equal([1, 2, 3], templates.Take(3).Select(t => t.GetComponent<LevelObject>()!.targetsTotal));
        Assert.True(Farthest(0) < Farthest(1) && Farthest(1) < Farthest(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_line_of_fire_reaches_its_board_through_no_other_boards_trigger(int savedLevel)
    {
        using var run = new GameRun(savedLevel: savedLevel);
        run.Runner.Step();
        var eye = run.World.Find("FirstPersonCharacter")!.Transform.Position;
        var boards = run.World.FindObjectsOfType<AnimTarget>();
        Assert.NotEmpty(boards);
        var hits = new RaycastHit[8];
        foreach (var board in boards)
        {
            var line = board.Transform.Position - eye;
            int n = run.World.Physics.RaycastAll(eye, line, hits, line.Length(), 1 << LevelLayers.TargetTrigger, QueryTriggers.Collide);
            Assert.Equal(1, n);
            Assert.Same(board.GetComponent<Collider>(), hits[0].Collider);
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void A_fast_arrow_scores_on_the_farthest_board_of_the_range(float speed)
    {
        using var run = new GameRun(savedLevel: 2);
        run.Runner.Step();
        var eye = run.World.Find("FirstPersonCharacter")!.Transform.Position;
        var far = run.World.FindObjectsOfType<AnimTarget>().MaxBy(t => Vector3.Distance(eye, t.Transform.Position))!;
        Assert.Equal(LevelTemplates.FarthestDistance, Vector3.Distance(Vector3.Zero, far.Transform.Position * new Vector3(1f, 0f, 1f)), 2);
        var template = PlayerRig.BuildArrowTemplate();
        var arrow = template.GetComponent<ArrowScript3>()!;
        arrow.speed = speed;
        arrow.arrowGravity = 0f;
        arrow.projectileSpread = 0f;
        run.World.Spawn(template, eye, Fletch.Engine.Maths.MathX.LookRotation(far.Transform.Position - eye));
        run.Runner.Step(60);
        Assert.Equal(1, run.Hub.targetsTotalDestroyed);
        Assert.Equal(500, far.accuracyBonus);
    }
}
