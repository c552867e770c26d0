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
/// The counting targets: scoring boards (<see cref="AnimTarget"/>), breakables that shatter
/// (<see cref="TargetBreak"/>: pots, jars, bottles), boards on chains (<see cref="TargetBreakOff"/>)
/// straw figures that burn (<see cref="TargetIgnite"/>), sacks (<see cref="TargetBreakOffSack"/>)
/// that their basket counts once they land in it, and clay discs (a <see cref="TargetBreak"/> that
/// a <see cref="ThrowTarget"/> tosses), which are marked thrown and watched for when they rest in
/// their launcher. Each is aimed at the middle of its
/// trigger's face; a board must show its face to be shot, the round ones need not. A new counting
/// kind joins in <see cref="Refresh"/> with its trigger and what says it is down.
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

        /// <summary>Whether the target's counting component says it is down already.</summary>
        public required Func<bool> Down { get; init; }

        /// <summary>A flat board, shot only while it shows its face.</summary>
        public bool Flat { get; init; }

        /// <summary>Whether the target has ever left the spot it was first seen at.</summary>
        public bool Moves { get; internal set; }

        /// <summary>A disc that a launcher tosses up and catches again.</summary>
        public bool Thrown { get; init; }

        /// <summary>Whether the target lies still at the spot it was first seen at (a disc back in its launcher's mouth).</summary>
        public bool Resting { get; internal set; }

        /// <summary>Where the target stood when first seen (a disc's place in its launcher's mouth).</summary>
        public Vector3 FirstSeen => first;

        /// <summary>Game time of the first sample of the present rest.</summary>
        public double RestingSince { get; internal set; }

        public bool Live => Trigger.Enabled && !Down() && !Aim.SceneObject.IsDestroyed && Aim.SceneObject.ActiveInHierarchy;

        /// <summary>The middle of the trigger's face: its centre across, at the target's own depth (the trigger reaches out in front).</summary>
        public Vector3 Position => Trigger is BoxCollider box
            ? Aim.TransformPoint(new Vector3(box.Center.X, box.Center.Y, 0f))
            : Aim.TransformPoint(Trigger.Center);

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

    // Reused every frame: the bot's look at the scene allocates nothing.
    readonly List<AnimTarget> boards = [];
    readonly List<TargetBreak> shattering = [];
    readonly List<TargetBreakOff> breakingOff = [];
    readonly List<TargetIgnite> burning = [];
    readonly List<TargetBreakOffSack> sacks = [];

    /// <summary>Looks at the scene once a frame: adds new targets, samples every live one, drops the downed.</summary>
    public void Refresh(World world)
    {
        live.Clear();
        double now = world.Clock.Time;
        world.FindObjectsOfType(boards);
        foreach (var board in boards) See(board, static _ => false, flat: true, now);
        world.FindObjectsOfType(shattering);
        foreach (var shatters in shattering) See(shatters, static t => ((TargetBreak)t).IsBroken, flat: false, now);
        world.FindObjectsOfType(breakingOff);
        foreach (var chained in breakingOff) See(chained, static t => ((TargetBreakOff)t).IsLoose, flat: false, now);
        world.FindObjectsOfType(burning);
        foreach (var straw in burning) See(straw, static t => ((TargetIgnite)t).IsBurning, flat: false, now);
        // A sack is shot while it hangs (its collider a trigger); its basket counts it as it lands,
        // and one that misses the basket is hung back and shot again.
        world.FindObjectsOfType(sacks);
        foreach (var sack in sacks) See(sack, static t => t.GetComponent<Collider>() is not { IsTrigger: true }, flat: false, now, seenFalling: true);
    }

    // A disc is the body its launcher (beside it under the launcher's root) throws.
    static bool IsTossed(TargetBreak target) =>
        target.Transform.Parent?.SceneObject.GetComponentInChildren<ThrowTarget>() is { } launcher && launcher.objectTarget == target.SceneObject;

    void See(Component target, Func<Component, bool> down, bool flat, double now, bool seenFalling = false)
    {
        if (target.GetComponent<Collider>() is not { } trigger || (!trigger.IsTrigger && !seenFalling)) return;
        if (!known.TryGetValue(trigger, out var tracked))
        {
            tracked = new Tracked { Aim = target.Transform, Trigger = trigger, Down = DownTest(down, target), Flat = flat, Thrown = target is TargetBreak shatters && IsTossed(shatters) };
            tracked.first = tracked.Position;
            known.Add(trigger, tracked);
        }
        if (!tracked.Live) return;
        Sample(tracked, now);
        live.Add(tracked);
    }

    /// <summary>The most a resting target moves between two samples, and how far from its first spot it may rest.</summary>
    const float RestStep = 0.003f, RestReach = 0.5f;

    // Its own method: a lambda in See would capture its parameters there, and the closure would be
    // allocated on every call, not just for a new target.
    static Func<bool> DownTest(Func<Component, bool> down, Component target) => () => down(target);

    static void Sample(Tracked t, double now)
    {
        int last = (t.count - 1 + Samples) % Samples;
        if (t.count > 0 && t.times[last] >= now) return;
        var p = t.Position;
        // At rest: where the last sample was, near the first spot (a caught disc sits a little
        // lower or higher than it started; the top of its toss is metres above).
        bool resting = t.count > 0 && Vector3.DistanceSquared(p, t.positions[last]) < RestStep * RestStep
            && Vector3.DistanceSquared(p, t.first) < RestReach * RestReach;
        if (resting && !t.Resting) t.RestingSince = t.times[last];
        t.Resting = resting;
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
        if (!t.Moves || t.count < 3) return (t.Position, Vector3.Zero, Vector3.Zero);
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
