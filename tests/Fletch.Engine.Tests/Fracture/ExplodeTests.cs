/*
 * Tests what happens when a cracked object explodes: its renderer and colliders are switched off,
 * pieces appear in its place, fly, fade and are destroyed, and the object itself stays in the
 * world. One test follows the pieces through their whole life by stepping the runner, so its
 * checks depend on the time added up so far. Another drives the explosion from a trigger callback,
 * through the Shatter behaviour, and reads the contacts from logs. The last covers meshes that
 * cannot be cut, which must still disappear but leave no pieces.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Fracture;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Engine.Tests.Physics;
using static Fletch.Engine.Tests.Fracture.FractureScene;

namespace Fletch.Engine.Tests.Fracture;

public class ExplodeTests
{
    // A breakable target as the game builds one: a trigger that explodes on the first arrow.
    public sealed class Shatter : Behaviour
    {
        public MeshFracturer? fracturer;
        public int hits;

        /// <summary>
        /// Cracks ahead of time, so the hit only has to explode the object. The world must already
        /// hold a MeshFracturer, or the call on the null result throws.
        /// </summary>
        protected override void OnStart()
        {
            fracturer = World!.FindObjectOfType<MeshFracturer>();
            fracturer!.Crack(SceneObject);
        }

        protected override void OnTriggerEnter(Collider other)
        {
            if (!other.CompareTag("arrow")) return;
            // Counted with no guard against repeats, so a second arrow touching the trigger would
            // show up as 2.
            hits++;
            fracturer!.Explode(SceneObject);
        }
    }

    [Fact]
    public void PiecesTakeTheObjectsPlaceFlyApartSpinFadeAndAreRemoved()
    {
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        using var runner = new SceneRunner(world =>
        {
            PhysicsScene.Ground(world, 0f);
            fracturer = Fracturer(world, 12);
            target = Breakable(world, MeshBuilder.Box(new Vector3(1f, 1f, 0.2f)), new Vector3(0f, 2f, 5f), rotation);
            // Stretched unevenly on top of the rotation, so a piece placed or scaled without the
            // object's full transform would miss the positions checked below.
            target.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            target.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 0.2f));
        });
        runner.Step();
        fracturer.Crack(target);
        var record = fracturer.CrackOf(target)!;
        // Taken before the explosion to count the renderers it adds.
        int objectsBefore = runner.World.FindObjectsOfType<MeshRenderer>().Length;
        fracturer.Explode(target);

        Assert.False(target.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(target.GetComponent<BoxCollider>()!.Enabled);
        // Exploding uses up the crack, but the record fetched earlier still leads to the flying
        // pieces.
        Assert.False(fracturer.IsCracked(target));
        Assert.Equal(12, fracturer.FlyingPieceCount);
        var pieces = record.Flying;
        // Each piece stands where its part of the (turned, stretched) object stood.
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.Equal(target.Transform.TransformPoint(record.Pieces[i].Centre), pieces[i].Transform.Position);
            Assert.Equal(new Vector3(2f, 1f, 1f), pieces[i].Transform.LocalScale);
            var rb = pieces[i].GetComponent<RigidBody>()!;
            Assert.False(rb.IsKinematic);
            Assert.True(pieces[i].GetComponent<MeshCollider>()!.Convex);
            Assert.Same(Wood, pieces[i].GetComponent<MeshRenderer>()!.Material);
            Assert.Same(record.Parts[0].Cut, pieces[i].Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material);
        }
        // Each of the 12 pieces has two renderers, its own for the surface and one on a child for
        // the cut faces, which makes 24. The target's disabled renderer is still counted on both
        // sides.
        Assert.Equal(objectsBefore + 24, runner.World.FindObjectsOfType<MeshRenderer>().Length);

        var middle = target.Transform.Position;
        // Distances at the moment of the explosion, before any step, because pieces already start
        // at different distances from the middle.
        var start = pieces.Select(p => Vector3.Distance(p.Transform.Position, middle)).ToArray();
        // Thrown with a spin of half to all of SpinSpeed about a random axis.
        Assert.All(pieces, p => Assert.InRange(p.GetComponent<RigidBody>()!.AngularVelocity.Length(), 2.49f, 5.01f));
        runner.StepSeconds(0.3f);
        for (int i = 0; i < pieces.Length; i++)
        {
            // Unlike an average, this must hold for every piece: each has to gain more than 0.3 m
            // in 0.3 s.
            float moved = Vector3.Distance(pieces[i].Transform.Position, middle) - start[i];
            Assert.True(moved > 0.3f, $"piece {i} got only {moved:F2} m further from the middle");
            Assert.True(pieces[i].GetComponent<RigidBody>()!.AngularVelocity.Length() > 0.5f, $"piece {i} does not spin");
        }

        // Solid until the last second, then fading on their own copies of the materials.
        runner.StepSeconds(1.6f);
        // 1.9 s have passed since the explosion (0.3 + 1.6), just before the fade starts at 2 s.
        Assert.Same(Wood, pieces[0].GetComponent<MeshRenderer>()!.Material);
        runner.StepSeconds(0.6f);
        var fading = pieces[0].GetComponent<MeshRenderer>()!.Material!;
        Assert.Same(record.Parts[0].FadingSurface, fading);
        Assert.True(fading.Transparent);
        // At 2.5 s the fade is halfway through its one second, so alpha should be near 0.5; the
        // wide range leaves room for the step size.
        Assert.InRange(fading.Color.A, 0.2f, 0.8f);
        Assert.Same(record.Parts[0].FadingCut, pieces[0].Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material);
        // Wood is a static material shared by other objects and tests, so the fade must leave both
        // its alpha and its transparency alone.
        Assert.Equal(1f, Wood.Color.A);
        Assert.False(Wood.Transparent);

        runner.StepSeconds(0.6f);
        // At 3.1 s the pieces' three seconds are over.
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(0, fracturer.FlyingPieceCount);
        Assert.False(target.IsDestroyed);
        // Exploding again does nothing more.
        fracturer.Explode(target);
        Assert.Equal(0, fracturer.FlyingPieceCount);
    }

    [Fact]
    public void TheExplodedObjectProducesNoTriggerContactAfterwards()
    {
        Shatter shatter = null!;
        ContactLog onTarget = null!, onFirst = null!, onSecond = null!;
        BoxCollider first = null!, second = null!;
        using var runner = new SceneRunner(world =>
        {
            // The returned fracturer is not kept because Shatter finds it by type when it starts.
            Fracturer(world, 8);
            var target = Breakable(world, MeshBuilder.Box(new Vector3(1f, 1f, 0.3f)), new Vector3(0f, 1f, 5f));
            target.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(1f, 1f, 0.3f);
                b.IsTrigger = true;
            });
            shatter = target.AddComponent<Shatter>();
            onTarget = target.AddComponent<ContactLog>();
            first = PhysicsScene.Box(world, "First", new Vector3(0.2f, 1f, 0f), new Vector3(0.05f, 0.05f, 0.6f));
            // Starts 3 m behind the first arrow, which is 12 steps at 0.25 m a step, so it arrives
            // after the explosion. The arrows are 0.4 m apart sideways and do not touch each
            // other.
            second = PhysicsScene.Box(world, "Second", new Vector3(-0.2f, 1f, -3f), new Vector3(0.05f, 0.05f, 0.6f));
            foreach (var arrow in new[] { first, second })
            {
                arrow.SceneObject.Tag = "arrow";
                // Kinematic, so gravity and impacts do not disturb the path that the loop sets by
                // hand.
                PhysicsScene.Body(arrow, kinematic: true);
            }
            onFirst = first.SceneObject.AddComponent<ContactLog>();
            onSecond = second.SceneObject.AddComponent<ContactLog>();
        });
        // 60 steps of 0.25 m move each arrow 15 m: the second goes from -3 to 12, well past the
        // target at 5.
        for (int i = 0; i < 60; i++)
        {
            first.Transform.Position += new Vector3(0f, 0f, 0.25f);
            second.Transform.Position += new Vector3(0f, 0f, 0.25f);
            runner.Step();
        }
        Assert.True(second.Transform.Position.Z > 8f, "both arrows passed the target's place");
        Assert.Equal(1, shatter.hits);
        // The first arrow's contact is ended by the explosion; no contact follows it.
        Assert.Equal(["enter First", "exit First"], onTarget.entries);
        // Filtered to the target, since the arrow may also record contacts with other objects on
        // its way.
        Assert.Equal(["enter Target", "exit Target"], onFirst.entries.Where(e => e.EndsWith(" Target")));
        Assert.DoesNotContain(onSecond.entries, e => e.EndsWith(" Target"));
    }

    /// <summary>
    /// Pairs a mesh name with the words expected in the warning. The box with a missing face has no
    /// arm of its own in the switch and is built by the default one.
    /// </summary>
    public static TheoryData<string, string> UnfitMeshes => new()
    {
        { "open plane", "is not closed" },
        { "ring", "is not convex" },
        { "box with a missing face", "is not closed" },
        { "hollow pot, its inside turned back down", "is not convex" },
    };

    [Theory]
    [MemberData(nameof(UnfitMeshes))]
    public void AMeshThatCannotBeCutLogsOneLineAndExplodesIntoNothing(string kind, string reason)
    {
        var mesh = kind switch
        {
            "open plane" => MeshBuilder.Plane(1f, 1f, 4),
            "ring" => MeshBuilder.Torus(),
            "hollow pot, its inside turned back down" => MeshBuilder.Lathe([new(0f, 0f), new(0.4f, 0f), new(0.45f, 0.6f), new(0.38f, 0.6f), new(0.33f, 0.05f), new(0f, 0.05f)]),
            _ => WithoutLastTriangle(MeshBuilder.Cube()),
        };
        MeshFracturer fracturer = null!;
        SceneObject target = null!;
        var lines = new List<string>();
        using var runner = new SceneRunner(world =>
        {
            fracturer = Fracturer(world);
            target = Breakable(world, mesh, Vector3.Zero);
            target.AddComponent<SphereCollider>();
        });
        runner.World.Log.LineWritten += (level, line) => lines.Add($"{level}: {line}");
        // Counts transforms once the scene is complete, so an equal count at the end shows that no
        // piece objects were left in the world.
        int objects = runner.World.FindObjectsOfType<Transform>().Length;
        fracturer.Crack(target);
        Assert.Single(lines);
        Assert.Contains("Target", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.StartsWith("Warning", lines[0]);

        fracturer.Explode(target);
        runner.Step();
        // Still the one line from Crack: exploding an object already found unfit does not repeat
        // the warning.
        Assert.Single(lines);
        Assert.False(target.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(target.GetComponent<SphereCollider>()!.Enabled);
        Assert.Equal(0, fracturer.FlyingPieceCount);
        Assert.Equal(objects, runner.World.FindObjectsOfType<Transform>().Length);
    }

    /// <summary>
    /// Changes the mesh it is given and returns that same instance, so the caller must pass one
    /// that nothing else uses. Dropping three indices removes one triangle and leaves its edges
    /// open, while the vertices stay as they were.
    /// </summary>
    static Mesh WithoutLastTriangle(Mesh mesh)
    {
        mesh.SetData(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Triangles[..^3]);
        return mesh;
    }
}
