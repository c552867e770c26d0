using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Targets;

/// <summary>
/// The scoring target. An arrow entering its trigger swings the shot camera to the arrow, plays
/// the hit sound and, 0.1 s later, scores by how far the arrow's flight ray struck from the
/// centre of the trigger's bounds: 500, 250, 100 or 0. It then raises the hub's hit event,
/// counts itself down, tells its own object "OnTargetScored" with the points (the band's chime), knocks itself over on "hasHit" and closes its trigger; 2 s after the
/// contact its animator freezes.
/// Note the field names: <see cref="value500max"/> bounds the 250 band, and
/// <see cref="value250min"/> / <see cref="value250max"/> bound the 100 band.
/// </summary>
public class AnimTarget : Behaviour
{
    /// <summary>Outer radius of the 500 band (inclusive).</summary>
    public float value500min;

    /// <summary>Outer radius of the 250 band (inclusive).</summary>
    public float value500max;

    /// <summary>Inner bound of the 100 band (exclusive).</summary>
    public float value250min;

    /// <summary>Outer bound of the 100 band (exclusive).</summary>
    public float value250max;

    public AudioClip? sound;
    public bool hasAccuracy;

    public Animator? anim;
    public Animator? uiAnim;
    public GameManager? gameManager;
    public AudioSource? audioSource;
    public int accuracyBonus;

    Collider? ownCollider;

    protected override void OnStart()
    {
        uiAnim = FindObject(SceneNames.Panel)?.GetComponent<Animator>();
        anim = GetComponentInParent<Animator>();
        gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();
        audioSource = GetComponent<AudioSource>();
        ownCollider = GetComponent<Collider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        StartRoutine(CheckHit(other));
        if (CameraMoover.Instance is { } mover) mover.StartRoutine(mover.MoveCamToTarget(other.Transform.Position));
        audioSource?.PlayOneShot(sound);
        StartRoutine(DisableAnimator());
    }

    /// <summary>Band points for a hit point's distance from the centre of <paramref name="col"/>'s world bounds.</summary>
    public int CalculateDistanceToCenter(RaycastHit hit, Collider col)
    {
        float d = System.Numerics.Vector3.Distance(col.Bounds.Center, hit.Point);
        if (float.IsNaN(d)) return 0;
        if (d <= value500min) return 500;
        if (d <= value500max) return 250;
        if (d > value250min && d < value250max) return 100;
        return 0;
    }

    public void FloatingDamageAccuracy(int damagePoints)
    {
        UIManager.Instance?.SetBonusAccuracy(damagePoints);
        uiAnim?.SetTrigger(AnimatorParameters.Fade);
    }

    public IEnumerator CheckHit(Collider other)
    {
        yield return Wait.Seconds(0.1f);
        // An arrow without the ballistic component, or one already gone, cannot be scored.
        if (other.IsDestroyed || other.GetComponent<ArrowScript3>() is not { } arrow) yield break;
        var record = arrow.hit;
        int points = ownCollider is null ? 0 : CalculateDistanceToCenter(record, ownCollider);
        accuracyBonus = points;
        if (gameManager is not null)
        {
            gameManager.score += points;
            gameManager.CallHitTargetEvent();
            gameManager.targetsTotalDestroyed += 1;
        }
        SendMessage("OnTargetScored", points);
        if (hasAccuracy) FloatingDamageAccuracy(accuracyBonus);
        anim?.SetTrigger(AnimatorParameters.HasHit);
        if (ownCollider is not null) ownCollider.Enabled = false;
        yield return Wait.Seconds(0.2f);
    }

    public IEnumerator DisableAnimator()
    {
        yield return Wait.Seconds(2f);
        if (anim is not null) anim.Enabled = false;
        UIManager.Instance?.ClearTxt();
    }
}
