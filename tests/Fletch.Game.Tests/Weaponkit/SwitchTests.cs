/*
 * Checks the weapon switch in the range scene from the key press at a display to the end of the
 * raise, along with changing arms, cycling skins and the display labels. A switch lowers the held
 * weapon, swaps the two when the lowering is reported, and stays open until the raise is reported.
 * PlayerManager holds the state of the switch, while the arms' animator sets its timing. RangeRun
 * supplies the steps: StandAtDisplay brings the player in range, Tap presses E, and Switch does
 * both and counts frames until the switch ends.
 */
using Fletch.Engine.Input;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Game.Weaponkit;
using Xunit;

namespace Fletch.Game.Tests.Weaponkit;

public class SwitchTests
{
    [Fact]
    public void A_switch_lowers_swaps_on_the_lowering_event_raises_and_ends_on_the_raising_event()
    {
        using var range = new RangeRun();
        var manager = range.Manager;
        Assert.Equal(KitWeapons.BowId, manager.equippedWeapon!.weaponID);
        // The bow is still being raised when the scene starts, and that has to end before a switch
        // is asked for.
        range.Runner.Step(30); // the bow's first raise
        Assert.False(manager.isSwitching);

        range.StandAtDisplay(KitWeapons.CrossbowId);
        Assert.Equal(KitWeapons.CrossbowId, manager.nearWeapon);
        Assert.True(manager.CanSwitch);
        range.Tap(Key.E);
        Assert.True(manager.isSwitching);
        Assert.Equal(KitWeapons.CrossbowId, manager.nextWeapon);
        // The bow is barred from firing at once, though it stays in view until the lowering is
        // reported.
        Assert.True(range.Bow.disableWeapon && !range.Bow.canFire);
        Assert.True(range.Arms.isLoweringGun);
        Assert.False(manager.CanSwitch);

        // A second E while lowering changes nothing.
        range.Runner.Step(3);
        range.Tap(Key.E);
        Assert.Equal(KitWeapons.CrossbowId, manager.nextWeapon);

        // The lowering is reported in the first frame "Lower" is at 90 %: the bow goes, the crossbow comes up.
        // (The sync reads the state in its frame hook, before this frame's animation step.)
        var animator = range.Arms.curAnim!;
        var seen = new List<bool>();
        while (range.Bow.SceneObject.ActiveSelf && seen.Count < 60)
        {
            // Read before the step, as the sync will see it during that step.
            seen.Add(animator.GetCurrentStateInfo(0) is { } info && info.IsName("Lower") && info.NormalizedTime >= 0.9f);
            range.Runner.Step();
        }
        Assert.False(range.Bow.SceneObject.ActiveSelf);
        // The last reading must be the first true one. With false, false, true the count less one
        // is 2 and the first true is at 2, so the swap came neither early nor late.
        Assert.Equal(seen.Count - 1, seen.IndexOf(true));
        Assert.True(range.Crossbow.SceneObject.ActiveSelf);
        // -1 means no weapon is waiting. The switch itself is still open, because the raise has
        // yet to finish.
        Assert.Equal(-1, manager.nextWeapon);
        Assert.True(manager.isSwitching);
        Assert.Equal(WeaponState.Raising, range.Legacy.wpState);
        Assert.Same(range.Crossbow, range.Legacy.curWeapon);

        // The raise takes its clip's length, then the switch is over.
        double raised = range.World.Clock.Time;
        Assert.True(range.Runner.StepUntil(() => !manager.isSwitching, 60));
        // The slack is about one frame early and two frames late, at 1/30 s a frame.
        Assert.InRange(range.World.Clock.Time - raised, ArmsAnimations.RaiseSeconds - 0.04, ArmsAnimations.RaiseSeconds + 0.07);
        Assert.Same(range.Crossbow.GetComponent<WeaponId>(), manager.equippedWeapon);
        Assert.False(manager.CanSwitch); // standing at the display of the weapon held
        Assert.Equal(0, range.World.Log.WarningCount);
    }

