/*
 * Plays real levels through GameRun to show that the turret works on the player without changing
 * what the player's arrows score. TurretLevel starts the run, TurretOf finds the turret, and Play
 * lets the autoplay bot finish the level and returns its output, scores and the volleys fired. The
 * first test compares two such runs, with and without the turret; the others step the game by hand
 * through pausing, game over and a stray enemy arrow.
 */
using Fletch.Autoplay;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Content;
using Fletch.Game.Enemies;
using Fletch.Game.Hud;

namespace Fletch.Game.Tests.Enemies;

public class LevelTurretTests
{
    static GameRun TurretLevel()
    {
        // The saved level counts from 0, while the bot's printed line counts from 1.
        var run = new GameRun(savedLevel: LevelTemplates.TurretLevel);
        run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
        run.Runner.Step(); // the level spawns at start
        return run;
    }

    /// <summary>
    /// Usable only after the level has spawned; with the turret gone it gives null in spite of the
    /// mark.
    /// </summary>
    static Turret TurretOf(GameRun run) => run.World.FindObjectOfType<Turret>()!;

    static (string Printed, int Score, int Total, int Volleys) Play(GameRun run)
    {
        var output = new StringWriter();
        var bot = new AutoplayBot(run.World, run.Runner.Input, output, TextWriter.Null, 1);
        int volleys = 0;
        // Stops after 9,000 frames, five minutes at 30 a second, so a stuck bot fails the test
        // instead of hanging it.
        for (int i = 0; i < 30 * 300 && !bot.Finished; i++)
        {
            // The bot ticks before the frame so that its input is there when the game steps.
            bot.Tick();
            run.Runner.Step();
            // Sampled every frame because the turret may be gone once the level ends; the last
            // count seen is kept, and stays 0 if there never was one.
            if (run.World.FindObjectOfType<Turret>() is { } turret) volleys = turret.Volleys;
        }
        Assert.True(bot.Finished);
        Assert.Equal(0, bot.ExitCode);
        return (output.ToString(), run.Hub.score, run.Hub.totalLevelScore, volleys);
    }

    [Fact]
    public void The_bot_wins_the_turret_level_and_scores_it_as_it_does_with_the_turret_removed()
    {
        (string Printed, int Score, int Total, int Volleys) with, without;
        int boltsAfter;
        using (var run = TurretLevel())
        {
            Assert.NotNull(TurretOf(run));
            with = Play(run);
            // Counted before the run is disposed, while its world can still be searched.
            boltsAfter = run.World.FindObjectsOfType<EnemyProjectile>().Length;
        }
        using (var run = TurretLevel())
        {
            run.World.Destroy(TurretOf(run).SceneObject);
            // The destroyed turret leaves at the end of a frame, so one is stepped before the bot
            // begins.
            run.Runner.Step();
            Assert.Null(run.World.FindObjectOfType<Turret>());
            without = Play(run);
        }
        // Without several volleys the equal scores below would prove nothing.
        Assert.True(with.Volleys >= 3, $"the turret fired {with.Volleys} volleys");
        Assert.Equal(0, without.Volleys);
        Assert.Equal(without.Score, with.Score);
        Assert.Equal(without.Total, with.Total);
        Assert.Equal(without.Printed, with.Printed);
        Assert.StartsWith($"level {LevelTemplates.TurretLevel + 1}/20 won: ", with.Printed);
        // Game over raised "destroy": no bolt outlives the level's end.
        Assert.Equal(0, boltsAfter);
    }

    [Fact]
    public void The_player_carries_a_kinematic_body_the_turret_sees_and_results_and_pause_read_as_leaving()
    {
        using var run = TurretLevel();
        var player = run.World.FindWithTag(Tags.Player)!;
        Assert.Equal(LevelLayers.PlayerRig, player.Layer);
        Assert.NotNull(player.GetComponent<PlayerHealth>());
        Assert.True(player.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(player.GetComponent<SphereCollider>()!.IsTrigger);

        var turret = TurretOf(run);
        // One more frame lets the contact between player and turret be delivered, which sets the
        // target.
        run.Runner.Step();
        Assert.Same(player.Transform, turret.target);
        Assert.True(run.Runner.StepUntil(() => turret.Volleys == 1, 90));

        // The pause menu hides the rig and stops time: nothing fires or turns. Contacts are
        // delivered after physics steps, so the turret hears the player leave at the first step
        // after continuing, and then enter again: it waits half a reload once more.
        var hud = run.World.FindObjectOfType<UIManager>()!;
        run.Runner.StepSeconds(0.3f);
        hud.PauseMenu();
        var aim = turret.turretControl!.Rotation;
        // Frames go on while paused, but neither the volley count nor the aim may move over these
        // 60.
        run.Runner.Step(60);
        Assert.Equal(1, turret.Volleys);
        Assert.Equal(aim, turret.turretControl.Rotation);
        hud.ContinueBtn();
        run.Runner.Step();
        Assert.Same(player.Transform, turret.target);
        // The 0.04 s tolerance is a little more than one 1/30 s frame.
        Assert.Equal(run.World.Clock.Time + turret.reloadTime * 0.5, turret.NextFireTime, 0.04);

        // The results hide it too: the turret stops, and game over clears its bolts.
        Assert.True(run.Runner.StepUntil(() => run.World.FindObjectsOfType<EnemyProjectile>().Length > 0, 90));
        // A bolt is in the air by now, so the empty result two frames later shows that game over
        // removed it.
        run.Hub.CallGameOverEvent();
        run.Runner.Step(2);
        Assert.Empty(run.World.FindObjectsOfType<EnemyProjectile>());
        // The rig is hidden some time after game over, so up to 3 s are allowed; one more step
        // then delivers the leaving contact.
        Assert.True(run.Runner.StepUntil(() => !player.ActiveInHierarchy, 90));
        run.Runner.Step();
        Assert.Null(turret.target);
        int volleys = turret.Volleys;
        // Long enough for further volleys if the turret still had a target.
        run.Runner.StepSeconds(4f);
        Assert.Equal(volleys, turret.Volleys);
        Assert.Equal(0, run.World.Log.ErrorCount);
    }

    [Fact]
    public void After_a_volley_arrow_has_collided_the_players_arrows_still_score_and_stick_in_a_level()
    {
        using var run = new GameRun(savedLevel: 0);
        run.Runner.Input.SetScreen(1280, 720, dpi: 0f);
        run.Runner.Step();
        // Aimed down and forward at 45 degrees from 2 m up, so it soon strikes something and stops
        // before the bot plays.
        var arrow = EnemyFixture.Loose(run.World, EnemyTemplates.BuildVolleyArrow(landing: false),
            new System.Numerics.Vector3(3f, 2f, 2f), new System.Numerics.Vector3(0f, -1f, 1f), 10f);
        var flight = arrow.GetComponent<Projectile>()!;
        Assert.True(run.Runner.StepUntil(() => !flight.Flying, 60));
        Assert.True(run.World.Physics.GetIgnoreLayerCollision(LevelLayers.EnemyArrow, LevelLayers.EnemyArrow));
        // Enemy arrows ignore their own layer. The player's arrows must be on a different one, or
        // that rule would cover them as well.
        Assert.NotEqual(LevelLayers.EnemyArrow, PlayerRig.BuildArrowTemplate().Layer);

        var (printed, score, _, _) = Play(run);
        Assert.StartsWith("level 1/20 won: score 900 ", printed);
        Assert.Equal(900, score);
        Assert.Equal(1, run.Hub.targetsTotalDestroyed);
    }
}
