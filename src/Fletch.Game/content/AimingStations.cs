using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// The other ways to aim, added to a range scene beside its player rig ("PlayerBody"): the
/// physics-bow station on its own lane behind the shooting spot (it shoots away from the range),
/// a balance board that rolls with the tilt beside it, a look-out platform, and the overhead map. B moves the player from spot to spot (the
/// scene's own rig first), M opens the map.
/// </summary>
public static class AimingStations
{
    public static readonly Vector3 PhysicsBowSpot = new(-7f, 0f, -6f);
    public const float PhysicsBowYaw = 180f;
    public static readonly Vector3 BalanceBoardFoot = new(-12.5f, 0f, -13f);
    public static readonly Vector3 LookoutFoot = new(-14f, 0f, -2f);
    public static readonly Vector3 MapCentre = new(0f, 0f, 6f);
    public const float MapHalfHeight = 36f;

    public static PhysicsBowRig AddTo(World world)
    {
        PhysicsRange.Build(world, PhysicsBowSpot, PhysicsBowYaw);
        var rig = PhysicsBowRig.Build(world, PhysicsBowSpot, PhysicsBowYaw);
        TiltingProp.Build(world, BalanceBoardFoot, 150f);
        var lookout = LookoutSpot.Build(world, LookoutFoot, 25f);
        var map = MapView.Build(world, MapCentre, MapHalfHeight);

        var spots = new List<SceneObject>();
        if (world.Find("PlayerBody") is { } sceneRig) spots.Add(sceneRig);
        spots.Add(rig.Root);
        spots.Add(lookout);
        var controls = world.CreateObject("AimingStations");
        var switcher = controls.AddComponent<RigSwitch>(s => s.rigs = spots);
        controls.AddComponent<MapViewToggle>(m =>
        {
            m.map = map.Root;
            m.mapControl = map.MapControl;
            m.viewerControl = map.ViewerControl;
            m.rigs = switcher;
        });
        return rig;
    }
}
