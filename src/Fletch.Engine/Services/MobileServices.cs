using Fletch.Engine.Core;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Services;

/// <summary>
/// The platform services the game calls, with the desktop's honest back ends: no ad network
/// (an interstitial request logs that none is available and returns), and game services and a
/// social interface for the local player, persisted as "services.json" in the data directory
/// (in memory only without one). A fault in the services is logged and never stops the game.
/// One per world, on an object kept across scene loads: reach it with <see cref="For"/>.
/// </summary>
public sealed class MobileServices : Component
{
    ServicesStore? store;
    GameServices? gameServices;
    SocialPlatform? social;

    /// <summary>The world's services, made on first use.</summary>
    public static MobileServices For(World world)
    {
        var found = world.FindObjectOfType<MobileServices>(includeInactive: true);
        if (found is not null) return found;
        var obj = world.CreateObject("MobileServices");
        world.KeepAcrossLoads(obj);
        return obj.AddComponent<MobileServices>();
    }

    /// <summary>The clock that dates scores and achievements; tests may replace it.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.Now;

    public bool IsInitialized { get; private set; }

    public GameServices GameServices => gameServices ??= new GameServices(this);

    public SocialPlatform Social => social ??= new SocialPlatform(this);

    internal ServicesStore Store => store ??= new ServicesStore(RequireWorld().Options.DataDirectory, Log, () => Now());

    internal new Log Log => RequireWorld().Log;

    /// <summary>Starts the services: reads the saved data. Calling it again does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _ = Store;
        Log.Debug("mobile services: initialised (desktop: local services, no ad network)");
    }

    /// <summary>The desktop has no ad network: logs that and returns.</summary>
    public void ShowInterstitial(string placement = "DefaultInterstitial") =>
        Log.Info($"no interstitial is available on the desktop (placement {placement})");

    /// <summary>True when an interstitial could be shown: never on the desktop.</summary>
    public bool IsInterstitialAvailable(string placement = "DefaultInterstitial") => false;

    // Runs a service step; a fault is logged and reported as false.
    internal bool Guard(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"services could not {what}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    internal void Callback<T>(Action<T>? callback, T value)
    {
        if (callback is null) return;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Log.Error($"a services callback failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
