namespace Fletch.Engine.Rendering;

public enum SkyMode
{
    /// <summary>Three colours blended by the height of the view direction.</summary>
    Gradient,

    /// <summary>A picture wrapped round the world (longitude along x, latitude along y, bottom row straight down).</summary>
    Textured,
}
