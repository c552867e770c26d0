/*
 * Starts the menu on a data directory holding one damaged file and checks what the log, the
 * directory and the loaded values show afterwards. Cases pairs the three file names with the 13
 * kinds of damage, giving 39 cases, and assigns the expected outcome. The test damages the file
 * before the runner opens the directory, checks the values while the game runs, then writes new
 * ones and closes the run. The last checks read the disk, including a neighbouring directory that
 * must stay as it was.
 */
using System.Text;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Services;
using Fletch.Game.Content;
using Fletch.Game.Progress;
using Fletch.Game.Scenes;

namespace Fletch.Game.Tests.Harness;

/// <summary>
/// Each of the game's three files, damaged in each way a disk, an editor or a person can damage it,
/// then the game started at the menu: nothing fails, one warning line tells of it, a damaged file is
/// set aside, the game goes on with defaults or clamped values, and nothing outside the data directory
/// is touched.
/// </summary>
public sealed class DamagedFileTests
{
    /// <summary>
    /// Cases lists these values itself, so a new kind is tested for all three files and expected to
    /// be set aside unless Cases says otherwise. It also needs a branch in Damage, whose switch has
    /// no default and would leave the file unwritten.
    /// </summary>
    public enum Kind { Empty, Truncated, Garbage, NulBytes, Bom, WrongTypes, OutOfRange, TopLevelArray, DuplicateKeys, DeepNesting, VeryLarge, Directory, LinkOutside }

    /// <summary>
    /// Accepted means no warning and no file set aside, Clamped one warning and nothing set aside,
    /// SetAside one of each.
    /// </summary>
    public enum Outcome { Accepted, Clamped, SetAside }

    const string Save = "save.json", Settings = "settings.json", Services = "services.json";

    /// <summary>
    /// Level 3, total 21040 and sensitivity 2.5 let a file that was really read be told from one
    /// replaced by defaults. Several kinds of damage are built from these texts.
    /// </summary>
    static readonly Dictionary<string, string> Good = new()
    {
        [Save] = """{ "CurrentLevel": 3, "HighScore": 0, "TotalScore": 21040 }""",
        [Settings] = """{ "ints": { "ShowTut": 1 }, "floats": { "SensativityTouch": 2.5 }, "strings": { } }""",
        [Services] = """{ "Version": 1, "Leaderboards": { }, "Achievements": { } }""",
    };

    /// <summary>
    /// Well-formed JSON with a value of the wrong type, so a check of syntax alone would let it
    /// through.
    /// </summary>
    static readonly Dictionary<string, string> WrongTypes = new()
    {
        [Save] = """{ "CurrentLevel": "three" }""",
        [Settings] = """{ "ints": { "ShowTut": [1] } }""",
        [Services] = """{ "Version": 1, "Leaderboards": 5, "Achievements": { } }""",
    };

    /// <summary>
    /// Types are right and only the values are out of range: level 57 must become 19 and score -40
    /// must become 0. 1e38 still fits a float, so it arrives as a finite number to clamp.
    /// </summary>
    static readonly Dictionary<string, string> OutOfRange = new()
    {
        [Save] = """{ "CurrentLevel": 57, "HighScore": 0, "TotalScore": 0 }""",
        [Settings] = """{ "floats": { "SensativityTouch": 1e38 } }""",
        [Services] = """{ "Version": 1, "Leaderboards": { "high score": [ { "Score": -40, "Date": "2025-01-01T00:00:00+00:00", "Player": "p" } ] }, "Achievements": { } }""",
    };

    /// <summary>
    /// The repeated settings and services keys carry equal values, so the repetition itself must be
    /// refused, not just a conflict.
    /// </summary>
    static readonly Dictionary<string, string> Duplicates = new()
    {
        [Save] = """{ "CurrentLevel": 1, "CurrentLevel": 2 }""",
        [Settings] = """{ "ints": { "ShowTut": 1, "ShowTut": 1 } }""",
        [Services] = """{ "Version": 1, "Version": 1, "Leaderboards": { }, "Achievements": { } }""",
    };

