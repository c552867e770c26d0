/*
 * Checks which colour strip grades the picture as the effects setting, the menu toggle, the
 * scenery's tree buttons and scene changes act on it. Grade takes the feature from the pipeline
 * and Effects the scene's CameraEffects, whose neutral, warm and winter strips are compared by
 * reference with the one in use. The tests step a frame after each change so that it reaches the
 * feature's settings, and call Draw before they look at the pass.
 */
using Fletch.Game.Content;
using Fletch.Engine.Rendering;
using Fletch.Game.Frontend;
using Fletch.Game.Presentation;
using Fletch.Game.Scenes;
using Xunit;

namespace Fletch.Game.Tests.Presentation;

public class CameraEffectsTests
{
    /// <summary>
    /// Fails unless the pipeline holds exactly one grade, so each use also checks that a scene
    /// change has left no second one behind.
    /// </summary>
    static MobileLutFeature Grade(GameRun run) => Assert.Single(run.World.Rendering.Pipeline.Features.OfType<MobileLutFeature>());

    static CameraEffects Effects(GameRun run) => run.World.FindObjectOfType<CameraEffects>()!;

    // A headless frame draws nothing: ask the pipeline for the cameras' passes as a renderer would.
    static void Draw(GameRun run)
    {
        foreach (var camera in run.World.Rendering.Cameras) run.World.Rendering.Pipeline.BeginCamera(camera, 64, 64);
    }

    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Level)]
    [InlineData(GameScenes.Demo)]
    [InlineData(GameScenes.Scenery)]
    public void Every_scene_carries_the_grade_neutral_on_a_first_launch_and_warm_at_once_when_effects_turn_on(int scene)
    {
        using var run = new GameRun(scene);
        run.Runner.Step(2);
        Draw(run);
        var grade = Grade(run);
        var effects = Effects(run);
        Assert.Same(effects.neutralLut, grade.settings.SourceLut);
        Assert.Same(effects.neutralLut, grade.Pass!.current);
        Assert.NotNull(grade.settings.blitMaterial);

        // One frame is all the change is given: both the settings and the pass must then hold the
        // warm strip.
        run.World.Settings.SetInt(SettingsKeys.Effects, 1);
        run.Runner.Step();
        Draw(run);
        Assert.Same(effects.effectsLut, grade.settings.SourceLut);
        // Remembered so that the ten unchanged frames below can be seen to keep this same pass
        // instead of building a new one.
        var warmPass = grade.Pass!;
        Assert.Same(effects.effectsLut, warmPass.current);
        for (int i = 0; i < 10; i++)
        {
            run.Runner.Step();
            Draw(run);
        }
        Assert.Same(warmPass, grade.Pass);

        run.World.Settings.SetInt(SettingsKeys.Effects, 0);
        run.Runner.Step();
        Draw(run);
        Assert.Same(effects.neutralLut, grade.Pass!.current);
    }

    [Fact]
    public void The_menu_toggle_switches_the_grade_in_the_menu_and_the_choice_carries_into_the_next_scene_and_the_next_launch()
    {
        var directory = Directory.CreateTempSubdirectory("fletch-effects-").FullName;
        try
        {
            using (var run = new GameRun(GameScenes.Menu, dataDirectory: directory))
            {
                run.Runner.Step();
                var menu = run.World.FindObjectOfType<MainMenu>()!;
                // The test sets the toggle and not the setting, so the warm strip in the next
                // frame shows that the toggle itself does the switching.
                menu.cameraEffectsToggle!.IsOn = true;
                run.Runner.Step();
                Assert.Same(Effects(run).effectsLut, Grade(run).settings.SourceLut);

                // The level scene loaded from here: one grade in the pipeline, the warm one.
                run.World.Scenes.LoadImmediately(GameScenes.Level);
                run.Runner.Step();
                Assert.Same(Effects(run).effectsLut, Grade(run).settings.SourceLut);
                // Writes the setting to the directory, where the next run, started straight in the
                // level, has to find it.
                run.World.Settings.Flush();
            }
            using (var again = new GameRun(GameScenes.Level, dataDirectory: directory))
            {
                again.Runner.Step();
                Assert.Same(Effects(again).effectsLut, Grade(again).settings.SourceLut);
            }
        }
        finally
        {
            Directory.Delete(directory, true);
        }
    }

    [Fact]
    public void With_effects_on_the_scenery_winter_sky_takes_the_cool_strip_and_summer_the_warm_one()
    {
        using var run = new GameRun(GameScenes.Scenery);
        run.World.Settings.SetInt(SettingsKeys.Effects, 1);
        run.Runner.Step();
        var effects = Assert.Single(run.World.FindObjectsOfType<CameraEffects>());
        var grade = Grade(run);
        var buttons = run.World.FindObjectOfType<Buttons>()!;
        Assert.Same(effects.effectsLut, grade.settings.SourceLut);
        // A winter tree takes the cool strip and Pine brings the warm one back, each within one
        // frame.
        buttons.Winterfir();
        run.Runner.Step();
        Assert.Same(effects.winterLut, grade.settings.SourceLut);
        Assert.Equal("Cool", effects.winterLut!.Name);
        buttons.Pine();
        run.Runner.Step();
        Assert.Same(effects.effectsLut, grade.settings.SourceLut);
        // Effects are turned off before a winter tree is chosen: the setting outranks the season,
        // so the strip is the neutral one.
        run.World.Settings.SetInt(SettingsKeys.Effects, 0);
        buttons.WinterPine();
        run.Runner.Step();
        Assert.Same(effects.neutralLut, grade.settings.SourceLut);
    }

    [Fact]
    public void Leaving_a_scene_takes_its_grade_out_and_frees_its_converted_textures()
    {
        using var run = new GameRun(GameScenes.Demo);
        run.World.Settings.SetInt(SettingsKeys.Effects, 1); // the warm grade: a neutral one is never drawn
        run.Runner.Step();
        var grade = Grade(run);
        var pipeline = run.World.Rendering.Pipeline;
        // The strip is converted in the course of a drawn frame, so one camera is begun and its
        // commands recorded to get an atlas to watch.
        pipeline.BeginCamera(run.World.Rendering.Cameras[0], 64, 64);
        pipeline.Record(RenderInjectionPoint.AfterTransparent);
        // Kept in a local because the feature leaves the pipeline with its scene, while the
        // texture must still be checked afterwards.
        var atlas = grade.Pass!.converted2D!;
        run.World.Scenes.LoadImmediately(GameScenes.Scenery);
        run.Runner.Step();
        Assert.True(atlas.IsDestroyed);
        // The new scene brings a grade of its own, so the one found now must be another object.
        Assert.NotSame(grade, Grade(run));
    }
}
