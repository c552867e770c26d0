using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class CameraViewTests
{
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

        Assert.Equal(["Wall", "Floor"], Names(view.Opaque));
        Assert.Equal(["Far glass", "Middle glass", "Near glass"], Names(view.Transparent));
        Assert.Equal(["Ground"], Names(view.Terrains));

        // The camera turns round and walks past the glass: the order follows it, and the mask change too.
        camera.Transform.Position = new Vector3(0f, 0f, 40f);
        camera.CullingMask = 1 << 5;
        view.Collect(runner.World.Rendering, camera);
        Assert.Equal(["Hidden wall"], Names(view.Opaque));
        Assert.Equal(["Hidden glass"], Names(view.Transparent));
        camera.CullingMask = -1;
        view.Collect(runner.World.Rendering, camera);
        Assert.Equal(["Near glass", "Middle glass", "Hidden glass", "Far glass"], Names(view.Transparent));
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
        idle.Stop(clear: true);
        Assert.True(seen.ParticleCount > 0 && masked.ParticleCount > 0);
        var view = new CameraView();
        view.Collect(runner.World.Rendering, camera);
        Assert.Equal([seen], view.Particles);
        Assert.Equal(0, idle.ParticleCount);
    }
}
