/*
 * Checks colour grading and texture filtering on the GPU by reading drawn frames back and
 * comparing pixels. The tests on the still box scene draw it, add a render feature to the world's
 * pipeline, draw again and judge the result by computed colours, pixel patterns or GPU resource
 * counts. Features stay in the pipeline until removed, so a test that goes on to another one
 * removes the last first. The final test compares two whole level scenes instead.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Presentation;
using Fletch.Game.Scenes;
using static Fletch.RaylibBackend.Tests.HiddenWindow;
using Color = Fletch.Engine.Rendering.Color;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with other
/// window tests under the same collection name.
/// </summary>
[Collection(WindowCollection.Name)]
public class GradeWindowTests
{
    // A still scene with many colours: lit boxes of every hue over the sky.
    static void ColourfulScene(World world)
    {
        world.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var eye = world.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1f, -6f);
        eye.AddComponent<Camera>();
        for (int i = 0; i < 8; i++)
        {
            var box = world.CreateObject("Box");
            box.Transform.Position = new Vector3(-3.5f + i, 1f + (i % 2) * 0.8f, 0f);
            box.Transform.EulerAngles = new Vector3(20f, 35f + i * 10f, 0f);
            // The three bits of i switch red, green and blue between a low and a high value, by
            // integer division. Box 5 (binary 101) gets red 0.9, green 0.15 and blue 0.85, so the
            // eight boxes cover all eight combinations.
            var c = new Color(i % 2 * 0.8f + 0.1f, i / 2 % 2 * 0.7f + 0.15f, i / 4 * 0.75f + 0.1f);
            box.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Cube(0.8f); r.Material = new Material(c); });
        }
    }

    /// <summary>
    /// Fills the settings before the feature joins the pipeline and returns it, so that the caller
    /// can change the settings later, read its pass and remove it.
    /// </summary>
    static MobileLutFeature Grade(HiddenWindow window, Texture2D strip, int dimension)
    {
        var feature = new MobileLutFeature(window.World.Log);
        feature.settings.blitMaterial = GradingShader.CreateMaterial();
        feature.settings.SourceLut = strip;
        feature.settings.lutDimension = dimension;
        window.World.Rendering.Pipeline.AddFeature(feature);
        return feature;
    }

    /// <summary>
    /// Maps each sampled pixel of the ungraded frame through the expected colour change and counts
    /// the graded pixels that miss it by more than the tolerance in some channel. Both frames must
    /// have the same size, since one index serves both.
    /// </summary>
    static int CountWrong(Texture2D expected, Texture2D actual, Func<Color, Color> map, float tolerance)
    {
        int wrong = 0;
        // Every fifth pixel is compared, so limits on the result are fractions of Length / 5: a
        // 320×180 frame has 57600 pixels and gives 11520 samples.
        for (int i = 0; i < actual.Pixels.Length; i += 5)
            if (!Near(map(expected.Pixels[i]), actual.Pixels[i], tolerance)) wrong++;
        return wrong;
    }

    [WindowFact]
    public void A_neutral_strip_leaves_the_frame_unchanged_in_both_layouts_and_both_colour_spaces()
    {
        using var window = new HiddenWindow(ColourfulScene, 320, 180);
        foreach (var space in new[] { ColorSpace.Gamma, ColorSpace.Linear })
        {
            // The plain frame is drawn again for each colour space, because the graded one must be
            // compared with a frame made in the same space.
            window.World.Rendering.Pipeline.ColorSpace = space;
            var plain = window.Draw(2);
            Assert.True(plain.Pixels.ToArray().Select(c => c.ToBytes()).Distinct().Count() > 200, "the frame is not varied enough to prove anything");
            foreach (int dimension in new[] { 2, 3 })
            {
                var feature = Grade(window, LutStrips.Neutral(), dimension);
                var graded = window.Draw(2);
                // The pass number combines layout and space: 0 is 2D gamma, 1 is 2D linear, 2 is
                // 3D gamma and 3 is 3D linear.
                Assert.Equal(dimension == 2 ? (space == ColorSpace.Linear ? 1 : 0) : (space == ColorSpace.Linear ? 3 : 2), feature.Pass!.ShaderPass);
                // 16 levels interpolated, 8-bit targets: within two steps.
                Assert.Equal(0, CountWrong(plain, graded, c => c, 2.5f / 255f));
                // Without this the next round would draw two grades on top of each other.
                window.World.Rendering.Pipeline.RemoveFeature(feature);
            }
        }
    }

    [WindowFact]
    public void The_warm_strip_warms_the_frame_by_what_its_table_says_and_the_amount_blends_it()
    {
        using var window = new HiddenWindow(ColourfulScene, 320, 180);
        var plain = window.Draw(2);
        var strip = LutStrips.Warm();
        // This pass is not queued for drawing. It converts the same strip so that the test can
        // read the resulting table on the CPU, which is why isConverted is called before
        // converted3D is read.
        var reference = new MobileLutPass(RenderInjectionPoint.AfterTransparent, GradingShader.CreateMaterial(), strip, 1f, 3, "reference");
        reference.isConverted();
        var table = reference.converted3D!;
        // The expected look-up: the volume's trilinear blend, computed here.
        Color Lookup(Color c)
        {
            // Sixteen levels per axis put a channel of 0 to 1 on a scale of 0 to 15.
            float x = Math.Clamp(c.R, 0f, 1f) * 15f, y = Math.Clamp(c.G, 0f, 1f) * 15f, z = Math.Clamp(c.B, 0f, 1f) * 15f;
            // The lower corner stops at 14 so that its neighbour at +1 stays inside the table. A
            // channel of 1 gives x = 15, x0 = 14 and fx = 1, which takes entry 15 in full.
            int x0 = Math.Min((int)x, 14), y0 = Math.Min((int)y, 14), z0 = Math.Min((int)z, 14);
            float fx = x - x0, fy = y - y0, fz = z - z0;
            Color At(int dx, int dy, int dz) => table.GetPixel(x0 + dx, y0 + dy, z0 + dz);
            // Red is blended first. In the names the first digit is the green step and the second
            // the blue step, and the return line blends them in that order.
            var c00 = Color.Lerp(At(0, 0, 0), At(1, 0, 0), fx);
            var c10 = Color.Lerp(At(0, 1, 0), At(1, 1, 0), fx);
            var c01 = Color.Lerp(At(0, 0, 1), At(1, 0, 1), fx);
            var c11 = Color.Lerp(At(0, 1, 1), At(1, 1, 1), fx);
            return Color.Lerp(Color.Lerp(c00, c10, fy), Color.Lerp(c01, c11, fy), fz);
        }
        // Both layouts are held to the same volume look-up, so the 2D path has to agree with the
        // 3D one.
        foreach (int dimension in new[] { 3, 2 })
        {
            var feature = Grade(window, strip, dimension);
            var warm = window.Draw(2);
            // Fewer than one sample in 200 may miss: at 11520 samples the limit is 57.
            Assert.True(CountWrong(plain, warm, Lookup, 4f / 255f) < plain.Pixels.Length / 5 / 200, $"layout {dimension}: the grade is not the table's");
            // Compares with the unchanged frame: over a third of the samples, 3840, must have
            // moved, or the check above could pass on a grade that does next to nothing.
            Assert.True(CountWrong(plain, warm, c => c, 4f / 255f) > plain.Pixels.Length / 5 / 3, "the warm grade changed too little to see");

            // At half amount each pixel should lie midway between its plain and its fully graded
            // colour.
            feature.settings.LutAmount = 0.5f;
            feature.SettingsChanged();
            var half = window.Draw(2);
            Assert.True(CountWrong(plain, half, c => Color.Lerp(c, Lookup(c), 0.5f), 4f / 255f) < plain.Pixels.Length / 5 / 200, $"layout {dimension}: half amount");
            window.World.Rendering.Pipeline.RemoveFeature(feature);
        }
    }

    [WindowFact]
    public void A_hundred_strip_changes_keep_one_converted_texture_on_the_gpu()
    {
        using var window = new HiddenWindow(ColourfulScene, 160, 90);
        window.Draw();
        // Taken after a first draw, so the scene's own textures are already in the count.
        int before = window.Host.GpuTextureCount;
        var feature = Grade(window, LutStrips.Neutral(), 2);
        Texture2D[] strips = [LutStrips.Neutral(), LutStrips.Warm()];
        for (int i = 0; i < 100; i++)
        {
            feature.settings.SourceLut = strips[i % 2];
            // Indices ending in 4 switch to the volume layout and the next index switches back, so
            // both kinds of texture are replaced along the way. The last index, 99, uses the 2D
            // layout, which is why one extra texture and no volume are expected at the end.
            feature.settings.lutDimension = i % 10 == 4 ? 3 : 2;
            feature.SettingsChanged();
            window.Draw();
        }
        window.Draw();
        Assert.Equal(before + 1, window.Host.GpuTextureCount);
        Assert.Equal(0, window.Host.GpuVolumeCount);
    }

    [WindowFact]
    public void Point_and_bilinear_filtering_on_a_temporary_target_and_on_textures_and_volumes()
    {
        using var window = new HiddenWindow(ColourfulScene, 320, 180);
        window.Draw(2);
        var feature = new HalfSize();
        window.World.Rendering.Pipeline.AddFeature(feature);

        // Down to half size and back up: with point sampling every pixel repeats its neighbour.
        feature.Filter = FilterMode.Point;
        var blocky = window.Draw(2);
        feature.Filter = FilterMode.Bilinear;
        var smooth = window.Draw(2);
        // Each 2×2 block of the full frame comes from one half-size pixel, so point sampling must
        // leave no block with differing neighbours.
        Assert.Equal(0, PairsThatDiffer(blocky));
        Assert.True(PairsThatDiffer(smooth) > 500, $"only {PairsThatDiffer(smooth)} pixel pairs differ under bilinear sampling");
        window.World.Rendering.Pipeline.RemoveFeature(feature);

        // A two-pixel black-and-white picture stretched over the screen, as a texture and as a volume.
        const string sample = """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D picture;
            uniform sampler3D volume;
            uniform float useVolume;
            out vec4 finalColor;
            void main()
            {
                vec3 c = useVolume > 0.5 ? texture(volume, vec3(fragTexCoord.x, 0.5, 0.5)).rgb : texture(picture, vec2(fragTexCoord.x, 0.5)).rgb;
                finalColor = vec4(c, 1.0);
            }
            """;
        var picture = new Texture2D(2, 1);
        picture.SetPixel(1, 0, Color.White);
        picture.Apply();
        var volume = new VolumeTexture(2, 1, 1);
        volume.SetPixel(1, 0, 0, Color.White);
        volume.Apply();
        var material = new Material(new Shader("Test/Sample", sample));
        material.SetTexture("picture", picture);
        material.SetTexture("volume", volume);
        // The sampling shader reads just its own picture and volume, so its output replaces the
        // scene on the screen.
        window.World.Rendering.Pipeline.AddFeature(new Stretch(material));
        foreach (float useVolume in new[] { 0f, 1f })
        {
            material.SetFloat("useVolume", useVolume);
            // Going back to false at the end shows that smoothing can be turned off again on a
            // texture already drawn with it.
            foreach (bool smoothSampling in new[] { false, true, false })
            {
                picture.Smooth = volume.Smooth = smoothSampling;
                var frame = window.Draw();
                // Counts the distinct red values along the middle row. Point sampling yields the
                // two source pixels alone, while bilinear sampling yields a ramp between them.
                int levels = Enumerable.Range(0, 320).Select(x => frame.GetPixel(x, 90).ToBytes().R).Distinct().Count();
                if (smoothSampling) Assert.True(levels > 50, $"volume {useVolume}: bilinear gave only {levels} levels");
                else Assert.Equal(2, levels);
            }
        }
    }

    [WindowFact]
    public void The_level_with_effects_on_is_warmer_than_with_effects_off()
    {
        // Each call opens and closes its own window, so the two levels share no world; the effects
        // setting is stored before the scene is built.
        Texture2D Level(int effects)
        {
            using var window = new HiddenWindow(world =>
            {
                world.Settings.SetInt(SettingsKeys.Effects, effects);
                world.Settings.SetInt("ShowTut", 1);
                LevelScene.Build(world);
                CameraEffects.AddTo(world);
            });
            return window.Draw(60); // past the scene's fade-in
        }
        var off = Level(0);
        var on = Level(1);
        // Mean of red minus blue over every eleventh pixel, so a higher number means a warmer
        // picture.
        double Warmth(Texture2D t) => t.Pixels.ToArray().Where((_, i) => i % 11 == 0).Average(c => c.R - c.B);
        Assert.True(Warmth(on) > Warmth(off) + 0.03, $"warmth off {Warmth(off):0.000}, on {Warmth(on):0.000}");
    }

    /// <summary>
    /// Counts 2×2 blocks whose first pixel differs from its right or upper neighbour, each block at
    /// most once. Width and height must be even, or the +1 reads would pass the edge.
    /// </summary>
    static int PairsThatDiffer(Texture2D frame)
    {
        int differ = 0;
        for (int y = 0; y < frame.Height; y += 2)
            for (int x = 0; x < frame.Width; x += 2)
                if (frame.GetPixel(x, y).ToBytes() != frame.GetPixel(x + 1, y).ToBytes() || frame.GetPixel(x, y).ToBytes() != frame.GetPixel(x, y + 1).ToBytes()) differ++;
        return differ;
    }

    sealed class HalfSize : RenderFeature
    {
        public FilterMode Filter;
        readonly HalfPass pass = new();

        public override void AddPasses(Camera camera, RenderPassQueue queue)
        {
            // Copied each time passes are gathered, so a filter changed between two draws reaches
            // the one reused pass.
            pass.Filter = Filter;
            queue.Enqueue(pass);
        }
    }

    sealed class HalfPass() : RenderPass("half")
    {
        public FilterMode Filter;

        public override void Record(RenderCommandList commands)
        {
            // The filter belongs to the temporary target, so it governs the blit back up, where
            // that target is the source. The target is released once that blit is recorded.
            var half = commands.GetTemporaryTarget("_Half", commands.Width / 2, commands.Height / 2, Filter);
            commands.Blit(RenderTargetId.CameraTarget, half);
            commands.Blit(half, RenderTargetId.CameraTarget);
            commands.ReleaseTemporaryTarget(half);
        }
    }

    sealed class Stretch(Material material) : RenderFeature
    {
        readonly StretchPass pass = new(material);

        public override void AddPasses(Camera camera, RenderPassQueue queue) => queue.Enqueue(pass);
    }

    sealed class StretchPass(Material material) : RenderPass("stretch")
    {
        public override void Record(RenderCommandList commands) => commands.Blit(RenderTargetId.CameraTarget, RenderTargetId.CameraTarget, material);
    }
}
