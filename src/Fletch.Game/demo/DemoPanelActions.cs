using System.Globalization;
using Fletch.Engine.Core;

namespace Fletch.Game.Demo;

/// <summary>What the demo range's sample panel does: each control writes one log line.</summary>
public sealed class DemoPanelActions : Behaviour
{
    public int presses;

    public void Shoot() => Pressed("Shoot");

    public void Options() => Pressed("Options");

    public void Leave() => Pressed("Leave");

    public void Wind(float value) => Log.Info("wind set to " + value.ToString("0", CultureInfo.InvariantCulture));

    public void Sights(bool on) => Log.Info(on ? "sights on" : "sights off");

    void Pressed(string button)
    {
        presses++;
        Log.Info($"button {button} pressed");
    }
}
