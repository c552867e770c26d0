using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Level;
using static Fletch.Game.Content.PropParts;

namespace Fletch.Game.Content;

/// <summary>
/// Builds one level template, one call per piece: the counting targets (each call places one
/// kind and names what it placed, so the stage list can tell the kinds apart) and the set
/// dressing around them. Distances are metres from the shooting spot, bearings degrees to the
/// right of straight ahead. The template's <see cref="LevelObject.targetsTotal"/> is the number
/// of counting targets placed, kept up to date by every call.
/// </summary>
public sealed class StageBuilder
{
    readonly SceneObject root;
    readonly LevelObject level;
    readonly List<string> kinds = [];
    // The pieces, placed in call order the first time the template is asked for: the stage list
    // reads only the title and the kinds, and building every stage's geometry for it cost the
    // menu a fifth of a second before its first frame.
    readonly List<Action> pieces = [];
    int targets;
    int dressing;
    bool enemies;

    public StageBuilder(int index, string title)
    {
        Title = title;
        root = new SceneObject($"Level {index + 1}");
        level = root.AddComponent<LevelObject>(l =>
        {
            l.targetsTotal = 0;
            l.pos = Vector3.Zero;
        });
    }

    public string Title { get; }

    /// <summary>The level's template, built on first use.</summary>
    public SceneObject Template
    {
        get
        {
            if (pieces.Count > 0)
            {
                var placing = pieces.ToArray();
                pieces.Clear();
                foreach (var piece in placing) piece();
            }
            return root;
        }
    }

    /// <summary>The kinds of target placed, in the order they first appear (turrets that shoot back among them).</summary>
    public IReadOnlyList<string> Kinds => kinds;

    /// <summary>The spot at <paramref name="distance"/> along <paramref name="bearing"/>, on the ground.</summary>
    public static Vector3 At(float distance, float bearing)
    {
        float r = bearing * MathF.PI / 180f;
        return LevelTemplates.ShootingSpot + new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
    }

    void Counted(string kind, int count)
    {
        targets += count;
        level.targetsTotal = targets;
        if (!kinds.Contains(kind)) kinds.Add(kind);
    }

    string NextName() => $"Target {targets + 1}";

    StageBuilder Then(Action piece)
    {
        pieces.Add(piece);
        return this;
    }

    SceneObject Place(SceneObject prop, Vector3 at, float yaw = 0f)
    {
        prop.Transform.SetParent(root.Transform, keepWorldPose: false);
        prop.Transform.LocalPosition = at;
        prop.Transform.LocalRotation = Euler(0f, yaw, 0f);
        return prop;
    }

    // ---------------------------------------------------------------- time of day

    public StageBuilder Look(StageLooks.Preset preset)
    {
        root.AddComponent<StageLook>(preset.Apply);
        return this;
    }

    // ---------------------------------------------------------------- counting targets

    /// <summary>A board on its trestle, turned to the shooting spot.</summary>
    public StageBuilder Board(float distance, float bearing)
    {
        string name = NextName();
        Then(() => TargetBoard.Add(root, name, At(distance, bearing), LevelTemplates.ShootingSpot));
        Counted("boards", 1);
        return this;
    }

    /// <summary>
    /// A board wearing a steel helmet on its top edge. The helmet is solid and lies above the
    /// board's trigger: an arrow in it sticks and counts for nothing; the painted face below
    /// scores as ever. The helmet rides the board's hinge and falls with it.
    /// </summary>
    public StageBuilder HelmetBoard(float distance, float bearing)
    {
        string name = NextName();
        Then(() => AddHelmetBoard(name, distance, bearing));
        Counted("helmeted boards", 1);
        return this;
    }

