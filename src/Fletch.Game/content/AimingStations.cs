using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// The other ways to aim, added to a range scene beside its player rig ("PlayerBody"): the
/// physics-bow station on its own lane left of the range, a balance board that rolls with the
/// tilt, a look-out platform, and the overhead map. B moves the player from spot to spot (the
/// scene's own rig first), M opens the map.
/// </summary>
public static class AimingStations
{
    public static readonly Vector3 PhysicsBowSpot = new(-40f, 0f, -2f);
    public static readonly Vector3 BalanceBoardFoot = new(-35.5f, 0f, 5f);
    public static readonly Vector3 LookoutFoot = new(-46f, 0f, -8f);
    public static readonly Vector3 MapCentre = new(-20f, 0f, 14f);
    public const float MapHalfHeight = 30f;

    public static PhysicsBowRig AddTo(World world)
    {
        PhysicsRange.Build(world, PhysicsBowSpot);
        var rig = PhysicsBowRig.Build(world, PhysicsBowSpot);
        TiltingProp.Build(world, BalanceBoardFoot, 20f);
        var lookout = LookoutSpot.Build(world, LookoutFoot, 35f);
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
