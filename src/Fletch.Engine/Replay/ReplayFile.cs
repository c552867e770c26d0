/*
 * Turns a recorded run into bytes and back again. ToBytes builds the whole file in memory, with
 * WriteBlock framing header and body, and Write hands the result to AtomicFile. In the other
 * direction Read only loads the bytes, and Parse walks them with one position, at, that Block
 * moves past each block. Parse ends by running CheckFrames on the new object, whereas the
 * constructor checks nothing, so an instance built directly holds whatever its caller passed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Fletch.Engine.Storage;

namespace Fletch.Engine.Replay;

/// <summary>
/// A replay on disk: binary, little-endian.
/// <code>
/// "FLETCHRP"            8 bytes
/// format                u16 (<see cref="FormatVersion"/>)
/// header                i32 length, then keyed entries (game version, seed, starting state, settings)
/// body                  i32 length, then Brotli of: i32 frame count, i32 frame bytes, the frames, the outcome's keyed entries
/// checksum              SHA-256 of everything before it
/// </code>
/// The header stays uncompressed so a file of another version is named as such before anything
/// else is decoded. Reading checks, in order: the magic, the lengths (truncation), the checksum,
/// the version, then the contents; each failure is a <see cref="ReplayFormatException"/>.
/// </summary>
public sealed class ReplayFile
{
    public const int FormatVersion = 1;
    public const string Extension = ".replay";
    public const string VersionKey = "version";
    /// <summary>
    /// Header entry compared with InputFrameCodec.KeyCount on reading; a header without it is
    /// accepted.
    /// </summary>
    public const string InputKeysKey = "input.keys";

    static readonly byte[] Magic = "FLETCHRP"u8.ToArray();
    const int ChecksumBytes = 32;
    /// <summary>
    /// Limits the unpacked body, not the compressed block in the file.
    /// </summary>
    const int MaxBodyBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The array is kept, not copied, so later changes to it by the caller change this replay too.
    /// </summary>
    public ReplayFile(ReplayEntries header, byte[] frames, int frameCount, ReplayEntries outcome)
    {
        Header = header;
        Frames = frames;
        FrameCount = frameCount;
        Outcome = outcome;
    }

    public ReplayEntries Header { get; }

    /// <summary>The encoded frames (see <see cref="ReplayInputSource"/> for playing them).</summary>
    public byte[] Frames { get; }

    public int FrameCount { get; }

    /// <summary>What the recording ended with, as the game recorded it.</summary>
    public ReplayEntries Outcome { get; }

    public string GameVersion => Header.GetString(VersionKey) ?? "";

    public byte[] ToBytes()
    {
        using var file = new MemoryStream();
        file.Write(Magic);
        Span<byte> u16 = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(u16, FormatVersion);
        file.Write(u16);
        WriteBlock(file, Header.WriteTo);
        // The body is compressed into its own stream first, and copied only after the inner usings
        // have closed the Brotli stream, since closing is what writes its last bytes.
        using (var raw = new MemoryStream())
        {
            using (var body = new BrotliStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
            {
                writer.Write(FrameCount);
                writer.Write(Frames.Length);
                writer.Write(Frames);
                // Outcome writes to the stream underneath the writer, so whatever the writer holds
                // must go out first to keep the frames ahead of it.
                writer.Flush();
                Outcome.WriteTo(body);
            }
            WriteBlock(file, s => raw.WriteTo(s));
        }
        // GetBuffer can be longer than what was written, so the hash takes only the first Length
        // bytes.
        file.Write(SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length)));
        return file.ToArray();
    }

    /// <summary>
    /// Reserves four bytes, writes the content, then goes back to fill in its length. A header of
    /// 100 bytes starting at 10 ends at 114, and 114 - 10 - 4 gives 100. The buffer is fetched
    /// after the content is written because growth replaces the array.
    /// </summary>
    static void WriteBlock(MemoryStream file, Action<Stream> content)
    {
        long lengthAt = file.Position;
        file.Write(stackalloc byte[4]);
        content(file);
        int length = (int)(file.Position - lengthAt - 4);
        BinaryPrimitives.WriteInt32LittleEndian(file.GetBuffer().AsSpan((int)lengthAt, 4), length);
    }

    /// <summary>Writes the file atomically (temp file, flush, rename).</summary>
    public void Write(string path) => AtomicFile.Write(path, ToBytes(), null);

    /// <summary>Reads a file; <paramref name="expectedVersion"/> (when given) must match the recorded game version.</summary>
    public static ReplayFile Read(string path, string? expectedVersion)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException(ReplayProblem.Unreadable, e.Message);
        }
        return Parse(bytes, expectedVersion);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> bytes, string? expectedVersion)
    {
        // Compares only as many bytes as exist, so a file cut off inside the magic counts as
        // Truncated, as does an empty one, while a wrong first byte is Damaged.
        int head = Math.Min(bytes.Length, Magic.Length);
        if (!bytes[..head].SequenceEqual(Magic.AsSpan(0, head))) throw new ReplayFormatException(ReplayProblem.Damaged, "not a replay file");
        if (bytes.Length < Magic.Length + 2) throw new ReplayFormatException(ReplayProblem.Truncated, "the file ends early");
        int at = Magic.Length;
        int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        at += 2;
        var header = Block(bytes, ref at);
        var body = Block(bytes, ref at);
        // at now stands at the end of the body, so the file must be exactly 32 bytes longer.
        if (bytes.Length < at + ChecksumBytes) throw new ReplayFormatException(ReplayProblem.Truncated, "the file ends before its checksum");
        if (bytes.Length > at + ChecksumBytes) throw new ReplayFormatException(ReplayProblem.Damaged, "bytes follow the checksum");
        if (!SHA256.HashData(bytes[..at]).AsSpan().SequenceEqual(bytes.Slice(at, ChecksumBytes)))
            throw new ReplayFormatException(ReplayProblem.Checksum, "the checksum does not match the contents");
        // Tested after the checksum, so a corrupted format number is reported as Checksum and not
        // as OtherVersion.
        if (format != FormatVersion) throw new ReplayFormatException(ReplayProblem.OtherVersion, $"replay format {format}, this game reads {FormatVersion}");

        ReplayEntries headerEntries;
        using (var reader = new BinaryReader(new MemoryStream(header.ToArray()), Encoding.UTF8))
            headerEntries = ReplayEntries.ReadFrom(reader);
        string version = headerEntries.GetString(VersionKey) ?? "";
        // A null expectedVersion accepts any recording; a header without a version counts as ""
        // and is named "unknown" in the message.
        if (expectedVersion is not null && version != expectedVersion)
            throw new ReplayFormatException(ReplayProblem.OtherVersion, $"recorded by version {(version.Length > 0 ? version : "unknown")}, this is {expectedVersion}");
        if (headerEntries.GetInt(InputKeysKey) is { } keys && keys != InputFrameCodec.KeyCount)
            throw new ReplayFormatException(ReplayProblem.OtherVersion, "recorded with another set of input keys");

        // ReplayFormatException derives directly from Exception, so those thrown inside pass the
        // filter below with their own problem. Reading past the end throws EndOfStreamException,
        // an IOException, and becomes Damaged.
        try
        {
            using var unpacked = new MemoryStream();
            using (var brotli = new BrotliStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress))
            {
                var chunk = new byte[81920];
                int n;
                while ((n = brotli.Read(chunk)) > 0)
                {
                    unpacked.Write(chunk, 0, n);
                    // Checked after every chunk, so unpacking stops at most one chunk past the
                    // limit.
                    if (unpacked.Length > MaxBodyBytes) throw new ReplayFormatException(ReplayProblem.Damaged, "the body is too large");
                }
            }
            unpacked.Position = 0;
            using var reader = new BinaryReader(unpacked, Encoding.UTF8);
            int frameCount = reader.ReadInt32();
            int frameBytes = reader.ReadInt32();
            // A frame needs at least 2 bytes, and the 8 are the two counts already read. With 108
            // bytes unpacked and 40 frames, frameBytes must lie between 80 and 100. The long
            // product cannot overflow, and a negative frameBytes fails the same test.
            if (frameCount < 0 || frameBytes < 2L * frameCount || frameBytes > unpacked.Length - 8)
                throw new ReplayFormatException(ReplayProblem.Damaged, "the frame counts do not fit the body");
            var frames = reader.ReadBytes(frameBytes);
            var outcome = ReplayEntries.ReadFrom(reader);
            var file = new ReplayFile(headerEntries, frames, frameCount, outcome);
            file.CheckFrames();
            return file;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new ReplayFormatException(ReplayProblem.Damaged, "the body cannot be unpacked");
        }
    }

    static ReadOnlySpan<byte> Block(ReadOnlySpan<byte> bytes, ref int at)
    {
        if (bytes.Length < at + 4) throw new ReplayFormatException(ReplayProblem.Truncated, "the file ends early");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (length < 0) throw new ReplayFormatException(ReplayProblem.Damaged, "a block's length is negative");
        // Subtracting keeps a huge length from overflowing, as at + length could.
        if (bytes.Length - at < length) throw new ReplayFormatException(ReplayProblem.Truncated, "the file ends early");
        var block = bytes.Slice(at, length);
        at += length;
        return block;
    }

    // Decodes every frame once, so a file that passes reading also plays to its end.
    void CheckFrames()
    {
        // Both frame and dt carry over from one Read to the next, as they do in ReplayInputSource.
        var frame = new Input.InputFrame();
        float dt = 0f;
        int at = 0;
        for (int i = 0; i < FrameCount; i++) at += InputFrameCodec.Read(Frames.AsSpan(at), ref dt, frame);
        // Leftover bytes mean the frame count and the data disagree: 0 frames with 6 bytes fails,
        // 0 frames with none passes.
        if (at != Frames.Length) throw new ReplayFormatException(ReplayProblem.Damaged, "the frames do not fill their block");
    }
}
