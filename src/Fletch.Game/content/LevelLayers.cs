using Fletch.Engine.Physics;

namespace Fletch.Game.Content;

/// <summary>
/// The physics and drawing layers of the level scene. Arrows, the player's rig and the targets'
/// trigger volumes each have their own layer, and the arrows' flight ray sees none of them: a
/// ray starting inside the arrow's own box, or stopping at a trigger, would end the flight early.
///
/// Enemy arrows have a layer of their own (8): a volley arrow's first collision stops collisions
/// within that layer for the rest of the run, which must not reach the player's arrows.
/// </summary>
public static class LevelLayers
{
    /// <summary>The player's loosed arrows.</summary>
    public const int Arrow = 11;

    /// <summary>Enemy arrows: turret bolts and volley arrows.</summary>
    public const int EnemyArrow = 8;

    /// <summary>The bow rig, drawn by the arms camera only; also the player's body that enemy volumes see.</summary>
    public const int PlayerRig = 9;

    /// <summary>The scoring volumes of targets.</summary>
    public const int TargetTrigger = 10;

    /// <summary>The trigger volumes of turrets and formations, which look for the player.</summary>
    public const int EnemyVolume = 12;

    /// <summary>What an arrow's flight ray can strike: everything but the layers above.</summary>
    public static LayerMask ArrowRayMask => new LayerMask(LayerMask.DefaultRaycastLayers)
        .Without(Arrow).Without(PlayerRig).Without(TargetTrigger).Without(EnemyArrow).Without(EnemyVolume);

    /// <summary>
    /// Enemy fire is for show: enemy arrows pass through each other (a twin turret's bolts fly
    /// side by side), the player's rig and arrows and the targets' scoring volumes, and the
    /// enemies' volumes notice nothing but the player.
    /// </summary>
    public static void ApplyEnemyRules(PhysicsWorld physics)
    {
        physics.IgnoreLayerCollision(EnemyArrow, EnemyArrow);
        physics.IgnoreLayerCollision(EnemyArrow, PlayerRig);
        physics.IgnoreLayerCollision(EnemyArrow, Arrow);
        physics.IgnoreLayerCollision(EnemyArrow, TargetTrigger);
        foreach (int layer in new[] { EnemyArrow, Arrow, TargetTrigger, EnemyVolume })
            physics.IgnoreLayerCollision(EnemyVolume, layer);
    }
}
