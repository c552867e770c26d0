using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// Shared pieces for the prop and mechanism templates: colours, drawn parts, solid boxes the
/// arrows strike, and trigger boxes on the targets' trigger layer (which the flight ray passes).
/// </summary>
internal static class PropParts
{
    public static readonly Color Wood = Palette.Wood;
    public static readonly Color DarkWood = new(0.36f, 0.22f, 0.12f);
    public static readonly Color Straw = Palette.Straw;
    public static readonly Color Stone = Palette.Stone;
    public static readonly Color Iron = Palette.Iron;
    public static readonly Color Bronze = new(0.78f, 0.55f, 0.22f);
    public static readonly Color Gold = Palette.RingGold;
    public static readonly Color Paper = new(0.96f, 0.94f, 0.88f);
    public static readonly Color Cloth = new(0.93f, 0.9f, 0.82f);
    public static readonly Color Paint = Palette.Paint;
    public static readonly Color Red = Palette.RingRed;

    /// <summary>How far a trigger reaches in front of the surface it guards: the arrow must be inside it a frame before its ray stops.</summary>
    public const float TriggerReach = 3f;

    public static Quaternion Euler(float x, float y, float z) => MathX.Euler(new Vector3(x, y, z));

    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Quaternion? rotation = null)
    {
        var part = parent.AddChild(name, position);
        part.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = Materials.Solid(color, name);
        });
        return part;
    }

    /// <summary>A drawn box with a solid collider of the same size.</summary>
    public static SceneObject SolidBox(SceneObject parent, string name, Vector3 size, Color color, Vector3 position, Quaternion? rotation = null)
    {
        var part = Part(parent, name, MeshBuilder.Box(size), color, position, rotation);
        part.AddComponent<BoxCollider>(c => c.Size = size);
        return part;
    }

    /// <summary>
    /// A dark-wood frame: two solid posts <paramref name="height"/> tall at ±<paramref name="postX"/>
    /// and a beam of <paramref name="beamSize"/> across their tops, all at depth <paramref name="z"/>.
    /// </summary>
    public static void Gallows(SceneObject parent, float height, float postX, float postThickness, Vector3 beamSize, float z)
    {
        var post = new Vector3(postThickness, height, postThickness);
        SolidBox(parent, "Post", post, DarkWood, new Vector3(-postX, height / 2f, z));
        SolidBox(parent, "Post", post, DarkWood, new Vector3(postX, height / 2f, z));
        Part(parent, "Beam", MeshBuilder.Box(beamSize), DarkWood, new Vector3(0f, height, z));
    }

    /// <summary>
    /// A trigger box facing −z whose back lies <paramref name="behind"/> behind the object's origin
    /// and whose front reaches <see cref="TriggerReach"/> in front of it.
    /// </summary>
    public static BoxCollider Trigger(SceneObject obj, Vector2 face, float behind = 0.5f)
    {
        obj.Layer = LevelLayers.TargetTrigger;
        return obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(face.X, face.Y, TriggerReach + behind);
            c.Center = new Vector3(0f, 0f, (behind - TriggerReach) / 2f);
        });
    }

    /// <summary>Flat block-font text facing −z, centred on <paramref name="position"/>.</summary>
    public static SceneObject Text(SceneObject parent, string name, string text, float height, Color color, Vector3 position) =>
        Part(parent, name, MeshBuilder.Text(text, height), color, position);
}
