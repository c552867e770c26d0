/*
 * Checks that replay files keep recorded input exactly and that faulty files are refused with the
 * right problem. Sample records a short session through ReplayRecorder and returns the file
 * together with a copy of each frame. The round trip test parses the file's bytes and polls a
 * ReplayInputSource against those copies. The fault tests start from the same good bytes, then
 * cut, flip or reseal them, and expect a ReplayFormatException.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Fletch.Engine.Input;
using Fletch.Engine.Replay;

namespace Fletch.Engine.Tests.Replay;

public class ReplayFileTests
{
    const string Version = "1.2.3";

    // A short recording whose frames change every kind of field at least once.
    static (ReplayFile File, List<(float Dt, InputFrame Frame)> Frames) Sample()
    {
        var recorder = new ReplayRecorder();
        recorder.Begin();
        var frames = new List<(float, InputFrame)>();
        var frame = new InputFrame();
        // One frame object is changed in place, so each frame builds on the one before. The copy
        // is needed because later changes would otherwise alter the expected values already in the
        // list.
        void Add(float dt, Action<InputFrame> change)
        {
            change(frame);
            recorder.Record(dt, frame);
            var copy = new InputFrame();
            frame.CopyTo(copy);
            frames.Add((dt, copy));
        }
        Add(1f / 60f, f => f.Pointer = new Vector2(10.5f, 20.25f));
        Add(0.0171f, f => f.SetButton(0, true));
        Add(0.0171f, f => { f.SetKey(Key.F12, true); f.SetKey(Key.A, true); f.Scroll = -1f; });
        // The negative zero equals 0f in an ordinary comparison, so only a comparison of bits
        // shows whether its sign was kept.
        Add(0.0333f, f => { f.Scroll = 0f; f.PointerDelta = new Vector2(-0f, 3f); f.Acceleration = new Vector3(0.1f, -0.2f, -0.97f); });
        Add(0.0333f, f => { f.PointerDelta = null; f.ScreenWidth = 1920; f.ScreenHeight = 1080; f.Dpi = 0f; });
        Add(0.0333f, f => f.SetFinger(3, true, new Vector2(5f, float.NaN)));
        Add(0.0333f, f => { f.Focused = false; f.GamepadConnected = true; f.RightTrigger = 0.75f; f.SetGamepadButton(GamepadButton.Start, true); });
        Add(0.0333f, f => { f.Focused = true; f.LeftStick = new Vector2(-1f, 0.25f); f.RightStick = new Vector2(0.5f, -0f); });
        // Neither the input nor the step changes here, which covers the frame that has nothing new
        // to store.
        Add(0.0333f, _ => { });
        Add(0f, f => { f.ReleaseAll(); f.Acceleration = null; f.GamepadConnected = false; });
        var header = new ReplayEntries();
        // Parse compares this entry with the version its caller passes, so the tests that expect
        // success must pass the same one.
        header.Set(ReplayFile.VersionKey, Version);
        header.Set("seed", 7);
        header.Set("long", long.MaxValue);
        header.Set("float", -0f);
        header.Set("double", Math.PI);
        header.Set("bytes", [1, 2, 3]);
        var outcome = new ReplayEntries();
        outcome.Set("outcome.score", 900);
        return (new ReplayFile(header, recorder.Frames.ToArray(), recorder.FrameCount, outcome), frames);
    }

    static void AssertSameFrame(InputFrame expected, InputFrame actual)
    {
        // Comparing raw bits tells -0 from 0 and lets a NaN match itself, which float equality
        // does not.
        var bits = (Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
        Assert.Equal(bits(expected.Pointer), bits(actual.Pointer));
        Assert.Equal(expected.Scroll, actual.Scroll);
        // A null delta maps to null and not to zero bits, so a missing delta and a delta of zero
        // stay distinct.
        Assert.Equal(expected.PointerDelta is { } a ? bits(a) : default((int, int)?), actual.PointerDelta is { } b ? bits(b) : default((int, int)?));
        Assert.Equal(expected.Acceleration, actual.Acceleration);
        Assert.Equal((expected.ScreenWidth, expected.ScreenHeight, expected.Dpi), (actual.ScreenWidth, actual.ScreenHeight, actual.Dpi));
        foreach (var key in Enum.GetValues<Key>()) Assert.Equal(expected.IsKeyHeld(key), actual.IsKeyHeld(key));
        for (int button = 0; button < 3; button++) Assert.Equal(expected.IsButtonHeld(button), actual.IsButtonHeld(button));
        Assert.Equal((expected.Focused, expected.GamepadConnected), (actual.Focused, actual.GamepadConnected));
        Assert.Equal((bits(expected.LeftStick), bits(expected.RightStick)), (bits(actual.LeftStick), bits(actual.RightStick)));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.RightTrigger), BitConverter.SingleToInt32Bits(actual.RightTrigger));
        foreach (var button in Enum.GetValues<GamepadButton>()) Assert.Equal(expected.IsGamepadButtonHeld(button), actual.IsGamepadButtonHeld(button));
        for (int finger = 1; finger < InputFrame.MaxFingers; finger++)
        {
            Assert.Equal(expected.IsFingerDown(finger), actual.IsFingerDown(finger));
            Assert.Equal(bits(expected.FingerPosition(finger)), bits(actual.FingerPosition(finger)));
        }
    }

    [Fact]
    public void A_written_file_reads_back_with_its_entries_and_every_frame_bit_for_bit()
    {
        var (file, frames) = Sample();
        var read = ReplayFile.Parse(file.ToBytes(), Version);
        Assert.True(read.Header.SameAs(file.Header));
        Assert.True(read.Outcome.SameAs(file.Outcome));
        Assert.Equal(-0f, read.Header.GetFloat("float"));
        // The line above would also accept +0, so the sign is checked on its own.
        Assert.True(float.IsNegative(read.Header.GetFloat("float")!.Value));
        var source = new ReplayInputSource(read);
        var polled = new InputFrame();
        foreach (var (dt, expected) in frames)
        {
            // The step must be read before Poll, which moves the source on to the next frame.
            Assert.Equal(BitConverter.SingleToInt32Bits(dt), BitConverter.SingleToInt32Bits(source.NextDeltaTime));
            source.Poll(polled, 0);
            AssertSameFrame(expected, polled);
        }
        Assert.True(source.Finished);
    }

    [Fact]
    public void A_frame_in_which_nothing_changed_takes_two_bytes()
    {
        var recorder = new ReplayRecorder();
        recorder.Begin();
        var frame = new InputFrame();
        recorder.Record(1f / 30f, frame);
        // The first record is left out of the count, since it may have to store values that the
        // later ones only repeat. After it, 100 unchanged frames add 200 bytes.
        int first = recorder.Frames.Length;
        for (int i = 0; i < 100; i++) recorder.Record(1f / 30f, frame);
        Assert.Equal(first + 200, recorder.Frames.Length);
    }

    // Rewrites bytes of a valid file and seals it with a fresh checksum, as a deliberate edit would.
    static byte[] Resealed(byte[] bytes, Action<byte[]> edit)
    {
        var copy = (byte[])bytes.Clone();
        edit(copy);
        // The last 32 bytes hold the SHA-256 of everything before them. Sealing again after the
        // edit gets it past the checksum, so the parser has to find the fault in the content
        // itself.
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32)).CopyTo(copy, copy.Length - 32);
        return copy;
    }

    /// <summary>
    /// Each name picks a case in the switch of the test below, which throws for an unknown name, so
    /// the two lists must be changed together.
    /// </summary>
    public static TheoryData<string, ReplayProblem> Faults => new()
    {
        { "empty", ReplayProblem.Truncated },
        { "not a replay", ReplayProblem.Damaged },
        { "cut in the header", ReplayProblem.Truncated },
        { "cut in the body", ReplayProblem.Truncated },
        { "cut in the checksum", ReplayProblem.Truncated },
        { "a byte changed in the header", ReplayProblem.Checksum },
        { "a byte changed in the body", ReplayProblem.Checksum },
        { "a byte changed in the checksum", ReplayProblem.Checksum },
        { "bytes after the checksum", ReplayProblem.Damaged },
        { "another format", ReplayProblem.OtherVersion },
        { "resealed garbage body", ReplayProblem.Damaged },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_file_is_refused_with_its_problem(string fault, ReplayProblem expected)
    {
        var good = Sample().File.ToBytes();
        // The header's length is a little-endian int at offset 10, so the header starts at 14.
        // Four more bytes follow it before the body.
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(10));
        int bodyAt = 14 + headerLength + 4;
        // The offsets depend on that layout: a cut at 20 leaves six bytes of the header, and
        // dropping ten bytes leaves 22 of the checksum's 32. The "not a replay" text is only 13
        // bytes long, yet it must count as damaged and not as truncated, so its content is judged
        // before its length.
        byte[] bytes = fault switch
        {
            "empty" => [],
            "not a replay" => "hello, world\n"u8.ToArray(),
            "cut in the header" => good[..20],
            "cut in the body" => good[..(bodyAt + 5)],
            "cut in the checksum" => good[..^10],
            "a byte changed in the header" => Flip(good, 30),
            "a byte changed in the body" => Flip(good, bodyAt + 3),
            "a byte changed in the checksum" => Flip(good, good.Length - 1),
            "bytes after the checksum" => [.. good, 0],
            "another format" => Resealed(good, b => b[8] = 99),
            "resealed garbage body" => Resealed(good, b => b.AsSpan(bodyAt, 8).Fill(0x5A)),
            _ => throw new ArgumentException(fault),
        };
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, Version));
        Assert.Equal(expected, e.Problem);
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a nonzero mask flips one bit, so the byte is sure to change whatever it held.
        copy[at] ^= 0x40;
        return copy;
    }

    [Fact]
    public void A_file_of_another_game_version_is_named_as_such_and_a_missing_file_as_unreadable()
    {
        var bytes = Sample().File.ToBytes();
        // The bytes are intact and only the expected version differs, so the problem must be the
        // version and not damage.
        Assert.Equal(ReplayProblem.OtherVersion, Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes, "9.9.9")).Problem);
        // Read must turn the failure to open the file into its own exception type instead of
        // letting the IO exception through.
        Assert.Equal(ReplayProblem.Unreadable, Assert.Throws<ReplayFormatException>(() => ReplayFile.Read("/nonexistent/x.replay", Version)).Problem);
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_and_never_throws_anything_else()
    {
        var good = Sample().File.ToBytes();
        // Assert.Throws wants this exact type, so an index or range exception from reading past a
        // cut fails the test. The loop runs from zero bytes to one short of the whole file.
        for (int length = 0; length < good.Length; length++)
            Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(good.AsSpan(0, length), Version));
    }
}
