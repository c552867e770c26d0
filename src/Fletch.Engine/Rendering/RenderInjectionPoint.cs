namespace Fletch.Engine.Rendering;

/// <summary>Where in a camera's drawing a pass runs.</summary>
public enum RenderInjectionPoint
{
    /// <summary>After the sky and every opaque surface, before transparent ones.</summary>
    AfterOpaque,

    /// <summary>After everything the camera draws (the place for colour grading).</summary>
    AfterTransparent,
}
