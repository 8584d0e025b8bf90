/*
 * Pins down the binary layout of a chunk from both sides: ChunkWriter must turn known records into
 * known bytes, and ChunkReader must turn those bytes back into the same records. The larger tests
 * share the bytes and records of ChunkFixture, while the smaller ones spell out their bytes by
 * hand or patch single positions. A file is an object table, a table of parent links and ten typed
 * blocks, with a four-byte count in front of each of these twelve sections. The offsets used below
 * follow from that order, so moving or widening a field shifts them.
 */
using System.Numerics;
using ChunkSaveSystem;
using Engine;
using Engine.Animation;

namespace Game.Tests.Levels.ChunkSaveSystem;

public class ChunkFormatTests
{
    private static ChunkFile ReadOk(byte[] bytes)
    {
        // The reader reports failure through its result, so the error text becomes the assertion
        // message and Chunk is only touched once Success has been checked.
        var result = ChunkReader.Read("Test", bytes);
        Assert.True(result.Success, result.Error);
        return result.Chunk!;
    }

    [Fact]
    public void Writer_lays_out_every_block_field_by_field()
    {
        // The reader takes no part here. A mistake made the same way in writer and reader would
        // survive a round trip, but not this comparison with the fixture's bytes.
        Assert.Equal(ChunkFixture.Encoded().Bytes, ChunkWriter.Write(ChunkFixture.Records()));
    }

    [Fact]
    public void Reader_takes_every_block_field_by_field_and_writes_it_back_unchanged()
    {
        var bytes = ChunkFixture.Encoded().Bytes;
        var chunk = ReadOk(bytes);

        Assert.Equal(new[] { "Root", "Enemy", "Bomb" }, chunk.Objects.Select(o => o.Name));
        var enemyObject = chunk.Objects[1];
        Assert.Equal((ushort)1, enemyObject.Id);
        Assert.Equal((ushort)7, enemyObject.PrefabId);
        Assert.Equal(new Vector3(1.5f, -2f, 3.25f), enemyObject.Position);
        // Angles are stored as tenths of a degree in signed 16-bit values, so (100, 2700, -5) has
        // to come out of EulerAngles as (10, 270, -0.5).
        Assert.Equal(((short)100, (short)2700, (short)-5), enemyObject.RotationTenths);
        Assert.Equal(new Vector3(10f, 270f, -0.5f), enemyObject.EulerAngles);
        Assert.Equal(new Vector3(1f, 2f, 0.5f), enemyObject.Scale);
        // The ushort ids are widened to int so that these tuples have the same type as the
        // expected ones made from plain integer literals.
        Assert.Equal(new[] { (1, 0), (2, 1) }, chunk.Hierarchy.Select(h => ((int)h.Id, (int)h.ParentId)));

        Assert.Equal((ushort)0, Assert.Single(chunk.PatternControllers.Datas).Id);
        var bounds = Assert.Single(chunk.RoundBounds.Datas);
        Assert.Equal((15.5f, 0.25f), (bounds.AdditionalDegree, bounds.StartDirection));
        Assert.Equal(new[] { (1, 0.3f, 2, 0), (2, 0.6f, 9, 4) },
            chunk.Tutorials.Datas.Select(t => ((int)t.Id, t.StartProgress, (int)t.TargetObject, t.Type)));
        var enabler = Assert.Single(chunk.DifficultyEnablers.Datas);
        Assert.Equal((true, false, true, false),
            (enabler.EnableOnDefault, enabler.EnableOnEasy, enabler.EnableOnNormal, enabler.EnableOnHard));

        var enemy = Assert.Single(chunk.Enemies.Datas);
        Assert.Equal((0.1f, 0.2f, 1, 2, 3, 1.5f, true),
            (enemy.AttentionPercent, enemy.ShootPercent, enemy.IdleState, enemy.AimShootState, enemy.AfterShootState,
                enemy.StunTime, enemy.KillByGravity));
        Assert.Equal(new[] { (0.11f, 0.22f, 0.33f, 0.44f), (0.55f, 0.66f, 0.77f, 0.88f) },
            enemy.Phases.Select(p => (p.AttentionPercent, p.StartShootPercent, p.EndShootPercent, p.ShootDelta)));

        var segment = Assert.Single(chunk.PathSegments.Datas);
        Assert.Equal((0.05f, 0.95f, 2.5f), (segment.SegmentStart, segment.SegmentEnd, segment.RestoreTime));
        Assert.Equal(new ushort[] { 1, 2 }, segment.LinkedEnemies);

        var explosive = Assert.Single(chunk.Explosives.Datas);
        Assert.Equal((3.5f, 200f, 0.25f, 40, true),
            (explosive.Radius, explosive.Force, explosive.Delay, explosive.Damage, explosive.IsSequence));
        Assert.Equal(12.5f, Assert.Single(chunk.Rigidbodies.Datas).Mass);

        var links = Assert.Single(chunk.ChildTransformLinks.Datas);
        Assert.Equal(2, links.Links.Count);
        Assert.True(links.Links[0].IsActive);
        Assert.Equal(new Vector3(0.1f, -0.2f, 0.3f), links.Links[0].LocalPosition);
        Assert.Equal(new Vector3(90f, 0f, 359.9f), links.Links[0].LocalEulerAngles);
        Assert.Equal(new Vector3(1f, 1f, 0.5f), links.Links[0].LocalScale);
        Assert.False(links.Links[1].IsActive);

        var air = Assert.Single(chunk.AirEnemyMovements.Datas);
        Assert.Equal(((short)150, (short)-250, short.MaxValue, true, false),
            (air.EndPointX, air.EndPointY, air.EndPointZ, air.Loop, air.StartOnAttention));

        // Writing the parsed chunk back also covers what the assertions above leave out, such as
        // the position and scale of the second child link: a field lost in reading would change
        // the bytes.
        Assert.Equal(bytes, ChunkWriter.Write(chunk));
    }

