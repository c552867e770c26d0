using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Content;
using Fletch.Game.Hud;
using Fletch.Game.Progress;

namespace Fletch.Game.Frontend;

/// <summary>
/// The menu's stage list: one row per stage reached (up to the run's current stage, or any stage
/// with a best saved), each with its number and title, its best level total and its kinds of
/// target; stages not yet reached show only their number. It opens over the menu in place of
/// the main buttons and Back returns to them. The run itself still goes stage by stage: the list
/// only shows.
/// </summary>
public sealed class StageList : Behaviour
{
    public FadeGroup? mainButtons;
    public FadeGroup? panel;

    /// <summary>Per stage, the title label ("Stage 3 · The Long Lane"), the best and the kinds.</summary>
    public List<TextLabel> titles = [];
    public List<TextLabel> bests = [];
    public List<TextLabel> kinds = [];

    /// <summary>The stages as the list shows them; immutable, so a spawned copy shares them.</summary>
    [Cloned] public IReadOnlyList<StageInfo> stages = [];

    protected override void OnStart() => Fill();

    public void Open()
    {
        Fill();
        Set(mainButtons, false);
        Set(panel, true);
    }

    public void Back()
    {
        Set(panel, false);
        Set(mainButtons, true);
    }

    /// <summary>Writes every row from the save file as it stands.</summary>
    public void Fill()
    {
        int current = Math.Clamp(PlayerStats.Instance?.CurrentLevel ?? 0, 0, LevelTemplates.Count - 1);
        int rows = Math.Min(stages.Count, Math.Min(titles.Count, Math.Min(bests.Count, kinds.Count)));
        for (int i = 0; i < rows; i++)
        {
            string key = SaveKeys.StageBest(i);
            int best = SaveFile.Exists(key) ? SaveFile.Load(key) : -1;
            if (best < 0) best = -1; // a damaged best is none, as the results count it
            bool reached = i <= current || best >= 0;
            var stage = stages[i];
            titles[i].Text = reached
                ? string.Format(CultureInfo.InvariantCulture, "Stage {0} · {1}", stage.Number, stage.Title)
                : string.Format(CultureInfo.InvariantCulture, "Stage {0}", stage.Number);
            bests[i].Text = best >= 0 ? GameManager_GameOver.BestText(best) : reached ? "No best yet" : "Not reached";
            kinds[i].Text = reached ? stage.Kinds : "";
        }
    }

    static void Set(FadeGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.BlocksInput = shown;
    }
}
