using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Content;
using Fletch.Game.Enemies;
using Fletch.Game.Frontend;
using Fletch.Game.Hud;
using Fletch.Game.Level;
using Fletch.Game.Progress;

namespace Fletch.Game.Scenes;

/// <summary>
/// Builds the level scene (build index 1), in which every level is played. The progress store
/// comes first, alone on its object, so that starting straight in this scene works and its
/// creation runs before the hub reads the saved level. Then the range, the player's rig (see
/// <see cref="PlayerRig"/>), the level manager, the HUD, the event bus and the hub, whose game
/// over clears every enemy arrow by raising "destroy".
/// </summary>
public static class LevelScene
{
    public static void Build(World world)
    {
        world.CreateObject("PlayerStats").AddComponent<PlayerStats>();
        UiSounds.Add(world);

        // Started directly (no menu before it), the scene must still turn the view when dragged.
        if (!world.Settings.HasKey(SettingsKeys.SensitivityTouch)) world.Settings.SetFloat(SettingsKeys.SensitivityTouch, MainMenu.DefaultSensitivity);

        RangeEnvironment.Build(world);
        var rig = PlayerRig.Build(world);
        // The HUD is built before the level manager, so its hit handler is subscribed first: on the
        // last hit the HUD has added its points before the level-end check raises game over.
        var hud = LevelHud.Build(world);
        var levels = world.CreateObject(SceneNames.LevelManager);
        var spawn = world.CreateObject("LevelSpawn");
        spawn.Transform.Position = new Vector3(0f, 0f, 0f);
        var manager = levels.AddComponent<LevelManager>(m =>
        {
            m.levelSource = LevelTemplates.Get;
            m.levelCount = LevelTemplates.Count;
            m.levelSpawnTransform = spawn.Transform;
        });

        manager.howToPlayPanel = hud.HowToPlayPanel;
        manager.howToHitHelmets = hud.HowToHitHelmetsPanel;
        hud.Manager.player = rig.Player;
        hud.Manager.bowFire = rig.Bow;

        // The bus through which game over clears enemy arrows.
        world.CreateObject("EventManager").AddComponent<EventManager>();

        var hub = world.CreateObject(SceneNames.GameManager);
        hub.Tag = Tags.GameManager;
        hub.AddComponent<GameManager>(g => g.countdownTimer = hud.Countdown);
        hub.AddComponent<GameManager_GameOver>(r =>
        {
            r.countdownTimer = hud.Countdown;
            r.player = rig.Player;
            r.crosAir = hud.Crosshair;
            r.btnNextLevel = hud.NextLevelButton;
            r.newHigscore = hud.NewHighscore;
        });
        hub.AddComponent<GameManagerToggleMenu>();
        hub.AddComponent<GameManagerTogglePause>();
        hub.AddComponent<GameManager_RestartLevel>();
        hub.AddComponent<GameManager_GotoMenuScene>();
        hub.AddComponent<ClearEnemyArrows>();
        hub.AddComponent<HUDFPS>();
        hub.AddComponent<FPSDisplay>();

        // The stages of the scoped bow hand it to the player in place of the touch bow. The saved
        // level is read here as the level manager will read it, clamped into the list.
        int stage = Math.Clamp(world.SaveFile.Load(SaveKeys.CurrentLevel, 0), 0, LevelTemplates.Count - 1);
        if (LevelTemplates.UsesScopedBow(stage)) ScopedBowRig.Build(world);
    }
}
