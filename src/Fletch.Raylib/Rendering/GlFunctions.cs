/*
 * Reaches a handful of GL entry points through unmanaged function pointers that Load reads out of
 * the raylib library. Load has to succeed before the other calls have any effect: each tests the
 * shared loaded flag first and otherwise does nothing, with CreateVolume returning 0. GpuCache
 * makes, refilters and deletes its volume textures here, and id 0 stands for no texture
 * throughout. The calls act on the current GL context, so they belong on the thread that owns it.
 */
using System.Runtime.InteropServices;

namespace Fletch.RaylibBackend.Rendering;

// The few raw GL calls rlgl has no helper for (3D textures, clearing depth alone), read from the
// GL loader's pointers inside the raylib library once the window exists.
internal static unsafe class GlFunctions
{
    public const int Texture3D = 0x806F;
    public const int Texture0 = 0x84C0;
    public const int DepthBufferBit = 0x100;
    const int Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, Nearest = 0x2600;
    const int WrapS = 0x2802, WrapT = 0x2803, WrapR = 0x8072, ClampToEdge = 0x812F;

    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void> texImage3D;
    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, uint*, void> genTextures;
    static delegate* unmanaged<int, uint*, void> deleteTextures;
    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<int, void> activeTexture;
    static delegate* unmanaged<uint, void> clear;
    static bool loaded;

    // Read again for every window: the GL library behind the pointers may be loaded afresh.
    public static bool Load()
    {
        // Cleared first, so that the early return below also leaves the calls switched off.
        loaded = false;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var handle)) return false;
        // The export is a variable holding the function's address, not the function itself, hence
        // the one dereference. A missing export gives null.
        void* Get(string name) => NativeLibrary.TryGetExport(handle, name, out var p) ? *(void**)p : null;
        texImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void>)Get("glad_glTexImage3D");
        bindTexture = (delegate* unmanaged<int, uint, void>)Get("glad_glBindTexture");
        genTextures = (delegate* unmanaged<int, uint*, void>)Get("glad_glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)Get("glad_glDeleteTextures");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Get("glad_glTexParameteri");
        activeTexture = (delegate* unmanaged<int, void>)Get("glad_glActiveTexture");
        clear = (delegate* unmanaged<uint, void>)Get("glad_glClear");
        // All or nothing: one missing pointer disables every call, so the methods need only test
        // the flag.
        loaded = texImage3D != null && bindTexture != null && genTextures != null && deleteTextures != null
            && texParameteri != null && activeTexture != null && clear != null;
        return loaded;
    }

    /// <summary>Forgets the pointers when the window closes.</summary>
    public static void Unload() => loaded = false;

    /// <summary>
    /// GL applies the current depth mask and scissor box to this clear, so depth writes must be on
    /// for it to do anything.
    /// </summary>
    public static void ClearDepth()
    {
        if (loaded) clear(DepthBufferBit);
    }

    /// <summary>
    /// The caller provides width * height * depth * 4 bytes, x running fastest, then y, then z. GL
    /// copies them during the call, so the memory need only stay pinned until it returns.
    /// </summary>
    public static uint CreateVolume(int width, int height, int depth, byte* rgba, bool smooth)
    {
        if (!loaded) return 0;
        uint id;
        genTextures(1, &id);
        bindTexture(Texture3D, id);
        texImage3D(Texture3D, 0, Rgba8, width, height, depth, 0, Rgba, UnsignedByte, rgba);
        int filter = smooth ? Linear : Nearest;
        // Only level 0 is uploaded, and GL's default minifying filter expects mipmaps; without
        // this the texture would be incomplete and not sample properly.
        texParameteri(Texture3D, MinFilter, filter);
        texParameteri(Texture3D, MagFilter, filter);
        texParameteri(Texture3D, WrapS, ClampToEdge);
        texParameteri(Texture3D, WrapT, ClampToEdge);
        texParameteri(Texture3D, WrapR, ClampToEdge);
        bindTexture(Texture3D, 0);
        return id;
    }

    public static void SetVolumeFilter(uint id, bool smooth)
    {
        // Id 0 is GL's default texture object, whose filter must not be altered in place of a
        // volume's.
        if (!loaded || id == 0) return;
        int filter = smooth ? Linear : Nearest;
        bindTexture(Texture3D, id);
        texParameteri(Texture3D, MinFilter, filter);
        texParameteri(Texture3D, MagFilter, filter);
        bindTexture(Texture3D, 0);
    }

    /// <summary>
    /// Units count from 0, so unit 2 selects 0x84C2. The volume stays bound there for the draw, and
    /// id 0 unbinds it. Unit 0 is made active again because rlgl binds its own textures on the
    /// assumption that it is.
    /// </summary>
    public static void BindVolume(int unit, uint id)
    {
        if (!loaded) return;
        activeTexture(Texture0 + unit);
        bindTexture(Texture3D, id);
        activeTexture(Texture0);
    }

    public static void DeleteTexture(uint id)
    {
        if (loaded && id != 0) deleteTextures(1, &id);
    }
}
