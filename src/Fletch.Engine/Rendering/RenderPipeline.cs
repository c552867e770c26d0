namespace Fletch.Engine.Rendering;

/// <summary>
/// The world's render features and colour space. For each camera that draws, the backend calls
/// <see cref="BeginCamera"/> (the features queue their passes), then <see cref="Record"/> at
/// each injection point, and runs the commands recorded.
/// </summary>
public sealed class RenderPipeline
{
    readonly List<RenderFeature> features = [];
    readonly Dictionary<string, RenderTargetId> targetIds = [];
    readonly RenderPassQueue queue = new();
    readonly RenderCommandList commands;

    public RenderPipeline() => commands = new RenderCommandList(this);

    ColorSpace colorSpace = ColorSpace.Gamma;

    /// <summary>How colours are treated; changing it rebuilds every feature's passes, which may depend on it.</summary>
    public ColorSpace ColorSpace
    {
        get => colorSpace;
        set
        {
            if (value == colorSpace) return;
            colorSpace = value;
            foreach (var f in features) f.SettingsChanged();
        }
    }

    public IReadOnlyList<RenderFeature> Features => features;

    public void AddFeature(RenderFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (features.Contains(feature)) return;
        features.Add(feature);
        feature.Pipeline = this;
        feature.CreateIfChanged();
    }

    public bool RemoveFeature(RenderFeature feature) => features.Remove(feature);

    /// <summary>The passes queued for the camera last begun.</summary>
    public RenderPassQueue Queue => queue;

    /// <summary>Asks every enabled feature for its passes for this camera; returns the queue.</summary>
    public RenderPassQueue BeginCamera(Camera camera, int width, int height)
    {
        queue.Clear();
        commands.Camera = camera;
        commands.Width = width;
        commands.Height = height;
        foreach (var f in features)
        {
            if (!f.Enabled) continue;
            f.CreateIfChanged();
            f.AddPasses(camera, queue);
        }
        return queue;
    }

    /// <summary>Records the queued passes of one injection point; the list is valid until the next call.</summary>
    public RenderCommandList Record(RenderInjectionPoint point)
    {
        commands.Clear();
        for (int i = 0; i < queue.Count; i++)
            if (queue[i].InjectionPoint == point) queue[i].Record(commands);
        return commands;
    }

    /// <summary>The id of a temporary target name; the same name always gives the same id.</summary>
    public RenderTargetId TargetId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!targetIds.TryGetValue(name, out var id))
        {
            id = new RenderTargetId(targetIds.Count + 1);
            targetIds.Add(name, id);
        }
        return id;
    }

    /// <summary>The name behind a temporary target id, for logs; "camera" for the camera target.</summary>
    public string TargetName(RenderTargetId id)
    {
        if (id.IsCameraTarget) return "camera";
        foreach (var (name, value) in targetIds)
            if (value == id) return name;
        return $"#{id.Value}";
    }
}
