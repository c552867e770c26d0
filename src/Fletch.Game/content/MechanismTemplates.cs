using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Tweens;
using Fletch.Game.Targets;
using static Fletch.Game.Content.PropParts;

namespace Fletch.Game.Content;

/// <summary>
/// Templates of the hit-triggered mechanisms, standing on their origin and facing −z: the chest
/// whose lid opens while hit (and whose horns rise the first time), and the drawbridge that
/// drops when hit and rises again 5 s later. Neither scores nor counts.
/// </summary>
public static class MechanismTemplates
{
    public const float ChestWidth = 1.2f, ChestDepth = 0.75f, ChestHeight = 0.62f;

    /// <summary>How long the chest stays open after a hit, in whole seconds.</summary>
    public const int ChestOpenSeconds = 3;

    /// <summary>The drawbridge's swing: down to 88° (towards the shooter), later back up.</summary>
    public static readonly Vector3 BridgeDown = new(-88f, 0f, 0f);
    public static readonly Vector3 BridgeUp = Vector3.Zero;
    public const float BridgeSwingSeconds = 1.6f;

    /// <summary>
    /// A banded wooden chest ("Chest") with <see cref="TriggerTargetMechanismChest"/> on its root:
    /// the lid ("Lid", on its back hinge) is driven by the root's animator through "isOpen", the
    /// horns ("Horns") by their own animator through "hornsUp". The lid's opening clip calls
    /// "HornsAnim" as it comes to rest, which raises the horns until the first opening ends. The
    /// front's trigger ("Lock Trigger") is the <see cref="TriggerTargetHit"/> the chest watches.
    /// </summary>
    public static SceneObject Chest()
    {
        var root = new SceneObject("Chest");
        var body = root.AddChild("Body", new Vector3(0f, ChestHeight / 2f, 0f));
        Part(body, "Box", MeshBuilder.Box(new Vector3(ChestWidth, ChestHeight, ChestDepth)), Wood, Vector3.Zero);
        Part(body, "Inside", MeshBuilder.Box(new Vector3(ChestWidth - 0.1f, 0.02f, ChestDepth - 0.1f)), DarkWood * 0.6f, new Vector3(0f, ChestHeight / 2f + 0.001f, 0f));
        foreach (float x in new[] { -0.38f, 0.38f })
            Part(body, "Band", MeshBuilder.Box(new Vector3(0.07f, ChestHeight + 0.02f, ChestDepth + 0.02f)), Iron, new Vector3(x, 0f, 0f));
        Part(body, "Lock", MeshBuilder.Box(new Vector3(0.16f, 0.2f, 0.05f)), Gold, new Vector3(0f, ChestHeight / 2f - 0.12f, -ChestDepth / 2f - 0.02f));
        body.AddComponent<BoxCollider>(c => c.Size = new Vector3(ChestWidth, ChestHeight, ChestDepth));

        // The hinge runs along the top back edge; the lid reaches forward from it.
        var lid = root.AddChild("Lid", new Vector3(0f, ChestHeight, ChestDepth / 2f));
        var lidCentre = new Vector3(0f, 0.11f, -ChestDepth / 2f);
        Part(lid, "Top", MeshBuilder.Box(new Vector3(ChestWidth + 0.02f, 0.12f, ChestDepth + 0.02f)), Wood * 1.08f, lidCentre);
        Part(lid, "Crown", MeshBuilder.Cylinder(ChestDepth / 2f, ChestWidth, 12), Wood * 1.08f, lidCentre + new Vector3(0f, 0.02f, 0f), Euler(0f, 0f, 90f)).Transform.LocalScale = new Vector3(1f, 1f, 0.45f);
        foreach (float x in new[] { -0.38f, 0.38f })
            Part(lid, "Band", MeshBuilder.Box(new Vector3(0.075f, 0.14f, ChestDepth + 0.04f)), Iron, lidCentre + new Vector3(x, 0.04f, 0f));
        var lidSolid = lid.AddChild("Solid", lidCentre);
        lidSolid.AddComponent<BoxCollider>(c => c.Size = new Vector3(ChestWidth, 0.2f, ChestDepth));

        // A golden horned helmet that waits inside.
        var hidden = new Vector3(0f, 0.25f, 0f);
        var shown = new Vector3(0f, ChestHeight + 0.75f, -0.05f);
        var horns = root.AddChild("Horns", hidden);
        Part(horns, "Helm", MeshBuilder.Sphere(0.22f, 5, 10), Gold, Vector3.Zero).Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        Part(horns, "Brim", MeshBuilder.Torus(0.21f, 0.035f, 14, 5), Bronze, new Vector3(0f, -0.04f, 0f));
        Part(horns, "Horn", MeshBuilder.Cone(0.06f, 0.34f, 8), Paint, new Vector3(-0.28f, 0.12f, 0f), Euler(0f, 0f, 55f));
        Part(horns, "Horn", MeshBuilder.Cone(0.06f, 0.34f, 8), Paint, new Vector3(0.28f, 0.12f, 0f), Euler(0f, 0f, -55f));
        var hornsAnimator = horns.AddComponent<Animator>(a => a.Controller = MechanismAnimations.Horns(hidden, shown));

        var lockTrigger = root.AddChild("Lock Trigger", new Vector3(0f, ChestHeight / 2f + 0.1f, -ChestDepth / 2f));
        Trigger(lockTrigger, new Vector2(ChestWidth, ChestHeight + 0.4f), behind: 0.3f);
        var hit = lockTrigger.AddComponent<TriggerTargetHit>();
        lockTrigger.AddComponent<AudioSource>(s => s.Volume = 0.7f);
        lockTrigger.AddComponent<PlaySound>(p => p.sound = PropSounds.LidCreak);

        root.AddComponent<Animator>(a => a.Controller = MechanismAnimations.ChestLid());
        root.AddComponent<TriggerTargetMechanismChest>(m =>
        {
            m.triggerTargetHit = hit;
            m.animParam = AnimatorParameters.IsOpen;
            m.anim2 = hornsAnimator;
            m.animParam2 = AnimatorParameters.HornsUp;
            m.activeTime = ChestOpenSeconds;
        });
        return root;
    }

