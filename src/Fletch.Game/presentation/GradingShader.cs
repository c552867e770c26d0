using Fletch.Engine.Rendering;

namespace Fletch.Game.Presentation;

/// <summary>
/// The grading shader of <see cref="MobileLutPass"/>: pass 0 the atlas in gamma, 1 the atlas in
/// linear, 2 the volume in gamma, 3 the volume in linear. The camera's picture holds
/// display-encoded colour in both colour spaces, so every pass looks the colour up as it is; the
/// linear passes blend graded over ungraded by "_LutAmount" in linear light, the gamma passes in
/// display values. With an amount of 1 the two agree.
/// </summary>
public static class GradingShader
{
    const string Header = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _LutAmount;
        out vec4 finalColor;

        """;

    // Red and green are read between texel centres inside a tile by the bilinear atlas; blue
    // between the two nearest of the 240 fine levels the atlas holds (16 per slice).
    const string Atlas = """
        uniform sampler2D _LutTex2D;
        vec2 tileUv(float level, vec2 inTile)
        {
            vec2 tile = vec2(mod(level, 16.0), floor(level / 16.0));
            vec2 texel = tile * 16.0 + inTile;
            return vec2(texel.x / 256.0, 1.0 - texel.y / 256.0); // atlas rows count from the bottom
        }
        vec3 graded(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            float level = c.b * 240.0;
            float lower = floor(level);
            float upper = min(lower + 1.0, 255.0);
            vec2 inTile = c.rg * 15.0 + 0.5;
            return mix(texture(_LutTex2D, tileUv(lower, inTile)).rgb, texture(_LutTex2D, tileUv(upper, inTile)).rgb, level - lower);
        }

        """;

    const string Volume = """
        uniform sampler3D _LutTex3D;
        vec3 graded(vec3 c) { return texture(_LutTex3D, clamp(c, 0.0, 1.0) * (15.0 / 16.0) + 0.5 / 16.0).rgb; }

        """;

    const string Gamma = """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(c.rgb, graded(c.rgb), _LutAmount), c.a);
        }
        """;

    const string Linear = """
        vec3 toLinear(vec3 c) { return pow(max(c, 0.0), vec3(2.2)); }
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec3 blended = mix(toLinear(c.rgb), toLinear(graded(c.rgb)), _LutAmount);
            finalColor = vec4(pow(blended, vec3(1.0 / 2.2)), c.a);
        }
        """;

    public static Shader Shader { get; } = new("Fletch/MobileLut",
        Header + Atlas + Gamma,
        Header + Atlas + Linear,
        Header + Volume + Gamma,
        Header + Volume + Linear);

    /// <summary>A new grading material (materials hold the per-pass textures, so each feature has its own).</summary>
    public static Material CreateMaterial() => new(Shader) { Name = "MobileLut" };
}
