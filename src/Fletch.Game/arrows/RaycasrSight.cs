using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;

namespace Fletch.Game.Arrows;

/// <summary>
/// A sight ray along its object's forward direction, every frame: the result stays in
/// <see cref="hit"/>; when it strikes something tagged "Target" and the sight marker exists, the
/// debug log says "hit tag Target". A red debug line shows the ray in development views.
/// </summary>
public class RaycasrSight : Behaviour
{
    public SceneObject? decalSight;
    public float maxDist = 100000f;
    public RaycastHit hit;

    protected override void OnFrame()
    {
        var world = RequireWorld();
        var origin = Transform.Position;
        var forward = Transform.Forward;
        bool struck = world.Physics.Raycast(origin, forward, out hit, maxDist);
        if (struck && decalSight is { IsDestroyed: false } && hit.Transform is { } target && target.SceneObject.CompareTag(Tags.Target))
            Log.Debug($"hit tag {target.SceneObject.Tag}");
        world.Rendering.DebugLines.Add(origin, origin + forward * 1000f, new Color(1f, 0f, 0f));
    }
}
