using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Bow;

/// <summary>
/// The desktop's mouse scheme, chosen in the settings (<see cref="ControlScheme.Mouse"/>); under
/// the touch scheme it switches itself off at start and <see cref="RotatePlayer"/> aims. While a
/// level plays the pointer is locked and hidden (it reads the centre of the screen, under the
/// crosshair), and each frame's mouse motion turns the view at once: the body's yaw within the
/// same ±40° as the drag, the camera's pitch within <see cref="minimumPitch"/>..<see cref="maximumPitch"/>,
/// scaled by the stored sensitivity (and the draw sensitivity while the bow is drawn). The bow keeps its own press and release: the left button
/// draws and looses. The pause menu, a tutorial panel and the level's end free and show the pointer.
/// </summary>
public sealed class MouseAim : Behaviour
{
    public Transform? PlayerCam;

    /// <summary>The touch scheme on the same body, switched off while this one aims.</summary>
    public RotatePlayer? touchAim;

    /// <summary>The stored sensitivity (the one the drag uses), read at start.</summary>
    public float Sensitivity = 1.2f;

    /// <summary>Degrees of turn per unit of "Mouse X"/"Mouse Y" (ten pixels of motion) at sensitivity 1.</summary>
    public float degreesPerUnit = 1f;

    public float minimumYaw = -40f;
    public float maximumYaw = 40f;
    public float minimumPitch = -35f;
    public float maximumPitch = 35f;

    /// <summary>Base yaw added to <see cref="yaw"/>.</summary>
    public float originalRotation;

    /// <summary>Turn of the body, degrees (right positive).</summary>
    public float yaw;

    /// <summary>Tilt of the view, degrees (up positive).</summary>
    public float pitch;

    /// <summary>The turn while the bow is drawn, times the usual one (the stored option; 1 by default).</summary>
    public float drawSensitivity = 1f;

    GameManager? gameManager;
    BowFire? bow;

    /// <summary>True while the level plays and the pointer is held locked.</summary>
    public bool Playing { get; private set; }

    protected override void OnStart()
    {
        if (ControlSchemeSetting.Read(Settings, Log) != ControlScheme.Mouse)
        {
            Enabled = false;
            return;
        }
        if (touchAim is not null) touchAim.Enabled = false;
        Sensitivity = Settings.GetFloat(SettingsKeys.SensitivityTouch, 0f);
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        drawSensitivity = Progress.PlayerOptions.DrawSensitivity(Settings, Log);
        bow = FindWithTag(Tags.Bow)?.GetComponent<BowFire>();
    }

    /// <summary>Hands the aiming back to the touch scheme (the autoplay bot drags).</summary>
    public void UseTouch()
    {
        Enabled = false;
        if (touchAim is not null) touchAim.Enabled = true;
    }

    protected override void OnFrame()
    {
        var hud = UIManager.Instance;
        Playing = hud is not ({ isPaused: true } or { TutorialShowing: true }) && gameManager is not { isGameOver: true };
        var input = Input;
        input.CursorLocked = Playing;
        input.CursorVisible = !Playing;
        // Motion counts only once the lock has reached the window: the first locked snapshot.
        if (!Playing || !input.PointerLocked) return;
        float dx = input.GetAxisRaw("Mouse X"), dy = input.GetAxisRaw("Mouse Y");
        if (dx == 0f && dy == 0f) return;
        float gain = degreesPerUnit * Sensitivity * (bow is { aiming: true } ? drawSensitivity : 1f);
        yaw = Math.Clamp(yaw + dx * gain, minimumYaw, maximumYaw);
        pitch = Math.Clamp(pitch + dy * gain, minimumPitch, maximumPitch);
        Transform.Rotation = MathX.Euler(0f, originalRotation + yaw, 0f);
        // A positive turn about X looks down, so raising the view is a negative angle.
        if (PlayerCam is not null) PlayerCam.LocalRotation = MathX.Euler(-pitch, 0f, 0f);
    }

    protected override void OnDisable()
    {
        Playing = false;
        if (World is not { } world) return;
        world.Input.CursorLocked = false;
        world.Input.CursorVisible = true;
    }
}
