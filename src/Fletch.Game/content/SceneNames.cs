namespace Fletch.Game.Content;

/// <summary>
/// Names of the scene objects that components find by name at run time. A scene builder that
/// names an object differently breaks the look-up silently, so both sides read them from here.
/// </summary>
public static class SceneNames
{
    public const string GameManager = "GameManager";
    public const string LevelManager = "LevelManager";

    /// <summary>The in-level HUD panel, whose animator plays the bonus texts.</summary>
    public const string Panel = "Panel";

    public const string TargetCam = "TargetCam";

    /// <summary>The view camera of the player's rig.</summary>
    public const string FirstPersonCharacter = "FirstPersonCharacter";

    /// <summary>The arms camera and the bow under the view, switched off by the pause and the won results.</summary>
    public const string Player = "Player";

    public const string Bow = "Bow";
}
