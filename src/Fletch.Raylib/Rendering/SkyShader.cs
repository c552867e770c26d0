/*
 * Holds the fragment shader that paints a camera's sky. The constructor loads it and looks up its
 * uniforms, and Set copies the Sky fields of one CameraDraw into them before each sky rectangle is
 * drawn. Because Set reads nothing but that record, a recorded camera can be set in the same way
 * as a live one. Creating, using and disposing it all need the GL context.
 */
using Raylib_cs;

namespace Fletch.RaylibBackend.Rendering;

// The sky's shader with its uniform locations, looked up once at load.
internal sealed class SkyShader : IDisposable
{
    /// <summary>
    /// A name the compiled shader does not use gets -1, and setting a value there has no effect.
    /// </summary>
    readonly int viewport, right, up, forward, halfExtent, orthographic, textured, top, horizon, bottom, falloff;

    public SkyShader()
    {
        // A null vertex source makes raylib use its default vertex shader.
        Shader = Raylib.LoadShaderFromMemory(null, GlslSources.SkyFragment);
        viewport = Raylib.GetShaderLocation(Shader, "viewport");
        right = Raylib.GetShaderLocation(Shader, "cameraRight");
        up = Raylib.GetShaderLocation(Shader, "cameraUp");
        forward = Raylib.GetShaderLocation(Shader, "cameraForward");
        halfExtent = Raylib.GetShaderLocation(Shader, "halfExtent");
        orthographic = Raylib.GetShaderLocation(Shader, "orthographic");
        textured = Raylib.GetShaderLocation(Shader, "textured");
        top = Raylib.GetShaderLocation(Shader, "topColor");
        horizon = Raylib.GetShaderLocation(Shader, "horizonColor");
        bottom = Raylib.GetShaderLocation(Shader, "bottomColor");
        falloff = Raylib.GetShaderLocation(Shader, "falloff");
    }

    public Shader Shader { get; }

    /// <summary>Sets the camera's sky uniforms; the shader must be bound.</summary>
    public void Set(in FrameRecording.CameraDraw camera)
    {
        Raylib.SetShaderValue(Shader, viewport, camera.SkyViewport, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, right, camera.SkyRight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, up, camera.SkyUp, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, forward, camera.SkyForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, halfExtent, camera.SkyHalfExtent, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, orthographic, camera.SkyOrthographic, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, top, camera.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, horizon, camera.SkyHorizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, bottom, camera.SkyBottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, falloff, camera.SkyFalloff, ShaderUniformDataType.Float);
        // raylib has no bool uniform type, so the flag is sent as 1 or 0.
        Raylib.SetShaderValue(Shader, textured, camera.SkyTextured ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
