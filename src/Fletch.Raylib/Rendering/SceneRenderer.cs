using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Raylib_cs;
using static Fletch.RaylibBackend.Rendering.RaylibConvert;
using Camera = Fletch.Engine.Rendering.Camera;
using EngineColor = Fletch.Engine.Rendering.Color;
using EngineMaterial = Fletch.Engine.Rendering.Material;
using EngineMesh = Fletch.Engine.Rendering.Mesh;

namespace Fletch.RaylibBackend.Rendering;

/// <summary>
/// Draws a world's cameras in depth order into the current target: the sky, opaque surfaces,
/// the pipeline's after-opaque passes, transparent surfaces and particles, debug lines, then
/// the after-transparent passes. A camera with passes draws into its own render texture, which
/// the passes work on before it is laid into the camera's viewport.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int CameraTargetKey = -1;
    const int ScratchKey = -2;
    const int VolumeUnit = 7;

    readonly GpuCache gpu;
    readonly RenderTargetPool targets = new();
    readonly List<Camera> cameras = [];
    readonly CameraView view = new();
    readonly LitShader litGamma, litLinear;
    LitShader lit;
    readonly Raylib_cs.Shader sky;
    Raylib_cs.Material material;
    readonly Raylib_cs.Texture2D particleTexture;
    readonly Raylib_cs.Texture2D whiteTexture;
    readonly Dictionary<string, int> skyLocations = [];
    readonly Dictionary<(uint, string), int> passLocations = [];

    // What the frame is being drawn into: a render texture, or the window when null.
    RenderTexture2D? frameTarget;
    RenderTexture2D? bound;
    int frameWidth, frameHeight;
    Vector3 viewPosition;
    Vector3 viewRight, viewUp;

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        litGamma = new LitShader(linear: false);
        litLinear = new LitShader(linear: true);
        lit = litGamma;
        sky = Raylib.LoadShaderFromMemory(null, GlslSources.SkyFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        particleTexture = MakeSoftDot(32);
        whiteTexture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Render(World world, RenderTexture2D? target, int width, int height)
    {
        frameTarget = target;
        bound = target;
        frameWidth = width;
        frameHeight = height;
        var registry = world.Rendering;
        registry.GetCamerasInDrawOrder(cameras);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var camera in cameras) DrawCamera(world, registry, camera);
        Rlgl.Viewport(0, 0, width, height);
    }

    void DrawCamera(World world, RenderRegistry registry, Camera camera)
    {
        var (vx, vy, vw, vh) = camera.Rect.ToPixels(frameWidth, frameHeight);
        if (vw == 0 || vh == 0) return;
        var pipeline = registry.Pipeline;
        var queue = pipeline.BeginCamera(camera, vw, vh);
        bool ownTarget = queue.Count > 0;
        RenderTexture2D cameraTarget = default;
        int ox = vx, oy = vy;
        if (ownTarget)
        {
            cameraTarget = targets.Get(CameraTargetKey, vw, vh);
            Bind(cameraTarget);
            ox = oy = 0;
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        }

        ClearViewport(camera, registry.Settings, ox, oy, vw, vh);
        Begin3D(camera, ox, oy, vw, vh);
        int linear = pipeline.ColorSpace == Engine.Rendering.ColorSpace.Linear ? 1 : 0;
        SetLitFrame(registry, linear);
        view.Collect(registry, camera);
        var terrains = view.Terrains;
        for (int i = 0; i < terrains.Count; i++) DrawMesh(terrains[i].Mesh, terrains[i].Material!, terrains[i].Transform.LocalToWorld, linear);
        var opaque = view.Opaque;
        for (int i = 0; i < opaque.Count; i++) DrawMesh(opaque[i].MeshToDraw!, opaque[i].Material!, opaque[i].Transform.LocalToWorld, linear);
        End3D();

        if (ownTarget && queue.Has(RenderInjectionPoint.AfterOpaque))
        {
            RunCommands(pipeline, pipeline.Record(RenderInjectionPoint.AfterOpaque), cameraTarget, vw, vh, linear);
            Bind(cameraTarget);
        }

        Begin3D(camera, ox, oy, vw, vh);
        if (view.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            var transparent = view.Transparent;
            for (int i = 0; i < transparent.Count; i++)
                DrawMesh(transparent[i].MeshToDraw!, transparent[i].Material!, transparent[i].Transform.LocalToWorld, linear);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(view.Particles);
        if (registry.DebugLines.Visible) DrawDebugLines(registry.DebugLines);
        End3D();

        if (ownTarget)
        {
            if (queue.Has(RenderInjectionPoint.AfterTransparent))
                RunCommands(pipeline, pipeline.Record(RenderInjectionPoint.AfterTransparent), cameraTarget, vw, vh, linear);
            Bind(frameTarget);
            // Lay the camera's picture into its viewport (2D y runs down from the top).
            var source = new Rectangle(0, 0, vw, -vh);
            var destination = new Rectangle(vx, frameHeight - vy - vh, vw, vh);
            Raylib.DrawTexturePro(cameraTarget.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>
    /// The bench's yardstick: the same cameras' meshes, with the same transforms and colours,
    /// issued as a bare Raylib program would, through raylib's default material and shader: no
    /// sky, no light or fog uniforms, no passes, no own targets.
    /// </summary>
    public void RenderBare(World world, int width, int height)
    {
        frameTarget = bound = null;
        frameWidth = width;
        frameHeight = height;
        var registry = world.Rendering;
        registry.GetCamerasInDrawOrder(cameras);
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        bare ??= Raylib.LoadMaterialDefault();
        var plain = bare.Value;
        foreach (var camera in cameras)
        {
            var (vx, vy, vw, vh) = camera.Rect.ToPixels(frameWidth, frameHeight);
            if (vw == 0 || vh == 0) continue;
            Begin3D(camera, vx, vy, vw, vh);
            view.Collect(registry, camera);
            DrawBare(view.Terrains, plain);
            DrawBare(view.Opaque, plain);
            DrawBare(view.Transparent, plain);
            End3D();
        }
        Rlgl.Viewport(0, 0, width, height);
    }

    Raylib_cs.Material? bare;

    void DrawBare<T>(IReadOnlyList<T> items, Raylib_cs.Material plain) where T : class
    {
        for (int i = 0; i < items.Count; i++)
        {
            var (mesh, m, world) = items[i] switch
            {
                Terrain t => (t.Mesh, t.Material!, t.Transform.LocalToWorld),
                MeshRenderer r => (r.MeshToDraw!, r.Material!, r.Transform.LocalToWorld),
                _ => (null!, null!, Matrix4x4.Identity),
            };
            if (mesh is null || gpu.Mesh(mesh) is not { } uploaded) continue;
            plain.Maps[0].Color = ToRay(m.Color);
            Raylib.DrawMesh(uploaded, plain, ToGlMatrix(world));
        }
    }

    // ---------------------------------------------------------------- targets

    void Bind(RenderTexture2D? target)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        if (target is { } rt) Raylib.BeginTextureMode(rt);
        bound = target;
    }

    int BoundWidth => bound?.Texture.Width ?? frameWidth;

    int BoundHeight => bound?.Texture.Height ?? frameHeight;

    void ClearViewport(Camera camera, RenderSettings settings, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRay(camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                GlFunctions.ClearDepth();
                break;
            default:
                GlFunctions.ClearDepth();
                DrawSky(camera, settings.Sky, x, y, w, h);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    void DrawSky(Camera camera, Sky skyModel, int x, int y, int w, int h)
    {
        float aspect = (float)w / h;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var rotation = camera.Transform.Rotation;
        Raylib.BeginShaderMode(sky);
        SetVec4(sky, skyLocations, "viewport", new Vector4(x, y, w, h));
        SetVec3(sky, skyLocations, "cameraRight", Vector3.Transform(Vector3.UnitX, rotation));
        SetVec3(sky, skyLocations, "cameraUp", Vector3.Transform(Vector3.UnitY, rotation));
        SetVec3(sky, skyLocations, "cameraForward", Vector3.Transform(Vector3.UnitZ, rotation));
        SetVec2(sky, skyLocations, "halfExtent", new Vector2(tanHalf * aspect, tanHalf));
        SetInt(sky, skyLocations, "orthographic", camera.Orthographic ? 1 : 0);
        SetVec3(sky, skyLocations, "topColor", Rgb(skyModel.TopColor));
        SetVec3(sky, skyLocations, "horizonColor", Rgb(skyModel.HorizonColor));
        SetVec3(sky, skyLocations, "bottomColor", Rgb(skyModel.BottomColor));
        SetFloat(sky, skyLocations, "falloff", skyModel.Falloff);
        var texture = skyModel.Mode == SkyMode.Textured && skyModel.Texture is { } t ? gpu.Texture(t) : null;
        SetInt(sky, skyLocations, "textured", texture is null ? 0 : 1);
        int top = BoundHeight - y - h;
        if (texture is { } tex)
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(x, top, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        else
            Raylib.DrawRectangle(x, top, w, h, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    // ---------------------------------------------------------------- 3D

    void Begin3D(Camera camera, int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        float aspect = (float)w / h;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double near = camera.NearClipPlane, far = camera.FarClipPlane;
        Matrix4x4 projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var rotation = camera.Transform.Rotation;
        viewPosition = ToGl(camera.Transform.Position);
        var forward = ToGl(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToGl(Vector3.Transform(Vector3.UnitY, rotation));
        viewRight = ToGl(Vector3.Transform(Vector3.UnitX, rotation));
        viewUp = up;
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(viewPosition, viewPosition + forward, up));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, BoundWidth, BoundHeight);
    }

    void SetLitFrame(RenderRegistry registry, int linear)
    {
        var settings = registry.Settings;
        var sun = registry.Sun;
        var direction = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)) : sun.Direction;
        var color = sun is null ? EngineColor.Black : sun.Color * sun.Intensity;
        // The variant of the camera's colour space: no per-fragment choice.
        lit = linear == 1 ? litLinear : litGamma;
        material.Shader = lit.Shader;
        lit.SetFrame(ToGl(direction), Rgb(color), Rgb(settings.AmbientColor), viewPosition, Rgb(settings.FogColor), settings.Fog ? settings.FogDensity : 0f);
    }

    void DrawMesh(EngineMesh mesh, EngineMaterial m, Matrix4x4 world, int linear)
    {
        if (gpu.Mesh(mesh) is not { } uploaded) return;
        var texture = m.Texture is { } t ? gpu.Texture(t) : null;
        material.Maps[0].Color = ToRay(m.Transparent ? m.Color : m.Color.WithAlpha(1f));
        material.Maps[0].Texture = texture ?? whiteTexture;
        lit.SetMaterial(Rgb(m.Emission), m.Unlit);
        if (m.Transparent) Raylib.BeginBlendMode(BlendMode.Alpha);
        // A mirrored transform (a negative scale: the left-handed bow) turns every triangle over,
        // so the faces in front would be culled: cull the other side for it.
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(uploaded, material, ToGlMatrix(world));
        if (mirrored) Rlgl.SetCullFace(1);
        if (m.Transparent) Raylib.EndBlendMode();
    }

    void DrawParticles(IReadOnlyList<ParticleEffect> effects)
    {
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            Raylib.BeginBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in effect.Particles)
            {
                var c = ToRay(effect.ColorAt(p.Progress));
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var centre = ToGl(p.Position);
                var r = viewRight * (p.Size * 0.5f);
                var u = viewUp * (p.Size * 0.5f);
                Rlgl.TexCoord2f(0, 0); Vertex(centre - r + u);
                Rlgl.TexCoord2f(0, 1); Vertex(centre - r - u);
                Rlgl.TexCoord2f(1, 1); Vertex(centre + r - u);
                Rlgl.TexCoord2f(1, 0); Vertex(centre + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    static void DrawDebugLines(DebugLines lines)
    {
        foreach (ref readonly var line in lines.Lines)
            Raylib.DrawLine3D(ToGl(line.From), ToGl(line.To), ToRay(line.Color));
    }

    // ---------------------------------------------------------------- passes

    void RunCommands(RenderPipeline pipeline, RenderCommandList commands, RenderTexture2D cameraTarget, int width, int height, int linear)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case RenderCommandKind.GetTemporaryTarget:
                    targets.Get(command.Destination.Value, command.Width, command.Height, command.Filter);
                    break;
                case RenderCommandKind.ReleaseTemporaryTarget:
                    break; // kept in the pool for the next frame
                case RenderCommandKind.Blit:
                    var source = Resolve(command.Source, cameraTarget, width, height);
                    var destination = Resolve(command.Destination, cameraTarget, width, height);
                    if (source.Id == destination.Id)
                    {
                        var scratch = targets.Get(ScratchKey, source.Texture.Width, source.Texture.Height);
                        Blit(source.Texture, scratch, null, 0, linear);
                        source = scratch;
                    }
                    Blit(source.Texture, destination, command.Material, command.ShaderPass, linear);
                    break;
            }
        }
    }

    RenderTexture2D Resolve(RenderTargetId id, RenderTexture2D cameraTarget, int width, int height) =>
        id.IsCameraTarget ? cameraTarget : targets.TryGet(id.Value, out var rt) ? rt : targets.Get(id.Value, width, height);

    void Blit(Raylib_cs.Texture2D source, RenderTexture2D destination, EngineMaterial? m, int pass, int linear)
    {
        Bind(destination);
        Rlgl.DisableColorBlend();
        bool shaded = m?.Shader is not null;
        Raylib_cs.Shader shader = default;
        if (shaded)
        {
            shader = gpu.Shader(m!.Shader!, pass);
            Raylib.BeginShaderMode(shader);
            SetPassUniforms(shader, m, linear);
        }
        var tint = m is null || shaded ? Raylib_cs.Color.White : ToRay(m.Color);
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, destination.Texture.Width, destination.Texture.Height), Vector2.Zero, 0f, tint);
        if (shaded) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // Material properties become uniforms of the same name; set after the shader is bound.
    void SetPassUniforms(Raylib_cs.Shader shader, EngineMaterial m, int linear)
    {
        SetPassInt(shader, "linearColorSpace", linear);
        var floats = m.Floats;
        for (int i = 0; i < floats.Count; i++)
        {
            var (name, value) = floats[i];
            int location = PassLocation(shader, name);
            if (location >= 0) Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        }
        int unit = 0;
        var textures = m.Textures;
        for (int i = 0; i < textures.Count; i++)
        {
            var (name, texture) = textures[i];
            int location = PassLocation(shader, name);
            if (location < 0) continue;
            if (texture is Engine.Rendering.Texture2D t && gpu.Texture(t) is { } uploaded)
                Raylib.SetShaderValueTexture(shader, location, uploaded);
            else if (texture is VolumeTexture v && gpu.Volume(v) is var id and not 0)
            {
                GlFunctions.BindVolume(VolumeUnit + unit, id);
                Raylib.SetShaderValue(shader, location, VolumeUnit + unit, ShaderUniformDataType.Int);
                unit++;
            }
        }
    }

    void SetPassInt(Raylib_cs.Shader shader, string name, int value)
    {
        int location = PassLocation(shader, name);
        if (location >= 0) Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Int);
    }

    int PassLocation(Raylib_cs.Shader shader, string name)
    {
        if (!passLocations.TryGetValue((shader.Id, name), out int location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            passLocations[(shader.Id, name)] = location;
        }
        return location;
    }

    // ---------------------------------------------------------------- uniforms

    static int Location(Raylib_cs.Shader shader, Dictionary<string, int> cache, string name)
    {
        if (!cache.TryGetValue(name, out int location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            cache[name] = location;
        }
        return location;
    }

    static void SetFloat(Raylib_cs.Shader s, Dictionary<string, int> cache, string name, float value) =>
        Raylib.SetShaderValue(s, Location(s, cache, name), value, ShaderUniformDataType.Float);

    static void SetInt(Raylib_cs.Shader s, Dictionary<string, int> cache, string name, int value) =>
        Raylib.SetShaderValue(s, Location(s, cache, name), value, ShaderUniformDataType.Int);

    static void SetVec2(Raylib_cs.Shader s, Dictionary<string, int> cache, string name, Vector2 value) =>
        Raylib.SetShaderValue(s, Location(s, cache, name), value, ShaderUniformDataType.Vec2);

    static void SetVec3(Raylib_cs.Shader s, Dictionary<string, int> cache, string name, Vector3 value) =>
        Raylib.SetShaderValue(s, Location(s, cache, name), value, ShaderUniformDataType.Vec3);

    static void SetVec4(Raylib_cs.Shader s, Dictionary<string, int> cache, string name, Vector4 value) =>
        Raylib.SetShaderValue(s, Location(s, cache, name), value, ShaderUniformDataType.Vec4);

    static Raylib_cs.Texture2D MakeSoftDot(int size)
    {
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
        var data = (Raylib_cs.Color*)image.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                data[y * size + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        targets.Dispose();
        Raylib.UnloadTexture(particleTexture);
        Raylib.UnloadShader(sky);
        material.Shader = default;
        if (bare is { } plain) Raylib.UnloadMaterial(plain);
        litGamma.Dispose();
        litLinear.Dispose();
    }
}
