/*
 * Drives CharacterMover through floors, walls, slopes, ledges, triggers and a loose crate, and
 * checks where it stops and which CollisionFlags it returns. Yard owns the scene for a test: it
 * builds the floor, then the test's obstacles, then the mover, and collects the mover's hits in
 * order. Walk turns a velocity into a run of small moves by calling Move directly, so the
 * simulation advances only where a test steps the runner. The mover's position is its centre, so
 * standing on the floor means y of about 1.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

public class CharacterMoverTests
{
    // A flat floor at y = 0 and a mover (radius 0.5, height 2) standing on it at the origin.
    sealed class Yard : IDisposable
    {
        public readonly SceneRunner Runner;
        public CharacterMover Mover = null!;
        public readonly List<CharacterMoverHit> Hits = [];

        public Yard(Action<World>? build = null, Vector3? start = null)
        {
            // The callback must have run by the time this constructor returns, because the
            // subscription below uses the mover it creates.
            Runner = new SceneRunner(world =>
            {
                Ground(world);
                build?.Invoke(world);
                var obj = world.CreateObject("Player");
                // A centre at 1.01 puts the lower end of the 2-high capsule 0.01 above the floor,
                // so it doesn't start in overlap.
                obj.Transform.Position = start ?? new Vector3(0f, 1.01f, 0f);
                Mover = obj.AddComponent<CharacterMover>();
            });
            Mover.ColliderHit += Hits.Add;
        }

        public Vector3 Position => Mover.Transform.Position;

        // Walks for a number of physics-rate moves, with the downward push a walking controller uses.
        public CollisionFlags Walk(Vector3 velocity, int moves)
        {
            var flags = CollisionFlags.None;
            // Each move covers 0.02 s of travel, so the downward push of 2 m/s asks for 0.04 m per
            // move. The result describes the last move alone, and zero moves give None.
            for (int i = 0; i < moves; i++) flags = Mover.Move((velocity + new Vector3(0f, -2f, 0f)) * 0.02f);
            return flags;
        }

        public void Dispose() => Runner.Dispose();
    }

    static void Ramp(World world, string name, float degrees, float startZ)
    {
        // A long slab tilted about X, its top surface rising along +Z from y = 0 at startZ.
        var obj = world.CreateObject(name);
        float a = degrees * MathF.PI / 180f;
        // The angle is negative because turning about +X by a positive angle would lower the +Z
        // end.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // Half the slab's length of 10, measured up the slope from its lower edge: 30 degrees
        // starting at z = 2 gives y = 2.5 and z of about 6.33.
        var topCentre = new Vector3(0f, MathF.Sin(a) * 5f, startZ + MathF.Cos(a) * 5f);
        obj.Transform.Rotation = rotation;
        // Steps back half the thickness along the slab's own up direction, so that the top
        // surface, rather than the middle of the slab, passes through the intended line.
        obj.Transform.Position = topCentre - Vector3.Transform(new Vector3(0f, 0.5f, 0f), rotation);
        obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 1f, 10f));
    }

    [Fact]
    public void StandsOnTheGroundAndStaysPut()
    {
        using var yard = new Yard();
        for (int i = 0; i < 50; i++) yard.Walk(Vector3.Zero, 1);
        Assert.True(yard.Mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, yard.Mover.CollisionFlags);
        Assert.Equal(1f, yard.Position.Y, 0.015f);
        // The repeated push straight down must not turn into sideways drift.
        Assert.Equal(0f, yard.Position.X, 1e-5f);
        Assert.Equal(0f, yard.Position.Z, 1e-5f);
        Assert.Equal("Ground", yard.Hits[^1].Collider.Name);
        Assert.Equal(0f, yard.Hits[^1].Point.Y, 1e-3f);
    }

    [Fact]
    public void FallsUntilItLands()
    {
        using var yard = new Yard(start: new Vector3(0f, 4f, 0f));
        var flags = yard.Mover.Move(new Vector3(0f, -1f, 0f));
        Assert.Equal(CollisionFlags.None, flags);
        // The centre drops from 4 to 3, leaving the lower end at y = 2, so the full move is made
        // without contact.
        Assert.Equal(3f, yard.Position.Y, 1e-4f);
        Assert.False(yard.Mover.IsGrounded);
        // Unobstructed this would end at y = -2, so the move has to be cut short at the floor.
        flags = yard.Mover.Move(new Vector3(0f, -5f, 0f));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(1f, yard.Position.Y, 0.015f);
    }

    [Fact]
    public void SlidesAlongAWall()
    {
        using var yard = new Yard(world => Box(world, "Wall", new Vector3(0f, 1.5f, 3f), new Vector3(20f, 3f, 1f)));
        // Diagonally into the wall (face at z = 2.5): it keeps going sideways.
        var flags = yard.Walk(new Vector3(3f, 0f, 3f), 50);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        // The face at 2.5 less the radius of 0.5 gives 2.0, and the mover keeps a small gap before
        // that.
        Assert.InRange(yard.Position.Z, 1.98f, 2.0f);
        // Fifty moves ask for 3 * 0.02 * 50 = 3 m sideways, so the wall may take only a little of
        // it.
        Assert.True(yard.Position.X > 2.5f, $"at {yard.Position}");
        Assert.Contains(yard.Hits, h => h.Collider.Name == "Wall" && MathF.Abs(h.Point.Z - 2.5f) < 1e-3f && h.Normal.Z < -0.99f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void ClimbsGentleSlopesAndIsStoppedBySteepOnes(float degrees, bool climbs)
    {
        using var yard = new Yard(world => Ramp(world, "Ramp", degrees, 2f));
        var flags = yard.Walk(new Vector3(0f, 0f, 3f), 100);  // 6 m of walking towards the ramp
        if (climbs)
        {
            Assert.True(yard.Position.Z > 5f, $"at {yard.Position}");
            // Height of the slope under the mover's centre, since the ramp starts from y = 0 at z
            // = 2.
            float surface = MathF.Tan(degrees * MathF.PI / 180f) * (yard.Position.Z - 2f);
            // On a 30 degree slope the lower sphere's centre sits 0.5 / cos 30 = 0.58 above the
            // surface, and the capsule's centre another 0.5 higher, so about 1.08 is expected
            // within these bounds.
            Assert.InRange(yard.Position.Y, surface + 0.6f, surface + 1.25f);
            Assert.Equal(CollisionFlags.Below, flags & CollisionFlags.Below);
        }
        else
        {
            // The steep ramp starts at z = 2, so the mover must be held near its foot despite the
            // 6 m asked for, and must not have crept up it.
            Assert.True(yard.Position.Z < 2.4f, $"at {yard.Position}");
            Assert.True(yard.Position.Y < 1.3f, $"at {yard.Position}");
            Assert.True((flags & CollisionFlags.Sides) != 0, $"flags {flags}");
        }
    }

    [Fact]
    public void HitsACeilingAndStopsUnderIt()
    {
        using var yard = new Yard(world => Box(world, "Ceiling", new Vector3(0f, 3.5f, 0f), new Vector3(6f, 1f, 6f)));
        // The head starts at 2.01 and would reach 4.01, so the ceiling's underside at y = 3 has to
        // cut the move.
        var flags = yard.Mover.Move(new Vector3(0f, 2f, 0f));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.Equal(1.99f, yard.Position.Y, 0.005f);   // head at 2.99, one skin below the ceiling at 3
        Assert.Equal("Ceiling", yard.Hits[^1].Collider.Name);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void StepsOntoLowLedgesOnly(float ledge, bool steps)
    {
        using var yard = new Yard(world => Box(world, "Ledge", new Vector3(0f, ledge / 2f, 4f), new Vector3(6f, ledge, 4f)));
        // Two moves with only the downward push bring it onto the floor, so that the walk begins
        // grounded.
        yard.Walk(Vector3.Zero, 2);
        yard.Walk(new Vector3(0f, 0f, 3f), 60);
        if (steps)
        {
            // The ledge's front face is at z = 4 - 2 = 2, so a centre beyond 3 is well on top, and
            // its height must have risen by the ledge.
            Assert.True(yard.Position.Z > 3f, $"at {yard.Position}");
            Assert.Equal(1f + ledge, yard.Position.Y, 0.02f);
        }
        else Assert.InRange(yard.Position.Z, 1.45f, 1.5f);
    }

    [Fact]
    public void PullsItselfOutOfAWallItWasPutInto()
    {
        using var yard = new Yard(world => Box(world, "Wall", new Vector3(0f, 1.5f, 1f), new Vector3(10f, 3f, 1f)));
        // Placed overlapping the wall's near face (z = 0.5) by 0.3.
        yard.Mover.Transform.Position = new Vector3(0f, 1.01f, 0.2f);
        yard.Walk(Vector3.Zero, 3);
        // No sideways motion was asked for, so any change in z comes from being pushed out. Clear
        // of the face at 0.5, the centre belongs at about 0.5 - 0.5 = 0.
        Assert.InRange(yard.Position.Z, -0.02f, 0.01f);
    }

    [Fact]
    public void PassesThroughTriggersAndPushesNothingByItself()
    {
        RigidBody crate = null!;
        using var yard = new Yard(world =>
        {
            Box(world, "Fog", new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 1f), trigger: true);
            crate = Body(Box(world, "Crate", new Vector3(0f, 0.5f, 5f)));
        });
        // Lets the crate settle first, so that its own settling isn't mistaken for a push.
        yard.Runner.Step(5);
        var crateAt = crate.Transform.Position;
        // Seventy moves ask for 70 * 0.08 = 5.6 m, more than the 4 m up to the crate, so the mover
        // spends the last ones pressing against it. Stepping after each move gives the crate the
        // chance to react.
        for (int i = 0; i < 70; i++)
        {
            yard.Walk(new Vector3(0f, 0f, 4f), 1);
            yard.Runner.Step();
        }
        Assert.InRange(yard.Position.Z, 3.9f, 4.01f);   // stopped by the crate (near face at 4.5)
        Assert.Equal(crateAt.Z, crate.Transform.Position.Z, 0.02f);
        Assert.DoesNotContain(yard.Hits, h => h.Collider.Name == "Fog");
        var push = yard.Hits.Last(h => h.Collider.Name == "Crate");
        // The hit hands over the struck body, which is what a listener needs to push it.
        Assert.Same(crate, push.RigidBody);
        Assert.Equal(4.5f, push.Point.Z, 1e-3f);
        // The walking move also points down: (0, -0.04, 0.08) has the direction (0, -0.45, 0.89),
        // which is why the tolerance is so wide.
        Assert.Equal(Vector3.UnitZ, push.MoveDirection, new Vector3Comparer(0.5f));
    }

    [Fact]
    public void VelocityIsTheDistanceMovedOverTheFrame()
    {
        using var yard = new Yard(world => Box(world, "Wall", new Vector3(0f, 1.5f, 1.2f), new Vector3(10f, 3f, 1f)));
        yard.Walk(Vector3.Zero, 1);
        // Runs a frame so that DeltaTime holds the frame length by which the displacement is
        // divided.
        yard.Runner.Step();
        float frame = yard.Runner.World.Clock.DeltaTime;
        var before = yard.Position;
        // The wall's face is at z = 0.7 and the capsule's front at 0.5, so only about 0.2 of the
        // 0.5 forward is free. Velocity must follow the distance achieved, not the one requested.
        yard.Mover.Move(new Vector3(0.1f, 0f, 0.5f));
        Assert.Equal((yard.Position - before) / frame, yard.Mover.Velocity, new Vector3Comparer(1e-4f));
        Assert.Equal(0.1f / frame, yard.Mover.Velocity.X, 1e-3f);
        Assert.True(yard.Mover.Velocity.Z < 0.5f / frame * 0.5f);   // the wall took most of it
    }
}
