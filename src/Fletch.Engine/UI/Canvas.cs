using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen canvas covers the whole window and is laid out in canvas
/// units of a 1280×720 reference that scale with the screen height only: one unit is
/// screen height ÷ 720 pixels, so a 40-unit score is 40 px at 720 lines and 60 px at 1080, and
/// the canvas is screen width ÷ scale units wide (a wider screen shows more units across, and
/// elements anchored to its edges stay on those edges). Children are drawn in hierarchy order,
/// depth first, each parent under its children; canvases with a higher <see cref="SortOrder"/>
/// draw on top and take the pointer first.
///
/// A world-space canvas stands at its transform's position in the 3D world and always faces
/// the camera: it is a <see cref="WorldSize"/> rectangle of canvas units centred on the point the
/// renderer's <see cref="IWorldProjector"/> gives, one unit being <see cref="WorldUnitSize"/>
/// metres. World-space canvases are drawn under the screen canvases and take no pointer input.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The reference resolution the layout is written for.</summary>
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    public int SortOrder { get; set; }

    public bool WorldSpace { get; set; }

    /// <summary>Size of a world-space canvas, in canvas units.</summary>
    public Vector2 WorldSize { get; set; } = new(200f, 60f);

    /// <summary>Metres per canvas unit on a world-space canvas.</summary>
    public float WorldUnitSize { get; set; } = 0.01f;

    /// <summary>Where a world-space canvas stands.</summary>
    public Vector3 WorldPosition => Transform.Position;

    /// <summary>Pixels per canvas unit on a screen of this height.</summary>
    public static float ScaleFor(float screenHeight) => screenHeight / ReferenceHeight;

    internal int order; // registration order, breaks sort-order ties

    protected override void OnEnable() => World?.UI.Register(this);

    protected override void OnDisable() => World?.UI.Unregister(this);
}
