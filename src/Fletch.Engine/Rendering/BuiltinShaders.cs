namespace Fletch.Engine.Rendering;

/// <summary>Shaders every backend understands, for passes that need nothing special.</summary>
public static class BuiltinShaders
{
    const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    /// <summary>Copies the source unchanged.</summary>
    public static Shader Copy { get; } = new("Fletch/Copy", Header + """
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """);

    /// <summary>Pass 0 turns every colour into its complement, keeping alpha; pass 1 blends towards it by the float "amount".</summary>
    public static Shader Invert { get; } = new("Fletch/Invert",
        Header + """
        void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(1.0 - c.rgb, c.a); }
        """,
        Header + """
        uniform float amount;
        void main() { vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(mix(c.rgb, 1.0 - c.rgb, amount), c.a); }
        """);
}
