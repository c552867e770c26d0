/*
 * Checks what CameraView gathers for a camera: opaque meshes, transparent meshes, terrains, mesh
 * instances and particle effects. Each test that uses a view builds a world, calls Collect with
 * the world's rendering and the camera, and compares the resulting lists by name, depth or
 * identity. Collect replaces what the view held before, so one view is used again after the camera
 * or scene has changed. One test leaves the view aside and checks that a spawned instanced
 * renderer shares no arrays with its template.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class CameraViewTests
{
    /// <summary>
    /// Mesh and material can be left out separately, because a renderer lacking either one must not
    /// reach the view.
    /// </summary>
    static MeshRenderer Renderer(World world, string name, float z, int layer = 0, bool transparent = false, bool withMaterial = true, bool withMesh = true)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(0f, 0f, z);
        return obj.AddComponent<MeshRenderer>(r =>
        {
            if (withMesh) r.Mesh = MeshBuilder.Cube();
            if (withMaterial) r.Material = new Material(Color.White) { Transparent = transparent };
        });
    }

    static string[] Names<T>(IReadOnlyList<T> items) where T : Component => [.. items.Select(i => i.Name)];

    [Fact]
    public void A_camera_sees_its_layers_only_and_its_transparent_meshes_far_to_near()
    {
        Camera camera = null!;
        using var runner = new SceneRunner(world =>
        {
            // The mask has one bit for each layer; this one has all bits set but that of layer 5.
            camera = world.CreateObject("Eye").AddComponent<Camera>(c => c.CullingMask = ~(1 << 5));
            Renderer(world, "Wall", 10f);
            Renderer(world, "Hidden wall", 10f, layer: 5);
            Renderer(world, "Bare", 4f, withMaterial: false);
            Renderer(world, "Empty", 4f, withMesh: false);
            Renderer(world, "Near glass", 2f, transparent: true);
            Renderer(world, "Far glass", 30f, transparent: true);
            Renderer(world, "Hidden glass", 20f, layer: 5, transparent: true);
            Renderer(world, "Middle glass", 12f, transparent: true);
            Renderer(world, "Floor", -3f);
            world.CreateObject("Ground").AddComponent<Terrain>(t => t.Material = new Material(Color.White));
            var hiddenGround = world.CreateObject("Hidden ground");
            hiddenGround.Layer = 5;
            hiddenGround.AddComponent<Terrain>(t => t.Material = new Material(Color.White));
            world.CreateObject("Unpainted ground").AddComponent<Terrain>();
        });
        var view = new CameraView();
        view.Collect(runner.World.Rendering, camera);

        // The floor stands behind the camera, at z = −3, and is still listed: Collect selects by
        // layer, mesh and material, not by what is in front. Bare and Empty lack a part and are
        // left out.
        Assert.Equal(["Wall", "Floor"], Names(view.Opaque));
        // Seen from the origin the distances are 30, 12 and 2. The farthest comes first so that
        // nearer glass is blended over it.
        Assert.Equal(["Far glass", "Middle glass", "Near glass"], Names(view.Transparent));
        Assert.Equal(["Ground"], Names(view.Terrains));

        // The camera turns round and walks past the glass: the order follows it, and the mask change too.
        camera.Transform.Position = new Vector3(0f, 0f, 40f);
        camera.CullingMask = 1 << 5;
        view.Collect(runner.World.Rendering, camera);
        Assert.Equal(["Hidden wall"], Names(view.Opaque));
        Assert.Equal(["Hidden glass"], Names(view.Transparent));
        // −1 has all bits set, so layers 0 and 5 are both seen.
        camera.CullingMask = -1;
        view.Collect(runner.World.Rendering, camera);
        // From z = 40 the distances are 38, 28, 20 and 10, so what was nearest before now comes
        // first.
        Assert.Equal(["Near glass", "Middle glass", "Hidden glass", "Far glass"], Names(view.Transparent));
    }

    // Instances at z = 1, 5, 9, 13 in the local axes of an object at z = 10 (turned half round, so
    // they stand at world z = 9, 5, 1, −3); the second instance has no material.
    static InstancedMeshRenderer Pieces(World world, Material look, int layer = 0)
    {
        var obj = world.CreateObject("Pieces");
        obj.Layer = layer;
        // The half turn maps local z to world 10 − z, so a draw that ignored the object's rotation
        // would land at 11, 15 or 19 instead.
        obj.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        return obj.AddComponent<InstancedMeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Cube();
            // Capacity comes first: the instances need their slots, and VisibleCount is held down
            // to the capacity.
            r.SetCapacity(4);
            for (int i = 0; i < 4; i++) r.SetInstance(i, Matrix4x4.CreateTranslation(0f, 0f, 1f + 4f * i), i == 1 ? null : look);
            r.VisibleCount = 3;
        });
    }

    /// <summary>
    /// Rounding removes the small error that a turn by a float π leaves in the matrices.
    /// </summary>
    static float[] Depths(IReadOnlyList<ViewDraw> draws) => [.. draws.Select(d => MathF.Round(d.World.Translation.Z, 3))];

    [Fact]
    public void Instances_are_drawn_at_their_world_pose_up_to_the_visible_count_and_sorted_among_other_transparent_draws()
    {
        Camera camera = null!;
        InstancedMeshRenderer glassPieces = null!, solidPieces = null!, maskedPieces = null!;
        var glass = new Material(Color.White) { Transparent = true };
        using var runner = new SceneRunner(world =>
        {
            camera = world.CreateObject("Eye").AddComponent<Camera>(c => c.CullingMask = ~(1 << 5));
            Renderer(world, "Middle glass", 3f, transparent: true);
            Renderer(world, "Far glass", 30f, transparent: true);
            glassPieces = Pieces(world, glass);
            solidPieces = Pieces(world, new Material(Color.White));
            maskedPieces = Pieces(world, glass, layer: 5);
        });
        var view = new CameraView();
        view.Collect(runner.World.Rendering, camera);
        // The third instance (z = 13 locally, −3 in the world) is beyond the visible count; the second has no look.
        Assert.Equal([9f, 1f], Depths(view.OpaqueInstances));
        // Instances and single meshes share one sorted list, so the glass at 3 falls between two
        // instances of the same renderer. The pieces on layer 5 are masked out.
        Assert.Equal([30f, 9f, 3f, 1f], Depths(view.TransparentDraws));
        Assert.Same(glass, view.TransparentDraws[1].Material);
        // This list holds mesh renderers only; the instances appear just in TransparentDraws.
        Assert.Equal(["Far glass", "Middle glass"], Names(view.Transparent));

        glassPieces.VisibleCount = 99; // kept to the room there is
        Assert.Equal(4, glassPieces.VisibleCount);
        solidPieces.Enabled = false;
        // Moved to a seen layer, these pieces add a second 9 and 1. Their visible count is still
        // 3, so they add no −3.
        maskedPieces.SceneObject.Layer = 0;
        view.Collect(runner.World.Rendering, camera);
        Assert.Empty(view.OpaqueInstances);
        // The fourth glass instance at −3 is 3 away and so comes before those at 1; sorting by
        // signed z would put it last.
        Assert.Equal([30f, 9f, 9f, 3f, -3f, 1f, 1f], Depths(view.TransparentDraws)); // by distance from the eye at the origin
    }

    [Fact]
    public void A_spawned_copy_takes_its_templates_instances_in_arrays_of_its_own()
    {
        using var runner = new SceneRunner();
        var template = new SceneObject("Template");
        var look = new Material(Color.White);
        var pieces = template.AddComponent<InstancedMeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Cube();
            r.SetCapacity(2);
            r.SetInstance(1, Matrix4x4.CreateTranslation(0f, 2f, 0f), look);
            r.VisibleCount = 2;
        });
        var copy = runner.World.Spawn(template, Vector3.Zero, Quaternion.Identity).GetComponent<InstancedMeshRenderer>()!;
        Assert.Equal((2, 2), (copy.Capacity, copy.VisibleCount));
        Assert.Same(look, copy.GetMaterial(1));
        Assert.Equal(new Vector3(0f, 2f, 0f), copy.GetLocalMatrix(1).Translation);
        // Clearing the slot in the copy must leave the template's slot alone, which fails if both
        // hold the same arrays.
        copy.SetInstance(1, Matrix4x4.Identity, null);
        Assert.Same(look, pieces.GetMaterial(1));
        Assert.Equal(new Vector3(0f, 2f, 0f), pieces.GetLocalMatrix(1).Translation);
        // Fails as soon as CloneRules reports a field of this renderer as unmarked, so a new field
        // cannot go unnoticed.
        Assert.Empty(CloneRules.UnmarkedFields(typeof(InstancedMeshRenderer)));
    }

    [Fact]
    public void Particle_effects_show_when_they_have_particles_and_stand_on_a_seen_layer()
    {
        Camera camera = null!;
        ParticleEffect seen = null!, masked = null!, idle = null!;
        using var runner = new SceneRunner(world =>
        {
            camera = world.CreateObject("Eye").AddComponent<Camera>(c => c.CullingMask = ~(1 << 3));
            seen = world.CreateObject("Torch").AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Flame);
            var maskedObject = world.CreateObject("Masked torch");
            maskedObject.Layer = 3;
            masked = maskedObject.AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Flame);
            idle = world.CreateObject("Idle").AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Flame);
        });
        runner.Step(5);
        // Clearing takes away the particles already emitted, which leaves an enabled effect with
        // nothing to draw.
        idle.Stop(clear: true);
        // The masked torch must have particles too, or its absence from the view would not prove
        // that the mask was applied.
        Assert.True(seen.ParticleCount > 0 && masked.ParticleCount > 0);
        var view = new CameraView();
        view.Collect(runner.World.Rendering, camera);
        Assert.Equal([seen], view.Particles);
        Assert.Equal(0, idle.ParticleCount);
    }
}
