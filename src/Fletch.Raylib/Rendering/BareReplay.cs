/*
 * Replays a FrameRecording through raylib and rlgl. The constructor loads the shaders, so it needs
 * a live GL context, and Draw then walks the cameras in list order: clear, 3D state, meshes,
 * copies, particles, lines, with DrawFlat last over the finished picture. Each camera or copy
 * carries a start and count into the frame's shared lists. Raylib queues quads and lines but
 * issues clears, meshes and state changes at once, so much of the order here, and the many batch
 * flushes, keep queued geometry under the state it was queued for. The helpers share one material,
 * whose shader changes per camera and whose colour and texture change per mesh.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using CameraClearFlags = Fletch.Engine.Rendering.CameraClearFlags;

namespace Fletch.RaylibBackend.Rendering;

/// <summary>
/// The bench's yardstick: a recorded frame issued as a hand-written Raylib program would issue
/// the same picture. It owns its copies of the sky and lit shaders (the same GLSL), looks their
/// uniform locations up once, and then per frame draws exactly the recorded list: per camera
/// the clear or the sky with its uniforms, the light and fog uniforms, every mesh with its
/// colour, texture, emission, unlit flag, cull side and GL transform, the transparent meshes
/// without depth writes, the particle quads, the debug lines, the passes' copies through their
/// shaders and uniforms and the camera's own target laid into its viewport; then the flat
/// drawing: rectangles, rounded rectangles, gradients, outlines, images, glyphs (each at the
/// pixel the game put it, so the picture is the same) and clips. Nothing is looked up,
/// converted or sorted here, and no engine object is touched.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    const int VolumeUnit = 7;

    readonly Shader sky;
    /// <summary>
    /// Two variants of the lit shader, of which each camera picks one through its Linear flag; a
    /// uniform set on one is not seen by the other.
    /// </summary>
    readonly Shader litGamma, litLinear;
    readonly int skyViewport, skyRight, skyUp, skyForward, skyHalfExtent, skyOrthographic, skyTextured, skyTop, skyHorizon, skyBottom, skyFalloff;
    /// <summary>
    /// Kept per variant, because GL may give the same uniform a different location in each program.
    /// </summary>
    readonly LitLocations gammaAt, linearAt;
    /// <summary>
    /// Borrowed from the caller, so Dispose leaves it alone.
    /// </summary>
    readonly Texture2D particleTexture;
    /// <summary>
    /// Not readonly, since Draw assigns its Shader; Maps points to native memory that
    /// UnloadMaterial frees.
    /// </summary>
    Material material;

    /// <summary>
    /// The constructor parameter is used only while the fields initialise. A uniform the shader
    /// lacks gives -1, which GL ignores when a value is set to it.
    /// </summary>
    readonly struct LitLocations(Shader shader)
    {
        public readonly int Direction = Raylib.GetShaderLocation(shader, "lightDirection");
        public readonly int Light = Raylib.GetShaderLocation(shader, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        public readonly int Eye = Raylib.GetShaderLocation(shader, "viewPos");
        public readonly int Fog = Raylib.GetShaderLocation(shader, "fogColor");
        public readonly int Density = Raylib.GetShaderLocation(shader, "fogDensity");
        public readonly int Emission = Raylib.GetShaderLocation(shader, "emission");
        public readonly int Unlit = Raylib.GetShaderLocation(shader, "unlit");
    }

    /// <param name="particleTexture">The soft dot the particles are drawn with (a texture, shared).</param>
    public BareReplay(Texture2D particleTexture)
    {
        this.particleTexture = particleTexture;
        // A null vertex source makes raylib use its default vertex shader, which suits the flat
        // rectangle DrawSky issues.
        sky = Raylib.LoadShaderFromMemory(null, GlslSources.SkyFragment);
        skyViewport = Raylib.GetShaderLocation(sky, "viewport");
        skyRight = Raylib.GetShaderLocation(sky, "cameraRight");
        skyUp = Raylib.GetShaderLocation(sky, "cameraUp");
        skyForward = Raylib.GetShaderLocation(sky, "cameraForward");
        skyHalfExtent = Raylib.GetShaderLocation(sky, "halfExtent");
        skyOrthographic = Raylib.GetShaderLocation(sky, "orthographic");
        skyTextured = Raylib.GetShaderLocation(sky, "textured");
        skyTop = Raylib.GetShaderLocation(sky, "topColor");
        skyHorizon = Raylib.GetShaderLocation(sky, "horizonColor");
        skyBottom = Raylib.GetShaderLocation(sky, "bottomColor");
        skyFalloff = Raylib.GetShaderLocation(sky, "falloff");
        litGamma = Raylib.LoadShaderFromMemory(GlslSources.LitVertex, GlslSources.LitFragment(false));
        litLinear = Raylib.LoadShaderFromMemory(GlslSources.LitVertex, GlslSources.LitFragment(true));
        gammaAt = new LitLocations(litGamma);
        linearAt = new LitLocations(litLinear);
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Issues the recorded frame into the current target (the window, or the recording's frame target when it was drawn into one).</summary>
    public void Draw(FrameRecording frame)
    {
        // The spans let the large structs be read in place by reference. Nothing may be added to
        // or removed from the frame's lists while Draw runs.
        var cameras = CollectionsMarshal.AsSpan(frame.Cameras);
        var meshes = CollectionsMarshal.AsSpan(frame.Meshes);
        Raylib.ClearBackground(Color.Black);
        for (int c = 0; c < cameras.Length; c++)
        {
            ref readonly var camera = ref cameras[c];
            // The size of the whole surface being drawn into, not of the camera's viewport; End3D
            // needs it to put the full viewport back.
            int targetWidth = camera.OwnTarget ? camera.Width : frame.Width, targetHeight = camera.OwnTarget ? camera.Height : frame.Height;
            if (camera.OwnTarget)
            {
                // An own target starts fully transparent, with its depth cleared too, before the
                // camera's own clear is applied.
                Bind(camera.Target);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
            }
            // Clearing comes before Begin3D because the sky is a 2D rectangle, which needs the
            // target's flat projection and no depth test.
            Clear(in camera);
            Begin3D(in camera);
            var shader = camera.Linear ? litLinear : litGamma;
            var at = camera.Linear ? linearAt : gammaAt;
            material.Shader = shader;
            Raylib.SetShaderValue(shader, at.Direction, camera.LightDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.Light, camera.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.Ambient, camera.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.Eye, camera.Eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.Fog, camera.Fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.Density, camera.FogDensity, ShaderUniformDataType.Float);
            // NaN equals nothing, not even itself, and -1 is neither 0 nor 1, so the first mesh of
            // each camera sends both uniforms whatever the shader still holds. Later meshes send
            // them only when they change.
            var emission = new Vector3(float.NaN);
            int unlit = -1;
            DrawMeshes(meshes.Slice(camera.OpaqueStart, camera.OpaqueCount), shader, in at, ref emission, ref unlit);
            if (camera.AfterOpaqueCount > 0)
            {
                // Copies are flat drawing into other targets, and binding a target replaces the
                // projection, so 3D mode is closed first and opened again afterwards. The light
                // uniforms and the two cached values stay valid because GL keeps uniforms with
                // their program.
                End3D(targetWidth, targetHeight);
                Blits(frame, camera.AfterOpaqueStart, camera.AfterOpaqueCount);
                // Blits leaves its last destination bound. The camera's Target is bound here
                // without a look at OwnTarget, so a camera with copies after its opaque meshes
                // must have one.
                Bind(camera.Target);
                Begin3D(in camera);
            }
            if (camera.TransparentCount > 0)
            {
                // Anything still queued is drawn while depth writes are on. DrawMesh issues its
                // call at once, so the mask can be turned back on right after the meshes.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                DrawMeshes(meshes.Slice(camera.TransparentStart, camera.TransparentCount), shader, in at, ref emission, ref unlit);
                Rlgl.EnableDepthMask();
            }
            if (camera.ParticleCount > 0) DrawParticles(frame, in camera);
            if (camera.LineCount > 0)
            {
                var lines = CollectionsMarshal.AsSpan(frame.Lines).Slice(camera.LineStart, camera.LineCount);
                foreach (ref readonly var line in lines) Raylib.DrawLine3D(line.From, line.To, line.Color);
            }
            // The debug lines are only queued until now; the flush inside End3D draws them with
            // this camera's matrices and depth test.
            End3D(targetWidth, targetHeight);
            if (camera.OwnTarget)
            {
                Blits(frame, camera.AfterTransparentStart, camera.AfterTransparentCount);
                // Back to the surface the whole frame is drawn into, which is the window when
                // FrameTarget is null.
                Bind(frame.FrameTarget);
                // The negative source height flips the picture, since GL stores a target's rows
                // from the bottom. LayY also counts from the bottom while raylib's y counts from
                // the top: in a frame 720 high, a camera 360 high with LayY 360 lands at y = 720 -
                // 360 - 360 = 0, the top half.
                Raylib.DrawTexturePro(camera.Target.Texture, new Rectangle(0, 0, camera.Width, -camera.Height),
                    new Rectangle(camera.LayX, frame.Height - camera.LayY - camera.Height, camera.Width, camera.Height), Vector2.Zero, 0f, Color.White);
                // Without this flush the quad could still be queued when the next camera clears,
                // and would then be painted over that clear.
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.Viewport(0, 0, frame.Width, frame.Height);
        DrawFlat(frame);
    }

    /// <summary>
    /// Flushes to the old target, then switches to the new one, or to the window for null. Raylib
    /// sets a full viewport and flat projection on each switch, so call it only outside a Begin3D
    /// and End3D pair.
    /// </summary>
    static void Bind(RenderTexture2D? target)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        if (target is { } rt) Raylib.BeginTextureMode(rt);
    }

    /// <summary>
    /// Clears only this camera's share of the surface. On a fresh target the colour and depth are
    /// already clear, so DepthOnly has nothing to do and the sky needs no depth clear.
    /// </summary>
    void Clear(in FrameRecording.CameraDraw camera)
    {
        if (camera.OnFreshTarget)
        {
            if (camera.Clear == CameraClearFlags.SolidColor) Raylib.ClearBackground(camera.Background);
            else if (camera.Clear != CameraClearFlags.DepthOnly) DrawSky(in camera);
            return;
        }
        // Drawing queued earlier must reach the target before the scissor would cut it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // A GL clear ignores the viewport but obeys the scissor, which keeps the other cameras'
        // areas intact.
        Rlgl.Scissor(camera.X, camera.Y, camera.Width, camera.Height);
        switch (camera.Clear)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(camera.Background);
                break;
            case CameraClearFlags.DepthOnly:
                GlFunctions.ClearDepth();
                break;
            default:
                // Only depth is cleared, because the sky rectangle supplies the colour.
                // EndShaderMode flushes that rectangle while the scissor is still on.
                GlFunctions.ClearDepth();
                DrawSky(in camera);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The rectangle is drawn when EndShaderMode flushes, so every uniform must be set before that
    /// call.
    /// </summary>
    void DrawSky(in FrameRecording.CameraDraw camera)
    {
        Raylib.BeginShaderMode(sky);
        Raylib.SetShaderValue(sky, skyViewport, camera.SkyViewport, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sky, skyRight, camera.SkyRight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyUp, camera.SkyUp, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyForward, camera.SkyForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHalfExtent, camera.SkyHalfExtent, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sky, skyOrthographic, camera.SkyOrthographic, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(sky, skyTop, camera.SkyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizon, camera.SkyHorizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyBottom, camera.SkyBottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyFalloff, camera.SkyFalloff, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sky, skyTextured, camera.SkyTextured ? 1 : 0, ShaderUniformDataType.Int);
        if (camera.SkyTextured)
            Raylib.DrawTexturePro(camera.SkyTexture, new Rectangle(0, 0, camera.SkyTexture.Width, camera.SkyTexture.Height), camera.SkyRect,
                Vector2.Zero, 0f, Color.White);
        else Raylib.DrawRectangleRec(camera.SkyRect, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Saves the flat projection on rlgl's matrix stack and loads the recorded matrices. Each call
    /// needs one End3D, on the same target, to pop it.
    /// </summary>
    static void Begin3D(in FrameRecording.CameraDraw camera)
    {
        // Queued flat drawing would otherwise be drawn with the camera's matrices and viewport.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(camera.X, camera.Y, camera.Width, camera.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(camera.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(camera.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    static void End3D(int width, int height)
    {
        // The flush must come first, while the camera's matrices, viewport and depth test still
        // apply to what is queued.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Takes the emission and unlit values last sent by reference, so the transparent meshes carry
    /// on from the opaque ones without sending them again.
    /// </summary>
    void DrawMeshes(ReadOnlySpan<FrameRecording.MeshDraw> draws, Shader shader, in LitLocations at, ref Vector3 emission, ref int unlit)
    {
        foreach (ref readonly var draw in draws)
        {
            material.Maps[0].Color = draw.Color;
            material.Maps[0].Texture = draw.Texture;
            if (draw.Emission != emission)
            {
                emission = draw.Emission;
                Raylib.SetShaderValue(shader, at.Emission, emission, ShaderUniformDataType.Vec3);
            }
            int flag = draw.Unlit ? 1 : 0;
            if (flag != unlit)
            {
                unlit = flag;
                Raylib.SetShaderValue(shader, at.Unlit, flag, ShaderUniformDataType.Int);
            }
            // A mirrored transform reverses the winding of the triangles, so front faces are
            // culled (0) in place of back faces (1). DrawMesh draws at once, so the usual side can
            // be restored directly after it.
            if (draw.Mirrored) Rlgl.SetCullFace(0);
            Raylib.DrawMesh(draw.Mesh, material, draw.Transform);
            if (draw.Mirrored) Rlgl.SetCullFace(1);
        }
    }

    void DrawParticles(FrameRecording frame, in FrameRecording.CameraDraw camera)
    {
        var vertices = CollectionsMarshal.AsSpan(frame.ParticleVertices);
        // Flushes what is queued before the depth mask and culling change under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var batch in CollectionsMarshal.AsSpan(frame.Particles).Slice(camera.ParticleStart, camera.ParticleCount))
        {
            Raylib.BeginBlendMode(batch.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var quads = vertices.Slice(batch.VertexStart, batch.VertexCount);
            // The index counts from the batch's own start, so colours are sent at 0, 4, 8 and so
            // on; a batch must begin on a quad and hold a multiple of four vertices. rlgl keeps
            // the colour for the three vertices that follow.
            for (int i = 0; i < quads.Length; i++)
            {
                ref readonly var v = ref quads[i];
                if ((i & 3) == 0) Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A); // one colour a quad
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Runs the copies in order, so one can read what an earlier one wrote. Must be called outside
    /// 3D mode, and leaves the last destination bound for the caller to change.
    /// </summary>
    static void Blits(FrameRecording frame, int start, int count)
    {
        var uniforms = CollectionsMarshal.AsSpan(frame.Uniforms);
        foreach (ref readonly var blit in CollectionsMarshal.AsSpan(frame.Blits).Slice(start, count))
        {
            Bind(blit.Destination);
            // The copy replaces the destination's pixels, alpha included, instead of mixing with
            // them. Bind has just flushed, so no earlier drawing loses its blending.
            Rlgl.DisableColorBlend();
            if (blit.Shaded)
            {
                Raylib.BeginShaderMode(blit.Shader);
                foreach (ref readonly var u in uniforms.Slice(blit.UniformStart, blit.UniformCount))
                {
                    switch (u.Kind)
                    {
                        case FrameRecording.UniformKind.Int: Raylib.SetShaderValue(blit.Shader, u.Location, u.IntValue, ShaderUniformDataType.Int); break;
                        case FrameRecording.UniformKind.Float: Raylib.SetShaderValue(blit.Shader, u.Location, u.FloatValue, ShaderUniformDataType.Float); break;
                        // Raylib holds this binding only until the next batch draw, so it is set
                        // after BeginShaderMode, which may flush, and before the quad.
                        case FrameRecording.UniformKind.Texture: Raylib.SetShaderValueTexture(blit.Shader, u.Location, u.Texture); break;
                        // Volume: the texture is bound to its unit directly, and the shader's
                        // sampler is given the unit's number.
                        default:
                            GlFunctions.BindVolume(u.Unit, u.Volume);
                            Raylib.SetShaderValue(blit.Shader, u.Location, u.Unit, ShaderUniformDataType.Int);
                            break;
                    }
                }
            }
            // Stretches the whole source over the whole destination; the negative height keeps the
            // picture upright between two targets.
            Raylib.DrawTexturePro(blit.Source, new Rectangle(0, 0, blit.Source.Width, -blit.Source.Height),
                new Rectangle(0, 0, blit.Destination.Texture.Width, blit.Destination.Texture.Height), Vector2.Zero, 0f, blit.Tint);
            if (blit.Shaded) Raylib.EndShaderMode();
            // An unshaded copy is still queued here and has to be drawn before blending comes back
            // on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>
    /// List order is paint order. Value means something different per kind: roundness, outline
    /// thickness or glyph size.
    /// </summary>
    static void DrawFlat(FrameRecording frame)
    {
        foreach (ref readonly var f in CollectionsMarshal.AsSpan(frame.FlatDraws))
        {
            switch (f.Kind)
            {
                case FrameRecording.FlatKind.Rect: Raylib.DrawRectangleRec(f.Rect, f.Color); break;
                case FrameRecording.FlatKind.RoundedRect: Raylib.DrawRectangleRounded(f.Rect, f.Value, RaylibPainter.RoundedSegments, f.Color); break;
                case FrameRecording.FlatKind.Gradient: Raylib.DrawRectangleGradientEx(f.Rect, f.Color, f.Color2, f.Color2, f.Color); break;
                case FrameRecording.FlatKind.Outline: Raylib.DrawRectangleLinesEx(f.Rect, f.Value, f.Color); break;
                case FrameRecording.FlatKind.Image: Raylib.DrawTexturePro(f.Texture, f.Source, f.Rect, Vector2.Zero, 0f, f.Color); break;
                // Only the position in Rect is used; the glyph's size comes from Value.
                case FrameRecording.FlatKind.Glyph: Raylib.DrawTextCodepoint(f.Font, f.Codepoint, new Vector2(f.Rect.X, f.Rect.Y), f.Value, f.Color); break;
                case FrameRecording.FlatKind.Clip:
                    // Flushed first so that earlier items are not cut. A second Clip replaces the
                    // first instead of narrowing it, and a single Unclip ends clipping.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(f.ClipX, f.ClipY, f.ClipW, f.ClipH);
                    break;
                default:
                    // Unclip: items queued under the clip must be drawn before the scissor goes
                    // off.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                    break;
            }
        }
    }

    /// <summary>
    /// Needs the GL context still alive, and the object cannot draw afterwards. The particle
    /// texture stays with its owner.
    /// </summary>
    public void Dispose()
    {
        // Hand raylib's own shader and texture back first: the ones borrowed here are not ours to free.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        // Map 0 still holds the texture of the last mesh drawn, which UnloadMaterial would delete
        // along with the maps if it were not raylib's default.
        material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        Raylib.UnloadMaterial(material);
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(litGamma);
        Raylib.UnloadShader(litLinear);
    }
}
