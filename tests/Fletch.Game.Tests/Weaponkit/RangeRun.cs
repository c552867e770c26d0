using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Game.Content;
using Fletch.Game.Locomotion;
using Fletch.Game.Scenes;
using Fletch.Game.Weaponkit;

namespace Fletch.Game.Tests.Weaponkit;

// The free range in a headless runner, with the player's parts at hand.
sealed class RangeRun : IDisposable
{
    public GameRun Run { get; } = new(GameScenes.Range);

    public RangeRun() => Run.Runner.Step();

    public World World => Run.World;
    public Engine.Testing.SceneRunner Runner => Run.Runner;
    public SceneObject Player => World.Find("PlayerController")!;
    public PlayerManager Manager => Player.GetComponent<PlayerManager>()!;
    public Kestrel_FirstPersonController Controller => Player.GetComponent<Kestrel_FirstPersonController>()!;
    public BowControlAnimator Bow => World.FindObjectOfType<BowControlAnimator>(includeInactive: true)!;
    public Crossbow Crossbow => World.FindObjectOfType<Crossbow>(includeInactive: true)!;
    public PlayerSyncLegacy Legacy => PlayerSyncLegacy.Instance!;
    public PlayerSyncAnimator Arms => PlayerSyncAnimator.Instance!;

    /// <summary>Puts the player's capsule at a spot on the ground (centre 0.9 m up) and lets physics see it.</summary>
    public void StandAt(Vector3 foot)
    {
        Player.Transform.Position = foot + new Vector3(0f, 0.92f, 0f);
        Runner.Step(2);
    }

    // Out of any display first: leaving a display clears the player's display, whichever was entered last.
    public void StandAtDisplay(int weaponId)
    {
        StandAt(new Vector3(0f, 0f, -4f));
        StandAt((weaponId == KitWeapons.BowId ? RangeScene.BowDisplay : RangeScene.CrossbowDisplay) + new Vector3(-1f, 0f, 0f));
    }

    /// <summary>Holds a key for one frame and lets it go the next.</summary>
    public void Tap(Key key)
    {
        Runner.Input.Hold(key);
        Runner.Step();
        Runner.Input.Release(key);
    }

    /// <summary>Asks for the weapon on the display and runs frames until the switch is over; the frames it took.</summary>
    public int Switch(int weaponId, int maxFrames = 120)
    {
        StandAtDisplay(weaponId);
        Tap(Key.E);
        int frames = 1;
        while (Manager.isSwitching && frames < maxFrames)
        {
            Runner.Step();
            frames++;
        }
        return frames;
    }

    public void Dispose() => Run.Dispose();
}
