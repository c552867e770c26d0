using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Game.Progress;
using Fletch.Game.Content;

namespace Fletch.Game.Bow;

/// <summary>
/// Turns the view by dragging: horizontal drags turn the body (yaw, clamped), vertical drags
/// pitch <see cref="PlayerCam"/> (unclamped). The turn per pixel follows the screen density and
/// the stored touch sensitivity. Touches are ignored while the first finger lies in the top
/// third of the screen; there the slide is zeroed, so a finger resting in the band does not
/// keep applying the last slide and spin the view. While the bow is drawn the turn is scaled by
/// the stored draw sensitivity (1 by default), for a slow last correction. Also forwards the fire button to the
/// scoped bow.
/// </summary>
public class RotatePlayer : Behaviour
{
    public Transform? PlayerCam;
    public BowScript2? bowScript2;

    public float Sensitivity = 1.5f;
    public float sensitivityX = 2000f;
    public float sensitivityY = 900f;
    public float RotateCoef = 1f;

    /// <summary>Lower clamp of the yaw angle <see cref="rotationX"/>.</summary>
    public float minimumY = -40f;

    /// <summary>Upper clamp of the yaw angle <see cref="rotationX"/>.</summary>
    public float maximumY = 40f;

    /// <summary>Base yaw added to the yaw angle.</summary>
    public float originalRotation;

    public float DPI;

    /// <summary>The band at the top of the screen in which touches are ignored.</summary>
    public ScreenRect topLeft;

    public Vector2 Window2InputSlide;
    public float InputX;
    public float InputY;

    /// <summary>Accumulated yaw, degrees.</summary>
    public float rotationX;

    /// <summary>Accumulated pitch, degrees (dragging up raises it and tilts the view up).</summary>
    public float rotationY;

    public bool began;
    public bool stationary;
    public bool moving;
    public bool ended;

    public bool canRotatePlayer { get; set; }

    /// <summary>The bow whose draw switches to <see cref="drawSensitivity"/>; found by its tag at start.</summary>
    public BowFire? bow;

    /// <summary>The turn while the bow is drawn, times the usual one (the stored option; 1 by default).</summary>
    public float drawSensitivity = 1f;

    protected override void OnStart()
    {
        canRotatePlayer = true;
        DPI = Input.Dpi / 100f;
        if (DPI == 0f) DPI = 1.6f;
        Sensitivity = TouchSensitivity.Read(Settings, Log);
        drawSensitivity = PlayerOptions.DrawSensitivity(Settings, Log);
        bow ??= FindWithTag(Tags.Bow)?.GetComponent<BowFire>();
        int width = Input.ScreenWidth, height = Input.ScreenHeight;
        topLeft = new ScreenRect(topLeft.X, height - height / 3, width, height);
    }

    protected override void OnFrame()
    {
        if (!canRotatePlayer) return;
        var input = Input;
        int count = input.TouchCount;
        if (count == 0) return;
        bool firstInBand = topLeft.Contains(input.GetTouch(0).Position);
        for (int i = 0; i < count; i++)
        {
            if (firstInBand) Window2InputSlide = Vector2.Zero;
            else ReadTouch(input.GetTouch(i));
            TurnStep();
        }
    }

    void ReadTouch(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                began = true;
                stationary = moving = ended = false;
                Window2InputSlide = Vector2.Zero;
                break;
            case TouchPhase.Stationary:
                stationary = true;
                moving = ended = false;
                Window2InputSlide = Vector2.Zero;
                break;
            case TouchPhase.Moved:
                stationary = ended = false;
                moving = true;
                Window2InputSlide = touch.DeltaPosition * Clock.SmoothDeltaTime;
                break;
            case TouchPhase.Ended:
                began = stationary = moving = false;
                ended = true;
                Window2InputSlide = Vector2.Zero;
                break;
        }
    }

    void TurnStep()
    {
        float drawn = bow is { aiming: true } ? drawSensitivity : 1f;
        InputX = Window2InputSlide.X * (sensitivityX * Sensitivity * drawn * 0.01f) / DPI;
        InputY = Window2InputSlide.Y * (sensitivityY * Sensitivity * drawn * 0.01f) / DPI;
        rotationY += InputY * RotateCoef;
        rotationX += InputX * RotateCoef;
        rotationX = Math.Clamp(rotationX, minimumY, maximumY);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.Euler(0f, originalRotation + rotationX, 0f), 0.1f);
        if (PlayerCam is not null)
        {
            var q = PlayerCam.LocalRotation;
            PlayerCam.LocalRotation = MathX.Slerp(q, MathX.Euler(q.X - rotationY, 0f, 0f), 0.1f);
        }
    }

    /// <summary>Fire button pressed: draws the scoped bow.</summary>
    public void CallFire() => bowScript2?.CallFire();

    /// <summary>Fire button released.</summary>
    public void EndFire() => bowScript2?.EndFire();
}
