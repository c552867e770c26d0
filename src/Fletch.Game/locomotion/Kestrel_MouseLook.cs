using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;

namespace Fletch.Game.Locomotion;

/// <summary>
/// Mouse look for the first-person controller, which calls it every frame: "Mouse X" turns the
/// body, "Mouse Y" pitches the camera within a clamp, optionally eased. It also keeps the
/// cursor locked: Esc frees it, the next release of the primary button locks it again.
/// </summary>
public sealed class Kestrel_MouseLook : Behaviour
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    public bool lockCursor = true;
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    public Quaternion m_CameraTargetRot = Quaternion.Identity;
    public bool m_cursorIsLocked = true;

    // A walker put away (another rig taken up) leaves the pointer free for whatever comes next.
    protected override void OnDisable()
    {
        if (!lockCursor) return;
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        float yaw = Input.GetAxis("Mouse X") * XSensitivity;
        float pitch = Input.GetAxis("Mouse Y") * YSensitivity;
        m_CharacterTargetRot *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        var previous = m_CameraTargetRot;
        m_CameraTargetRot *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * MathX.Deg2Rad);
        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot, previous);

        if (smooth)
        {
            float t = smoothTime * Clock.DeltaTime;
            character.LocalRotation = MathX.Slerp(character.LocalRotation, m_CharacterTargetRot, t);
            camera.LocalRotation = MathX.Slerp(camera.LocalRotation, m_CameraTargetRot, t);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }
        UpdateCursorLock();
    }

    public void SetCursorLock(bool value)
    {
        lockCursor = value;
        if (!lockCursor)
        {
            Input.CursorLocked = false;
            Input.CursorVisible = true;
        }
    }

    public void UpdateCursorLock()
    {
        if (lockCursor) InternalLockUpdate();
    }

    void InternalLockUpdate()
    {
        if (Input.GetKeyUp(Key.Escape)) m_cursorIsLocked = false;
        else if (Input.GetPointerButtonUp(0)) m_cursorIsLocked = true;
        Input.CursorLocked = m_cursorIsLocked;
        Input.CursorVisible = !m_cursorIsLocked;
    }

    /// <summary>
    /// The pitch clamp on the target as it stands (not normalised: the transform normalises on
    /// write). A target with w near 0 (half a turn) cannot be divided through, so the previous one is kept.
    /// </summary>
    public Quaternion ClampRotationAroundXAxis(Quaternion q, Quaternion previous)
    {
        if (MathF.Abs(q.W) < 1e-6f || !float.IsFinite(q.W)) return previous;
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angle = 2f * MathX.Rad2Deg * MathF.Atan(q.X);
        angle = MathX.Clamp(angle, MinimumX, MaximumX);
        q.X = MathF.Tan(0.5f * MathX.Deg2Rad * angle);
        return q;
    }
}
