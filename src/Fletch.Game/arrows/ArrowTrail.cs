using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;

namespace Fletch.Game.Arrows;

/// <summary>
/// A short fading streak behind a flying arrow, so the eye can follow a shot that crosses the
/// range in a handful of frames. The streak is the children of <see cref="segments"/>, thin
/// pieces laid end to end along the arrow's last positions (its real path, curve included),
/// starting at its nock; the farther a piece, the fainter its material. The pieces have no
/// collider and the arrow's own flight, box and layer are untouched. When the arrow has struck
/// the streak goes.
/// </summary>
public sealed class ArrowTrail : Behaviour
{
    const int History = 8;

    // At most this many piece ends are worked out per frame (the template has six pieces).
    const int Ends = 16;

    /// <summary>Parent of the streak's pieces, nearest first.</summary>
    public Transform? segments;

    /// <summary>How far behind the arrow's origin its nock lies, where the streak starts.</summary>
    public float nockBehind = 0.35f;

    /// <summary>Length of each piece along the path.</summary>
    public float segmentLength = 0.5f;

    ArrowFlight? flight;
    Transform[] pieces = [];
    SceneObject[] pieceObjects = [];
    Vector3[] path = []; // newest first; made per arrow, never shared with the template
    int recorded;
    bool shown = true;

    protected override void OnCreate()
    {
        flight = GetComponent<ArrowFlight>();
        path = new Vector3[History];
        if (segments is null) return;
        pieces = new Transform[segments.ChildCount];
        pieceObjects = new SceneObject[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = segments.GetChild(i);
            pieceObjects[i] = pieces[i].SceneObject;
        }
    }

    protected override void OnStart()
    {
        recorded = 0;
        Record(Transform.Position);
        Place();
    }

    protected override void OnLateFrame()
    {
        if (flight is { hasHit: true })
        {
            if (shown) Show(false);
            return;
        }
        Record(Transform.Position);
        Place();
    }

    void Record(Vector3 at)
    {
        if (recorded > 0 && path[0] == at) return;
        for (int i = Math.Min(recorded, History - 1); i > 0; i--) path[i] = path[i - 1];
        path[0] = at;
        recorded = Math.Min(recorded + 1, History);
    }

    // Lays the pieces along the recorded path from the nock backwards; a piece the path does
    // not reach yet (the first frames after the loose) stays hidden. The path is walked once for
    // every piece's ends, and each piece is placed in its parent's axes with one write.
    void Place()
    {
        int ends = Math.Min(pieces.Length + 1, Ends);
        Span<Vector3> points = stackalloc Vector3[Ends];
        Span<bool> reached = stackalloc bool[Ends];
        PointsAlong(nockBehind, segmentLength, points[..ends], reached[..ends]);
        Matrix4x4 toLocal = Matrix4x4.Identity;
        Quaternion unturn = Quaternion.Identity;
        if (segments is not null)
        {
            Matrix4x4.Invert(segments.LocalToWorld, out toLocal);
            unturn = Quaternion.Inverse(segments.Rotation);
        }
        bool any = false;
        for (int i = 0; i < pieces.Length && i + 1 < ends; i++)
        {
            var piece = pieces[i];
            var shownPiece = pieceObjects[i];
            var a = points[i];
            var b = points[i + 1];
            var delta = a - b;
            float length = delta.Length();
            if (!reached[i] || !reached[i + 1] || length < 1e-4f)
            {
                if (shownPiece.ActiveSelf) shownPiece.SetActive(false);
                continue;
            }
            if (!shownPiece.ActiveSelf) shownPiece.SetActive(true);
            var scale = piece.LocalScale;
            piece.SetLocalPositionRotationAndScale(
                Vector3.Transform((a + b) * 0.5f, toLocal),
                unturn * MathX.LookRotation(delta / length, Vector3.UnitY),
                new Vector3(scale.X, scale.Y, length));
            any = true;
        }
        shown = any;
    }

    // The points at distances first, first + spacing, ... back along the recorded path, each
    // with whether the path reaches that far (the last point of the path when it does not).
    void PointsAlong(float first, float spacing, Span<Vector3> points, Span<bool> reached)
    {
        Span<float> left = stackalloc float[points.Length];
        for (int k = 0; k < points.Length; k++)
        {
            left[k] = first + k * spacing;
            points[k] = path[0];
        }
        int next = 0; // the nearest point not yet found; those beyond it lie farther along
        for (int i = 1; i < recorded && next < points.Length; i++)
        {
            var step = path[i] - path[i - 1];
            float length = step.Length();
            while (next < points.Length && length >= left[next] && length > 0f)
            {
                points[next] = path[i - 1] + step * (left[next] / length);
                reached[next] = true;
                next++;
            }
            for (int k = next; k < points.Length; k++)
            {
                left[k] -= length;
                points[k] = path[i];
            }
        }
        for (int k = next; k < points.Length; k++) reached[k] = left[k] <= 0f;
    }

    void Show(bool on)
    {
        foreach (var piece in pieceObjects)
            if (piece.ActiveSelf != on) piece.SetActive(on);
        shown = on;
    }
}
