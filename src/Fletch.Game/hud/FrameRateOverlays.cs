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

    static int checkedFrame = -1;
    static World? checkedWorld;

    public static bool Visible { get; set; }

    /// <summary>Reads this frame's toggle key once per world and frame.</summary>
    public static void CheckToggle(World world)
    {
        int frame = world.Clock.FrameCount;
        if (checkedWorld == world && checkedFrame == frame) return;
        checkedWorld = world;
        checkedFrame = frame;
        if (world.Input.GetKeyDown(ToggleKey)) Visible = !Visible;
    }
}
