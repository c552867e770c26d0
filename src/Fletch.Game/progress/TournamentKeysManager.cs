using Fletch.Engine.Core;
using Fletch.Game.Content;

namespace Fletch.Game.Progress;

/// <summary>
/// Four settings-store keys of a tournament mode: written through the properties, read by no one
/// yet. The instance is the last one created; the reference stays when its scene unloads and
/// ends with the run.
/// </summary>
public sealed class TournamentKeysManager : Behaviour
{
    static readonly ClassWide<TournamentKeysManager?> instance = ClassWide<TournamentKeysManager?>.ForWorld();

    public int totalScoreTournment1;
    public int totalScoreTournment2;
    public int currentLevelTournment1;
    public int currentLevelTournment2;

    public static TournamentKeysManager? Instance => instance.Value;

    public int TotalScoreTournment1
    {
        get => Settings.GetInt(SettingsKeys.TotalScoreTournament1);
        set { totalScoreTournment1 = value; Settings.SetInt(SettingsKeys.TotalScoreTournament1, value); }
    }

    public int TotalScoreTournment2
    {
        get => Settings.GetInt(SettingsKeys.TotalScoreTournament2);
        set { totalScoreTournment2 = value; Settings.SetInt(SettingsKeys.TotalScoreTournament2, value); }
    }

    public int CurrentLevelTournment1
    {
        get => Settings.GetInt(SettingsKeys.CurrentLevelTournament1);
        set { currentLevelTournment1 = value; Settings.SetInt(SettingsKeys.CurrentLevelTournament1, value); }
    }

    public int CurrentLevelTournment2
    {
        get => Settings.GetInt(SettingsKeys.CurrentLevelTournament2);
        set { currentLevelTournment2 = value; Settings.SetInt(SettingsKeys.CurrentLevelTournament2, value); }
    }

    protected override void OnCreate() => instance.Set(RequireWorld(), this);
}
