using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// A solid lathe (a bottle, a jar) split into the convex bands it is stacked from. Between two
// profile points that rise, the turned solid is a frustum (a cone where one end is on the axis),
// and frusta are convex; together they fill the lathe exactly. A band's top and bottom are
// drawn as cut faces where the next band covers them (they are inside the whole) and as the
// lathe's own surface where they stick out past it (a shoulder, a foot).
internal static class LatheParts
{
    /// <summary>
    /// The bands of a closed lathe whose profile never falls (heights only rise or stay), starting
    /// and ending on the axis; null for any other profile (an open or a hollow one).
    /// </summary>
    public static List<ConvexCell>? Split(IReadOnlyList<Vector2> profile, int segments, float tolerance)
    {
        if (profile.Count < 3 || segments < 3) return null;
        if (profile[0].X > tolerance || profile[^1].X > tolerance) return null;
        var bands = new List<int>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            if (profile[i].X < -tolerance || !float.IsFinite(profile[i].X) || !float.IsFinite(profile[i].Y)) return null;
            float rise = profile[i + 1].Y - profile[i].Y;
            if (rise < -tolerance) return null;
            if (rise > tolerance) bands.Add(i);
        }
        if (bands.Count == 0) return null;

        float total = 0f;
        var along = new float[profile.Count];
        for (int i = 1; i < profile.Count; i++) along[i] = total += Vector2.Distance(profile[i], profile[i - 1]);
        total = MathF.Max(total, 1e-6f);

        var cells = new List<ConvexCell>(bands.Count);
        for (int b = 0; b < bands.Count; b++)
        {
            int i = bands[b];
            Vector2 bottom = Radius(profile[i]), top = Radius(profile[i + 1]);
            // The neighbours meet this band at its ends: their shared disc is inside the whole.
            float coveredBelow = b > 0 ? MathF.Min(bottom.X, Radius(profile[bands[b - 1] + 1]).X) : 0f;
            float coveredAbove = b + 1 < bands.Count ? MathF.Min(top.X, Radius(profile[bands[b + 1]]).X) : 0f;
            var faces = new List<CellFace>(segments + 2);
            AddSides(faces, bottom, top, along[i] / total, along[i + 1] / total, segments);
            AddEnd(faces, bottom, coveredBelow, -Vector3.UnitY, segments, tolerance);
            AddEnd(faces, top, coveredAbove, Vector3.UnitY, segments, tolerance);
            cells.Add(new ConvexCell(faces));
        }
        return cells;
    }

    static Vector2 Radius(Vector2 p) => new(MathF.Max(p.X, 0f), p.Y);

    // As the lathe builder turns a point, so the bands' corners are the mesh's own.
    static Vector3 Around(float radius, float height, float angle) => new(radius * MathF.Sin(angle), height, radius * MathF.Cos(angle));

    static float Angle(int j, int segments) => MathF.Tau * j / segments;

    static void AddSides(List<CellFace> faces, Vector2 p0, Vector2 p1, float v0, float v1, int segments)
    {
        var d = p1 - p0;
        var outward2D = new Vector2(d.Y, -d.X);
        for (int j = 0; j < segments; j++)
        {
            float a0 = Angle(j, segments), a1 = Angle(j + 1, segments), mid = (a0 + a1) / 2;
            float u0 = (float)j / segments, u1 = (float)(j + 1) / segments;
            var outward = Around(outward2D.X, outward2D.Y, mid);
            var corners = new List<CellVertex>(4);
            if (p0.X > 0f)
            {
                corners.Add(Corner(Around(p0.X, p0.Y, a0), new(u0, v0)));
                corners.Add(Corner(Around(p0.X, p0.Y, a1), new(u1, v0)));
            }
            else corners.Add(Corner(new Vector3(0f, p0.Y, 0f), new((u0 + u1) / 2, v0)));
            if (p1.X > 0f)
            {
                corners.Add(Corner(Around(p1.X, p1.Y, a1), new(u1, v1)));
                corners.Add(Corner(Around(p1.X, p1.Y, a0), new(u0, v1)));
            }
            else corners.Add(Corner(new Vector3(0f, p1.Y, 0f), new((u0 + u1) / 2, v1)));
            AddFace(faces, corners, outward, false);
        }
    }

    // One end of a band: a cut face over the disc its neighbour covers, the lathe's surface on the ring outside it.
    static void AddEnd(List<CellFace> faces, Vector2 end, float covered, Vector3 outward, int segments, float tolerance)
    {
        if (end.X <= tolerance) return;
        if (covered >= end.X - tolerance || covered <= tolerance)
        {
            AddFace(faces, Ring(end.X, end.Y, segments), outward, covered > tolerance);
            return;
        }
        AddFace(faces, Ring(covered, end.Y, segments), outward, true);
        for (int j = 0; j < segments; j++)
        {
            float a0 = Angle(j, segments), a1 = Angle(j + 1, segments);
            AddFace(faces,
            [
                Corner(Around(end.X, end.Y, a0), default), Corner(Around(end.X, end.Y, a1), default),
                Corner(Around(covered, end.Y, a1), default), Corner(Around(covered, end.Y, a0), default),
            ], outward, false);
        }
    }

    static List<CellVertex> Ring(float radius, float height, int segments)
    {
        var ring = new List<CellVertex>(segments);
        for (int j = 0; j < segments; j++)
        {
            float a = Angle(j, segments);
            ring.Add(Corner(Around(radius, height, a), new Vector2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a))));
        }
        return ring;
    }

    static CellVertex Corner(Vector3 position, Vector2 uv) => new(position, Vector3.Zero, uv, Color.White);

    // Winds the corners counter-clockwise seen from outside and gives them the face's flat normal.
    static void AddFace(List<CellFace> faces, List<CellVertex> corners, Vector3 outward, bool isCut)
    {
        var area = Vector3.Zero;
        for (int k = 0; k < corners.Count; k++) area += Vector3.Cross(corners[k].Position, corners[(k + 1) % corners.Count].Position);
        if (area.LengthSquared() < 1e-20f) return;
        if (Vector3.Dot(area, outward) < 0f) corners.Reverse();
        var normal = Vector3.Normalize(Vector3.Dot(area, outward) < 0f ? -area : area);
        for (int k = 0; k < corners.Count; k++)
        {
            var c = corners[k];
            c.Normal = normal;
            corners[k] = c;
        }
        faces.Add(new CellFace(corners, normal, isCut));
    }
}
