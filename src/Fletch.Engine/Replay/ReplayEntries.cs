/*
 * Holds named values in insertion order and converts them to and from a binary form. The Set
 * overloads and SetRaw all go through Put, which keeps keys unique, and the typed getters go
 * through Get. WriteTo tags each value with a Kind, which ReadFrom uses to choose how to read it
 * back; ToBytes and ReadFromBytes wrap the two for byte arrays. Lookups scan the list, so their
 * cost grows with the number of entries.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fletch.Engine.Replay;

/// <summary>
/// An ordered list of keyed values (ints, longs, floats, doubles, strings, byte blocks), the
/// form a replay's header and its recorded outcome take. Each entry carries its own key and
/// type, so adding a value is one more entry and a reader asks only for the keys it knows.
/// Floats keep their exact bits.
/// </summary>
public sealed class ReplayEntries
{
    /// <summary>
    /// These numbers are written into the data, so changing one makes existing replays unreadable.
    /// </summary>
    enum Kind : byte { Int = 1, Long = 2, Float = 3, Double = 4, Text = 5, Bytes = 6 }

    readonly List<(string Key, object Value)> entries = [];

    public int Count => entries.Count;

    /// <summary>
    /// Evaluated lazily over the live list, so adding an entry while enumerating throws.
    /// </summary>
    public IEnumerable<string> Keys => entries.Select(e => e.Key);

    public bool Has(string key) => IndexOf(key) >= 0;

    public void Set(string key, int value) => Put(key, value);

    public void Set(string key, long value) => Put(key, value);

    public void Set(string key, float value) => Put(key, value);

    public void Set(string key, double value) => Put(key, value);

    public void Set(string key, string value) => Put(key, value);

    /// <summary>
    /// Keeps the array itself, not a copy; a later change to it shows here and in what GetBytes
    /// returns.
    /// </summary>
    public void Set(string key, byte[] value) => Put(key, value);

    /// <summary>The value under a key as it was stored (int, long, float, double, string or byte[]), or null.</summary>
    public object? Get(string key) => IndexOf(key) is var i and >= 0 ? entries[i].Value : null;

    /// <summary>
    /// Gives null for a missing key and also for a value of another type: a number set as long is
    /// not found by GetInt, as nothing is converted.
    /// </summary>
    public int? GetInt(string key) => Get(key) as int?;

    public long? GetLong(string key) => Get(key) as long?;

    public float? GetFloat(string key) => Get(key) as float?;

    public double? GetDouble(string key) => Get(key) as double?;

    public string? GetString(string key) => Get(key) as string;

    public byte[]? GetBytes(string key) => Get(key) as byte[];

    /// <summary>
    /// Takes a value that is already boxed, as Get returns it. It must be one of the six types
    /// WriteTo has a case for.
    /// </summary>
    internal void SetRaw(string key, object value) => Put(key, value);

    void Put(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        int i = IndexOf(key);
        // A known key has its value replaced in place, so it keeps its position in the order.
        if (i >= 0) entries[i] = (key, value);
        else entries.Add((key, value));
    }

    int IndexOf(string key)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Key == key) return i;
        return -1;
    }

    /// <summary>Appends the entries: a count, then per entry its key, type and value.</summary>
    public void WriteTo(Stream stream)
    {
        // Disposing the writer flushes it, while leaveOpen keeps the caller's stream usable;
        // ToBytes relies on that.
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(entries.Count);
        foreach (var (key, value) in entries)
        {
            // The string carries its own length prefix. An int under the key "a" takes 7 bytes: 2
            // for the key, 1 for the type and 4 for the value.
            writer.Write(key);
            switch (value)
            {
                case int v: writer.Write((byte)Kind.Int); writer.Write(v); break;
                case long v: writer.Write((byte)Kind.Long); writer.Write(v); break;
                case float v: writer.Write((byte)Kind.Float); writer.Write(BitConverter.SingleToInt32Bits(v)); break;
                case double v: writer.Write((byte)Kind.Double); writer.Write(BitConverter.DoubleToInt64Bits(v)); break;
                case string v: writer.Write((byte)Kind.Text); writer.Write(v); break;
                case byte[] v: writer.Write((byte)Kind.Bytes); writer.Write(v.Length); writer.Write(v); break;
            }
        }
    }

    /// <summary>Reads entries written by <see cref="WriteTo"/>; throws <see cref="ReplayFormatException"/> on anything malformed.</summary>
    public static ReplayEntries ReadFrom(BinaryReader reader)
    {
        var result = new ReplayEntries();
        try
        {
            int count = reader.ReadInt32();
            if (count < 0 || count > 10_000) throw new ReplayFormatException(ReplayProblem.Damaged, "entry count out of range");
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                // Caught here because Put would throw an ArgumentException, which the handlers
                // below do not translate.
                if (key.Length == 0) throw new ReplayFormatException(ReplayProblem.Damaged, "an entry has no key");
                var kind = (Kind)reader.ReadByte();
                // With object as the target type each number is boxed as its own type, which the
                // typed getters and SameAs depend on.
                object value = kind switch
                {
                    Kind.Int => reader.ReadInt32(),
                    Kind.Long => reader.ReadInt64(),
                    Kind.Float => BitConverter.Int32BitsToSingle(reader.ReadInt32()),
                    Kind.Double => BitConverter.Int64BitsToDouble(reader.ReadInt64()),
                    Kind.Text => reader.ReadString(),
                    Kind.Bytes => ReadBlock(reader),
                    _ => throw new ReplayFormatException(ReplayProblem.Damaged, $"entry {key} has an unknown type"),
                };
                // If a key occurs twice the later value wins, and Count ends up below the stored
                // count.
                result.Put(key, value);
            }
        }
        catch (EndOfStreamException)
        {
            // EndOfStreamException derives from IOException, so this handler must come first for a
            // short stream to count as Truncated and not Damaged.
            throw new ReplayFormatException(ReplayProblem.Truncated, "the entries end early");
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or IOException)
        {
            throw new ReplayFormatException(ReplayProblem.Damaged, "an entry cannot be read");
        }
        return result;
    }

    static byte[] ReadBlock(BinaryReader reader)
    {
        int length = reader.ReadInt32();
        // The length is checked before anything is allocated; up to 16,777,216 bytes are accepted.
        if (length < 0 || length > 1 << 24) throw new ReplayFormatException(ReplayProblem.Damaged, "a block's length is out of range");
        var bytes = reader.ReadBytes(length);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // shortfall is raised here and ReadFrom reports it as Truncated.
        if (bytes.Length != length) throw new EndOfStreamException();
        return bytes;
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    public static ReplayEntries ReadFromBytes(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        return ReadFrom(reader);
    }

    /// <summary>Equal when both hold the same keys with bit-identical values, in any order.</summary>
    public bool SameAs(ReplayEntries other)
    {
        // Keys are unique on both sides, so with equal counts it is enough to find each of these
        // entries in the other.
        if (other.Count != Count) return false;
        foreach (var (key, value) in entries)
        {
            var theirs = other.Get(key);
            // The type must match too: int 1 and long 1 differ. This also makes the casts below
            // valid.
            if (theirs is null || theirs.GetType() != value.GetType()) return false;
            bool same = value switch
            {
                float f => BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)theirs),
                double d => BitConverter.DoubleToInt64Bits(d) == BitConverter.DoubleToInt64Bits((double)theirs),
                byte[] b => b.AsSpan().SequenceEqual((byte[])theirs),
                _ => value.Equals(theirs),
            };
            if (!same) return false;
        }
        return true;
    }

}
