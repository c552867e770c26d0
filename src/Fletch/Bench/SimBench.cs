using System.Diagnostics;
using System.Numerics;
using Fletch.Autoplay;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Pool;
using Fletch.Engine.Testing;
using Fletch.Game.Arrows;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Scenes;

namespace Fletch.Bench;

/// <summary>
/// The simulation's figures, headless at fixed 1/30 s frames: a Stopwatch around the world's
/// frame and its GUI pass (the bot's input excluded), the thread's allocation counter around the
/// same, and per-object costs as the difference between two worlds that differ only in the
/// objects counted, measured in interleaved blocks. Every figure is taken once the JIT has
/// settled (nothing compiled for a second of untimed play): the first runs of a path, unoptimised,
/// belong to start-up and the first level load, which their own figures measure.
/// </summary>
public static class SimBench
{
    const int StressArrows = 100, StressBodies = 30;

    /// <summary>The level with the most boards (the last of equals).</summary>
    public static int HeaviestLevel()
    {
        int best = 0, most = -1;
        for (int i = 0; i < LevelTemplates.Count; i++)
        {
            int total = LevelTemplates.Get(i).GetComponent<LevelObject>()?.targetsTotal ?? 0;
            if (total >= most)
            {
                most = total;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Frames the menu shows before the cold load: one second at 30 frames per second, paced in real time.</summary>
    public const int MenuFramesBeforeLevel = 30;

    /// <summary>
    /// Milliseconds of the first load of the level scene in this process, as a player meets it:
    /// the menu has shown for <see cref="MenuFramesBeforeLevel"/> frames, one every 1/30 s of
    /// real time as a window shows them (its warm-up has run, and what that hands to a worker
    /// has had the time it has in a game), then the load and the level's first frame. Warm:
    /// the median of reloads of the level. Both include building the scene, the hooks of its
    /// creation, enabling and start, and its first frame (physics steps owed, animators,
    /// routines).
    /// </summary>
    public static (double Cold, double Warm) LevelLoad()
    {
        using var runner = new SceneRunner();
        runner.World.Settings.SetInt(SettingsKeys.ShowTut, 1);
        GameScenes.Register(runner.World.Scenes);
        runner.World.Scenes.LoadImmediately(GameScenes.Menu);
        var pace = Stopwatch.StartNew();
        for (int i = 1; i <= MenuFramesBeforeLevel; i++)
        {
            runner.Step();
            var due = TimeSpan.FromSeconds(i / 30.0) - pace.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        var watch = Stopwatch.StartNew();
        runner.World.Scenes.LoadImmediately(GameScenes.Level);
        runner.Step();
        double cold = watch.Elapsed.TotalMilliseconds;
        var warm = new List<double>();
        for (int i = 0; i < 11; i++)
        {
            runner.Step(2);
            watch.Restart();
            runner.World.Scenes.LoadImmediately(GameScenes.Level);
            runner.Step();
            warm.Add(watch.Elapsed.TotalMilliseconds);
        }
        return (cold, Samples.Median(warm));
    }

    /// <summary>
    /// The stress scene: the heaviest level with the bot playing, 100 arrows in flight and 30
    /// falling bodies (or the bot alone). First the bot plays the level through, untimed, until the
    /// JIT has stopped recompiling (see <see cref="StressScene.WarmUp"/>), so the code runs as it
    /// does in a player's process after its first seconds of play: the first uses of a path are in
    /// the level-load and start-up figures. Then the level is loaded afresh and the sample is its
    /// next 600 frames of play, from its second frame on (its first is in the level-load figures);
    /// should the bot finish within them, the level starts again, its reload and first frame
    /// untimed. So the sample holds the bot's looses, flights, hits, breaks, scoring and moving
    /// targets, never a level change.
    /// Each frame's time is the world's frame and its GUI pass; the bot's input, the extra arrows'
    /// launches and the bodies' resets come before it, untimed.
    /// </summary>
    public static (double Median, double P99, double MedianBytes, long MaxBytes) Stress(int frames = 600, bool extra = true)
    {
        using var run = extra ? new StressScene(HeaviestLevel()) : new StressScene(HeaviestLevel(), arrows: 0, bodies: 0);
        run.WarmUp();
        run.Restart();
        var times = new List<double>(frames);
        var bytes = new List<double>(frames);
        long maxBytes = 0;
        Allocations.Settle();
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            run.Prepare();
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            run.Frame();
            double ms = watch.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(ms);
            bytes.Add(allocated);
            maxBytes = Math.Max(maxBytes, allocated);
        }
        return (Samples.Median(times), Samples.Quantile(times, 0.99), Samples.Median(bytes), maxBytes);
    }

    /// <summary>
    /// Bytes of one whole shot: the bot plays the third level (three boards, nothing moving) and,
    /// after its first shot, every byte its second shot's frames allocate is counted: the press,
    /// the drag and draw, the loose, the flight, the hit, the stick and the arrow's and the points
    /// label's return to the pool, with the clock's text turning its seconds meanwhile. The bot's
    /// own input is left out; no collection runs while it is counted.
    /// </summary>
    public static long BytesPerShot()
    {
        using var runner = new SceneRunner();
        var world = runner.World;
        world.SaveFile.Save(SaveKeys.CurrentLevel, 2);
        world.Settings.SetInt(SettingsKeys.ShowTut, 1);
        world.Settings.SetInt(SettingsKeys.ShowHelmetTut, 1);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadImmediately(GameScenes.Level);
        runner.Input.SetScreen(1280, 720, dpi: 0f);
        var bot = new AutoplayBot(world, runner.Input, TextWriter.Null, TextWriter.Null, levels: 1);
        var hub = world.FindObjectOfType<GameManager>()!;
        bool ShotOver() => world.FindObjectOfType<ArrowScript3>() is null && world.FindObjectOfType<Fletch.Game.Targets.TextOnSpotScript>() is null;
        bool Play(Func<bool> done)
        {
            for (int i = 0; i < 1200 && !done(); i++)
            {
                bot.Tick();
                runner.Step();
            }
            return done();
        }
        if (!Play(() => hub.shotsFired == 1) || !Play(ShotOver)) throw new InvalidOperationException("the bot's first shot did not end");

        long total = 0;
        bool loosed = false;
        Action frame = () => runner.Step();
        for (int i = 0; i < 1200; i++)
        {
            bot.Tick();
            total += Allocations.Count(frame);
            loosed |= hub.shotsFired == 2;
            if (loosed && ShotOver()) break;
        }
        if (!loosed || !ShotOver()) throw new InvalidOperationException("the bot's second shot did not end");
        return total;
    }

    /// <summary>Microseconds one idle board adds to a frame (1,000 boards against none, one moving collider in both).</summary>
    public static double PerBoard(int boards = 1000)
    {
        SceneRunner Make(int count) => new(world =>
        {
            Floor(world);
            var level = world.CreateObject("Boards");
            for (int i = 0; i < count; i++)
                TargetBoard.Add(level, $"Target {i}", new Vector3((i % 40) * 3f - 60f, 0f, 20f + (i / 40) * 3f), Vector3.Zero);
            world.CreateObject("Mover").AddComponent<Mover>();
        });
        using var none = Make(0);
        using var many = Make(boards);
        return PerObject(none, many, boards, null, null);
    }

    /// <summary>Microseconds one arrow in flight adds to a frame in the heaviest level (1,000 arrows against none).</summary>
    public static double PerArrow(int arrows = 1000)
    {
        using var none = new StressScene(HeaviestLevel(), arrows: 0, bodies: 0, bot: false);
        using var many = new StressScene(HeaviestLevel(), arrows: 0, bodies: 0, bot: false);
        // Each block starts a fresh volley high and steep, so every arrow flies through the block.
        int flying = int.MaxValue;
        double cost = PerObject(none.Runner, many.Runner, arrows, () => many.Volley(arrows), () => flying = Math.Min(flying, many.Flying()));
        if (flying < arrows) throw new InvalidOperationException($"only {flying} of {arrows} arrows stayed in flight through a block");
        return cost;
    }

    static double PerObject(SceneRunner without, SceneRunner with, int count, Action? beforeBlock, Action? afterBlock)
    {
        const int Blocks = 12, FramesPerBlock = 40;
        // Blocks run untimed until the JIT has compiled nothing for a second, as in WarmUp.
        var warming = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        double quietSince = 0;
        while (warming.Elapsed.TotalSeconds < 30)
        {
            without.Step(FramesPerBlock);
            beforeBlock?.Invoke();
            with.Step(FramesPerBlock);
            long nowCompiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (nowCompiled != compiled)
            {
                compiled = nowCompiled;
                quietSince = warming.Elapsed.TotalSeconds;
            }
            else if (warming.Elapsed.TotalSeconds - quietSince >= 1) break;
        }
        var a = new List<double>();
        var b = new List<double>();
        var watch = new Stopwatch();
        for (int block = 0; block < Blocks; block++)
        {
            for (int i = 0; i < FramesPerBlock; i++)
            {
                watch.Restart();
                without.Step();
                a.Add(watch.Elapsed.TotalMilliseconds);
            }
            beforeBlock?.Invoke();
            with.Step(2);
            for (int i = 0; i < FramesPerBlock; i++)
            {
                watch.Restart();
                with.Step();
                b.Add(watch.Elapsed.TotalMilliseconds);
            }
            afterBlock?.Invoke();
        }
        return (Samples.Median(b) - Samples.Median(a)) * 1000.0 / count;
    }

    internal static void Floor(World world)
    {
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
    }

    // One collider moving every frame, so the physics looks over its bodies each step as in play.
    sealed class Mover : Behaviour
    {
        protected override void OnCreate() => SceneObject.AddComponent<BoxCollider>();

        protected override void OnFrame() => Transform.Position = new Vector3(MathF.Sin((float)Clock.Time), 1f, -5f);
    }

    /// <summary>The level scene at a level, optionally with the bot replaying it, a stream of arrows and falling boxes.</summary>
    sealed class StressScene : IDisposable
    {
        readonly int level;
        readonly bool withBot;
        readonly int arrowsInFlight;
        readonly int bodyCount;
        readonly List<RigidBody> bodies = [];
        AutoplayBot? bot;
        SceneObject arrowTemplate = null!;
        ObjectPool pool = null!;
        int frame;

        public SceneRunner Runner { get; }

        public StressScene(int level, int arrows = StressArrows, int bodies = StressBodies, bool bot = true)
        {
            this.level = level;
            withBot = bot;
            arrowsInFlight = arrows;
            bodyCount = bodies;
            Runner = new SceneRunner();
            var world = Runner.World;
            world.Settings.SetInt(SettingsKeys.ShowTut, 1);
            world.Settings.SetInt(SettingsKeys.ShowHelmetTut, 1);
            GameScenes.Register(world.Scenes);
            Runner.Input.SetScreen(1280, 720, dpi: 0f);
            Enter();
        }

        // Loads the level afresh: the bot plays this one level, the arrows come from its pool.
        void Enter()
        {
            var world = Runner.World;
            world.SaveFile.Save(SaveKeys.CurrentLevel, level);
            world.Scenes.LoadImmediately(GameScenes.Level);
            if (withBot) bot = new AutoplayBot(world, Runner.Input, TextWriter.Null, TextWriter.Null, levels: 1);
            arrowTemplate = world.FindObjectOfType<BowFire>()!.arrowTemplate!;
            pool = ObjectPool.Of(world);
            volley.Clear();
            bodies.Clear();
            for (int i = 0; i < bodyCount; i++)
            {
                var box = world.CreateObject($"Falling {i}");
                box.Transform.Position = new Vector3(-30f + i * 2f, 20f + i, 60f);
                box.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
                bodies.Add(box.AddComponent<RigidBody>());
            }
        }

        /// <summary>
        /// Steady arrows and falling bodies, and the bot's input for the coming frame: all outside the
        /// timed frame. Once the bot has read the level's results the level starts again here, with
        /// its first frame, so a timed frame is always one of play.
        /// </summary>
        public void Prepare()
        {
            if (bot is { Finished: true }) Restart();
            bot?.Tick();
            // An arrow lives 5 s (150 frames): launching this many per frame keeps the number aloft steady.
            int due = arrowsInFlight * (frame + 1) / 150 - arrowsInFlight * frame / 150;
            for (int i = 0; i < due; i++) Launch((frame * 7 + i) % 360);
            for (int i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (body.Transform.Position.Y > 2f) continue;
                body.Transform.Position = new Vector3(-30f + i * 2f, 40f, 60f);
                body.Velocity = Vector3.Zero;
            }
            frame++;
        }

        public void Frame() => Runner.Step();

        /// <summary>
        /// Plays on, untimed, until the bot has finished the level at least once and the JIT has
        /// compiled nothing for a second: the runtime first runs a method unoptimised and recompiles
        /// it once it proves hot, which takes a few seconds of play. A machine too busy to settle in
        /// 30 s is measured as it is.
        /// </summary>
        public void WarmUp()
        {
            var watch = Stopwatch.StartNew();
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            double quietSince = 0;
            while (watch.Elapsed.TotalSeconds < 30)
            {
                Step(1);
                double now = watch.Elapsed.TotalSeconds;
                long count = System.Runtime.JitInfo.GetCompiledMethodCount();
                if (count != compiled)
                {
                    compiled = count;
                    quietSince = now;
                }
                if (Plays > 0 && now - quietSince >= 1) return;
            }
        }

        /// <summary>How many times the bot has finished the level.</summary>
        public int Plays { get; private set; }

        /// <summary>The level afresh, with its first frame run.</summary>
        public void Restart()
        {
            if (bot is { Finished: true }) Plays++;
            Enter();
            Runner.Step();
        }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Prepare();
                Frame();
            }
        }

        readonly List<SceneObject> volley = [];

        /// <summary>Puts the last volley back and looses a new one of <paramref name="count"/> arrows.</summary>
        public void Volley(int count)
        {
            foreach (var arrow in volley) pool.Despawn(arrow);
            volley.Clear();
            for (int i = 0; i < count; i++) volley.Add(Launch(i));
        }

        /// <summary>Arrows of the last volley still in flight.</summary>
        public int Flying()
        {
            int n = 0;
            foreach (var arrow in volley)
                if (arrow.ActiveSelf && arrow.GetComponent<ArrowScript3>() is { hasHit: false }) n++;
            return n;
        }

        // Up and away from the boards, so arrows fly their whole life: from a grid behind the
        // shooting spot, 2 m apart and parallel, as arrows in play never bunch up either.
        SceneObject Launch(int n)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.2f, 0f);
            return pool.Spawn(arrowTemplate, new Vector3((n % 40) * 2f - 40f, 3f, -20f - (n / 40 % 25) * 2f), rotation);
        }

        public void Dispose() => Runner.Dispose();
    }
}
