using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;

namespace Fletch.Game.Targets;

/// <summary>
/// A debug target: it writes to the debug log where its collider's centre is, whether it has
/// been hit (every frame), and each collision and trigger contact it gets.
/// </summary>
public class Target_ : Behaviour
{
    public bool wasHit;
    public float distToCenter;

    protected override void OnStart()
    {
        var collider = ColliderWithBody(SceneObject);
        if (collider is not null) Log.Debug(MathX.Format(collider.Bounds.Center));
    }

    protected override void OnFrame() => Log.Debug(wasHit ? "wasHit True" : "wasHit False");

    protected override void OnCollisionEnter(Collision collision)
    {
        Log.Debug("collision enter");
        wasHit = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Debug("trigger enter");
        wasHit = true;
    }

    /// <summary>Meant for shots that strike it; nothing calls it.</summary>
    public virtual void ProcessShot(RaycastHit hit, Vector3 dir) { }

    /// <summary>Logs what <paramref name="hit"/> struck and how far its point lies from that object's collider centre.</summary>
    public virtual void CalculateDistanceToCenter(RaycastHit hit)
    {
        if (hit.Transform is not { } struck) return;
        Log.Debug($"hit {MathX.Format(struck.Position)}");
        if (hit.RigidBody is not { } body || ColliderWithBody(body.SceneObject) is not { } collider) return;
        distToCenter = Vector3.Distance(hit.Point, collider.Bounds.Center);
        Log.Debug("distToCenter " + distToCenter.ToString(CultureInfo.InvariantCulture));
    }

    // The collider that sits with the object's rigid body: the body's object, then the collider beside it.
    static Collider? ColliderWithBody(SceneObject obj) =>
        obj.GetComponent<RigidBody>()?.SceneObject.GetComponent<Collider>();
}
