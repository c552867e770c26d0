using Raylib_cs;

namespace Fletch.RaylibBackend.Rendering;

// Render textures kept across frames and reused by key and size, so passes allocate nothing
// in steady play.
internal sealed class RenderTargetPool : IDisposable
{
    readonly Dictionary<int, RenderTexture2D> targets = [];

    public RenderTexture2D Get(int key, int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (targets.TryGetValue(key, out var rt))
        {
            if (rt.Texture.Width == width && rt.Texture.Height == height) return rt;
            Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets[key] = rt;
        return rt;
    }

    public bool TryGet(int key, out RenderTexture2D target) => targets.TryGetValue(key, out target);

    public void Dispose()
    {
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }
}
