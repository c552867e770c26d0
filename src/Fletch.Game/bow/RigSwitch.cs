using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Bow;

/// <summary>
/// Moves the player between shooting spots: each press of <see cref="key"/> (B) makes the next
/// rig of <see cref="rigs"/> the only active one, in turn, the first again after the last.
/// </summary>
public class RigSwitch : Behaviour
{
    public List<SceneObject> rigs = [];
    public Key key = Key.B;
    public int current;

    protected override void OnStart() => ShowCurrent();

    protected override void OnFrame()
    {
        if (rigs.Count < 2 || !Input.GetKeyDown(key)) return;
        current = (current + 1) % rigs.Count;
        ShowCurrent();
    }

    /// <summary>Only the current rig is active.</summary>
    public void ShowCurrent()
    {
        if (rigs.Count == 0) return;
        current = Math.Clamp(current, 0, rigs.Count - 1);
        for (int i = 0; i < rigs.Count; i++)
            if (rigs[i] is { IsDestroyed: false } rig) rig.SetActive(i == current);
    }

    /// <summary>Every rig is put away (the map view takes the screen).</summary>
    public void HideAll()
    {
        foreach (var rig in rigs)
            if (!rig.IsDestroyed) rig.SetActive(false);
    }
}
