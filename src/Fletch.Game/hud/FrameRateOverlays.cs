using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Game.Hud;

/// <summary>
/// Whether the frame-rate overlays show: hidden until <see cref="ToggleKey"/> is pressed, then
/// shown in every scene until it is pressed again. Each overlay asks once per frame; the first
/// to ask in a frame does the toggle, so two overlays do not cancel each other.
/// </summary>
public static class FrameRateOverlays
{
    public const Key ToggleKey = Key.F2;

    static readonly ClassWide<bool> visible = ClassWide<bool>.ForWorld();
    static readonly ClassWide<int> checkedFrame = ClassWide<int>.ForWorld();   // frame count + 1; 0 before any

    public static bool Visible
    {
        get => visible.Value;
        set => visible.Value = value;
    }

    /// <summary>Reads this frame's toggle key once per world and frame.</summary>
    public static void CheckToggle(World world)
    {
        int frame = world.Clock.FrameCount + 1;
        if (checkedFrame.Get(world) == frame) return;
        checkedFrame.Set(world, frame);
        if (world.Input.GetKeyDown(ToggleKey)) visible.Set(world, !visible.Get(world));
    }
}
