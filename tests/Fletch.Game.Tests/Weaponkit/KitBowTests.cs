/*
 * Plays the weapon kit through simulated input in a complete RangeRun scene: drawing and shooting
 * the bow, checking the quiver, and walking to a display to swap to the crossbow. Tests press keys
 * or buttons, step frames, and wait with StepUntil for flags that animations or state changes set.
 * StepUntil takes a frame limit and returns whether the condition came true, so an event that
 * fails to arrive ends in a failed assertion and not an endless loop.
 */
using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Game.Weaponkit;
using Xunit;

namespace Fletch.Game.Tests.Weaponkit;

public class KitBowTests
{
    /// <summary>
    /// Inactive arrows are left out because a missile that stops goes back to the pool and would
    /// otherwise still be counted.
    /// </summary>
    static int Missiles(RangeRun range) => range.World.Objects.Count(o => o.Name == "KitArrow" && o.ActiveInHierarchy);

    /// <summary>
    /// Takes two frames, one with the button down and one after it is lifted, so consecutive clicks
    /// are separate presses. Button 1 is untouched, and an aim held by the caller stays held.
    /// </summary>
    static void Click(RangeRun range)
    {
        range.Runner.Input.Press();
        range.Runner.Step();
        range.Runner.Input.Lift();
        range.Runner.Step();
    }

    [Fact]
    public void Aiming_draws_the_load_event_allows_one_shot_and_the_shot_event_lets_the_next_draw_begin()
    {
        using var range = new RangeRun();
        // Aimed up over the range, so no missile stops (and goes back to the pool) while they are counted.
        range.Player.GetComponent<Locomotion.Kestrel_MouseLook>()!.m_CameraTargetRot = Engine.Maths.MathX.Euler(-35f, 0f, 0f);
        range.Runner.Step(30);
        var bow = range.Bow;
        Click(range);
        Assert.Equal(0, Missiles(range)); // not aimed

        // Button 1 stays down until the aim is released near the end, so the clicks in between
        // test loading and firing, not aiming.
        range.Runner.Input.Press(1);
        range.Runner.Step();
        Assert.True(bow.isAimed && bow.attachedArrow!.ActiveSelf && !bow.isLoaded);
        Click(range);
        Assert.Equal(0, Missiles(range)); // aimed, not yet loaded
        Assert.True(range.Runner.StepUntil(() => bow.isLoaded, 40), "the draw's load event never came");

        Click(range);
        Assert.Equal(1, Missiles(range));
        Assert.False(bow.isLoaded);
        Assert.False(bow.attachedArrow.ActiveSelf);
        Assert.True(range.Runner.StepUntil(() => !bow.isFiring, 20), "the shot event never came");
        // The shot is over but the next arrow is not loaded yet, so isFiring being false is not
        // enough to shoot.
        Click(range);
        Assert.Equal(1, Missiles(range)); // fired, not loaded again yet
        Assert.True(range.Runner.StepUntil(() => bow.isLoaded, 40));
        Click(range);
        Assert.Equal(2, Missiles(range));

        // Letting go of the aim drops the load, and the view zooms back out.
        Assert.True(range.Runner.StepUntil(() => bow.isLoaded, 40));
        float zoomed = Camera.Main(range.World)!.FieldOfView;
        Assert.True(zoomed < 45f, $"aimed at {zoomed}");
        // Aiming halves the spread limit.
        Assert.Equal(bow.defaultMaxSpread * 0.5f, bow.maxSpread);
        range.Runner.Input.Lift(1);
        range.Runner.Step();
        Assert.False(bow.isLoaded);
        range.Runner.Input.Press(1);
        range.Runner.Step();
        // One frame after aiming again the earlier load must not count, so the total stays at 2.
        Click(range);
        Assert.Equal(2, Missiles(range));
        range.Runner.Input.Lift(1);
        range.Runner.Step(40);
        Assert.True(Camera.Main(range.World)!.FieldOfView > 58f);
    }

    /// <summary>
    /// One key press has to reach two animators: the arms enter Reload while the bow enters Check.
    /// </summary>
    [Fact]
    public void R_in_idle_checks_the_quiver_on_the_bow_and_the_arms()
    {
        using var range = new RangeRun();
        range.Runner.Step(30);
        range.Tap(Key.R);
        range.Runner.Step(2);
        Assert.Equal("Reload", range.Arms.curAnim!.GetCurrentStateInfo(0).Name);
        Assert.Equal("Check", range.Bow.myAnims[0].GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_scripted_walk_takes_the_crossbow_from_the_second_display_and_fires_it()
    {
        using var range = new RangeRun();
        var input = range.Runner.Input;
        var quiver = range.Player.GetComponent<AmmoCnt>()!;
        int arrows = quiver.arrowQuiver;
        // Right across to the displays' side of the path, then up to the second one.
        input.Hold(Key.D);
        Assert.True(range.Runner.StepUntil(() => range.Player.Transform.Position.X > RangeScene.CrossbowDisplay.X - 1.3f, 120));
        input.Release(Key.D);
        input.Hold(Key.W);
        Assert.True(range.Runner.StepUntil(() => range.Manager.nearWeapon == KitWeapons.CrossbowId, 200));
        input.Release(Key.W);
        // Steps on after the key is released to show that the player comes to rest still within
        // reach of the display.
        range.Runner.Step(10);
        Assert.Equal(KitWeapons.CrossbowId, range.Manager.nearWeapon);

        range.Tap(Key.E);
        Assert.True(range.Manager.isSwitching);
        Assert.True(range.Runner.StepUntil(() => !range.Manager.isSwitching, 60));
        Assert.Equal("Crossbow", range.Manager.equippedWeapon!.weaponName);
        // The end of the switch is not enough: the test also waits for the arms to reach Idle
        // before it clicks.
        Assert.True(range.Runner.StepUntil(() => range.Legacy.wpState == WeaponState.Idle, 30));

        Click(range);
        Assert.Equal(1, range.World.Objects.Count(o => o.Name == "KitArrow" && o.ActiveInHierarchy));
        Assert.Equal(WeaponState.Firing, range.Legacy.wpState);
        // One click should lead from Firing through Reloading back to Idle with no further input,
        // and the crossbow refuses to fire during the reload.
        Assert.True(range.Runner.StepUntil(() => range.Legacy.wpState == WeaponState.Reloading, 30));
        Assert.True(range.Crossbow.IsReloading && !range.Crossbow.CanFire);
        Assert.True(range.Runner.StepUntil(() => range.Legacy.wpState == WeaponState.Idle, 60));
        Assert.True(range.Crossbow.isLoaded);
        Assert.Equal(arrows - 1, quiver.arrowQuiver); // one press, one arrow
        Assert.Equal(0, range.World.Log.WarningCount);
    }
}
