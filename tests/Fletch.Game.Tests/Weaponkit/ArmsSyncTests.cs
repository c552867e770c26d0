/*
 * Checks how the clip-driven arms follow the state of the held weapon, how reloading and disabling
 * block firing, and how PlayerManager finds its instance. Fixture builds two sets of arms and a
 * passive Drill weapon, attaches the first set to the sync and counts the sync's static finish
 * events. Tests then write WpState or weapon flags by hand, step the runner, and look at the clip
 * playing, the flags and the counters. The animation event test uses a full RangeRun instead,
 * because it needs the bow.
 */
using System.Collections;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Fletch.Game.Content;
using Fletch.Game.Weaponkit;
using Xunit;

namespace Fletch.Game.Tests.Weaponkit;

public class ArmsSyncTests
{
    // A clip-driven weapon that does nothing by itself: the test writes its states.
    sealed class Drill : WeaponsBaseLegacy
    {
        /// <summary>
        /// Both hooks are empty so that no input handling or state syncing of the weapon overwrites
        /// what a test has just set.
        /// </summary>
        protected override void InputUpdate() { }
        protected override void SyncState() { }
    }

    // Arms with a clip player and the clip-driven sync, and a held drill weapon whose clips are the crossbow's.
    sealed class Fixture : IDisposable
    {
        public readonly SceneRunner Runner;
        public PlayerSyncLegacy Sync = null!;
        public ClipPlayer Player = null!, Second = null!;
        public Drill Weapon = null!;
        public int Lowered, Raised;
        /// <summary>
        /// Kept in fields because Dispose must pass the same delegates to remove them from the
        /// events; a newly written lambda would not match.
        /// </summary>
        readonly Action lowered, raised;

        /// <summary>
        /// The order matters: the scene is built first, which fills Sync and Player, then the arms
        /// are attached, and the counters subscribe before the first step so that no finish report
        /// is missed. When the constructor returns, one frame has run and the weapon is already
        /// being raised.
        /// </summary>
        public Fixture()
        {
            Runner = new SceneRunner(world =>
            {
                var rig = world.CreateObject("Rig");
                Sync = rig.AddComponent<PlayerSyncLegacy>();
                Player = MakeArms(rig, "Arms A");
                Second = MakeArms(rig, "Arms B");
                var clips = ArmsAnimations.CrossbowClips();
                // The block entries reuse the idle and fire clips, which is why the block hit test
                // looks for Crossbow_Fire.
                Weapon = rig.AddChild("Drill").AddComponent<Drill>(d => d.weaponAnimations = new WeaponAnimations
                {
                    Arms_Idle = clips[0], Arms_Raise = clips[1], Arms_Lower = clips[2], Arms_Fire = clips[3], Arms_Reload = clips[4],
                    Arms_BlockIdle = clips[0], Arms_BlockHit = clips[3],
                });
            });
            Sync.UpdateCurrentAnimation(Player);
            lowered = () => Lowered++;
            raised = () => Raised++;
            PlayerSyncLegacy.onFinishedDisablingAnimation += lowered;
            PlayerSyncLegacy.onFinishedRaisingAnimation += raised;
            Runner.Step();
        }

        static ClipPlayer MakeArms(SceneObject rig, string name)
        {
            var arms = ArmsModel.Build(rig.AddChild(name));
            return arms.AddComponent<ClipPlayer>(p =>
            {
                // With automatic play off, a clip that is found playing was started by the sync.
                p.PlayAutomatically = false;
                foreach (var clip in ArmsAnimations.CrossbowClips()) p.AddClip(clip);
            });
        }

        /// <summary>
        /// The events are static and outlive the fixture, so handlers left behind would keep it
        /// reachable and go on counting animations from later tests.
        /// </summary>
        public void Dispose()
        {
            PlayerSyncLegacy.onFinishedDisablingAnimation -= lowered;
            PlayerSyncLegacy.onFinishedRaisingAnimation -= raised;
            Runner.Dispose();
        }
    }

    [Fact]
    public void Taking_a_clip_driven_weapon_raises_it_and_reports_the_end_of_the_raise_once()
    {
        using var f = new Fixture();
        Assert.Same(f.Weapon, f.Sync.curWeapon);
        Assert.Equal(WeaponState.Raising, f.Sync.wpState);
        Assert.True(f.Player.IsPlaying("Arms_Raise"));
        f.Runner.StepSeconds(ArmsAnimations.RaiseSeconds + 0.1f);
        Assert.Equal(1, f.Raised);
    }

    [Fact]
    public void Lowering_written_twice_lowers_once_and_reports_once()
    {
        using var f = new Fixture();
        f.Runner.StepSeconds(0.6f);
        f.Sync.WpState = WeaponState.Lowering;
        f.Runner.Step();
        // The second write comes one frame into the lowering. The wait below covers two full
        // lowerings and a margin, so a restarted or queued second one would show up as a count of
        // 2.
        f.Sync.WpState = WeaponState.Lowering;
        Assert.True(f.Sync.isSwitching);
        f.Runner.StepSeconds(ArmsAnimations.LowerSeconds * 2f + 0.2f);
        Assert.Equal(1, f.Lowered);
        Assert.False(f.Sync.isSwitching);
    }

