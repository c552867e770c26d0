namespace Fletch.Engine.Input;

/// <summary>Where a frame's raw input comes from: the window, a script, the autoplay bot.</summary>
public interface IInputSource
{
    /// <summary>Writes what is held now into <paramref name="frame"/> (which still holds last frame's state).</summary>
    void Poll(InputFrame frame, double realTime);
}
