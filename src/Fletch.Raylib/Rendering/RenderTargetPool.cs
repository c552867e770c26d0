/*
 * Keeps one render texture per integer key, together with the filter last set on it. Get returns
 * the stored texture while the size matches; otherwise it unloads it and loads a new one under the
 * same key, so a texture fetched earlier stays valid only until a Get of another size. The pool
 * owns its textures and frees them in Dispose.
 */
using Fletch.Engine.Rendering;
using Raylib_cs;

namespace Fletch.RaylibBackend.Rendering;

// Render textures kept across frames and reused by key and size, so passes allocate nothing
// in steady play.
internal sealed class RenderTargetPool : IDisposable
{
    readonly Dictionary<int, (RenderTexture2D Target, FilterMode Filter)> targets = [];

    public RenderTexture2D Get(int key, int width, int height, FilterMode filter = FilterMode.Bilinear)
    {
        // Sizes of zero or less become 1, so 0 by 5 is stored and compared as 1 by 5.
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (targets.TryGetValue(key, out var entry))
        {
            if (entry.Target.Texture.Width == width && entry.Target.Texture.Height == height)
            {
                if (entry.Filter != filter)
                {
                    Raylib.SetTextureFilter(entry.Target.Texture, ToRaylib(filter));
                    targets[key] = (entry.Target, filter);
                }
                return entry.Target;
            }
            Raylib.UnloadRenderTexture(entry.Target);
        }
        var rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, ToRaylib(filter));
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets[key] = (rt, filter);
        return rt;
    }

    /// <summary>
    /// On a missing key target is a default value, so check the result first.
    /// </summary>
    public bool TryGet(int key, out RenderTexture2D target)
    {
        bool found = targets.TryGetValue(key, out var entry);
        target = entry.Target;
        return found;
    }

    static TextureFilter ToRaylib(FilterMode filter) => filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    public void Dispose()
    {
        foreach (var (rt, _) in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
    }
}
