using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Testing;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Presentation;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Targets;

// A whole level in the real level scene, made of one target of each counting kind of the
// breakable and lively sets (and a trap house, whose pigeons count nothing), played through the
// player's bow with scripted presses: each shot aims the view at a target, draws and looses.
public class BreakablesLevelTests
{
    static SceneObject Level()
    {
        var root = new SceneObject("Breakables Level");
        root.AddComponent<LevelObject>(l => l.targetsTotal = 4);
        void Place(SceneObject template, Vector3 at)
        {
            template.Transform.SetParent(root.Transform);
            template.Transform.LocalPosition = at;
        }
        Place(BreakableTemplates.ClayPot(), new Vector3(-3f, 0f, 14f));
        Place(BreakableTemplates.HangingBoard(), new Vector3(3f, 0f, 16f));
        Place(BreakableTemplates.SacksAndBasket(sacks: 1), new Vector3(-4.5f, 0f, 20f));
        Place(LivelyTargetTemplates.StrawFigure(), new Vector3(1f, 0f, 22f));
        Place(LivelyTargetTemplates.TrapHouse(), new Vector3(8f, 0f, 26f));
        return root;
    }

    sealed class Play : IDisposable
    {
        public SceneRunner Runner { get; } = new();
        public World World => Runner.World;
        public GameManager Hub => World.Find("GameManager")!.GetComponent<GameManager>()!;
        BowFire Bow => World.Find("Bow")!.GetComponent<BowFire>()!;

        public Play()
        {
            World.Settings.SetInt("ShowTut", 1);
            GameScenes.Register(World.Scenes);
            World.Scenes.Register(GameScenes.Level, "level", w =>
            {
                LevelScene.Build(w);
                w.Find(SceneNames.LevelManager)!.GetComponent<LevelManager>()!.levelToLoad = [Level(), Level()]; // a second, so a win moves the saved level on
                CameraEffects.AddTo(w);
            });
            World.Scenes.LoadImmediately(GameScenes.Level);
            World.Find("PlayerBody")!.GetComponent<RotatePlayer>()!.Enabled = false;
            Runner.Step(30); // past the loading cover
        }

        // Turns the view so the bow's mount points where an arrow at its speed, falling by its
        // gravity, will strike the point; a few rounds take up the mount's own offset.
        void AimAt(Vector3 point)
        {
            var body = World.Find("PlayerBody")!.Transform;
            var view = World.Find("FirstPersonCharacter")!.Transform;
            var mount = Bow.mountPoint!;
            float yaw = 0f, pitch = 0f;
            for (int round = 0; round < 6; round++)
            {
                var to = point - mount.Position;
                float t = to.Length() / PlayerRig.ArrowSpeed;
                var wanted = Vector3.Normalize(to + new Vector3(0f, 0.5f * PlayerRig.ArrowGravity * t * t, 0f));
                var now = mount.Forward;
                yaw += (MathF.Atan2(wanted.X, wanted.Z) - MathF.Atan2(now.X, now.Z)) * 180f / MathF.PI;
                pitch -= (MathF.Asin(wanted.Y) - MathF.Asin(now.Y)) * 180f / MathF.PI;
                body.Rotation = MathX.Euler(new Vector3(0f, yaw, 0f));
                view.LocalRotation = MathX.Euler(new Vector3(pitch, 0f, 0f));
            }
        }

        public void Shoot(Vector3 point)
        {
            Runner.Input.Press(new Vector2(640f, 230f));
            Runner.Step();
            for (int i = 0; i < 90 && !Bow.endedCockingArrow; i++) Runner.Step();
            AimAt(point);
            Runner.Input.Lift();
            Runner.Step();
            Runner.StepSeconds(2.2f); // the bow locks for 2 s after each shot
        }

        public void Dispose() => Runner.Dispose();
    }

    static Vector3 Mid(SceneObject target, float up) => target.Transform.Position + new Vector3(0f, up, 0f);

    [Fact]
    public void Shots_at_a_pot_a_board_a_sack_and_a_straw_figure_down_all_four_and_win_the_level()
    {
        using var play = new Play();
        var world = play.World;
        var level = world.Find(SceneNames.LevelManager)!.GetComponent<LevelManager>()!.SpawnedLevel!;
        SceneObject Get(string path) => level.Transform.Find(path)!.SceneObject;
        var pot = Get("Clay Pot/Pot");
        var board = Get("Hanging Board/Board");
        var sack = Get("Sacks and Basket/Sack 1");
        var figure = Get("Straw Figure/Figure");

        play.Shoot(Mid(pot, 0.22f));
        Assert.True(pot.IsDestroyed);
        Assert.Equal(1, play.Hub.targetsTotalDestroyed);
        play.Shoot(board.Transform.Position);
        Assert.Equal(2, play.Hub.targetsTotalDestroyed);
        play.Shoot(sack.Transform.Position);
        Assert.True(sack.IsDestroyed); // into the basket
        Assert.Equal(3, play.Hub.targetsTotalDestroyed);
        Assert.False(play.Hub.isGameOver);
        play.Shoot(Mid(figure, 0.8f));
        Assert.Equal(4, play.Hub.targetsTotalDestroyed);
        Assert.True(play.Hub.isGameOver);
        Assert.False(play.Hub.isGameLost);
        Assert.Equal(4, play.Hub.shotsFired);

        play.Runner.StepSeconds(3f); // the results fill in and save
        Assert.Equal(1, world.SaveFile.Load(SaveKeys.CurrentLevel));
        Assert.Empty(world.FindObjectsOfType<PigeonFlight>()); // never flushed, never needed
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
