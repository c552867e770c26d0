using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Game.Content;
using Fletch.Game.Level;
using Fletch.Game.Progress;
using Fletch.Game.Scenes;

namespace Fletch.Game.Frontend;

/// <summary>
/// While the menu shows, gets the level the player will go on to ready, one slice of work a menu
/// frame so the menu stays smooth. A few frames in (after the first picture is up) it builds the
/// saved level's template, which the level scene then takes from the process's cache; next it
/// clones it once under an inactive holder that it throws away, so the copying code has run; next
/// it gets the physics simulation ready. Then, once a run, it rehearses the level scene in a throwaway world
/// of its own (its files in a temporary directory): the player's rig alone, the whole scene, its
/// first frames, a reload. So the code of the first real load has run once, its types are set up
/// and its methods compiled, while the menu's world, its files and its random draws are untouched.
/// </summary>
public sealed class LevelWarmUp : Behaviour
{
    /// <summary>Frames the menu shows before the work is done.</summary>
    public int afterFrames = 3;

    // The rehearsal's scene of the range and the player's rig alone: its slice of the first build.
    const int RigScene = 100;

    // The level's code needs one rehearsal a run: a menu shown again after a level skips it.
    static readonly ClassWide<bool> rehearsedThisRun = ClassWide<bool>.ForWorld();

    int frames;
    bool done;
    World? rehearsal;

    /// <summary>Whether the rehearsal has run to its end.</summary>
    public bool Rehearsed { get; private set; }

    /// <summary>Where the rehearsal keeps its files while it runs; null before and after.</summary>
    public string? RehearsalDirectory { get; private set; }

    protected override void OnFrame()
    {
        if (done || ++frames < afterFrames) return;
        done = true;
        StartRoutine(WarmUp());
    }

    IEnumerator WarmUp()
    {
        var world = RequireWorld();
        long start = Stopwatch.GetTimestamp();
        int level = PlayerStats.Instance?.CurrentLevel ?? SaveFile.Load(SaveKeys.CurrentLevel, 0);
        var template = LevelTemplates.Get(level);
        Trace("template", start);
        yield return null;
        start = Stopwatch.GetTimestamp();
        var holder = world.CreateObject("LevelWarmUp holder");
        holder.SetActive(false);
        world.Spawn(template, holder.Transform);
        world.Destroy(holder);
        Trace("clone", start);
        yield return null;
        // The level's physics world, ready before its first collider.
        start = Stopwatch.GetTimestamp();
        world.Physics.Prepare();
        Trace("physics", start);
        if (!rehearsedThisRun.Value) yield return Rehearse(level);
    }

    IEnumerator Rehearse(int level)
    {
        yield return null;
        if (!Step("open", w => Open(w, level))) yield break;
        yield return null;
        if (!Step("rig", w => w.Scenes.LoadImmediately(RigScene))) yield break;
        yield return null;
        if (!Step("scene", w => w.Scenes.LoadImmediately(GameScenes.Level))) yield break;
        yield return null;
        if (!Step("first frames", w => Frames(w, 3))) yield break;
        yield return null;
        if (!Step("reload", w =>
        {
            w.Scenes.LoadImmediately(GameScenes.Level);
            Frames(w, 1);
        })) yield break;
        yield return null;
        Close();
        Rehearsed = rehearsedThisRun.Value = true;
    }

    static void Open(World world, int level)
    {
        world.SaveFile.Save(SaveKeys.CurrentLevel, level);
        GameScenes.Register(world.Scenes);
        world.Scenes.Register(RigScene, "level rig", w =>
        {
            RangeEnvironment.Build(w);
            PlayerRig.Build(w);
        });
    }

    static void Frames(World world, int count)
    {
        for (int i = 0; i < count; i++)
        {
            world.RunFrame(HeadlessHost.FrameSeconds);
            world.RunImmediateGui();
        }
    }

    // One slice of the rehearsal inside the throwaway world, the menu's world current again after
    // it. A failure ends the rehearsal with one warning: the level then loads as it would have.
    bool Step(string what, Action<World> work)
    {
        var menu = RequireWorld();
        long start = Stopwatch.GetTimestamp();
        try
        {
            if (rehearsal is null)
            {
                RehearsalDirectory = Directory.CreateTempSubdirectory("fletch-warmup-").FullName;
                rehearsal = new World(new WorldOptions { DataDirectory = RehearsalDirectory, Seed = menu.Options.Seed });
            }
            rehearsal.MakeCurrent();
            work(rehearsal);
            return true;
        }
        catch (Exception e)
        {
            menu.MakeCurrent();
            Warning($"the level's rehearsal stopped at {what}: {e.GetType().Name}: {e.Message}");
            rehearsedThisRun.Value = true; // warned once; not tried again this run
            Close();
            return false;
        }
        finally
        {
            menu.MakeCurrent();
            Trace(what, start);
        }
    }

    static void Trace(string what, long start)
    {
        if (StartupTrace.Enabled)
            StartupTrace.Mark(string.Create(CultureInfo.InvariantCulture, $"level warm-up {what}: {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms"));
    }

    void Close()
    {
        if (rehearsal is { } world)
        {
            rehearsal = null;
            var current = World.Current;
            world.MakeCurrent();
            try
            {
                int errors = world.Log.ErrorCount;
                world.Dispose();
                // Its log is its own (in a directory about to go): an error there is a fault of the level's code.
                if (errors > 0) Warning($"the level's rehearsal logged {errors} error(s)");
            }
            catch (Exception e)
            {
                Warning($"the level's rehearsal did not close: {e.GetType().Name}: {e.Message}");
            }
            current?.MakeCurrent();
        }
        if (RehearsalDirectory is { } directory)
        {
            RehearsalDirectory = null;
            try
            {
                Directory.Delete(directory, true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    void Warning(string text) => World?.Log.Warning(text);

    protected override void OnDestroyed() => Close();
}
