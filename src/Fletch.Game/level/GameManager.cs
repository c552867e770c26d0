using System.Collections;
using Fletch.Engine.Core;
using Fletch.Game.Content;
using Fletch.Game.Progress;

namespace Fletch.Game.Level;

/// <summary>
/// The hub of one level, on the object named and tagged "GameManager": the level's counters and
/// flags as public fields that other components change directly, and five events through which
/// the level's moments are announced. A fresh hub comes with every load of the level scene.
/// </summary>
public sealed class GameManager : Behaviour
{
    // Listeners come and go with every arrow: lists that change in place, not delegates rebuilt on each change.
    readonly HandlerList<GameManagerEventHandler> menuToggle = new(), gotoMenu = new(), restartLevel = new(), gameOver = new(), hitTarget = new();

    public event GameManagerEventHandler? MenuToggleEvent { add => menuToggle.Add(value); remove => menuToggle.Remove(value); }
    public event GameManagerEventHandler? GotoMenuEvent { add => gotoMenu.Add(value); remove => gotoMenu.Remove(value); }
    public event GameManagerEventHandler? RestartLevelEvent { add => restartLevel.Add(value); remove => restartLevel.Remove(value); }
    public event GameManagerEventHandler? GameOverEvent { add => gameOver.Add(value); remove => gameOver.Remove(value); }
    public event GameManagerEventHandler? HitTargetEvent { add => hitTarget.Add(value); remove => hitTarget.Remove(value); }

    public bool isGameOver;
    public bool isMenuOn;
    public bool isGameLost;
    public int score;
    public int totalLevelScore;
    public int targetsTotalDestroyed;
    public int shotsFired;
    public LevelManager? levelManager;

    /// <summary>The scene's countdown, read by the time check.</summary>
    public CountdownTimer? countdownTimer;

    protected override void OnCreate()
    {
        levelManager = FindObject(SceneNames.LevelManager)?.GetComponent<LevelManager>();
        Clock.VSyncCount = 0;
        Clock.TargetFrameRate = 30;
        // A level never starts frozen, whatever path led here (a reload from a paused state).
        Clock.TimeScale = 1f;
        if (PlayerStats.Instance is { } stats && stats.CurrentLevel == 0) stats.TotalScore = 0;
        if (PlayerStats.Instance is { } run)
            AssistedRun.LevelStarts(Settings, run.CurrentLevel == 0, PlayerOptions.ArcPreview(Settings, Log));
    }

    protected override void OnStart() => StartRoutine(CheckTime());

    public void CallEventMenuToggle() => Raise(menuToggle);

    public void CallEventGotoMenu() => Raise(gotoMenu);

    public void CallRestartLevelEvent() => Raise(restartLevel);

    public void CallHitTargetEvent() => Raise(hitTarget);

    /// <summary>Ends the level: sets <see cref="isGameOver"/> and raises the event, but only when someone listens.</summary>
    public void CallGameOverEvent()
    {
        if (gameOver.Count == 0) return;
        isGameOver = true;
        Raise(gameOver);
    }

    /// <summary>Raises the menu-toggle event directly (the menu toggle announces itself this way).</summary>
    internal void RaiseMenuToggle() => Raise(menuToggle);

    static void Raise(HandlerList<GameManagerEventHandler> handlers)
    {
        using var raise = handlers.BeginRaise();
        foreach (var handler in raise.Handlers) handler!();
    }

    public void ResetHitTargets() => targetsTotalDestroyed = 0;

    /// <summary>The time check: every 0.25 s of game time, a countdown at zero loses the level (again).</summary>
    public IEnumerator CheckTime()
    {
        while (true)
        {
            yield return Wait.Seconds(0.25f);
            if (countdownTimer is { Minutes: <= 0f, Seconds: <= 0f })
            {
                isGameLost = true;
                CallGameOverEvent();
            }
        }
    }
}
