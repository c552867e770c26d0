using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// Input set by code: tests and the autoplay bot hold keys and buttons, move the pointer and put
/// fingers down, and the frame loop reads it through the same path as a real window.
///
/// Changes made directly take effect on the next frame. Queued gestures play one step per frame
/// before those changes are read, e.g. <see cref="QueueDrag"/> for a press–drag–release and
/// <see cref="QueueTwoFingers"/> for a pinch, a twist or a two-finger pan.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputFrame pending = new();
    readonly Queue<ScriptStep> steps = new();

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 Pointer
    {
        get => pending.Pointer;
        set => pending.Pointer = value;
    }

    /// <summary>A device reading in g; null (the default) lets the keys simulate a tilt.</summary>
    public Vector3? Acceleration
    {
        get => pending.Acceleration;
        set => pending.Acceleration = value;
    }

    /// <summary>The cursor lock the game last asked for.</summary>
    public bool CursorLocked { get; private set; }

    /// <summary>Whether the game last asked for a visible cursor (false while locked).</summary>
    public bool CursorVisible { get; private set; } = true;

    /// <summary>Queued frames not yet played.</summary>
    public int QueuedFrames => steps.Count;

    /// <summary>Screen size and density; a dpi of 0 plays a platform that reports none.</summary>
    public void SetScreen(int width, int height, float dpi = 96f)
    {
        pending.ScreenWidth = width;
        pending.ScreenHeight = height;
        pending.Dpi = dpi;
    }

    /// <summary>Whether the window has the focus; taking it away plays a player switching windows.</summary>
    public bool Focused
    {
        get => pending.Focused;
        set => pending.Focused = value;
    }

    /// <summary>Plugs a gamepad in (or pulls it out, which lets go of all of it).</summary>
    public void ConnectGamepad(bool connected = true)
    {
        pending.GamepadConnected = connected;
        if (connected) return;
        Array.Clear(pending.padButtons);
        pending.LeftStick = pending.RightStick = Vector2.Zero;
        pending.RightTrigger = 0f;
    }

    public void HoldGamepad(GamepadButton button) => pending.SetGamepadButton(button, true);

    public void ReleaseGamepad(GamepadButton button) => pending.SetGamepadButton(button, false);

    /// <summary>The gamepad's sticks, each axis −1..1, right and up positive.</summary>
    public Vector2 LeftStick
    {
        get => pending.LeftStick;
        set => pending.LeftStick = value;
    }

    public Vector2 RightStick
    {
        get => pending.RightStick;
        set => pending.RightStick = value;
    }

    /// <summary>The right trigger, 0..1.</summary>
    public float RightTrigger
    {
        get => pending.RightTrigger;
        set => pending.RightTrigger = value;
    }

    public void Hold(Key key) => pending.SetKey(key, true);

    public void Release(Key key) => pending.SetKey(key, false);

    /// <summary>Holds a pointer button (0 left); with the left button the pointer is the first touch.</summary>
    public void Press(int button = 0) => pending.SetButton(button, true);

    /// <summary>Moves the pointer and holds the left button there.</summary>
    public void Press(Vector2 at)
    {
        pending.Pointer = at;
        pending.SetButton(0, true);
    }

    public void Lift(int button = 0) => pending.SetButton(button, false);

    /// <summary>Moves the pointer (and with the left button held, the first touch).</summary>
    public void MoveTo(Vector2 position) => pending.Pointer = position;

    /// <summary>Puts a finger down or moves it; finger 0 is the pointer with the left button.</summary>
    public void TouchDown(int finger, Vector2 at)
    {
        if (finger == 0) Press(at);
        else pending.SetFinger(finger, true, at);
    }

    public void TouchUp(int finger)
    {
        if (finger == 0) Lift();
        else pending.SetFinger(finger, false, pending.FingerPosition(finger));
    }

    /// <summary>Wheel notches reported on the next frame only.</summary>
    public void ScrollBy(float notches) => pending.Scroll += notches;

    /// <summary>Lets go of everything and drops the queued steps.</summary>
    public void ReleaseAll()
    {
        pending.ReleaseAll();
        steps.Clear();
    }

    /// <summary>
    /// Queues a press at <paramref name="from"/> (began), <paramref name="moveFrames"/> frames of even
    /// steps to <paramref name="to"/> (moved), <paramref name="holdFrames"/> frames at rest
    /// (stationary) and a release there (ended). Returns the frames it takes.
    /// </summary>
    public int QueueDrag(Vector2 from, Vector2 to, int moveFrames, int holdFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moveFrames);
        ArgumentOutOfRangeException.ThrowIfNegative(holdFrames);
        steps.Enqueue(ScriptStep.Pointer(from, ScriptStep.Down));
        for (int i = 1; i <= moveFrames; i++) steps.Enqueue(ScriptStep.Pointer(Vector2.Lerp(from, to, i / (float)moveFrames), ScriptStep.Unchanged));
        QueueIdle(holdFrames);
        steps.Enqueue(ScriptStep.Pointer(to, ScriptStep.Up));
        return moveFrames + holdFrames + 2;
    }

    /// <summary>
    /// Queues a two-finger gesture: both fingers land at <paramref name="from"/> (both began), move
    /// over <paramref name="moveFrames"/> frames to <paramref name="to"/> (both moved; midpoint,
    /// spread and angle blended evenly, so a twist turns along the arc), rest for
    /// <paramref name="holdFrames"/> frames (stationary) and lift there (both ended). Finger 0 is
    /// the pointer with the left button, finger 1 the second touch. Returns the frames it takes.
    /// </summary>
    public int QueueTwoFingers(FingerPair from, FingerPair to, int moveFrames, int holdFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(moveFrames);
        ArgumentOutOfRangeException.ThrowIfNegative(holdFrames);
        steps.Enqueue(ScriptStep.Fingers(from, ScriptStep.Down));
        for (int i = 1; i <= moveFrames; i++) steps.Enqueue(ScriptStep.Fingers(FingerPair.Lerp(from, to, i / (float)moveFrames), ScriptStep.Down));
        QueueIdle(holdFrames);
        steps.Enqueue(ScriptStep.Fingers(to, ScriptStep.Up));
        return moveFrames + holdFrames + 2;
    }

    /// <summary>Queues a key held for <paramref name="heldFrames"/> frames, then released. Returns the frames it takes.</summary>
    public int QueueKey(Key key, int heldFrames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(heldFrames, 1);
        steps.Enqueue(ScriptStep.ForKey(key, true));
        QueueIdle(heldFrames - 1);
        steps.Enqueue(ScriptStep.ForKey(key, false));
        return heldFrames + 1;
    }

    /// <summary>Queues frames on which the script changes nothing.</summary>
    public void QueueIdle(int frames)
    {
        for (int i = 0; i < frames; i++) steps.Enqueue(default);
    }

    public void Poll(InputFrame frame, double realTime)
    {
        if (steps.TryDequeue(out var step)) step.ApplyTo(pending);
        pending.CopyTo(frame);
        frame.PointerDelta = null;
        pending.Scroll = 0f;
    }

    public void ApplyCursor(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
    }

    // One frame of a queued gesture: move the pointer and/or set the left button, finger 1 or one
    // key. The default value changes nothing, so idle frames are plain defaults.
    readonly struct ScriptStep
    {
        public const byte Unchanged = 0, Up = 1, Down = 2;

        readonly Vector2 pointer;
        readonly bool movesPointer;
        readonly byte left;
        readonly Key key;
        readonly bool keyHeld;
        readonly Vector2 second;
        readonly byte secondState;

        ScriptStep(Vector2 pointer, bool movesPointer, byte left, Key key, bool keyHeld, Vector2 second = default, byte secondState = Unchanged)
        {
            this.pointer = pointer;
            this.movesPointer = movesPointer;
            this.left = left;
            this.key = key;
            this.keyHeld = keyHeld;
            this.second = second;
            this.secondState = secondState;
        }

        public static ScriptStep Pointer(Vector2 at, byte left) => new(at, true, left, Key.None, false);

        public static ScriptStep ForKey(Key key, bool held) => new(default, false, Unchanged, key, held);

        // Both fingers down (or lifted) where the pair puts them.
        public static ScriptStep Fingers(FingerPair pair, byte state) => new(pair.First, true, state, Key.None, false, pair.Second, state);

        public void ApplyTo(InputFrame frame)
        {
            if (movesPointer) frame.Pointer = pointer;
            if (left != Unchanged) frame.SetButton(0, left == Down);
            if (secondState != Unchanged) frame.SetFinger(1, secondState == Down, second);
            if (key != Key.None) frame.SetKey(key, keyHeld);
        }
    }
}
