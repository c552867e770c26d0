using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Game.Presentation;

/// <summary>Moves its object at a constant world-space velocity (drifting clouds).</summary>
public sealed class Movement : Behaviour
{
    /// <summary>Units per second, in world space.</summary>
    public Vector3 movementVector;

    protected override void OnFrame() => Transform.Position += movementVector * Clock.DeltaTime;
}
