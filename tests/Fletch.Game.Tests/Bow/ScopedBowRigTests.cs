using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Bow;

// The level scene with the scoped bow in place of the touch bow, as a level that uses it builds it,
// played through the pointer.
public class ScopedBowRigTests
{
    sealed class ScopedLevel : IDisposable
    {
        public SceneRunner Runner { get; }
        public World World => Runner.World;
        public ScopedBowRig Rig { get; private set; } = null!;
        public GameManager Hub => World.Find(SceneNames.GameManager)!.GetComponent<GameManager>()!;

        public ScopedLevel()
        {
            Runner = new SceneRunner();
            World.Settings.SetInt("ShowTut", 1);
            World.Scenes.Register(GameScenes.Level, "level", world =>
            {
                LevelScene.Build(world);
                Rig = ScopedBowRig.Build(world);
            });
            World.Scenes.LoadImmediately(GameScenes.Level);
            Runner.Input.SetScreen(1280, 720);
            Runner.Input.MoveTo(new Vector2(640f, 360f));
            Runner.Step(30);
        }

        public void Dispose() => Runner.Dispose();
    }

    static float SwayAngle(ScopedBowRig rig) =>
        MathX.Angle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rig.Sway.Transform.LocalRotation));

    [Fact]
    public void It_takes_over_from_the_touch_bow_and_a_drawn_shot_at_the_board_scores()
    {
        using var level = new ScopedLevel();
        var rig = level.Rig;
        Assert.Null(level.World.Find("PlayerBody"));
        Assert.Same(rig.View, Camera.Main(level.World));
        Assert.Same(rig.Player, level.Hub.GetComponent<Fletch.Game.Hud.GameManager_GameOver>()!.player);
        Assert.Same(rig.Player, level.World.FindObjectOfType<Fletch.Game.Hud.UIManager>()!.player); // the pause puts it away

        // Level 1's board stands 15 m straight ahead: look at its centre, the sway rides on top.
        var board = level.World.FindObjectOfType<AnimTarget>()!.Transform.Position;
        var eye = rig.Look.Transform.Position;
        float down = MathF.Atan2(eye.Y - board.Y, board.Z - eye.Z) * 180f / MathF.PI;
        rig.Look.Transform.LocalRotation = MathX.Euler(down, 0f, 0f);

        level.Runner.Input.Press(new Vector2(640f, 360f));
        level.Runner.Step();
        Assert.True(rig.Bow.animation_!.IsPlaying("Pull"));
        level.Runner.StepUntil(() => rig.Bow.animation_["Pull"]!.NormalizedTime > 0.95f, 90);
        level.Runner.Step(10);
        Assert.InRange(rig.View.FieldOfView, rig.Bow.ironSightFOV, 45f); // the sight's zoom
        Assert.True(rig.Holder.GetCurrentStateInfo(0).IsName("Aimed"));
        Assert.Equal(0, level.Hub.shotsFired);

        level.Runner.Input.Lift();
        level.Runner.Step();
        Assert.Equal(1, level.Hub.shotsFired);
        Assert.Single(level.World.FindAllWithTag(Tags.Arrow));
        Assert.True(level.Runner.StepUntil(() => level.Hub.targetsTotalDestroyed == 1, 90), "the arrow did not down the board");
        // The board's points (500, 250 or 100 by the ring) and the HUD's 200 plus the speed bonus.
        Assert.True(level.Hub.score >= 100 + 200 + 50, $"score {level.Hub.score}");
        Assert.Equal(60f, rig.Bow.targetFOV);

        // The last board won the level: the results put this rig's bow away.
        level.Runner.StepSeconds(0.5f);
        Assert.False(rig.Player.ActiveInHierarchy);
    }

    [Fact]
    public void The_sway_moves_the_view_and_the_launch_alike_and_stays_within_its_bound_of_the_sight_line()
    {
        using var level = new ScopedLevel();
        var rig = level.Rig;
        float widest = 0f;
        var seen = new HashSet<Quaternion>();
        for (int frame = 0; frame < 600; frame++) // 20 s
        {
            level.Runner.Step();
            widest = MathF.Max(widest, SwayAngle(rig));
            seen.Add(rig.Sway.Transform.LocalRotation);
            // The view and the arrow's launch ride on the swaying sight.
            Assert.Equal(rig.Sway.Transform.Rotation, rig.View.Transform.Rotation);
            Assert.Same(rig.Sway.Transform, rig.Launch.Parent);
        }
        Assert.True(widest > 0.3f, $"the aim hardly moved: {widest}°");
        Assert.True(widest <= ScopedBowRig.MaxWander + 0.01f, $"the aim wandered {widest}°");
        Assert.True(seen.Count > 300, $"only {seen.Count} poses");
    }

    [Fact]
    public void An_early_release_looses_nothing_and_a_drag_while_drawn_turns_the_view_its_pitch_held_to_range()
    {
        using var level = new ScopedLevel();
        var rig = level.Rig;
        var input = level.Runner.Input;
        // Let go a fifth of a second into the draw: nothing leaves and the draw plays back.
        input.Press(new Vector2(640f, 360f));
        level.Runner.Step(6);
        input.Lift();
        level.Runner.Step(2); // the bow plays the draw back on its frame after the release
        Assert.Equal(-1f, rig.Bow.animation_!["Pull"]!.Speed);
        Assert.Equal(0, level.Hub.shotsFired);
        Assert.Empty(level.World.FindAllWithTag(Tags.Arrow));

        input.Press(new Vector2(640f, 360f));
        level.Runner.Step();
        // Right and up, 10 px a frame for 8 frames: the body yaws right, the head pitches up.
        for (int i = 1; i <= 8; i++)
        {
            input.MoveTo(new Vector2(640f + 10f * i, 360f + 10f * i));
            level.Runner.Step();
        }
        float yaw = MathX.DeltaAngle(0f, rig.Root.Transform.EulerAngles.Y);
        float pitch = MathX.DeltaAngle(0f, rig.Look.Transform.LocalEulerAngles.X);
        Assert.InRange(yaw, 3f, 20f);
        Assert.InRange(pitch, -20f, -3f); // a negative rotation about X looks up
        // Dragging far up pins the pitch at half the range (one frame late, as the look does).
        for (int i = 1; i <= 60; i++)
        {
            input.MoveTo(new Vector2(720f, 440f + 10f * i));
            level.Runner.Step();
        }
        for (int i = 1; i <= 15; i++) // creeping on, the smoothed step dies down
        {
            input.MoveTo(new Vector2(720f, 1040f + i));
            level.Runner.Step();
        }
        Assert.Equal(-ScopedBowRig.LookRange.Y / 2f, MathX.DeltaAngle(0f, rig.Look.Transform.LocalEulerAngles.X), 0.5f);

        // Held that long the draw is full: this release looses.
        input.Lift();
        level.Runner.Step();
        Assert.Equal(1, level.Hub.shotsFired);
    }
}
