using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// What a pointer handler is told. The UI system keeps one and refills it for every event, so
/// handlers read it during the call and do not hold on to it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer button: 0 left (the first touch).</summary>
    public int Button { get; internal set; }

    /// <summary>The top-most object under the pointer that takes input, if any.</summary>
    public SceneObject? Target { get; internal set; }
}
