using Fletch.Engine.Input;
using Fletch.RaylibBackend.Input;
using Fletch.RaylibBackend;

namespace Fletch.Replay;

/// <summary>
/// Watching a replay in the window: the recorded frames run with their own time steps, paced
/// to the wall clock times the speed (0.5×, 1×, 2×, 4×; Space pauses, Esc stops), under a
/// progress bar. The world's input is the file; the viewer's keys only steer the playback.
/// At the end the last frame stays on screen until the window closes.
/// </summary>
public static class ReplayWindow
{
    /// <summary>World frames one drawn frame may run at most, so a slow machine falls behind rather than stalls.</summary>
    const int MaxFramesPerDraw = 8;

    public static int Run(string path, string version, LaunchOptions options, TextWriter errors)
    {
        var read = ReplayCommands.Read(path, version);
        if (read.File is not { } file)
        {
            errors.WriteLine($"fletch: {Path.GetFileName(path)}: {ReplayExitCodes.Describe(read.Problem)}: {read.Message}");
            return ReplayExitCodes.For(read.Problem);
        }
        using var player = new ReplayPlayer(file, errors, options.Verbose);
        double total = 0;
        var probe = new Engine.Replay.ReplayInputSource(file);
        var scratch = new InputFrame();
        while (!probe.Finished)
        {
            total += probe.NextDeltaTime;
            probe.Poll(scratch, 0);
        }
        var overlay = new ReplayProgressOverlay($"level {player.Start.Level + 1}", total) { Speed = options.ReplaySpeed };
        player.World.Overlays.Add(overlay);

        double owed = 0, played = 0;
        void Advance(float real)
        {
            if (WindowKeys.Pressed(Key.Space)) overlay.Paused = !overlay.Paused;
            if (WindowKeys.Pressed(Key.Alpha1)) overlay.Speed = 0.5f;
            if (WindowKeys.Pressed(Key.Alpha2)) overlay.Speed = 1f;
            if (WindowKeys.Pressed(Key.Alpha3)) overlay.Speed = 2f;
            if (WindowKeys.Pressed(Key.Alpha4)) overlay.Speed = 4f;
            // The last recorded frame asks for the next scene; watching stops on the frame before, with the results still up.
            bool atEnd = player.Input.FramesPlayed >= file.FrameCount - 1;
            if (overlay.Paused || atEnd)
            {
                owed = 0;
                return;
            }
            owed += real * overlay.Speed;
            for (int n = 0; n < MaxFramesPerDraw && player.Input.FramesPlayed < file.FrameCount - 1; n++)
            {
                float step = player.Input.NextDeltaTime;
                if (owed < step) break;
                owed -= step;
                played += step;
                // Every world frame gets its GUI pass; the host's painted pass serves the last one drawn.
                if (n > 0) player.World.RunImmediateGui();
                player.Step(gui: false);
            }
            if (owed > 1.0) owed = 0; // far behind: drop the debt rather than race
            overlay.PlayedSeconds = played;
            overlay.Progress = file.FrameCount <= 1 ? 1f : player.Input.FramesPlayed / (float)(file.FrameCount - 1);
        }

        using var host = new WindowHost(player.World);
        host.Open();
        if (options.Screenshot is not null) host.RenderToTexture = true;
        int frames = 0;
        Action<float> advance = Advance;
        while (!host.CloseRequested && !WindowKeys.Pressed(Key.Escape) && (options.Frames is null || frames < options.Frames))
        {
            host.Frame(advance);
            frames++;
        }
        if (options.Screenshot is not null)
        {
            try
            {
                host.SaveScreenshot(options.Screenshot);
            }
            catch (IOException e)
            {
                errors.WriteLine($"fletch: cannot save the screenshot: {e.Message}");
                return 1;
            }
        }
        return 0;
    }
}
