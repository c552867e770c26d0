using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Level;
using Fletch.Game.Progress;
using Fletch.Game.Scenes;
using Fletch.Game.Targets;

namespace Fletch.Autoplay;

/// <summary>
/// Starts at the menu and plays the level scene as a person would, through a <see cref="ScriptedInput"/> only: it looks
/// where the live boards stand, presses in the lower part of the screen and drags until the view
/// points where the arrow (with its drop and its drift along the mount point's forward axis)
/// will strike the gold, lets go, and presses again to shoot: that second draw only holds the
/// aim, so it is released as soon as the draw settles (the quickest speed bonus). It waits out
/// the bow's 2 s lock, closes tutorial panels, and after the results presses the next-level
/// control. It reads the scene and never writes game state.
///
/// Call <see cref="Tick"/> before every frame. One line per level goes to the output:
/// "level 1/20 won: score 3400 accuracy 80% time 1:12 total 7240" or "level 2/20 lost", and
/// after the last level of the run "run complete: total … high …".
/// </summary>
public sealed class AutoplayBot
{
    public const int RunLevels = 20;

    /// <summary>Where presses start: the lower middle of the screen, clear of the HUD's controls.</summary>
    static readonly Vector2 PressHeight = new(0.5f, 0.32f);

    /// <summary>Frames a press may last without the aim before it is let go and taken again: short of the 25 the draw needs to settle.</summary>
    const int RedrawFrames = 20;

    /// <summary>A level that takes longer than this has the bot stuck.</summary>
    const int StuckFrames = 30 * 240;

    enum Phase { Arriving, Playing, Drawing, Resting, Results, Done }

    readonly World world;
    readonly ScriptedInput input;
    readonly TextWriter output;
    readonly TextWriter errors;
    readonly int levelsToPlay;
    readonly Queue<Action> gestures = new();
    readonly MenuNavigator menu;

    Phase phase = Phase.Arriving;
    GameManager? hub;
    int levelsPlayed;
    int framesInLevel;
    int phaseFrames;
    AnimTarget? aimedAt;
    float trimYaw, trimPitch;
    float lastYaw, lastPitch;
    bool pressed;
    int resultsFrames;

    /// <param name="levels">Levels to play; null plays the rest of the run from the saved level.</param>
    public AutoplayBot(World world, ScriptedInput input, TextWriter output, TextWriter errors, int? levels)
    {
        this.world = world;
        this.input = input;
        this.output = output;
        this.errors = errors;
        menu = new MenuNavigator(input);
        int saved = world.SaveFile.Exists(SaveKeys.CurrentLevel) ? world.SaveFile.Load(SaveKeys.CurrentLevel) : 0;
        levelsToPlay = levels ?? Math.Max(1, RunLevels - saved);
    }

    public bool Finished => phase == Phase.Done;

    /// <summary>0 when every level asked for was won; 1 after a lost level or when the bot got stuck.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Decides this frame's input from what the scene shows now.</summary>
    public void Tick()
    {
        if (phase == Phase.Done) return;
        if (gestures.Count > 0)
        {
            gestures.Dequeue()();
            return;
        }
        if (world.Scenes.ActiveScene?.BuildIndex == GameScenes.Menu)
        {
            menu.Step(world); // the notice, Play, then Continue or Restart, like a player
            return;
        }

        var current = world.Find(SceneNames.GameManager)?.GetComponent<GameManager>();
        if (current is null) return;
        if (current != hub)
        {
            hub = current;
            // The bot drags, whatever scheme the player chose in the settings.
            world.FindObjectOfType<MouseAim>()?.UseTouch();
            framesInLevel = 0;
            Enter(Phase.Arriving);
            aimedAt = null;
        }
        framesInLevel++;
        phaseFrames++;
        if (framesInLevel > StuckFrames)
        {
            errors.WriteLine($"autoplay: level {LevelNumber} made no progress in {StuckFrames / 30} s");
            Finish(1);
            return;
        }

        if (hub.isGameLost)
        {
            output.WriteLine($"level {LevelNumber}/{RunLevels} lost");
            Finish(1);
            return;
        }
        if (hub.isGameOver)
        {
            LetGo();
            WatchResults();
            return;
        }

        switch (phase)
        {
            case Phase.Arriving:
                // A tutorial stands over the loading cover, with the level waiting under both:
                // close it first. The cover then takes every press until it has faded.
                if (CloseTutorial()) break;
                if (Group("LoadingPanel") is { BlocksInput: false }) Enter(Phase.Playing);
                break;
            case Phase.Playing:
                if (CloseTutorial()) break;
                Play();
                break;
            case Phase.Drawing:
                Draw();
                break;
            case Phase.Resting:
                // The lock: a release before it ends would only cancel.
                if (Bow is { fired: false }) Enter(Phase.Playing);
                break;
        }
    }

