using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Content;
using Fletch.Game.Frontend;
using Fletch.Game.Hud;
using Fletch.Game.Level;
using Fletch.Game.Progress;
using Fletch.Game.Targets;

namespace Fletch.Game.Scenes;

/// <summary>
/// The sandbox (build index 3, "sandbox"): every kind of target and moving prop in rows with
/// labels, in front of the player's rig and HUD, to be shot by hand or by the bot. There is no
/// level and no countdown: boards score and count on the hub as in a level, and the pause menu
/// restarts the sandbox or leaves for the menu. Boundary walls beyond and beside the rows remove
/// stray arrows. Add a row with one more <see cref="SandboxRows.Row"/> call in <see cref="Build"/>.
/// </summary>
public static class SandboxScene
{
    public const string Title = "Sandbox";

    /// <summary>Where the pop-up board stands: midway along its run between world x −1.2 and 0.5.</summary>
    public const float PopUpX = -0.35f;

    public static void Build(World world)
    {
        world.CreateObject("PlayerStats").AddComponent<PlayerStats>();
        UiSounds.Add(world);
        if (!world.Settings.HasKey(SettingsKeys.SensitivityTouch)) world.Settings.SetFloat(SettingsKeys.SensitivityTouch, MainMenu.DefaultSensitivity);

        RangeEnvironment.Build(world);
        foreach (var renderer in world.FindObjectsOfType<Fletch.Engine.Rendering.MeshRenderer>())
            if (renderer.SceneObject.Name == "Rock") renderer.SceneObject.AddComponent<IsRock>();
        var rig = PlayerRig.Build(world);
        var hud = LevelHud.Build(world);
        hud.Manager.player = rig.Player;
        hud.Manager.bowFire = rig.Bow;
        if (world.Find("LevelText")?.GetComponent<Fletch.Engine.UI.TextElement>() is { } stage) stage.Text = Title;
        // No countdown here: the clock is hidden and the hub is given none, so nothing ends the sandbox.
        hud.Countdown.Enabled = false;
        world.Find("ClockBox")?.SetActive(false);

        var hub = world.CreateObject(SceneNames.GameManager);
        hub.Tag = Tags.GameManager;
        hub.AddComponent<GameManager>();
        hub.AddComponent<GameManagerToggleMenu>();
        hub.AddComponent<GameManagerTogglePause>();
        hub.AddComponent<GameManager_RestartLevel>();
        hub.AddComponent<GameManager_GotoMenuScene>();

        var rows = new SandboxRows(world);
        rows.Row("MARKERS",
            SandboxItem.Of("PAPER TARGET", MarkerTemplates.PaperTarget),
            SandboxItem.Of("CAMERA GATE", MarkerTemplates.CameraGate),
            SandboxItem.Of("GONG", MarkerTemplates.Gong),
            SandboxItem.Of("LOGGING BALE", MarkerTemplates.LoggingBale));
        rows.Row("MECHANISMS",
            SandboxItem.Of("DRAWBRIDGE", MechanismTemplates.Drawbridge, 5f),
            SandboxItem.Of("CHEST", MechanismTemplates.Chest, 5f));
        rows.Row("SPINNERS",
            SandboxItem.Of("SPINNING SIGN", MovingPropTemplates.SpinningSign),
            SandboxItem.Of("TARGET WHEEL", MovingPropTemplates.TargetWheel, 5f),
            SandboxItem.Of("WINDMILL", MovingPropTemplates.Windmill, 7f));
        rows.Row("CART AND LANTERN",
            new SandboxItem("CART ON RAILS", foot => MovingPropTemplates.CartOnRails(foot.X - 2.5f, foot.X + 2.5f), 8f),
            SandboxItem.Of("LANTERN", MovingPropTemplates.HangingLantern, 3.5f));
        rows.Row("TWEENED BOARDS",
            SandboxItem.Of("SLIDING BOARD", MovingPropTemplates.SlidingBoard, 5.5f),
            new SandboxItem("POP-UP BOARD", _ => MovingPropTemplates.PopUpBoard(), 4f, PopUpX),
            SandboxItem.Of("TURNING BOARD", MovingPropTemplates.TurningBoard),
            SandboxItem.Of("SWINGING BOARD", MovingPropTemplates.SwingingBoard));
        rows.Row("POTS AND BOTTLES",
            SandboxItem.Of("CLAY POT", BreakableTemplates.ClayPot, 3f),
            SandboxItem.Of("BOTTLES", BreakableTemplates.BottleShelf, 3.5f),
            SandboxItem.Of("WATER JAR", BreakableTemplates.WaterJar, 3f),
            SandboxItem.Of("POT WHEEL", BreakableTemplates.PotWheel, 4f));
        rows.Row("BOARDS AND SACKS",
            SandboxItem.Of("HANGING BOARD", BreakableTemplates.HangingBoard),
            SandboxItem.Of("SACKS AND BASKET", () => BreakableTemplates.SacksAndBasket(), 5f));
        rows.Row("THROWN, BURNING, FLUSHED",
            SandboxItem.Of("DISC LAUNCHER", LivelyTargetTemplates.DiscLauncher, 3.5f),
            SandboxItem.Of("STRAW FIGURE", LivelyTargetTemplates.StrawFigure, 3.5f),
            SandboxItem.Of("TRAP HOUSE", LivelyTargetTemplates.TrapHouse, 6f));

        BuildBoundary(world, rows);
        AimingStations.AddTo(world);
        ScopedBowRig.AddStation(world);
    }

    // Trigger walls beyond the last row and along both sides, so nothing that flies past the
    // range lives on out of sight.
    static void BuildBoundary(World world, SandboxRows rows)
    {
        float far = rows.NextDistance + 6f;
        float side = rows.HalfWidth + 6f;
        const float height = 40f;
        world.Spawn(MarkerTemplates.Boundary(new Vector3(side * 2f, height, 2f)), new Vector3(0f, 0f, far), Quaternion.Identity);
        world.Spawn(MarkerTemplates.Boundary(new Vector3(2f, height, far)), new Vector3(-side, 0f, far / 2f), Quaternion.Identity);
        world.Spawn(MarkerTemplates.Boundary(new Vector3(2f, height, far)), new Vector3(side, 0f, far / 2f), Quaternion.Identity);
    }
}
