/*
 * Turns input frames into bytes and back, each one stored as its difference from the frame before.
 * Write compares a frame with the last one field by field, appends what differs and sets that
 * field's mask bit; Read tests the same bits in the same order and leaves unmarked fields as they
 * were. Both sides must therefore start from equal frames and time steps and handle the frames in
 * sequence. FrameLoopState meets this by starting from a new InputFrame and a zero time step on
 * either side. Nothing is kept here between calls: the caller owns the previous frame and time
 * step.
 */
using System.Buffers.Binary;
using System.Numerics;
using Fletch.Engine.Input;

namespace Fletch.Engine.Replay;

/// <summary>
/// One frame of a replay as bytes: a change mask, then only what changed since the frame
/// before (time step, pointer, buttons, keys, wheel, locked-cursor motion, device tilt, screen
/// size, density, extra fingers, window focus, gamepad). Values keep their exact bits, so a decoded frame is the frame
/// the world read. A frame where nothing changed is two bytes.
/// </summary>
internal static class InputFrameCodec
{
    /// <summary>
    /// The bits run in the order the fields lie after the mask. A new field needs a bit here, a
    /// wider KnownBits, room in MaxFrameBytes, and a step at the same place in both Write and Read.
    /// </summary>
    const ushort DeltaTimeBit = 1 << 0, PointerBit = 1 << 1, ButtonsBit = 1 << 2, KeysBit = 1 << 3, ScrollBit = 1 << 4,
        PointerDeltaBit = 1 << 5, AccelerationBit = 1 << 6, ScreenBit = 1 << 7, DpiBit = 1 << 8, FingersBit = 1 << 9,
        FocusBit = 1 << 10, GamepadBit = 1 << 11;
    /// <summary>
    /// Twelve ones, 0x0FFF, covering bits 0 to 11; Read rejects a mask with a higher bit.
    /// </summary>
    const ushort KnownBits = (1 << 12) - 1;

    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    /// <summary>
    /// One bit per key, rounded up to whole bytes: 8 keys take 1 byte, 9 take 2. Static fields
    /// initialise in textual order, so this must stay below KeyCount and above MaxFrameBytes.
    /// </summary>
    static readonly int KeyBytes = (KeyCount + 7) / 8;

    /// <summary>The most bytes one frame can take.</summary>
    public static readonly int MaxFrameBytes = 2 + 4 + 8 + 1 + KeyBytes + 4 + 9 + 13 + 8 + 4 + 1 + (InputFrame.MaxFingers - 1) * 8 + 1 + 22;

