using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Physics;

/// <summary>A collider that a <see cref="CharacterMover"/> ran into during a move.</summary>
public readonly record struct CharacterMoverHit(
    CharacterMover Mover,
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    Vector3 MoveDirection,
    float MoveLength)
{
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}
