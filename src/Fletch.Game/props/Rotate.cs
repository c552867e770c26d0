using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Props;

/// <summary>Turns its object about the world vertical at 100 degrees per second, holding its start tilt.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void OnStart() => angle = Transform.EulerAngles;

    protected override void OnFrame()
    {
        angle.Y += Clock.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
