using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Progress;

namespace Fletch.Game.Bow;

/// <summary>
/// The bow hand of the stored left-handed option. Right-handed (the default) changes nothing.
/// Left-handed mirrors <see cref="hand"/> (the bow, its holder and the nocked arrow) to the other
/// side of the view, and moves the mount point to its mirror image, turned so the arrow still
/// crosses the sight line at the same distance: a mirror across the view's upright plane keeps a
/// direction's X turned the other way, so the launch yaw changes sign and the pitch stays.
/// </summary>
public sealed class BowHand : Behaviour
{
    /// <summary>The node the bow's models hang under; mirrored by a negative X scale.</summary>
    public Transform? hand;

    /// <summary>Where arrows leave from (a real rotation, so moved and turned rather than scaled).</summary>
    public Transform? mountPoint;

    public bool leftHanded;

    protected override void OnStart()
    {
        leftHanded = PlayerOptions.LeftHanded(Settings, Log);
        if (leftHanded) Mirror();
    }

    void Mirror()
    {
        if (hand is not null) hand.LocalScale = new Vector3(-1f, 1f, 1f);
        if (mountPoint is null) return;
        var p = mountPoint.LocalPosition;
        mountPoint.LocalPosition = new Vector3(-p.X, p.Y, p.Z);
        mountPoint.LocalRotation = MirrorX(mountPoint.LocalRotation);
    }

    /// <summary>A rotation seen in a mirror across the plane x = 0.</summary>
    public static Quaternion MirrorX(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
}
