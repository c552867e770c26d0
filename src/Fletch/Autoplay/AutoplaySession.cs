using Fletch.Engine.Core;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.RaylibBackend;

namespace Fletch.Autoplay;

/// <summary>
/// Runs the autoplay bot in a world showing the menu or the level scene: headless at fixed 1/30 s
/// frames, or in a window at real time. The bot's scripted input is the world's only input; it
/// reports a 1280×720 screen with no density, so the touch aiming takes its fallback density.
/// </summary>
public static class AutoplaySession
{
    public static int Run(World world, bool headless, int? levels, int? maxFrames, TextWriter output, TextWriter errors, string? screenshot = null)
    {
        var input = new ScriptedInput();
        input.SetScreen(1280, 720, dpi: 0f);
        world.Input.Source = input;
        var bot = new AutoplayBot(world, input, output, errors, levels);
        int frames = 0;
        if (headless)
        {
            while (!bot.Finished && !world.QuitRequested && (maxFrames is null || frames < maxFrames))
            {
                bot.Tick();
                world.RunFrame(HeadlessHost.FrameSeconds);
                world.RunImmediateGui();
                frames++;
            }
        }
        else
        {
            WindowLaunch.WatchDisplay(world);
            using var host = new WindowHost(world, input);
            host.Open();
            // Frames go through the off-screen target too, so the last one can be saved.
            if (screenshot is not null) host.RenderToTexture = true;
            while (!bot.Finished && !world.QuitRequested && !host.CloseRequested && (maxFrames is null || frames < maxFrames))
            {
                input.SetScreen(host.Width, host.Height, dpi: 0f);
                bot.Tick();
                host.Frame();
                frames++;
            }
            if (screenshot is not null) host.SaveScreenshot(screenshot);
        }
        if (!bot.Finished)
        {
            errors.WriteLine("autoplay: stopped before the levels were played");
            return 1;
        }
        return bot.ExitCode;
    }
}
