using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;

namespace Fletch.Game.Targets;

/// <summary>A trigger that only swings the shot camera to an arrow entering it, and only when its object carries <see cref="IsCameraObject"/>.</summary>
public class TargetCameraOnly : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        if (GetComponent<IsCameraObject>() is null) return;
        var p = other.Transform.Position;
        CameraMoover.Instance?.CallShotCam(p.X, p.Y, p.Z);
    }
}
