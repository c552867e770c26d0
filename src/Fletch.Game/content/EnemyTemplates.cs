using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Maths;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Enemies;

namespace Fletch.Game.Content;

/// <summary>
/// Enemies placed in one call: a crossbow turret on its tower and a formation of volley archers,
/// with their arrows; and what the player needs for their volumes to see it.
///
/// A turret watches a sphere of <see cref="TurretReach"/> metres around its tower and fires
/// bolts at <see cref="BoltSpeed"/> m/s straight down its aim, so they fall short around the
/// player's feet. A formation's archers stand in ranks along the formation's +Z; the player
/// commands them from the volume behind the rear rank. Enemy arrows sit on their own layer and
/// pass through the player, the player's arrows and the targets (see <see cref="LevelLayers"/>).
/// </summary>
public static class EnemyTemplates
{
    public const float TurretReach = 45f;
    public const float TurretReload = 2f;
    public const float BoltMass = 0.1f;
    public const float BoltSpeed = 45f;
    public const float BoltLength = 0.75f;
    public const float BoltFlyingLife = 10f;
    public const float BoltLife = 20f;

    public const float VolleyArrowMass = 0.1f;
    /// <summary>The strength cap, reached after 50 frames of drawing: 25 m/s for a volley arrow.</summary>
    public const float VolleyMaxStrength = 125f;
    public const float VolleyPullRate = 2.5f;
    /// <summary>The archers loose upwards, for a high volley.</summary>
    public const float VolleyElevation = 35f;
    public const float RankSpacing = 2.2f;
    public const float FileSpacing = 1.4f;

    /// <summary>The volume behind the rear rank that forms the archers: width × height × depth in metres.</summary>
    public static readonly Vector3 CommandVolume = new(12f, 4f, 8f);

    static Mesh? boltShaft, boltHead, boltVane;

