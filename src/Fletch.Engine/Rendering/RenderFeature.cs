namespace Fletch.Engine.Rendering;

/// <summary>
/// Something added to the pipeline (colour grading, an outline) that adds passes every frame for
/// each camera. A feature builds its passes in <see cref="Create"/>, which the pipeline calls when
/// the feature is added and again before the next frame after <see cref="SettingsChanged"/> (or
/// a change of the pipeline's colour space), so passes are rebuilt only when something changed.
/// </summary>
public abstract class RenderFeature
{
    int settingsVersion;
    int builtVersion = -1;

    public bool Enabled { get; set; } = true;

    public string Name { get; set; }

    protected RenderFeature(string? name = null) => Name = name ?? GetType().Name;

    /// <summary>The pipeline the feature was last added to; null before.</summary>
    public RenderPipeline? Pipeline { get; internal set; }

    /// <summary>Grows with every <see cref="SettingsChanged"/>.</summary>
    public int SettingsVersion => settingsVersion;

    /// <summary>Tells the pipeline that the feature's settings changed: <see cref="Create"/> runs before the feature's next passes.</summary>
    public void SettingsChanged() => settingsVersion++;

    /// <summary>Builds the feature's passes from its settings; runs once per settings version, never per frame.</summary>
    public virtual void Create() { }

    /// <summary>Called every frame for every camera that draws; add passes with <see cref="RenderPassQueue.Enqueue"/>.</summary>
    public abstract void AddPasses(Camera camera, RenderPassQueue queue);

    internal void CreateIfChanged()
    {
        if (builtVersion == settingsVersion) return;
        builtVersion = settingsVersion;
        Create();
    }
}
