using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Frontend;

/// <summary>
/// The run at a glance, under the menu's title: the saved stage, the run total and the high score,
/// read from the progress store when the menu starts.
/// </summary>
public sealed class MenuRunState : Behaviour
{
    public TextElement? label;

    protected override void OnStart()
    {
        if (label is null || PlayerStats.Instance is not { } stats) return;
        label.Text = Describe(stats.CurrentLevel, stats.TotalScore, stats.HighScore);
    }

    public static string Describe(int savedLevel, int runTotal, int highScore) => string.Format(CultureInfo.InvariantCulture,
        "Stage {0} of {1}   ·   Run total {2:N0}   ·   High score {3:N0}",
        Math.Clamp(savedLevel, 0, LevelTemplates.Count - 1) + 1, LevelTemplates.Count, runTotal, highScore);
}