    void AddHelmetBoard(string name, float distance, float bearing)
    {
        var board = TargetBoard.Add(root, name, At(distance, bearing), LevelTemplates.ShootingSpot);
        var helmet = board.Transform.Parent!.SceneObject.AddChild("Helmet", new Vector3(0f, 2f * TargetBoard.BossRadius + 0.08f, -TargetBoard.BossDepth / 2f));
        Part(helmet, "Dome", MeshBuilder.Sphere(0.36f, 5, 12), Palette.Steel, new Vector3(0f, 0.04f, 0f)).Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        Part(helmet, "Brim", MeshBuilder.Torus(0.37f, 0.05f, 16, 5), Palette.Iron, Vector3.Zero);
        Part(helmet, "Crest", MeshBuilder.Box(new Vector3(0.06f, 0.16f, 0.62f)), Palette.Cloth, new Vector3(0f, 0.33f, 0f));
        Part(helmet, "Nasal", MeshBuilder.Box(new Vector3(0.07f, 0.26f, 0.04f)), Palette.Iron, new Vector3(0f, -0.08f, -0.37f));
        helmet.AddComponent<Fletch.Engine.Physics.BoxCollider>(c =>
        {
            c.Size = new Vector3(0.76f, 0.36f, 0.76f);
            c.Center = new Vector3(0f, 0.12f, 0f);
        });
    }

    /// <summary>A board on a sled that slides 2 m along the row, centred on the bearing.</summary>
    public StageBuilder Slider(float distance, float bearing)
    {
        var centre = At(distance, bearing);
        Then(() => Place(MovingPropTemplates.SlidingBoard(), centre - new Vector3(MovingPropTemplates.SlideDistance / 2f, 0f, 0f)));
        Counted("sliders", 1);
        return this;
    }

    /// <summary>
    /// The pop-up board at <paramref name="distance"/> straight ahead: it runs in world x between
    /// the pop-up run's two ends, so it always stands in the middle of the range.
    /// </summary>
    public StageBuilder PopUp(float distance)
    {
        const float from = Fletch.Game.Props.GenericSequence.LeftX, to = Fletch.Game.Props.GenericSequence.RightX;
        Then(() =>
        {
            Place(MovingPropTemplates.PopUpBoard(), new Vector3((from + to) / 2f, 0f, distance));
            Place(MovingPropTemplates.PopUpTrack(from, to), new Vector3(0f, 0f, distance));
        });
        Counted("pop-ups", 1);
        return this;
    }

    /// <summary>A board on a cart shuttling along rails across the range between world x <paramref name="left"/> and <paramref name="right"/>.</summary>
    public StageBuilder Cart(float z, float left, float right)
    {
        Then(() => Place(MovingPropTemplates.CartOnRails(left, right), new Vector3((left + right) / 2f, 0f, z)));
        Counted("carts", 1);
        return this;
    }

    /// <summary>A board on a turntable, facing down the range, at world x <paramref name="x"/>.</summary>
    public StageBuilder Turning(float z, float x)
    {
        Then(() => Place(MovingPropTemplates.TurningBoard(), new Vector3(x, 0f, z)));
        Counted("turning boards", 1);
        return this;
    }

    /// <summary>A board swinging on a gallows frame, facing down the range, at world x <paramref name="x"/>.</summary>
    public StageBuilder Swing(float z, float x)
    {
        Then(() => Place(MovingPropTemplates.SwingingBoard(), new Vector3(x, 0f, z)));
        Counted("swinging boards", 1);
        return this;
    }

    // A counting target at a distance and bearing from the spot, turned to face it.
    StageBuilder Facing(Func<SceneObject> template, float distance, float bearing, string kind, int count)
    {
        Then(() => Place(template(), At(distance, bearing), bearing));
        Counted(kind, count);
        return this;
    }

    /// <summary>The turning wheel with a board at each end of its arm: two targets.</summary>
    public StageBuilder Wheel(float z, float x)
    {
        Then(() => Place(MovingPropTemplates.TargetWheel(), new Vector3(x, 0f, z)));
        Counted("wheel boards", 2);
        return this;
    }

    /// <summary>A clay pot on its plinth that shatters, turned to the shooting spot.</summary>
    public StageBuilder Pot(float distance, float bearing) => Facing(BreakableTemplates.ClayPot, distance, bearing, "pots", 1);

    /// <summary>A water jar on its plinth that shatters and splashes.</summary>
    public StageBuilder Jar(float distance, float bearing) => Facing(BreakableTemplates.WaterJar, distance, bearing, "water jars", 1);

