/*
 * Builds one repeatable physics scene and turns its end state into text that can be compared
 * across runs and processes. The setup callback handed to SceneRunner fills the world and collects
 * the 40 dynamic bodies in creation order; the frame loop then moves the sweeper and steps, and
 * the last loop writes one line per body in that same order. The seed, the order of the random
 * draws and the frame count together decide the text, so changing one of them changes the result.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using static Fletch.Engine.Tests.Physics.PhysicsScene;

namespace Fletch.Engine.Tests.Physics;

// A seeded pile of mixed bodies with a kinematic sweeper, run headless; the result is every
// body's final pose as raw float bits, so equal text means bit-for-bit equal poses.
public static class DeterminismScene
{
    public const string Command = "physics-determinism";

    /// <param name="prepared">The physics made ready (<see cref="PhysicsWorld.Prepare"/>) before the first body, as the menu does for a level.</param>
    public static string Run(int seed, int frames, bool prepared = false)
    {
        var bodies = new List<RigidBody>();
        using var runner = new SceneRunner(world =>
        {
            if (prepared) world.Physics.Prepare();
            var random = new Random(seed);
            // Every call advances the shared generator. A body draws three numbers for position,
            // four for rotation, then its shape and its mass, so an added or reordered draw
            // changes all that follow.
            float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
            Ground(world);
            Box(world, "Ramp", new Vector3(0f, 0.5f, 3f), new Vector3(6f, 0.3f, 2f)).Transform.Rotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
            for (int i = 0; i < 40; i++)
            {
                var obj = world.CreateObject($"Body{i}");
                obj.Transform.Position = new Vector3(Next(-2f, 2f), Next(1f, 8f), Next(-2f, 4f));
                // W is at least 0.1, so the quaternion's length is never zero when it is
                // normalized.
                obj.Transform.Rotation = Quaternion.Normalize(new Quaternion(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f), Next(0.1f, 1f)));
                switch (i % 3)
                {
                    case 0: obj.AddComponent<BoxCollider>(b => b.Size = new Vector3(Next(0.3f, 1f), Next(0.3f, 1f), Next(0.3f, 1f))); break;
                    case 1: obj.AddComponent<SphereCollider>(s => s.Radius = Next(0.2f, 0.5f)); break;
                    default: obj.AddComponent<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = Next(0.6f, 1.2f); c.Direction = Axis.Z; }); break;
                }
                float mass = Next(0.5f, 3f);
                bodies.Add(obj.AddComponent<RigidBody>(rb => rb.Mass = mass));
            }
            var sweeper = Box(world, "Sweeper", new Vector3(-6f, 0.5f, 0f), new Vector3(0.5f, 1f, 8f));
            Body(sweeper, kinematic: true);
        });
        var sweeperTransform = runner.World.Find("Sweeper")!.Transform;
        for (int frame = 0; frame < frames; frame++)
        {
            // The pile has frames 0 to 60 to settle. A 240-frame run then moves the sweeper 179
            // times, 7.16 units, from x = -6 to about 1.16.
            if (frame > 60) sweeperTransform.Position += new Vector3(0.04f, 0f, 0f);
            runner.Step();
        }
        var text = new StringBuilder();
        foreach (var body in bodies)
        {
            var p = body.Transform.Position;
            var q = body.Transform.Rotation;
            // Seven floats of eight hex digits make 56 characters a line. Bits are written, not
            // decimals, so rounding cannot hide a difference.
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                text.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        return text.ToString();
    }
}