    int LevelNumber => (world.Find(SceneNames.LevelManager)?.GetComponent<LevelManager>()?.currentLevel ?? 0) + 1;

    BowFire? Bow => world.Find(SceneNames.Bow)?.GetComponent<BowFire>();

    RotatePlayer? Aim => world.FindObjectOfType<RotatePlayer>();

    FadeGroup? Group(string name) => world.Find(name)?.GetComponent<FadeGroup>();

    void Enter(Phase next)
    {
        phase = next;
        phaseFrames = 0;
    }

    void Finish(int code)
    {
        LetGo();
        ExitCode = code;
        Enter(Phase.Done);
    }

    // ---------------------------------------------------------------- panels

    bool CloseTutorial()
    {
        foreach (var name in (ReadOnlySpan<string>)["HowToPlayPanel", "HowToHitHelmetsPanel"])
        {
            if (world.Find(name) is not { } panel) continue;
            if (panel.Transform.FindDeep("CloseButton")?.SceneObject is { } close) Click(close);
            return true;
        }
        return false;
    }

    void WatchResults()
    {
        var results = hub!.GetComponent<GameManager_GameOver>();
        if (results is not { panelOn: true })
        {
            resultsFrames = 0;
            return;
        }
        // Let the panel finish rising in before reading it and pressing its control.
        if (resultsFrames++ < 20) return;
        if (phase != Phase.Results)
        {
            Enter(Phase.Results);
            string Label(string n) => world.Find(n)?.GetComponent<TextElement>()?.Text ?? "?";
            output.WriteLine($"level {LevelNumber}/{RunLevels} won: score {Label("ScoreDinamic")} accuracy {Label("AccuracyDinamic")} time {Label("TimeLeftDinamic")} total {Label("TotalScoreDinamic")}");
            levelsPlayed++;
            bool runOver = LevelNumber >= RunLevels;
            if (runOver && PlayerStats.Instance is { } stats)
                output.WriteLine($"run complete: total {stats.TotalScore} high {stats.HighScore}");
            if (runOver || levelsPlayed >= levelsToPlay)
            {
                Finish(0);
                return;
            }
            if (world.Find("NextLevelButton") is { } next) Click(next);
        }
    }

    // A click on a control: point at its middle, press, release, a frame each.
    void Click(SceneObject control)
    {
        if (control.GetComponent<UIRect>() is not { } rect) return;
        var centre = rect.ScreenPosition + rect.ScreenSize * 0.5f;
        LetGo();
        gestures.Enqueue(() => input.MoveTo(centre));
        gestures.Enqueue(() => input.Press(centre));
        gestures.Enqueue(() => input.Lift());
        gestures.Enqueue(() => { });
    }

    // ---------------------------------------------------------------- shooting

    void Play()
    {
        var bow = Bow;
        if (bow is null || !bow.SceneObject.ActiveInHierarchy) return;
        aimedAt = NextTarget();
        if (aimedAt is null) return;
        trimYaw = trimPitch = 0f;
        PressDown();
        Enter(Phase.Drawing);
    }

    // The nearest board still standing.
    AnimTarget? NextTarget()
    {
        AnimTarget? best = null;
        float bestDistance = float.MaxValue;
        var eye = Camera?.Position ?? Vector3.Zero;
        foreach (var target in world.FindObjectsOfType<AnimTarget>())
        {
            if (target.GetComponent<Collider>() is not { Enabled: true }) continue;
            float d = Vector3.Distance(eye, target.Transform.Position);
            if (d < bestDistance)
            {
                best = target;
                bestDistance = d;
            }
        }
        return best;
    }

    Transform? Camera => world.Find(SceneNames.FirstPersonCharacter)?.Transform;

    void PressDown()
    {
        var at = new Vector2(world.Input.ScreenWidth * PressHeight.X, world.Input.ScreenHeight * PressHeight.Y);
        input.Press(at);
        pressed = true;
    }

    void LetGo()
    {
        if (!pressed) return;
        input.Lift();
        pressed = false;
    }

