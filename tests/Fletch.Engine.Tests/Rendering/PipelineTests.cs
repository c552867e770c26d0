/*
 * Tests the path from a render feature to recorded commands, and the naming of targets and
 * material properties. For each camera, BeginCamera asks the enabled features for passes and fills
 * a queue; Record then runs the queued passes of one injection point and returns their commands.
 * So BeginCamera has to come before Record. Feature and BlitPass are small helpers that log the
 * camera names they are given, which lets the tests check who was called and in what order.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class PipelineTests
{
    /// <summary>
    /// Copies the camera image to a temporary target, through the material if there is one, and
    /// back again. That makes four commands in a fixed order: get target, blit, blit, release. The
    /// tests index into that order.
    /// </summary>
    sealed class BlitPass : RenderPass
    {
        readonly Material? material;
        readonly int shaderPass;
        /// <summary>
        /// Filled only in Record, while Feature.Asked is filled in AddPasses, so the two logs tell
        /// queueing and recording apart.
        /// </summary>
        public readonly List<string> Cameras = [];

        public BlitPass(string name, RenderInjectionPoint point, Material? material = null, int shaderPass = 0) : base(name)
        {
            // Set in the constructor because the queue sorts passes by this point before Record is
            // called.
            InjectionPoint = point;
            this.material = material;
            this.shaderPass = shaderPass;
        }

        public override void Record(RenderCommandList commands)
        {
            Cameras.Add(commands.Camera!.Name);
            var temp = commands.GetTemporaryTarget("_Temp");
            commands.Blit(RenderTargetId.CameraTarget, temp, material, shaderPass);
            commands.Blit(temp, RenderTargetId.CameraTarget);
            commands.ReleaseTemporaryTarget(temp);
        }
    }

    sealed class Feature(params RenderPass[] passes) : RenderFeature
    {
        public readonly List<string> Asked = [];

        public override void AddPasses(Camera camera, RenderPassQueue queue)
        {
            Asked.Add(camera.Name);
            // The same pass objects are queued again for each camera, so a pass must not rely on
            // belonging to one camera.
            foreach (var p in passes) queue.Enqueue(p);
        }
    }

    [Fact]
    public void Features_add_passes_for_each_camera_and_each_injection_point_records_only_its_own()
    {
        using var runner = new SceneRunner(world =>
        {
            world.CreateObject("near").AddComponent<Camera>();
            world.CreateObject("far").AddComponent<Camera>();
        });
        var pipeline = runner.World.Rendering.Pipeline;
        var grade = new BlitPass("grade", RenderInjectionPoint.AfterTransparent, new Material(BuiltinShaders.Invert), 1);
        var outline = new BlitPass("outline", RenderInjectionPoint.AfterOpaque);
        // Both passes come from one feature but have different injection points, so a Record that
        // ignored the point would return eight commands instead of four.
        var feature = new Feature(outline, grade);
        pipeline.AddFeature(feature);

        foreach (var camera in runner.World.Rendering.Cameras)
        {
            var queue = pipeline.BeginCamera(camera, 320, 200);
            Assert.True(queue.Has(RenderInjectionPoint.AfterOpaque));
            var afterOpaque = pipeline.Record(RenderInjectionPoint.AfterOpaque);
            Assert.Equal(4, afterOpaque.Count);
            // Index 1 is the blit into the temporary target; outline was built without a material,
            // so this also shows that it did not pick up grade's.
            Assert.Null(afterOpaque[1].Material);
            var afterTransparent = pipeline.Record(RenderInjectionPoint.AfterTransparent);
            Assert.Equal(4, afterTransparent.Count);
            Assert.Equal(RenderCommandKind.GetTemporaryTarget, afterTransparent[0].Kind);
            Assert.Equal((320, 200), (afterTransparent[0].Width, afterTransparent[0].Height));
            Assert.Equal(RenderCommandKind.Blit, afterTransparent[1].Kind);
            Assert.Equal(1, afterTransparent[1].ShaderPass);
            Assert.True(afterTransparent[1].Source.IsCameraTarget);
            // The pass asked for "_Temp" by name, and looking the name up again must give the id
            // that the command carries.
            Assert.Equal(pipeline.TargetId("_Temp"), afterTransparent[1].Destination);
        }
        // One entry per camera in creation order: a pass recorded at both points would show its
        // cameras twice.
        Assert.Equal(["near", "far"], feature.Asked);
        Assert.Equal(["near", "far"], grade.Cameras);
        Assert.Equal(["near", "far"], outline.Cameras);

        feature.Enabled = false;
        var none = pipeline.BeginCamera(runner.World.Rendering.Cameras[0], 320, 200);
        // A disabled feature is not asked at all, and recording an empty queue gives an empty
        // list, not an error.
        Assert.Equal(0, none.Count);
        Assert.Equal(0, pipeline.Record(RenderInjectionPoint.AfterTransparent).Count);
    }

    [Fact]
    public void Temporary_targets_keep_one_id_per_name_and_blits_check_the_shader_pass()
    {
        var pipeline = new RenderPipeline();
        var a = pipeline.TargetId("_A");
        var b = pipeline.TargetId("_B");
        Assert.NotEqual(a, b);
        Assert.Equal(a, pipeline.TargetId("_A"));
        Assert.False(a.IsCameraTarget);
        Assert.Equal("_B", pipeline.TargetName(b));

        using var runner = new SceneRunner(world => world.CreateObject("cam").AddComponent<Camera>());
        var p = runner.World.Rendering.Pipeline;
        // Copy has no shader pass 1. Queueing it goes through, and the error only comes when
        // Record reaches the blit.
        p.AddFeature(new Feature(new BlitPass("bad", RenderInjectionPoint.AfterTransparent, new Material(BuiltinShaders.Copy), 1)));
        p.BeginCamera(runner.World.Rendering.Cameras[0], 10, 10);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Record(RenderInjectionPoint.AfterTransparent));
    }

    [Fact]
    public void Material_properties_are_kept_by_name()
    {
        var material = new Material(BuiltinShaders.Invert);
        material.SetFloat("amount", 0.25f);
        material.SetFloat("amount", 0.75f);
        var lut = VolumeTexture.Identity(4);
        material.SetTexture("lut", lut);
        Assert.Equal(0.75f, material.GetFloat("amount"));
        // The second SetFloat replaces the first value, so there is one entry and not two.
        Assert.Single(material.Floats);
        Assert.Same(lut, material.GetTexture("lut"));
        // A missing float gives the fallback passed in, while a missing texture gives null.
        Assert.Equal(-1f, material.GetFloat("missing", -1f));
        Assert.Null(material.GetTexture("missing"));
    }
}
