using Fletch.Engine.Physics;

namespace Fletch.Game.Content;

/// <summary>
/// The physics and drawing layers of the level scene. Arrows, the player's rig and the targets'
/// trigger volumes each have their own layer, and the arrows' flight ray sees none of them: a
/// ray starting inside the arrow's own box, or stopping at a trigger, would end the flight early.
/// </summary>
public static class LevelLayers
{
    /// <summary>Loosed arrows.</summary>
    public const int Arrow = 8;

    /// <summary>The bow rig, drawn by the arms camera only.</summary>
    public const int PlayerRig = 9;

    /// <summary>The scoring volumes of targets.</summary>
    public const int TargetTrigger = 10;

    /// <summary>What an arrow's flight ray can strike: everything but the layers above.</summary>
    public static LayerMask ArrowRayMask => new LayerMask(LayerMask.DefaultRaycastLayers).Without(Arrow).Without(PlayerRig).Without(TargetTrigger);
}