    void Draw()
    {
        var bow = Bow;
        var aim = Aim;
        var camera = Camera;
        if (bow is null || aim is null || camera is null || aimedAt is null || !bow.SceneObject.ActiveInHierarchy)
        {
            LetGo();
            Enter(Phase.Playing);
            return;
        }
        if (aimedAt.GetComponent<Collider>() is not { Enabled: true })
        {
            // Down already (a late arrow): aim at another one.
            LetGo();
            Enter(Phase.Resting);
            return;
        }

        var (yaw, pitch) = Solve(bow, aim, camera);
        float actualYaw = Signed(aim.Transform.EulerAngles.Y);
        float actualPitch = Signed(camera.LocalEulerAngles.X);
        float yawError = yaw - actualYaw, pitchError = pitch - actualPitch;
        float distance = Vector3.Distance(camera.Position, aimedAt.Transform.Position);
        // Close enough when the miss at the board is under 2 cm.
        float tolerance = MathF.Atan2(0.02f, distance) * MathX.Rad2Deg;

        // Closed loop: the drag sets where the view heads; once the view has come to rest, what
        // error is left trims that heading, so the view itself ends on the aim.
        bool settled = MathF.Abs(actualYaw - lastYaw) < 0.002f && MathF.Abs(actualPitch - lastPitch) < 0.002f
            && MathF.Abs(aim.originalRotation + aim.rotationX - actualYaw) < 0.5f && MathF.Abs(-aim.rotationY - actualPitch) < 0.5f;
        lastYaw = actualYaw;
        lastPitch = actualPitch;
        if (settled && phaseFrames > 2)
        {
            trimYaw += yawError;
            trimPitch -= pitchError;
        }
        float headingYaw = yaw - aim.originalRotation + trimYaw;
        float headingPitch = -pitch + trimPitch;
        if (phaseFrames >= 1) DragBy(aim, headingYaw - aim.rotationX, headingPitch - aim.rotationY);

        bool onAim = MathF.Abs(yawError) < tolerance && MathF.Abs(pitchError) < tolerance;
        if (bow.endedCockingArrow)
        {
            // Drawn: loose once on the aim (or give up waiting for it).
            if (onAim || phaseFrames > 30 * 4)
            {
                LetGo();
                Enter(Phase.Resting);
            }
        }
        else if (!onAim && phaseFrames >= RedrawFrames)
        {
            // Still turning and the draw about to settle: let go before it does (the draw is
            // cancelled, no shot counted) and take hold again, so the shot's draw starts on the aim.
            LetGo();
            gestures.Enqueue(redraw ??= Redraw);
        }
    }

    // Made once: a new closure for every redraw would allocate in the middle of steady aiming.
    Action? redraw;

    void Redraw()
    {
        PressDownWhereLeft();
        Enter(Phase.Drawing);
    }

    void PressDownWhereLeft()
    {
        input.Press(input.Pointer);
        pressed = true;
    }

    (float Yaw, float Pitch) Solve(BowFire bow, RotatePlayer aim, Transform camera)
    {
        var arrow = bow.arrowTemplate?.GetComponent<ArrowScript3>();
        var mount = bow.mountPoint!;
        var view = camera.Rotation;
        var inverse = Quaternion.Inverse(view);
        var shot = new AimSolver.Shot(
            CameraPosition: camera.Position,
            MountOffset: Vector3.Transform(mount.Position - camera.Position, inverse),
            MountTurn: inverse * mount.Rotation,
            Speed: arrow?.speed ?? 60f,
            Gravity: arrow?.arrowGravity ?? 9f,
            FrameSeconds: world.Clock.DeltaTime > 0f ? world.Clock.DeltaTime : 1f / 30f);
        var board = aimedAt!.Transform;
        return AimSolver.Solve(shot, board.Position, board.Forward);
    }

    // Moves the pointer so that the next turn step adds these angles to the view's heading.
    void DragBy(RotatePlayer aim, float yawDegrees, float pitchDegrees)
    {
        float slide = world.Clock.SmoothDeltaTime;
        float dpi = aim.DPI == 0f ? 1.6f : aim.DPI;
        float perPixelX = slide * aim.sensitivityX * aim.Sensitivity * 0.01f / dpi * aim.RotateCoef;
        float perPixelY = slide * aim.sensitivityY * aim.Sensitivity * 0.01f / dpi * aim.RotateCoef;
        if (perPixelX <= 0f || perPixelY <= 0f) return;
        var move = new Vector2(yawDegrees / perPixelX, pitchDegrees / perPixelY);
        input.MoveTo(input.Pointer + move);
    }

    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
