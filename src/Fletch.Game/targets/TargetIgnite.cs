using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Level;

namespace Fletch.Game.Targets;

/// <summary>
/// A target that bursts into flame: an arrow swings the shot camera to it (with
/// <see cref="IsCameraObject"/>), plays the ignition sound, counts it down, vanishes, lights
/// <see cref="flame"/> and hides the target, which is removed 2.5 s later. Its trigger stays open
/// while it burns; it counts once, and later arrows only swing the camera, replay the sound and
/// burn up in the flame.
/// </summary>
public class TargetIgnite : Behaviour
{
    public SceneObject? flame;
    public AudioClip? soundClip;
    public AudioSource? audio;
    public GameManager? gameManager;

    /// <summary>True once an arrow has set it alight.</summary>
    public bool IsBurning { get; private set; }

    protected override void OnStart()
    {
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        audio = GetComponent<AudioSource>();
        if (flame is null) Log.Error($"{Name}: TargetIgnite has no flame to light");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        if (GetComponent<IsCameraObject>() is not null)
        {
            var p = other.Transform.Position;
            CameraMoover.Instance?.CallShotCam(p.X, p.Y, p.Z);
        }
        audio?.PlayOneShot(soundClip);
        bool first = !IsBurning;
        IsBurning = true;
        if (first && gameManager is not null)
        {
            gameManager.CallHitTargetEvent();
            gameManager.targetsTotalDestroyed += 1;
        }
        if (other.SceneObject.GetComponentInChildren<MeshRenderer>() is { } shaft) shaft.Enabled = false;
        Destroy(other.SceneObject);
        if (!first) return;
        flame?.SetActive(true);
        if (GetComponent<MeshRenderer>() is { } body) body.Enabled = false;
        Destroy(SceneObject, 2.5f);
    }
}
