namespace Fletch.Engine.Physics;

// A new contact waiting to be delivered; its points sit in the world's contact buffer, seen from A.
internal readonly record struct CollisionEvent(Collider A, Collider B, int FirstContact, int ContactCount);
