using Fletch.Engine.Core;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Texture2D = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend.Tests;

// The bench compares the game's frame with its draw list issued by a bare loop; that is only a
// fair yardstick when the bare loop draws the same picture.
[Collection(WindowCollection.Name)]
public class BareReplayWindowTests
{
    static Action<World> Scene(int index, int effects) => world =>
    {
        world.Settings.SetInt(SettingsKeys.ShowTut, 1);
        world.Settings.SetInt(SettingsKeys.Effects, effects);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadImmediately(index);
    };

    static int Differing(Texture2D a, Texture2D b)
    {
        int differ = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
            if (a.Pixels[i].ToBytes() != b.Pixels[i].ToBytes()) differ++;
        return differ;
    }

    [WindowTheory]
    [InlineData(GameScenes.Menu, 0)]
    [InlineData(GameScenes.Level, 0)]
    [InlineData(GameScenes.Level, 1)] // the colour grade's copies through its shader
    [InlineData(GameScenes.Demo, 0)]
    [InlineData(GameScenes.Range, 0)]
    public void The_bare_loop_draws_the_recorded_frame_as_the_game_drew_it(int scene, int effects)
    {
        using var window = new HiddenWindow(Scene(scene, effects));
        window.Draw(40); // past fades
        var (game, bare) = window.Host.DrawGameAndBare();
        Assert.True(game.Pixels.ToArray().Select(c => c.ToBytes()).Distinct().Count() > 100, "the frame is too plain to prove anything");
        Assert.Equal(0, Differing(game, bare));
    }
}
