namespace Fletch.Game.Bow;

/// <summary>How the player aims in a level, as stored under "ControlScheme" in the settings.</summary>
public enum ControlScheme
{
    /// <summary>Drag to turn the view, press to draw (the mouse acts as a finger). The default.</summary>
    Touch = 0,

    /// <summary>The pointer is locked; moving the mouse turns the view, the left button draws.</summary>
    Mouse = 1,
}
