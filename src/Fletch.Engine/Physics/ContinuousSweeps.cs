using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

// Continuous collision for the bodies that ask for it. The solver looks for contacts at the
// poses a step starts from, so a body that covers more than its own length (or a thin wall's
// thickness) in one step arrives inside or beyond what it hit. After each step every opted-in
// body's shapes are swept from the pose it had before the step to the one it has after, against
// every solid shape but its own. The first one struck before the end of the step wins:
//   - the body goes back to where it touched, a skin off the face,
//   - it keeps the velocity along the face and loses the part into it (an inelastic hit; a
//     dynamic body struck takes the lost momentum as an impulse at the contact point),
//   - the contact is reported on that face with that face's normal, and the pair counts as
//     touching until the end of the next step, so the solver's own contact for it, found from
//     the pose the sweep left, is not reported a second time.
// Shapes the body already overlapped when the step began are the solver's business, and so is
// a step that ends no more than AllowedPenetration into the face (a body resting or sliding on a
// floor): the solver meets that next step, with friction, and a sweep there would only hold the
// body back.
internal sealed class ContinuousSweeps
{
    /// <summary>How far off the struck face a swept body is left, so the next step starts outside it.</summary>
    public const float Skin = 0.002f;

    /// <summary>How far past a face a step may end before the sweep steps in; walls thinner than this may be passed.</summary>
    public const float AllowedPenetration = 0.005f;

    sealed class SweptBody(BodyLink link)
    {
        public readonly BodyLink Link = link;
        public JVector StartPosition;
        public JQuaternion StartOrientation;
        public bool Started;
    }

    readonly record struct Hold(ColliderPair Pair, int Stamp);

    readonly PhysicsWorld physics;
    readonly List<SweptBody> bodies = [];
    readonly List<Hold> holds = new(16);
    readonly DynamicTree.SweepCastFilterPre pre;
    readonly DynamicTree.SweepCastFilterPost post;
    int stamp;

    // The shape being swept, read by the filters.
    Collider? sweeping;
    Jitter2.Dynamics.RigidBody? sweepingBody;

    public ContinuousSweeps(PhysicsWorld physics)
    {
        this.physics = physics;
        pre = Accepts;
        post = static r => r.Lambda > 0f;
    }

    public int Count => bodies.Count;

    /// <summary>Where the i-th opted-in body began the last step, when it was swept in it.</summary>
    public bool StepStart(int index, out BodyLink link, out JVector position, out JQuaternion rotation)
    {
        var swept = bodies[index];
        link = swept.Link;
        position = swept.StartPosition;
        rotation = swept.StartOrientation;
        return swept.Started && link.IsDynamic;
    }

    public void Track(BodyLink link)
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Link == link) return;
        bodies.Add(new SweptBody(link));
    }

    public void Forget(BodyLink link)
    {
        for (int i = bodies.Count - 1; i >= 0; i--)
            if (bodies[i].Link == link) bodies.RemoveAt(i);
    }

    /// <summary>Before a step: remember where each opted-in body starts.</summary>
    public void BeforeStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var swept = bodies[i];
            var body = swept.Link.Body;
            swept.Started = swept.Link.IsDynamic && body.IsActive;
            if (!swept.Started) continue;
            swept.StartPosition = body.Position;
            swept.StartOrientation = body.Orientation;
        }
    }

    /// <summary>After a step: sweep each opted-in body over the way it went and stop it at the first face struck.</summary>
    public void AfterStep()
    {
        stamp++;
        ReleaseHolds();
        if (bodies.Count == 0) return;
        var tree = physics.Simulation.DynamicTree;
        for (int i = 0; i < bodies.Count; i++)
        {
            var swept = bodies[i];
            var link = swept.Link;
            if (!swept.Started || link.Removed || !link.IsDynamic) continue;
            var body = link.Body;
            JVector start = swept.StartPosition;
            JQuaternion orientation = swept.StartOrientation;
            JVector travel = body.Position - start;
            if (travel.LengthSquared() < 1e-12f) continue;

            float first = float.MaxValue;
            Collider? self = null;
            IDynamicTreeProxy? struck = null;
            JVector pointOnSelf = default, pointOnOther = default, towardOther = default;
            sweepingBody = body;
            foreach (var collider in link.Colliders)
            {
                if (collider.IsTrigger) continue;
                sweeping = collider;
                foreach (var shape in collider.shapes)
                {
                    if (!tree.SweepCast(in shape, in orientation, in start, in travel, 1f, pre, post,
                            out var proxy, out var pointA, out var pointB, out var normal, out float lambda))
                        continue;
                    if (!(lambda < first) || proxy is null) continue;
                    first = lambda;
                    self = collider;
                    struck = proxy;
                    pointOnSelf = pointA;
                    pointOnOther = pointB;
                    towardOther = normal;
                }
            }
            sweeping = null;
            sweepingBody = null;
            if (struck is null || self is null) continue;
            Resolve(swept, self, (RigidBodyShape)struck, first, travel, pointOnSelf, pointOnOther, towardOther);
        }
    }

    void Resolve(SweptBody swept, Collider self, RigidBodyShape struck, float lambda, Vector3 travel,
        Vector3 pointOnSelf, Vector3 pointOnOther, Vector3 towardOther)
    {
        var body = swept.Link.Body;
        var other = physics.Bodies.OwnerOf(struck);
        float length = towardOther.Length();
        // The face's own normal, out of the struck shape; the travel's reverse if the sweep gave none.
        Vector3 face = length > 1e-6f ? -towardOther / length : -Vector3.Normalize(travel);
        if (-Vector3.Dot(travel, face) * (1f - lambda) <= AllowedPenetration) return;

        Vector3 touched = (Vector3)swept.StartPosition + travel * lambda;
        body.Position = touched + face * Skin;
        body.Orientation = swept.StartOrientation;

        Vector3 velocity = body.Velocity;
        float into = Vector3.Dot(velocity, face);
        if (into < 0f)
        {
            body.Velocity = velocity - face * into;
            var otherBody = struck.RigidBody;
            if (otherBody.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                JVector impulse = face * (into * (swept.Link.Rigid?.Mass ?? 1f));
                JVector at = pointOnOther;
                otherBody.ApplyImpulse(impulse, at);
            }
        }

        // Contact points are given at the sweep's start: the struck face stays put, the body's own point travels.
        if (physics.Contacts.OnSwept(self, other, pointOnOther, face, pointOnSelf + travel * lambda))
            holds.Add(new Hold(new ColliderPair(self, other), stamp));
    }

    // A hold made in an earlier step has seen the solver's next step; from here the solver's own contacts count.
    void ReleaseHolds()
    {
        for (int i = holds.Count - 1; i >= 0; i--)
        {
            if (holds[i].Stamp == stamp) continue;
            physics.Contacts.ReleaseHold(holds[i].Pair);
            holds.RemoveAt(i);
        }
    }

    /// <summary>A collider leaves: its holds go with its contacts.</summary>
    public void EndHoldsOf(Collider collider)
    {
        for (int i = holds.Count - 1; i >= 0; i--)
            if (holds[i].Pair.Contains(collider)) holds.RemoveAt(i);
    }

    bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody == sweepingBody) return false;
        if (!physics.Bodies.TryOwner(shape.ShapeId, out var other) || other.IsTrigger) return false;
        return sweeping is not null && physics.Rules.Allows(sweeping, other);
    }
}
