using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Pool;
using Fletch.Game.Arrows;

namespace Fletch.Game.Tests.Arrows;

// Arrows come from the scene's pool. What a reused arrow resets, so that it starts as a fresh one:
// its hit record and hit flag, its removal mark, its stick anchor, its box collider, its velocity,
// drift and path, its launch speed, its routines (the 5 s life starts again) and its child poses.
public class ArrowPoolTests
{
    static readonly Vector3 From = new(0f, 1f, 0f);
    static readonly Quaternion Ahead = MathX.LookRotation(Vector3.UnitZ);

    [Fact]
    public void A_reused_arrow_starts_as_a_fresh_one_and_waits_out_of_sight_between_shots()
    {
        SceneObject wall = null!;
        using var range = new RangeFixture(w => wall = RangeFixture.Wall(w, "Wall", new Vector3(0f, 1f, 6f), new Vector3(4f, 4f, 1f)));
        range.Arrow.projectileSpread = 0f;
        var pool = ObjectPool.Of(range.World);

        var first = pool.Spawn(range.ArrowTemplate, From, Ahead);
        var arrow = first.GetComponent<ArrowScript3>()!;
        arrow.speed = 90f; // a spawner's own launch speed, for this shot only
        range.Runner.Step(3);
        Assert.True(arrow.hasHit);
        var anchor = arrow.follow!;
        range.Runner.StepSeconds(1.25f);

        // Waiting: switched off, so no look-up by name or tag finds it, and nothing of it runs.
        Assert.True(pool.IsDespawned(first));
        Assert.False(first.ActiveInHierarchy);
        Assert.Null(range.World.FindWithTag("arrow"));
        Assert.Empty(range.World.FindAllWithTag("arrow"));
        Assert.Null(range.World.Find(first.Name));
        Assert.False(anchor.IsDestroyed); // the anchor stays on what it struck

        // Reused, beside a fresh copy loosed at the same spot a metre to the side.
        wall.SetActive(false);
        var again = pool.Spawn(range.ArrowTemplate, From, Ahead);
        Assert.Same(first, again);
        var fresh = range.World.Spawn(range.ArrowTemplate, From + Vector3.UnitX, Ahead).GetComponent<ArrowScript3>()!;
        AssertSameState(fresh, arrow, Vector3.Zero);
        range.Runner.Step(2);
        AssertSameState(fresh, arrow, Vector3.UnitX);
        Assert.Equal(60f, arrow.speed);
        Assert.Equal(fresh.Transform.Position - Vector3.UnitX, arrow.Transform.Position);

        // Its life runs from the new start: 5 s, not what was left of the last one.
        range.Runner.StepSeconds(4.8f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        range.Runner.StepSeconds(0.3f);
        Assert.True(pool.IsDespawned(first));
    }

    static void AssertSameState(ArrowScript3 fresh, ArrowScript3 reused, Vector3 offset)
    {
        Assert.Equal(fresh.hasHit, reused.hasHit);
        Assert.Equal(fresh.hit.Collider, reused.hit.Collider);
        Assert.Equal(fresh.hit.Point, reused.hit.Point);
        Assert.Equal(fresh.follow, reused.follow);
        Assert.Equal(fresh.speed, reused.speed);
        Assert.Equal(fresh.velocity, reused.velocity);
        Assert.Equal(fresh.direction, reused.direction);
        Assert.Equal(fresh.GetComponent<BoxCollider>()!.Enabled, reused.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(fresh.arrowRotation!.LocalRotation, reused.arrowRotation!.LocalRotation);
        Assert.Equal(fresh.newPos - offset, reused.newPos);
    }
}
