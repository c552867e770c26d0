using System.Collections;
using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;

namespace Fletch.Game.Arrows;

/// <summary>
/// The arrow of the touch bow, and the one targets read: a small random drift, a flight sound,
/// a 5-second life, and on a hit a stick anchor on the struck object that it rides until it is
/// removed 1.2 seconds later. Its box collider (beside it, tag "arrow") is what enters targets'
/// triggers; it is disabled in the frame of the hit.
/// </summary>
public class ArrowScript3 : ArrowFlight
{
    static readonly ClassWide<Action<RaycastHit>?> onAnimTargetHit = ClassWide<Action<RaycastHit>?>.ForWorld();

    public AudioSource? audioSource;
    public AudioClip? flyClip;

    /// <summary>The soft impact of the point going in, wherever it sticks.</summary>
    public AudioClip? stickClip;

    /// <summary>Half-width of the random sideways and vertical drift.</summary>
    public float projectileSpread = 0.1f;

    /// <summary>The anchor placed on a hit, a child of the struck transform.</summary>
    public SceneObject? follow;

    BoxCollider? box;

    // This arrow's anchor, moved to whatever it strikes next once it is reused: one anchor per
    // arrow, not one more object per hit left behind on every target.
    [NotCloned] SceneObject? anchorKept;

    /// <summary>Declared for listeners of target hits; nothing raises it.</summary>
    public static event Action<RaycastHit>? OnAnimTargetHit
    {
        add => onAnimTargetHit.Value += value;
        remove => onAnimTargetHit.Value -= value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        box = GetComponent<BoxCollider>();
    }

    /// <summary>Also: no stick anchor (the last life's stays on what it struck), and the box collider is on again.</summary>
    protected override void ResetFlight()
    {
        base.ResetFlight();
        follow = null;
        if (box is not null) box.Enabled = true;
    }

    protected override void OnStart()
    {
        RemoveAfter(5f);
        BeginFlight();
        float rx = Random.Range(-projectileSpread, projectileSpread);
        float ry = Random.Range(-projectileSpread, projectileSpread);
        direction = myTransform!.TransformDirection(new Vector3(rx, ry, 1f));
        audioSource?.PlayOneShot(flyClip);
    }

    protected override void OnFrame()
    {
        if (hasHit)
        {
            // Ride the anchor while the struck object lives; after that stay put.
            if (follow is { IsDestroyed: false } anchor && hit.Transform is { IsDestroyed: false })
                myTransform!.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
            return;
        }
        Fly();
    }

    protected override void OnStruck()
    {
        var anchor = anchorKept is { IsDestroyed: false } kept ? kept : anchorKept = RequireWorld().CreateObject("ArrowAnchor");
        var at = anchor.Transform;
        if (at.Parent is not null)
        {
            // Off the last thing it struck, and standing as a new one would.
            at.SetParent(null, false);
            at.LocalScale = Vector3.One;
        }
        at.SetPositionAndRotation(hit.Point - new Vector3(0f, 0f, 0.3f), myTransform!.Root.Rotation);
        if (hit.Transform is { } struck) at.SetParent(struck, true);
        follow = anchor;
        hasHit = true;
        audioSource?.PlayOneShot(stickClip);
        RunRoutine(DisableCollider());
    }

    /// <summary>Turns the collider off at once (no further trigger contacts), then removes the arrow 1.2 s later.</summary>
    public IEnumerator DisableCollider()
    {
        if (box is not null) box.Enabled = false;
        yield return Wait.Seconds(1.2f);
        Remove();
    }
}
