using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Game.Bow;
using Fletch.Game.Content;

namespace Fletch.Game.Hud;

/// <summary>
/// Shows the bow's 2-second lock after a shot on the crosshair: the ring and the dot dim, and a
/// disc fills the ring from the centre outwards as the lock runs down; when the bow is ready
/// again the crosshair is bright. A release during the lock only cancels the draw, so the player
/// must be able to see it.
/// </summary>
public sealed class ShotLockIndicator : Behaviour
{
    /// <summary>How long the bow stays locked after a shot, as <see cref="BowFire.Fire"/> waits.</summary>
    public const float LockSeconds = 2f;

    const float DimAlpha = 0.3f;

    public BowFire? bow;
    public Image? ring;
    public Image? dot;
    public Image? fill;

    float lockedFor;
    bool locked;
    Color ringColor, dotColor;
    UIRect? fillRect;
    Vector2 fullSize;

    /// <summary>How far the lock has run, 0 at the shot to 1 when the bow is ready; 1 when not locked.</summary>
    public float Progress => locked ? Math.Clamp(lockedFor / LockSeconds, 0f, 1f) : 1f;

    protected override void OnStart()
    {
        bow ??= FindWithTag(Tags.Bow)?.GetComponent<BowFire>();
        if (ring is not null) ringColor = ring.Color;
        if (dot is not null) dotColor = dot.Color;
        fillRect = fill?.GetComponent<UIRect>();
        fullSize = ring?.GetComponent<UIRect>()?.Size ?? new Vector2(28f, 28f);
        Show(false);
    }

    protected override void OnFrame()
    {
        bool nowLocked = bow is { fired: true };
        if (nowLocked && !locked) lockedFor = 0f;
        if (nowLocked) lockedFor += Clock.DeltaTime;
        if (nowLocked != locked)
        {
            locked = nowLocked;
            Show(locked);
        }
        if (!locked || fillRect is null) return;
        fillRect.Size = fullSize * Progress;
        if (fill is not null) fill.CornerRadius = fillRect.Size.X * 0.5f;
    }

    void Show(bool dimmed)
    {
        float a = dimmed ? DimAlpha : 1f;
        if (ring is not null) ring.Color = ringColor.WithAlpha(ringColor.A * a);
        if (dot is not null) dot.Color = dotColor.WithAlpha(dotColor.A * a);
        if (fill is not null) fill.Enabled = dimmed;
        if (fillRect is not null) fillRect.Size = dimmed ? Vector2.Zero : fullSize;
    }
}
