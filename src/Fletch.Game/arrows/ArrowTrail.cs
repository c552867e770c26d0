using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Arrows;

/// <summary>
/// A short fading streak behind a flying arrow, so the eye can follow a shot that crosses the
/// range in a handful of frames. The streak is the instances of <see cref="streak"/>, thin
/// pieces laid end to end along the arrow's last positions (its real path, curve included),
/// starting at its nock; the farther a piece, the fainter its material. A piece is one matrix
/// written per frame, not an object of its own: it has no collider and the arrow's own flight,
/// box and layer are untouched. When the arrow has struck the streak goes.
/// </summary>
public sealed class ArrowTrail : Behaviour
{
    const int History = 8;

    // At most this many piece ends are worked out per frame (the template has six pieces).
    const int Ends = 16;

    /// <summary>Draws the streak's pieces, nearest first; each instance's material is that piece's look.</summary>
    public InstancedMeshRenderer? streak;

    /// <summary>How far behind the arrow's origin its nock lies, where the streak starts.</summary>
    public float nockBehind = 0.35f;

    /// <summary>Length of each piece along the path.</summary>
    public float segmentLength = 0.5f;

    ArrowFlight? flight;
    Material?[] looks = []; // each piece's material, nearest first, as the renderer held them at creation
    Vector3[] path = []; // newest first; made per arrow, never shared with the template
    int recorded;
    bool shown = true;

    protected override void OnCreate()
    {
        flight = GetComponent<ArrowFlight>();
        path = new Vector3[History];
        if (streak is null) return;
        looks = new Material?[streak.Capacity];
        for (int i = 0; i < looks.Length; i++) looks[i] = streak.GetMaterial(i);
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
            if (shown) Hide();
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
    // not reach yet (the first frames after the loose) is not drawn. The path is walked once for
    // every piece's ends; the pieces drawn are written first, each with its own look, so the
    // renderer draws exactly those.
    void Place()
    {
        if (streak is null) return;
        int ends = Math.Min(looks.Length + 1, Ends);
        Span<Vector3> points = stackalloc Vector3[Ends];
        Span<bool> reached = stackalloc bool[Ends];
        PointsAlong(nockBehind, segmentLength, points[..ends], reached[..ends]);
        Matrix4x4.Invert(streak.Transform.LocalToWorld, out var toLocal);
        int drawn = 0;
        for (int i = 0; i < looks.Length && i + 1 < ends; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var delta = a - b;
            float length = delta.Length();
            if (!reached[i] || !reached[i + 1] || length < 1e-4f) continue;
            // The piece's axes straight from the path, as a look along it with the world's up
            // would turn it, stretched to its length along Z, then brought into the renderer's axes.
            var forward = delta / length;
            var right = Vector3.Cross(Vector3.UnitY, forward);
            if (right.LengthSquared() < 1e-10f)
            {
                var guess = MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
                right = guess - forward * Vector3.Dot(guess, forward);
            }
            right = Vector3.Normalize(right);
            var up = Vector3.Cross(forward, right);
            var along = forward * length;
            var middle = (a + b) * 0.5f;
            var world = new Matrix4x4(
                right.X, right.Y, right.Z, 0f,
                up.X, up.Y, up.Z, 0f,
                along.X, along.Y, along.Z, 0f,
                middle.X, middle.Y, middle.Z, 1f);
            streak.SetInstance(drawn++, world * toLocal, looks[i]);
        }
        streak.VisibleCount = drawn;
        shown = drawn > 0;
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

    void Hide()
    {
        if (streak is not null) streak.VisibleCount = 0;
        shown = false;
    }
}
