/*
 * Checks how TargetTracker predicts moving targets and drops downed ones, using a board whose
 * place is a pure function of game time. Watch builds the board and refreshes the tracker after
 * each frame. Because the test holds the same path function, it can work out where the board will
 * really be and compare that with the prediction.
 */
using System.Numerics;
using Fletch.Autoplay;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Testing;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Autoplay;

public class TargetTrackerTests
{
    // A board that moves by a path of game time, for the tracker to watch.
    sealed class OnPath : Behaviour
    {
        public Func<float, Vector3> path = _ => Vector3.Zero;
        /// <summary>
        /// The position is set from the clock, not added up frame by frame, so path(t) is exact for
        /// a later t as well.
        /// </summary>
        protected override void OnFrame() => Transform.Position = path((float)Clock.Time);
    }

    /// <summary>
    /// The runner comes back still open, and the caller has to dispose of it.
    /// </summary>
    static (SceneRunner Runner, TargetTracker Tracker) Watch(Func<float, Vector3> path, float seconds)
    {
        var runner = new SceneRunner(w =>
        {
            var board = w.CreateObject("Board");
            board.Transform.Position = path(0f);
            board.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            board.AddComponent<AnimTarget>();
            board.AddComponent<OnPath>(p => p.path = path);
        });
        var tracker = new TargetTracker();
        // Two seconds give 60 frames, with one sighting of the board after each.
        for (int i = 0; i < (int)(seconds * 30f); i++)
        {
            runner.Step();
            tracker.Refresh(runner.World);
        }
        return (runner, tracker);
    }

    /// <summary>
    /// Each entry pairs a path name with the largest miss allowed, in metres. PathOf turns the name
    /// into the path, and a name it does not know gives the still board.
    /// </summary>
    public static TheoryData<string, float> Paths() => new()
    {
        { "still", 0f },
        { "cart", 0.01f },
        { "wheel", 0.02f },
        { "slider", 0.02f },
        { "swing", 0.035f }, // the weakest: its pull changes fastest near the end of a swing
    };

    /// <summary>
    /// The cart moves at a steady 0.6 m/s. The wheel turns 18 degrees a second, a full circle in 20
    /// seconds. The slider eases from x = -1 to 1 in 5 seconds and then back.
    /// </summary>
    static Func<float, Vector3> PathOf(string name) => name switch
    {
        "cart" => t => new Vector3(-3f + 0.6f * t, 1.97f, 30f),
        "wheel" => t => new Vector3(1.25f * MathF.Sin(t * 18f * MathF.PI / 180f), 3f + 1.25f * MathF.Cos(t * 18f * MathF.PI / 180f), 26f),
        "slider" => t => new Vector3(-1f + 2f * (0.5f - 0.5f * MathF.Cos(MathF.PI * t / 5f)), 1.35f, 22f),
        "swing" => t =>
        {
            // The angle eases from -18 to +18 degrees in 3 seconds and back. At 1.5 seconds it is
            // 0, so the board hangs lowest, at 3.5 - 1.7 = 1.8.
            float a = (-18f + 36f * (0.5f - 0.5f * MathF.Cos(MathF.PI * t / 3f))) * MathF.PI / 180f;
            return new Vector3(1.7f * MathF.Sin(a), 3.5f - 1.7f * MathF.Cos(a), 18f);
        },
        _ => _ => new Vector3(2f, 1.35f, 15f),
    };

    // Watched for two seconds, each target is predicted 0.6 s ahead (about an arrow's flight to
    // 30 m and the board's read after it) within the stated miss: a fraction of the 0.15 m gold.
    [Theory]
    [MemberData(nameof(Paths))]
    public void Movers_are_led_to_where_they_will_be(string kind, float miss)
    {
        var path = PathOf(kind);
        var (runner, tracker) = Watch(path, 2f);
        using var _ = runner;
        var target = Assert.Single(tracker.Live);
        // A still board must not be reported as moving, and each of the other paths must be.
        Assert.Equal(kind != "still", target.Moves);
        float now = (float)runner.World.Clock.Time;
        var predicted = TargetTracker.Predict(target, 0.6f);
        // The extra millimetre absorbs float rounding, which the still board needs because its
        // allowed miss is 0.
        Assert.True(Vector3.Distance(path(now + 0.6f), predicted) <= miss + 1e-3f,
            $"{kind}: predicted {predicted}, there {path(now + 0.6f)}");
    }

    [Fact]
    public void A_downed_target_leaves_the_view()
    {
        var (runner, tracker) = Watch(PathOf("cart"), 1f);
        using var _ = runner;
        // Only the collider is switched off and the board itself stays in the world, so the
        // tracker has to leave it out on that alone.
        runner.World.FindObjectOfType<AnimTarget>()!.GetComponent<Collider>()!.Enabled = false;
        tracker.Refresh(runner.World);
        Assert.Empty(tracker.Live);
    }
}
