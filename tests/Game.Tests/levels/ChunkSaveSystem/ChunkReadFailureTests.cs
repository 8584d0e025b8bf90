/*
 * Feeds ChunkReader.Read damaged chunk files and checks that a failure comes back as a result
 * naming the chunk, not as an exception. The input is either a whole file from
 * ChunkFixture.Encoded, cut short or with one byte replaced, or a small file built by hand around
 * one bad count or name. Tests that expect a particular failure go through Fails, which also
 * checks the log and returns the error text for them to search.
 */
using ChunkSaveSystem;
using Engine;

namespace Game.Tests.Levels.ChunkSaveSystem;

public class ChunkReadFailureTests
{
    private const string ChunkName = "Tower_07";

    /// <summary>
    /// The log capture must open before the read, because the error has to be logged exactly once
    /// with the same text the result carries.
    /// </summary>
    private static string Fails(byte[] bytes)
    {
        using var log = Log.Capture();
        var result = ChunkReader.Read(ChunkName, bytes);

        Assert.False(result.Success);
        Assert.Null(result.Chunk);
        Assert.Contains($"\"{ChunkName}\"", result.Error);
        Assert.Equal(result.Error, Assert.Single(log.Errors));
        return result.Error!;
    }

    public static TheoryData<int, string> Cuts()
    {
        var data = new TheoryData<int, string>();
        for (var section = 0; section < ChunkFixture.SectionNames.Length; section++)
        {
            data.Add(section, "at its count");
            data.Add(section, "inside its count");
            data.Add(section, "before its last byte");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_file_cut_at_a_section_boundary_fails_naming_the_chunk_and_section(int section, string cut)
    {
        var (bytes, starts) = ChunkFixture.Encoded();
        // The last section has no following start, so its end is the file's length. The three cuts
        // then leave none of the section's 4-byte count, 2 bytes of it, or the whole section but
        // its final byte.
        var end = section + 1 < starts.Length ? starts[section + 1] : bytes.Length;
        var length = cut switch
        {
            "at its count" => starts[section],
            "inside its count" => starts[section] + 2,
            _ => end - 1,
        };

        var error = Fails(bytes[..length]);

        Assert.Contains(ChunkFixture.SectionNames[section], error);
    }

    [Fact]
    public void Every_shorter_prefix_of_a_whole_file_fails_cleanly()
    {
        var bytes = ChunkFixture.Encoded().Bytes;
        for (var length = 0; length < bytes.Length; length++)
        {
            var result = ChunkReader.Read(ChunkName, bytes[..length]);
            Assert.False(result.Success, $"a file of {length} bytes read as whole");
            Assert.Contains(ChunkName, result.Error);
        }
        // The uncut file must read, or the failures above could come from something other than the
        // cut.
        Assert.True(ChunkReader.Read(ChunkName, bytes).Success);
    }

    [Fact]
    public void Damaged_bytes_give_a_result_and_never_an_exception()
    {
        var original = ChunkFixture.Encoded().Bytes;
        // As the top byte of a little-endian int, 0xFF and 0x80 make it negative and 0x7F makes it
        // huge. A changed byte may still be valid data, so success is accepted too.
        foreach (var value in new byte[] { 0xFF, 0x80, 0x7F })
        {
            for (var i = 0; i < original.Length; i++)
            {
                var bytes = (byte[])original.Clone();
                bytes[i] = value;
                var result = ChunkReader.Read(ChunkName, bytes);
                Assert.True(result.Success || result.Error!.Contains(ChunkName));
            }
        }
    }

    // An empty chunk whose block (0 objects, 1 links, 2.. blocks a to j) holds one record of these bytes.
    private static byte[] WithRecord(int section, Action<BinaryWriter> record)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        for (var k = 0; k < 12; k++)
        {
            if (k != section)
            {
                w.Write(0);
                continue;
            }
            w.Write(1);
            record(w);
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Two zero ints come first, so the key count is at byte 8 of the curve.
    /// </summary>
    private static void CurveWithKeys(BinaryWriter w, int keys)
    {
        w.Write(0);
        w.Write(0);
        w.Write(keys);
    }

    /// <summary>
    /// Zero filler brings the reader up to the inner count under test. In the row with 1000
    /// entries, the 999 that follow take 18981 bytes and block 11's count adds 4, so 18985 remain
    /// where 19000 are needed.
    /// </summary>
    public static TheoryData<string, int, Action<BinaryWriter>> BadInnerCounts() => new()
    {
        { "phases", 6, w => { w.Write((ushort)0); w.Write(new byte[25]); w.Write(-1); } },
        { "phases", 6, w => { w.Write((ushort)0); w.Write(new byte[25]); w.Write(int.MaxValue); } },
        { "keys", 7, w => { w.Write((ushort)0); w.Write(new byte[12]); CurveWithKeys(w, -1); w.Write(0); } },
        { "keys", 7, w => { w.Write((ushort)0); w.Write(new byte[12]); CurveWithKeys(w, 0x40000000); w.Write(0); } },
        { "enemies", 7, w => { w.Write((ushort)0); w.Write(new byte[12]); CurveWithKeys(w, 0); w.Write(-7); } },
        { "entries", 10, w => { w.Write((ushort)0); w.Write(-1); } },
        { "entries", 10, w => { w.Write((ushort)0); w.Write(1000); w.Write(new byte[19 * 999]); } },
        { "keys", 11, w => { w.Write((ushort)0); w.Write(new byte[6]); CurveWithKeys(w, int.MinValue); w.Write((short)0); } },
    };

    [Theory]
    [MemberData(nameof(BadInnerCounts))]
    public void A_count_inside_a_record_that_is_negative_or_cannot_fit_fails(string what, int section, Action<BinaryWriter> record)
    {
        var error = Fails(WithRecord(section, record));

        Assert.True(error.Contains("count"), what);
        Assert.Contains(ChunkFixture.SectionNames[section], error);
    }

    [Theory]
    [InlineData(0, int.MaxValue)]
    [InlineData(0, 2)]          // two objects need at least 70 bytes; 44 remain
    [InlineData(1, 0x40000000)]
    [InlineData(6, 100_000_000)]
    [InlineData(11, 3)]
    public void A_section_count_that_cannot_fit_in_the_remaining_bytes_fails_before_reading_records(int section, int count)
    {
        // With zero counts before it, section k's count lies at byte 4k: for section 11 that is
        // byte 44, so no bytes remain for its 3 records.
        var bytes = new byte[48];
        BitConverter.GetBytes(count).CopyTo(bytes, section * 4);

        var error = Fails(bytes);

        Assert.Contains($"count {count}", error);
        Assert.Contains(ChunkFixture.SectionNames[section], error);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, "runs past 5 bytes")]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, "is negative")] // 0xFFFFFFFF as i32
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x08 }, "is negative")] // 2^31
    [InlineData(new byte[] { 0x40 }, "data ends")]                           // 64 bytes; 40 remain
    public void A_malformed_name_fails_the_read(byte[] prefix, string reason)
    {
        // One object is announced, and two bytes of its record come before the name's length
        // prefix.
        var bytes = new byte[] { 1, 0, 0, 0, 0, 0 }.Concat(prefix).Concat(new byte[40]).ToArray();

        var error = Fails(bytes);

        Assert.Contains(reason, error);
        Assert.Contains(ChunkFixture.SectionNames[0], error);
    }
}
