using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Game.Progress;

namespace Fletch.Game.Bow;

/// <summary>
/// Turns the view with the gamepad's right stick, as the mouse scheme turns it: the body's yaw
/// within ±40° of its base, the camera's pitch within ±35°, at <see cref="degreesPerSecond"/>
/// at full lean scaled by the stored touch sensitivity over its default, and by the draw
/// sensitivity while the bow is drawn. Each turn starts from where the view points now, so the
/// stick, a drag and the mouse can take turns.
/// </summary>
public sealed class GamepadAim : Behaviour
{
    public Transform? PlayerCam;
    public BowFire? bow;

    /// <summary>The mouse scheme on the same body: while it aims, the stick turns its angles, so the two never fight.</summary>
    public MouseAim? mouseAim;

    public float degreesPerSecond = 90f;
    public float minimumYaw = -40f;
    public float maximumYaw = 40f;
    public float minimumPitch = -35f;
    public float maximumPitch = 35f;

    /// <summary>Base yaw the clamp is taken about.</summary>
    public float originalRotation;

    float sensitivity = 1f;
    float drawSensitivity = 1f;

    protected override void OnStart()
    {
        float touch = TouchSensitivity.Read(Settings, Log);
        sensitivity = touch > 0f ? touch / TouchSensitivity.Default : 1f;
        drawSensitivity = PlayerOptions.DrawSensitivity(Settings, Log);
        bow ??= FindWithTag(Content.Tags.Bow)?.GetComponent<BowFire>();
    }

    protected override void OnFrame()
    {
        var input = Input;
        if (!input.GamepadConnected) return;
        var stick = input.RightStick;
        if (stick.X == 0f && stick.Y == 0f) return;
        float step = degreesPerSecond * sensitivity * (bow is { aiming: true } ? drawSensitivity : 1f) * Clock.DeltaTime;
        if (mouseAim is { Enabled: true } mouse)
        {
            mouse.yaw = Math.Clamp(mouse.yaw + stick.X * step, mouse.minimumYaw, mouse.maximumYaw);
            mouse.pitch = Math.Clamp(mouse.pitch + stick.Y * step, mouse.minimumPitch, mouse.maximumPitch);
            Transform.Rotation = MathX.Euler(0f, mouse.originalRotation + mouse.yaw, 0f);
            if (PlayerCam is not null) PlayerCam.LocalRotation = MathX.Euler(-mouse.pitch, 0f, 0f);
            return;
        }
        float yaw = Signed(Transform.LocalEulerAngles.Y - originalRotation);
        yaw = Math.Clamp(yaw + stick.X * step, minimumYaw, maximumYaw);
        Transform.LocalRotation = MathX.Euler(0f, originalRotation + yaw, 0f);
        if (PlayerCam is null) return;
        // A positive turn about X looks down, so pushing the stick up is a negative angle.
        float pitch = -Signed(PlayerCam.LocalEulerAngles.X);
        pitch = Math.Clamp(pitch + stick.Y * step, minimumPitch, maximumPitch);
        PlayerCam.LocalRotation = MathX.Euler(-pitch, 0f, 0f);
    }

    // Euler angles read back in [0, 360); the clamps want −180..180.
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
