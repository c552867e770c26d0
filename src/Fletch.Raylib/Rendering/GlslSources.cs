namespace Fletch.RaylibBackend.Rendering;

// The backend's own shaders. Lighting is in GL space (z mirrored), which changes nothing for
// lengths and angles.
internal static class GlslSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert with a little wrap (soft light), ambient, a touch of Blinn specular, exp² fog.
    // Compiled twice: with LINEAR the surface colour is taken to linear light and the result back
    // to gamma; the uniform colours come already converted from the CPU, once per frame.
    static string LitFragmentBody => """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 emission;
        uniform int unlit;
        out vec4 finalColor;
        #ifdef LINEAR
        vec3 toLinear(vec3 c) { return pow(max(c, 0.0), vec3(2.2)); }
        vec3 toOutput(vec3 c) { return pow(max(c, 0.0), vec3(1.0 / 2.2)); }
        #else
        vec3 toLinear(vec3 c) { return c; }
        vec3 toOutput(vec3 c) { return c; }
        #endif
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 albedo = toLinear(base.rgb);
            vec3 color;
            if (unlit == 1) color = albedo;
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 l = normalize(-lightDirection);
                float lambert = dot(n, l);
                float diffuse = clamp(lambert * 0.8 + 0.2, 0.0, 1.0) * step(-0.25, lambert);
                vec3 v = normalize(viewPos - fragPosition);
                float specular = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.12 * step(0.0, lambert);
                color = albedo * (ambientColor + lightColor * diffuse) + lightColor * specular;
            }
            color += emission;
            if (unlit == 0)
            {
                float d = length(viewPos - fragPosition) * fogDensity;
                color = mix(fogColor, color, clamp(exp(-d * d), 0.0, 1.0));
            }
            finalColor = vec4(toOutput(color), base.a);
        }
        """;

    /// <summary>The lit fragment shader for one colour space.</summary>
    public static string LitFragment(bool linear) => "#version 330\n" + (linear ? "#define LINEAR\n" : "") + LitFragmentBody;

    // The sky: the view ray through each pixel picks a gradient colour or a spot on a wrapped picture.
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 viewport;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 halfExtent;
        uniform int orthographic;
        uniform int textured;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform float falloff;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 ray = orthographic == 1 ? cameraForward
                : normalize(cameraForward + cameraRight * ndc.x * halfExtent.x + cameraUp * ndc.y * halfExtent.y);
            if (textured == 1)
            {
                float u = atan(ray.x, ray.z) / 6.2831853 + 0.5;
                float v = asin(clamp(ray.y, -1.0, 1.0)) / 3.1415927 + 0.5;
                finalColor = vec4(texture(texture0, vec2(u, 1.0 - v)).rgb, 1.0);
                return;
            }
            vec3 c = ray.y >= 0.0
                ? mix(horizonColor, topColor, pow(ray.y, 1.0 / max(falloff, 0.01)))
                : mix(horizonColor, bottomColor, pow(-ray.y, 0.5));
            finalColor = vec4(c, 1.0);
        }
        """;
}
