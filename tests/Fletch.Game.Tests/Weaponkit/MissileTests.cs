/*
 * Checks how missiles spend their penetration budget, push loose bodies, hold their course and
 * expire. Most tests build a Lane, a small world with panels along +Z, loose a missile with Shoot,
 * step frames and read the missile's hit count, its hasHit flag and the active impact marks. The
 * last test fires down the lanes of the real range scene instead. A frame is 1/30 s and a missile
 * flies 1 m/s faster than its set speed, so speed 30 covers a little over 1 m per frame.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Game.Weaponkit;
using Xunit;

namespace Fletch.Game.Tests.Weaponkit;

public class MissileTests
{
    // A row of panels along +Z, 2.5 m apart, each tagged as given ("" for none; "body" an untagged loose box).
    sealed class Lane : IDisposable
    {
        public readonly SceneRunner Runner;
        public readonly List<SceneObject> Panels = [];
        public SceneObject Impact = null!;
        public SceneObject Template = null!;

        public Lane(params string[] tags)
        {
            Runner = new SceneRunner(world =>
            {
                for (int i = 0; i < tags.Length; i++)
                {
                    var panel = world.CreateObject($"Panel {i}");
                    panel.Transform.Position = new Vector3(0f, 1f, 5f + 2.5f * i);
                    // A loose body has no gravity, so it stays in the line of flight until the
                    // missile reaches it.
                    if (tags[i] == "body")
                    {
                        panel.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 0.3f));
                        panel.AddComponent<RigidBody>(b => { b.Mass = 1f; b.UseGravity = false; });
                    }
                    else
                    {
                        panel.Tag = tags[i] == "" ? "Untagged" : tags[i];
                        // A lone Generic panel is made 1.5 m thick so that a missile needs several
                        // frames to cross it. The others are 0.1 m, which puts the front face 0.05
                        // m before the centre.
                        panel.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 3f, tags[i] == Tags.Generic && tags.Length == 1 ? 1.5f : 0.1f));
                    }
                    Panels.Add(panel);
                }
            });
            // The impact comes first because the missile template is built with it.
            Impact = KitWeapons.ImpactTemplate();
            Template = KitWeapons.MissileTemplate(Impact);
        }

        public World World => Runner.World;

        /// <summary>Looses a missile straight along +Z from 1 m up at the origin, with no spread.</summary>
        public Missile Shoot(float speed = 30f, float budget = 3f) =>
            Missile.Launch(World, Template, new Vector3(0f, 1f, 0f), Vector3.Zero,
                new MissileInfo { speed = speed, maxPenetration = budget, impactForce = 50f, maxspread = 0f })!;

        /// <summary>
        /// Counts active marks only, since World.Objects also lists objects that are switched off.
        /// </summary>
        public int Impacts => World.Objects.Count(o => o.Name == "ArrowImpact" && o.ActiveInHierarchy);

        public void Dispose() => Runner.Dispose();
    }

    /// <summary>
    /// Generic costs 1, Concrete 2 and the others nothing, against a budget of 3. Two Concrete
    /// panels spend 4, because the last surface is charged in full even when it overruns the
    /// budget.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Generic", "Generic", "Generic" }, 2, 3)]
    [InlineData(new[] { "Concrete", "Generic" }, 1, 3)]
    [InlineData(new[] { "Concrete", "Concrete" }, 1, 4)]
    [InlineData(new[] { "Invisible", "Projectile", "", "Generic", "Generic", "Generic" }, 5, 3)]
    public void The_budget_stops_a_missile_at_the_surface_that_spends_it(string[] tags, int stopsAt, int spent)
    {
        using var lane = new Lane(tags);
        var missile = lane.Shoot();
        // This is the launched missile's own object, not the lane's Template. It is kept to see
        // that it is switched off after the hit.
        var template = missile.SceneObject;
        lane.Runner.Step(40);
        Assert.Equal(spent, missile.hitCount);
        Assert.True(missile.hasHit);
        Assert.False(template.ActiveSelf); // back in the pool
        Assert.Equal(1, lane.Impacts);
        var impact = lane.World.Objects.First(o => o.Name == "ArrowImpact" && o.ActiveInHierarchy);
        // The mark lies on the front face of the stopping panel, half its 0.1 m thickness before
        // the centre.
        Assert.Equal(lane.Panels[stopsAt].Transform.Position.Z - 0.05f, impact.Transform.Position.Z, 2);
    }

    /// <summary>
    /// At 21 m/s the missile moves 0.7 m a frame, so the 1.5 m wall spans more than two frames.
    /// Charging it per frame would raise the count above 1.
    /// </summary>
    [Fact]
    public void A_thick_generic_wall_swept_over_several_frames_is_counted_once()
    {
        using var lane = new Lane(Tags.Generic);
        var missile = lane.Shoot(speed: 20f);
        lane.Runner.Step(20);
        Assert.Equal(1, missile.hitCount);
        Assert.False(missile.hasHit);
        Assert.Equal(0, lane.Impacts);
    }

    [Fact]
    public void Surfaces_that_spend_nothing_are_passed_and_loose_bodies_pushed_along_the_flight()
    {
        using var lane = new Lane(Tags.Invisible, "body", Tags.Projectile);
        var body = lane.Panels[1].GetComponent<RigidBody>()!;
        var missile = lane.Shoot();
        lane.Runner.Step(20);
        Assert.Equal(0, missile.hitCount);
        Assert.Equal(0, lane.Impacts);
        // The shot meets the box at its centre, so the push must run along +Z with hardly any
        // sideways speed.
        Assert.True(body.Velocity.Z > 0.1f && MathF.Abs(body.Velocity.X) < 0.05f, $"pushed to {body.Velocity}");
    }

    [Fact]
    public void Without_spread_a_missile_flies_at_its_speed_plus_one_along_the_launcher()
    {
        using var lane = new Lane();
        var missile = Missile.Launch(lane.World, lane.Template, Vector3.Zero, new Vector3(-10f, 90f, 0f),
            new MissileInfo { speed = 20f, maxPenetration = 3f, maxspread = 0f })!;
        var start = missile.Transform.Position;
        lane.Runner.Step(3);
        var moved = missile.Transform.Position - start;
        var along = Vector3.Transform(Vector3.UnitZ, Engine.Maths.MathX.Euler(-10f, 90f, 0f));
        // Three frames at 21 m/s make 2.1 m. The dot product below allows under one degree off the
        // launcher's line.
        Assert.Equal(21f * 3f / 30f, moved.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), along) > 0.9999f);
        lane.Runner.StepSeconds(5.1f);
        Assert.False(missile.SceneObject.ActiveSelf); // its lifetime is over
    }

    [Fact]
    public void The_range_lanes_stop_missiles_where_their_tags_say()
    {
        using var range = new RangeRun();
        var template = range.Bow.arrow!;
        foreach (var (tag, x) in RangeScene.Lanes)
        {
            var missile = Missile.Launch(range.World, template, new Vector3(x, 1.2f, RangeScene.LaneStart - 6f), Vector3.Zero,
                new MissileInfo { speed = 40f, maxPenetration = 3f, maxspread = 0f })!;
            range.Runner.Step(30);
            Assert.True(missile.hasHit, tag);
            // At least 3 rather than exactly 3, since a surface that costs 2 can carry the count
            // past the budget.
            Assert.True(missile.hitCount >= 3, tag);
        }
        Assert.Equal(0, range.World.Log.WarningCount);
    }
}
