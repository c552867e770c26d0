using Fletch.Engine.Core;

namespace Fletch.Engine.Hosting;

/// <summary>
/// Runs a world without a window or sound: every frame is exactly <see cref="FrameSeconds"/>
/// long, and frames follow each other as fast as the machine goes.
/// </summary>
public sealed class HeadlessHost(World world)
{
    /// <summary>The fixed frame time, 1/30 s.</summary>
    public const float FrameSeconds = 1f / 30f;

    public World World { get; } = world;

    /// <summary>Runs frames until the game quits or <paramref name="maxFrames"/> have run; returns the frames run.</summary>
    public int Run(int? maxFrames = null)
    {
        int frames = 0;
        while (!World.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            World.RunFrame(FrameSeconds);
            World.RunImmediateGui(); // nothing is drawn, but GUI hooks keep their state as in a window
            frames++;
        }
        return frames;
    }
}
