using Fletch.Engine.Core;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;

namespace Fletch.Engine.Testing;

/// <summary>
/// A world for tests: its own temporary data directory, scripted input, and frames of 1/30 s
/// stepped by hand. Build a scene with a builder, then step frames and look.
/// </summary>
public sealed class SceneRunner : IDisposable
{
    readonly bool ownsDirectory;

    /// <param name="build">Builds the scene loaded at once as build index 0 (optional).</param>
    /// <param name="dataDirectory">A directory to use and keep; by default a fresh one deleted on dispose.</param>
    public SceneRunner(Action<World>? build = null, int seed = 1, string? dataDirectory = null, bool verbose = false)
    {
        ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("fletch-test-").FullName;
        World = new World(new WorldOptions { DataDirectory = DataDirectory, Seed = seed, Verbose = verbose });
        World.Input.Source = Input;
        if (build is not null)
        {
            World.Scenes.Register(0, "test", build);
            World.Scenes.LoadImmediately(0);
        }
    }

    public World World { get; }

    public ScriptedInput Input { get; } = new();

    public string DataDirectory { get; }

    public float FrameSeconds { get; set; } = HeadlessHost.FrameSeconds;

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunOne();
    }

    /// <summary>Runs frames until at least this much real (unscaled) time has passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunOne();
        }
        return condition();
    }

    // A frame as the headless host runs it: the frame, then a GUI pass that draws nothing.
    void RunOne()
    {
        World.RunFrame(FrameSeconds);
        World.RunImmediateGui();
    }

    public void Dispose()
    {
        World.Dispose();
        if (ownsDirectory)
        {
            try { Directory.Delete(DataDirectory, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
