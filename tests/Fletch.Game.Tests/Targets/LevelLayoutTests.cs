using System.Numerics;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Targets;

public class LevelLayoutTests
{
    public static TheoryData<int> Stages()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelTemplates.Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void Twenty_stages_count_what_they_hold_and_every_stage_from_the_fourth_mixes_two_kinds()
    {
        var templates = LevelTemplates.Build();
        var stages = LevelTemplates.Describe();
        Assert.Equal(20, templates.Count);
        Assert.Equal(20, stages.Count);
        Assert.Equal(20, stages.Select(s => s.Title).Distinct().Count());
        for (int i = 0; i < templates.Count; i++)
        {
            Assert.Equal(CountingTargets(templates[i]), templates[i].GetComponent<LevelObject>()!.targetsTotal);
            Assert.NotNull(templates[i].GetComponent<StageLook>());
            if (i >= 3) Assert.True(stages[i].Kinds.Split(", ").Count(k => k is not ("turrets" or "pigeons")) >= 2, $"stage {i + 1} holds only {stages[i].Kinds}");
        }
        // No two stages are the same puzzle: the places of their targets differ.
        var layouts = templates.Select(t => string.Join(";", t.GetComponentsInChildren<Collider>().Where(c => c.IsTrigger && c.SceneObject.Layer == LevelLayers.TargetTrigger)
            .Select(c => c.Transform.Position.ToString("F1", null)))).ToList();
        Assert.Equal(20, layouts.Distinct().Count());
        Assert.Contains("helmeted boards", stages[LevelTemplates.HelmetStage].Kinds);
    }

    // Every target that can be downed: boards, breakables, chained boards, straw figures, and sacks for their basket.
    static int CountingTargets(Fletch.Engine.Core.SceneObject template) =>
        template.GetComponentsInChildren<AnimTarget>().Length + template.GetComponentsInChildren<TargetBreak>().Length
        + template.GetComponentsInChildren<TargetBreakOff>().Length + template.GetComponentsInChildren<TargetIgnite>().Length
        + template.GetComponentsInChildren<TargetBreakOffSack>().Length; // each sack its basket counts

    // Through a whole cycle of every mover, the straight line from the eye to each board's
    // centre, while it shows its face, meets no solid and no other counting target's trigger before its face.
    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_board_stays_on_a_clear_line_of_fire_while_the_props_move(int stage)
    {
        using var run = new GameRun(savedLevel: stage);
        run.Runner.Step();
        Assert.Equal(0, run.World.Log.WarningCount);
        Assert.Equal(0, run.World.Log.ErrorCount);
        // The touch bow's eye, or the scoped bow's sight on its stages.
        var eye = (run.World.Find("FirstPersonCharacter") ?? run.World.Find("ScopedBowSight"))!.Transform.Position;
        var view = new Fletch.Autoplay.TargetTracker();
        view.Refresh(run.World);
        Assert.Equal(run.World.FindObjectOfType<LevelObject>()!.targetsTotal, view.Live.Count);
        var targets = view.Live.ToArray();
        var hits = new RaycastHit[32];
        for (int sample = 0; sample < 120; sample++)
        {
            foreach (var target in targets)
            {
                var own = target.Trigger;
                var line = target.Position - eye;
                // A pop-up lying face down is no target until it stands again.
                if (target.Flat && MathF.Abs(Vector3.Dot(target.Facing, Vector3.Normalize(line))) < 0.8f) continue;
                float length = line.Length() - 0.05f;
                int n = run.World.Physics.RaycastAll(eye, line, hits, length, ~0, QueryTriggers.Collide);
                for (int h = 0; h < n; h++)
                {
                    var struck = hits[h].Collider!;
                    if (struck == own || struck.Transform.IsChildOf(target.Aim)) continue; // its own parts
                    if (struck.IsTrigger && struck.SceneObject.Layer != LevelLayers.TargetTrigger) continue; // mechanisms' and turrets' triggers stop nothing
                    Assert.Fail($"stage {stage + 1}, {target.Aim.Parent?.SceneObject.Name}/{target.Aim.SceneObject.Name} at {target.Position:F1}, t={sample * 0.3f:F1}s: line blocked by {struck.SceneObject.Name} ({struck.Transform.Position:F1})");
                }
            }
            run.Runner.Step(9);
        }
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void A_fast_arrow_scores_on_the_farthest_board_of_a_stage(float speed)
    {
        using var run = new GameRun(savedLevel: 2);
        run.Runner.Step();
        var eye = run.World.Find("FirstPersonCharacter")!.Transform.Position;
        var far = run.World.FindObjectsOfType<AnimTarget>().MaxBy(t => Vector3.Distance(eye, t.Transform.Position))!;
        Assert.True(Vector3.Distance(eye, far.Transform.Position) > 33f);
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
