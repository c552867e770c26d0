using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.Replay;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Replay;

/// <summary>
/// How one level of a run ended, as the level scene shows it: won (with the results panel's
/// score, accuracy, time left and run total), lost, or not finished; the score, shots and targets
/// downed so far; and the save values it left.
/// A replay records it when its level ends; verification compares it with what the input gives.
/// </summary>
public sealed record LevelOutcome(
    int Level, string Result, int Score, string Accuracy, string Time, string Total,
    int? CurrentLevel, int? TotalScore, int? HighScore, int Shots = 0, int Downed = 0)
{
    public const string Won = "won", Lost = "lost", Unfinished = "unfinished";

    const string Prefix = "outcome.";

    public bool IsWon => Result == Won;

    /// <summary>The autoplay bot's line for the level: "level 1/20 won: score 900 accuracy 100% time 1:56 total 6220".</summary>
    public string ResultLine => Result switch
    {
        Won => $"level {Level + 1}/{LevelTemplates.Count} won: score {Score.ToString(CultureInfo.InvariantCulture)} accuracy {Accuracy} time {Time} total {Total}",
        Lost => $"level {Level + 1}/{LevelTemplates.Count} lost",
        _ => $"level {Level + 1}/{LevelTemplates.Count} not finished: score {Score.ToString(CultureInfo.InvariantCulture)}, {Shots.ToString(CultureInfo.InvariantCulture)} shots, {Downed.ToString(CultureInfo.InvariantCulture)} down",
    };

    /// <summary>Reads the outcome from a world showing the level scene (any other scene: an unfinished level 0).</summary>
    public static LevelOutcome Read(World world)
    {
        var hub = world.Find("GameManager")?.GetComponent<GameManager>();
        int level = world.Find("LevelManager")?.GetComponent<LevelManager>()?.currentLevel ?? 0;
        var results = hub?.GetComponent<GameManager_GameOver>();
        string result = hub is null ? Unfinished
            : hub.isGameLost ? Lost
            : results is { panelOn: true } ? Won
            : Unfinished;
        string Label(string name) => world.Find(name)?.GetComponent<TextElement>()?.Text ?? "";
        bool won = result == Won;
        var save = world.Options.DataDirectory is null ? null : world.SaveFile;
        int? Saved(string key) => save is not null && save.Exists(key) ? save.Load(key) : null;
        return new LevelOutcome(level, result, hub?.score ?? 0,
            won ? Label("AccuracyDinamic") : "", won ? Label("TimeLeftDinamic") : "", won ? Label("TotalScoreDinamic") : "",
            Saved(SaveKeys.CurrentLevel), Saved(SaveKeys.TotalScore), Saved(SaveKeys.HighScore),
            hub?.shotsFired ?? 0, hub?.targetsTotalDestroyed ?? 0);
    }

    public void WriteTo(ReplayEntries entries)
    {
        entries.Set(Prefix + "level", Level);
        entries.Set(Prefix + "result", Result);
        entries.Set(Prefix + "score", Score);
        entries.Set(Prefix + "accuracy", Accuracy);
        entries.Set(Prefix + "time", Time);
        entries.Set(Prefix + "total", Total);
        entries.Set(Prefix + "shots", Shots);
        entries.Set(Prefix + "downed", Downed);
        if (CurrentLevel is { } c) entries.Set(Prefix + "save.CurrentLevel", c);
        if (TotalScore is { } t) entries.Set(Prefix + "save.TotalScore", t);
        if (HighScore is { } h) entries.Set(Prefix + "save.HighScore", h);
    }

    /// <summary>The outcome a replay recorded; null when it holds none.</summary>
    public static LevelOutcome? ReadFrom(ReplayEntries entries)
    {
        if (entries.GetString(Prefix + "result") is not { } result) return null;
        return new LevelOutcome(
            Math.Clamp(entries.GetInt(Prefix + "level") ?? 0, 0, LevelTemplates.Count - 1), result,
            entries.GetInt(Prefix + "score") ?? 0,
            entries.GetString(Prefix + "accuracy") ?? "", entries.GetString(Prefix + "time") ?? "", entries.GetString(Prefix + "total") ?? "",
            entries.GetInt(Prefix + "save.CurrentLevel"), entries.GetInt(Prefix + "save.TotalScore"), entries.GetInt(Prefix + "save.HighScore"),
            entries.GetInt(Prefix + "shots") ?? 0, entries.GetInt(Prefix + "downed") ?? 0);
    }

    /// <summary>Names the first field where two outcomes differ, or null when they agree.</summary>
    public string? Difference(LevelOutcome other)
    {
        if (Level != other.Level) return $"level {Level + 1} against {other.Level + 1}";
        if (Result != other.Result) return $"result {Result} against {other.Result}";
        if (Score != other.Score) return $"score {Score} against {other.Score}";
        if (Accuracy != other.Accuracy) return $"accuracy {Accuracy} against {other.Accuracy}";
        if (Time != other.Time) return $"time {Time} against {other.Time}";
        if (Total != other.Total) return $"total {Total} against {other.Total}";
        if (Shots != other.Shots) return $"{Shots} shots against {other.Shots}";
        if (Downed != other.Downed) return $"{Downed} targets down against {other.Downed}";
        if (CurrentLevel != other.CurrentLevel || TotalScore != other.TotalScore || HighScore != other.HighScore) return "the save values differ";
        return null;
    }
}
