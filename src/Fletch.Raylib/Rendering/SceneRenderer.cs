/*
 * Turns a world's render registry into raylib and rlgl calls, one camera at a time, and can write
 * the same draws with their resolved values into a FrameRecording. Render sets the frame's state,
 * then DrawCamera picks a target, clears it, begins the 3D view and draws the lists CameraView
 * collected, while RunCommands carries out the blits of the passes. The methods share fields:
 * bound and cleared follow the target, record gathers the current camera's values, and Begin3D and
 * SetLitFrame fill the view and light state that DrawMesh and DrawParticles read. They must
 * therefore run in that order.
 */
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
    /// <summary>
    /// These keys live in the same pool as the passes' RenderTargetId values, so no pass id may
    /// equal either of them.
    /// </summary>
    const int CameraTargetKey = -1;
    const int ScratchKey = -2;
    /// <summary>
    /// First texture unit given to volume textures; SetPassUniforms counts up from it, so two
    /// volumes in one pass take units 7 and 8.
    /// </summary>
    const int VolumeUnit = 7;

    readonly GpuCache gpu;
    readonly RenderTargetPool targets = new();
    readonly List<Camera> cameras = [];
    readonly CameraView view = new();
    readonly LitShader litGamma, litLinear;
    /// <summary>
    /// Points at whichever of the two variants the current camera's colour space selects. It owns
    /// nothing: Dispose frees the pair.
    /// </summary>
    LitShader lit;
    readonly SkyShader sky;
    /// <summary>
    /// One material shared by all mesh draws; SetLitFrame sets its shader and DrawMesh overwrites
    /// its colour and texture each time.
    /// </summary>
    Raylib_cs.Material material;
    readonly Raylib_cs.Texture2D particleTexture;
    readonly Raylib_cs.Texture2D whiteTexture;
    /// <summary>
    /// The key holds the shader id as well as the name, because the same name can sit at different
    /// locations in two shaders.
    /// </summary>
    readonly Dictionary<(uint, string), int> passLocations = [];

    // What the frame is being drawn into: a render texture, or the window when null.
    RenderTexture2D? frameTarget;
    /// <summary>
    /// The target that draws go to now. Bind keeps it current, and the bound sizes used for
    /// viewports and the sky are read from it.
    /// </summary>
    RenderTexture2D? bound;
    int frameWidth, frameHeight;
    Vector3 viewPosition;
    /// <summary>
    /// The camera's axes after ToGl, kept by Begin3D so that particle quads can be turned to face
    /// the camera.
    /// </summary>
    Vector3 viewRight, viewUp;

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        litGamma = new LitShader(linear: false);
        litLinear = new LitShader(linear: true);
        lit = litGamma;
        sky = new SkyShader();
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.Shader;
        particleTexture = MakeSoftDot(32);
        // A 1 by 1 view of rlgl's own default texture. It belongs to rlgl, so Dispose leaves it
        // alone.
        whiteTexture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>When set, the next frames are written down into it as well (the bench's bare replay reads it).</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>
    /// The caller must already have bound target (or the window, for null): this only notes it as
    /// bound and clears whatever is current.
    /// </summary>
    public void Render(World world, RenderTexture2D? target, int width, int height)
    {
        frameTarget = target;
        bound = target;
        frameWidth = width;
        frameHeight = height;
        if (Recording is { } recording)
        {
            // Emptied first, because the start indexes stored per camera count from the beginning
            // of this frame's lists.
            recording.Clear();
            recording.FrameTarget = target;
            recording.Width = width;
            recording.Height = height;
        }
        var registry = world.Rendering;
        registry.GetCamerasInDrawOrder(cameras);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        cleared = true;
        foreach (var camera in cameras) DrawCamera(registry, camera);
        // Leaves the whole frame as the viewport for the 2D drawing that follows, even when no
        // camera drew.
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// With passes queued, ox and oy are 0 and the camera fills its own texture, with vx and vy
    /// used only to lay it down. Without them it draws straight into the frame at vx, vy.
    /// </summary>
    void DrawCamera(RenderRegistry registry, Camera camera)
    {
        var (vx, vy, vw, vh) = camera.Rect.ToPixels(frameWidth, frameHeight);
        // An empty rectangle shows nothing, and a height of 0 would make the aspect ratio
        // infinite. Such a camera leaves no entry in the recording either.
        if (vw == 0 || vh == 0) return;
        var recording = Recording;
        var pipeline = registry.Pipeline;
        var queue = pipeline.BeginCamera(camera, vw, vh);
        bool ownTarget = queue.Count > 0;
        RenderTexture2D cameraTarget = default;
        int ox = vx, oy = vy;
        if (ownTarget)
        {
            // One key serves all cameras, since each lays its picture into the frame before the
            // next one begins.
            cameraTarget = targets.Get(CameraTargetKey, vw, vh);
            Bind(cameraTarget);
            ox = oy = 0;
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            cleared = true;
        }
        // For a 1280 by 720 window without passes, a first camera over the left half has vw 640,
        // so OnFreshTarget is false and it clears its own part. A camera with its own texture is
        // always on a fresh target, as that was cleared just above at exactly its size.
        record = new FrameRecording.CameraDraw
        {
            X = ox, Y = oy, Width = vw, Height = vh, LayX = vx, LayY = vy, Clear = camera.ClearFlags,
            OwnTarget = ownTarget, Target = cameraTarget,
            // The first camera over the whole of a target just cleared needs no depth clear of its own.
            OnFreshTarget = cleared && ox == 0 && oy == 0 && vw == BoundWidth && vh == BoundHeight,
        };
        // From here on the target counts as drawn on, so a later camera in the same frame has to
        // clear its viewport itself.
        cleared = false;

        // Must come before Begin3D: the sky is a rectangle in 2D coordinates and needs the
        // projection that Begin3D replaces.
        ClearViewport(camera, registry.Settings, ox, oy, vw, vh);
        Begin3D(camera, ox, oy, vw, vh);
        int linear = pipeline.ColorSpace == Engine.Rendering.ColorSpace.Linear ? 1 : 0;
        // Runs after Begin3D because it passes on viewPosition as the eye, and before the first
        // DrawMesh, which uses the shader chosen here.
        SetLitFrame(registry, linear);
        view.Collect(registry, camera);
        // Ranges are taken from the list's length before and after, not from the number of
        // objects, because DrawMesh records nothing for a mesh without a GPU copy.
        if (recording is not null) record.OpaqueStart = recording.Meshes.Count;
        var terrains = view.Terrains;
        for (int i = 0; i < terrains.Count; i++) DrawMesh(terrains[i].Mesh, terrains[i].Material!, terrains[i].Transform.LocalToWorld);
        var opaque = view.Opaque;
        for (int i = 0; i < opaque.Count; i++) DrawMesh(opaque[i].MeshToDraw!, opaque[i].Material!, opaque[i].Transform.LocalToWorld);
        var opaqueInstances = view.OpaqueInstances;
        for (int i = 0; i < opaqueInstances.Count; i++) DrawMesh(opaqueInstances[i].Mesh, opaqueInstances[i].Material, opaqueInstances[i].World);
        if (recording is not null) record.OpaqueCount = recording.Meshes.Count - record.OpaqueStart;

        // The 3D view stays begun across opaque and transparent unless a pass works between them.
        if (ownTarget && queue.Has(RenderInjectionPoint.AfterOpaque))
        {
            // Passes draw in 2D, so the pushed projection is popped and the depth test switched
            // off before their blits change the target.
            End3D();
            if (recording is not null) record.AfterOpaqueStart = recording.Blits.Count;
            RunCommands(pipeline.Record(RenderInjectionPoint.AfterOpaque), cameraTarget, vw, vh, linear);
            if (recording is not null) record.AfterOpaqueCount = recording.Blits.Count - record.AfterOpaqueStart;
            // The last blit leaves its own destination bound. The camera's texture still holds the
            // opaque depth, as blits run without the depth test and so write none, and transparent
            // surfaces stay hidden behind opaque ones.
            Bind(cameraTarget);
            Begin3D(camera, ox, oy, vw, vh);
        }

        if (recording is not null) record.TransparentStart = recording.Meshes.Count;
        var transparent = view.TransparentDraws;
        if (transparent.Count > 0)
        {
            // Anything still batched was meant to write depth, so it goes out before the mask
            // changes.
            Rlgl.DrawRenderBatchActive();
            // Transparent surfaces are still tested against the opaque depth but write none, so
            // one does not cut away another drawn after it.
            Rlgl.DisableDepthMask();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            for (int i = 0; i < transparent.Count; i++)
                DrawMesh(transparent[i].Mesh, transparent[i].Material, transparent[i].World);
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
        }
        if (recording is not null) record.TransparentCount = recording.Meshes.Count - record.TransparentStart;
        DrawParticles(view.Particles);
        if (registry.DebugLines.Visible) DrawDebugLines(registry.DebugLines);
        End3D();

        if (ownTarget)
        {
            if (queue.Has(RenderInjectionPoint.AfterTransparent))
            {
                if (recording is not null) record.AfterTransparentStart = recording.Blits.Count;
                RunCommands(pipeline.Record(RenderInjectionPoint.AfterTransparent), cameraTarget, vw, vh, linear);
                if (recording is not null) record.AfterTransparentCount = recording.Blits.Count - record.AfterTransparentStart;
            }
            // Needed with or without a pass after transparent, since either the camera's texture
            // or a blit's destination is still bound.
            Bind(frameTarget);
            // Lay the camera's picture into its viewport (2D y runs down from the top).
            var source = new Rectangle(0, 0, vw, -vh);
            // vy counts from the bottom as GL does, so it is turned over here: in a frame 720
            // high, vy 0 and vh 360 give a top edge of 360, the lower half. The negative source
            // height turns the texture upright.
            var destination = new Rectangle(vx, frameHeight - vy - vh, vw, vh);
            Raylib.DrawTexturePro(cameraTarget.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
            // The next camera calls targets.Get before Bind, which may unload this texture at
            // another size, so the quad that samples it must be drawn by then.
            Rlgl.DrawRenderBatchActive();
        }
        // Added last, once the start and count fields have been filled in.
        recording?.Cameras.Add(record);
    }

    // The camera being drawn, as the recording keeps it.
    FrameRecording.CameraDraw record;

    // The bound target was cleared whole (colour and depth) and nothing is drawn on it yet.
    bool cleared;

    // ---------------------------------------------------------------- targets

    void Bind(RenderTexture2D? target)
    {
        // Batched draws belong to the old target and must be sent before the switch.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // Null means the window, which EndTextureMode has already made current.
        if (target is { } rt) Raylib.BeginTextureMode(rt);
        bound = target;
    }

    /// <summary>
    /// The window has no texture to ask, so its size is the frame's.
    /// </summary>
    int BoundWidth => bound?.Texture.Width ?? frameWidth;

    int BoundHeight => bound?.Texture.Height ?? frameHeight;

    void ClearViewport(Camera camera, RenderSettings settings, int x, int y, int w, int h)
    {
        // Colour and depth are already clear here, so only the background is painted, and a
        // DepthOnly camera has nothing left to do.
        if (record.OnFreshTarget)
        {
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                record.Background = ToRay(camera.BackgroundColor);
                Raylib.ClearBackground(record.Background);
            }
            else if (camera.ClearFlags != CameraClearFlags.DepthOnly) DrawSky(camera, settings.Sky, x, y, w, h);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // A GL clear ignores the viewport; the scissor is what keeps one camera of a split screen
        // from wiping its neighbour.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (camera.ClearFlags)
        {
            // ClearBackground clears depth along with colour, so this case needs no ClearDepth.
            case CameraClearFlags.SolidColor:
                record.Background = ToRay(camera.BackgroundColor);
                Raylib.ClearBackground(record.Background);
                break;
            case CameraClearFlags.DepthOnly:
                GlFunctions.ClearDepth();
                break;
            default:
                // Only depth is cleared, because the sky rectangle covers the colour of the whole
                // viewport.
                GlFunctions.ClearDepth();
                DrawSky(camera, settings.Sky, x, y, w, h);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    void DrawSky(Camera camera, Sky skyModel, int x, int y, int w, int h)
    {
        float aspect = (float)w / h;
        // Dividing by 360 takes half the angle and turns degrees into radians at once. A field of
        // view of 60 gives tan 30°, about 0.577, and at 16:9 a half extent of about 1.026 by
        // 0.577.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var rotation = camera.Transform.Rotation;
        // Written straight into the camera's record, which sky.Set reads below and the recording
        // keeps.
        ref var r = ref record;
        r.SkyViewport = new Vector4(x, y, w, h);
        // The sky's directions stay in the engine's axes, without the ToGl that Begin3D applies to
        // the camera's.
        r.SkyRight = Vector3.Transform(Vector3.UnitX, rotation);
        r.SkyUp = Vector3.Transform(Vector3.UnitY, rotation);
        r.SkyForward = Vector3.Transform(Vector3.UnitZ, rotation);
        r.SkyHalfExtent = new Vector2(tanHalf * aspect, tanHalf);
        r.SkyOrthographic = camera.Orthographic ? 1 : 0;
        r.SkyTop = Rgb(skyModel.TopColor);
        r.SkyHorizon = Rgb(skyModel.HorizonColor);
        r.SkyBottom = Rgb(skyModel.BottomColor);
        r.SkyFalloff = skyModel.Falloff;
        // Null when the sky is not textured or its texture has no GPU copy; the plain rectangle is
        // then drawn with SkyTextured false.
        var texture = skyModel.Mode == SkyMode.Textured && skyModel.Texture is { } t ? gpu.Texture(t) : null;
        r.SkyTextured = texture is not null;
        r.SkyTexture = texture ?? default;
        // SkyViewport keeps the bottom-up y, while this rectangle is for 2D drawing and measures
        // its y from the top.
        r.SkyRect = new Rectangle(x, BoundHeight - y - h, w, h);
        Raylib.BeginShaderMode(sky.Shader);
        sky.Set(in r);
        if (texture is { } tex)
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r.SkyRect, Vector2.Zero, 0f, Raylib_cs.Color.White);
        else
            Raylib.DrawRectangleRec(r.SkyRect, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    // ---------------------------------------------------------------- 3D

    void Begin3D(Camera camera, int x, int y, int w, int h)
    {
        float aspect = (float)w / h;
        double near = camera.NearClipPlane, far = camera.FarClipPlane;
        var rotation = camera.Transform.Rotation;
        // Position and axes all go through ToGl, to share a space with meshes, whose matrices
        // DrawMesh converts with ToGlMatrix.
        viewPosition = ToGl(camera.Transform.Position);
        var forward = ToGl(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToGl(Vector3.Transform(Vector3.UnitY, rotation));
        viewRight = ToGl(Vector3.Transform(Vector3.UnitX, rotation));
        viewUp = up;
        // OrthographicSize is half the visible height: size 5 at aspect 2 shows 20 by 10 units.
        // FieldOfView is the vertical angle in degrees.
        record.Projection = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, near, far)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
        record.View = Raymath.MatrixLookAt(viewPosition, viewPosition + forward, up);
        Begin3D(x, y, w, h, record.Projection, record.View);
    }

    /// <summary>The 3D view as raylib's own 3D mode sets it, with our projection and view.</summary>
    internal static void Begin3D(int x, int y, int w, int h, Matrix4x4 projection, Matrix4x4 view)
    {
        // What is batched so far must still be drawn with the old matrices and viewport.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the 2D projection for the PopMatrix in End3D, so each Begin3D needs one matching
        // End3D.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes its size from the bound target, so call it before Bind moves to another one.
    /// </summary>
    void End3D() => End3D(BoundWidth, BoundHeight);

    internal static void End3D(int targetWidth, int targetHeight)
    {
        // Debug lines are still in the batch here and need the camera's matrices, so they are
        // flushed before those are dropped.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    void SetLitFrame(RenderRegistry registry, int linear)
    {
        var settings = registry.Settings;
        var sun = registry.Sun;
        // Without a sun the light's colour is black and this fixed direction only gives the shader
        // a unit vector to work with.
        var direction = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)) : sun.Direction;
        var color = sun is null ? EngineColor.Black : sun.Color * sun.Intensity;
        // The variant of the camera's colour space: no per-fragment choice.
        lit = linear == 1 ? litLinear : litGamma;
        material.Shader = lit.Shader;
        ref var r = ref record;
        r.Linear = lit.Linear;
        r.LightDirection = ToGl(direction);
        // Output belongs to the chosen variant, so lit must be picked before any colour is
        // converted.
        r.LightColor = lit.Output(Rgb(color));
        r.Ambient = lit.Output(Rgb(settings.AmbientColor));
        r.Eye = viewPosition;
        r.Fog = lit.Output(Rgb(settings.FogColor));
        // Fog that is switched off is passed as density 0, with no separate flag.
        r.FogDensity = settings.Fog ? settings.FogDensity : 0f;
        lit.SetFrame(r.LightDirection, r.LightColor, r.Ambient, r.Eye, r.Fog, r.FogDensity);
    }

    void DrawMesh(EngineMesh mesh, EngineMaterial m, Matrix4x4 world)
    {
        // A mesh without a GPU copy is skipped and not recorded.
        if (gpu.Mesh(mesh) is not { } uploaded) return;
        // A missing texture, or one without a GPU copy, becomes plain white, which leaves the
        // material's colour unchanged.
        var texture = m.Texture is { } t ? gpu.Texture(t) ?? whiteTexture : whiteTexture;
        // Opaque materials ignore their alpha: a colour with alpha 0.3 is drawn and recorded with
        // 1.
        var color = ToRay(m.Transparent ? m.Color : m.Color.WithAlpha(1f));
        material.Maps[0].Color = color;
        material.Maps[0].Texture = texture;
        var emission = lit.SetMaterial(m.Emission, m.Unlit);
        var transform = ToGlMatrix(world);
        // A mirrored transform (a negative scale: the left-handed bow) turns every triangle over,
        // so the faces in front would be culled: cull the other side for it.
        bool mirrored = world.GetDeterminant() < 0f;
        // An odd number of negative axes gives a negative determinant and two cancel out: scale
        // (-1, 1, 1) gives -1, (-1, -1, 1) gives 1 and needs no change.
        if (mirrored) Rlgl.SetCullFace(0);
        Raylib.DrawMesh(uploaded, material, transform);
        // The cull side is global GL state, so it goes back to back faces before the next mesh.
        if (mirrored) Rlgl.SetCullFace(1);
        Recording?.Meshes.Add(new FrameRecording.MeshDraw
        {
            Mesh = uploaded, Transform = transform, Color = color, Texture = texture, Emission = emission, Unlit = m.Unlit, Mirrored = mirrored,
        });
    }

    void DrawParticles(IReadOnlyList<ParticleEffect> effects)
    {
        var recording = Recording;
        // Set even when there are no effects; the count then stays 0.
        if (recording is not null) record.ParticleStart = recording.Particles.Count;
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            int first = recording?.ParticleVertices.Count ?? 0;
            Raylib.BeginBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in effect.Particles)
            {
                var c = ToRay(effect.ColorAt(p.Progress));
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var centre = ToGl(p.Position);
                // Half the size each way from the centre, so a particle of size 2 reaches 1 unit
                // to each side and is 2 wide.
                var r = viewRight * (p.Size * 0.5f);
                var u = viewUp * (p.Size * 0.5f);
                // The corners run top left, bottom left, bottom right, top right, with v growing
                // downwards.
                Corner(recording, centre - r + u, new Vector2(0, 0), c);
                Corner(recording, centre - r - u, new Vector2(0, 1), c);
                Corner(recording, centre + r - u, new Vector2(1, 1), c);
                Corner(recording, centre + r + u, new Vector2(1, 0), c);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            // Four vertices per particle, so three particles record a count of 12; an effect with
            // none records an empty batch.
            recording?.Particles.Add(new FrameRecording.ParticleBatch
            {
                Additive = effect.Additive, VertexStart = first, VertexCount = recording.ParticleVertices.Count - first,
            });
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        if (recording is not null) record.ParticleCount = recording.Particles.Count - record.ParticleStart;
    }

    static void Corner(FrameRecording? recording, Vector3 v, Vector2 uv, Raylib_cs.Color c)
    {
        // rlgl gives each vertex the texture coordinate and colour current at that moment, so the
        // coordinate comes first; the colour set once per particle holds for its four corners.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
        recording?.ParticleVertices.Add(new FrameRecording.ParticleVertex { Position = v, Uv = uv, Color = c });
    }

    /// <summary>The soft dot every particle is drawn with.</summary>
    internal Raylib_cs.Texture2D ParticleTexture => particleTexture;

    void DrawDebugLines(DebugLines lines)
    {
        var recording = Recording;
        if (recording is not null) record.LineStart = recording.Lines.Count;
        foreach (ref readonly var line in lines.Lines)
        {
            var from = ToGl(line.From);
            var to = ToGl(line.To);
            var color = ToRay(line.Color);
            Raylib.DrawLine3D(from, to, color);
            recording?.Lines.Add(new FrameRecording.Line { From = from, To = to, Color = color });
        }
        if (recording is not null) record.LineCount = recording.Lines.Count - record.LineStart;
    }

    // ---------------------------------------------------------------- passes

    void RunCommands(RenderCommandList commands, RenderTexture2D cameraTarget, int width, int height, int linear)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case RenderCommandKind.GetTemporaryTarget:
                    // The result is not needed here: the call puts a texture of the requested size
                    // and filter under the key for Resolve to find later.
                    targets.Get(command.Destination.Value, command.Width, command.Height, command.Filter);
                    break;
                case RenderCommandKind.ReleaseTemporaryTarget:
                    break; // kept in the pool for the next frame
                case RenderCommandKind.Blit:
                    var source = Resolve(command.Source, cameraTarget, width, height);
                    var destination = Resolve(command.Destination, cameraTarget, width, height);
                    // GL leaves reading from the texture being drawn into undefined, so a blit
                    // onto itself first copies the picture to the scratch target and reads it from
                    // there.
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

    /// <summary>
    /// An id that was never requested through GetTemporaryTarget gets a target of the camera's size
    /// on first use.
    /// </summary>
    RenderTexture2D Resolve(RenderTargetId id, RenderTexture2D cameraTarget, int width, int height) =>
        id.IsCameraTarget ? cameraTarget : targets.TryGet(id.Value, out var rt) ? rt : targets.Get(id.Value, width, height);

    void Blit(Raylib_cs.Texture2D source, RenderTexture2D destination, EngineMaterial? m, int pass, int linear)
    {
        Bind(destination);
        // The source replaces what the destination held, alpha included, instead of being mixed
        // with it.
        Rlgl.DisableColorBlend();
        bool shaded = m?.Shader is not null;
        Raylib_cs.Shader shader = default;
        int uniformStart = Recording?.Uniforms.Count ?? 0;
        if (shaded)
        {
            shader = gpu.Shader(m!.Shader!, pass);
            Raylib.BeginShaderMode(shader);
            SetPassUniforms(shader, m, linear);
        }
        // A material without a shader tints the copy with its colour; with no material, or with a
        // shader, the quad stays white.
        var tint = m is null || shaded ? Raylib_cs.Color.White : ToRay(m.Color);
        // Render textures hold their bottom row first while 2D drawing runs from the top, so the
        // negative height keeps the picture upright.
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, destination.Texture.Width, destination.Texture.Height), Vector2.Zero, 0f, tint);
        if (shaded) Raylib.EndShaderMode();
        // The quad must leave the batch while blending is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Recording?.Blits.Add(new FrameRecording.Blit
        {
            Source = source, Destination = destination, Shaded = shaded, Shader = shader, Tint = tint,
            UniformStart = uniformStart, UniformCount = Recording.Uniforms.Count - uniformStart,
        });
    }

    // Material properties become uniforms of the same name; set after the shader is bound.
    void SetPassUniforms(Raylib_cs.Shader shader, EngineMaterial m, int linear)
    {
        var recording = Recording;
        int linearAt = PassLocation(shader, "linearColorSpace");
        // A negative location means the shader does not use the name; such uniforms are skipped,
        // here and for the material's properties below.
        if (linearAt >= 0)
        {
            Raylib.SetShaderValue(shader, linearAt, linear, ShaderUniformDataType.Int);
            recording?.Uniforms.Add(new FrameRecording.Uniform { Kind = FrameRecording.UniformKind.Int, Location = linearAt, IntValue = linear });
        }
        var floats = m.Floats;
        for (int i = 0; i < floats.Count; i++)
        {
            var (name, value) = floats[i];
            int location = PassLocation(shader, name);
            if (location < 0) continue;
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
            recording?.Uniforms.Add(new FrameRecording.Uniform { Kind = FrameRecording.UniformKind.Float, Location = location, FloatValue = value });
        }
        int unit = 0;
        var textures = m.Textures;
        for (int i = 0; i < textures.Count; i++)
        {
            var (name, texture) = textures[i];
            int location = PassLocation(shader, name);
            if (location < 0) continue;
            if (texture is Engine.Rendering.Texture2D t && gpu.Texture(t) is { } uploaded)
            {
                // raylib keeps this texture only for the next batch, so it is set again for every
                // blit.
                Raylib.SetShaderValueTexture(shader, location, uploaded);
                recording?.Uniforms.Add(new FrameRecording.Uniform { Kind = FrameRecording.UniformKind.Texture, Location = location, Texture = uploaded });
            }
            else if (texture is VolumeTexture v && gpu.Volume(v) is var id and not 0)
            {
                // raylib's texture calls cover 2D textures, so a volume is bound to its unit by
                // raw GL and the sampler uniform receives the unit's number.
                GlFunctions.BindVolume(VolumeUnit + unit, id);
                Raylib.SetShaderValue(shader, location, VolumeUnit + unit, ShaderUniformDataType.Int);
                recording?.Uniforms.Add(new FrameRecording.Uniform
                {
                    Kind = FrameRecording.UniformKind.Volume, Location = location, Unit = VolumeUnit + unit, Volume = id,
                });
                // Advances only after a volume was bound, so skipped names and 2D textures leave
                // no gaps.
                unit++;
            }
        }
    }

    int PassLocation(Raylib_cs.Shader shader, string name)
    {
        if (!passLocations.TryGetValue((shader.Id, name), out int location))
        {
            // A name that is not found is cached too, so it is asked for once per shader.
            location = Raylib.GetShaderLocation(shader, name);
            passLocations[(shader.Id, name)] = location;
        }
        return location;
    }

    // ---------------------------------------------------------------- resources

    static Raylib_cs.Texture2D MakeSoftDot(int size)
    {
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
        var data = (Raylib_cs.Color*)image.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel centres are mapped to -1..1: for size 32, x 0 gives about -0.97 and x 15
                // about -0.03.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Falls from the centre to 0 at distance 1. A corner pixel lies about 1.37 away
                // and is clamped to 0; one beside the centre gets about 0.956, squared below to an
                // alpha of 232.
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                data[y * size + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255));
            }
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// Needs the GL context, so it must run before the window closes. The GpuCache was handed in
    /// and is left to its owner.
    /// </summary>
    public void Dispose()
    {
        targets.Dispose();
        Raylib.UnloadTexture(particleTexture);
        sky.Dispose();
        // Drops the shared material's hold on a shader that is about to be unloaded.
        material.Shader = default;
        litGamma.Dispose();
        litLinear.Dispose();
    }
}
