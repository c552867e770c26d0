using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Targets;

/// <summary>
/// A target that comes loose: the first arrow to enter its trigger counts it down, plays its
/// sound and turns it into a falling body pushed along world +z at the point the arrow struck
/// (so an off-centre hit sets it spinning); the arrow goes 1 s later, the target 2.5 s later.
/// The flight ray passes through a trigger, so when the arrow has recorded no hit yet the push
/// lands at the arrow's own position. It counts once: a second arrow in the same step finds it
/// already falling.
/// </summary>
public class TargetBreakOff : Behaviour
{
    public float forceToApply;
    public RaycastHit hit;
    public AudioSource? audio;
    public AudioClip? soundClip;
    public GameManager? gameManager;

    /// <summary>Declared for content; never read.</summary>
    public SceneObject? trigerObject;

    /// <summary>True once it has come loose.</summary>
    public bool IsLoose { get; private set; }

    protected override void OnStart()
    {
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        audio = GetComponent<AudioSource>();
        if (GetComponent<RigidBody>() is null) Log.Error($"{Name}: TargetBreakOff has no rigid body on its object");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow) || IsLoose) return;
        if (GetComponent<IsCameraObject>() is not null)
        {
            var p = other.Transform.Position;
            CameraMoover.Instance?.CallShotCam(p.X, p.Y, p.Z);
        }
        if (other.GetComponent<ArrowScript3>() is not { } arrow) return;
        hit = BreakablePush.StruckAt(arrow);
        IsLoose = true;
        if (gameManager is not null)
        {
            gameManager.CallHitTargetEvent();
            gameManager.targetsTotalDestroyed += 1;
        }
        audio?.PlayOneShot(soundClip);
        ProcessShot(hit, Vector3.UnitZ, other.SceneObject);
    }

    /// <summary>Turns the target into a falling body pushed at <paramref name="hit"/>'s point; <paramref name="dir"/> is not used.</summary>
    public void ProcessShot(RaycastHit hit, Vector3 dir, SceneObject other)
    {
        Transform.SetParent(null, keepWorldPose: true);
        BreakablePush.Drop(this, forceToApply, hit.Point);
        Destroy(other, 1f);
        Destroy(SceneObject, 2.5f);
    }
}
