using System.Numerics;
using System.Runtime.InteropServices;
using Fletch.Engine.Core;
using Jitter2.Dynamics;

namespace Fletch.Engine.Physics;

// Solid contacts: which collider pairs touch (counted per arbiter), the new contacts of a step
// with their points, and the ends the simulation never raises (a shape or body removed, a rule
// changed). Begin and end arrive from inside the simulation's step; delivery waits for the loop.
internal sealed class ContactTracker(PhysicsWorld physics)
{
    readonly Dictionary<ColliderPair, int> touching = new(256);
    readonly List<CollisionEvent> events = new(64);
    readonly List<ContactPoint> contactBuffer = new(512);
    readonly Collision collisionForA = new();
    readonly Collision collisionForB = new();
    readonly List<Arbiter> arbiterScratch = [];

    public bool IsTouching(Collider a, Collider b) => touching.ContainsKey(new ColliderPair(a, b));

    bool TryColliders(Arbiter arbiter, out Collider a, out Collider b)
    {
        ref var data = ref arbiter.Handle.Data;
        b = null!;
        return physics.Bodies.TryOwner(data.Key.Key1, out a) && physics.Bodies.TryOwner(data.Key.Key2, out b);
    }

    public void OnBegin(Arbiter arbiter)
    {
        if (!TryColliders(arbiter, out var a, out var b)) return;
        if (a.link?.Body != arbiter.Body1) (a, b) = (b, a);
        var pair = new ColliderPair(a, b);
        touching.TryGetValue(pair, out int count);
        touching[pair] = count + 1;
        if (count > 0) return;

        // Each side gets the points on the other's surface (where it struck), the normal pointing
        // from the other towards itself. A's view first, then B's.
        ref var data = ref arbiter.Handle.Data;
        int first = contactBuffer.Count;
        Vector3 position1 = arbiter.Body1.Position, position2 = arbiter.Body2.Position;
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < 4; i++)
            {
                if ((data.UsageMask & (1u << i)) == 0) continue;
                ref var contact = ref ContactAt(ref data, i);
                Vector3 point1 = position1 + contact.RelativePosition1;
                Vector3 point2 = position2 + contact.RelativePosition2;
                Vector3 normal = contact.Normal;
                float separation = Vector3.Dot(point2 - point1, normal);
                contactBuffer.Add(side == 0
                    ? new ContactPoint(point2, -normal, separation, a, b)
                    : new ContactPoint(point1, normal, separation, b, a));
            }
        }
        events.Add(new CollisionEvent(a, b, first, (contactBuffer.Count - first) / 2));
    }

    static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    public void OnEnd(Arbiter arbiter)
    {
        if (!TryColliders(arbiter, out var a, out var b)) return;
        var pair = new ColliderPair(a, b);
        if (!touching.TryGetValue(pair, out int count)) return;
        if (count <= 1) touching.Remove(pair);
        else touching[pair] = count - 1;
    }

    // A continuous body's sweep found where it struck. When the solver began the same pair in this
    // step (from a pose already deep inside) the sweep's point and face replace its points; a pair
    // already touching from before stays as it is; otherwise the contact is new, and the pair is
    // held as touching (true) until the sweeps release it.
    public bool OnSwept(Collider self, Collider other, Vector3 pointOnOther, Vector3 normalTowardSelf, Vector3 pointOnSelf)
    {
        var pair = new ColliderPair(self, other);
        for (int i = events.Count - 1; i >= 0; i--)
        {
            var queued = events[i];
            if (!new ColliderPair(queued.A, queued.B).Equals(pair)) continue;
            int first = contactBuffer.Count;
            if (queued.A == self) AddSweptPoints(self, other, pointOnOther, normalTowardSelf, pointOnSelf);
            else AddSweptPoints(other, self, pointOnSelf, -normalTowardSelf, pointOnOther);
            events[i] = queued with { FirstContact = first, ContactCount = 1 };
            return false;
        }
        touching.TryGetValue(pair, out int count);
        if (count > 0) return false;
        touching[pair] = 1;
        int at = contactBuffer.Count;
        AddSweptPoints(self, other, pointOnOther, normalTowardSelf, pointOnSelf);
        events.Add(new CollisionEvent(self, other, at, 1));
        return true;
    }

    // A's view, then B's, as the solver's contacts are kept.
    void AddSweptPoints(Collider a, Collider b, Vector3 pointOnB, Vector3 normalTowardA, Vector3 pointOnA)
    {
        contactBuffer.Add(new ContactPoint(pointOnB, normalTowardA, 0f, a, b));
        contactBuffer.Add(new ContactPoint(pointOnA, -normalTowardA, 0f, b, a));
    }

    public void ReleaseHold(ColliderPair pair)
    {
        if (!touching.TryGetValue(pair, out int count)) return;
        if (count <= 1) touching.Remove(pair);
        else touching[pair] = count - 1;
    }

    // Removing shapes raises no end of contact in the simulation: forget the pairs ourselves.
    public void EndContactsOf(Collider collider)
    {
        physics.Continuous.EndHoldsOf(collider);
        if (touching.Count == 0) return;
        foreach (var pair in touching.Keys)
            if (pair.Contains(collider)) touching.Remove(pair);
    }

    // Removes cached contacts that a new rule forbids (two layers, or two colliders), waking both
    // bodies, and ends those contacts.
    public void DropForbidden(int layerA, int layerB, Collider? colliderA, Collider? colliderB)
    {
        if (!physics.HasSimulation) return;
        arbiterScratch.Clear();
        foreach (var link in physics.Bodies.Links)
        {
            foreach (var arbiter in link.Body.Contacts)
            {
                if (arbiter.Body1 != link.Body || !TryColliders(arbiter, out var a, out var b)) continue;
                bool match = colliderA is not null
                    ? (a == colliderA && b == colliderB) || (a == colliderB && b == colliderA)
                    : (a.Layer == layerA && b.Layer == layerB) || (a.Layer == layerB && b.Layer == layerA);
                if (match) arbiterScratch.Add(arbiter);
            }
        }
        foreach (var arbiter in arbiterScratch)
        {
            var body1 = arbiter.Body1;
            var body2 = arbiter.Body2;
            if (TryColliders(arbiter, out var a, out var b)) touching.Remove(new ColliderPair(a, b));
            physics.Simulation.Remove(arbiter);
            if (body1.MotionType != MotionType.Static) body1.SetActivationState(true);
            if (body2.MotionType != MotionType.Static) body2.SetActivationState(true);
        }
        arbiterScratch.Clear();
    }

    /// <summary>Delivers the step's new contacts to both sides.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            collisionForA.Set(e.B, e.B.AttachedRigidBody, CollectionsMarshal.AsSpan(contactBuffer).Slice(e.FirstContact, e.ContactCount));
            Deliver(e.A, collisionForA);
            collisionForB.Set(e.A, e.A.AttachedRigidBody, CollectionsMarshal.AsSpan(contactBuffer).Slice(e.FirstContact + e.ContactCount, e.ContactCount));
            Deliver(e.B, collisionForB);
        }
        events.Clear();
        contactBuffer.Clear();
    }

    void Deliver(Collider self, Collision collision)
    {
        var own = self.SceneObject;
        DeliverTo(own, collision);
        var rigid = self.AttachedRigidBody;
        if (rigid is not null && rigid.SceneObject != own) DeliverTo(rigid.SceneObject, collision);
    }

    void DeliverTo(SceneObject target, Collision collision)
    {
        if (!target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.hooks & Hooks.CollisionEnter) == 0 || !c.IsCreated || c.IsDestroyed) continue;
            try
            {
                c.RunCollisionHook(collision);
            }
            catch (Exception e)
            {
                physics.World.ReportHookFailure(c, "OnCollisionEnter", e);
            }
        }
    }
}