    /// <summary>A shelf of three bottles, each a target of its own.</summary>
    public StageBuilder Bottles(float distance, float bearing) => Facing(BreakableTemplates.BottleShelf, distance, bearing, "bottles", 3);

    /// <summary>A board hung by two chains that tears loose and falls.</summary>
    public StageBuilder ChainedBoard(float distance, float bearing) => Facing(BreakableTemplates.HangingBoard, distance, bearing, "boards on chains", 1);

    /// <summary>A straw figure on a stake that bursts into flame.</summary>
    public StageBuilder StrawFigure(float distance, float bearing) => Facing(LivelyTargetTemplates.StrawFigure, distance, bearing, "straw figures", 1);

    /// <summary>
    /// A trap launcher with its clay disc: the disc rests in the launcher's mouth, is tossed
    /// straight up 2 s after the start, caught as it falls back and tossed again 2 s later. It
    /// counts once, shot at rest or in the air.
    /// </summary>
    public StageBuilder Launcher(float distance, float bearing) => Facing(LivelyTargetTemplates.DiscLauncher, distance, bearing, "discs", 1);

    /// <summary>
    /// Straw sacks on ropes over a long basket, at world x <paramref name="x"/>, facing down the range
    /// (a struck sack is pushed along +z into the basket): each sack that lands counts.
    /// </summary>
    public StageBuilder Sacks(float z, float x, int count = 3)
    {
        count = Math.Clamp(count, 1, 3);
        Then(() => Place(BreakableTemplates.SacksAndBasket(count), new Vector3(x, 0f, z)));
        Counted("sacks", count);
        return this;
    }

    // ---------------------------------------------------------------- enemies

    /// <summary>A crossbow turret on its tower that turns to the player and shoots back; it does not count.</summary>
    public StageBuilder Turret(Vector3 at, int muzzles = 1)
    {
        Then(() => EnemyTemplates.AddTurretTower(root, at, muzzles));
        if (!enemies) kinds.Add("turrets");
        enemies = true;
        return this;
    }

    // ---------------------------------------------------------------- side attractions

    /// <summary>
    /// A trap house at (x, z) with its bell in front, facing −z turned by <paramref name="yaw"/>:
    /// an arrow that rings the bell flushes pigeons out of the house's right side. The pigeons
    /// count nothing, so the stage's total is unchanged; they stand in the stage list all the same.
    /// </summary>
    public StageBuilder TrapHouse(float x, float z, float yaw = 0f)
    {
        Then(() => Place(LivelyTargetTemplates.TrapHouse(), new Vector3(x, 0f, z), yaw));
        if (!kinds.Contains("pigeons")) kinds.Add("pigeons");
        return this;
    }

    // ---------------------------------------------------------------- set dressing

    SceneObject Dressing(string name, Vector3 at)
    {
        var piece = root.AddChild($"{name} {++dressing}", at);
        return piece;
    }

    /// <summary>A conifer whose size and shade vary with where it stands.</summary>
    public StageBuilder Tree(float x, float z, Color? leaves = null) => Then(() => AddTree(x, z, leaves));

    void AddTree(float x, float z, Color? leaves)
    {
        var tree = Dressing("Tree", new Vector3(x, 0f, z));
        float scale = 0.85f + 0.35f * MathF.Abs(MathF.Sin(x * 1.7f + z));
        tree.Transform.LocalScale = new Vector3(scale);
        var crown = leaves ?? Palette.Leaves;
        Part(tree, "Trunk", MeshBuilder.Cylinder(0.22f, 2f, 6), Palette.Wood, new Vector3(0f, 1f, 0f));
        Part(tree, "Crown", MeshBuilder.Cone(1.6f, 3.2f, 7), crown, new Vector3(0f, 3.4f, 0f));
        Part(tree, "Crown", MeshBuilder.Cone(1.2f, 2.4f, 7), crown * 1.1f, new Vector3(0f, 4.6f, 0f), Euler(0f, 25f, 0f));
    }

