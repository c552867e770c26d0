using Fletch.Engine.Core;
namespace Fletch.Engine.Rendering;

/// <summary>
/// A full-screen or surface shader: one GLSL 3.30 fragment program per pass. A program reads
/// <c>in vec2 fragTexCoord</c> and <c>uniform sampler2D texture0</c> (the blit's source),
/// writes <c>out vec4 finalColor</c>, and may declare a <c>uniform float</c>, <c>sampler2D</c>
/// or <c>sampler3D</c> for each material property of the same name, and <c>uniform int
/// linearColorSpace</c> (1 when the pipeline works in linear colour).
/// </summary>
public sealed class Shader : ISharedAsset
{
    public Shader(string name, params string[] passes)
    {
        ArgumentOutOfRangeException.ThrowIfZero(passes.Length);
        Name = name;
        Passes = passes;
    }

    public string Name { get; }

    /// <summary>The fragment program of each pass, chosen by index when blitting.</summary>
    public IReadOnlyList<string> Passes { get; }

    public int PassCount => Passes.Count;

    public override string ToString() => Name;
}
