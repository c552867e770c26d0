using System.Numerics;
using Fletch.Engine.Core;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

// Keeps bodies and transforms in agreement. Before a step, bodies follow transforms that game
// code moved (kinematic ones by velocity, so they push); after it, dynamic bodies write their
// poses back. A transform that bodies follow queues itself here once when it (or a parent)
// moves, so a look costs what moved, not what exists; each body keeps the version of its own
// transform it last agreed with.
internal sealed class TransformSync(PhysicsWorld physics)
{
    readonly List<BodyLink> movedLinks = [];
    readonly List<BodyLink> drivenLinks = [];
    List<Transform> movedHosts = new(64);
    List<Transform> lookingAt = new(64);
    readonly List<BodyLink> toFollow = new(64);
    static readonly Comparison<BodyLink> MadeFirst = (a, b) => a.Sequence.CompareTo(b.Sequence);
    int stepStamp;

    /// <summary>A transform some body follows has moved since the last look.</summary>
    public void HostMoved(Transform host) => movedHosts.Add(host);

    /// <summary>Bodies moved by their transforms since the last step ended, with the pose each had then.</summary>
    public List<BodyLink> MovedLinks => movedLinks;

    /// <summary>Before a step: moved transforms carry their bodies; kinematic ones are driven by velocity.</summary>
    public void FollowTransforms(float seconds)
    {
        stepStamp++;
        Follow(true, seconds);
        // Kinematic bodies whose transform stood still this step stop where they are.
        for (int i = drivenLinks.Count - 1; i >= 0; i--)
        {
            var link = drivenLinks[i];
            if (link.DriveStamp == stepStamp) continue;
            link.Body.Velocity = JVector.Zero;
            link.Body.AngularVelocity = JVector.Zero;
            link.DrivenByVelocity = false;
            drivenLinks.RemoveAt(i);
        }
    }

    /// <summary>Between steps: bodies jump to transforms moved since the last look, so casts see this frame's moves.</summary>
    public void CatchUp() => Follow(false, 0f);

    void Follow(bool step, float seconds)
    {
        if (movedHosts.Count == 0) return;
        (movedHosts, lookingAt) = (lookingAt, movedHosts);
        for (int i = 0; i < lookingAt.Count; i++)
        {
            var moved = lookingAt[i];
            moved.queuedByFollowers = false;
            for (var link = moved.followers; link is not null; link = link.NextOnHost) toFollow.Add((BodyLink)link);
        }
        lookingAt.Clear();
        // In the order the bodies were made, as trigger and contact events come out in that order.
        if (toFollow.Count > 1) toFollow.Sort(MadeFirst);
        for (int i = 0; i < toFollow.Count; i++)
        {
            var link = toFollow[i];
            var host = link.Host;
            if (host.Version == link.SyncedVersion) continue;
            NoteMoved(link);
            if (link.Mover is null && host.LossyScale != link.SyncedScale)
            {
                physics.Bodies.RebuildBody(link);
                continue;
            }
            link.SyncedVersion = host.Version;
            link.TargetPose(out var position, out var rotation);
            if (step && link.FollowsByVelocity) Drive(link, position, rotation, seconds);
            else Teleport(link, position, rotation);
        }
        toFollow.Clear();
    }

    void NoteMoved(BodyLink link)
    {
        if (link.MovedSinceStep) return;
        link.MovedSinceStep = true;
        link.StepStartPosition = link.Body.Position;
        link.StepStartRotation = link.Body.Orientation;
        movedLinks.Add(link);
    }

    static void Teleport(BodyLink link, Vector3 position, Quaternion rotation)
    {
        var body = link.Body;
        SetPose(body, position, rotation);
        if (link.FollowsByVelocity)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    // Each of the body's pose setters refreshes its bounds in the broad phase; a body that only
    // moves (an arrow, a sliding door) keeps its turn, and the second refresh would find nothing new.
    static void SetPose(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation)
    {
        JVector at = position;
        JQuaternion turn = rotation;
        bool turned = body.Orientation != turn;
        if (body.Position != at || !turned) body.Position = at;
        if (turned) body.Orientation = turn;
    }

    // A kinematic body reaches its transform's pose by the end of the step with the velocity
    // that takes it there, so the solver pushes what stands in its way.
    void Drive(BodyLink link, Vector3 position, Quaternion rotation, float seconds)
    {
        var body = link.Body;
        body.Velocity = (position - (Vector3)body.Position) / seconds;
        var turn = rotation * Quaternion.Conjugate(body.Orientation);
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        float sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, turn.W);
            body.AngularVelocity = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / seconds);
        }
        else body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        link.DriveStamp = stepStamp;
        if (!link.DrivenByVelocity)
        {
            link.DrivenByVelocity = true;
            drivenLinks.Add(link);
        }
    }

    /// <summary>After a step: awake dynamic bodies move their transforms.</summary>
    public void WriteBack()
    {
        var rigidLinks = physics.Bodies.RigidLinks;
        for (int i = 0; i < rigidLinks.Count; i++)
        {
            var link = rigidLinks[i];
            var body = link.Body;
            if (!link.IsDynamic || !body.IsActive) continue;
            Quaternion rotation = body.Orientation;
            var position = (Vector3)body.Position - Vector3.Transform(link.CenterOfMass, rotation);
            link.Host.SetPositionAndRotation(position, rotation);
            link.SyncedVersion = link.Host.Version;
        }
    }

    /// <summary>The step is over: the next one measures moves from here.</summary>
    public void EndStep()
    {
        foreach (var link in movedLinks) link.MovedSinceStep = false;
        movedLinks.Clear();
    }

    public void StopDriving(BodyLink link)
    {
        link.DrivenByVelocity = false;
        drivenLinks.Remove(link);
    }

    public void Forget(BodyLink link)
    {
        movedLinks.Remove(link);
        drivenLinks.Remove(link);
    }
}