    [Fact]
    public void Curve_records_store_post_wrap_before_pre_wrap_and_build_the_host_curve()
    {
        var chunk = ReadOk(ChunkFixture.Encoded().Bytes);

        // The two wrap modes differ in both curves of this test, so reading them in the wrong
        // order cannot go unnoticed.
        var time = chunk.PathSegments.Datas[0].TimeCurve.ToAnimationCurve();
        Assert.Equal(WrapMode.Loop, time.PostWrapMode);
        Assert.Equal(WrapMode.PingPong, time.PreWrapMode);
        var key = time[0];
        Assert.Equal((0.5f, 0.25f, 1.5f, 0.75f, WeightedMode.Both, 0f, 1f),
            (key.InTangent, key.InWeight, key.OutTangent, key.OutWeight, key.WeightedMode, key.Time, key.Value));
        Assert.Equal((1f, 2f, WeightedMode.In), (time[1].Time, time[1].Value, time[1].WeightedMode));

        var movement = chunk.AirEnemyMovements.Datas[0].MovementCurve.ToAnimationCurve();
        Assert.Equal((WrapMode.ClampForever, WrapMode.Once), (movement.PostWrapMode, movement.PreWrapMode));
        Assert.Equal(3f, movement.Evaluate(10f));

        // Takes the curve the other way, from host curve to record, and compares saved bytes
        // rather than properties, so whatever SaveData writes must survive the conversion.
        var copy = new AnimationCurveData();
        copy.FromAnimationCurve(time);
        var writer = new ChunkByteWriter();
        copy.SaveData(writer);
        var original = new ChunkByteWriter();
        chunk.PathSegments.Datas[0].TimeCurve.SaveData(original);
        Assert.Equal(original.ToArray(), writer.ToArray());
    }

    [Fact]
    public void Forty_eight_zero_bytes_are_a_chunk_with_nothing_in_it()
    {
        // Twelve counts of four bytes make 48: one for the objects, one for the parent links and
        // ten for the blocks. All are zero, so no records follow any of them.
        var chunk = ReadOk(new byte[48]);

        Assert.Empty(chunk.Objects);
        Assert.Empty(chunk.Hierarchy);
        Assert.Equal(10, chunk.Blocks.Count);
        Assert.All(chunk.Blocks, b => Assert.Equal(0, b.Count));
        Assert.Equal(new byte[48], ChunkWriter.Write(new ChunkFile()));
    }

