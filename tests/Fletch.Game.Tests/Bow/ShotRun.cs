using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Bow;

namespace Fletch.Game.Tests.Bow;

// The real level scene with the player's bow, past its loading cover, and gestures on it.
sealed class ShotRun : IDisposable
{
    public static readonly Vector2 LowerMiddle = new(640f, 230f);

    public GameRun Run { get; }
    public World World => Run.World;
    public BowFire Bow { get; }
    public Camera View => World.Find("FirstPersonCharacter")!.GetComponent<Camera>()!;
    public Camera TargetCam => World.Find("TargetCam")!.GetComponent<Camera>()!;
    public SilentAudioBackend Audio => (SilentAudioBackend)World.Audio.Backend;
    public int ArrowsInFlight => World.FindAllWithTag("arrow").Length;

    // Level 2 by default: its boards stand off the straight-ahead line, so shots from the
    // untouched view miss and the level goes on.
    public ShotRun(int savedLevel = 1)
    {
        Run = new GameRun(savedLevel: savedLevel);
        Run.Runner.Step(30); // the loading cover has faded and lets presses through
        Bow = World.Find("Bow")!.GetComponent<BowFire>()!;
    }

    public void Step(int frames = 1) => Run.Runner.Step(frames);

    public void Press(Vector2? at = null)
    {
        Run.Runner.Input.Press(at ?? LowerMiddle);
        Step();
    }

    public void Release()
    {
        Run.Runner.Input.Lift();
        Step();
    }

    /// <summary>Presses, holds until the draw has settled, and releases; returns the frames held.</summary>
    public int FullDraw()
    {
        Press();
        int frames = 1;
        while (!Bow.endedCockingArrow && frames < 90)
        {
            Step();
            frames++;
        }
        Release();
        return frames;
    }

    public void Dispose() => Run.Dispose();
}