    [Fact]
    public void Every_arms_model_switches_between_both_weapons_both_ways()
    {
        using var range = new RangeRun();
        range.Runner.Step(30);
        Key[] keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3];
        for (int arms = 0; arms < keys.Length; arms++)
        {
            range.Tap(keys[arms]);
            range.Runner.Step(30);
            Assert.True(arms == range.Manager.curArms, $"arms {arms}: {range.Manager.curArms}, warnings {range.World.Log.WarningCount}");
            // The crossbow comes first because the bow is held at the start of each round, and E
            // does nothing at the display of the held weapon. Ending on the bow sets up the next
            // arms.
            foreach (int id in new[] { KitWeapons.CrossbowId, KitWeapons.BowId })
            {
                int frames = range.Switch(id);
                // Switch gives up after 120 frames, so a stuck switch is told apart here from one
                // that is only slow.
                Assert.False(range.Manager.isSwitching, $"arms {arms}: the switch to {id} is stuck");
                Assert.True(frames < 45, $"arms {arms}: the switch to {id} took {frames} frames");
                Assert.Equal(id, range.Manager.equippedWeapon!.weaponID);
            }
        }
        Assert.Equal(0, range.World.Log.WarningCount);
    }

    /// <summary>
    /// The arms that began the lowering are put away before reporting it, so the switch can end
    /// only if the new arms take over and report in their place.
    /// </summary>
    [Fact]
    public void Changing_arms_while_lowering_lets_the_new_arms_finish_the_switch()
    {
        using var range = new RangeRun();
        range.Runner.Step(30);
        range.StandAtDisplay(KitWeapons.CrossbowId);
        range.Tap(Key.E);
        range.Runner.Step(2);
        range.Tap(Key.Alpha2);
        Assert.True(range.Runner.StepUntil(() => !range.Manager.isSwitching, 90));
        Assert.Equal(KitWeapons.CrossbowId, range.Manager.equippedWeapon!.weaponID);
        Assert.Equal(0, range.World.Log.WarningCount);
    }

    /// <summary>
    /// Covers both refusals: no display in range, and a display offering what is already held.
    /// Stepping away must set nearWeapon back to -1.
    /// </summary>
    [Fact]
    public void E_does_nothing_away_from_a_display_or_at_the_display_of_the_weapon_held()
    {
        using var range = new RangeRun();
        range.Runner.Step(30);
        range.Tap(Key.E);
        Assert.False(range.Manager.isSwitching);
        range.StandAtDisplay(KitWeapons.BowId);
        range.Tap(Key.E);
        Assert.False(range.Manager.isSwitching);
        range.StandAt(new(0f, 0f, -4f));
        Assert.Equal(-1, range.Manager.nearWeapon);
    }

    [Fact]
    public void A_display_nobody_stocks_leaves_the_switch_stuck_and_says_so_once_after_a_long_wait()
    {
        using var range = new RangeRun();
        range.Runner.Step(30);
        // The display now offers an ID that no weapon has. StandAtDisplay below still takes the
        // crossbow's ID, but only to choose the place to stand.
        range.World.Find("Crossbow Display")!.GetComponent<WeaponAtDisplay>()!.weaponID = 9;
        range.StandAtDisplay(KitWeapons.CrossbowId);
        range.Tap(Key.E);
        range.Runner.StepSeconds(1f);
        Assert.Equal(1, range.World.Log.WarningCount); // "Could not find weapon ID on the list!"
        Assert.True(range.Manager.isSwitching);
        // The search skips inactive objects, so null means the bow was put away and nothing came
        // up in its place.
        Assert.Null(range.World.FindObjectOfType<WeaponsBaseAnimator>());
        range.Runner.StepSeconds(PlayerManager.StuckSwitchSeconds);
        Assert.Equal(2, range.World.Log.WarningCount);
        // Twice the waiting time again, to show that the second warning is not repeated.
        range.Runner.StepSeconds(PlayerManager.StuckSwitchSeconds * 2f);
        Assert.Equal(2, range.World.Log.WarningCount);
        Assert.True(range.Manager.isSwitching); // never finished early
    }

    /// <summary>
    /// Static members such as PlayerManager.onUpdateArmsTemplate and PlayerSyncLegacy.Instance
    /// outlive a scene, so a handler or reference left from the first load would show up here as an
    /// error, a warning or a stuck switch. RangeRun looks its parts up anew at each use and so
    /// returns those of the new scene.
    /// </summary>
    [Fact]
    public void Loading_the_range_again_and_switching_calls_nothing_that_is_gone()
    {
        using var range = new RangeRun();
        range.Runner.Step(10);
        range.World.Scenes.LoadImmediately(GameScenes.Range);
        range.Runner.Step(30);
        int frames = range.Switch(KitWeapons.CrossbowId);
        Assert.False(range.Manager.isSwitching);
        Assert.True(frames < 45);
        Assert.Equal(0, range.World.Log.ErrorCount);
        Assert.Equal(0, range.World.Log.WarningCount);
    }

    [Fact]
    public void Arms_keys_change_the_model_and_skins_cycle_on_V()
    {
        using var range = new RangeRun();
        int raised = 0;
        Action count = () => raised++;
        PlayerManager.onUpdateArmsTemplate += count;
        range.Tap(Key.Alpha1);
        Assert.Equal(0, raised); // the arms already in view
        range.Tap(Key.Alpha3);
        // Key 3 selects index 2, and the event has been raised once, for the one real change.
        Assert.Equal((2, 1), (range.Manager.curArms, raised));
        Assert.True(range.Manager.allArms[2].SceneObject.ActiveSelf && !range.Manager.allArms[0].SceneObject.ActiveSelf);
        // The weapons hang from the mount point of the arms in view, so the container must move
        // along with the change.
        Assert.Same(range.Manager.allArms[2].weaponMountPoint!.Transform, range.Manager.weaponsContainer!.Transform.Parent);
        range.Tap(Key.Alpha6); // no arms model on that key
        Assert.Equal((2, 1), (range.Manager.curArms, raised));

        var arms = range.Manager.allArms[2];
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            range.Tap(Key.V);
            // A frame with V up, so that the next Tap counts as a new press.
            range.Runner.Step();
            seen.Add(arms.curSkin);
            Assert.Same(arms.allSkins[arms.curSkin], arms.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>()!.Material);
        }
        // There are three skins, starting from 0, so the fourth press has wrapped round to 1.
        Assert.Equal([1, 2, 0, 1], seen);
        // The event is static, so a handler left on it would go on counting in later tests.
        PlayerManager.onUpdateArmsTemplate -= count;
    }

    /// <summary>
    /// The crate stands in for the player to show that the label reacts to any collider. The two
    /// frames after each move let physics notice it entering or leaving.
    /// </summary>
    [Fact]
    public void The_display_label_turns_red_for_any_collider_in_it_and_black_when_it_leaves()
    {
        using var range = new RangeRun();
        var display = range.World.Find("Bow Display")!.GetComponent<WeaponAtDisplay>()!;
        Assert.Same(display.blackFontMaterial, display.label!.Material);
        var crate = range.World.Find("Crate")!;
        crate.Transform.Position = RangeScene.BowDisplay + new System.Numerics.Vector3(0.9f, 0.3f, 0.9f);
        range.Runner.Step(2);
        Assert.Same(display.redFontMaterial, display.label.Material);
        crate.Transform.Position = new System.Numerics.Vector3(-10f, 0.3f, -10f);
        range.Runner.Step(2);
        Assert.Same(display.blackFontMaterial, display.label.Material);
    }
}