    /// <summary>A round straw bale lying on its side.</summary>
    public StageBuilder Bale(float x, float z, float yaw = 0f) => Then(() => AddBale(x, z, yaw));

    void AddBale(float x, float z, float yaw)
    {
        var bale = Dressing("Bale", new Vector3(x, 0.7f, z));
        Part(bale, "Straw", MeshBuilder.Cylinder(0.7f, 1.4f, 10), Palette.Straw, Vector3.Zero, Euler(0f, yaw, 90f));
    }

    /// <summary>A low rock.</summary>
    public StageBuilder Rock(float x, float z, float size = 1f) => Then(() => AddRock(x, z, size));

    void AddRock(float x, float z, float size)
    {
        var rock = Dressing("Rock", new Vector3(x, 0.25f * size, z));
        Part(rock, "Stone", MeshBuilder.Sphere(0.8f * size, 4, 7), Palette.Stone, Vector3.Zero).Transform.LocalScale = new Vector3(1.3f, 0.6f, 1.1f);
    }

    /// <summary>A flag pole with a pennant in <paramref name="cloth"/>.</summary>
    public StageBuilder Banner(float x, float z, Color cloth) => Then(() => AddBanner(x, z, cloth));

    void AddBanner(float x, float z, Color cloth)
    {
        var pole = Dressing("Banner", new Vector3(x, 0f, z));
        Part(pole, "Pole", MeshBuilder.Cylinder(0.05f, 4.4f, 6), Palette.Wood, new Vector3(0f, 2.2f, 0f));
        Part(pole, "Pennant", MeshBuilder.Extrusion([new(0f, 0.3f), new(1.1f, 0f), new(0f, -0.3f)], 0.02f), cloth, new Vector3(0.05f, 3.9f, 0f));
    }

    /// <summary>A split-rail fence from (x, z) running <paramref name="length"/> metres down the range.</summary>
    public StageBuilder Fence(float x, float z, float length) => Then(() => AddFence(x, z, length));

    void AddFence(float x, float z, float length)
    {
        var fence = Dressing("Fence", new Vector3(x, 0f, z));
        var post = MeshBuilder.Box(new Vector3(0.12f, 1.1f, 0.12f));
        int posts = Math.Max(2, (int)(length / 2.5f) + 1);
        float step = length / (posts - 1);
        for (int i = 0; i < posts; i++) Part(fence, "Post", post, PropParts.DarkWood, new Vector3(0f, 0.55f, i * step));
        var rail = MeshBuilder.Box(new Vector3(0.06f, 0.08f, length));
        Part(fence, "Rail", rail, Palette.Wood, new Vector3(0f, 0.85f, length / 2f));
        Part(fence, "Rail", rail, Palette.Wood, new Vector3(0f, 0.45f, length / 2f));
    }

    /// <summary>A hanging lantern on its bracket post, lit.</summary>
    public StageBuilder Lantern(float x, float z, float yaw = 0f)
    {
        Then(() => Place(MovingPropTemplates.HangingLantern(), new Vector3(x, 0f, z), yaw));
        return this;
    }

    public StageBuilder Windmill(float x, float z, float yaw = 0f)
    {
        Then(() => Place(MovingPropTemplates.Windmill(), new Vector3(x, 0f, z), yaw));
        return this;
    }

    public StageBuilder Sign(float x, float z)
    {
        Then(() => Place(MovingPropTemplates.SpinningSign(), new Vector3(x, 0f, z)));
        return this;
    }

    /// <summary>The chest whose lid opens to a golden horned helmet when its lock is struck.</summary>
    public StageBuilder Chest(float x, float z, float yaw = 0f)
    {
        Then(() => Place(MechanismTemplates.Chest(), new Vector3(x, 0f, z), yaw));
        return this;
    }

    public StageBuilder Drawbridge(float x, float z)
    {
        Then(() => Place(MechanismTemplates.Drawbridge(), new Vector3(x, 0f, z)));
        return this;
    }

    public StageBuilder Gong(float x, float z, float yaw = 0f)
    {
        Then(() => Place(MarkerTemplates.Gong(), new Vector3(x, 0f, z), yaw));
        return this;
    }
}
