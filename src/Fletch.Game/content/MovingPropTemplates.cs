using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tweens;
using Fletch.Game.Props;
using Fletch.Game.Targets;
using static Fletch.Game.Content.PropParts;

namespace Fletch.Game.Content;

/// <summary>
/// Templates of the moving props, standing on their origin and facing −z. Those that carry a
/// scoring board ("Target 1", "Target 2": the level's own board, <see cref="AnimTarget"/>) move it
/// slowly enough that, in the 0.1 s between the arrow's ray striking and the board reading the
/// hit, the board's centre shifts by at most <see cref="MaxBoardSpeed"/> × 0.1 s, well inside
/// the 0.15 m gold.
/// </summary>
public static class MovingPropTemplates
{
    /// <summary>The fastest any carried board moves, in metres per second.</summary>
    public const float MaxBoardSpeed = 0.65f;

    public const float CartSpeed = 0.6f;
    public const float CartWheelRadius = 0.3f;
    public const float CartBedTop = 0.62f;

    public const float WheelHubHeight = 3f;
    public const float WheelArm = 1.25f;
    public const float WheelDegreesPerSecond = 18f; // arm end: 1.25 m × 0.314 rad/s = 0.39 m/s

    public const float SwingDegrees = 18f; // in-out sine: peak 0.63 rad / 3 s × π/2 × 1.8 m = 0.59 m/s

    public const float TurnDegrees = 15f;

    public const float SlideDistance = 2f;
    public const float SlideSeconds = 5f; // in-out sine: peak 2 m / 5 s × π/2 = 0.63 m/s

    /// <summary>Where a board's centre stands above its foot.</summary>
    public static float BoardCentreHeight => TargetBoard.CentreHeight;

    static SceneObject Board(SceneObject carrier, string name, Vector3 centre, bool trestle)
    {
        var foot = centre - new Vector3(0f, TargetBoard.CentreHeight, 0f);
        var board = TargetBoard.Add(carrier, name, foot, foot - Vector3.UnitZ, trestle);
        board.AddComponent<IsTarget>(t => t.matType = MaterialType.wood);
        return board;
    }

