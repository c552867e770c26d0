/*
 * Fixed strings with no logic: nothing here detects the device or binds a key, so when a control
 * changes, its wording must be changed by hand in each text that names it.
 */
namespace Fletch.Game.Content;

/// <summary>The hint texts of the menu's corner and the how-to-play panel, one for each kind of device.</summary>
public static class MenuHints
{
    public const string CornerMouse = "Tab hides the menu  ·  F2 shows the frame rate";
    public const string CornerKeyboard = "Tab hides the menu  ·  F2 frame rate  ·  F11 fullscreen";
    public const string CornerGamepad = "Stick or d-pad to choose  ·  A to press  ·  B back  ·  Start pauses a level";

    /// <summary>
    /// The how-to-play texts carry their own line breaks, three lines each, and share the same last
    /// line.
    /// </summary>
    public const string HowToPlayMouse = "Drag to aim. Press and hold to draw the bow,\nthen let go to loose the arrow.\nHit every target before the clock runs out.";
    public const string HowToPlayMouseScheme = "Move the mouse to aim. Hold the left button to draw,\nthen let go to loose the arrow.\nHit every target before the clock runs out.";
    public const string HowToPlayGamepad = "Right stick to aim. Hold the right trigger to draw,\nthen let go to loose the arrow.\nHit every target before the clock runs out.";
}
