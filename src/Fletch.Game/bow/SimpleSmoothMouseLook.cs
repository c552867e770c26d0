using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Bow;

/// <summary>
/// The scoped bow's touch driver with a smoothed view turn: the first touch beginning draws the
/// bow, moving turns the view by the smoothed pointer motion, ending releases. Nothing happens
/// once the level is over, and at game over the view snaps back to its rest orientation.
/// Sits on the pitched camera (or head); an optional body takes the yaw.
/// </summary>
public class SimpleSmoothMouseLook : Behaviour
{
    /// <summary>Total range of each accumulated angle (x yaw, y pitch); 360 or more means no clamp.</summary>
    public Vector2 clampInDegrees = new(360f, 180f);

    public Vector2 sensitivity = new(2f, 2f);
    public Vector2 smoothing = new(3f, 3f);
    public SceneObject? characterBody;
    public BowScript2? bowScript2;
    public GameManager? gameManager;
    public bool lockCursor;
    public GameManager_GameOver? gameManagerGameOver;

    /// <summary>Rest orientation of this transform as Euler angles (x pitch, y yaw).</summary>
    public Vector2 targetDirection;

    public Vector2 targetCharacterDirection;
    public Vector2 _mouseAbsolute;
    public Vector2 _smoothMouse;

    protected override void OnEnable()
    {
        if (gameManager is not null) gameManager.GameOverEvent += ResetRotation;
    }

    protected override void OnDisable()
    {
        if (gameManager is not null) gameManager.GameOverEvent -= ResetRotation;
    }

    protected override void OnStart()
    {
        var own = Transform.LocalEulerAngles;
        targetDirection = new Vector2(own.X, own.Y);
        if (characterBody is not null)
        {
            var body = characterBody.Transform.LocalEulerAngles;
            targetCharacterDirection = new Vector2(body.X, body.Y);
        }
    }

    protected override void OnFrame()
    {
        var targetOrientation = MathX.Euler(targetDirection.X, targetDirection.Y, 0f);
        var targetCharacterOrientation = MathX.Euler(targetCharacterDirection.X, targetCharacterDirection.Y, 0f);
        var input = Input;
        var d = new Vector2(input.GetAxisRaw("Mouse X"), input.GetAxisRaw("Mouse Y"));
        if (input.TouchCount == 0 || (gameManager?.isGameOver ?? false)) return;
        switch (input.GetTouch(0).Phase)
        {
            case TouchPhase.Began:
                bowScript2?.CallFire();
                break;
            case TouchPhase.Moved:
                Look(d, targetOrientation, targetCharacterOrientation);
                break;
            case TouchPhase.Ended:
                bowScript2?.EndFire();
                break;
        }
    }

    void Look(Vector2 d, Quaternion targetOrientation, Quaternion targetCharacterOrientation)
    {
        d = new Vector2(d.X * 2.5f * sensitivity.X * smoothing.X, d.Y * 2.5f * sensitivity.Y * smoothing.Y);
        _smoothMouse.X = MathX.Lerp(_smoothMouse.X, d.X, 1f / smoothing.X);
        _smoothMouse.Y = MathX.Lerp(_smoothMouse.Y, d.Y, 1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;
        if (clampInDegrees.X < 360f) _mouseAbsolute.X = Math.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);

        var own = Transform;
        own.LocalRotation = MathX.AngleAxis(-_mouseAbsolute.Y, Vector3.Transform(Vector3.UnitX, targetOrientation));
        // The pitch clamp comes after the pitch is applied, so an overshoot shows for one frame.
        if (clampInDegrees.Y < 360f) _mouseAbsolute.Y = Math.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);
        own.LocalRotation = own.LocalRotation * targetOrientation;

        if (characterBody is not null)
        {
            var body = characterBody.Transform;
            body.LocalRotation = MathX.AngleAxis(_mouseAbsolute.X, body.Up);
            body.LocalRotation = body.LocalRotation * targetCharacterOrientation;
        }
        else own.LocalRotation = own.LocalRotation * MathX.AngleAxis(_mouseAbsolute.X, own.InverseTransformDirection(Vector3.UnitY));
    }

    /// <summary>
    /// Snaps the view (and the body) to the identity rotation; the accumulated angles stay. The
    /// body goes first: with the view under it, turning the view first would leave it turned
    /// by the body's old yaw once the body straightened.
    /// </summary>
    public void ResetRotation()
    {
        if (characterBody is not null) characterBody.Transform.Rotation = Quaternion.Identity;
        Transform.Rotation = Quaternion.Identity;
    }
}
