using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Props;

/// <summary>Spins its object about its own axes by <see cref="rotVector"/> × <see cref="speed"/> × <see cref="dir"/> degrees per second.</summary>
public class RotatingThings : Behaviour
{
    public Vector3 rotVector;
    public float speed;
    public int dir;

    protected override void OnFrame() => Transform.Rotate(rotVector * (speed * Clock.DeltaTime * dir), Space.Self);
}
