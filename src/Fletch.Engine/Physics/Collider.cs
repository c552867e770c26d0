using Fletch.Engine.Maths;
using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="RigidBody"/> on the object or a
/// parent the shape moves with that body; without one it is static but follows its transform
/// when the transform is moved. A trigger reports overlaps instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    [Cloned] bool isTrigger;
    [Cloned] Vector3 center;

    internal int physicsId;
    internal BodyLink? link;
    internal int nearMovingStamp; // the trigger pass whose moving colliders came near this trigger
    internal readonly List<RigidBodyShape> shapes = [];
    internal List<Collider>? ignoredWith;

    // The shapes last built for a body that does not move by itself, kept while the collider is
    // off, so that switching it on again (a pooled copy reused) builds none while nothing changed.
    readonly List<RigidBodyShape> keptShapes = [];
    ShapeFrame keptFrame;
    int shapeVersion, keptVersion = -1;

    /// <summary>A trigger reports enter and exit instead of colliding. Changing it at run time ends its trigger contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            bool was = isTrigger;
            isTrigger = value;
            if (link is not null) link.Physics.OnTriggerFlagChanged(this, was);
        }
    }

    /// <summary>The shape's centre in the object's local axes.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidBody => link is not null ? link.Rigid : FindRigidBody();

    /// <summary>The collider's world-space axis-aligned bounds as simulated now.</summary>
    public Bounds Bounds
    {
        get
        {
            if (link is null || shapes.Count == 0)
            {
                var p = IsTemplate ? Transform.LocalPosition : Transform.Position;
                return new Bounds(p, p);
            }
            link.Physics.SyncMovedTransforms();
            var body = link.Body;
            var orientation = body.Orientation;
            var position = body.Position;
            shapes[0].CalculateBoundingBox(orientation, position, out var box);
            for (int i = 1; i < shapes.Count; i++)
            {
                shapes[i].CalculateBoundingBox(orientation, position, out var more);
                JBoundingBox.CreateMerged(box, more, out box);
            }
            return new Bounds(box.Min, box.Max);
        }
    }

    bool IsTemplate => SceneObject.IsTemplate;

    internal int Layer => SceneObject.Layer;

    internal RigidBody? FindRigidBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Rebuilds the simulated shape after a size change.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        if (link is not null) link.Physics.RebuildCollider(this);
    }

    /// <summary>Whether the shapes may be kept and used again: false where they read data the caller may change in place.</summary>
    internal virtual bool KeepsShapes => true;

    /// <summary>
    /// Fills <see cref="shapes"/> for a body placing the collider at <paramref name="frame"/>. Shapes of
    /// a dynamic body are shifted to its centre of mass afterwards, so only the others are kept.
    /// </summary>
    internal void MakeShapes(in ShapeFrame frame, bool dynamic)
    {
        if (!dynamic && keptVersion == shapeVersion && keptFrame == frame)
        {
            shapes.AddRange(keptShapes);
            return;
        }
        BuildShapes(shapes, frame, dynamic);
        keptShapes.Clear();
        keptVersion = -1;
        if (dynamic || !KeepsShapes) return;
        keptShapes.AddRange(shapes);
        keptFrame = frame;
        keptVersion = shapeVersion;
    }

    /// <summary>Makes the simulated shapes of this collider placed in its body's axes.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in ShapeFrame frame, bool mustBeConvex);

    // The shape's centre and axis within the body: the collider origin plus its centre offset.
    internal static RigidBodyShape Place(RigidBodyShape core, Vector3 offset, Quaternion rotation)
    {
        bool turned = !rotation.IsIdentity && MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-7f;
        if (!turned && offset == Vector3.Zero) return core;
        var matrix = turned ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity;
        var translation = (JVector)offset;
        return new TransformedShape(core, translation, matrix);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected sealed override void OnEnable() => RequireWorld().Physics.AddCollider(this);

    protected sealed override void OnDisable() => RequireWorld().Physics.RemoveCollider(this);

    protected sealed override void OnDestroyed() => RequireWorld().Physics.ForgetCollider(this);
}
