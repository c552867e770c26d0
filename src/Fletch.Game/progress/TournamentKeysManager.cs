using Fletch.Engine.Core;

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
        get => Settings.GetInt("TotalScoreTournment1");
        set { totalScoreTournment1 = value; Settings.SetInt("TotalScoreTournment1", value); }
    }

    public int TotalScoreTournment2
    {
        get => Settings.GetInt("TotalScoreTournment2");
        set { totalScoreTournment2 = value; Settings.SetInt("TotalScoreTournment2", value); }
    }

    public int CurrentLevelTournment1
    {
        get => Settings.GetInt("CurrentLevelTournment1");
        set { currentLevelTournment1 = value; Settings.SetInt("CurrentLevelTournment1", value); }
    }

    public int CurrentLevelTournment2
    {
        get => Settings.GetInt("CurrentLevelTournment2");
        set { currentLevelTournment2 = value; Settings.SetInt("CurrentLevelTournment2", value); }
    }

    protected override void OnCreate() => instance.Value = this;
}
