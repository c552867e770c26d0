/*
 * Feeds the maths helpers, a transform and a camera with NaN, infinity, zero and reversed bounds,
 * and checks that what comes back is finite and is the fallback value callers can count on. Each
 * table row pairs a label with a delegate, which the matching theory runs itself so that the
 * division happens inside the test. The pose and camera tests build a scene through SceneRunner
 * and look at the state kept after a bad assignment. For the pose that also covers the child's
 * position and the error log.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Maths;

// The divisions the game's controllers make with values that can be zero, and what the maths
// and the scene make of the result: something finite, never a NaN that spreads.
public class DegenerateInputTests
{
    static float Zero => 0f; // read at run time, so the compiler cannot fold the divisions

    /// <summary>
    /// Most rows follow from two rules: a NaN amount counts as the lower bound, and an infinite one
    /// is clamped to the nearer end. So 0/0 leaves the lerp from 2 to 5 at 2, while (1/30)/0 is
    /// +infinity, clamps to 1 and gives 5. Reversed bounds return the first one, so clamping 3 to
    /// [2, 1] gives 2. A NaN sine clamps to -1, which is why its arcsine is expected to be -π/2 and
    /// not 0.
    /// </summary>
    public static TheoryData<string, Func<float>, float> Scalars => new()
    {
        { "a smoothing of 0 while paused: lerp by 0/0", () => MathX.Lerp(2f, 5f, 0f / Zero), 2f },
        { "a smoothing of 0 while playing: lerp by dt/0", () => MathX.Lerp(2f, 5f, (1f / 30f) / Zero), 5f },
        { "clamp01 of NaN", () => MathX.Clamp01(float.NaN), 0f },
        { "clamp01 of +infinity", () => MathX.Clamp01(float.PositiveInfinity), 1f },
        { "clamp01 of -infinity", () => MathX.Clamp01(float.NegativeInfinity), 0f },
        { "clamp of NaN to a tilt limit", () => MathX.Clamp(float.NaN, -1f, 1f), -1f },
        { "a tilt limit of 0: the tilt over the limit", () => MathX.Clamp(0.5f / Zero, -Zero, Zero), 0f },
        { "a tilt limit of 0: clamp to [-0, 0] of NaN", () => MathX.Clamp(Zero / Zero, -Zero, Zero), 0f },
        { "clamp with the bounds the wrong way round", () => MathX.Clamp(3f, 2f, 1f), 2f },
        { "int clamp with the bounds the wrong way round", () => MathX.Clamp(3, 2, 1), 2f },
        { "two fingers at one point: the twist's sine 0/0", () => MathF.Asin(MathX.Clamp(Zero / Zero, -1f, 1f)), -MathF.PI / 2f },
        { "smooth step by NaN", () => MathX.SmoothStep(1f, 3f, float.NaN), 1f },
        { "inverse lerp of NaN", () => MathX.InverseLerp(0f, 10f, float.NaN), 0f },
        { "inverse lerp between equal ends", () => MathX.InverseLerp(4f, 4f, 4f), 0f },
        { "angle lerp by NaN", () => MathX.LerpAngle(10f, 50f, float.NaN), 10f },
        { "move towards by a NaN step", () => MathX.MoveTowards(1f, 5f, float.NaN), 1f },
        { "move towards an angle by a NaN step", () => MathX.MoveTowardsAngle(1f, 50f, float.NaN), 1f },
        { "repeat over a length of 0", () => MathX.Repeat(5f, 0f), 0f },
        { "repeat of infinity", () => MathX.Repeat(float.PositiveInfinity, 360f), 0f },
        { "ping-pong over a length of 0", () => MathX.PingPong(3f, 0f), 0f },
        { "angle to a quaternion with w = 0", () => MathX.Angle(Quaternion.Identity, new Quaternion(0f, 1f, 0f, 0f)), 180f },
        { "angle to an all-zero quaternion", () => MathX.Angle(Quaternion.Identity, default), 0f },
    };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Scalar_maths_turns_degenerate_inputs_into_finite_values(string what, Func<float> compute, float expected)
    {
        float value = compute();
        // Finiteness is asserted first because this is the assertion that carries the row's label
        // and the raw value; the next one compares to 4 decimals without either.
        Assert.True(float.IsFinite(value), $"{what}: {value}");
        Assert.Equal(expected, value, 4);
    }

    /// <summary>
    /// Rotations are checked by where they send +Z, so the sign of the quaternion does not matter.
    /// A NaN step or blend must leave the start value, hence +Z unturned. The quaternion (0, 1, 0,
    /// 0) is a half turn about Y, since w = cos(90°) = 0, and has to read back as a yaw of 180°.
    /// </summary>
    public static TheoryData<string, Func<Vector3>, Vector3> Vectors => new()
    {
        { "vector lerp by 0/0", () => MathX.Lerp(Vector3.One, Vector3.Zero, 0f / Zero), Vector3.One },
        { "clamp a length to NaN", () => MathX.ClampMagnitude(new Vector3(3f, 4f, 0f), float.NaN), Vector3.Zero },
        { "vector move towards by a NaN step", () => MathX.MoveTowards(Vector3.One, Vector3.Zero, float.NaN), Vector3.One },
        { "euler angles of a quaternion with w = 0", () => MathX.ToEuler(new Quaternion(0f, 1f, 0f, 0f)), new Vector3(0f, 180f, 0f) },
        { "euler angles of an all-zero quaternion", () => MathX.ToEuler(default), Vector3.Zero },
        { "a look along nothing", () => Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(Vector3.Zero)), Vector3.UnitZ },
        { "slerp of rotations by NaN", () => Vector3.Transform(Vector3.UnitZ, MathX.Slerp(Quaternion.Identity, MathX.Euler(0f, 90f, 0f), float.NaN)), Vector3.UnitZ },
        { "turn towards by a NaN step", () => Vector3.Transform(Vector3.UnitZ, MathX.RotateTowards(Quaternion.Identity, MathX.Euler(0f, 90f, 0f), float.NaN)), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Vector_and_rotation_maths_turns_degenerate_inputs_into_finite_values(string what, Func<Vector3> compute, Vector3 expected)
    {
        var value = compute();
        Assert.True(float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z), $"{what}: {value}");
        // A distance is used instead of equality because the rotation rows go through trigonometry
        // and carry rounding error.
        Assert.True(Vector3.Distance(expected, value) < 1e-3f, $"{what}: expected {expected}, got {value}");
    }

    /// <summary>
    /// Each action tries to give the transform a pose it must refuse. Actions run twice on the same
    /// target and once on its child, so they may not rely on a fresh object.
    /// </summary>
    public static TheoryData<string, Action<Transform>> NonFinitePoses => new()
    {
        { "local position of NaN", t => t.LocalPosition = new Vector3(float.NaN, 0f, 0f) },
        { "world position at infinity", t => t.Position = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "world position under a parent of scale 0", t =>
            {
                // With a parent of scale 0 no local position can produce the requested world
                // position, because the conversion would have to divide by that scale. The values
                // assigned here are all finite; only the derived local position is not.
                var parent = t.World!.CreateObject("Flat parent").Transform;
                parent.LocalScale = Vector3.Zero;
                // Keeping the world pose here would already need the inverse of the zero scale, so
                // the local pose is carried over and the later assignment to Position is left as
                // the step under test.
                t.SetParent(parent, keepWorldPose: false);
                t.LocalPosition = new Vector3(1f, 2f, 3f);
                t.Position = new Vector3(4f, 5f, 6f);
            } },
        { "rotation with a NaN part", t => t.LocalRotation = new Quaternion(float.NaN, 0f, 0f, 1f) },
        { "euler angles of infinity", t => t.LocalEulerAngles = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "scale of NaN", t => t.LocalScale = new Vector3(1f, float.NaN, 1f) },
        { "position and rotation, the rotation not finite", t => t.SetLocalPositionAndRotation(new Vector3(9f, 9f, 9f), new Quaternion(0f, float.NegativeInfinity, 0f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(NonFinitePoses))]
    public void A_transform_refuses_a_pose_that_is_not_finite_and_says_so_once_per_object(string what, Action<Transform> set)
    {
        using var runner = new SceneRunner();
        var world = runner.World;
        var errors = new List<string>();
        // Subscribing before the objects exist means that an error logged while the valid starting
        // pose is set would be counted too, and would break the single-error check.
        world.Log.LineWritten += (level, line) =>
        {
            if (level == Fletch.Engine.Diagnostics.LogLevel.Error) errors.Add(line);
        };
        var target = world.CreateObject("Bottle").Transform;
        var child = world.CreateObject("Cork", target).Transform;
        // None of these values is a default, so a transform that reset itself instead of keeping
        // its pose would fail the comparisons below.
        target.LocalPosition = new Vector3(1f, 2f, 3f);
        target.LocalRotation = MathX.Euler(0f, 30f, 0f);
        target.LocalScale = new Vector3(2f, 2f, 2f);
        child.LocalPosition = new Vector3(0f, 1f, 0f);
        // The child's world position is (1, 4, 3): its local height of 1 is doubled by the
        // parent's scale and added to the parent's 2, and the yaw leaves it unmoved. It would
        // shift if a refused pose still reached the hierarchy.
        var childBefore = child.Position;

        set(target);
        set(target);
        Assert.True(float.IsFinite(target.Position.X) && float.IsFinite(target.Position.Y) && float.IsFinite(target.Position.Z), what);
        Assert.True(float.IsFinite(target.Rotation.W), what);
        Assert.True(float.IsFinite(target.LossyScale.Y), what);
        // The row with the zero-scale parent moves the target under a new object, which flattens
        // its scale and carries the child along. The kept-pose checks therefore apply only to rows
        // that leave the target at the root.
        if (target.Parent is null)
        {
            Assert.Equal(new Vector3(1f, 2f, 3f), target.LocalPosition);
            Assert.True(MathX.Angle(MathX.Euler(0f, 30f, 0f), target.LocalRotation) < 1e-3f, what);
            Assert.Equal(new Vector3(2f, 2f, 2f), target.LocalScale);
            Assert.Equal(childBefore, child.Position);
        }
        // The action ran twice, so a single entry shows that the repeat on the same object was not
        // logged again.
        var error = Assert.Single(errors);
        Assert.Contains("\"Bottle\"", error);
        Assert.Contains("not a finite number", error);

        // Another object gets its own line.
        set(child);
        Assert.Equal(2, errors.Count);
        Assert.Contains("\"Cork\"", errors[1]);
    }

    [Fact]
    public void A_camera_keeps_its_field_of_view_and_orthographic_size_positive_and_finite()
    {
        using var runner = new SceneRunner(world => world.CreateObject("Camera").AddComponent<Camera>());
        var camera = runner.World.FindObjectOfType<Camera>()!;
        // Values that are not finite are ignored, so the 60 and 5 set beforehand survive, while
        // finite ones are clamped to the limits. The two limits differ: 500 is cut to the largest
        // field of view but is still a valid orthographic size.
        var cases = new (float Value, float Fov, float Size)[]
        {
            (float.NaN, 60f, 5f),
            (float.PositiveInfinity, 60f, 5f),
            (float.NegativeInfinity, 60f, 5f),
            (0f, Camera.SmallestFieldOfView, Camera.SmallestOrthographicSize),
            (-5f, Camera.SmallestFieldOfView, Camera.SmallestOrthographicSize),
            (500f, Camera.LargestFieldOfView, 500f),
            (1e9f, Camera.LargestFieldOfView, Camera.LargestOrthographicSize),
        };
        foreach (var (value, fov, size) in cases)
        {
            // Both properties are reset on each pass, because a refused value leaves the previous
            // one in place and that would otherwise be the result of the case before.
            camera.FieldOfView = 60f;
            camera.OrthographicSize = 5f;
            camera.FieldOfView = value;
            camera.OrthographicSize = value;
            Assert.Equal(fov, camera.FieldOfView);
            Assert.Equal(size, camera.OrthographicSize);
        }

        // A pinch whose new finger distance is 0 asks for S × d_old / 0: the size stays as it was,
        // and the projection stays finite either way.
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // 120/0 is +infinity and so is 5 times that, which the setter ignores.
        camera.OrthographicSize *= 120f / Zero;
        Assert.Equal(5f, camera.OrthographicSize);
        // The opposite pinch multiplies by 0/120 = 0, which is finite and so is raised to the
        // smallest size. An orthographic projection divides by the size, so a stored 0 would make
        // M11 and M22 infinite.
        camera.OrthographicSize *= Zero / 120f;
        var projection = camera.Projection(16f / 9f);
        Assert.True(float.IsFinite(projection.M11) && float.IsFinite(projection.M22), $"{projection}");
    }
}
