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

    /// <summary>Parent of the streak's pieces, nearest first.</summary>
    public Transform? segments;

    /// <summary>How far behind the arrow's origin its nock lies, where the streak starts.</summary>
    public float nockBehind = 0.35f;

    /// <summary>Length of each piece along the path.</summary>
    public float segmentLength = 0.5f;

    ArrowFlight? flight;
    Transform[] pieces = [];
    Vector3[] path = []; // newest first; made per arrow, never shared with the template
    int recorded;
    bool shown = true;

    protected override void OnCreate()
    {
        flight = GetComponent<ArrowFlight>();
        path = new Vector3[History];
        if (segments is null) return;
        pieces = new Transform[segments.ChildCount];
        for (int i = 0; i < pieces.Length; i++) pieces[i] = segments.GetChild(i);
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
    // not reach yet (the first frames after the loose) stays hidden.
    void Place()
    {
        float start = nockBehind;
        bool any = false;
        for (int i = 0; i < pieces.Length; i++)
        {
            float from = start + i * segmentLength;
            bool reached = PointAt(from, out var a) & PointAt(from + segmentLength, out var b);
            var piece = pieces[i];
            var delta = a - b;
            float length = delta.Length();
            if (!reached || length < 1e-4f)
            {
                if (piece.SceneObject.ActiveSelf) piece.SceneObject.SetActive(false);
                continue;
            }
            if (!piece.SceneObject.ActiveSelf) piece.SceneObject.SetActive(true);
            piece.SetPositionAndRotation((a + b) * 0.5f, MathX.LookRotation(delta / length, Vector3.UnitY));
            var scale = piece.LocalScale;
            piece.LocalScale = new Vector3(scale.X, scale.Y, length);
            any = true;
        }
        shown = any;
    }

    // The point a given distance back along the recorded path (false beyond its oldest point).
    bool PointAt(float distance, out Vector3 point)
    {
        point = path[0];
        float left = distance;
        for (int i = 1; i < recorded; i++)
        {
            var step = path[i] - path[i - 1];
            float length = step.Length();
            if (length >= left && length > 0f)
            {
                point = path[i - 1] + step * (left / length);
                return true;
            }
            left -= length;
            point = path[i];
        }
        return left <= 0f;
    }

    void Show(bool on)
    {
        foreach (var piece in pieces)
            if (piece.SceneObject.ActiveSelf != on) piece.SceneObject.SetActive(on);
        shown = on;
    }
}
