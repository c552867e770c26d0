using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Targets;

namespace Fletch.Game.Content;

/// <summary>
/// A scoring board on a trestle, for level templates: a straw boss painted in the classic rings,
/// turned to face the shooting spot, that falls back on a hit.
///
/// Layout, which the scoring depends on: the board object ("Board", with <see cref="AnimTarget"/>)
/// sits at the centre of the painted face. Its trigger box is centred there and reaches
/// <see cref="TriggerReach"/> in front of the face and as far behind it, so the centre of its
/// bounds is the centre of the gold. The solid face the arrows strike is a child ("Face") whose
/// front is the painted face. With arrows at <see cref="PlayerRig.ArrowSpeed"/> (60) m/s, a 1/30 s frame
/// and a 0.8 m arrow box, the trigger's front F must satisfy v·dt − L/2 ≤ F ≤ v·0.1 − L/2, that is
/// 1.6 m ≤ F ≤ 5.6 m: the arrow enters at least a frame before its ray stops at the face, and its
/// ray strikes within the 0.1 s the board waits before reading it.
/// </summary>
public static class TargetBoard
{
    public const float GoldRadius = 0.15f;
    public const float RedRadius = 0.3f;
    public const float BlueRadius = 0.45f;
    public const float BlackRadius = 0.6f;
    public const float WhiteRadius = 0.75f;
    public const float BossRadius = 0.8f;
    public const float BossDepth = 0.3f;

    /// <summary>Height of the face centre above the ground.</summary>
    public const float CentreHeight = 1.35f;

    /// <summary>How far the trigger reaches in front of (and behind) the face.</summary>
    public const float TriggerReach = 3f;

    /// <summary>Side of the square scoring face (inside the round boss, so a trigger contact nearly always means a struck board).</summary>
    public const float FaceSide = 1.3f;

    static Mesh? boss, leg, rail, top;
    static readonly Mesh?[] rings = new Mesh?[5];