    /// <summary>A windmill ("Windmill") whose sails ("Sails") turn about their shaft with <see cref="RotatingThings"/>.</summary>
    public static SceneObject Windmill()
    {
        var root = new SceneObject("Windmill");
        var tower = Part(root, "Tower", MeshBuilder.Lathe([new(0f, 0f), new(1.3f, 0f), new(1.05f, 4.6f), new(0f, 4.6f)], 10), Paint * 0.92f, Vector3.Zero);
        tower.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 4.6f, 2f);
            c.Center = new Vector3(0f, 2.3f, 0f);
        });
        Part(root, "Cap", MeshBuilder.Cone(1.25f, 1.3f, 10), DarkWood, new Vector3(0f, 4.6f, 0f));
        Part(root, "Door", MeshBuilder.Box(new Vector3(0.7f, 1.3f, 0.05f)), DarkWood, new Vector3(0f, 0.65f, -1.27f), Euler(-3f, 0f, 0f));
        Part(root, "Shaft", MeshBuilder.Cylinder(0.12f, 0.6f, 8), Iron, new Vector3(0f, 4.5f, -1.25f), Euler(90f, 0f, 0f));
        var sails = root.AddChild("Sails", new Vector3(0f, 4.5f, -1.55f));
        Part(sails, "Hub", MeshBuilder.Cylinder(0.22f, 0.2f, 10), DarkWood, Vector3.Zero, Euler(90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            var arm = sails.AddChild("Arm");
            arm.Transform.LocalRotation = Euler(0f, 0f, i * 90f + 12f);
            Part(arm, "Spar", MeshBuilder.Box(new Vector3(0.1f, 3.2f, 0.08f)), Wood, new Vector3(0f, 1.6f, 0f));
            SolidBox(arm, "Sail", new Vector3(0.6f, 2.4f, 0.03f), Cloth, new Vector3(0.36f, 1.9f, 0.03f));
        }
        sails.AddComponent<RotatingThings>(r =>
        {
            r.rotVector = new Vector3(0f, 0f, 1f);
            r.speed = 40f;
            r.dir = -1;
        });
        return root;
    }

    /// <summary>An inn sign ("Spinning Sign") turning on its post about the vertical with <see cref="Rotate"/>.</summary>
    public static SceneObject SpinningSign()
    {
        var root = new SceneObject("Spinning Sign");
        SolidBox(root, "Post", new Vector3(0.16f, 2f, 0.16f), DarkWood, new Vector3(0f, 1f, 0f));
        Part(root, "Spindle", MeshBuilder.Cylinder(0.03f, 0.1f, 6), Iron, new Vector3(0f, 2.03f, 0f));
        var sign = root.AddChild("Sign", new Vector3(0f, 2.45f, 0f));
        Part(sign, "Board", MeshBuilder.Box(new Vector3(1.7f, 0.7f, 0.08f)), Red, new Vector3(0f, 0.0f, 0f));
        Part(sign, "Frame", MeshBuilder.Box(new Vector3(1.8f, 0.08f, 0.1f)), Gold, new Vector3(0f, 0.37f, 0f));
        Part(sign, "Frame", MeshBuilder.Box(new Vector3(1.8f, 0.08f, 0.1f)), Gold, new Vector3(0f, -0.37f, 0f));
        Text(sign, "Front", "ARCHERY", 0.22f, Paint, new Vector3(0f, 0f, -0.05f));
        var back = Text(sign, "Back", "ARCHERY", 0.22f, Paint, new Vector3(0f, 0f, 0.05f));
        back.Transform.LocalRotation = Euler(0f, 180f, 0f);
        sign.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.8f, 0.1f));
        sign.AddComponent<Rotate>();
        return root;
    }

    /// <summary>
    /// A painted wheel on a post ("Target Wheel") turning slowly about its axle with
    /// <see cref="RotatingThings"/> and carrying a scoring board at each end of its arm.
    /// </summary>
    public static SceneObject TargetWheel()
    {
        var root = new SceneObject("Target Wheel");
        SolidBox(root, "Post", new Vector3(0.25f, WheelHubHeight, 0.25f), DarkWood, new Vector3(0f, WheelHubHeight / 2f, 0.5f));
        var wheel = root.AddChild("Wheel", new Vector3(0f, WheelHubHeight, 0f));
        Part(wheel, "Hub", MeshBuilder.Cylinder(0.25f, 0.3f, 12), Iron, new Vector3(0f, 0f, 0.25f), Euler(90f, 0f, 0f));
        Part(wheel, "Arm", MeshBuilder.Box(new Vector3(0.2f, WheelArm * 2f, 0.12f)), Wood, new Vector3(0f, 0f, 0.25f));
        Part(wheel, "Rim", MeshBuilder.Torus(WheelArm, 0.05f, 28, 5), Gold, new Vector3(0f, 0f, 0.3f), Euler(90f, 0f, 0f));
        Board(wheel, "Target 1", new Vector3(0f, WheelArm, -0.15f), trestle: false);
        Board(wheel, "Target 2", new Vector3(0f, -WheelArm, -0.15f), trestle: false);
        wheel.AddComponent<RotatingThings>(r =>
        {
            r.rotVector = new Vector3(0f, 0f, 1f);
            r.speed = WheelDegreesPerSecond;
            r.dir = 1;
        });
        return root;
    }

    /// <summary>
    /// A two-wheeled cart ("Cart", <see cref="MoveCart"/>) on rails, shuttling between world x
    /// <paramref name="leftX"/> and <paramref name="rightX"/> with a scoring board on its bed. The
    /// template's origin is the middle of the track; spawn it at x = (left + right) / 2. Its wheels
    /// turn through their holder; the <see cref="MoveWheels"/> and <see cref="MoveWheels1"/> on
    /// them are inert.
    /// </summary>
    public static SceneObject CartOnRails(float leftX, float rightX)
    {
        float half = (rightX - leftX) / 2f + 1.2f;
        var root = new SceneObject("Cart on Rails");
        foreach (float z in new[] { -0.45f, 0.45f })
            Part(root, "Rail", MeshBuilder.Box(new Vector3(half * 2f, 0.06f, 0.06f)), Iron, new Vector3(0f, 0.03f, z));
        for (float x = -half; x <= half + 0.01f; x += 0.7f)
            Part(root, "Sleeper", MeshBuilder.Box(new Vector3(0.16f, 0.05f, 1.2f)), DarkWood, new Vector3(x, 0.01f, 0f));

        var cart = root.AddChild("Cart");
        Part(cart, "Bed", MeshBuilder.Box(new Vector3(1.6f, 0.14f, 1.1f)), Wood, new Vector3(0f, CartBedTop - 0.07f, 0f));
        Part(cart, "Side", MeshBuilder.Box(new Vector3(1.6f, 0.22f, 0.06f)), Wood * 0.9f, new Vector3(0f, CartBedTop + 0.05f, 0.55f));
        Part(cart, "Side", MeshBuilder.Box(new Vector3(0.06f, 0.22f, 1.1f)), Wood * 0.9f, new Vector3(-0.8f, CartBedTop + 0.05f, 0f));
        Part(cart, "Side", MeshBuilder.Box(new Vector3(0.06f, 0.22f, 1.1f)), Wood * 0.9f, new Vector3(0.8f, CartBedTop + 0.05f, 0f));
        Part(cart, "Axle", MeshBuilder.Cylinder(0.04f, 1.0f, 6), Iron, new Vector3(0f, CartWheelRadius + 0.05f, 0f), Euler(90f, 0f, 0f));
        var holder = cart.AddChild("WheelHolder", new Vector3(0f, CartWheelRadius + 0.05f, 0f));
        Wheel(holder, "Front Wheel", -0.45f).AddComponent<MoveWheels>();
        Wheel(holder, "Back Wheel", 0.45f).AddComponent<MoveWheels1>();
        Board(cart, "Target 1", new Vector3(0f, CartBedTop + TargetBoard.CentreHeight, 0f), trestle: true);

        cart.AddComponent<MoveCart>(m =>
        {
            m.maxLeft = leftX;
            m.maxRight = rightX;
            m.speed = CartSpeed;
            m.rotSpeed = CartSpeed / CartWheelRadius * 180f / MathF.PI;
            m.wheelHolder = holder.Transform;
        });
        return root;
    }

    static SceneObject Wheel(SceneObject holder, string name, float z)
    {
        var wheel = holder.AddChild(name, new Vector3(0f, 0f, z));
        Part(wheel, "Tyre", MeshBuilder.Torus(CartWheelRadius - 0.03f, 0.04f, 16, 5), Iron, Vector3.Zero, Euler(90f, 0f, 0f));
        for (int i = 0; i < 3; i++)
            Part(wheel, "Spoke", MeshBuilder.Box(new Vector3(0.04f, CartWheelRadius * 2f - 0.06f, 0.03f)), Wood, Vector3.Zero, Euler(0f, 0f, i * 60f));
        return wheel;
    }

    /// <summary>
    /// A lantern ("Lantern", <see cref="Bobbing"/>) hanging from a bracket post, wobbling a little.
    /// Nothing in the code starts the wobble: the template's <see cref="RoutineOnStart"/> starts
    /// "RotTarget" at start.
    /// </summary>
    public static SceneObject HangingLantern()
    {
        var root = new SceneObject("Hanging Lantern");
        SolidBox(root, "Post", new Vector3(0.14f, 2.9f, 0.14f), DarkWood, new Vector3(-0.6f, 1.45f, 0f));
        Part(root, "Bracket", MeshBuilder.Box(new Vector3(0.9f, 0.08f, 0.08f)), DarkWood, new Vector3(-0.2f, 2.8f, 0f));
        var lantern = root.AddChild("Lantern", new Vector3(0f, 2.75f, 0f));
        Part(lantern, "Hook", MeshBuilder.Box(new Vector3(0.02f, 0.25f, 0.02f)), Iron, new Vector3(0f, -0.12f, 0f));
        Part(lantern, "Roof", MeshBuilder.Cone(0.2f, 0.18f, 6), Iron, new Vector3(0f, -0.33f, 0f));
        Part(lantern, "Glass", MeshBuilder.Cylinder(0.15f, 0.34f, 6), new Color(1f, 0.86f, 0.5f), new Vector3(0f, -0.5f, 0f));
        Part(lantern, "Base", MeshBuilder.Cylinder(0.18f, 0.05f, 6), Iron, new Vector3(0f, -0.69f, 0f));
        var flame = lantern.AddChild("Flame", new Vector3(0f, -0.58f, 0f));
        flame.AddComponent<ParticleEffect>(p => p.Kind = ParticleKind.Flame);
        flame.Transform.LocalScale = new Vector3(0.3f);
        var solid = lantern.AddChild("Solid", new Vector3(0f, -0.5f, 0f));
        solid.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.32f, 0.42f, 0.32f));
        var bobbing = lantern.AddComponent<Bobbing>();
        lantern.AddComponent<RoutineOnStart>(r =>
        {
            r.target = bobbing;
            r.routine = nameof(Bobbing.RotTarget);
        });
        return root;
    }

    /// <summary>A board on a sled ("Sliding Board") that slides 2 m to the right and back for ever (<see cref="TweenGenericMove"/>), over a track.</summary>
    public static SceneObject SlidingBoard()
    {
        var root = new SceneObject("Sliding Board");
        Part(root, "Track", MeshBuilder.Box(new Vector3(SlideDistance + 1.8f, 0.05f, 0.8f)), DarkWood, new Vector3(SlideDistance / 2f, 0.025f, 0.15f));
        var slider = root.AddChild("Slider");
        Board(slider, "Target 1", new Vector3(0f, TargetBoard.CentreHeight, 0f), trestle: true);
        slider.AddComponent<TweenGenericMove>(t =>
        {
            t.vectorRot = new Vector3(SlideDistance, 0f, 0f);
            t.time = SlideSeconds;
            t.loopType = LoopType.Yoyo;
            t.ease = Ease.InOutSine;
        });
        return root;
    }

    /// <summary>
    /// A pop-up board ("Pop-up Board", <see cref="GenericSequence"/>): slides between world x −1.2
    /// and 0.5, tipping face down and up again at each end, 9.6 s a cycle. Its moves are in world
    /// x and world angles: spawn it unturned near x = −0.35.
    /// </summary>
    public static SceneObject PopUpBoard()
    {
        var root = new SceneObject("Pop-up Board");
        var popUp = root.AddChild("Pop-up");
        Board(popUp, "Target 1", new Vector3(0f, TargetBoard.CentreHeight, 0f), trestle: true);
        popUp.AddComponent<GenericSequence>();
        return root;
    }

    /// <summary>Track under a pop-up board, from world x <paramref name="fromX"/> to <paramref name="toX"/>, as a separate static piece.</summary>
    public static SceneObject PopUpTrack(float fromX, float toX)
    {
        var root = new SceneObject("Pop-up Track");
        Part(root, "Track", MeshBuilder.Box(new Vector3(toX - fromX + 1.6f, 0.05f, 0.9f)), DarkWood, new Vector3((fromX + toX) / 2f, 0.025f, 0.2f));
        return root;
    }

    /// <summary>
    /// A board on a turntable ("Turning Board") that turns from 15° left to 15° right and back for
    /// ever (<see cref="TweenGenericRotate"/>). No wider: its deep trigger turns with it, and an
    /// arrow a frame short of the face must still be inside it.
    /// </summary>
    public static SceneObject TurningBoard()
    {
        var root = new SceneObject("Turning Board");
        Part(root, "Turntable", MeshBuilder.Cylinder(0.8f, 0.08f, 16), Stone, new Vector3(0f, 0.04f, 0.15f));
        var table = root.AddChild("Table", new Vector3(0f, 0f, 0f));
        table.Transform.LocalRotation = Euler(0f, -TurnDegrees, 0f);
        Board(table, "Target 1", new Vector3(0f, TargetBoard.CentreHeight, 0f), trestle: true);
        table.AddComponent<TweenGenericRotate>(t =>
        {
            t.vectorRot = new Vector3(0f, TurnDegrees, 0f);
            t.time = 2.5f;
            t.initTime = 1f;
            t.rotateMode = RotateMode.Fast;
            t.loopType = LoopType.Yoyo;
            t.ease = Ease.InOutSine;
        });
        return root;
    }

    /// <summary>
    /// A gallows frame ("Swinging Board") whose <see cref="TweenGenericRotateChild"/> swings the
    /// hanging board ("Swing", a child) 18° either side, 3 s a swing, for ever.
    /// </summary>
    public static SceneObject SwingingBoard()
    {
        const float beam = 3.6f;
        var root = new SceneObject("Swinging Board");
        Gallows(root, beam, 1.3f, 0.18f, new Vector3(2.8f, 0.18f, 0.2f), 0.3f);
        var swing = root.AddChild("Swing", new Vector3(0f, beam - 0.1f, 0.3f));
        swing.Transform.LocalRotation = Euler(0f, 0f, -SwingDegrees);
        var rope = MeshBuilder.Box(new Vector3(0.03f, 0.9f, 0.03f));
        Part(swing, "Rope", rope, Straw, new Vector3(-0.35f, -0.45f, -0.3f));
        Part(swing, "Rope", rope, Straw, new Vector3(0.35f, -0.45f, -0.3f));
        Board(swing, "Target 1", new Vector3(0f, -1.7f, -0.3f), trestle: false);
        root.AddComponent<TweenGenericRotateChild>(t =>
        {
            t.childTransform = swing.Transform;
            t.vectorRot = new Vector3(0f, 0f, SwingDegrees);
            t.time = 3f;
            t.rotateMode = RotateMode.Fast;
            t.loopType = LoopType.Yoyo;
            t.ease = Ease.InOutSine;
        });
        return root;
    }
}
