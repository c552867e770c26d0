using Fletch.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

// Trigger overlaps, found after each step: each trigger's overlaps, plus a sweep for colliders
// that their transforms carried across a thin trigger; enter and exit are the difference from
// the step before. Events wait here until the frame loop delivers them.
internal sealed class TriggerTracker(PhysicsWorld physics)
{
    // Sized up front so that ordinary scenes never grow them during play.
    HashSet<ColliderPair> overlaps = new(256);
    HashSet<ColliderPair> nextOverlaps = new(256);
    readonly List<TriggerEvent> events = new(64);
    readonly List<ColliderPair> pairScratch = [];
    ProxySink sink = new(256);

    public int PairCount => overlaps.Count;

    // A pair reports when one side moves as a body (dynamic or kinematic) or is a character mover.
    bool Reports(Collider trigger, Collider other)
    {
        var a = trigger.link!;
        var b = other.link!;
        if (a == b) return false;
        bool moving = a.Rigid is not null || a.Mover is not null || b.Rigid is not null || b.Mover is not null;
        return moving && physics.Rules.Allows(trigger, other);
    }

    int passStamp;

    static bool IsMoving(BodyLink link) => link.Rigid is not null || link.Mover is not null;

    // A trigger that does not move as a body reports only with colliders that do, and those are
    // few (arrows, falling pieces, the player) where still triggers are many (every board): find
    // the still triggers near a moving collider from the moving side, and look only at those.
    // A moving collider its transform carried this step is swept later over the box of its whole
    // way, which holds the box where it ends: that one query marks the triggers and keeps them for
    // the sweep. Marking more triggers than touch the end box only costs their overlap tests.
    void MarkTriggersNearMovingColliders(DynamicTree tree)
    {
        passStamp++;
        kept.Clear();
        keptRanges.Clear();
        var links = physics.Bodies.Links;
        for (int l = 0; l < links.Count; l++)
        {
            var link = links[l];
            if (!IsMoving(link)) continue;
            bool swept = WillSweep(link, out var travel);
            if (swept) link.KeptSweepAt = keptRanges.Count;
            link.KeptSweepStamp = swept ? passStamp : 0;
            var colliders = link.Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var box = shapes[s].WorldBoundingBox;
                    if (swept)
                    {
                        shapes[s].CalculateBoundingBox(link.StepStartRotation, link.StepStartPosition, out var startBox);
                        JBoundingBox.CreateMerged(startBox, box, out box);
                    }
                    sink.Clear();
                    tree.Query(ref sink, in box);
                    int first = kept.Count;
                    for (int k = 0; k < sink.Count; k++)
                    {
                        if (sink.Items[k] is not RigidBodyShape near || !physics.Bodies.TryOwner(near.ShapeId, out var trigger) || !trigger.IsTrigger) continue;
                        trigger.nearMovingStamp = passStamp;
                        if (swept) kept.Add(near);
                    }
                    if (swept) keptRanges.Add((first, kept.Count - first));
                }
            }
        }
    }

    // Whether the sweep below will look at this link this pass: moved by its transform, not a
    // dynamic body, and far enough.
    static bool WillSweep(BodyLink link, out JVector travel)
    {
        travel = default;
        if (!link.MovedSinceStep || link.Removed || link.IsDynamic) return false;
        travel = link.Body.Position - (JVector)link.StepStartPosition;
        return !(travel.LengthSquared() < MinSweep);
    }

    const float MinSweep = 1e-10f;

    // The trigger shapes found for the sweeps of moving colliders, and each swept shape's share of them.
    readonly List<RigidBodyShape> kept = new(64);
    readonly List<(int Start, int Count)> keptRanges = new(64);

    public void Pass()
    {
        var tree = physics.Simulation.DynamicTree;
        var bodies = physics.Bodies;
        var triggers = bodies.Triggers;
        nextOverlaps.Clear();
        MarkTriggersNearMovingColliders(tree);
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            // Bounding boxes overlap both ways: no moving collider found this one, so it overlaps none.
            if (!IsMoving(trigger.link!) && trigger.nearMovingStamp != passStamp) continue;
            var triggerBody = trigger.link!.Body;
            foreach (var triggerShape in trigger.shapes)
            {
                var box = triggerShape.WorldBoundingBox;
                sink.Clear();
                tree.Query(ref sink, in box);
                for (int k = 0; k < sink.Count; k++)
                {
                    if (sink.Items[k] is not RigidBodyShape otherShape) continue;
                    if (!bodies.TryOwner(otherShape.ShapeId, out var other) || other == trigger) continue;
                    var pair = new ColliderPair(trigger, other);
                    if (nextOverlaps.Contains(pair) || !Reports(trigger, other)) continue;
                    var otherBody = other.link!.Body;
                    var shapeA = triggerShape;
                    JQuaternion orientationA = triggerBody.Orientation, orientationB = otherBody.Orientation;
                    JVector positionA = triggerBody.Position, positionB = otherBody.Position;
                    if (NarrowPhase.Overlap(in shapeA, in otherShape, in orientationA, in orientationB, in positionA, in positionB))
                        AddOverlap(pair);
                }
            }
        }
        SweepMovedColliders(tree);

        foreach (var pair in overlaps)
            if (!nextOverlaps.Contains(pair)) events.Add(new TriggerEvent(pair.A, pair.B, false));
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
        nextOverlaps.Clear();
        sink.Clear();
    }

    void AddOverlap(ColliderPair pair)
    {
        nextOverlaps.Add(pair);
        if (!overlaps.Contains(pair)) events.Add(new TriggerEvent(pair.A, pair.B, true));
    }

    // A collider moved by its transform may have jumped across a thin trigger: sweep it from the
    // pose it had after the last step to the one it has now.
    void SweepMovedColliders(DynamicTree tree)
    {
        var movedLinks = physics.Sync.MovedLinks;
        for (int m = 0; m < movedLinks.Count; m++)
        {
            var link = movedLinks[m];
            if (link.Removed || link.IsDynamic) continue;
            SweepAcross(tree, link, link.StepStartPosition, link.StepStartRotation);
        }
        // Continuous bodies cross thin triggers as fast as they cross thin walls.
        var continuous = physics.Continuous;
        for (int i = 0; i < continuous.Count; i++)
        {
            if (continuous.StepStart(i, out var link, out var position, out var rotation) && !link.Removed)
                SweepAcross(tree, link, position, rotation);
        }
    }

    void SweepAcross(DynamicTree tree, BodyLink link, JVector startPosition, JQuaternion startRotation)
    {
        var body = link.Body;
        JVector travel = body.Position - startPosition;
        if (travel.LengthSquared() < MinSweep) return;
        // A moving collider's candidates were found when the triggers were marked.
        bool found = link.KeptSweepStamp == passStamp;
        int range = link.KeptSweepAt;
        foreach (var mover in link.Colliders)
        {
            foreach (var shape in mover.shapes)
            {
                if (found)
                {
                    var (start, count) = keptRanges[range++];
                    for (int k = start; k < start + count; k++)
                        SweepAgainst(kept[k], mover, shape, startPosition, startRotation, travel);
                    continue;
                }
                shape.CalculateBoundingBox(startRotation, startPosition, out var startBox);
                var endBox = shape.WorldBoundingBox;
                JBoundingBox.CreateMerged(startBox, endBox, out var swept);
                sink.Clear();
                tree.Query(ref sink, in swept);
                for (int k = 0; k < sink.Count; k++)
                    if (sink.Items[k] is RigidBodyShape triggerShape)
                        SweepAgainst(triggerShape, mover, shape, startPosition, startRotation, travel);
            }
        }
    }

    void SweepAgainst(RigidBodyShape triggerShape, Collider mover, RigidBodyShape shape, JVector startPosition, JQuaternion startRotation, JVector travel)
    {
        if (!physics.Bodies.TryOwner(triggerShape.ShapeId, out var trigger) || !trigger.IsTrigger || trigger == mover) return;
        var pair = new ColliderPair(trigger, mover);
        if (nextOverlaps.Contains(pair) || !Reports(trigger, mover)) return;
        var triggerBody = trigger.link!.Body;
        JQuaternion triggerRotation = triggerBody.Orientation;
        JVector triggerPosition = triggerBody.Position;
        JVector still = JVector.Zero;
        var moving = shape;
        if (NarrowPhase.Sweep(in triggerShape, in moving, in triggerRotation, in startRotation, in triggerPosition, in startPosition,
                in still, in travel, out _, out _, out _, out float lambda) && lambda <= 1f)
            AddOverlap(pair);
    }

    /// <summary>A collider leaves: its overlaps end now, with exit events.</summary>
    public void EndPairsOf(Collider collider)
    {
        pairScratch.Clear();
        foreach (var pair in overlaps)
            if (pair.Contains(collider)) pairScratch.Add(pair);
        foreach (var pair in pairScratch)
        {
            overlaps.Remove(pair);
            events.Add(new TriggerEvent(pair.A, pair.B, false));
        }
        pairScratch.Clear();
    }

    public void DropEvents() => events.Clear();

    /// <summary>Delivers the queued enters and exits to both sides (events raised meanwhile go out too).</summary>
    public void Dispatch()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.A, e.B, e.Enter);
            Deliver(e.B, e.A, e.Enter);
        }
        events.Clear();
    }

    // To the receiving collider's object, and to its rigid body's object when that is another one.
    void Deliver(Collider self, Collider other, bool enter)
    {
        var own = self.SceneObject;
        DeliverTo(own, other, enter);
        var rigid = self.AttachedRigidBody;
        if (rigid is not null && rigid.SceneObject != own) DeliverTo(rigid.SceneObject, other, enter);
    }

    void DeliverTo(SceneObject target, Collider other, bool enter)
    {
        if (!target.ActiveInHierarchy) return;
        var hook = enter ? Hooks.TriggerEnter : Hooks.TriggerExit;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.hooks & hook) == 0 || !c.IsCreated || c.IsDestroyed) continue;
            try
            {
                c.RunTriggerHook(enter, other);
            }
            catch (Exception e)
            {
                physics.World.ReportHookFailure(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
    }
}
