namespace Fletch.Engine.Rendering;

/// <summary>One recorded step of a pass; see <see cref="RenderCommandList"/>. <see cref="Filter"/> is how a temporary target is sampled.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    RenderTargetId Source,
    RenderTargetId Destination,
    Material? Material,
    int ShaderPass,
    int Width,
    int Height,
    FilterMode Filter = FilterMode.Bilinear);
