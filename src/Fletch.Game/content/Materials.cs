using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The materials props are drawn with. Each prop gets its own material, named after the part it
/// paints, so a later tint or fade of one prop never shows on another.
/// </summary>
public static class Materials
{
    public static Material Solid(Color color, string name) => new(color) { Name = name };
}
