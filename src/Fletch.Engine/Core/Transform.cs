using System.Numerics;

namespace Fletch.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived on demand and cached until this transform or an ancestor moves.
/// Rotations compose as System.Numerics does: world = parent * local.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = [];

    bool reportedNonFinite;
    Matrix4x4 localToWorld;
    Quaternion worldRotation;

    // A move counts once, here, and reaches the children through the sum below, so moving an
    // object with many parts writes one transform, not every part.
    uint ownVersion;
    // The version the cached world pose was worked out at, valid once worked out.
    uint worldVersion;
    bool worldValid;

    /// <summary>
    /// Grows whenever the world pose may have changed (a write of the value already held leaves it
    /// alone); systems that follow transforms, such as physics, compare it with the one they last saw.
    /// It is this transform's own count of moves plus its parent's version.
    /// </summary>
    public uint Version => parent is null ? ownVersion : unchecked(ownVersion + parent.Version);

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order; do not change the list.</summary>
    public ListView<Transform> Children => new(children);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!Finite(value, "position") || value == localPosition) return;
            localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!Finite(value, "rotation")) return;
            var normalized = Normalized(value);
            if (normalized == localRotation) return;
            localRotation = normalized;
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!Finite(value, "scale") || value == localScale) return;
            localScale = value;
            Moved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            if (parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The scale in world space, ignoring shear from rotated parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Finite(position, "position") || !Finite(rotation, "rotation")) return;
        var normalized = Normalized(rotation);
        if (position == localPosition && normalized == localRotation) return;
        localPosition = position;
        localRotation = normalized;
        Moved();
    }

    /// <summary>Sets the whole local pose in one write: one change for followers to see, not three.</summary>
    public void SetLocalPositionRotationAndScale(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!Finite(position, "position") || !Finite(rotation, "rotation") || !Finite(scale, "scale")) return;
        var normalized = Normalized(rotation);
        if (position == localPosition && normalized == localRotation && scale == localScale) return;
        localPosition = position;
        localRotation = normalized;
        localScale = scale;
        Moved();
    }

    /// <summary>Moves by a vector given in own axes (scale ignored) or world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? Vector3.Transform(translation, Rotation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees (Z, then X, then Y) about own or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) => ApplyRotation(Rotations.Euler(eulerDegrees), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by an angle in degrees about an axis given in own or world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) =>
        ApplyRotation(Rotations.AngleAxis(degrees, axis), relativeTo);

    void ApplyRotation(Quaternion turn, Space relativeTo)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns so that forward points at a world position, keeping up towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a direction from local to world axes (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector from local to world space, scale included.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    /// <summary>The direct child with this name, or a descendant by a path such as "Arms/Bow".</summary>
    public Transform? Find(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (!child.SceneObject.IsDestroyed && child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant at any depth with this name, active or not.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorldPose"/> the world position,
    /// rotation and (approximately) scale stay; without it the local values stay.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent {SceneObject.Name} under its own descendant");
        if (newParent is not null && newParent.SceneObject.World != SceneObject.World && SceneObject.World is not null && newParent.SceneObject.World is not null)
            throw new InvalidOperationException("cannot parent across worlds");

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPosition = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        uint before = Version;
        parent?.children.Remove(this);
        ChangeFollowedBelow(parent, -followedBelow);
        parent = newParent;
        newParent?.children.Add(this);
        ChangeFollowedBelow(newParent, followedBelow);
        KeepVersionGrowing(before);
        SceneObject.OnParentChanged();

        if (keepWorldPose)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localPosition = newParent is null ? worldPosition : Vector3.Transform(worldPosition, newParent.WorldToLocal);
            localRotation = newParent is null ? worldRot : Normalized(Quaternion.Inverse(newParent.Rotation) * worldRot);
            localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        Moved();
        SceneObject.ActivationMayHaveChanged(wasActive);
    }

    /// <summary>Moves this transform to the given place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    internal void DetachFromParentForDestroy()
    {
        uint before = Version;
        parent?.children.Remove(this);
        ChangeFollowedBelow(parent, -followedBelow);
        parent = null;
        KeepVersionGrowing(before);
    }

    // A new parent brings a new sum: go on from the version held before, one further, so no
    // follower (nor the cached world pose) can mistake the new place for the old.
    void KeepVersionGrowing(uint before)
    {
        uint parentVersion = parent?.Version ?? 0u;
        ownVersion = unchecked(before + 1u - parentVersion);
    }

    // A pose that is not a number or infinite would spread to every child, collider and camera
    // that reads it: refuse it, keep the last good value, and say so once for this object.
    bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        ReportNonFinite(what, $"({v.X}, {v.Y}, {v.Z})");
        return false;
    }

    bool Finite(Quaternion q, string what)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)) return true;
        ReportNonFinite(what, $"({q.X}, {q.Y}, {q.Z}, {q.W})");
        return false;
    }

    void ReportNonFinite(string what, string value)
    {
        if (reportedNonFinite || World is not { } world) return;
        reportedNonFinite = true;
        world.Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"\"{SceneObject.Name}\" was given a {what} that is not a finite number, {value}; it keeps its last one"));
    }

    static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    static Quaternion Normalized(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        return lengthSquared is > 0.999999f and < 1.000001f ? q : lengthSquared < 1e-20f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    // What follows this transform (physics' bodies), chained through each other; their system keeps the chain.
    internal TransformFollower? followers;

    // Set while this transform waits in its followers' list of moved hosts, so it is queued once.
    internal bool queuedByFollowers;

    // How many transforms in this subtree (this one included) bodies follow: a move looks for
    // them only down the branches that have some.
    int followedBelow;

    // How many of those follow this transform itself.
    int followedHere;

    /// <summary>A body starts (+1) or stops (−1) following this transform.</summary>
    internal void ChangeFollowers(int by)
    {
        followedHere += by;
        ChangeFollowedBelow(this, by);
    }

    static void ChangeFollowedBelow(Transform? from, int by)
    {
        if (by == 0) return;
        for (var t = from; t is not null; t = t.parent) t.followedBelow += by;
    }

    void Moved()
    {
        if (World is { } world) world.PoseVersion++;
        ownVersion++;
        if (followedBelow > 0) QueueFollowed();
    }

    // Followers look only at the hosts that moved, never at every follower to find them.
    void QueueFollowed()
    {
        if (followers is not null && !queuedByFollowers)
        {
            queuedByFollowers = true;
            followers.HostMoved(this);
        }
        if (followedBelow == followedHere) return;
        foreach (var child in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children))
            if (child.followedBelow > 0) child.QueueFollowed();
    }

    void Refresh() => RefreshedVersion();

    // Brings the cached world pose up to date and returns the version it stands for: the
    // parents first, each once, so a read costs the depth of the tree.
    uint RefreshedVersion()
    {
        uint parentVersion = parent is null ? 0u : parent.RefreshedVersion();
        uint version = unchecked(ownVersion + parentVersion);
        if (worldValid && worldVersion == version) return version;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.localToWorld;
            worldRotation = Normalized(parent.worldRotation * localRotation);
        }
        worldVersion = version;
        worldValid = true;
        return version;
    }

    internal void CopyPoseFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        Moved();
    }
}
