namespace Fletch.Engine.Rendering;

public enum RenderCommandKind
{
    /// <summary>Makes sure a temporary target of a size exists.</summary>
    GetTemporaryTarget,

    /// <summary>Lets a temporary target be reused by later passes.</summary>
    ReleaseTemporaryTarget,

    /// <summary>Draws the source over the whole destination through a material's shader pass.</summary>
    Blit,
}
