using System.Collections;
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Pool;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Progress;
using Fletch.Game.Hud;
using Fletch.Game.Level;

namespace Fletch.Game.Targets;

/// <summary>
/// The scoring target. An arrow entering its trigger swings the shot camera to the arrow, plays
/// the hit sound and, 0.1 s later, scores by how far the arrow's flight ray struck from the
/// centre of the trigger's bounds: 500, 250, 100 or 0. It then raises the hub's hit event,
/// counts itself down, tells its own object "OnTargetScored" with the points (the band's chime), knocks itself over on "hasHit" and closes its trigger; 2 s after the
/// contact its animator freezes. Once it has its points it floats them from the point struck
/// (a copy of <see cref="pointsTextTemplate"/>, in the band's colour), so the player sees what
/// the arrow scored; with the ring-cues option the label names the band too ("+250 red").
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

    /// <summary>A <see cref="TextOnSpotScript"/> label spawned at the point struck with the points; none when null.</summary>
    public SceneObject? pointsTextTemplate;

    /// <summary>How far above the point struck the label starts, metres.</summary>
    public float pointsTextLift = 0.25f;

    /// <summary>The label's colour for 500, 250, 100 and 0 points.</summary>
    public Color[] bandColors = [];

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
        bandWords = PlayerOptions.RingCues(Settings, Log);
        // The first hit's label is copied now, with the level, not in the frame of the hit.
        if (pointsTextTemplate is not null) ObjectPool.Of(RequireWorld()).Prepare(pointsTextTemplate);
    }

    bool bandWords; // the ring-cues option: the label names the band as well

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Arrow)) return;
        RunRoutine(CheckHit(other));
        if (CameraMoover.Instance is { } mover) mover.RunRoutine(mover.MoveCamToTarget(other.Transform.Position));
        audioSource?.PlayOneShot(sound);
        RunRoutine(DisableAnimator());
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
        ShowPoints(points, record, other.Transform.Position);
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

    void ShowPoints(int points, RaycastHit record, Vector3 arrowAt)
    {
        if (pointsTextTemplate is null) return;
        // Just off the face towards the shooter and a little above the point, so the label is
        // not buried in the board and leaves the stuck arrow in sight as it rises.
        var at = (record.Collider is not null ? record.Point + record.Normal * 0.12f : arrowAt) + Vector3.UnitY * pointsTextLift;
        // From the scene's pool: a label reused for the next hit allocates nothing.
        var label = ObjectPool.Of(RequireWorld()).Spawn(pointsTextTemplate, at, Quaternion.Identity);
        if (label.GetComponent<TextOnSpotScript>() is { } text)
        {
            text.displayPoints = points;
            string? word = bandWords ? " " + RingCues.BandWord(points) : null;
            text.displaySuffix = word;
            text.displayText = points > 0 ? null : "+0" + word;
            text.ShowText(); // a reused label must not show the last hit's points for a frame
            // A wider pill for the word beside the points.
            // Sized from the template's, as a reused label keeps the size of its last hit.
            if (label.GetComponent<Canvas>() is { WorldSpace: true } canvas && pointsTextTemplate.GetComponent<Canvas>() is { } plainSize)
                canvas.WorldSize = word is null ? plainSize.WorldSize : new Vector2(plainSize.WorldSize.X * 1.9f, plainSize.WorldSize.Y);
        }
        int band = points switch { 500 => 0, 250 => 1, 100 => 2, _ => 3 };
        if (band < bandColors.Length && label.GetComponentInChildren<PlainTextLabel>() is { } plain) plain.Color = bandColors[band];
    }

    public IEnumerator DisableAnimator()
    {
        yield return Wait.Seconds(2f);
        if (anim is not null) anim.Enabled = false;
        UIManager.Instance?.ClearTxt();
    }
}
