using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;

namespace Fletch.Game.Bow;

/// <summary>
/// Keeps the bow's string taut between the limb tips and the nock: each half is a thin box of
/// unit length along its local Y, placed at its tip, turned towards the nock and stretched to
/// reach it. Runs after the animators, so it follows the nock wherever the draw puts it.
/// </summary>
public class BowString : Behaviour
{
    public Transform? upperTip;
    public Transform? lowerTip;
    public Transform? nock;
    public Transform? upperHalf;
    public Transform? lowerHalf;

    /// <summary>Thickness of the string, in the bow's units.</summary>
    public float thickness = 0.008f;

    protected override void OnLateFrame()
    {
        if (nock is null) return;
        Stretch(upperTip, upperHalf);
        Stretch(lowerTip, lowerHalf);
    }

    void Stretch(Transform? tip, Transform? half)
    {
        if (tip is null || half is null || half.Parent is not { } frame) return;
        var from = frame.InverseTransformPoint(tip.Position);
        var to = frame.InverseTransformPoint(nock!.Position);
        var span = to - from;
        float length = span.Length();
        if (length < 1e-5f) return;
        half.LocalPosition = (from + to) * 0.5f;
        half.LocalRotation = MathX.FromToRotation(Vector3.UnitY, span / length);
        half.LocalScale = new Vector3(thickness, length, thickness);
    }
}