    /// <summary>
    /// A turret tower standing at <paramref name="position"/> under <paramref name="parent"/>, its
    /// crossbow firing from one or two muzzles; returns the tower root, which carries the
    /// <see cref="Turret"/> and its trigger volume.
    /// </summary>
    public static SceneObject AddTurretTower(SceneObject parent, Vector3 position, int muzzles = 1)
    {
        muzzles = Math.Clamp(muzzles, 1, 2);
        var holder = ModelParts.Joint(parent, "TurretTower", position);
        holder.Layer = 0;
        var root = TurretModel.Build(holder, muzzles == 1 ? "Turret" : "Twin Turret");
        root.Layer = LevelLayers.EnemyVolume;
        var control = root.Transform.Find("TurretBase/TurretControl")!;
        var first = control.Find("Muzzle")!;
        var muzzleList = new List<Transform> { first };
        if (muzzles == 2)
        {
            // A second bolt in a groove beside the first, loosed with it.
            first.LocalPosition += new Vector3(-0.07f, 0f, 0f);
            var second = ModelParts.Joint(control.SceneObject, "Muzzle 2", first.LocalPosition + new Vector3(0.14f, 0f, 0f));
            ModelParts.Part(control.SceneObject, "Bolt", BoltShaft, TurretModel.DarkTimber, new Vector3(0.07f, 0.04f, 0.57f));
            muzzleList.Add(second.Transform);
        }

        var tower = root.Transform.Find("Tower")!.SceneObject;
        var solid = tower.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(TurretModel.PlatformSide + 0.7f, TurretModel.PlatformHeight + 0.9f, TurretModel.PlatformSide + 0.7f);
            c.Center = new Vector3(0f, (TurretModel.PlatformHeight + 0.9f) / 2f, 0f);
        });
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TurretReach;
        });
        root.AddComponent<EnemyLayerRules>();
        var audio = root.AddComponent<AudioSource>(s => s.Volume = 0.8f);
        root.AddComponent<Turret>(t =>
        {
            t.turretControl = control;
            t.muzzlePositions = [.. muzzleList];
            t.newProjectile = BuildTurretBolt();
            t.spawnpoint = solid;
            t.velocity = BoltSpeed * BoltMass / GameClock.FixedStep;
            t.reloadTime = TurretReload;
            t.turnSpeed = 5f;
            t.firePauseTime = 0.25f;
            t.errorAmount = 1f;
            t.fireClip = SoundBank.CrossbowThunk;
            t.audioSource = audio;
        });
        return root;
    }

    /// <summary>
    /// A formation of <paramref name="ranks"/> × <paramref name="files"/> archers at
    /// <paramref name="position"/>, facing along <paramref name="rotation"/>'s +Z; returns the root,
    /// which carries the <see cref="VolleyLdr"/> and the command volume behind the rear rank. The
    /// front rank looses <see cref="Projectile"/> arrows, the ranks behind <see cref="ProjectileVolley"/>
    /// arrows that thud as they land.
    /// </summary>
    public static SceneObject AddVolleyFormation(SceneObject parent, Vector3 position, Quaternion rotation, int ranks = 2, int files = 5)
    {
        ranks = Math.Clamp(ranks, 1, 4);
        files = Math.Clamp(files, 1, 9);
        var root = ModelParts.Joint(parent, "VolleyFormation", position);
        root.Layer = LevelLayers.EnemyVolume;
        root.Transform.LocalRotation = rotation;
        float rear = -(ranks - 1) * RankSpacing;
        root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = CommandVolume;
            c.Center = new Vector3(0f, CommandVolume.Y / 2f, rear - 1f - CommandVolume.Z / 2f);
        });
        root.AddComponent<EnemyLayerRules>();

        var archers = root.AddChild("Archers");
        var front = BuildVolleyArrow(landing: false);
        var back = ranks > 1 ? BuildVolleyArrow(landing: true) : front;
        for (int r = 0; r < ranks; r++)
        {
            for (int f = 0; f < files; f++)
            {
                float x = (f - (files - 1) / 2f) * FileSpacing + (r % 2) * FileSpacing / 2f;
                var archer = ArcherModel.Build(archers, $"Archer {r + 1}-{f + 1}");
                archer.Transform.LocalPosition = new Vector3(x, 0f, -r * RankSpacing);
                var body = archer.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = 0.25f;
                    c.Height = ArcherModel.Height;
                    c.Center = new Vector3(0f, ArcherModel.Height / 2f, 0f);
                });
                var audio = archer.AddComponent<AudioSource>(s => s.Volume = 0.35f);
                var animator = archer.GetComponent<Fletch.Engine.Animation.Animator>();
                var loose = ModelParts.Joint(archer, "Loose", new Vector3(-0.22f, 1.42f, 0.75f), new Vector3(-VolleyElevation, 0f, 0f));
                loose.AddComponent<PhysicsVolley>(v =>
                {
                    v.projectile = r == 0 ? front : back;
                    v.spawnpoint = body;
                    v.maxVelocity = VolleyMaxStrength;
                    v.drawPullRate = VolleyPullRate;
                    v.DrawClips = [ArcherySounds.Draw];
                    v.FireClips = [ArcherySounds.Release];
                    v.EmptyClips = [SoundBank.EmptyBowClick];
                    v.audioSource = audio;
                    v.anim = animator;
                });
            }
        }
        root.AddComponent<VolleyLdr>(l => l.volleyLdr = archers);
        return root;
    }

    /// <summary>
    /// Makes the object tagged "Player" visible to enemy volumes: the empty <see cref="PlayerHealth"/>
    /// marker and, unless it already has a collider, a 0.4 m sphere with a kinematic body (a trigger
    /// only reports what moves as a body). Switching the object off reads to the volumes as leaving.
    /// </summary>
    public static void AddPlayerPresence(SceneObject player)
    {
        if (player.GetComponent<PlayerHealth>() is null) player.AddComponent<PlayerHealth>();
        if (player.GetComponent<Collider>() is not null || player.GetComponent<CharacterMover>() is not null) return;
        player.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        player.AddComponent<RigidBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
    }

    /// <summary>The turret's bolt: a short heavy shaft with a steel head, in continuous flight.</summary>
    public static SceneObject BuildTurretBolt()
    {
        var bolt = new SceneObject("TurretBolt") { Layer = LevelLayers.EnemyArrow };
        var box = bolt.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.05f, 0.05f, BoltLength);
            c.Center = new Vector3(0f, 0f, -BoltLength / 2f);
        });
        bolt.AddComponent<RigidBody>(b =>
        {
            b.Mass = BoltMass;
            b.AngularDrag = 5f;
            b.ContinuousCollision = true;
        });
        ModelParts.Part(bolt, "Shaft", BoltShaft, TurretModel.DarkTimber, new Vector3(0f, 0f, -BoltLength / 2f), new Vector3(90f, 0f, 0f));
        ModelParts.Part(bolt, "Head", boltHead ??= MeshBuilder.Cone(0.03f, 0.09f, 6), TurretModel.Steel, new Vector3(0f, 0f, -0.04f), new Vector3(90f, 0f, 0f));
        boltVane ??= MeshBuilder.Box(new Vector3(0.004f, 0.05f, 0.12f));
        for (int i = 0; i < 2; i++)
            ModelParts.Part(bolt, "Vane", boltVane, TurretModel.Cord, new Vector3(0f, 0f, -BoltLength + 0.08f), new Vector3(0f, 0f, 90f * i));
        bolt.AddComponent<EnemyProjectile>(p =>
        {
            p.projectileCollider = box;
            p.flyingLife = BoltFlyingLife;
            p.projLife = BoltLife;
            p.MaxWindForce = 5f;
        });
        return bolt;
    }

    /// <summary>A volley archer's arrow (the player's arrow model); <paramref name="landing"/> makes it a <see cref="ProjectileVolley"/>.</summary>
    public static SceneObject BuildVolleyArrow(bool landing)
    {
        var arrow = new SceneObject(landing ? "VolleyArrow" : "ArcherArrow") { Layer = LevelLayers.EnemyArrow };
        var box = arrow.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.05f, 0.05f, ArcheryModels.ArrowLength);
            c.Center = new Vector3(0f, 0f, ArcheryModels.ArrowPointAhead - ArcheryModels.ArrowLength / 2f);
        });
        arrow.AddComponent<RigidBody>(b =>
        {
            b.Mass = VolleyArrowMass;
            b.AngularDrag = 5f;
            b.ContinuousCollision = true;
        });
        var audio = arrow.AddComponent<AudioSource>(s => s.Volume = 0.25f);
        ArcheryModels.BuildArrow(arrow, "Model", LevelLayers.EnemyArrow);
        if (landing)
        {
            arrow.AddComponent<ProjectileVolley>(p => Configure(p, box, audio));
            arrow.GetComponent<ProjectileVolley>()!.arwLandClips = [FeedbackSounds.ArrowStick];
        }
        else arrow.AddComponent<Projectile>(p => Configure(p, box, audio));
        return arrow;
    }

    static void Configure(Projectile p, Collider box, AudioSource audio)
    {
        p.projectileCollider = box;
        p.flyingLife = 10f;
        p.stuckLife = 20f;
        p.MaxWindForce = 5f;
        p.FlightClips = [SoundBank.VolleyWhoosh];
        p.audioSource = audio;
    }

    static Mesh BoltShaft => boltShaft ??= MeshBuilder.Cylinder(0.016f, BoltLength - 0.1f, 6);
}
