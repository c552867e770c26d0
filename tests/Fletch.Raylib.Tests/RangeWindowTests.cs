using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Maths;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Scenes;
using Fletch.Game.Weaponkit;

namespace Fletch.RaylibBackend.Tests;

[Collection(WindowCollection.Name)]
public class RangeWindowTests
{
    // Set FLETCH_RANGE_PNG to a directory to keep the frames looked at.
    static void Keep(HiddenWindow window, string name)
    {
        if (Environment.GetEnvironmentVariable("FLETCH_RANGE_PNG") is { Length: > 0 } dir) window.Host.SaveScreenshot(Path.Combine(dir, name + ".png"));
    }

    // How many pixels are the first-person rig's own: those that change when its renderers are off
    // (only the renderers: switching the rig off would put the held weapon away).
    static int RigPixels(HiddenWindow window, Texture2D frame)
    {
        var renderers = window.World.Find("Arms Rig")!.GetComponentsInChildren<MeshRenderer>();
        foreach (var r in renderers) r.Enabled = false;
        var without = Still(window);
        foreach (var r in renderers) r.Enabled = true;
        int changed = 0;
        for (int y = 0; y < 720; y += 4)
            for (int x = 0; x < 1280; x += 4)
                if (!HiddenWindow.Near(frame.GetPixel(x, y), without.GetPixel(x, y), 0.04f)) changed++;
        return changed;
    }

    // Draws the world as it stands, without running a frame (the scripted frames decide the moment).
    static Texture2D Still(HiddenWindow window)
    {
        window.Host.Frame(_ => { });
        return window.Host.ReadFrame();
    }

    static void Stand(HiddenWindow window, Vector3 foot, float yaw = 0f)
    {
        var player = window.World.Find("PlayerController")!;
        player.Transform.Position = foot + new Vector3(0f, 0.92f, 0f);
        player.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        player.GetComponent<Fletch.Game.Locomotion.Kestrel_MouseLook>()!.m_CharacterTargetRot = player.Transform.Rotation;
        window.Runner.Step(2);
    }

    [WindowFact]
    public void The_range_shows_the_arms_drawing_switching_and_the_impacts_on_each_surface()
    {
        using var window = new HiddenWindow(RangeScene.Build);
        var input = window.Runner.Input;
        var manager = window.World.Find("PlayerController")!.GetComponent<PlayerManager>()!;
        window.Runner.Step(30);
        var arrival = Still(window);
        Keep(window, "range-arrival");
        int raised = RigPixels(window, arrival);
        Assert.True(raised > 400, $"the raised arms cover only {raised} sample pixels");

        input.Press(1);
        var bow = window.World.FindObjectOfType<BowControlAnimator>()!;
        Assert.True(window.Runner.StepUntil(() => bow.isLoaded, 60));
        window.Runner.Step(10);
        var drawn = Still(window);
        Keep(window, "range-bow-drawn");
        Assert.True(RigPixels(window, drawn) > 400);
        Assert.True(Camera.Main(window.World)!.FieldOfView < 45f);
        input.Lift(1);
        window.Runner.Step(30);

        Stand(window, new Vector3(0f, 0f, -4f));
        Stand(window, RangeScene.CrossbowDisplay + new Vector3(-1.1f, 0f, -0.9f), 30f);
        Assert.Equal(KitWeapons.CrossbowId, manager.nearWeapon);
        input.Hold(Key.E);
        window.Runner.Step();
        input.Release(Key.E);
        Assert.True(manager.isSwitching);
        var lowering = PlayerSyncAnimator.Instance!.curAnim!;
        Assert.True(window.Runner.StepUntil(() => lowering.GetCurrentStateInfo(0) is { } s && s.IsName("Lower") && s.NormalizedTime > 0.75f, 30));
        var mid = Still(window);
        Keep(window, "range-mid-switch");
        int lowered = RigPixels(window, mid);
        Assert.True(lowered < raised / 2, $"mid-switch the arms still cover {lowered} of {raised} sample pixels");

        Assert.True(window.Runner.StepUntil(() => !manager.isSwitching, 60));
        window.Runner.Step(20);
        var crossbow = Still(window);
        Keep(window, "range-crossbow");
        Assert.Equal("Crossbow", manager.equippedWeapon!.weaponName);
        Assert.True(RigPixels(window, crossbow) > 400);

        // One missile down each lane, then a look at where they stopped from the side.
        var template = bow.arrow!;
        foreach (var (_, x) in RangeScene.Lanes)
            Missile.Launch(window.World, template, new Vector3(x + 0.3f, 1.3f, RangeScene.LaneStart - 5f), Vector3.Zero,
                new MissileInfo { speed = 40f, maxPenetration = 3f, impactForce = 50f });
        window.Runner.Step(30);
        var impacts = window.World.Objects.Where(o => o.Name == "ArrowImpact" && o.ActiveInHierarchy).ToArray();
        Assert.Equal(4, impacts.Length);
        // Close looks, the rig's renderers off so the weapon does not cover them: the third
        // "Generic" board, the board behind the "Concrete" slab, and the timber wall behind the
        // stone, where the missiles that passed the "Invisible" and "Projectile" panes stopped.
        foreach (var r in window.World.Find("Arms Rig")!.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        (string Name, Vector3 Foot, float Yaw)[] looks =
        [
            ("range-impact-generic", new Vector3(-1.5f, 0f, RangeScene.LaneStart + 3.8f), -38f),
            ("range-impact-concrete", new Vector3(-1.2f, 0f, RangeScene.LaneStart + 1.1f), -8f),
            ("range-impact-invisible-projectile", new Vector3(6.4f, 0f, (RangeScene.BackstopZ + RangeScene.TimberWallZ) / 2f), -62f),
        ];
        foreach (var (name, foot, yaw) in looks)
        {
            Stand(window, foot, yaw);
            Still(window);
            Keep(window, name);
        }
        // Each stuck arrow is on screen and drawn: hiding them changes pixels where they stand.
        var camera = Camera.Main(window.World)!;
        int seen = 0;
        foreach (var (_, foot, yaw) in looks)
        {
            Stand(window, foot, yaw);
            var with = Still(window);
            foreach (var impact in impacts) impact.SetActive(false);
            var without = Still(window);
            foreach (var impact in impacts) impact.SetActive(true);
            int changed = 0;
            for (int y = 0; y < 720; y += 2)
                for (int x = 0; x < 1280; x += 2)
                    if (!HiddenWindow.Near(with.GetPixel(x, y), without.GetPixel(x, y), 0.04f)) changed++;
            if (changed > 30) seen++;
        }
        Assert.Equal(looks.Length, seen);

        // The physics bow's station: its own view, quiver and hint, the walker's HUD gone.
        input.Hold(Key.B);
        window.Runner.Step();
        input.Release(Key.B);
        window.Runner.Step(10);
        Still(window);
        Keep(window, "range-physics-bow");
        Assert.Equal(0f, window.World.Find("WalkerHud")!.GetComponent<Fletch.Engine.UI.FadeGroup>()!.Alpha);
    }
}
