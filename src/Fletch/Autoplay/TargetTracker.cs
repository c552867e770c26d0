using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Targets;

namespace Fletch.Autoplay;

/// <summary>
/// The bot's view of the level: every live counting target, where it has been over the last
/// half second of game time, and where it will be. It watches only what the scene shows (the
/// targets' world positions and whether their triggers are still on) and predicts with the
/// target's velocity and acceleration taken from three samples a tenth of a second apart, so a
/// cart's steady run, a wheel's turn and a slider's or swing's easing in and out are all led
/// the same way. A target that has never moved is aimed at where it stands.
///
/// The counting targets are the scoring boards today; a new counting kind joins in
/// <see cref="Refresh"/> with its trigger and its aim point.
/// </summary>
public sealed class TargetTracker
{
    const int Samples = 16;

    /// <summary>Seconds between the samples a prediction is taken from.</summary>
    const double Spacing = 0.1;

    /// <summary>The furthest ahead a prediction reaches; past it the target is taken to go on as it goes then.</summary>
    public const float MaxLead = 2.5f;

    public sealed class Tracked
    {
        internal readonly Vector3[] positions = new Vector3[Samples];
        internal readonly double[] times = new double[Samples];
        internal int count;
        internal Vector3 first;

        public required Transform Aim { get; init; }
        public required Collider Trigger { get; init; }

        /// <summary>Whether the target has ever left the spot it was first seen at.</summary>
        public bool Moves { get; internal set; }

        public bool Live => Trigger.Enabled && !Aim.SceneObject.IsDestroyed && Aim.SceneObject.ActiveInHierarchy;

        public Vector3 Position => Aim.Position;

        /// <summary>The face's normal (either way round).</summary>
        public Vector3 Facing => Aim.Forward;
    }

    readonly Dictionary<Collider, Tracked> known = [];
    readonly List<Tracked> live = [];

    /// <summary>The live counting targets, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<Tracked> Live => live;

    public void Clear()
    {
        known.Clear();
        live.Clear();
    }

    /// <summary>Looks at the scene once a frame: adds new targets, samples every live one, drops the downed.</summary>
    public void Refresh(World world)
    {
        live.Clear();
        double now = world.Clock.Time;
        foreach (var board in world.FindObjectsOfType<AnimTarget>())
        {
            if (board.GetComponent<Collider>() is not { } trigger) continue;
            if (!known.TryGetValue(trigger, out var tracked))
            {
                tracked = new Tracked { Aim = board.Transform, Trigger = trigger };
                tracked.first = board.Transform.Position;
                known.Add(trigger, tracked);
            }
            if (!tracked.Live) continue;
            Sample(tracked, now);
            live.Add(tracked);
        }
    }

    static void Sample(Tracked t, double now)
    {
        int last = (t.count - 1 + Samples) % Samples;
        if (t.count > 0 && t.times[last] >= now) return;
        var p = t.Aim.Position;
        t.positions[t.count % Samples] = p;
        t.times[t.count % Samples] = now;
        t.count++;
        if (!t.Moves && Vector3.DistanceSquared(p, t.first) > 0.01f * 0.01f) t.Moves = true;
    }

    /// <summary>Where <paramref name="t"/> will be <paramref name="seconds"/> from the last sample.</summary>
    public static Vector3 Predict(Tracked t, float seconds)
    {
        var (p, v, a) = Motion(t);
        float s = Math.Clamp(seconds, 0f, MaxLead);
        return p + v * s + 0.5f * a * s * s;
    }

    /// <summary>How fast the target moves now, in metres per second.</summary>
    public static float Speed(Tracked t) => Motion(t).Velocity.Length();

    // Newest position, velocity now and acceleration from three samples about Spacing apart.
    static (Vector3 Position, Vector3 Velocity, Vector3 Acceleration) Motion(Tracked t)
    {
        int newest = (t.count - 1 + Samples) % Samples;
        var p0 = t.positions[newest];
        if (!t.Moves || t.count < 3) return (t.Aim.Position, Vector3.Zero, Vector3.Zero);
        double t0 = t.times[newest];
        int i1 = Back(t, newest, t0 - Spacing), i2 = Back(t, i1, t.times[i1] - Spacing);
        if (i1 == newest || i2 == i1) return (p0, Vector3.Zero, Vector3.Zero);
        float d1 = (float)(t0 - t.times[i1]), d2 = (float)(t.times[i1] - t.times[i2]);
        var v1 = (p0 - t.positions[i1]) / d1;             // at t0 − d1/2
        var v2 = (t.positions[i1] - t.positions[i2]) / d2; // at t0 − d1 − d2/2
        var a = (v1 - v2) / ((d1 + d2) / 2f);
        var v = v1 + a * (d1 / 2f);
        return (p0, v, a);
    }

    // The oldest kept sample no earlier than `time`, walking back from `from`.
    static int Back(Tracked t, int from, double time)
    {
        int kept = Math.Min(t.count, Samples);
        int index = from;
        for (int step = 1; step < kept; step++)
        {
            int earlier = (from - step + Samples) % Samples;
            if (t.times[earlier] < time - 1e-6) break;
            index = earlier;
            if (t.times[earlier] <= time + 1e-6) break;
        }
        return index;
    }
}
