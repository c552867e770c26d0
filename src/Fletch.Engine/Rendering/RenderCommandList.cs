namespace Fletch.Engine.Rendering;

/// <summary>
/// The steps passes record for one camera at one injection point, run by the backend right
/// after. Recording allocates nothing once the list has grown; target names are turned into
/// ids once per name for the pipeline's lifetime.
/// </summary>
public sealed class RenderCommandList
{
    readonly RenderPipeline pipeline;
    RenderCommand[] commands = new RenderCommand[16];
    int count;

    internal RenderCommandList(RenderPipeline pipeline) => this.pipeline = pipeline;

    /// <summary>The camera the passes are recorded for.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>Pixel size of the camera's target.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public ColorSpace ColorSpace => pipeline.ColorSpace;

    public int Count => count;

    public RenderCommand this[int index] =>
        (uint)index < (uint)count ? commands[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// A temporary target by name, sized like the camera target unless a size is given, and
    /// sampled by <paramref name="filter"/> when a later blit reads it (bilinear unless asked).
    /// </summary>
    public RenderTargetId GetTemporaryTarget(string name, int width = 0, int height = 0, FilterMode filter = FilterMode.Bilinear)
    {
        var id = pipeline.TargetId(name);
        Add(new RenderCommand(RenderCommandKind.GetTemporaryTarget, default, id, null, 0, width > 0 ? width : Width, height > 0 ? height : Height, filter));
        return id;
    }

    public void ReleaseTemporaryTarget(RenderTargetId target) =>
        Add(new RenderCommand(RenderCommandKind.ReleaseTemporaryTarget, default, target, null, 0, 0, 0));

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> through the
    /// material's shader pass (a plain copy without a material). Source and destination may be
    /// the same target.
    /// </summary>
    public void Blit(RenderTargetId source, RenderTargetId destination, Material? material = null, int shaderPass = 0)
    {
        if (material?.Shader is { } shader && (uint)shaderPass >= (uint)shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(shaderPass), $"{shader.Name} has {shader.PassCount} passes");
        Add(new RenderCommand(RenderCommandKind.Blit, source, destination, material, shaderPass, 0, 0));
    }

    internal void Clear() => count = 0;

    void Add(RenderCommand command)
    {
        if (count == commands.Length) Array.Resize(ref commands, count * 2);
        commands[count++] = command;
    }
}
