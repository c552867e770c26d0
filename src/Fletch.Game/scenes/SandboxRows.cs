using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;

namespace Fletch.Game.Scenes;

/// <summary>
/// Lays the sandbox out in rows, one call of <see cref="Row"/> per row: each row stands further
/// out and higher than the last, on its own stone terrace, with a sign bearing its title at its
/// left end and a plaque on its front edge before each exhibit. A rise of 4 m per 9 m keeps the
/// line of fire to each row above the tallest exhibit of the rows in front at the centre. Rows are centred on the line of sight and
/// staggered by half a slot, so the line of fire to an exhibit passes between those in front.
/// </summary>
public sealed class SandboxRows(World world)
{
    public const float FirstDistance = 10f;
    public const float RowSpacing = 9f;
    public const float RowRise = 4f;

    /// <summary>
    /// How far a terrace reaches in front of its row's line: little, so the edge hides little of
    /// the row from the shooting spot (the triggers reach out over it).
    /// </summary>
    public const float TerraceFront = 1f;

    static readonly Color Terrace = new(0.6f, 0.56f, 0.5f);
    static readonly Color TerraceTop = new(0.5f, 0.6f, 0.3f);
    static readonly Color Plaque = new(0.2f, 0.15f, 0.11f);
    static readonly Color Letters = Palette.Paint;

    readonly List<SceneObject> spawned = [];

    /// <summary>Rows laid so far.</summary>
    public int Count { get; private set; }

    /// <summary>The widest row so far, in metres either side of the line of sight.</summary>
    public float HalfWidth { get; private set; }

    /// <summary>Where the next row will stand: its distance and ground height.</summary>
    public float NextDistance => FirstDistance + Count * RowSpacing;
    public float NextHeight => Count * RowRise;

    /// <summary>Every exhibit spawned, in order.</summary>
    public IReadOnlyList<SceneObject> Exhibits => spawned;

    /// <summary>Lays one row; returns its exhibits, left to right.</summary>
    public SceneObject[] Row(string title, params SandboxItem[] items)
    {
        float z = NextDistance, y = NextHeight;
        float[] xs = Place(items, Count % 2 == 1 ? 1.2f : 0f);
        float left = xs.Length == 0 ? -2f : xs[0] - items[0].Width / 2f;
        float right = xs.Length == 0 ? 2f : xs[^1] + items[^1].Width / 2f;
        if (y > 0f) BuildTerrace(z, y, left - 3.5f, right + 1.5f);
        BuildSign(title, new Vector3(left - 1.8f, y, z - 1f));

        var row = new SceneObject[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var foot = new Vector3(xs[i], y, z);
            row[i] = world.Spawn(items[i].Build(foot), foot, Quaternion.Identity);
            spawned.Add(row[i]);
            BuildPlaque(items[i].Caption, foot + new Vector3(0f, 0f, -TerraceFront + 0.15f));
        }
        HalfWidth = MathF.Max(HalfWidth, MathF.Max(-left + 3.5f, right + 1.5f));
        Count++;
        return row;
    }

    // Centres the row on the line of sight (shifted by the stagger), or lays it out from the
    // exhibit that must stand at a fixed x.
    static float[] Place(SandboxItem[] items, float stagger)
    {
        var xs = new float[items.Length];
        int anchor = Array.FindIndex(items, i => i.FixedX is not null);
        if (anchor < 0)
        {
            float total = 0f;
            foreach (var item in items) total += item.Width;
            float x = -total / 2f + stagger;
            for (int i = 0; i < items.Length; i++)
            {
                xs[i] = x + items[i].Width / 2f;
                x += items[i].Width;
            }
            return xs;
        }
        xs[anchor] = items[anchor].FixedX!.Value;
        for (int i = anchor - 1; i >= 0; i--) xs[i] = xs[i + 1] - (items[i + 1].Width + items[i].Width) / 2f;
        for (int i = anchor + 1; i < items.Length; i++) xs[i] = xs[i - 1] + (items[i - 1].Width + items[i].Width) / 2f;
        return xs;
    }

    void BuildTerrace(float z, float height, float left, float right)
    {
        float depth = RowSpacing;
        var terrace = world.CreateObject("Terrace");
        terrace.Transform.Position = new Vector3((left + right) / 2f, height / 2f, z - TerraceFront + depth / 2f);
        var size = new Vector3(right - left, height, depth);
        terrace.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(size);
            r.Material = Materials.Solid(Terrace, "Terrace");
        });
        terrace.AddComponent<BoxCollider>(c => c.Size = size);
        var top = world.CreateObject("Terrace Top", terrace.Transform);
        top.Transform.LocalPosition = new Vector3(0f, height / 2f + 0.02f, 0f);
        top.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(new Vector3(size.X, 0.04f, size.Z));
            r.Material = Materials.Solid(TerraceTop, "Grass");
        });
    }

    void BuildSign(string title, Vector3 foot)
    {
        var sign = world.CreateObject("Row Sign");
        sign.Transform.Position = foot;
        var text = MeshBuilder.Text(title, 0.32f);
        float width = MathF.Max(1.2f, text.Bounds.Size.X + 0.4f);
        Piece(sign, "Post", MeshBuilder.Box(new Vector3(0.12f, 1.6f, 0.12f)), Palette.Wood, new Vector3(0f, 0.8f, 0.05f));
        Piece(sign, "Board", MeshBuilder.Box(new Vector3(width, 0.6f, 0.08f)), Plaque, new Vector3(0f, 1.75f, 0f));
        Piece(sign, "Title", text, Letters, new Vector3(0f, 1.75f, -0.05f));
    }

    void BuildPlaque(string caption, Vector3 foot)
    {
        var plaque = world.CreateObject("Plaque");
        plaque.Transform.Position = foot;
        var text = MeshBuilder.Text(caption, 0.13f);
        Piece(plaque, "Board", MeshBuilder.Box(new Vector3(text.Bounds.Size.X + 0.2f, 0.24f, 0.04f)), Plaque, new Vector3(0f, 0.2f, 0f));
        Piece(plaque, "Caption", text, Letters, new Vector3(0f, 0.2f, -0.025f));
    }

    static void Piece(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position, Quaternion? rotation = null)
    {
        var piece = parent.World!.CreateObject(name, parent.Transform);
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        piece.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = Materials.Solid(color, name);
        });
    }
}
