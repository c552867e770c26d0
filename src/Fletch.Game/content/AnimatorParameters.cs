namespace Fletch.Game.Content;

/// <summary>
/// The parameters of the game's animator controllers. The controllers built in code declare them
/// and the components set them; an unknown name is silently ignored, so both read them from here.
/// </summary>
public static class AnimatorParameters
{
    /// <summary>Bool on the bow and its holder: the bow is drawn and raised.</summary>
    public const string IsAimed = "isAimed";

    /// <summary>Bool on the scoped bow and its holder: the sight is up.</summary>
    public const string IsAiming = "isAiming";

    /// <summary>Bool on the scoped bow's holder: a new arrow is being nocked.</summary>
    public const string Reload = "reload";

    /// <summary>Trigger on a board's pivot: knock it down.</summary>
    public const string HasHit = "hasHit";

    /// <summary>Bool on a chest: its lid is open.</summary>
    public const string IsOpen = "isOpen";

    /// <summary>Bool on a chest's horns: they are raised out of it.</summary>
    public const string HornsUp = "hornsUp";

    /// <summary>Trigger on the HUD panel: play the bonus texts.</summary>
    public const string Fade = "Fade";

    /// <summary>Trigger on the loading cover: fade it out over the new level.</summary>
    public const string FadeIn = "fadeIn";

    /// <summary>Trigger on the results panel: show it.</summary>
    public const string PanelOn = "panelOn";

    /// <summary>Trigger on the menu's backdrop: one slow camera drift.</summary>
    public const string PlayAnim = "playAnim";

    /// <summary>Bool on the first-person arms: the fire button is held.</summary>
    public const string FirePressed = "firePressed";

    /// <summary>Trigger on the first-person arms: lower the weapon.</summary>
    public const string Disable = "disable";

    /// <summary>Trigger on the first-person arms: shoot.</summary>
    public const string FireTrigger = "fireTrigger";

    /// <summary>Trigger on the first-person arms ("reload" as on the scoped bow's holder): fetch the next arrow.</summary>
    public const string ReloadTrigger = Reload;

    /// <summary>Bool on a formation archer: drawing the bow.</summary>
    public const string Drawing = "drawing";

    /// <summary>Bool on a pigeon: in the air, beating its wings.</summary>
    public const string Flying = "flying";
}