    /// <summary>
    /// A gatehouse ("Drawbridge"): two stone towers and a plank bridge ("Bridge") hinged at its foot,
    /// standing up. Its <see cref="TriggerTween"/> starts off; an arrow in the bridge's trigger
    /// switches it on (<see cref="EnableOnHit"/>): the bridge drops towards the shooter, rests 5 s and
    /// rises again, ready for the next arrow. It stands unturned: the swing is in world angles.
    /// </summary>
    public static SceneObject Drawbridge()
    {
        var root = new SceneObject("Drawbridge");
        var merlon = MeshBuilder.Box(new Vector3(0.28f, 0.3f, 1.2f));
        foreach (float x in new[] { -1.25f, 1.25f })
        {
            SolidBox(root, "Tower", new Vector3(0.9f, 3.4f, 1.2f), Stone, new Vector3(x, 1.7f, 0.3f));
            Part(root, "Merlon", merlon, Stone * 0.92f, new Vector3(x - 0.3f, 3.55f, 0.3f));
            Part(root, "Merlon", merlon, Stone * 0.92f, new Vector3(x + 0.3f, 3.55f, 0.3f));
        }
        Part(root, "Arch", MeshBuilder.Box(new Vector3(1.6f, 0.5f, 1.2f)), Stone * 0.95f, new Vector3(0f, 3.15f, 0.3f));
        Part(root, "Dark", MeshBuilder.Box(new Vector3(1.6f, 2.9f, 0.05f)), new Color(0.1f, 0.09f, 0.08f), new Vector3(0f, 1.45f, 0.85f));
        var chain = MeshBuilder.Box(new Vector3(0.03f, 1.2f, 0.03f));

        var bridge = root.AddChild("Bridge", new Vector3(0f, 0.05f, -0.3f));
        var planks = bridge.AddChild("Planks", new Vector3(0f, 1.4f, 0f));
        for (int i = 0; i < 5; i++)
            Part(planks, "Plank", MeshBuilder.Box(new Vector3(0.3f, 2.8f, 0.1f)), i % 2 == 0 ? Wood : Wood * 0.9f, new Vector3(-0.62f + i * 0.31f, 0f, 0f));
        foreach (float y in new[] { -0.9f, 0.9f })
            Part(planks, "Brace", MeshBuilder.Box(new Vector3(1.55f, 0.12f, 0.05f)), Iron, new Vector3(0f, y, -0.07f));
        Part(planks, "Chain", chain, Iron, new Vector3(-0.7f, 1.2f, 0.1f));
        Part(planks, "Chain", chain, Iron, new Vector3(0.7f, 1.2f, 0.1f));
        planks.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.55f, 2.8f, 0.12f));
        var face = planks.AddChild("Bridge Trigger", new Vector3(0f, 0f, -0.06f));
        Trigger(face, new Vector2(1.55f, 2.8f), behind: 0.2f);
        var hit = face.AddComponent<TriggerTargetHit>();

        var tween = bridge.AddComponent<TriggerTween>(t =>
        {
            t.vectorRot = BridgeDown;
            t.vectorRot2 = BridgeUp;
            t.time = BridgeSwingSeconds;
            t.initTime = 0.2f;
            t.rotateMode = RotateMode.Fast;
            t.loopType = LoopType.Restart;
            t.ease = Ease.OutBounce;
            t.Enabled = false;
        });
        bridge.AddComponent<EnableOnHit>(e =>
        {
            e.trigger = hit;
            e.target = tween;
        });
        return root;
    }
}
