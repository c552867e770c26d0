using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Game.Arrows;

/// <summary>
/// Remembers, class-wide, the spent arrow (tag "spentarrow") that last entered an item-pickup
/// trigger; nothing reads it yet. It forgets on an exit only when the remembered object is this
/// component's own. The memory ends with the run, or when the arrow it names is destroyed.
/// </summary>
public class ItemPickup : Behaviour
{
    static readonly ClassWide<SceneObject?> pickupItem = ClassWide<SceneObject?>.ForWorld();

    public static SceneObject? PickupItem
    {
        // A destroyed arrow is as good as none.
        get => pickupItem.Value is { IsDestroyed: false } item ? item : null;
        set => pickupItem.Value = value;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Content.Tags.SpentArrow)) pickupItem.Set(RequireWorld(), other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (pickupItem.Get(RequireWorld()) == SceneObject) pickupItem.Set(RequireWorld(), null);
    }
}