    [Fact]
    public void A_block_hit_plays_once_and_is_cleared_and_another_state_ends_the_block()
    {
        using var f = new Fixture();
        f.Runner.StepSeconds(0.6f);
        f.Sync.WpState = WeaponState.Blocking;
        f.Runner.Step(2);
        // Set by hand, since Drill does nothing by itself. The block loop is expected to play the
        // hit clip and then reset the flag.
        f.Weapon.blockHit = true;
        f.Runner.Step(2);
        Assert.True(f.Player.IsPlaying("Crossbow_Fire"));
        f.Runner.StepSeconds(ArmsAnimations.CrossbowFireSeconds + 0.1f);
        Assert.False(f.Weapon.blockHit);
        f.Sync.WpState = WeaponState.Idle;
        f.Runner.Step(2);
        f.Weapon.blockHit = true;
        f.Runner.Step(3);
        Assert.True(f.Weapon.blockHit); // no block loop is left to clear it
    }

    [Fact]
    public void New_arms_get_the_current_state_again_but_a_weapon_put_away_is_not_replayed()
    {
        using var f = new Fixture();
        f.Runner.StepSeconds(0.6f);
        f.Sync.WpState = WeaponState.Idle;
        f.Runner.Step(12);
        // The state remains Idle while the arms change, so the idle clip on the new arms has to
        // come from replaying the current state and not from a state change.
        f.Sync.UpdateCurrentAnimation(f.Second);
        f.Sync.UpdateAnimation();
        Assert.True(f.Second.IsPlaying("Arms_Idle"));

        f.Weapon.SceneObject.SetActive(false);
        // Stopped first, so that any clip playing after the next update could come from a replay
        // alone.
        f.Second.Stop();
        f.Sync.UpdateAnimation();
        Assert.False(f.Second.IsPlaying());
    }

    [Fact]
    public void A_clip_driven_reload_makes_the_weapon_unable_to_fire_until_it_ends()
    {
        using var f = new Fixture();
        f.Runner.StepSeconds(0.6f);
        // The routine runs up to its first wait at once: the next line sees isReloading with no
        // frame stepped. The canFire field is still true there, and CanFire is false because of
        // the reload.
        f.Weapon.StartRoutine(Hold(f.Weapon));
        Assert.True(f.Weapon.isReloading && f.Weapon.canFire && !f.Weapon.CanFire);
        f.Weapon.DisableWeapon(); // a switch: the reload in flight is dropped
        f.Runner.Step(40);
        Assert.True(f.Weapon.isReloading);
        Assert.True(f.Weapon.disableWeapon && !f.Weapon.canFire);
        // Switching the object off and on again is what restores canFire and clears disableWeapon.
        f.Weapon.SceneObject.SetActive(false);
        f.Weapon.SceneObject.SetActive(true);
        Assert.True(f.Weapon.canFire && !f.Weapon.disableWeapon);
    }

    /// <summary>
    /// If the routine is dropped during the wait, its last line does not run and isReloading stays
    /// true, which the test above uses as proof that the reload was cancelled.
    /// </summary>
    static IEnumerator Hold(WeaponsBaseLegacy weapon)
    {
        weapon.isReloading = true;
        yield return Wait.Seconds(1f);
        weapon.isReloading = false;
    }

    [Fact]
    public void An_animation_event_other_than_1_is_not_relayed_to_the_bow()
    {
        using var range = new RangeRun();
        range.Runner.Step(20);
        // Set by hand so there is a flag for the callback to clear: 0 leaves it alone, 1 clears
        // it.
        range.Bow.isFiring = true;
        range.Arms.OnArrowShotCallback(0);
        Assert.True(range.Bow.isFiring);
        range.Arms.OnArrowShotCallback(1);
        Assert.False(range.Bow.isFiring);
        range.Arms.OnFinishArrowLoadCallback(2);
        Assert.False(range.Bow.isLoaded);
    }
}

/// <summary>
/// Follows PlayerManager.Instance as its holders are destroyed one after another. A frame is
/// stepped after each Destroy before Instance is read again, while the third manager is found
/// without a step.
/// </summary>
public class KitInstanceTests
{
    [Fact]
    public void A_gone_instance_is_replaced_by_an_active_one_found_in_the_scene_and_none_leaves_it_empty()
    {
        PlayerManager first = null!, second = null!;
        using var runner = new SceneRunner(world =>
        {
            first = world.CreateObject("First").AddComponent<PlayerManager>();
            second = world.CreateObject("Second").AddComponent<PlayerManager>();
        });
        runner.Step();
        Assert.Same(second, PlayerManager.Instance); // the last one created
        runner.World.Destroy(second.SceneObject);
        runner.Step();
        Assert.Same(first, PlayerManager.Instance);
        runner.World.Destroy(first.SceneObject);
        runner.Step();
        Assert.Null(PlayerManager.Instance);
        var third = runner.World.CreateObject("Third").AddComponent<PlayerManager>();
        Assert.Same(third, PlayerManager.Instance);
    }
}
