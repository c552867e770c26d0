using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A view into the world, looking along its object's +Z with +Y up. Enabled cameras draw in
/// order of <see cref="Depth"/> (lowest first; equal depths in the order they were enabled); a
/// disabled camera draws nothing. The main camera is the first enabled camera tagged
/// "MainCamera".
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public const float SmallestFieldOfView = 0.01f;
    public const float LargestFieldOfView = 179f;
    public const float SmallestOrthographicSize = 1e-4f;
    public const float LargestOrthographicSize = 1e6f;

    float fieldOfView = 60f;
    float orthographicSize = 5f;

    /// <summary>
    /// Vertical field of view in degrees (perspective), kept within 0.01..179. A value that is not
    /// a number or infinite is refused and the last one kept, so a zoom that divided by zero
    /// cannot break the projection.
    /// </summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (float.IsFinite(value)) fieldOfView = Math.Clamp(value, SmallestFieldOfView, LargestFieldOfView);
        }
    }

    public bool Orthographic { get; set; }

    /// <summary>
    /// Half the view's height in world units (orthographic), kept within 0.0001..1e6; a value that
    /// is not a number or infinite is refused and the last one kept.
    /// </summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (float.IsFinite(value)) orthographicSize = Math.Clamp(value, SmallestOrthographicSize, LargestOrthographicSize);
        }
    }

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Draw order: lower depths draw first, so higher ones end up on top.</summary>
    public float Depth { get; set; }

    /// <summary>Where on the screen this camera draws, in fractions from the bottom-left.</summary>
    public ViewportRect Rect { get; set; } = ViewportRect.Full;

    /// <summary>
    /// The width of this camera's part of the screen in whole pixels (its viewport on the screen
    /// the input reports); 0 while the window is minimised or the camera is in no world.
    /// </summary>
    public int PixelWidth => World is { } world ? Rect.ToPixels(world.Input.ScreenWidth, world.Input.ScreenHeight).Width : 0;

    /// <summary>The height of this camera's viewport in whole pixels; 0 while the window is minimised or the camera is in no world.</summary>
    public int PixelHeight => World is { } world ? Rect.ToPixels(world.Input.ScreenWidth, world.Input.ScreenHeight).Height : 0;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    internal int registrationOrder;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world) => world.Rendering.MainCamera;

    protected override void OnEnable() => World!.Rendering.Add(this);

    protected override void OnDisable() => World!.Rendering.Remove(this);

    /// <summary>From world space to this camera's space (+Z forward), scale ignored.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// From camera space to clip space for a viewport of this aspect (width / height): x and y in
    /// [−1, 1] with y up, depth in [0, 1] from the near to the far plane, w the distance ahead.
    /// </summary>
    public Matrix4x4 Projection(float aspect)
    {
        float n = NearClipPlane, f = FarClipPlane;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 1f / (f - n), 0,
                0, 0, -n / (f - n), 1);
        }
        float yScale = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f), xScale = yScale / aspect;
        return new Matrix4x4(
            xScale, 0, 0, 0,
            0, yScale, 0, 0,
            0, 0, f / (f - n), 1,
            0, 0, -n * f / (f - n), 0);
    }

    /// <summary>
    /// A world point on a screen of the given size: pixels from the bottom-left (of the whole
    /// screen, viewport included), and z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var (vx, vy, vw, vh) = ViewportPixels(screenWidth, screenHeight);
        var inCamera = Vector3.Transform(world, WorldToCamera);
        var clip = Vector4.Transform(new Vector4(inCamera, 1f), Projection(vw / MathF.Max(vh, 1f)));
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        return new Vector3(vx + (clip.X / w * 0.5f + 0.5f) * vw, vy + (clip.Y / w * 0.5f + 0.5f) * vh, inCamera.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left); the direction is normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var (vx, vy, vw, vh) = ViewportPixels(screenWidth, screenHeight);
        float aspect = vw / MathF.Max(vh, 1f);
        float nx = (screenPoint.X - vx) / MathF.Max(vw, 1f) * 2f - 1f, ny = (screenPoint.Y - vy) / MathF.Max(vh, 1f) * 2f - 1f;
        var rotation = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, NearClipPlane);
            return (Transform.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var direction = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return (Transform.Position, Vector3.Transform(direction, rotation));
    }

    (float X, float Y, float Width, float Height) ViewportPixels(int screenWidth, int screenHeight)
    {
        var r = Rect;
        return (r.X * screenWidth, r.Y * screenHeight, r.Width * screenWidth, r.Height * screenHeight);
    }
}
