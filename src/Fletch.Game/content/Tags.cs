namespace Fletch.Game.Content;

/// <summary>The tags the game's objects carry and its components compare against.</summary>
public static class Tags
{
    public const string Arrow = "arrow";
    public const string Player = "Player";
    public const string Bow = "Bow";
    public const string GameManager = "GameManager";

    /// <summary>A hanging sack; the basket counts what carries it.</summary>
    public const string Sack = "Sack";

    /// <summary>The ground under hanging sacks: a sack that touches it is hung back.</summary>
    public const string Ground = "Ground";

    /// <summary>The thrown disc, recognised by its launcher when it falls back.</summary>
    public const string Fracturer = "Fracturer";

    /// <summary>Bottles, gathered at start by <see cref="Targets.Bottle"/>.</summary>
    public const string Bottle = "Bottle";

    /// <summary>An arrow that has been loosed by the physics bow: what item pickups remember.</summary>
    public const string SpentArrow = "spentarrow";

    // Surfaces a physics arrow sticks into (besides anything with a rigid body).
    public const string Target = "Target";
    public const string Terrain = "Terrain";
    public const string Wooden = "Wooden";
    public const string Pottery = "Pottery";

    /// <summary>A weapon display's trigger, which the kit's inventory answers.</summary>
    public const string WeaponAtDisplay = "WeaponAtDisplay";

    // Surfaces a kit missile spends penetration on ("Concrete" 2, "Generic" 1) or passes freely.
    public const string Concrete = "Concrete";
    public const string Generic = "Generic";
    public const string Invisible = "Invisible";
    public const string Projectile = "Projectile";
}