    [Fact]
    public void The_smallest_useful_chunk_is_89_bytes()
    {
        // The object count (4 bytes), id (2), name length (1) and "Root" (4) are followed by 20
        // zero bytes for prefab id, position and rotation, then three little-endian floats of 1
        // for the scale: 43 bytes. An empty link table (4), one pattern controller (4 + 2) and
        // nine empty blocks (36) bring the total to 89.
        var expected = new List<byte> { 1, 0, 0, 0, 0, 0, 4, 0x52, 0x6F, 0x6F, 0x74, 0, 0 };
        expected.AddRange(new byte[18]);
        for (var i = 0; i < 3; i++) expected.AddRange(new byte[] { 0, 0, 0x80, 0x3F });
        expected.AddRange(new byte[] { 0, 0, 0, 0, 1, 0, 0, 0, 0, 0 });
        expected.AddRange(new byte[36]);

        var chunk = new ChunkFile();
        chunk.Objects.Add(new ChunkTransformData { Id = 0, Name = "Root", Scale = Vector3.One });
        chunk.PatternControllers.Datas.Add(new() { Id = 0 });
        var bytes = ChunkWriter.Write(chunk);

        Assert.Equal(89, bytes.Length);
        Assert.Equal(expected, bytes);
        var read = ReadOk(bytes);
        Assert.Equal("Root", Assert.Single(read.Objects).Name);
        Assert.Equal(Vector3.One, read.Objects[0].Scale);
        Assert.Single(read.PatternControllers.Datas);
    }

    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void Name_length_prefix_is_seven_bits_per_byte(int length, byte[] prefix)
    {
        var name = new string('n', length);
        var chunk = new ChunkFile();
        chunk.Objects.Add(new ChunkTransformData { Name = name });

        var bytes = ChunkWriter.Write(chunk);

        // The prefix starts at byte 6, after the four-byte object count and the two-byte id. Low
        // bits come first and the top bit means that more follow: 200 is 72 + 128, giving 0x48
        // with the top bit set, 0xC8, and then 0x01.
        Assert.Equal(prefix, bytes.Skip(6).Take(prefix.Length));
        Assert.Equal(name, ReadOk(bytes).Objects[0].Name);
    }

    [Fact]
    public void Names_count_utf8_bytes_and_invalid_bytes_become_replacement_characters()
    {
        var chunk = new ChunkFile();
        chunk.Objects.Add(new ChunkTransformData { Name = "Тур" });
        var bytes = ChunkWriter.Write(chunk);
        // Three Cyrillic letters take two bytes each in UTF-8, so the prefix says 6 although the
        // string's Length is 3.
        Assert.Equal(6, bytes[6]);
        Assert.Equal("Тур", ReadOk(bytes).Objects[0].Name);

        // "A", an invalid lead byte, "B", then the rest of the record and an empty rest of the file.
        var withName = new List<byte> { 1, 0, 0, 0, 0, 0, 3, 0x41, 0xFF, 0x42 };
        // 32 bytes finish the record: prefab id 2, position 12, rotation 6 and scale 12. The 44
        // after them are the eleven remaining section counts.
        withName.AddRange(new byte[32]);
        withName.AddRange(new byte[44]);
        Assert.Equal("A\uFFFDB", ReadOk(withName.ToArray()).Objects[0].Name);
    }

    [Fact]
    public void Any_nonzero_bool_byte_is_true_and_is_written_back_as_one()
    {
        var (bytes, starts) = ChunkFixture.Encoded();
        var easy = starts[5] + 4 + 2 + 1; // block d: count, object index, then EnableOnDefault
        // Guards the offset arithmetic: the fixture has this flag off, so a nonzero byte here
        // would mean that the patch below hits some other field.
        Assert.Equal(0, bytes[easy]);
        bytes[easy] = 0x02;

        var chunk = ReadOk(bytes);

        Assert.True(chunk.DifficultyEnablers.Datas[0].EnableOnEasy);
        Assert.Equal(1, ChunkWriter.Write(chunk)[easy]);
    }

    [Fact]
    public void Bytes_after_the_last_block_are_ignored()
    {
        var bytes = ChunkFixture.Encoded().Bytes;
        // The first four extra bytes would read as a count of int.MaxValue, so a reader that went
        // on looking for another section would not get through this quietly.
        var longer = bytes.Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3 }).ToArray();

        Assert.Equal(bytes, ChunkWriter.Write(ReadOk(longer)));
    }

    [Fact]
    public void A_section_count_of_zero_or_less_holds_no_records()
    {
        var bytes = new byte[48];
        BitConverter.GetBytes(-5).CopyTo(bytes, 0);   // object table
        BitConverter.GetBytes(int.MinValue).CopyTo(bytes, 4); // parent links
        // Offset 24 is the fifth block: 8 bytes for the two tables, then four block counts of 4
        // bytes. Reading goes on after a negative count exactly as after a zero, without logging
        // an error.
        BitConverter.GetBytes(-1).CopyTo(bytes, 24);  // block e

        using var log = Log.Capture();
        var chunk = ReadOk(bytes);

        Assert.Empty(chunk.Objects);
        Assert.Empty(chunk.Hierarchy);
        Assert.Empty(chunk.Enemies.Datas);
        Assert.Empty(log.Errors);
    }
}
