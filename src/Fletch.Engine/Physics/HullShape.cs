using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

/// <summary>
/// The convex hull of a few points whose mass, centre and inertia come from a closed surface
/// given with them (the solid the points span, as triangles), computed exactly. The physics's own
/// point-cloud shape samples its mass instead, about 75 µs for a fragment's 26 points, which
/// made up most of a shattering frame.
/// </summary>
internal sealed class HullShape : RigidBodyShape
{
    readonly JVector[] points;
    readonly JVector centre;
    readonly JSymmetricMatrix inertia;
    readonly JVector centreOfMass;
    readonly float volume;

    /// <summary>Added to every point (the body's shapes are moved so its centre of mass is its origin).</summary>
    public JVector Shift;

    /// <param name="points">The corners the hull spans.</param>
    /// <param name="solid">Three corners per triangle of the closed surface the mass is taken from, in the same axes.</param>
    public HullShape(JVector[] points, ReadOnlySpan<Vector3> solid)
    {
        if (points.Length == 0) throw new ArgumentException("a hull needs points", nameof(points));
        this.points = points;
        var sum = JVector.Zero;
        foreach (var p in points) sum += p;
        centre = sum * (1f / points.Length);
        (volume, centreOfMass, inertia) = Moments(solid);
        UpdateWorldBoundingBox();
    }

    /// <summary>
    /// Volume, centre of mass and the inertia about the origin at density 1, from the tetrahedra
    /// each triangle makes with the origin; a surface wound inside out gives the same.
    /// </summary>
    internal static (float Volume, JVector Centre, JSymmetricMatrix Inertia) Moments(ReadOnlySpan<Vector3> solid)
    {
        double v = 0, fx = 0, fy = 0, fz = 0, xx = 0, yy = 0, zz = 0, xy = 0, xz = 0, yz = 0;
        for (int i = 0; i + 2 < solid.Length; i += 3)
        {
            var a = solid[i];
            var b = solid[i + 1];
            var c = solid[i + 2];
            double det = Vector3.Dot(a, Vector3.Cross(b, c));
            v += det / 6.0;
            var s = a + b + c;
            fx += det / 24.0 * s.X;
            fy += det / 24.0 * s.Y;
            fz += det / 24.0 * s.Z;
            // ∫ x xᵀ over the tetrahedron (0, a, b, c) = det / 120 · (a aᵀ + b bᵀ + c cᵀ + s sᵀ).
            double k = det / 120.0;
            xx += k * (a.X * a.X + b.X * b.X + c.X * c.X + s.X * s.X);
            yy += k * (a.Y * a.Y + b.Y * b.Y + c.Y * c.Y + s.Y * s.Y);
            zz += k * (a.Z * a.Z + b.Z * b.Z + c.Z * c.Z + s.Z * s.Z);
            xy += k * (a.X * a.Y + b.X * b.Y + c.X * c.Y + s.X * s.Y);
            xz += k * (a.X * a.Z + b.X * b.Z + c.X * c.Z + s.X * s.Z);
            yz += k * (a.Y * a.Z + b.Y * b.Z + c.Y * c.Z + s.Y * s.Z);
        }
        if (v < 0)
        {
            v = -v; fx = -fx; fy = -fy; fz = -fz;
            xx = -xx; yy = -yy; zz = -zz; xy = -xy; xz = -xz; yz = -yz;
        }
        if (!(v > 1e-12)) throw new InvalidOperationException("a hull's solid encloses no volume");
        var com = new JVector((float)(fx / v), (float)(fy / v), (float)(fz / v));
        var tensor = new JSymmetricMatrix((float)(yy + zz), (float)-xy, (float)-xz, (float)(xx + zz), (float)-yz, (float)(xx + yy));
        return ((float)v, com, tensor);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        int best = 0;
        float reach = JVector.Dot(points[0], direction);
        for (int i = 1; i < points.Length; i++)
        {
            float d = JVector.Dot(points[i], direction);
            if (d > reach)
            {
                reach = d;
                best = i;
            }
        }
        result = points[best] + Shift;
    }

    public override void GetCenter(out JVector point) => point = centre + Shift;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        foreach (var p in points)
        {
            var w = JVector.Transform(p + Shift, orientation);
            min = JVector.Min(min, w);
            max = JVector.Max(max, w);
        }
        box = new JBoundingBox(min + position, max + position);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Moved by Shift: the parallel-axis terms for the centre of mass's new place.
        mass = volume;
        com = centreOfMass + Shift;
        var c0 = centreOfMass;
        var c1 = com;
        inertia = this.inertia
            - ParallelAxis(c0, mass)
            + ParallelAxis(c1, mass);
    }

    // The inertia a point mass at c adds about the origin: m (|c|² E − c cᵀ).
    static JSymmetricMatrix ParallelAxis(JVector c, float m) => new(
        m * (c.Y * c.Y + c.Z * c.Z), -m * c.X * c.Y, -m * c.X * c.Z,
        m * (c.X * c.X + c.Z * c.Z), -m * c.Y * c.Z,
        m * (c.X * c.X + c.Y * c.Y));
}
