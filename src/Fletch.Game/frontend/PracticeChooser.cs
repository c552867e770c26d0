using Fletch.Engine.UI;

namespace Fletch.Game.Frontend;

/// <summary>The menu's Practice entry: opens the list of practice scenes in place of the main buttons, and back.</summary>
public sealed class PracticeChooser : Fletch.Engine.Core.Behaviour
{
    public FadeGroup? menuBtn;
    public FadeGroup? practicePanel;

    public void Open()
    {
        Set(menuBtn, false);
        Set(practicePanel, true);
    }

    public void Back()
    {
        Set(practicePanel, false);
        Set(menuBtn, true);
    }

    static void Set(FadeGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.BlocksInput = shown;
    }
}
