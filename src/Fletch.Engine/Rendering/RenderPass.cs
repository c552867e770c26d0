namespace Fletch.Engine.Rendering;

/// <summary>A step a feature adds to a camera's drawing; it records its work into a command list.</summary>
public abstract class RenderPass
{
    public RenderInjectionPoint InjectionPoint { get; set; } = RenderInjectionPoint.AfterTransparent;

    public string Name { get; set; }

    protected RenderPass(string? name = null) => Name = name ?? GetType().Name;

    /// <summary>Records this pass's commands for the camera the list belongs to.</summary>
    public abstract void Record(RenderCommandList commands);
}
