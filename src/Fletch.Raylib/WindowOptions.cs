namespace Fletch.RaylibBackend;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Fletch";

    /// <summary>Opens no visible window (tests, screenshots on a virtual screen); drawing still works.</summary>
    public bool Hidden { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>4× multisampling of the window's own picture (render textures are never multisampled).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Plays sound through the audio device when one is ready (silently otherwise).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Draws every frame into an off-screen target first, so it can be read back.</summary>
    public bool RenderToTexture { get; init; }
}
