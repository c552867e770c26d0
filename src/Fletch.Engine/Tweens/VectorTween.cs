/*
 * Interpolates one vector channel of a transform from the value read in Begin to a fixed end.
 * Begin must run before Apply, which would otherwise measure from the zero vector.
 * Tweener.Evaluate hands Apply the eased progress, and the result is written to the same channel.
 */
using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Tweens;

// Moves (or scales) a transform towards an end vector. With an axis mask only those components
// move, and the others are read back every frame so other motion on them is kept.
internal sealed class VectorTween : Tweener
{
    readonly Transform transform;
    readonly TransformChannel channel;
    readonly Vector3 end;
    readonly Vector3 mask;
    readonly bool snapping;
    Vector3 start;

    public VectorTween(TweenEngine engine, Transform transform, TransformChannel channel, Vector3 end, Vector3 mask, float duration, bool snapping)
        : base(engine, duration)
    {
        this.transform = transform;
        this.channel = channel;
        this.end = end;
        this.mask = mask;
        this.snapping = snapping;
    }

    public override object? Target => transform;

    internal override bool TargetGone => transform.IsDestroyed;

    Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform.Position,
        TransformChannel.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    internal override void Begin() => start = Read();

    internal override void Apply(float s)
    {
        // Progress is not clamped, so incremental loops carry on past the end: start 2, end 5 and
        // s 1.5 give 6.5.
        var value = start + (end - start) * s;
        if (snapping) value = new Vector3(Snap(value.X), Snap(value.Y), Snap(value.Z));
        // Masking after snapping leaves the unmasked axes unrounded, and discards the placeholder
        // zeros that MoveX, MoveY and MoveZ put in end.
        if (mask != Vector3.One) value = value * mask + Read() * (Vector3.One - mask);
        switch (channel)
        {
            case TransformChannel.Position: transform.Position = value; break;
            case TransformChannel.LocalPosition: transform.LocalPosition = value; break;
            default: transform.LocalScale = value; break;
        }
    }

    /// <summary>
    /// Halves round outwards, 2.5 to 3 and -2.5 to -3; the default rounding would give 2 and -2.
    /// </summary>
    static float Snap(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);
}
