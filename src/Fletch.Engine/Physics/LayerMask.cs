namespace Fletch.Engine.Physics;

/// <summary>
/// A set of the 32 physics layers as bits (bit n is layer n). Converts to and from a plain
/// <see cref="int"/>, which is what the casts take.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Layer 2: objects on it are left out of casts that use the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>; casts use this unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>The mask holding exactly these layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "layers are 0 to 31");
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public bool Contains(int layer) => (uint)layer <= 31 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << layer));

    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
