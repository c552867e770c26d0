using System.Diagnostics;
using System.Runtime.InteropServices;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;
using Fletch.RaylibBackend.Audio;
using Fletch.RaylibBackend.Input;
using Fletch.Engine.Input;
using Fletch.RaylibBackend.Rendering;
using Raylib_cs;
using EngineColor = Fletch.Engine.Rendering.Color;
using EngineTexture = Fletch.Engine.Rendering.Texture2D;

namespace Fletch.RaylibBackend;

/// <summary>
/// Runs a world in a desktop window: each frame runs the world with the real time that passed,
/// then draws its cameras, the overlays in order and the immediate-mode GUI, and presents.
/// Frame pacing follows the clock's target frame rate and vertical-sync setting. Frames drawn
/// into the off-screen target can be read back (screenshots and pixel tests).
/// Every call must come from the thread that opened the window.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    const int FrameTargetKey = -100;

    readonly WindowOptions options;
    readonly Stopwatch clock = new();
    const int FrameTimesKept = 4096;
    readonly double[] workSeconds = new double[FrameTimesKept];
    GpuCache? gpu;
    FontLibrary? fonts;
    SceneRenderer? renderer;
    RaylibPainter? painter;
    RaylibAudioBackend? audio;
    RenderTexture2D frameTarget;
    bool hasFrameTarget;
    bool opened;
    double lastFrameStart;
    int appliedFrameRate = int.MinValue;
    int appliedVSync = int.MinValue;
    bool fullscreenApplied;
    WindowPlacement windowed; // the window's own place, kept while fullscreen covers it

    /// <param name="input">Where input comes from; null keeps the world's own source (none: nothing pressed).</param>
    public WindowHost(World world, IInputSource? input = null, WindowOptions? options = null)
    {
        World = world;
        this.options = options ?? new WindowOptions();
        RenderToTexture = this.options.RenderToTexture;
        if (input is not null) world.Input.Source = input;
    }

    public World World { get; }

    /// <summary>Draw frames into the off-screen target (then onto the window), so they can be read back.</summary>
    public bool RenderToTexture { get; set; }

    /// <summary>Frames drawn since the window opened.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Seconds of work (world frame, drawing and presenting, no pacing wait) of the last frames drawn, oldest first (up to 4,096).</summary>
    public double[] FrameWorkSeconds
    {
        get
        {
            int count = Math.Min(FramesDrawn, FrameTimesKept);
            var result = new double[count];
            for (int i = 0; i < count; i++) result[i] = workSeconds[(FramesDrawn - count + i) % FrameTimesKept];
            return result;
        }
    }

    /// <summary>Seconds from process start until the first frame was presented; null before it.</summary>
    public double? FirstFrameAfterStart { get; private set; }

    public int Width => opened ? Raylib.GetRenderWidth() : options.Width;

    public int Height => opened ? Raylib.GetRenderHeight() : options.Height;

    /// <summary>Textures with a GPU copy right now.</summary>
    internal int GpuTextureCount => gpu?.TextureCount ?? 0;

    internal int GpuVolumeCount => gpu?.VolumeCount ?? 0;

    /// <summary>True when the user has asked to close the window.</summary>
    public bool CloseRequested => opened && Raylib.WindowShouldClose();

    /// <summary>Opens the window. Throws when there is no display (check <see cref="DisplayCheck.HasDisplay"/> first).</summary>
    public void Open() => Open(null);

    /// <summary>
    /// Opens the window while <paramref name="alongside"/> (when given) runs on a worker thread:
    /// creating the window and its GL context is mostly waiting on the display and the driver,
    /// so the game builds its first scene meanwhile. Nothing here touches the world until
    /// <paramref name="alongside"/> has returned, and the window takes the world over (input,
    /// audio, log lines) only after it; its exception, if any, is thrown here. The font look-up
    /// (with the glyphs rasterised) and the audio device attempt run alongside too. Throws when there is no display.
    /// </summary>
    public void Open(Action? alongside)
    {
        // Every frame calls this; the opening's closures live in a method of their own, so an
        // open window allocates nothing here.
        if (!opened) OpenWindow(alongside);
    }

    void OpenWindow(Action? alongside)
    {
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        // Read before the scene is built; a scene that changes it is caught up on the first frame.
        appliedVSync = World.Clock.VSyncCount > 0 ? 1 : 0;
        if (appliedVSync == 1) flags |= ConfigFlags.VSyncHint;

        Task<((string? Path, bool TimedOut) Found, RasterisedFont?[]? Glyphs)>? font = null;
        Task<RaylibAudioBackend>? device = null;
        bool wantAudio = options.Audio;
        var build = new SideWork(() =>
        {
            // Started from here, so the main thread goes straight to the window.
            font = Task.Run(() =>
            {
                var found = FontLibrary.Find();
                return (found, found.Path is null ? null : FontLibrary.Rasterise(found.Path));
            });
            // The device is opened with no log: its warning is written once the world is ours again.
            if (wantAudio) device = Task.Run(() => new RaylibAudioBackend(() => World.Clock.UnscaledTime));
            alongside?.Invoke();
        });
        bool gl;
        try
        {
            Raylib.SetConfigFlags(flags);
            StartupTrace.Mark("window opening");
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            StartupTrace.Mark("window open");
            Raylib.SetExitKey(KeyboardKey.Null);
            opened = true;
            windowed = ReadWindowed();
            gl = GlFunctions.Load();
            gpu = new GpuCache(World.Log);
            renderer = new SceneRenderer(gpu);
            StartupTrace.Mark("shaders compiled");
        }
        finally
        {
            // Never leave with the world still being built on the other thread.
            build.Finish();
            audio = device?.GetAwaiter().GetResult();
        }
        StartupTrace.Mark("first scene joined");
        build.Rethrow();

        World.Window.HasWindow = true;
        if (!gl) World.Log.Warning("raw GL entry points not found: volume textures and depth-only clears are off");
        var (foundFont, glyphs) = font!.GetAwaiter().GetResult();
        fonts = new FontLibrary(World.Log, foundFont, glyphs);
        painter = new RaylibPainter(gpu, fonts);
        // Real input unless a script (a test, the bot) already drives the world.
        World.Input.Source ??= new RaylibInputSource();
        World.UI.Projector ??= new Fletch.Engine.Rendering.TopCameraProjector(World);
        if (audio is not null)
        {
            if (!audio.IsAudible) World.Log.Warning(RaylibAudioBackend.SilentWarning);
            World.Audio.Backend = audio;
        }
        StartupTrace.Mark("window ready");
        clock.Start();
    }

    // Work run on its own thread while the window opens, with a deep stack as the main thread's.
    sealed class SideWork
    {
        readonly Thread thread;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure;

        public SideWork(Action work)
        {
            thread = new Thread(() =>
            {
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
                }
            }, 16 * 1024 * 1024) { Name = "first scene", IsBackground = true };
            thread.Start();
        }

        public void Finish() => thread.Join();

        public void Rethrow() => failure?.Throw();
    }

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="maxFrames"/> have run; returns the frames run.</summary>
    public int Run(int? maxFrames = null, string? screenshotPath = null)
    {
        Open();
        int frames = 0;
        while (!World.QuitRequested && !CloseRequested && (maxFrames is null || frames < maxFrames))
        {
            bool last = maxFrames is { } n && frames == n - 1;
            bool keep = RenderToTexture;
            if (last && screenshotPath is not null) RenderToTexture = true;
            Frame();
            RenderToTexture = keep;
            frames++;
        }
        if (screenshotPath is not null)
        {
            if (!hasFrameTarget)
            {
                RenderToTexture = true; // closed early: draw once more for the picture
                Frame();
            }
            SaveScreenshot(screenshotPath);
        }
        return frames;
    }

    /// <summary>Runs one world frame and draws it.</summary>
    public void Frame() => Frame(null);

    /// <summary>
    /// Draws one frame; <paramref name="advance"/>, given the real seconds since the last frame,
    /// runs the world for it instead (none, one or several world frames with time steps of its
    /// own: a replay at its own pace).
    /// </summary>
    public void Frame(Action<float>? advance)
    {
        Open();
        ApplyPacing();
        double start = clock.Elapsed.TotalSeconds;
        float real = FramesDrawn == 0 ? 1f / 60f : (float)(start - lastFrameStart);
        lastFrameStart = start;

        if (advance is null) World.RunFrame(real);
        else advance(real);
        if (FramesDrawn == 0) StartupTrace.Mark("first world frame run");
        if (World.Input.GetKeyDown(Key.F3)) World.Rendering.DebugLines.Visible = !World.Rendering.DebugLines.Visible;
        if (World.Input.GetKeyDown(Key.F11)) World.Window.ToggleFullscreen();
        ApplyFullscreen();

        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        if (RenderToTexture)
        {
            EnsureFrameTarget(width, height);
            Raylib.BeginTextureMode(frameTarget);
            Draw(width, height, frameTarget);
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(frameTarget.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height),
                System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else Draw(width, height, null);
        gpu!.Sweep();
        if (FramesDrawn == 0) StartupTrace.Mark("first frame drawn");
        double beforeSwap = clock.Elapsed.TotalSeconds;
        Raylib.EndDrawing();
        // EndDrawing also sleeps to the target frame rate; count only its swap, not the sleep.
        double swap = Math.Min(clock.Elapsed.TotalSeconds - beforeSwap, PacingSlack(beforeSwap - start));
        workSeconds[FramesDrawn % FrameTimesKept] = beforeSwap - start + swap;
        FramesDrawn++;
        if (FramesDrawn == 1) StartupTrace.Mark("first frame presented");
        FirstFrameAfterStart ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    /// <summary>
    /// For the bench: with the world held still, draws its frame <paramref name="frames"/> times
    /// through the game's renderer (3D, overlays, immediate GUI and the per-frame sweep of freed
    /// GPU copies) and, interleaved, the same frame's recorded draw list through a bare Raylib
    /// loop (<see cref="BareReplay"/>: the same sky, shaders, uniforms, meshes, passes and 2D,
    /// issued with nothing looked up); unpaced, each timed from the start of drawing to the end of
    /// its swap, the first 30 of each dropped. Milliseconds, medians.
    /// </summary>
    public (double Game, double Bare) CompareWithBare(int frames = 300)
    {
        Open();
        Raylib.SetTargetFPS(0);
        appliedFrameRate = -1;
        var recording = RecordFrame();
        using var bare = new BareReplay(renderer!.ParticleTexture);
        var game = new List<double>();
        var bareTimes = new List<double>();
        int width = recording.Width, height = recording.Height;
        for (int i = 0; i < frames + 30; i++)
        {
            double start = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Draw(width, height, null);
            gpu!.Sweep();
            Raylib.EndDrawing();
            double middle = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            bare.Draw(recording);
            Raylib.EndDrawing();
            double end = clock.Elapsed.TotalSeconds;
            if (i < 30) continue;
            game.Add((middle - start) * 1000.0);
            bareTimes.Add((end - middle) * 1000.0);
        }
        return (Median(game), Median(bareTimes));
    }

    // One frame of the world as it stands, drawn onto the window and written down.
    FrameRecording RecordFrame()
    {
        var recording = new FrameRecording();
        renderer!.Recording = painter!.Recording = recording;
        try
        {
            Raylib.BeginDrawing();
            Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), null);
            Raylib.EndDrawing();
        }
        finally
        {
            renderer.Recording = painter.Recording = null;
        }
        return recording;
    }

    /// <summary>
    /// Runs and draws one frame off-screen while writing its draw list down, reads it back, then
    /// issues that list through the bench's bare loop into the same target and reads that back:
    /// the two pictures show whether the bare loop draws what the game drew.
    /// </summary>
    internal (EngineTexture Game, EngineTexture Bare) DrawGameAndBare()
    {
        Open();
        var recording = new FrameRecording();
        bool keep = RenderToTexture;
        RenderToTexture = true;
        renderer!.Recording = painter!.Recording = recording;
        try
        {
            Frame();
        }
        finally
        {
            renderer.Recording = painter.Recording = null;
            RenderToTexture = keep;
        }
        var gamePicture = ReadFrame();
        using (var bare = new BareReplay(renderer.ParticleTexture))
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(frameTarget);
            bare.Draw(recording);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
        }
        return (gamePicture, ReadFrame());
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The displays there are now: desktop position and size of each monitor.</summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)> Displays
    {
        get
        {
            if (!opened) return [];
            int count = Raylib.GetMonitorCount();
            var list = new List<(int, int, int, int)>(count);
            for (int i = 0; i < count; i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                list.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            return list;
        }
    }

    /// <summary>The window's windowed place and size (kept while fullscreen) and whether it is fullscreen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (opened && !fullscreenApplied) windowed = ReadWindowed();
            return windowed with { Fullscreen = opened ? fullscreenApplied : World.Window.Fullscreen };
        }
    }

    /// <summary>Moves and sizes the window to <paramref name="placement"/>, first moved onto a display that is there, and asks for its fullscreen state.</summary>
    public void Place(WindowPlacement placement)
    {
        Open();
        var onto = placement.OntoDisplays(Displays);
        if (fullscreenApplied) SetFullscreen(false);
        Raylib.SetWindowSize(onto.Width, onto.Height);
        Raylib.SetWindowPosition(onto.X, onto.Y);
        windowed = onto with { Fullscreen = false };
        World.Window.Fullscreen = onto.Fullscreen;
        ApplyFullscreen();
    }

    WindowPlacement ReadWindowed()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    // Borderless at the desktop's size; back to the window's own place and size after.
    void ApplyFullscreen()
    {
        bool wanted = World.Window.Fullscreen;
        if (wanted == fullscreenApplied) return;
        SetFullscreen(wanted);
        World.Window.ReportFullscreen(wanted);
    }

    void SetFullscreen(bool on)
    {
        if (on) windowed = ReadWindowed();
        Raylib.ToggleBorderlessWindowed();
        fullscreenApplied = on;
        if (on) return;
        Raylib.SetWindowSize(windowed.Width, windowed.Height);
        Raylib.SetWindowPosition(windowed.X, windowed.Y);
    }

    double PacingSlack(double work)
    {
        int fps = World.Clock.TargetFrameRate;
        return fps > 0 ? Math.Max(1.0 / fps - work, 0.0) + 0.002 : double.MaxValue;
    }

    void Draw(int width, int height, RenderTexture2D? target)
    {
        renderer!.Render(World, target, width, height);
        var p = painter!;
        p.Begin(width, height);
        foreach (var overlay in World.Overlays)
        {
            try
            {
                overlay.Draw(p);
            }
            catch (Exception e)
            {
                World.Log.Error($"overlay {overlay.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        World.RunImmediateGui(p);
        p.End();
    }

    void EnsureFrameTarget(int width, int height)
    {
        if (hasFrameTarget && frameTarget.Texture.Width == width && frameTarget.Texture.Height == height) return;
        if (hasFrameTarget) Raylib.UnloadRenderTexture(frameTarget);
        frameTarget = Raylib.LoadRenderTexture(width, height);
        hasFrameTarget = true;
    }

    void ApplyPacing()
    {
        int fps = World.Clock.TargetFrameRate;
        if (fps != appliedFrameRate)
        {
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
            appliedFrameRate = fps;
        }
        int vsync = World.Clock.VSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVSync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
    }

    /// <summary>
    /// The last frame drawn into the off-screen target, row 0 at the bottom as every engine
    /// picture. Throws when no frame has been drawn with <see cref="RenderToTexture"/> on.
    /// </summary>
    public EngineTexture ReadFrame()
    {
        if (!hasFrameTarget) throw new InvalidOperationException("no frame was drawn off-screen: set RenderToTexture first");
        var image = Raylib.LoadImageFromTexture(frameTarget.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var result = new EngineTexture(w, h) { Name = "Frame" };
            var data = (byte*)image.Data;
            var pixels = result.Pixels;
            // GL hands the rows back bottom first, which is our order already.
            for (int i = 0; i < w * h; i++)
                pixels[i] = EngineColor.FromBytes(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the last off-screen frame as a PNG (opaque).</summary>
    public void SaveScreenshot(string path)
    {
        if (!hasFrameTarget) throw new InvalidOperationException("no frame was drawn off-screen: set RenderToTexture first");
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var image = Raylib.LoadImageFromTexture(frameTarget.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!opened) return;
        painter = null;
        if (audio is not null)
        {
            World.Audio.Backend = new SilentAudioBackend(() => World.Clock.UnscaledTime);
            audio.Dispose();
            audio = null;
        }
        renderer?.Dispose();
        fonts?.Dispose();
        gpu?.Dispose();
        if (hasFrameTarget) Raylib.UnloadRenderTexture(frameTarget);
        hasFrameTarget = false;
        GlFunctions.Unload();
        Raylib.CloseWindow();
        opened = false;
        World.Window.HasWindow = false;
    }
}
