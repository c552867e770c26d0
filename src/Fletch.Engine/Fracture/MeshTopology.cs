using System.Numerics;

namespace Fletch.Engine.Fracture;

// Shape checks on triangle lists whose faces carry their own copies of shared corners (flat
// shading): corners closer than a tolerance are welded into one before edges are compared.
internal static class MeshTopology
{
    /// <summary>A tolerance for welding and plane tests: a small share of the points' extent.</summary>
    public static float ToleranceFor(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return 1e-6f;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return MathF.Max((max - min).Length() * 1e-5f, 1e-7f);
    }

    /// <summary>For each point, the index of the point standing for it and every point within <paramref name="tolerance"/> of it.</summary>
    public static int[] Weld(ReadOnlySpan<Vector3> points, float tolerance)
    {
        var order = new int[points.Length];
        var keys = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            order[i] = i;
            keys[i] = points[i].X;
        }
        Array.Sort(keys, order);
        var welded = new int[points.Length];
        float toleranceSquared = tolerance * tolerance;
        for (int s = 0; s < order.Length; s++)
        {
            int i = order[s];
            welded[i] = i;
            // Only points whose X is this close can be near: scan back through them in sorted order.
            for (int r = s - 1; r >= 0 && keys[s] - keys[r] <= tolerance; r--)
            {
                int j = order[r];
                if (Vector3.DistanceSquared(points[i], points[j]) > toleranceSquared) continue;
                welded[i] = welded[j];
                break;
            }
        }
        return welded;
    }

    /// <summary>
    /// True when every edge is shared by exactly two triangles that run along it in opposite
    /// directions: the surface has no hole, no flipped face and no T-junction.
    /// </summary>
    public static bool IsClosed(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> triangles, float tolerance)
    {
        if (triangles.Length < 12) return false; // fewer than four faces bounds no volume
        var welded = Weld(points, tolerance);
        var edges = new Dictionary<long, int>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = welded[triangles[t]], b = welded[triangles[t + 1]], c = welded[triangles[t + 2]];
            if (a == b || b == c || c == a) continue; // collapsed to a point or a line: no surface
            if (!AddEdge(edges, a, b) || !AddEdge(edges, b, c) || !AddEdge(edges, c, a)) return false;
        }
        if (edges.Count == 0) return false;
        foreach (var (key, _) in edges)
        {
            long reverse = (key << 32) | (key >>> 32);
            if (!edges.ContainsKey(reverse)) return false;
        }
        return true;
    }

    static bool AddEdge(Dictionary<long, int> edges, int from, int to)
    {
        long key = ((long)(uint)from << 32) | (uint)to;
        // The same directed edge twice means two faces overlap or one is flipped.
        return edges.TryAdd(key, 1);
    }

    /// <summary>True when no point lies in front of any triangle's plane by more than <paramref name="tolerance"/>.</summary>
    public static bool IsConvex(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> triangles, float tolerance)
    {
        // Each corner once, and each plane once (the two halves of a quad share one): the test
        // is planes × corners, so this is what makes it cheap.
        var welded = Weld(points, tolerance);
        var corners = new List<Vector3>(points.Length / 2);
        for (int i = 0; i < points.Length; i++)
            if (welded[i] == i) corners.Add(points[i]);
        var lastNormal = Vector3.Zero;
        float lastOffset = 0f;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = points[triangles[t]];
            var n = Vector3.Cross(points[triangles[t + 1]] - a, points[triangles[t + 2]] - a);
            float length = n.Length();
            if (length <= tolerance * tolerance) continue; // a sliver has no trustworthy plane
            n /= length;
            float offset = Vector3.Dot(n, a);
            if (Vector3.Dot(n, lastNormal) > 1f - 1e-6f && MathF.Abs(offset - lastOffset) <= tolerance * 0.1f) continue;
            lastNormal = n;
            lastOffset = offset;
            foreach (var p in corners)
                if (Vector3.Dot(p, n) - offset > tolerance) return false;
        }
        return true;
    }

    /// <summary>The enclosed volume (positive for outward-facing triangles) and its centroid.</summary>
    public static float Volume(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> triangles, out Vector3 centroid)
    {
        double volume = 0;
        var weighted = Vector3.Zero;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
            float v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            volume += v;
            weighted += (a + b + c) * (v / 4f);
        }
        centroid = volume != 0 ? weighted / (float)volume : Vector3.Zero;
        return (float)volume;
    }
}
