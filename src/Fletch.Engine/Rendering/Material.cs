using Fletch.Engine.Core;
namespace Fletch.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture, emission and transparency, shaded by the
/// lit shader unless another <see cref="Shader"/> is set. Full-screen passes read the float and
/// texture properties by name. Materials are assets: spawned objects share them.
/// </summary>
public sealed class Material : ISharedAsset
{
    readonly List<(string Name, float Value)> floats = [];
    readonly List<(string Name, object Texture)> textures = [];

    public Material() { }

    public Material(Color color) => Color = color;

    public Material(Shader shader) => Shader = shader;

    public string Name { get; set; } = "Material";

    /// <summary>The base colour; its alpha counts only for transparent materials.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied with <see cref="Color"/>; null for plain colour.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Light the surface gives off itself, added after shading (black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Blended by alpha and drawn after every opaque surface, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores lights and fog (glows, markers, particles).</summary>
    public bool Unlit { get; set; }

    /// <summary>Null for the lit surface shader; full-screen passes set their own.</summary>
    public Shader? Shader { get; set; }

    /// <summary>Sets a float property; setting an existing name again does not allocate.</summary>
    public void SetFloat(string name, float value)
    {
        for (int i = 0; i < floats.Count; i++)
        {
            if (floats[i].Name != name) continue;
            floats[i] = (name, value);
            return;
        }
        floats.Add((name, value));
    }

    public float GetFloat(string name, float fallback = 0f)
    {
        foreach (var (n, v) in floats)
            if (n == name) return v;
        return fallback;
    }

    public bool HasFloat(string name)
    {
        foreach (var (n, _) in floats)
            if (n == name) return true;
        return false;
    }

    public void SetTexture(string name, Texture2D texture) => SetTextureObject(name, texture);

    public void SetTexture(string name, VolumeTexture texture) => SetTextureObject(name, texture);

    /// <summary>A texture property: a <see cref="Texture2D"/>, a <see cref="VolumeTexture"/>, or null.</summary>
    public object? GetTexture(string name)
    {
        foreach (var (n, t) in textures)
            if (n == name) return t;
        return null;
    }

    /// <summary>The float properties in the order first set.</summary>
    public IReadOnlyList<(string Name, float Value)> Floats => floats;

    /// <summary>The texture properties in the order first set.</summary>
    public IReadOnlyList<(string Name, object Texture)> Textures => textures;

    void SetTextureObject(string name, object texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        for (int i = 0; i < textures.Count; i++)
        {
            if (textures[i].Name != name) continue;
            textures[i] = (name, texture);
            return;
        }
        textures.Add((name, texture));
    }

    public override string ToString() => Name;
}
