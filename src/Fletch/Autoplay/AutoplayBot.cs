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
/// Starts at the menu and plays the level scene as a person would, through a <see cref="ScriptedInput"/> only: it keeps
/// a view of every live counting target (<see cref="TargetTracker"/>), picks the next one (those
/// that stand still first, nearest first, then the clay discs, then the movers, nearest first; a
/// pop-up lying face down waits its turn), presses in the lower part of the screen and drags until the view points
/// where the arrow (with its drop and its drift along the mount point's forward axis) will strike
/// the gold, lets go, and presses again to shoot: for a still target that second draw only holds
/// the aim, so it is released as soon as the draw settles (the quickest speed bonus). For a
/// moving target it fixes the moment of release a little over a second ahead, aims where the
/// target will be when the arrow gets there, and looses at that moment. A clay disc is shot at
/// rest in its launcher: the bot holds the draw on the launcher's mouth while the disc is in the
/// air and looses as soon as it is caught, so the arrow lands well inside the launcher's 2 s
/// hold; a toss's flight is never led. It waits out the bow's
/// 2 s lock, closes tutorial panels, and after the results presses the next-level control. It
/// reads the scene and never writes game state.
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

    /// <summary>Game seconds into a level before the first press: longer than the loading cover takes to fade.</summary>
    const float ArrivalSeconds = 1.5f;

    /// <summary>Frames a draw takes to settle.</summary>
    const int SettleFrames = 25;

    /// <summary>The fewest frames from fixing a mover's release to loosing: time for the view to come onto the lead.</summary>
    const int LeadFrames = 12;

    /// <summary>How close the view must be to a mover's lead (in degrees) before the release is fixed.</summary>
    const float CommitDegrees = 1.5f;

    /// <summary>The miss at a moving target's face that still looses, in metres.</summary>
    const float MovingTolerance = 0.06f;

    /// <summary>The board reads the arrow's hit about this long after the arrow strikes (its trigger reaches out in front).</summary>
    const float ReadDelay = 0.05f;

    /// <summary>
    /// How long into a disc's rest the arrow may arrive: well short of the launcher's 2 s hold,
    /// so neither a late read nor a step's slack sees the disc tossed before the arrow gets there.
    /// </summary>
    const float DiscWindowSeconds = 1.2f;

    /// <summary>The miss at a resting disc that still looses: its trigger is a ball of 0.35 m.</summary>
    const float DiscTolerance = 0.05f;

    /// <summary>How long a draw is held for a disc before it is loosed blind: a toss and a catch take under 4 s.</summary>
    const int DiscWaitFrames = 30 * 8;

    enum Phase { Arriving, Playing, Drawing, Sighting, Resting, Results, Done }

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
    float levelSeconds;
    int phaseFrames;
    readonly TargetTracker tracker = new();
    TargetTracker.Tracked? aimedAt;
    int releaseFrame = -1;
    int drawFrames;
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
        // The level's own frames are counted from its first frame on, gestures or not, so the
        // bot's timing in a level does not depend on the way into it.
        bool inLevel = world.Scenes.ActiveScene?.BuildIndex != GameScenes.Menu;
        var current = inLevel ? world.Find(SceneNames.GameManager)?.GetComponent<GameManager>() : null;
        if (current is not null)
        {
            if (current != hub)
            {
                hub = current;
                // The bot drags, whatever scheme the player chose in the settings.
                world.FindObjectOfType<MouseAim>()?.UseTouch();
                framesInLevel = 0;
                levelSeconds = 0f;
                Enter(Phase.Arriving);
                aimedAt = null;
                tracker.Clear();
                gestures.Clear(); // what was left of the last scene's click
            }
            framesInLevel++;
            levelSeconds += world.Clock.DeltaTime;
            tracker.Refresh(world);
        }
        if (gestures.Count > 0)
        {
            gestures.Dequeue()();
            return;
        }
        if (!inLevel)
        {
            menu.Step(world); // the notice, Play, then Continue or Restart, like a player
            return;
        }
        if (hub is null || current is null) return;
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
                // close it first. The cover then takes every press until it has faded. The first
                // shot waits a fixed time of the level's own clock besides, so the movers stand
                // where they stand on any other way into it (from the menu or the last results,
                // with a tutorial or without) and the level plays the same.
                if (CloseTutorial()) break;
                if (Group("LoadingPanel") is { BlocksInput: false } && levelSeconds >= ArrivalSeconds) Enter(Phase.Playing);
                break;
            case Phase.Playing:
                if (CloseTutorial()) break;
                Play();
                break;
            case Phase.Drawing:
                Draw();
                break;
            case Phase.Sighting:
                Sight();
                break;
            case Phase.Resting:
                // The lock: a release before it ends would only cancel. The scoped bow has none:
                // it waits for its arrow to land.
                if (Bow is { fired: false } || (Scoped is not null && phaseFrames >= ScopedRestFrames)) Enter(Phase.Playing);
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
        if (Scoped is not null)
        {
            aimedAt = NextTarget();
            if (aimedAt is null) return;
            PressDown();
            Enter(Phase.Sighting);
            return;
        }
        var bow = Bow;
        if (bow is null || !bow.SceneObject.ActiveInHierarchy) return;
        aimedAt = NextTarget();
        if (aimedAt is null) return;
        trimYaw = trimPitch = 0f;
        releaseFrame = -1;
        PressDown();
        Enter(Phase.Drawing);
    }

    // The still targets nearest first, then the movers nearest first; only those showing their face.
    TargetTracker.Tracked? NextTarget()
    {
        TargetTracker.Tracked? best = null;
        float bestRank = float.MaxValue;
        var eye = Camera?.Position ?? Vector3.Zero;
        var live = tracker.Live;
        for (int i = 0; i < live.Count; i++) // indexed: a foreach over the read-only list allocates its enumerator
        {
            var target = live[i];
            if (!FacesEye(target, eye)) continue;
            float rank = Vector3.Distance(eye, target.Position) + (target.Thrown ? 500f : target.Moves ? 1000f : 0f);
            if (rank < bestRank)
            {
                best = target;
                bestRank = rank;
            }
        }
        return best;
    }

    static bool FacesEye(TargetTracker.Tracked target, Vector3 eye)
    {
        if (!target.Flat) return true;
        var line = target.Position - eye;
        return line.LengthSquared() > 1e-4f && MathF.Abs(Vector3.Dot(target.Facing, Vector3.Normalize(line))) > 0.85f;
    }

    Transform? Camera => world.Find(SceneNames.FirstPersonCharacter)?.Transform;

    void PressDown()
    {
        var at = new Vector2(world.Input.ScreenWidth * PressHeight.X, world.Input.ScreenHeight * PressHeight.Y);
        input.Press(at);
        pressed = true;
        drawFrames = 0;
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
        drawFrames++;
        if (!aimedAt.Live || !FacesEye(aimedAt, camera.Position))
        {
            // Down already (a late arrow), or a pop-up tipping away: hold the draw and turn to another.
            releaseFrame = -1;
            aimedAt = NextTarget();
            if (aimedAt is null)
            {
                // Nothing to turn to: a draw not yet settled is let go; a settled one is held a while for a pop-up to stand.
                if (bow.endedCockingArrow && phaseFrames <= 30 * 6) return;
                LetGo();
                Enter(Phase.Resting);
                return;
            }
        }

        bool disc = aimedAt.Thrown;
        bool moving = aimedAt.Moves && !disc;
        var (yaw, pitch) = Solve(bow, aim, camera, AimPoint(bow, aim, camera), out float flight);
        float actualYaw = Signed(aim.Transform.EulerAngles.Y);
        float actualPitch = Signed(camera.LocalEulerAngles.X);
        float yawError = yaw - actualYaw, pitchError = pitch - actualPitch;
        float distance = Vector3.Distance(camera.Position, aimedAt.Position);
        // Close enough when the miss at the board is under 2 cm (a few for a mover).
        float tolerance = MathF.Atan2(moving ? MovingTolerance : disc ? DiscTolerance : 0.02f, distance) * MathX.Rad2Deg;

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
        if (moving)
        {
            DrawOnMover(bow, onAim, MathF.Max(MathF.Abs(yawError), MathF.Abs(pitchError)));
            return;
        }
        if (bow.endedCockingArrow)
        {
            // Drawn: loose once on the aim (a disc once it is caught too), or give up waiting for it.
            if ((onAim && (!disc || DiscCaught(aimedAt, flight))) || phaseFrames > (disc ? DiscWaitFrames : 30 * 4))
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
            gestures.Enqueue(pressAndDraw ??= PressAndDraw);
        }
    }

    // A mover: turn onto the lead; once close with a fresh draw, fix the release LeadFrames
    // ahead and loose then, on the lead for that moment.
    void DrawOnMover(BowFire bow, bool onAim, float error)
    {
        if (releaseFrame < 0)
        {
            if (error < CommitDegrees)
            {
                releaseFrame = framesInLevel + FramesToRelease;
                return;
            }
            if (drawFrames >= RedrawFrames && !bow.endedCockingArrow) Redraw();
            return;
        }
        if (framesInLevel < releaseFrame || !bow.endedCockingArrow) return;
        if (onAim || phaseFrames > 30 * 4)
        {
            LetGo();
            releaseFrame = -1;
            Enter(Phase.Resting);
        }
        else
        {
            releaseFrame = framesInLevel + 3; // not there yet: a moment later, on the lead for then
        }
    }

    // Let go before the draw settles (the draw is cancelled, no shot counted) and take hold again.
    void Redraw()
    {
        LetGo();
        gestures.Enqueue(pressAndDraw ??= PressAndDraw);
    }

    // Made once: a new closure for every redraw would allocate in the middle of steady aiming.
    Action? pressAndDraw;

    void PressAndDraw()
    {
        PressDownWhereLeft();
        Enter(Phase.Drawing);
    }

    // ---------------------------------------------------------------- the scoped bow

    /// <summary>The scoped bow, on the stages that hand it to the player in place of the touch bow.</summary>
    BowScript2? Scoped => Bow is null ? world.FindObjectOfType<BowScript2>() is { SceneObject.ActiveInHierarchy: true } b ? b : null : null;

    const int ScopedRestFrames = 45;

    /// <summary>Of the drag's error each frame: the smoothed look lags, so the view is brought round in steps.</summary>
    const float ScopedGain = 0.3f;

    // The scoped bow: one touch draws it, drags turn the smoothed look, and letting go looses once
    // the pull is full. The sway moves the view and the arrow alike, so the bot looses the moment
    // the swaying sight itself lies on the aim.
    void Sight()
    {
        var bow = Scoped;
        var sight = world.Find("ScopedBowSight")?.Transform;
        var launch = world.Find("ScopedBowLaunch")?.Transform;
        if (bow is null || sight is null || launch is null || aimedAt is null)
        {
            LetGo();
            Enter(Phase.Resting);
            return;
        }
        if (!aimedAt.Live || !FacesEye(aimedAt, sight.Position))
        {
            aimedAt = NextTarget();
            if (aimedAt is null)
            {
                LetGo(); // a full pull would loose here, as a player letting go would
                Enter(Phase.Resting);
                return;
            }
        }
        var shot = ScopedShot(bow, sight, launch);
        var point = aimedAt.Position;
        AimSolver.Solve(shot, point, FaceFor(point, sight.Position), out float flight);
        if (aimedAt.Moves) point = TargetTracker.Predict(aimedAt, flight + ReadDelay);
        var (yaw, pitch) = AimSolver.Solve(shot, point, FaceFor(point, sight.Position));
        float yawError = MathX.DeltaAngle(AimSolver.YawOf(sight.Forward), yaw);
        float pitchError = pitch - AimSolver.PitchOf(sight.Forward);
        float distance = Vector3.Distance(sight.Position, point);
        float tolerance = MathF.Atan2(aimedAt.Moves ? MovingTolerance : 0.03f, distance) * MathX.Rad2Deg;
        bool pulled = bow.animation_?["Pull"] is { NormalizedTime: > 0.92f };
        if (pulled && ((MathF.Abs(yawError) < tolerance && MathF.Abs(pitchError) < tolerance) || phaseFrames > 30 * 8))
        {
            LetGo();
            Enter(Phase.Resting);
            return;
        }
        float perPixel = ScopedBowRig.LookSensitivity;
        input.MoveTo(input.Pointer + new Vector2(ScopedGain * yawError / perPixel, -ScopedGain * pitchError / perPixel));
    }

    Vector3 FaceFor(Vector3 point, Vector3 eye) => aimedAt!.Flat ? aimedAt.Facing : Vector3.Normalize(point - eye);

    AimSolver.Shot ScopedShot(BowScript2 bow, Transform sight, Transform launch)
    {
        var arrow = bow.arrowTemplate?.GetComponent<ArrowScript3>();
        var inverse = Quaternion.Inverse(sight.Rotation);
        return new AimSolver.Shot(
            CameraPosition: sight.Position,
            MountOffset: Vector3.Transform(launch.Position - sight.Position, inverse),
            MountTurn: inverse * launch.Rotation,
            Speed: arrow?.speed ?? 60f,
            Gravity: arrow?.arrowGravity ?? 9f,
            FrameSeconds: FrameSeconds);
    }

    void PressDownWhereLeft()
    {
        input.Press(input.Pointer);
        pressed = true;
        drawFrames = 0;
    }

    // Whether an arrow loosed now reaches the disc inside the present rest's window.
    bool DiscCaught(TargetTracker.Tracked target, float flight) =>
        target.Resting && world.Clock.Time - target.RestingSince + FrameSeconds + flight + ReadDelay < DiscWindowSeconds;

    // Where to aim: a still target where it stands; a disc where it rests, or in the air, where
    // it rested first (it comes back there); a mover where it will be when the arrow
    // reaches it, loosed at the fixed release (or, before that is fixed, LeadFrames from now).
    Vector3 AimPoint(BowFire bow, RotatePlayer aim, Transform camera)
    {
        var target = aimedAt!;
        if (target.Thrown) return target.Resting ? target.Position : target.FirstSeen;
        if (!target.Moves) return target.Position;
        float frame = FrameSeconds;
        int framesToRelease = releaseFrame >= 0 ? Math.Max(0, releaseFrame - framesInLevel) : FramesToRelease;
        var guess = TargetTracker.Predict(target, framesToRelease * frame);
        Solve(bow, aim, camera, guess, out float flight);
        return TargetTracker.Predict(target, framesToRelease * frame + flight + ReadDelay);
    }

    // Were the release fixed now: once the draw has settled, and never less than LeadFrames' worth of turning.
    int FramesToRelease => Math.Max(LeadFrames, SettleFrames + 2 - drawFrames);

    float FrameSeconds => world.Clock.DeltaTime > 0f ? world.Clock.DeltaTime : 1f / 30f;

    (float Yaw, float Pitch) Solve(BowFire bow, RotatePlayer aim, Transform camera, Vector3 point) => Solve(bow, aim, camera, point, out _);

    (float Yaw, float Pitch) Solve(BowFire bow, RotatePlayer aim, Transform camera, Vector3 point, out float flight)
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
            FrameSeconds: FrameSeconds);
        // A board's face plane; for a round target the plane across the line of fire.
        var face = aimedAt!.Flat ? aimedAt.Facing : Vector3.Normalize(point - camera.Position);
        return AimSolver.Solve(shot, point, face, out flight);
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
