using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Bow;

/// <summary>
/// Opens and closes the overhead map view with <see cref="key"/> (M). While it is open the
/// shooting rigs are put away and Tab hands the fingers between the map (pan, pinch, twist)
/// and the viewer camera (drag to look).
/// </summary>
public class MapViewToggle : Behaviour
{
    public SceneObject? map;
    public TouchCamera? mapControl;
    public TouchLook? viewerControl;
    public RigSwitch? rigs;
    public Key key = Key.M;
    public bool open;

    protected override void OnStart()
    {
        map?.SetActive(open);
        Hand(false);
    }

    protected override void OnFrame()
    {
        var input = Input;
        if (input.GetKeyDown(key)) SetOpen(!open);
        else if (open && input.GetKeyDown(Key.Tab) && mapControl is not null) Hand(mapControl.Enabled);
    }

    public void SetOpen(bool value)
    {
        open = value;
        map?.SetActive(value);
        Hand(false);
        if (rigs is null) return;
        rigs.Enabled = !value;
        if (value) rigs.HideAll();
        else rigs.ShowCurrent();
    }

    // The fingers drive either the map or the viewer, never both.
    void Hand(bool toViewer)
    {
        if (mapControl is not null) mapControl.Enabled = !toViewer;
        if (viewerControl is not null) viewerControl.Enabled = toViewer;
    }
}
