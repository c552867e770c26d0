using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;

namespace Fletch.Engine.Replay;

/// <summary>
/// What the frame loop carries from one frame into the next, outside the scene: the clocks, the
/// physics time owed, the random source's state and the input state (the last input frame, the
/// smoothed axes, the simulated tilt). A recording made in the middle of a session keeps it, so
/// a fresh world restored from it runs the recorded frames exactly as the session did.
/// </summary>
public sealed class FrameLoopState
{
    const string Prefix = "loop.";

    readonly ReplayEntries values = new();

    FrameLoopState() { }

    /// <summary>The last input frame the world read, which the next frame compares against.</summary>
    public InputFrame InputBefore { get; } = new();

    public static FrameLoopState Capture(World world)
    {
        var state = new FrameLoopState();
        var v = state.values;
        var clock = world.Clock;
        v.Set(Prefix + "time", clock.Time);
        v.Set(Prefix + "unscaledTime", clock.UnscaledTime);
        v.Set(Prefix + "frameCount", clock.FrameCount);
        v.Set(Prefix + "smoothDeltaTime", clock.SmoothDeltaTime);
        v.Set(Prefix + "timeScale", clock.TimeScale);
        v.Set(Prefix + "fixedDeltaTime", clock.FixedDeltaTime);
        v.Set(Prefix + "maximumDeltaTime", clock.MaximumDeltaTime);
        v.Set(Prefix + "targetFrameRate", clock.TargetFrameRate);
        v.Set(Prefix + "vSyncCount", clock.VSyncCount);
        v.Set(Prefix + "physicsOwed", world.PhysicsOwed);
        var (s0, s1, s2, s3) = world.Random.State;
        v.Set(Prefix + "random", [.. BitConverter.GetBytes(s0), .. BitConverter.GetBytes(s1), .. BitConverter.GetBytes(s2), .. BitConverter.GetBytes(s3)]);
        var input = world.Input;
        var carry = input.Carry;
        v.Set(Prefix + "input.horizontal", carry.Horizontal);
        v.Set(Prefix + "input.vertical", carry.Vertical);
        v.Set(Prefix + "input.roll", carry.Roll);
        v.Set(Prefix + "input.pitch", carry.Pitch);
        v.Set(Prefix + "input.hasPrevious", carry.HasPrevious ? 1 : 0);
        v.Set(Prefix + "input.cursor", (input.CursorLocked ? 1 : 0) | (input.CursorVisible ? 2 : 0));
        input.CurrentFrame.CopyTo(state.InputBefore);
        var frame = new byte[InputFrameCodec.MaxFrameBytes];
        float dt = 0f;
        int n = InputFrameCodec.Write(frame, 0f, ref dt, input.CurrentFrame, new InputFrame());
        v.Set(Prefix + "input.frame", frame[..n]);
        return state;
    }

    /// <summary>Puts the state into a world that has run no frame yet.</summary>
    public void Restore(World world)
    {
        var v = values;
        world.Clock.Restore(
            time: v.GetDouble(Prefix + "time") ?? 0,
            unscaledTime: v.GetDouble(Prefix + "unscaledTime") ?? 0,
            frameCount: v.GetInt(Prefix + "frameCount") ?? 0,
            smoothDeltaTime: v.GetFloat(Prefix + "smoothDeltaTime") ?? 0f);
        world.Clock.TimeScale = v.GetFloat(Prefix + "timeScale") ?? 1f;
        if (v.GetFloat(Prefix + "fixedDeltaTime") is { } step && step > 0f && float.IsFinite(step)) world.Clock.FixedDeltaTime = step;
        if (v.GetFloat(Prefix + "maximumDeltaTime") is { } max && max > 0f && float.IsFinite(max)) world.Clock.MaximumDeltaTime = max;
        world.Clock.TargetFrameRate = v.GetInt(Prefix + "targetFrameRate") ?? -1;
        world.Clock.VSyncCount = v.GetInt(Prefix + "vSyncCount") ?? 1;
        world.PhysicsOwed = v.GetDouble(Prefix + "physicsOwed") ?? 0;
        if (v.GetBytes(Prefix + "random") is { Length: 16 } r)
            world.Random.State = (BitConverter.ToUInt32(r, 0), BitConverter.ToUInt32(r, 4), BitConverter.ToUInt32(r, 8), BitConverter.ToUInt32(r, 12));
        int cursor = v.GetInt(Prefix + "input.cursor") ?? 2;
        world.Input.CursorLocked = (cursor & 1) != 0;
        world.Input.CursorVisible = (cursor & 2) != 0;
        world.Input.Restore(InputBefore, new InputCarry(
            v.GetFloat(Prefix + "input.horizontal") ?? 0f,
            v.GetFloat(Prefix + "input.vertical") ?? 0f,
            v.GetFloat(Prefix + "input.roll") ?? 0f,
            v.GetFloat(Prefix + "input.pitch") ?? 0f,
            (v.GetInt(Prefix + "input.hasPrevious") ?? 0) != 0));
    }

    /// <summary>Adds the state to a replay header.</summary>
    public void WriteTo(ReplayEntries header)
    {
        foreach (var key in values.Keys) header.SetRaw(key, values.Get(key)!);
    }

    /// <summary>The state from a replay header; keys it does not hold keep their start values.</summary>
    public static FrameLoopState ReadFrom(ReplayEntries header)
    {
        var state = new FrameLoopState();
        foreach (var key in header.Keys)
            if (key.StartsWith(Prefix, StringComparison.Ordinal)) state.values.SetRaw(key, header.Get(key)!);
        if (state.values.GetBytes(Prefix + "input.frame") is { } frame)
        {
            float dt = 0f;
            InputFrameCodec.Read(frame, ref dt, state.InputBefore);
        }
        return state;
    }
}
