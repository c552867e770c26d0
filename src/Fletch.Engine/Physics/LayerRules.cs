namespace Fletch.Engine.Physics;

// Which colliders may meet: the layer collision matrix and the pairs told to ignore each other.
// Both belong to the run, so they outlive scene loads.
internal sealed class LayerRules
{
    readonly uint[] layerCollisions = new uint[32];
    readonly HashSet<long> ignoredPairs = [];

    public LayerRules() => Array.Fill(layerCollisions, uint.MaxValue);

    /// <summary>Sets the rule for two layers; true when it changed.</summary>
    public bool SetLayersIgnored(int layerA, int layerB, bool ignore)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (LayersIgnored(layerA, layerB) == ignore) return false;
        if (ignore)
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
        return true;
    }

    public bool LayersIgnored(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    public int MaskOf(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerCollisions[layer]);
    }

    public bool LayersCollide(int a, int b) => (layerCollisions[a] & (1u << b)) != 0;

    /// <summary>Sets the rule for two colliders (both already numbered); true when it changed.</summary>
    public bool SetPairIgnored(Collider a, Collider b, bool ignore)
    {
        long key = ColliderPair.KeyOf(a, b);
        if (ignore)
        {
            if (!ignoredPairs.Add(key)) return false;
            (a.ignoredWith ??= []).Add(b);
            (b.ignoredWith ??= []).Add(a);
            return true;
        }
        if (!ignoredPairs.Remove(key)) return false;
        a.ignoredWith?.Remove(b);
        b.ignoredWith?.Remove(a);
        return true;
    }

    public bool PairIgnored(Collider a, Collider b) =>
        ignoredPairs.Count > 0 && a.physicsId != 0 && b.physicsId != 0 && ignoredPairs.Contains(ColliderPair.KeyOf(a, b));

    /// <summary>May these two meet at all, by layers and by pair?</summary>
    public bool Allows(Collider a, Collider b) => LayersCollide(a.Layer, b.Layer) && !PairIgnored(a, b);

    /// <summary>Drops every pair rule of a destroyed collider.</summary>
    public void Forget(Collider collider)
    {
        if (collider.ignoredWith is not { } partners) return;
        foreach (var other in partners)
        {
            ignoredPairs.Remove(ColliderPair.KeyOf(collider, other));
            other.ignoredWith?.Remove(collider);
        }
        collider.ignoredWith = null;
    }

    static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
