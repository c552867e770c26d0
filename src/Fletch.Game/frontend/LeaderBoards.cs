using Fletch.Engine.Core;
using Fletch.Engine.Services;
using Fletch.Game.Content;

namespace Fletch.Game.Frontend;

/// <summary>
/// Signs the local player in through the social interface at start, loads the achievement list
/// and reports "Achievement01" as complete. Every step only writes a debug line: nothing is
/// shown to the player and nothing is retried.
/// </summary>
public sealed class LeaderBoards : Behaviour
{

    protected override void OnStart() => Social.Authenticate(ProcessAuthentication);

    SocialPlatform Social => MobileServices.For(RequireWorld()).Social;

    public void ProcessAuthentication(bool success)
    {
        if (!success)
        {
            Log.Debug("Failed to authenticate");
            return;
        }
        Log.Debug("Authenticated, checking achievements");
        Social.LoadAchievements(ProcessLoadedAchievements);
    }

    public void ProcessLoadedAchievements(IReadOnlyList<Achievement> achievements)
    {
        if (achievements.Count == 0) Log.Debug("Error: no achievements found");
        else Log.Debug($"Got {achievements.Count} achievements");
        Social.ReportProgress(OnlineIds.FirstAchievement, 100.0, ok =>
            Log.Debug(ok ? "Successfully reported achievement progress" : "Failed to report achievement"));
    }
}
