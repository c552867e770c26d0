using Fletch.Engine.Core;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// The one component of a kind that the weapon kit reaches class-wide (the inventory, each arms
/// sync): the one held, or, when there is none or it is gone, an active one found in the scene.
/// </summary>
internal static class ActiveInstance
{
    public static T? Get<T>(ClassWide<T?> slot) where T : Behaviour
    {
        var held = slot.Value;
        if (held is null || held.IsDestroyed)
        {
            held = World.Current?.FindObjectOfType<T>();
            slot.Value = held;
        }
        return held;
    }
}