    /// <summary>Writes <paramref name="frame"/> against <paramref name="last"/> (then brought up to date); returns the bytes used.</summary>
    public static int Write(Span<byte> to, float deltaTime, ref float lastDeltaTime, InputFrame frame, InputFrame last)
    {
        ushort mask = 0;
        // The first two bytes are left free for the mask, which is complete only after the last
        // comparison. A frame with just a new time step ends at 6: 2 for the mask and 4 for the
        // float.
        int at = 2;
        if (Bits(deltaTime) != Bits(lastDeltaTime))
        {
            mask |= DeltaTimeBit;
            at += PutFloat(to[at..], deltaTime);
            lastDeltaTime = deltaTime;
        }
        if (!Same(frame.Pointer, last.Pointer))
        {
            mask |= PointerBit;
            at += PutVector(to[at..], frame.Pointer);
        }
        byte buttons = Pack(frame.buttons);
        if (buttons != Pack(last.buttons))
        {
            mask |= ButtonsBit;
            to[at++] = buttons;
        }
        if (!frame.keys.AsSpan().SequenceEqual(last.keys))
        {
            mask |= KeysBit;
            var keyBytes = to.Slice(at, KeyBytes);
            // The loop only switches bits on, so bytes left in the buffer from earlier use must be
            // zeroed first. Key 10 lands in byte 1 (10 >> 3) as bit 2 (10 & 7).
            keyBytes.Clear();
            for (int k = 0; k < KeyCount; k++)
                if (frame.keys[k]) keyBytes[k >> 3] |= (byte)(1 << (k & 7));
            at += KeyBytes;
        }
        if (Bits(frame.Scroll) != Bits(last.Scroll))
        {
            mask |= ScrollBit;
            at += PutFloat(to[at..], frame.Scroll);
        }
        // Differs when a value appears or vanishes, or when both are present with other bits. The
        // second test runs only if presence matches, so last has a value whenever it is read.
        if (frame.PointerDelta.HasValue != last.PointerDelta.HasValue || (frame.PointerDelta is { } d && !Same(d, last.PointerDelta!.Value)))
        {
            mask |= PointerDeltaBit;
            // A presence byte comes first, so a value that became null can be told from one that
            // did not change. The field takes 1 byte when null and 9 otherwise.
            to[at++] = frame.PointerDelta.HasValue ? (byte)1 : (byte)0;
            if (frame.PointerDelta is { } delta) at += PutVector(to[at..], delta);
        }
        if (frame.Acceleration.HasValue != last.Acceleration.HasValue || (frame.Acceleration is { } a && !Same(a, last.Acceleration!.Value)))
        {
            mask |= AccelerationBit;
            to[at++] = frame.Acceleration.HasValue ? (byte)1 : (byte)0;
            if (frame.Acceleration is { } acc)
            {
                at += PutFloat(to[at..], acc.X);
                at += PutFloat(to[at..], acc.Y);
                at += PutFloat(to[at..], acc.Z);
            }
        }
        if (frame.ScreenWidth != last.ScreenWidth || frame.ScreenHeight != last.ScreenHeight)
        {
            mask |= ScreenBit;
            BinaryPrimitives.WriteInt32LittleEndian(to[at..], frame.ScreenWidth);
            BinaryPrimitives.WriteInt32LittleEndian(to[(at + 4)..], frame.ScreenHeight);
            at += 8;
        }
        if (Bits(frame.Dpi) != Bits(last.Dpi))
        {
            mask |= DpiBit;
            at += PutFloat(to[at..], frame.Dpi);
        }
        // One changed finger writes them all: a byte of down flags, then 8 bytes for each position
        // from index 1 up.
        if (!FingersSame(frame, last))
        {
            mask |= FingersBit;
            to[at++] = Pack(frame.fingerDown);
            for (int f = 1; f < InputFrame.MaxFingers; f++) at += PutVector(to[at..], frame.fingerPosition[f]);
        }
        if (frame.Focused != last.Focused)
        {
            mask |= FocusBit;
            to[at++] = frame.Focused ? (byte)1 : (byte)0;
        }
        // The pad is written as one block of 22 bytes: connected, buttons, two sticks of 8 and a
        // trigger of 4.
        if (!GamepadSame(frame, last))
        {
            mask |= GamepadBit;
            to[at++] = frame.GamepadConnected ? (byte)1 : (byte)0;
            to[at++] = Pack(frame.padButtons);
            at += PutVector(to[at..], frame.LeftStick);
            at += PutVector(to[at..], frame.RightStick);
            at += PutFloat(to[at..], frame.RightTrigger);
        }
        BinaryPrimitives.WriteUInt16LittleEndian(to, mask);
        // Makes this frame the base for the next call; without it the next difference would be
        // taken against an older frame than the one the reader holds.
        frame.CopyTo(last);
        return at;
    }

