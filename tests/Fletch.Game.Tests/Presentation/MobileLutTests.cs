/*
 * Tests colour grading at two levels: a MobileLutPass alone, for the textures it converts a 256×16
 * strip into, and a MobileLutFeature in a pipeline, for the commands a frame records. Layout 2
 * converts to a 256×256 atlas and layout 3 to a 16×16×16 volume. Pipeline builds a runner with one
 * camera and a configured feature, and Frame draws that camera once. After changing the feature's
 * settings the tests call SettingsChanged, so that the next Frame works with the new values.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Presentation;
using Xunit;

namespace Fletch.Game.Tests.Presentation;

public class MobileLutTests
{
    // A strip whose every texel says where it is: red = level r, green = level g, blue = slice s.
    static Texture2D Coded() => LutStrips.Make("Coded", (r, g, b) => new Color(r, g, b));

    /// <summary>
    /// Without a material given, the default grading one is used; withMaterial false leaves the
    /// feature with none, whatever was given. The caller has to dispose the returned runner.
    /// </summary>
    static (SceneRunner Runner, MobileLutFeature Feature, Camera Camera) Pipeline(Texture2D? strip, int dimension = 2, Material? material = null,
        float amount = 1f, bool withMaterial = true)
    {
        var runner = new SceneRunner(world => world.CreateObject("cam").AddComponent<Camera>());
        var feature = new MobileLutFeature(runner.World.Log);
        // The settings are filled in before AddFeature, because the feature already has a pass
        // made from them once it is added.
        feature.settings.SourceLut = strip;
        feature.settings.lutDimension = dimension;
        feature.settings.LutAmount = amount;
        feature.settings.blitMaterial = withMaterial ? material ?? GradingShader.CreateMaterial() : null;
        runner.World.Rendering.Pipeline.AddFeature(feature);
        return (runner, feature, runner.World.Rendering.Cameras[0]);
    }

    /// <summary>
    /// Stands in for a renderer. BeginCamera has to come first, since it queues the passes whose
    /// commands Record then returns.
    /// </summary>
    static RenderCommandList Frame(SceneRunner runner, Camera camera)
    {
        var pipeline = runner.World.Rendering.Pipeline;
        pipeline.BeginCamera(camera, 320, 180);
        return pipeline.Record(RenderInjectionPoint.AfterTransparent);
    }

    [Fact]
    public void The_atlas_holds_256_blue_levels_each_tile_blending_two_slices_and_the_last_row_repeating_slice_15()
    {
        var pass = new MobileLutPass(RenderInjectionPoint.AfterTransparent, GradingShader.CreateMaterial(), Coded(), 1f, 2, "grade");
        // Called for its work and not its answer: it converts the strip, so it has to run before
        // converted2D is read.
        pass.isConverted();
        var atlas = pass.converted2D!;
        Assert.Equal((256, 256), (atlas.Width, atlas.Height));
        for (int t = 0; t < 16; t++)
        {
            for (int c = 0; c < 16; c++)
            {
                // Tile c of row t stands for blue level 16t + c, which lies c/16 of the way from
                // slice t to the next. For t = 3 and c = 4 that is 0.75 of slice 3 and 0.25 of
                // slice 4, a blue of 3.25 / 15 or about 0.217. The last row has no next slice, so
                // Min keeps it at 15.
                int s0 = t, s1 = Math.Min(t + 1, 15);
                float expectedBlue = ((1f - c / 16f) * s0 + c / 16f * s1) / 15f;
                foreach (var (r, g) in new[] { (0, 0), (15, 15), (3, 11) })
                {
                    // Inside a 16×16 tile red runs along x and green along y, so (3, 11) in the
                    // tile c = 2, t = 1 is texel (35, 27).
                    var texel = atlas.GetPixel(r + 16 * c, g + 16 * t);
                    Assert.Equal(r / 15f, texel.R, 5);
                    Assert.Equal(g / 15f, texel.G, 5);
                    Assert.Equal(expectedBlue, texel.B, 5);
                }
            }
        }
        // Column 0 of each tile row is that slice exactly; tiles 240 to 255 all hold slice 15.
        for (int t = 0; t < 16; t++) Assert.Equal(t / 15f, atlas.GetPixel(5, 16 * t + 7).B, 6);
        for (int c = 0; c < 16; c++) Assert.Equal(1f, atlas.GetPixel(16 * c + 9, 16 * 15 + 2).B, 6);
    }

    [Fact]
    public void The_volume_texel_of_a_level_is_the_strip_colour_at_its_column_and_row()
    {
        var strip = LutStrips.Warm();
        var pass = new MobileLutPass(RenderInjectionPoint.AfterTransparent, GradingShader.CreateMaterial(), strip, 1f, 3, "grade");
        pass.isConverted();
        var volume = pass.converted3D!;
        Assert.Equal((16, 16, 16), (volume.Width, volume.Height, volume.Depth));
        // Blue picks a block of 16 columns in the strip, red the column within it, and green
        // counts the rows from the other end: (4, 9, 13) is read at texel (212, 6).
        foreach (var (r, g, b) in new[] { (0, 0, 0), (15, 15, 15), (4, 9, 13), (12, 2, 7) })
            Assert.Equal(strip.GetPixel(r + 16 * b, 15 - g), volume.GetPixel(r, g, b));
        Assert.Null(pass.converted2D);
    }

    [Fact]
    public void Conversion_runs_on_the_first_frame_and_again_only_when_the_strip_or_the_layout_changes()
    {
        var (runner, feature, camera) = Pipeline(LutStrips.Warm());
        using var _ = runner;
        for (int i = 0; i < 20; i++) Frame(runner, camera);
        var first = feature.Pass!;
        Assert.Equal(1, first.Conversions);

        var commands = Frame(runner, camera);
        // The copy to "_TempCopy", the graded draw back with the atlas in gamma (pass 0), the release.
        Assert.Equal(4, commands.Count);
        Assert.Equal(RenderCommandKind.GetTemporaryTarget, commands[0].Kind);
        Assert.Equal(FilterMode.Bilinear, commands[0].Filter);
        Assert.Equal(runner.World.Rendering.Pipeline.TargetId(MobileLutPass.TempCopyName), commands[0].Destination);
        Assert.True(commands[1].Source.IsCameraTarget && commands[1].Material is null);
        Assert.Equal((0, true), (commands[2].ShaderPass, commands[2].Destination.IsCameraTarget));
        Assert.Equal(RenderCommandKind.ReleaseTemporaryTarget, commands[3].Kind);
        Assert.Same(first.converted2D, commands[2].Material!.GetTexture(MobileLutPass.LutTex2DProperty));
        Assert.Equal(1f, commands[2].Material!.GetFloat(MobileLutPass.LutAmountProperty));

        // The layout through the settings: a new pass, converted once, drawing with the volume.
        feature.settings.lutDimension = 3;
        feature.SettingsChanged();
        for (int i = 0; i < 20; i++) commands = Frame(runner, camera);
        Assert.NotSame(first, feature.Pass);
        Assert.Equal(1, feature.Pass!.Conversions);
        Assert.Equal(2, commands[2].ShaderPass);
        // The text is what a failure would report; the replaced pass has to have let go of its
        // atlas.
        Assert.True(first.converted2D is null, "the replaced pass keeps its atlas");

        // The shader pass follows from layout and colour space: 0 and 1 draw the atlas in gamma
        // and linear, 2 and 3 the volume. The colour space needs no SettingsChanged and counts
        // from the next frame.
        runner.World.Rendering.Pipeline.ColorSpace = ColorSpace.Linear;
        commands = Frame(runner, camera);
        Assert.Equal(3, commands[2].ShaderPass);
        feature.settings.lutDimension = 2;
        feature.SettingsChanged();
        Assert.Equal(1, Frame(runner, camera)[2].ShaderPass);

        // Inside one pass, a new strip converts again, and the old atlas is destroyed.
        var pass = feature.Pass!;
        var oldAtlas = pass.converted2D!;
        // Set on the pass itself and not through the feature's settings, so the pass stays and
        // only its texture is replaced. The count of 2 is the first strip and this one; the second
        // frame adds none.
        pass.current = LutStrips.Cool();
        Frame(runner, camera);
        Frame(runner, camera);
        Assert.Equal(2, pass.Conversions);
        Assert.True(oldAtlas.IsDestroyed);
    }

    [Fact]
    public void A_hundred_strip_changes_leave_one_live_converted_texture()
    {
        var (runner, feature, camera) = Pipeline(LutStrips.Warm());
        using var _ = runner;
        Texture2D[] strips = [LutStrips.Cool(), LutStrips.Warm()];
        var made = new List<Texture2D>();
        for (int i = 0; i < 100; i++)
        {
            // Starts with the cool strip because the feature was built with a warm one, so each
            // round, the first included, is a real change.
            feature.settings.SourceLut = strips[i % 2];
            feature.SettingsChanged();
            Frame(runner, camera);
            made.Add(feature.Pass!.converted2D!);
        }
        // A hundred different textures show that each change made a new one, and a single live one
        // that each change also destroyed the one before. Without that, textures would pile up
        // with every switch.
        Assert.Equal(100, made.Distinct().Count());
        Assert.Equal(1, made.Count(t => !t.IsDestroyed));
        Assert.False(made[^1].IsDestroyed);
    }

    /// <summary>
    /// Each row holds a label, a function that makes the strip, whether there is a material, and
    /// words the warning must contain. The strip comes as a function so that it is made, or
    /// destroyed, when the test runs.
    /// </summary>
    public static TheoryData<string, Func<Texture2D?>, bool, string> Broken => new()
    {
        { "no strip", () => null, true, "no LUT strip" },
        { "wrong size", () => new Texture2D(64, 64) { Name = "Small" }, true, "is 64×64, not 256×16" },
        { "destroyed", () => { var t = LutStrips.Neutral(); t.Destroy(); return t; }, true, "is destroyed" },
        { "no material", LutStrips.Warm, false, "no grading material" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_missing_or_broken_strip_or_material_draws_ungraded_with_one_warning(string _, Func<Texture2D?> strip, bool withMaterial, string says)
    {
        var (runner, feature, camera) = Pipeline(strip(), withMaterial: withMaterial);
        using var __ = runner;
        var lines = new List<string>();
        runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) lines.Add(line); };
        // No commands at all means the picture is left as it was. Running fifty frames shows that
        // the warning is not repeated with each of them.
        for (int i = 0; i < 50; i++) Assert.Equal(0, Frame(runner, camera).Count);
        Assert.Single(lines);
        Assert.Contains(says, lines[0]);
        Assert.Contains("ungraded", lines[0]);
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(4, 2)]
    [InlineData(-3, 2)]
    public void A_layout_other_than_2_or_3_falls_back_to_the_atlas_with_one_warning(int dimension, int used)
    {
        var (runner, feature, camera) = Pipeline(LutStrips.Warm(), dimension);
        using var _ = runner;
        var lines = new List<string>();
        runner.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) lines.Add(line); };
        // The feature was set up inside Pipeline, before anything listened to the log. Calling
        // this now makes it read the layout again while warnings are collected.
        feature.SettingsChanged();
        // Command 2 is the graded draw, and its shader pass 0 is the atlas in gamma.
        for (int i = 0; i < 10; i++) Assert.Equal(0, Frame(runner, camera)[2].ShaderPass);
        Assert.Equal(used, feature.Pass!.lutDimension);
        Assert.NotNull(feature.Pass.converted2D);
        Assert.Single(lines);
        Assert.Contains($"lutDimension {dimension}", lines[0]);
    }

    /// <summary>
    /// NaN needs a row of its own, since an ordinary clamp by comparison lets it through; here it
    /// has to become 0, which turns the grading off. Infinity ends at 1 like other values above the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_amount_is_clamped_to_0_to_1(float amount, float used)
    {
        var (runner, feature, camera) = Pipeline(LutStrips.Warm(), amount: amount);
        using var _ = runner;
        // Read before a frame is drawn, so the amount must already be clamped when the pass is
        // made.
        Assert.Equal(used, feature.Pass!.lutAmount);
        var commands = Frame(runner, camera);
        if (used == 0f) Assert.Equal(0, commands.Count); // nothing to grade: the pass is skipped
        else Assert.Equal(used, commands[2].Material!.GetFloat(MobileLutPass.LutAmountProperty));
    }

    [Theory]
    // strip, amount, whether the camera gets the pass (and so its own target and the two copies)
    [InlineData("neutral", 1f, false)]
    [InlineData("neutral", 0.5f, false)]
    [InlineData("warm", 0f, false)]
    [InlineData("warm", 1f, true)]
    [InlineData("warm", 0.3f, true)]
    [InlineData("neutral, one level off", 1f, true)]
    public void A_pass_that_would_leave_the_picture_unchanged_is_not_queued(string strip, float amount, bool queued)
    {
        // The last strip is neutral except for one colour, pure blue, which drops from 1 to 14/15.
        // That single level is enough to make the pass necessary.
        var texture = strip switch
        {
            "neutral" => LutStrips.Neutral(),
            "warm" => LutStrips.Warm(),
            _ => LutStrips.Make("Almost", (r, g, b) => new Color(r, g, b == 1f && r == 0f && g == 0f ? 14f / 15f : b)),
        };
        var (runner, feature, camera) = Pipeline(texture, amount: amount);
        using var _ = runner;
        var pipeline = runner.World.Rendering.Pipeline;
        // BeginCamera returns the queued passes. A queued one records four commands: the temporary
        // target, the copy into it, the graded draw back and the release.
        Assert.Equal(queued ? 1 : 0, pipeline.BeginCamera(camera, 320, 180).Count);
        Assert.Equal(queued ? 4 : 0, pipeline.Record(RenderInjectionPoint.AfterTransparent).Count);

        // The feature stays in the pipeline: a graded strip set later is drawn at once.
        feature.settings.SourceLut = LutStrips.Warm();
        feature.settings.LutAmount = 1f;
        feature.SettingsChanged();
        Assert.Equal(1, pipeline.BeginCamera(camera, 320, 180).Count);
    }
}
