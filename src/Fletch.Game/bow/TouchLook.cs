using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Bow;

/// <summary>
/// Turns its camera by dragging the first finger: horizontal drags change the yaw, vertical ones
/// the pitch, each by pixels × sensitivity × frame time, with the defaults dragging right turning
/// the view left and dragging up tilting it up. A still first finger turns nothing, whatever a
/// second one does.
/// </summary>
public class TouchLook : Behaviour
{
    public float sensitivityX = 5f;
    public float sensitivityY = 5f;
    public bool invertX;
    public bool invertY;

    protected override void OnFrame()
    {
        var input = Input;
        if (input.TouchCount < 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;
        float dt = Clock.DeltaTime;
        float yaw = touch.DeltaPosition.X * sensitivityX * dt;
        float pitch = touch.DeltaPosition.Y * sensitivityY * dt;
        if (!invertX) yaw = -yaw;
        if (!invertY) pitch = -pitch;
        var euler = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X + pitch, euler.Y + yaw, euler.Z);
    }
}