    /// <summary>Applies one written frame to <paramref name="frame"/> (which holds the frame before); returns the bytes read.</summary>
    public static int Read(ReadOnlySpan<byte> from, ref float deltaTime, InputFrame frame)
    {
        if (from.Length < 2) throw Truncated();
        ushort mask = BinaryPrimitives.ReadUInt16LittleEndian(from);
        // Fields carry no lengths, so an unknown one could not be skipped to reach what follows.
        if ((mask & ~KnownBits) != 0) throw new ReplayFormatException(ReplayProblem.Damaged, "a frame has unknown fields");
        int at = 2;
        // Running off the end shows up as an exception from slicing or indexing the span, and both
        // kinds become Truncated below. Fields read before that point have already been changed in
        // the frame.
        try
        {
            if ((mask & DeltaTimeBit) != 0) deltaTime = GetFloat(from, ref at);
            if ((mask & PointerBit) != 0) frame.Pointer = GetVector(from, ref at);
            if ((mask & ButtonsBit) != 0) Unpack(from[at++], frame.buttons);
            if ((mask & KeysBit) != 0)
            {
                var keyBytes = from.Slice(at, KeyBytes);
                for (int k = 0; k < KeyCount; k++) frame.keys[k] = (keyBytes[k >> 3] & (1 << (k & 7))) != 0;
                at += KeyBytes;
            }
            if ((mask & ScrollBit) != 0) frame.Scroll = GetFloat(from, ref at);
            if ((mask & PointerDeltaBit) != 0) frame.PointerDelta = from[at++] != 0 ? GetVector(from, ref at) : null;
            // Arguments are evaluated left to right, so X, Y and Z are taken in the order Write
            // put them.
            if ((mask & AccelerationBit) != 0)
                frame.Acceleration = from[at++] != 0 ? new Vector3(GetFloat(from, ref at), GetFloat(from, ref at), GetFloat(from, ref at)) : null;
            if ((mask & ScreenBit) != 0)
            {
                frame.ScreenWidth = BinaryPrimitives.ReadInt32LittleEndian(from[at..]);
                frame.ScreenHeight = BinaryPrimitives.ReadInt32LittleEndian(from[(at + 4)..]);
                at += 8;
            }
            if ((mask & DpiBit) != 0) frame.Dpi = GetFloat(from, ref at);
            if ((mask & FingersBit) != 0)
            {
                Unpack(from[at++], frame.fingerDown);
                for (int f = 1; f < InputFrame.MaxFingers; f++) frame.fingerPosition[f] = GetVector(from, ref at);
            }
            if ((mask & FocusBit) != 0) frame.Focused = from[at++] != 0;
            if ((mask & GamepadBit) != 0)
            {
                frame.GamepadConnected = from[at++] != 0;
                Unpack(from[at++], frame.padButtons);
                frame.LeftStick = GetVector(from, ref at);
                frame.RightStick = GetVector(from, ref at);
                frame.RightTrigger = GetFloat(from, ref at);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            throw Truncated();
        }
        catch (IndexOutOfRangeException)
        {
            throw Truncated();
        }
        return at;
    }

    static ReplayFormatException Truncated() => new(ReplayProblem.Truncated, "the frames end in the middle of a frame");

    /// <summary>
    /// Comparing bits instead of values makes a NaN equal to itself, so it is not rewritten each
    /// frame, and tells 0 from −0, so the sign survives.
    /// </summary>
    static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    static bool Same(Vector2 a, Vector2 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y);

    static bool Same(Vector3 a, Vector3 b) => Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    static bool FingersSame(InputFrame a, InputFrame b)
    {
        for (int f = 1; f < InputFrame.MaxFingers; f++)
            if (a.fingerDown[f] != b.fingerDown[f] || !Same(a.fingerPosition[f], b.fingerPosition[f])) return false;
        return true;
    }

    static bool GamepadSame(InputFrame a, InputFrame b) =>
        a.GamepadConnected == b.GamepadConnected && Pack(a.padButtons) == Pack(b.padButtons) && Same(a.LeftStick, b.LeftStick)
        && Same(a.RightStick, b.RightStick) && Bits(a.RightTrigger) == Bits(b.RightTrigger);

    /// <summary>
    /// Flag i becomes bit i, so {true, false, true} gives 5. The result is one byte, which has room
    /// for eight flags.
    /// </summary>
    static byte Pack(bool[] flags)
    {
        int packed = 0;
        for (int i = 0; i < flags.Length; i++)
            if (flags[i]) packed |= 1 << i;
        return (byte)packed;
    }

    /// <summary>
    /// Overwrites every flag in the array, so those whose bit is clear become false; 5 sets flags 0
    /// and 2.
    /// </summary>
    static void Unpack(byte packed, bool[] flags)
    {
        for (int i = 0; i < flags.Length; i++) flags[i] = (packed & (1 << i)) != 0;
    }

    /// <summary>
    /// Returns the size written so that callers can add it to their position.
    /// </summary>
    static int PutFloat(Span<byte> to, float value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to, Bits(value));
        return 4;
    }

    static int PutVector(Span<byte> to, Vector2 value) => PutFloat(to, value.X) + PutFloat(to[4..], value.Y);

    /// <summary>
    /// Moves the position on by 4 only once the read has succeeded.
    /// </summary>
    static float GetFloat(ReadOnlySpan<byte> from, ref int at)
    {
        float value = BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(from[at..]));
        at += 4;
        return value;
    }

    static Vector2 GetVector(ReadOnlySpan<byte> from, ref int at) => new(GetFloat(from, ref at), GetFloat(from, ref at));
}
