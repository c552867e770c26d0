using System.Diagnostics;
using Fletch.Engine.Diagnostics;
using Raylib_cs;

namespace Fletch.RaylibBackend.Rendering;

/// <summary>
/// The UI's sans font, found through fontconfig or at well-known paths, loaded at a few pixel
/// sizes with bilinear filtering (text is drawn from the nearest size at or above the one asked
/// for). Without a font file the built-in font is used, with one log line.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96];

    static readonly string[] WellKnown =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "/Library/Fonts/Arial.ttf",
    ];

    static readonly int[] Codepoints = MakeCodepoints();

    readonly FontFace?[] fonts = new FontFace?[Sizes.Length];
    FontFace? builtIn;
    readonly RasterisedFont?[] rasterised = new RasterisedFont?[Sizes.Length];
    readonly Log log;

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2212]);
        return [.. list];
    }

    /// <param name="found">What <see cref="Find()"/> gave: the window host asks for it while the window opens.</param>
    /// <param name="prepared">The sizes <see cref="Rasterise"/> made of that file, uploaded on first use; null: each size is loaded when first asked for.</param>
    public FontLibrary(Log log, (string? Path, bool TimedOut) found, RasterisedFont?[]? prepared = null)
    {
        this.log = log;
        Path = found.Path;
        if (prepared is not null && Path is not null) Array.Copy(prepared, rasterised, Math.Min(prepared.Length, rasterised.Length));
        else if (prepared is not null) foreach (var unused in prepared) unused?.Free();
        if (found.TimedOut)
            log.Warning($"fc-match gave no answer within {LookupLimit.TotalSeconds:0} s; text uses {Path ?? "the built-in font"}");
        else if (Path is null)
            log.Warning("no TTF sans font found (fc-match and the usual paths); text uses the built-in font");
    }

    /// <summary>The font file in use; null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltIn => Path is null;

    /// <summary>The loaded font for a pixel size (built-in when there is no file), its glyphs indexed.</summary>
    public FontFace For(float size)
    {
        if (Path is null) return builtIn ??= new FontFace(Raylib.GetFontDefault());
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= size) { slot = i; break; }
        }
        if (fonts[slot] is { } loaded) return loaded;
        Font font;
        if (rasterised[slot] is { } ready)
        {
            font = ready.Upload();
            rasterised[slot] = null;
        }
        else font = Raylib.LoadFontEx(Path, Sizes[slot], Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Warning($"font {Path} could not be loaded; text uses the built-in font");
            font = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var face = new FontFace(font);
        fonts[slot] = face;
        return face;
    }

    /// <summary>
    /// Every size of the font at <paramref name="path"/> rasterised (no GL: any thread); a size
    /// that fails is null and loads the usual way when asked for.
    /// </summary>
    public static RasterisedFont?[] Rasterise(string path)
    {
        var result = new RasterisedFont?[Sizes.Length];
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return result;
        }
        for (int i = 0; i < Sizes.Length; i++) result[i] = RasterisedFont.Rasterise(file, Sizes[i], Codepoints);
        return result;
    }

    /// <summary>How long fontconfig may take before the window opens without it.</summary>
    internal static readonly TimeSpan LookupLimit = TimeSpan.FromSeconds(2);

    // What is left of the output once the process has exited gets at least this long to arrive.
    static readonly TimeSpan MinimumDrain = TimeSpan.FromMilliseconds(100);

    /// <summary>The sans font's file (null: none found) and whether fontconfig ran out of time. Touches no GL: any thread.</summary>
    public static (string? Path, bool TimedOut) Find()
    {
        bool timedOut = false;
        var matched = OperatingSystem.IsWindows() ? null : FromFontconfig("fc-match", LookupLimit, out timedOut);
        if (matched is not null && File.Exists(matched) && matched.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return (matched, timedOut);
        foreach (var path in WellKnown)
            if (File.Exists(path)) return (path, timedOut);
        return (null, timedOut);
    }

    /// <summary>
    /// Asks fontconfig for the sans font. The whole exchange is bounded by <paramref name="limit"/>:
    /// the output is read in the background, and a process still running at the limit is killed.
    /// </summary>
    internal static string? FromFontconfig(string command, TimeSpan limit, out bool timedOut)
    {
        timedOut = false;
        try
        {
            using var process = Process.Start(new ProcessStartInfo(command, ["-f", "%{file}", "sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null) return null;
            process.ErrorDataReceived += static (_, _) => { }; // drained, so a chatty stderr cannot stall it
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            bool exited = process.WaitForExit(limit);
            // A child that kept the pipe open could hold the output past the exit: bounded too.
            var left = limit - clock.Elapsed;
            if (!exited || !output.Wait(left > MinimumDrain ? left : MinimumDrain))
            {
                timedOut = true;
                try
                {
                    process.Kill(entireProcessTree: true);
                }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    // Gone already.
                }
                return null;
            }
            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i] is { } f && Path is not null && f.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f.Font);
            fonts[i] = null;
            rasterised[i]?.Free();
            rasterised[i] = null;
        }
        builtIn = null;
    }
}
