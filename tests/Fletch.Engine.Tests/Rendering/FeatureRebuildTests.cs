/*
 * Tests when the pipeline calls a feature's Create, and what size and filter temporary targets are
 * recorded with. CountingFeature counts its Create calls, so the first test can change settings,
 * colour space and the enabled flag and see which of them cost a rebuild. Rebuilds are lazy: a
 * change only marks the feature, and the next BeginCamera that uses it does the work. The second
 * test sends PointPass through OnePass and reads the recorded commands by index.
 */
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Rendering;

public class FeatureRebuildTests
{
    sealed class CountingFeature : RenderFeature
    {
        public int Creates;
        public ColorSpace SeenColorSpace;

        public override void Create()
        {
            Creates++;
            // Read inside Create, so the Pipeline must be set before the call, and the test can
            // tell that a rebuild already sees the new colour space.
            SeenColorSpace = Pipeline!.ColorSpace;
        }

        public override void AddPasses(Camera camera, RenderPassQueue queue) { }
    }

    /// <summary>
    /// Sets no injection point, and the test finds its commands under AfterTransparent, so it
    /// relies on that being the default.
    /// </summary>
    sealed class PointPass() : RenderPass("point")
    {
        public override void Record(RenderCommandList commands)
        {
            // The filter is asked for only here; "_Smooth" below gives neither size nor filter and
            // so shows the defaults, the camera's size and bilinear.
            var half = commands.GetTemporaryTarget("_Half", commands.Width / 2, commands.Height / 2, FilterMode.Point);
            commands.Blit(RenderTargetId.CameraTarget, half);
            var smooth = commands.GetTemporaryTarget("_Smooth");
            commands.Blit(half, smooth);
        }
    }

    sealed class OnePass(RenderPass pass) : RenderFeature
    {
        public override void AddPasses(Camera camera, RenderPassQueue queue) => queue.Enqueue(pass);
    }

    [Fact]
    public void A_feature_is_created_when_added_and_again_only_after_its_settings_or_the_colour_space_change()
    {
        using var runner = new SceneRunner(world => world.CreateObject("cam").AddComponent<Camera>());
        var pipeline = runner.World.Rendering.Pipeline;
        var camera = runner.World.Rendering.Cameras[0];
        var feature = new CountingFeature();
        pipeline.AddFeature(feature);
        Assert.Equal(1, feature.Creates);
        Assert.Same(pipeline, feature.Pipeline);

        // BeginCamera stands for a frame here; thirty of them with no change must not create the
        // feature again.
        for (int frame = 0; frame < 30; frame++) pipeline.BeginCamera(camera, 64, 64);
        Assert.Equal(1, feature.Creates);

        // Several changes between two frames cost one rebuild, seen at the next frame.
        feature.SettingsChanged();
        feature.SettingsChanged();
        Assert.Equal(1, feature.Creates);
        for (int frame = 0; frame < 30; frame++) pipeline.BeginCamera(camera, 64, 64);
        Assert.Equal(2, feature.Creates);

        // Setting the colour space twice before a frame costs one rebuild, taking the count from 2
        // to 3.
        pipeline.ColorSpace = ColorSpace.Linear;
        pipeline.ColorSpace = ColorSpace.Linear;
        pipeline.BeginCamera(camera, 64, 64);
        Assert.Equal((3, ColorSpace.Linear), (feature.Creates, feature.SeenColorSpace));

        // A disabled feature is not rebuilt until it draws again.
        feature.Enabled = false;
        feature.SettingsChanged();
        pipeline.BeginCamera(camera, 64, 64);
        Assert.Equal(3, feature.Creates);
        // The change made while the feature was disabled is remembered, so the first frame after
        // enabling it raises the count to 4.
        feature.Enabled = true;
        pipeline.BeginCamera(camera, 64, 64);
        Assert.Equal(4, feature.Creates);

        // Adding the same feature twice neither duplicates it nor rebuilds it.
        pipeline.AddFeature(feature);
        Assert.Equal((1, 4), (pipeline.Features.Count, feature.Creates));
    }

    [Fact]
    public void Temporary_targets_carry_their_filter_bilinear_unless_asked()
    {
        using var runner = new SceneRunner(world => world.CreateObject("cam").AddComponent<Camera>());
        var pipeline = runner.World.Rendering.Pipeline;
        pipeline.AddFeature(new OnePass(new PointPass()));
        pipeline.BeginCamera(runner.World.Rendering.Cameras[0], 320, 200);
        var commands = pipeline.Record(RenderInjectionPoint.AfterTransparent);
        // Commands are recorded in call order: target, blit, target, blit. Index 0 is therefore
        // "_Half", at 320 / 2 by 200 / 2, and index 2 is "_Smooth".
        Assert.Equal((RenderCommandKind.GetTemporaryTarget, FilterMode.Point, 160, 100), (commands[0].Kind, commands[0].Filter, commands[0].Width, commands[0].Height));
        Assert.Equal((RenderCommandKind.GetTemporaryTarget, FilterMode.Bilinear, 320), (commands[2].Kind, commands[2].Filter, commands[2].Width));
    }
}
