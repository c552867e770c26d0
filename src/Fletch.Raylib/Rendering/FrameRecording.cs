using System.Numerics;
using Raylib_cs;
using CameraClearFlags = Fletch.Engine.Rendering.CameraClearFlags;

namespace Fletch.RaylibBackend.Rendering;

/// <summary>
/// One drawn frame written down as raylib sees it: for each camera its viewport, matrices,
/// clear, sky and light uniforms, the meshes with their material colour, texture, emission and
/// GL transform, particle quads, debug lines and the passes' copies; then the flat drawing
/// (rectangles, rounded rectangles, gradients, outlines, images, glyphs at their final pixel and
/// clips). Every value is already in the form the GL call takes, so <see cref="BareReplay"/> can
/// issue the frame with nothing left to look up or convert.
/// </summary>
internal sealed class FrameRecording
{
    public struct CameraDraw
    {
        public int X, Y, Width, Height;           // viewport in the target the camera draws into
        public int LayX, LayY;                    // where an own target is laid into the frame (GL rows from the bottom)
        public Matrix4x4 Projection, View;
        public CameraClearFlags Clear;
        public Color Background;
        // Sky uniforms.
        public Vector4 SkyViewport;
        public Vector3 SkyRight, SkyUp, SkyForward;
        public Vector2 SkyHalfExtent;
        public int SkyOrthographic;
        public bool SkyTextured;
        public Texture2D SkyTexture;
        public Vector3 SkyTop, SkyHorizon, SkyBottom;
        public float SkyFalloff;
        public Rectangle SkyRect;
        // Light uniforms, colours already in the shader's space.
        public bool Linear;
        public Vector3 LightDirection, LightColor, Ambient, Eye, Fog;
        public float FogDensity;
        public int OpaqueStart, OpaqueCount, TransparentStart, TransparentCount;
        public int ParticleStart, ParticleCount, LineStart, LineCount;
        public bool OwnTarget;
        public bool OnFreshTarget;                // covers a target just cleared whole: no clear of its own
        public RenderTexture2D Target;
        public int AfterOpaqueStart, AfterOpaqueCount, AfterTransparentStart, AfterTransparentCount;
    }

    public struct MeshDraw
    {
        public Mesh Mesh;
        public Matrix4x4 Transform;
        public Color Color;
        public Texture2D Texture;
        public Vector3 Emission;
        public bool Unlit, Mirrored;
    }

    public struct ParticleBatch
    {
        public bool Additive;
        public int VertexStart, VertexCount;
    }

    public struct ParticleVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Color Color;
    }

    public struct Line
    {
        public Vector3 From, To;
        public Color Color;
    }

    public enum UniformKind : byte { Int, Float, Texture, Volume }

    public struct Uniform
    {
        public UniformKind Kind;
        public int Location, IntValue, Unit;
        public float FloatValue;
        public Texture2D Texture;
        public uint Volume;
    }

    public struct Blit
    {
        public Texture2D Source;
        public RenderTexture2D Destination;
        public bool Shaded;
        public Shader Shader;
        public Color Tint;
        public int UniformStart, UniformCount;
    }

    public enum FlatKind : byte { Rect, RoundedRect, Gradient, Outline, Image, Glyph, Clip, Unclip }

    public struct Flat
    {
        public FlatKind Kind;
        public Rectangle Rect, Source;
        public Color Color, Color2;
        public float Value;                       // roundness, thickness or glyph size
        public Texture2D Texture;
        public Font Font;
        public int Codepoint;
        public int ClipX, ClipY, ClipW, ClipH;    // GL scissor, rows from the bottom
    }

    public readonly List<CameraDraw> Cameras = [];
    public readonly List<MeshDraw> Meshes = [];
    public readonly List<ParticleBatch> Particles = [];
    public readonly List<ParticleVertex> ParticleVertices = [];
    public readonly List<Line> Lines = [];
    public readonly List<Blit> Blits = [];
    public readonly List<Uniform> Uniforms = [];
    public readonly List<Flat> FlatDraws = [];

    /// <summary>The frame was drawn into this target (the read-back frame), or onto the window when null.</summary>
    public RenderTexture2D? FrameTarget;

    public int Width, Height;

    public void Clear()
    {
        Cameras.Clear();
        Meshes.Clear();
        Particles.Clear();
        ParticleVertices.Clear();
        Lines.Clear();
        Blits.Clear();
        Uniforms.Clear();
        FlatDraws.Clear();
        FrameTarget = null;
    }
}
