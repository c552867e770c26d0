namespace Fletch.Engine.Physics;

// A trigger enter or exit waiting to be delivered after the step.
internal readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);
