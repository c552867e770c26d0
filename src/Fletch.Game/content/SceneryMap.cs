using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// The overhead map over the scenery scene's ground and its tree: M opens it over the viewer
/// camera (put away while the map shows, as the range's rigs are), Tab hands the fingers between
/// the map and its own viewer inset, M again closes it.
/// </summary>
public static class SceneryMap
{
    /// <summary>Over the knolls the trees stand on; high enough that the tallest crown clears the map camera.</summary>
    public static readonly Vector3 Centre = new(75f, 14f, 10f);

    public const float HalfHeight = 60f;

    public static MapView AddTo(World world, SceneObject viewer)
    {
        var map = MapView.Build(world, Centre, HalfHeight);
        var controls = world.CreateObject("SceneryMapControls");
        // The viewer is the scene's one spot: B has nothing to cycle, the map puts it away and gives it back.
        var spots = controls.AddComponent<RigSwitch>(s => s.rigs = [viewer]);
        controls.AddComponent<MapViewToggle>(m =>
        {
            m.map = map.Root;
            m.mapControl = map.MapControl;
            m.viewerControl = map.ViewerControl;
            m.rigs = spots;
        });
        return map;
    }
}
