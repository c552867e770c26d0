using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Props;

/// <summary>
/// A cart that shuttles along its own right axis, turning when its world x leaves
/// [<see cref="maxLeft"/>, <see cref="maxRight"/>], and rolls its wheels (the children of
/// <see cref="wheelHolder"/>) the right way for its direction.
/// </summary>
public class MoveCart : Behaviour
{
    public float maxLeft;
    public float maxRight;
    public float speed;
    public float rotSpeed;
    public Transform? wheelHolder;

    int dir = 1;
    Vector3 initialPosition;

    /// <summary>1 while moving right, −1 while moving left.</summary>
    public int Direction => dir;

    /// <summary>Where the cart stood at start.</summary>
    public Vector3 InitialPosition => initialPosition;

    protected override void OnStart()
    {
        initialPosition = Transform.Position;
        if (wheelHolder is null) Log.Error($"{Name}: MoveCart has no wheel holder (wheelHolder)");
    }

    protected override void OnFrame()
    {
        float x = Transform.Position.X;
        if (x < maxLeft) dir = 1;
        if (x > maxRight) dir = -1;
        float dt = Clock.DeltaTime;
        wheelHolder?.Rotate(new Vector3(0f, 0f, -dir * rotSpeed * dt), Space.Self);
        Transform.Translate(Vector3.UnitX * (dir * dt * speed), Space.Self);
    }
}
