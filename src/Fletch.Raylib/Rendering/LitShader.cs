using System.Numerics;
using Raylib_cs;
using EngineColor = Fletch.Engine.Rendering.Color;

namespace Fletch.RaylibBackend.Rendering;

// One compiled variant of the lit shader (gamma or linear) with its uniform locations, looked up
// once at load. Colours are handed over as the shader uses them: in the linear variant they are
// converted on the CPU (once per frame for the light, per material for the emission and only
// when it changes), rather than in every fragment.
internal sealed class LitShader : IDisposable
{
    readonly int lightDirection, lightColor, ambientColor, viewPos, fogColor, fogDensity, emission, unlit;
    Vector3 lastEmission = new(float.NaN), lastEmissionOutput;
    int lastUnlit = -1;

    public LitShader(bool linear)
    {
        Linear = linear;
        Shader = Raylib.LoadShaderFromMemory(GlslSources.LitVertex, GlslSources.LitFragment(linear));
        lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        emission = Raylib.GetShaderLocation(Shader, "emission");
        unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    public bool Linear { get; }

    /// <summary>The frame's light, ambient, fog and eye; colours already as <see cref="Output"/> gives them.</summary>
    public void SetFrame(Vector3 direction, Vector3 light, Vector3 ambient, Vector3 eye, Vector3 fog, float density)
    {
        Raylib.SetShaderValue(Shader, lightDirection, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogDensity, density, ShaderUniformDataType.Float);
        // Nothing is known of what another frame left set.
        lastEmission = new Vector3(float.NaN);
        lastUnlit = -1;
    }

    /// <summary>
    /// A material's emission and unlit flag; each is set only when it differs from the last
    /// draw's. Returns the emission as the shader was given it.
    /// </summary>
    public Vector3 SetMaterial(EngineColor emissionColor, bool isUnlit)
    {
        var rgb = new Vector3(emissionColor.R, emissionColor.G, emissionColor.B);
        if (rgb != lastEmission)
        {
            lastEmission = rgb;
            lastEmissionOutput = Output(rgb);
            Raylib.SetShaderValue(Shader, emission, lastEmissionOutput, ShaderUniformDataType.Vec3);
        }
        int flag = isUnlit ? 1 : 0;
        if (flag != lastUnlit)
        {
            lastUnlit = flag;
            Raylib.SetShaderValue(Shader, unlit, flag, ShaderUniformDataType.Int);
        }
        return lastEmissionOutput;
    }

    /// <summary>A colour as this variant's uniforms take it.</summary>
    public Vector3 Output(Vector3 c) => Linear ? ToLinear(c) : c;

    /// <summary>The shader's gamma 2.2 curve, as its linear variant applies it.</summary>
    public static Vector3 ToLinear(Vector3 c) =>
        new(MathF.Pow(MathF.Max(c.X, 0f), 2.2f), MathF.Pow(MathF.Max(c.Y, 0f), 2.2f), MathF.Pow(MathF.Max(c.Z, 0f), 2.2f));

    public void Dispose() => Raylib.UnloadShader(Shader);
}
