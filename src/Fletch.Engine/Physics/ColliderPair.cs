namespace Fletch.Engine.Physics;

// Two colliders as an unordered pair, keyed by their ids so equal pairs hash alike either way round.
internal readonly struct ColliderPair : IEquatable<ColliderPair>
{
    public ColliderPair(Collider a, Collider b)
    {
        if (a.physicsId <= b.physicsId) { A = a; B = b; }
        else { A = b; B = a; }
    }

    public readonly Collider A;
    public readonly Collider B;

    public long Key => ((long)A.physicsId << 32) | (uint)B.physicsId;

    public bool Contains(Collider c) => A == c || B == c;

    public bool Equals(ColliderPair other) => A == other.A && B == other.B;

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(A.physicsId, B.physicsId);

    public static long KeyOf(Collider a, Collider b) => new ColliderPair(a, b).Key;
}
