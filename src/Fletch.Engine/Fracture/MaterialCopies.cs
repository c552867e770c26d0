using Fletch.Engine.Rendering;

namespace Fletch.Engine.Fracture;

// The materials pieces are drawn with, made from the source object's material.
internal static class MaterialCopies
{
    public static Material Copy(Material source, string name)
    {
        var copy = new Material
        {
            Name = name,
            Color = source.Color,
            Texture = source.Texture,
            Emission = source.Emission,
            Transparent = source.Transparent,
            Unlit = source.Unlit,
            Shader = source.Shader,
        };
        foreach (var (key, value) in source.Floats) copy.SetFloat(key, value);
        foreach (var (key, texture) in source.Textures)
        {
            if (texture is Texture2D flat) copy.SetTexture(key, flat);
            else if (texture is VolumeTexture volume) copy.SetTexture(key, volume);
        }
        return copy;
    }

    /// <summary>The inside of the material: its colour darkened, no texture (the grain does not run through cut faces).</summary>
    public static Material Inside(Material source, float shade)
    {
        var inside = Copy(source, source.Name + " cut");
        var c = source.Color;
        inside.Color = new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        var e = source.Emission;
        inside.Emission = new Color(e.R * shade, e.G * shade, e.B * shade, e.A);
        inside.Texture = null;
        return inside;
    }

    /// <summary>A copy that blends by alpha, for fading out.</summary>
    public static Material Fading(Material source)
    {
        var fading = Copy(source, source.Name + " fading");
        fading.Transparent = true;
        return fading;
    }
}
