namespace Fletch.Engine.Rendering;

/// <summary>Something added to the pipeline (colour grading, an outline) that adds passes every frame for each camera.</summary>
public abstract class RenderFeature
{
    public bool Enabled { get; set; } = true;

    public string Name { get; set; }

    protected RenderFeature(string? name = null) => Name = name ?? GetType().Name;

    /// <summary>Called every frame for every camera that draws; add passes with <see cref="RenderPassQueue.Enqueue"/>.</summary>
    public abstract void AddPasses(Camera camera, RenderPassQueue queue);
}
