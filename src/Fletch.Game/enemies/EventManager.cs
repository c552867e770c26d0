using Fletch.Engine.Core;

namespace Fletch.Game.Enemies;

/// <summary>
/// The scene's named-event bus: listeners without arguments subscribe to an event by name and
/// anyone raises it by name. One lives in the scene and is found on first use. A listener whose
/// component has been destroyed is dropped when its event is next raised, so objects gone with a
/// scene never keep a place on the bus.
/// </summary>
public sealed class EventManager : Behaviour
{
    static readonly ClassWide<EventManager?> eventManager = ClassWide<EventManager?>.ForObject();
    static readonly ClassWide<bool> reportedMissing = ClassWide<bool>.ForWorld();

    public const string MissingMessage = "There needs to be one active EventManager in the scene.";

    public Dictionary<string, Action?>? eventDictionary;

    /// <summary>The scene's bus, found and initialised on first use; null (with one error line) when the scene has none.</summary>
    public static EventManager? instance
    {
        get
        {
            if (eventManager.Value is { IsDestroyed: false } found) return found;
            var world = World.Current;
            found = world?.FindObjectOfType<EventManager>();
            eventManager.Value = found;
            if (found is not null) found.Init();
            else if (world is not null && !reportedMissing.Value)
            {
                reportedMissing.Value = true;
                world.Log.Error(MissingMessage);
            }
            return found;
        }
    }

    public void Init() => eventDictionary ??= [];

    public static void StartListening(string eventName, Action listener)
    {
        var bus = instance;
        if (bus is null) return;
        bus.eventDictionary!.TryGetValue(eventName, out var listeners);
        bus.eventDictionary[eventName] = listeners + listener;
    }

    public static void StopListening(string eventName, Action listener)
    {
        if (eventManager.Value is not { IsDestroyed: false } bus || bus.eventDictionary is null) return;
        if (!bus.eventDictionary.TryGetValue(eventName, out var listeners)) return;
        bus.eventDictionary[eventName] = listeners - listener;
    }

    public static void TriggerEvent(string eventName)
    {
        var bus = instance;
        if (bus?.eventDictionary is null || !bus.eventDictionary.TryGetValue(eventName, out var listeners) || listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            if (listener.Target is Component { IsDestroyed: true })
            {
                bus.eventDictionary[eventName] -= (Action)listener;
                continue;
            }
            ((Action)listener)();
        }
    }

    /// <summary>How many listeners the named event has now (for checks).</summary>
    public int ListenerCount(string eventName) =>
        eventDictionary is not null && eventDictionary.TryGetValue(eventName, out var listeners) && listeners is not null
            ? listeners.GetInvocationList().Length : 0;
}