    public static TheoryData<string, Kind, Outcome> Cases()
    {
        var data = new TheoryData<string, Kind, Outcome>();
        foreach (var file in new[] { Save, Settings, Services })
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var outcome = kind switch
            {
                Kind.Bom => Outcome.Accepted,
                Kind.OutOfRange => Outcome.Clamped,
                _ => Outcome.SetAside,
            };
            data.Add(file, kind, outcome);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_costs_one_line_and_nothing_else(string file, Kind kind, Outcome outcome)
    {
        using var root = new TempDir();
        string data = Path.Combine(root.Path, "data");
        string outside = Path.Combine(root.Path, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        string outsideFile = Path.Combine(outside, "precious.json");
        File.WriteAllText(outsideFile, Good[file]);
        // Taken after the outside file is written and before the game runs, so a later difference
        // comes from the run.
        var outsideBefore = Snapshot(outside);

        string path = Path.Combine(data, file);
        Damage(path, file, kind, outsideFile);

        var lines = new List<(LogLevel Level, string Line)>();
        // The run has its own block so that it is disposed before the final checks read the disk.
        using (var run = new Fletch.Engine.Testing.SceneRunner(dataDirectory: data))
        {
            // Subscribed before the scene loads, so the warnings raised by loading are collected.
            run.World.Log.LineWritten += (level, line) => lines.Add((level, line));
            GameScenes.Register(run.World.Scenes);
            run.World.Scenes.LoadImmediately(GameScenes.Menu);
            run.StepSeconds(1f); // past the settings' write delay
            var stats = PlayerStats.Instance!;
            var services = MobileServices.For(run.World).GameServices;

            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
            var warnings = lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line).ToList();
            if (outcome == Outcome.Accepted) Assert.Empty(warnings);
            else Assert.Single(warnings);

            // Looks for file system entries, not just files, because in the Directory case the
            // thing set aside is itself a directory.
            var aside = Directory.GetFileSystemEntries(data, file + ".damaged-*");
            if (outcome == Outcome.SetAside) Assert.Single(aside);
            else Assert.Empty(aside);

            // Specific outcomes come before the discard patterns, which take what is left. An
            // accepted services file shares the last case with the damaged ones, as its
            // leaderboards are empty either way.
            switch (file, outcome)
            {
                case (Save, Outcome.Accepted):
                    Assert.Equal((3, 21040), (stats.CurrentLevel, stats.TotalScore));
                    break;
                case (Save, Outcome.Clamped):
                    Assert.Equal((19, 0), (stats.CurrentLevel, stats.HighScore));
                    // The clamped level must also be on disk, not only in memory.
                    Assert.Equal(19, GameProcess.ReadSave(data)["CurrentLevel"]);
                    break;
                case (Save, _):
                    Assert.Equal((0, 0, 0), (stats.CurrentLevel, stats.TotalScore, stats.HighScore));
                    break;
                case (Settings, Outcome.Accepted):
                    Assert.Equal(2.5f, run.World.Settings.GetFloat("SensativityTouch"));
                    break;
                case (Settings, Outcome.Clamped):
                    Assert.Equal(TouchSensitivity.Max, run.World.Settings.GetFloat("SensativityTouch"));
                    break;
                case (Settings, _):
                    Assert.Equal(TouchSensitivity.Default, run.World.Settings.GetFloat("SensativityTouch"));
                    break;
                case (Services, Outcome.Clamped):
                    // The bad entry is kept with its score raised to 0, not dropped.
                    Assert.Equal(0, Assert.Single(services.GetScores(OnlineIds.Leaderboard)).Score);
                    break;
                case (Services, _):
                    Assert.Empty(services.GetScores(OnlineIds.Leaderboard));
                    break;
            }
            // The store works on: the next write lands in the data directory.
            stats.TotalScore = 77;
            services.ReportScore(5, "practice");
            // Settings are written after a delay, so this forces the write while the run is still
            // open.
            run.World.Settings.Flush();
        }
        Assert.Equal(77, GameProcess.ReadSave(data)["TotalScore"]);
        // In the LinkOutside case a write that followed the link would change the outside file and
        // show up here.
        Assert.Equal(outsideBefore, Snapshot(outside));
    }

    static void Damage(string path, string file, Kind kind, string outsideFile)
    {
        string good = Good[file];
        switch (kind)
        {
            case Kind.Empty: File.WriteAllText(path, ""); break;
            case Kind.Truncated: File.WriteAllText(path, good[..(good.Length / 2)]); break;
            // A fixed formula wrapped to a byte (13, 110, 207, 48, ...), so a failure repeats with
            // the same bytes.
            case Kind.Garbage: File.WriteAllBytes(path, Enumerable.Range(0, 300).Select(i => (byte)(i * 97 + 13)).ToArray()); break;
            case Kind.NulBytes: File.WriteAllBytes(path, new byte[64]); break;
            // The UTF-8 byte order mark in front of otherwise good text, which must be read as if
            // the mark were absent.
            case Kind.Bom: File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(good)]); break;
            case Kind.WrongTypes: File.WriteAllText(path, WrongTypes[file]); break;
            case Kind.OutOfRange: File.WriteAllText(path, OutOfRange[file]); break;
            case Kind.TopLevelArray: File.WriteAllText(path, "[1, 2, 3]"); break;
            case Kind.DuplicateKeys: File.WriteAllText(path, Duplicates[file]); break;
            // The brackets balance, so the text is well formed and only its depth is at fault.
            case Kind.DeepNesting: File.WriteAllText(path, "{\"a\":" + new string('[', 5000) + new string(']', 5000) + "}"); break;
            // Puts 3 MiB of spaces before the closing brace; the JSON stays valid, so size is the
            // only ground for refusing it.
            case Kind.VeryLarge: File.WriteAllText(path, good[..^1] + new string(' ', 3 * 1024 * 1024) + "}"); break;
            // The file inside keeps the directory from being empty, so a plain delete of an empty
            // directory would not clear the way.
            case Kind.Directory: Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); break;
            // The link leads to good content, so the file must be refused for being a link, not
            // for what it says.
            case Kind.LinkOutside: File.CreateSymbolicLink(path, outsideFile); break;
        }
    }

    /// <summary>
    /// Records name, write time and content, so even a rewrite with identical bytes shows. Sorting
    /// is needed because the order of directory listings is not guaranteed.
    /// </summary>
    static string Snapshot(string dir) => string.Join("\n", Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => $"{Path.GetFileName(p)} {File.GetLastWriteTimeUtc(p).Ticks} {(File.Exists(p) ? File.ReadAllText(p) : "dir")}"));
}