    /// <summary>
    /// Adds a board under <paramref name="level"/> at <paramref name="foot"/>, turned to face
    /// <paramref name="shooter"/>; without its <paramref name="trestle"/> for props that carry it.
    /// </summary>
    public static SceneObject Add(SceneObject level, string name, Vector3 foot, Vector3 shooter, bool trestle = true)
    {
        var root = level.AddChild(name, foot);
        var toward = foot - shooter;
        float yaw = MathF.Atan2(toward.X, toward.Z);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

        if (trestle) AddTrestle(root);

        // The knock-down hinge sits at the bottom of the boss, at its back edge on the rail.
        var pivot = root.AddChild("Pivot", new Vector3(0f, CentreHeight - BossRadius, BossDepth));
        pivot.AddComponent<Animator>(a => a.Controller = ArcheryAnimations.TargetKnockDown());

        var board = pivot.AddChild("Board", new Vector3(0f, BossRadius, -BossDepth));
        board.Layer = LevelLayers.TargetTrigger;
        board.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(FaceSide, FaceSide, TriggerReach * 2f);
        });
        board.AddComponent<AudioSource>(s => s.Volume = 1f);
        board.AddComponent<AnimTarget>(t =>
        {
            t.value500min = GoldRadius;
            t.value500max = RedRadius;
            t.value250min = RedRadius;
            t.value250max = BlueRadius;
            t.sound = ArcherySounds.Hit;
            t.pointsTextTemplate = HitPointsText.Template;
            t.bandColors = HitPointsText.BandColors;
        });
        board.AddComponent<ScoreChime>(c =>
        {
            c.chime100 = FeedbackSounds.ScoreLayer(100);
            c.chime250 = FeedbackSounds.ScoreLayer(250);
            c.chime500 = FeedbackSounds.ScoreLayer(500);
        });

        var face = board.AddChild("Face", Vector3.Zero);
        face.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(FaceSide, FaceSide, BossDepth);
            c.Center = new Vector3(0f, 0f, BossDepth / 2f);
        });
        var faceOn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        RangeProps.Part(face, "Boss", boss ??= MeshBuilder.Cylinder(BossRadius, BossDepth, 20), Palette.Straw, new Vector3(0f, 0f, BossDepth / 2f), faceOn);
        (float Radius, Color Color)[] paint =
        [
            (WhiteRadius, Palette.RingWhite), (BlackRadius, Palette.RingBlack), (BlueRadius, Palette.RingBlue),
            (RedRadius, Palette.RingRed), (GoldRadius, Palette.RingGold),
        ];
        for (int i = 0; i < paint.Length; i++)
        {
            var mesh = rings[i] ??= MeshBuilder.Cylinder(paint[i].Radius, 0.004f, 28);
            RangeProps.Part(face, "Ring", mesh, paint[i].Color, new Vector3(0f, 0f, -0.003f - 0.004f * i), faceOn);
        }
        var cues = AddRingCues(face);
        board.AddComponent<RingCues>(c => c.marks = cues);
        return board;
    }

    /// <summary>Just in front of the painted rings.</summary>
    const float CueDepth = -0.026f;

    static Mesh? value500, value250, value100, spoke, dot, line;

    /// <summary>
    /// The colour-free cues, hidden until the option shows them: each scoring band's value
    /// printed in it (500 in the gold, 250 in the red, 100 in the blue) and a pattern of its own
    /// — the red band has spokes, the blue band dots, the black band a fine light circle, the gold
    /// and the white stay plain (the one in the middle, the other at the edge).
    /// </summary>
    static SceneObject AddRingCues(SceneObject face)
    {
        var cues = face.AddChild("RingCues", Vector3.Zero);
        const float textHeight = 0.06f;
        RangeProps.Part(cues, "Value500", value500 ??= MeshBuilder.Text("500", textHeight), Palette.RingBlack, new Vector3(0f, 0f, CueDepth), Quaternion.Identity);
        float redMiddle = (GoldRadius + RedRadius) / 2f, blueMiddle = (RedRadius + BlueRadius) / 2f;
        RangeProps.Part(cues, "Value250", value250 ??= MeshBuilder.Text("250", textHeight), Palette.RingWhite, new Vector3(0f, redMiddle, CueDepth), Quaternion.Identity);
        RangeProps.Part(cues, "Value100", value100 ??= MeshBuilder.Text("100", textHeight), Palette.RingWhite, new Vector3(0f, blueMiddle, CueDepth), Quaternion.Identity);

        // Spokes across the red band, clear of its value at the top.
        var spokeMesh = spoke ??= MeshBuilder.Box(new Vector3(0.014f, (RedRadius - GoldRadius) * 0.7f, 0.002f));
        for (int k = 0; k < 8; k++)
        {
            float angle = (22.5f + 45f * k) * MathF.PI / 180f;
            if (MathF.Abs(angle - MathF.PI / 2f) < 0.4f) continue;
            var at = new Vector3(MathF.Cos(angle) * redMiddle, MathF.Sin(angle) * redMiddle, CueDepth);
            RangeProps.Part(cues, "Spoke", spokeMesh, Palette.RingBlack, at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - MathF.PI / 2f));
        }
        // Dots round the blue band, clear of its value.
        var dotMesh = dot ??= MeshBuilder.Box(new Vector3(0.03f, 0.03f, 0.002f));
        for (int k = 0; k < 12; k++)
        {
            float angle = (15f + 30f * k) * MathF.PI / 180f;
            if (MathF.Abs(angle - MathF.PI / 2f) < 0.3f) continue;
            RangeProps.Part(cues, "Dot", dotMesh, Palette.RingWhite, new Vector3(MathF.Cos(angle) * blueMiddle, MathF.Sin(angle) * blueMiddle, CueDepth),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        }
        // A fine light circle in the middle of the black band.
        var circle = line ??= MeshBuilder.Torus((BlueRadius + BlackRadius) / 2f, 0.006f, 40, 4);
        RangeProps.Part(cues, "Circle", circle, Palette.RingWhite, new Vector3(0f, 0f, CueDepth), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        cues.SetActive(false);
        return cues;
    }

    static void AddTrestle(SceneObject root)
    {
        var wood = Palette.Wood;
        // A low trestle under the boss: the board stands on its rail and topples back off it.
        var legMesh = leg ??= MeshBuilder.Box(new Vector3(0.1f, 0.6f, 0.1f));
        RangeProps.Part(root, "Leg", legMesh, wood, new Vector3(-0.5f, 0.27f, 0.15f), Roll(6f));
        RangeProps.Part(root, "Leg", legMesh, wood, new Vector3(0.5f, 0.27f, 0.15f), Roll(-6f));
        RangeProps.Part(root, "Foot", rail ??= MeshBuilder.Box(new Vector3(0.12f, 0.08f, 0.7f)), wood, new Vector3(-0.52f, 0.04f, 0.15f), Quaternion.Identity);
        RangeProps.Part(root, "Foot", rail, wood, new Vector3(0.52f, 0.04f, 0.15f), Quaternion.Identity);
        RangeProps.Part(root, "Rail", top ??= MeshBuilder.Box(new Vector3(1.3f, 0.08f, 0.32f)), wood, new Vector3(0f, CentreHeight - BossRadius - 0.04f, 0.15f), Quaternion.Identity);
    }

    static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
