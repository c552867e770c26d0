/*
 * Builds a standing archer as a tree of named joints and mesh parts, together with the state
 * machine that moves its string arm and bow. Build assembles the body, has BuildBow make the bow
 * and its string, hangs an arrow on the nock and puts an Animator with a controller from
 * Controller on the archer's root. The clips find what they move by path from that root, so the
 * joint names and nesting must match the path strings. The Drawing boolean is the controller's
 * only input. Meshes sit in static fields and are shared between archers, while scene objects and
 * controllers are made per archer.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// A standing archer of the formation, 1.75 m, facing +Z: legs, a green tunic with a belt, a
/// hooded head, a quiver of arrows on the back and a recurve bow held out in the left hand. The
/// right arm ("RightArm" → "RightForearm" → "RightHand") draws the bow's nock ("Bow/Model/Nock",
/// the string following it) to the cheek and looses. The "Archer" controller: "Idle" → "Draw"
/// while the boolean "drawing" is on → "Drawn" (held) → "Loose" when it goes off → "Idle".
/// The nocked arrow ("Bow/Model/Nock/NockedArrow") shrinks away at the loose, as the real arrow
/// leaves, and is back on the string for the next draw.
/// </summary>
public static class ArcherModel
{
    public static readonly Color Tunic = new(0.24f, 0.42f, 0.26f);
    public static readonly Color Hood = new(0.2f, 0.34f, 0.22f);
    public static readonly Color Hose = new(0.36f, 0.3f, 0.24f);
    public static readonly Color Leather = new(0.4f, 0.25f, 0.13f);
    public static readonly Color Skin = new(0.86f, 0.64f, 0.5f);

    /// <summary>
    /// The parts in Build are placed by fixed numbers, so changing this alone does not resize the
    /// figure.
    /// </summary>
    public const float Height = 1.75f;
    public const float DrawSeconds = 0.6f;
    /// <summary>
    /// Must stay above 0.12, the last fixed key time in the loose clip, or that clip's keys would
    /// run out of order.
    /// </summary>
    public const float LooseSeconds = 0.3f;

    /// <summary>The bow's scale against the player's model: a full-size bow in the archer's hand.</summary>
    public const float BowScale = 1.3f;

    /// <summary>
    /// Local Euler angles in degrees. Build sets the rest poses and the clips start and end on
    /// them, so a new archer does not jump when Idle begins; the elbow's Y goes from -100 to -160,
    /// folding it 60 degrees further at full draw.
    /// </summary>
    static readonly Vector3 RightArmDrawn = new(-8f, -20f, 85f);
    static readonly Vector3 RightArmRest = new(-10f, 0f, 80f);
    static readonly Vector3 ForearmRest = new(0f, -100f, 0f);
    static readonly Vector3 ForearmDrawn = new(0f, -160f, 0f);

    /// <summary>
    /// Filled by the first Build and reused by later ones, so altering one of these meshes would
    /// change every archer that draws it.
    /// </summary>
    static Mesh? boot, skirt, leg, torso, belt, head, hood, upperArm, forearm, hand, quiver, shaft;

    public static SceneObject Build(SceneObject parent, string name = "Archer")
    {
        var archer = ModelParts.Joint(parent, name, Vector3.Zero);
        leg ??= MeshBuilder.Capsule(0.085f, 0.9f, 8, 2);
        boot ??= MeshBuilder.Box(new Vector3(0.13f, 0.1f, 0.24f));
        skirt ??= MeshBuilder.Cone(0.27f, 0.5f, 10);
        torso ??= MeshBuilder.Capsule(0.19f, 0.72f, 10, 3);
        belt ??= MeshBuilder.Cylinder(0.2f, 0.06f, 10);
        head ??= MeshBuilder.Sphere(0.11f, 6, 10);
        hood ??= MeshBuilder.Cone(0.15f, 0.32f, 10);
        upperArm ??= MeshBuilder.Capsule(0.05f, 0.34f, 8, 2);
        forearm ??= MeshBuilder.Capsule(0.042f, 0.3f, 8, 2);
        hand ??= MeshBuilder.Sphere(0.045f, 4, 8);
        quiver ??= MeshBuilder.Cylinder(0.06f, 0.5f, 8);
        shaft ??= MeshBuilder.Cylinder(0.006f, 0.2f, 4);

        foreach (float side in new[] { 1f, -1f })
        {
            // The 3 degree tilt carries the foot of the 0.9 long leg about 0.45 × sin 3° = 0.024
            // outwards, which is why the boot sits at 0.12 instead of 0.1.
            ModelParts.Part(archer, "Leg", leg, Hose, new Vector3(0.1f * side, 0.48f, 0f), new Vector3(0f, 0f, 3f * side));
            ModelParts.Part(archer, "Boot", boot, Leather, new Vector3(0.12f * side, 0.05f, 0.04f));
        }
        // The tunic flares over the hips.
        ModelParts.Part(archer, "Skirt", skirt, Tunic, new Vector3(0f, 0.92f, 0f), default, new Vector3(1f, 1f, 0.8f));
        ModelParts.Part(archer, "Torso", torso, Tunic, new Vector3(0f, 1.18f, 0f), default, new Vector3(1f, 1f, 0.7f));
        // Flattened slightly less than the torso so that it shows around it: 0.2 × 0.72 = 0.144
        // deep against 0.19 × 0.7 = 0.133.
        ModelParts.Part(archer, "Belt", belt, Leather, new Vector3(0f, 0.95f, 0f), default, new Vector3(1f, 1f, 0.72f));
        ModelParts.Part(archer, "Head", head, Skin, new Vector3(0f, 1.6f, 0.01f));
        ModelParts.Part(archer, "Hood", hood, Hood, new Vector3(0f, 1.67f, -0.03f), new Vector3(-12f, 0f, 0f));
        var quiverJoint = ModelParts.Joint(archer, "Quiver", new Vector3(0.08f, 1.25f, -0.16f), new Vector3(-15f, 0f, -20f));
        ModelParts.Part(quiverJoint, "Case", quiver, Leather, Vector3.Zero);
        for (int i = 0; i < 4; i++)
        {
            // The two bits of i pick the corners of a 0.05 square: i = 2 gives x = -0.025 and z =
            // +0.025. At height 0.33 the 0.2 long shaft starts at 0.23, just inside the case,
            // whose top is at 0.25.
            var offset = new Vector3(0.025f * ((i & 1) * 2 - 1), 0.33f, 0.025f * ((i >> 1) * 2 - 1));
            ModelParts.Part(quiverJoint, "Shaft", shaft, Palette.Shaft, offset);
            ModelParts.Part(quiverJoint, "Fletching", ArcheryModels.ArrowVane, i == 0 ? Palette.VaneCock : Palette.Vane,
                offset + new Vector3(0f, 0.1f, 0f), new Vector3(0f, 90f * i, 90f), new Vector3(0.6f));
        }

        // The bow arm: straight out along +Z at shoulder height, the bow upright in its fist.
        var leftArm = ModelParts.Joint(archer, "LeftArm", new Vector3(-0.22f, 1.42f, 0f), new Vector3(90f, 0f, 0f));
        ModelParts.Part(leftArm, "Sleeve", upperArm, Tunic, new Vector3(0f, -0.17f, 0f));
        var leftFore = ModelParts.Joint(leftArm, "LeftForearm", new Vector3(0f, -0.32f, 0f));
        ModelParts.Part(leftFore, "Sleeve", forearm, Tunic, new Vector3(0f, -0.15f, 0f));
        var leftHand = ModelParts.Joint(leftFore, "LeftHand", new Vector3(0f, -0.3f, 0f));
        ModelParts.Part(leftHand, "Fist", hand, Skin, Vector3.Zero);

        // The bow hangs from the archer and not from the left hand, so turning the left arm would
        // leave it behind, and NockPath relies on this parent.
        var bow = ModelParts.Joint(archer, "Bow", new Vector3(-0.22f, 1.42f, 0.64f));
        var model = BuildBow(bow);
        var nock = model.Transform.Find("Nock")!.SceneObject;

        // The string arm: the hand starts at the string and comes back to the cheek.
        var rightArm = ModelParts.Joint(archer, "RightArm", new Vector3(0.22f, 1.42f, 0f), RightArmRest);
        ModelParts.Part(rightArm, "Sleeve", upperArm, Tunic, new Vector3(0f, -0.17f, 0f));
        // Each joint of the arm is a child of the one above, so turning RightArm carries the
        // forearm and hand along and the clips need only two rotations.
        var rightFore = ModelParts.Joint(rightArm, "RightForearm", new Vector3(0f, -0.32f, 0f), ForearmRest);
        ModelParts.Part(rightFore, "Sleeve", forearm, Tunic, new Vector3(0f, -0.15f, 0f));
        var rightHand = ModelParts.Joint(rightFore, "RightHand", new Vector3(0f, -0.3f, 0f));
        ModelParts.Part(rightHand, "Fist", hand, Skin, Vector3.Zero);

        // The arrow's tail lies 0.8 - 0.45 = 0.35 behind its origin, so moving it 0.35 ahead puts
        // the tail at the nock. The 90 degree turn points its +Z along the bow's +X, which
        // BuildBow has turned to the archer's front.
        var nocked = ModelParts.Joint(nock, "NockedArrow", new Vector3(ArcheryModels.ArrowLength - ArcheryModels.ArrowPointAhead, 0.012f, 0.024f), new Vector3(0f, 90f, 0f));
        ArcheryModels.BuildArrow(nocked, "Model", nocked.Layer);
        archer.AddComponent<Animator>(a => a.Controller = Controller());
        return archer;
    }

    // The player's recurve, full size, its +X turned to the archer's +Z.
    static SceneObject BuildBow(SceneObject bow)
    {
        var model = ModelParts.Joint(bow, "Model", Vector3.Zero, new Vector3(0f, -90f, 0f));
        model.Transform.LocalScale = new Vector3(BowScale);
        ModelParts.Part(model, "Limbs", ArcheryModels.Limbs, Palette.LimbWood, Vector3.Zero);
        ModelParts.Part(model, "Riser", ArcheryModels.Riser, Palette.RiserWood, Vector3.Zero);
        ModelParts.Part(model, "Grip", ArcheryModels.GripWrap, Palette.Grip, new Vector3(-0.005f, -0.08f, 0f));
        var upperTip = ModelParts.Joint(model, "UpperTip", new Vector3(ArcheryModels.TipBack, ArcheryModels.TipHeight, 0f));
        var lowerTip = ModelParts.Joint(model, "LowerTip", new Vector3(ArcheryModels.TipBack, -ArcheryModels.TipHeight, 0f));
        // NockRest equals TipBack, so at rest the nock is in line with both tips and the string is
        // straight.
        var nock = ModelParts.Joint(model, "Nock", new Vector3(ArcheryModels.NockRest, 0f, 0f));
        var upper = ModelParts.Part(model, "StringUpper", ArcheryModels.StringPiece, Palette.StringColor, Vector3.Zero);
        var lower = ModelParts.Part(model, "StringLower", ArcheryModels.StringPiece, Palette.StringColor, Vector3.Zero);
        // Both string halves are unit boxes left at the model's origin; BowString is handed them
        // with the tips and the nock they have to join.
        model.AddComponent<BowString>(s =>
        {
            s.upperTip = upperTip.Transform;
            s.lowerTip = lowerTip.Transform;
            s.nock = nock.Transform;
            s.upperHalf = upper.Transform;
            s.lowerHalf = lower.Transform;
        });
        return model;
    }

    /// <summary>
    /// Paths run from the object holding the Animator, so renaming or moving Bow, Model, Nock or
    /// NockedArrow means changing these too.
    /// </summary>
    const string NockPath = "Bow/Model/Nock";
    const string ArrowPath = NockPath + "/NockedArrow";

    /// <summary>
    /// Makes four clips and joins them into a cycle. Each clip keys the same four things (nock,
    /// upper arm, forearm, arrow scale), so no state inherits a leftover value from the one before;
    /// a new clip should key all four as well.
    /// </summary>
    public static AnimatorController Controller()
    {
        var rest = new Vector3(ArcheryModels.NockRest, 0f, 0f);
        // Drawn to the cheek: the nock comes back about 0.5 m in the bow's own units.
        var drawn = new Vector3(ArcheryModels.NockRest - 0.4f, 0f, 0f);
        // The constant arrow scale matters: it brings back the arrow that the loose clip has
        // shrunk to zero.
        var idle = new AnimationClip("ArcherIdle", 1f, WrapMode.Loop)
            .AnimatePosition(NockPath, [(0f, rest), (1f, rest)])
            .AnimateRotation("RightArm", [(0f, RightArmRest), (1f, RightArmRest)])
            .AnimateRotation("RightArm/RightForearm", [(0f, ForearmRest), (1f, ForearmRest)])
            .AnimateScale(ArrowPath, [(0f, Vector3.One), (1f, Vector3.One)]);
        var draw = new AnimationClip("ArcherDraw", DrawSeconds, WrapMode.Once)
            .AnimatePosition(NockPath, [(0f, rest), (DrawSeconds, drawn)], CurveInterpolation.Smooth)
            .AnimateRotation("RightArm", [(0f, RightArmRest), (DrawSeconds, RightArmDrawn)], CurveInterpolation.Smooth)
            .AnimateRotation("RightArm/RightForearm", [(0f, ForearmRest), (DrawSeconds, ForearmDrawn)], CurveInterpolation.Smooth)
            .AnimateScale(ArrowPath, [(0f, Vector3.One), (DrawSeconds, Vector3.One)]);
        // The nock drifts by 0.004 and returns to its first key, so the loop repeats without a
        // jump.
        var held = new AnimationClip("ArcherDrawn", 1f, WrapMode.Loop)
            .AnimatePosition(NockPath, [(0f, drawn), (0.5f, drawn + new Vector3(0.004f, 0f, 0f)), (1f, drawn)], CurveInterpolation.Smooth)
            .AnimateRotation("RightArm", [(0f, RightArmDrawn), (1f, RightArmDrawn)])
            .AnimateRotation("RightArm/RightForearm", [(0f, ForearmDrawn), (1f, ForearmDrawn)])
            .AnimateScale(ArrowPath, [(0f, Vector3.One), (1f, Vector3.One)]);
        // The string snaps home, the hand flies back past the ear, the arrow is gone.
        var loose = new AnimationClip("ArcherLoose", LooseSeconds, WrapMode.Once)
            .AnimatePosition(NockPath, [(0f, drawn), (0.05f, rest + new Vector3(0.03f, 0f, 0f)), (0.12f, rest - new Vector3(0.01f, 0f, 0f)), (LooseSeconds, rest)])
            .AnimateRotation("RightArm", [(0f, RightArmDrawn), (0.08f, RightArmDrawn + new Vector3(-10f, -25f, 0f)), (LooseSeconds, RightArmRest)], CurveInterpolation.Smooth)
            .AnimateRotation("RightArm/RightForearm", [(0f, ForearmDrawn), (LooseSeconds, ForearmRest)], CurveInterpolation.Smooth)
            .AnimateScale(ArrowPath, [(0f, Vector3.One), (0.02f, Vector3.Zero), (LooseSeconds, Vector3.Zero)]);

        var controller = new AnimatorController("Archer").AddBool(AnimatorParameters.Drawing);
        var idleState = controller.AddState("Idle", idle, loop: true);
        var drawState = controller.AddState("Draw", draw, loop: false);
        var heldState = controller.AddState("Drawn", held, loop: true);
        var looseState = controller.AddState("Loose", loose, loop: false);
        controller.DefaultState = idleState;
        // Drawing is tested here and not in Loose, so a draw asked for during a loose starts only
        // once Idle is reached.
        idleState.AddTransition(drawState, 0.05f).WhenTrue(AnimatorParameters.Drawing);
        // The exit time of 1 lets the whole draw clip play before the hold takes over.
        drawState.AddTransition(heldState, 0f).AfterExitTime(1f).WhenTrue(AnimatorParameters.Drawing);
        // Letting go part-way also leads to Loose; no transition goes from Draw or Drawn straight
        // back to Idle.
        drawState.AddTransition(looseState, 0f).WhenFalse(AnimatorParameters.Drawing);
        heldState.AddTransition(looseState, 0f).WhenFalse(AnimatorParameters.Drawing);
        // Waits for the full loose clip, then blends for 0.1 s, during which the arrow's scale
        // returns from zero to one.
        looseState.AddTransition(idleState, 0.1f).AfterExitTime(1f);
        return controller;
    }
}
