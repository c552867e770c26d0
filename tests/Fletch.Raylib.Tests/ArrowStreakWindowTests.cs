using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

// An arrow crossing the level's view, its streak behind it, at fixed steps so every run draws the
// same picture. With FLETCH_SHOTS set to a folder, the frame is also written there as a PNG.
[Collection(WindowCollection.Name)]
public class ArrowStreakWindowTests
{
    static readonly string? Shots = Environment.GetEnvironmentVariable("FLETCH_SHOTS");

    static Texture2D Still(HiddenWindow window)
    {
        window.Host.Frame(_ => { });
        return window.Host.ReadFrame();
    }

    static int Differing(Texture2D a, Texture2D b)
    {
        int differ = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
            if (a.Pixels[i].ToBytes() != b.Pixels[i].ToBytes()) differ++;
        return differ;
    }

    [WindowFact]
    public void An_arrow_in_flight_draws_its_streak_behind_it_and_the_bare_loop_draws_it_too()
    {
        using var window = new HiddenWindow(world =>
        {
            world.Settings.SetInt(SettingsKeys.ShowTut, 1);
            world.Settings.SetInt(SettingsKeys.Effects, 0);
            GameScenes.Register(world.Scenes);
            world.Scenes.LoadImmediately(GameScenes.Level);
        }) { FixedStep = 1f / 30f };
        window.Draw(40); // past fades
        var eye = Camera.Main(window.World)!.Transform;
        // From the left of the view to the right, eight metres ahead and above the targets.
        var from = eye.Position + eye.Forward * 8f - eye.Right * 6f + eye.Up * 1.5f;
        var arrow = window.World.Spawn(PlayerRig.BuildArrowTemplate(), from, MathX.LookRotation(eye.Right + eye.Forward * 0.2f));
        window.Draw(3);
        Assert.False(arrow.GetComponent<ArrowScript3>()!.hasHit);

        var with = Still(window);
        if (Shots is not null) window.Host.SaveScreenshot(Path.Combine(Shots, "level-arrow-streak.png"));
        var trail = arrow.Transform.Find("Trail")!.SceneObject;
        trail.SetActive(false);
        int streakPixels = Differing(with, Still(window));
        trail.SetActive(true);
        Assert.True(streakPixels > 200, $"the streak covers only {streakPixels} pixels");

        var (game, bare) = window.Host.DrawGameAndBare();
        Assert.False(arrow.GetComponent<ArrowScript3>()!.hasHit);
        Assert.Equal(0, Differing(game, bare));
    }
}
