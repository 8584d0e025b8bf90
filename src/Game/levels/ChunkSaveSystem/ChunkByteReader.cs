using System.Buffers.Binary;
using System.Text;

namespace ChunkSaveSystem;

/// <summary>Raised inside a chunk read when the bytes do not hold what the format says; the reader turns it into a failure.</summary>
public sealed class ChunkFormatException : Exception
{
    public ChunkFormatException(string message) : base(message) { }
}

/// <summary>Reads the chunk format's little-endian primitives from memory, front to back, never past the end.</summary>
public sealed class ChunkByteReader
{
    private const int _maxLengthPrefixBytes = 5;

    private readonly ReadOnlyMemory<byte> _data;
    private int _position;

    public ChunkByteReader(ReadOnlyMemory<byte> data) => _data = data;

    public int Position => _position;

    public int Remaining => _data.Length - _position;

    /// <summary>What is being read, for the error message.</summary>
    public string Section { get; set; } = "";

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>Any byte but 0 is true.</summary>
    public bool ReadBoolean() => Take(1)[0] != 0;

    /// <summary>A UTF-8 string after its byte count as a 7-bit variable-length integer; invalid bytes become U+FFFD.</summary>
    public string ReadString()
    {
        var start = _position;
        ulong length = 0;
        for (var i = 0; ; i++)
        {
            if (i == _maxLengthPrefixBytes) throw Fail($"the string length at byte {start} runs past {_maxLengthPrefixBytes} bytes");
            var b = Take(1)[0];
            length |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0) break;
        }
        if (length > int.MaxValue) throw Fail($"the string length at byte {start} is negative");
        return Encoding.UTF8.GetString(Take((int)length));
    }

    /// <summary>A section's record count: 0 or less means no records; more than the remaining bytes can hold fails.</summary>
    public int ReadBlockCount(int minRecordSize)
    {
        var count = ReadInt32();
        if (count <= 0) return 0;
        CheckFits(count, minRecordSize);
        return count;
    }

    /// <summary>An array size inside a record: negative fails, and so does more than the remaining bytes can hold.</summary>
    public int ReadArrayCount(int minItemSize)
    {
        var at = _position;
        var count = ReadInt32();
        if (count < 0) throw Fail($"the count {count} at byte {at} is negative");
        CheckFits(count, minItemSize);
        return count;
    }

    private void CheckFits(int count, int minItemSize)
    {
        if ((long)count * minItemSize > Remaining)
            throw Fail($"the count {count} at byte {_position - 4} needs at least {(long)count * minItemSize} bytes, but {Remaining} remain");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining) throw Fail($"the data ends at byte {_data.Length}, {count - Remaining} bytes short");
        var span = _data.Span.Slice(_position, count);
        _position += count;
        return span;
    }

    private ChunkFormatException Fail(string detail) =>
        new(Section.Length == 0 ? detail : $"{detail}, in {Section}");
}
