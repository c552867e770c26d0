namespace Fletch.Engine.Input;

/// <summary>Where a frame's raw input comes from: the window, a script, the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Writes what is held now into <paramref name="frame"/> (which still holds last frame's state).</summary>
    void Poll(InputFrame frame, double realTime);

    /// <summary>
    /// Called just before each poll with the cursor the game asks for, so a lock requested in one
    /// frame takes effect for the next frame's motion. Sources without a cursor ignore it.
    /// </summary>
    void ApplyCursor(bool locked, bool visible) { }
}
