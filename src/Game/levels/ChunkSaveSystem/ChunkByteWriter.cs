/*
 * Appends each value to one growing byte list in call order, with no field tags, so a record must
 * save its fields in exactly the order and widths its loading code reads.
 */
using System.Buffers.Binary;
using System.Text;

namespace ChunkSaveSystem;

/// <summary>Writes the chunk format's little-endian primitives, with no padding.</summary>
public sealed class ChunkByteWriter
{
    private readonly List<byte> _bytes = new();

    public int Length => _bytes.Count;

    public void Write(ushort value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        Append(b);
    }

    /// <summary>
    /// The argument's declared type picks the overload and so the stored width: changing a short
    /// field to int would write four bytes instead of two.
    /// </summary>
    public void Write(short value)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16LittleEndian(b, value);
        Append(b);
    }

    public void Write(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        Append(b);
    }

    public void Write(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        Append(b);
    }

    /// <summary>1 for true, 0 for false.</summary>
    public void Write(bool value) => _bytes.Add(value ? (byte)1 : (byte)0);

    /// <summary>The UTF-8 byte count as a 7-bit variable-length integer, then the bytes; null writes an empty string.</summary>
    public void Write(string? value)
    {
        var utf8 = Encoding.UTF8.GetBytes(value ?? "");
        // Counts encoded bytes, not characters: "é" gives 2.
        var length = (uint)utf8.Length;
        // Low seven bits go first, with the high bit meaning more follow: 300 becomes 0xAC, 0x02.
        while (length >= 0x80)
        {
            _bytes.Add((byte)(length | 0x80));
            length >>= 7;
        }
        // A clear high bit ends the prefix; an empty string is the single byte 0.
        _bytes.Add((byte)length);
        _bytes.AddRange(utf8);
    }

    public byte[] ToArray() => _bytes.ToArray();

    private void Append(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) _bytes.Add(b);
    }
}
