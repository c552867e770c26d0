using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Bow;

/// <summary>
/// The arc preview assist (off unless the stored option is on): while the bow is drawn, a row
/// of dots shows the path the arrow would fly if loosed now, up to the first surface it would
/// strike, where a flat mark lies. The path is the arrow's own flight (<see cref="Predict"/>:
/// the same steps, gravity and flight ray as <see cref="ArrowFlight"/>) at the frame time the
/// level runs at. Nothing is drawn while the bow is not drawn, and nothing is allocated per frame.
/// </summary>
public sealed class ArcPreview : Behaviour
{
    /// <summary>Steps looked ahead: four seconds of flight at 30 frames a second.</summary>
    public const int MaxSteps = 120;

    /// <summary>The first step that carries a dot (the ones before sit in the bow's face).</summary>
    public const int FirstDotStep = 2;

    public BowFire? bow;
    public bool previewOn;

    static readonly Color DotColor = new(1f, 0.86f, 0.4f);

    readonly Vector3[] path = new Vector3[MaxSteps + 1];
    SceneObject? root, strikeMark;
    SceneObject[] dots = [];
    ArrowFlight? flight;

    /// <summary>Points of the path last shown (0 while hidden), the launch point first.</summary>
    public int PathLength { get; private set; }

    /// <summary>Where the path last shown strikes, when it strikes within reach.</summary>
    public Vector3? StrikePoint { get; private set; }

    /// <summary>Whether the preview shows now.</summary>
    public bool Showing => root is { ActiveSelf: true };

    protected override void OnStart()
    {
        previewOn = PlayerOptions.ArcPreview(Settings, Log);
        bow ??= GetComponent<BowFire>();
        flight = bow?.arrowTemplate?.GetComponent<ArrowFlight>();
        if (!previewOn || bow is null || flight is null)
        {
            Enabled = false;
            return;
        }
        root = RequireWorld().CreateObject("ArcPreview");
        var dotMesh = MeshBuilder.Cube(1f);
        var dotMaterial = new Material(DotColor) { Unlit = true, Name = "ArcDot" };
        dots = new SceneObject[MaxSteps - FirstDotStep + 1];
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = root.AddChild("Dot");
            dot.AddComponent<MeshRenderer>(r => { r.Mesh = dotMesh; r.Material = dotMaterial; });
            // Farther dots are larger, so the far end of the path still reads.
            dot.Transform.LocalScale = new Vector3(0.04f + 0.01f * (i + FirstDotStep));
            dots[i] = dot;
        }
        strikeMark = root.AddChild("Strike");
        strikeMark.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(new Vector3(0.22f, 0.22f, 0.01f));
            r.Material = new Material(Color.White) { Unlit = true, Name = "ArcStrike" };
        });
        root.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (root is null || bow is null || flight is null) return;
        if (!bow.aiming || bow.mountPoint is not { } mount)
        {
            Hide();
            return;
        }
        float dt = Clock.TargetFrameRate > 0 ? 1f / Clock.TargetFrameRate : 1f / 30f;
        int count = Predict(RequireWorld().Physics, mount.Position, mount.Forward, flight.speed, flight.arrowGravity, flight.layerMask, dt, path,
            out bool struck, out var strike);
        PathLength = count;
        StrikePoint = struck ? path[count - 1] : null;
        if (!root.ActiveSelf) root.SetActive(true);
        for (int i = 0; i < dots.Length; i++)
        {
            int step = i + FirstDotStep;
            bool shown = step < count - 1;
            if (dots[i].ActiveSelf != shown) dots[i].SetActive(shown);
            if (shown) dots[i].Transform.Position = path[step];
        }
        if (strikeMark is null) return;
        if (strikeMark.ActiveSelf != struck) strikeMark.SetActive(struck);
        if (struck)
        {
            var normal = strike.Normal;
            strikeMark.Transform.Position = path[count - 1] + normal * 0.01f;
            if (normal != Vector3.Zero) strikeMark.Transform.Rotation = Engine.Maths.MathX.LookRotation(-normal, MathF.Abs(normal.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        }
    }

    protected override void OnDisable() => Hide();

    protected override void OnDestroyed()
    {
        if (root is { IsDestroyed: false }) Destroy(root);
    }

    void Hide()
    {
        PathLength = 0;
        StrikePoint = null;
        if (root is { ActiveSelf: true }) root.SetActive(false);
    }

    /// <summary>
    /// The flight of an arrow loosed from <paramref name="start"/> along <paramref name="forward"/>,
    /// stepped as the arrow steps itself: position by velocity, a ray over the segment from two
    /// steps back, gravity on the vertical velocity after each step. Writes the positions into
    /// <paramref name="points"/> (the start first) and returns how many; the last is where the
    /// ray strikes when <paramref name="struck"/>.
    /// </summary>
    public static int Predict(PhysicsWorld physics, Vector3 start, Vector3 forward, float speed, float gravity, int layerMask, float dt,
        Span<Vector3> points, out bool struck, out RaycastHit strike)
    {
        struck = false;
        strike = default;
        points[0] = start;
        var velocity = speed * forward;
        Vector3 position = start, old = start;
        int count = 1;
        while (count < points.Length)
        {
            var next = position + velocity * dt;
            var delta = next - old;
            float length = delta.Length();
            if (length > 0f && physics.Raycast(old, delta / length, out var hit, length, layerMask))
            {
                points[count++] = hit.Point;
                strike = hit;
                struck = true;
                return count;
            }
            old = position;
            position = next;
            points[count++] = position;
            velocity.Y -= gravity * dt;
        }
        return count;
    }

}
