/*
 * Checks the arithmetic of the chunk export, which packs angles as tenths of a degree and lengths
 * as hundredths into 16-bit numbers. It also checks the comparisons that decide whether a part
 * differs enough from its template to be written. The last tests take whole parts through a record
 * and back, to show what is lost to rounding. Part() builds the transforms for the comparisons and
 * for the records.
 */
using System.Numerics;
using ChunkSaveSystem;
using Engine.Scene;

namespace Game.Tests.Levels.ChunkSaveSystem;

public class ChunkExportConversionsTests
{
    /// <summary>
    /// The part gets no parent, so its local values are the whole transform, and a test can compare
    /// them directly.
    /// </summary>
    private static Transform Part(Vector3 position, Vector3 euler, Vector3 scale, bool active = true)
    {
        var obj = new SceneObject("Part", null);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalEulerAngles = euler;
        obj.Transform.LocalScale = scale;
        obj.SetActive(active);
        return obj.Transform;
    }

    /// <summary>
    /// An angle below the kept range gains a turn and one at the top loses it: -90 becomes 270 and
    /// is stored as 2700, -359 becomes 1 and is stored as 10. Ties are real ones, as 0.25 and 0.75
    /// are exact in binary.
    /// </summary>
    [Theory]
    [InlineData(-90f, 2700)]
    [InlineData(-0.004f, 0)]     // within 0.0001 radian of zero: kept, and rounds to 0
    [InlineData(359.996f, 0)]    // a hair under a full turn becomes -0.004
    [InlineData(0.25f, 2)]       // 2.5 to the even neighbour
    [InlineData(0.75f, 8)]       // 7.5 to the even neighbour
    [InlineData(-0.006f, 3600)]  // just past the kept range: a full turn is added
    [InlineData(360f, 0)]
    [InlineData(180f, 1800)]
    [InlineData(-359f, 10)]
    public void Rotation_is_brought_into_a_turn_and_stored_in_tenths(float degrees, int expected)
    {
        Assert.Equal((short)expected, ChunkExportConversions.RotationToTenths(degrees));
    }

    [Theory]
    [InlineData(-0.004f, -0.004f)]
    [InlineData(359.996f, -0.004f)]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 360f)] // one turn at most
    public void Normalising_moves_an_angle_by_one_turn_at_most(float degrees, float expected)
    {
        Assert.Equal(expected, ChunkExportConversions.NormalizeAngle(degrees), 3);
    }

    /// <summary>
    /// 0.125 gives 12.5 and rounds to 12, while 0.375 gives 37.5 and rounds to 38. The last two
    /// rows are the exact ends of the 16-bit range, which must still pass.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(-2.5f, -250)]
    [InlineData(327.67f, 32767)]
    [InlineData(-327.68f, -32768)]
    public void Lengths_are_stored_in_hundredths_halves_to_even(float value, int expected)
    {
        Assert.Equal((short)expected, ChunkExportConversions.ToHundredths(value));
    }

    [Theory]
    [InlineData(400f)]
    [InlineData(-327.7f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_value_beyond_the_16_bit_range_stops_the_export_instead_of_wrapping(float value)
    {
        var e = Assert.Throws<OverflowException>(() => ChunkExportConversions.ToHundredths(value));
        Assert.Contains("16-bit", e.Message);
        // The factor keeps the angle out of range after its one turn is applied: 400 becomes 40000
        // degrees, then 39640, which is 396400 tenths. NaN and infinity stay what they are.
        Assert.Throws<OverflowException>(() => ChunkExportConversions.RotationToTenths(value * 100f));
    }

    /// <summary>
    /// The tolerance grows with the larger mass: at 1,000,000 it is 1, so a gap of 0.5 passes,
    /// while at 100 it is 0.0001 and a gap of 0.001 counts as a difference.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 1e-45f, false)]            // within eight of the smallest float
    [InlineData(1_000_000f, 1_000_000.5f, false)] // relative tolerance: one millionth of the larger
    [InlineData(100f, 100.001f, true)]
    [InlineData(1f, 2f, true)]
    [InlineData(-1f, 1f, true)]
    public void Mass_is_written_only_when_not_approximately_the_templates(float mass, float templateMass, bool differs)
    {
        Assert.Equal(differs, ChunkExportConversions.MassDiffers(mass, templateMass));
    }

    /// <summary>
    /// Each case changes one thing from the base position and yaw, on either side of its limit: 0.1
    /// for position, 0.1 for scale, and 0.99 for the quaternion dot. A turn of 15 degrees gives cos
    /// 7.5 = 0.991 and passes; 17 gives cos 8.5 = 0.989 and differs.
    /// </summary>
    public static TheoryData<string, Transform, bool> LinkCases()
    {
        var p = new Vector3(1f, 2f, 3f);
        var r = new Vector3(0f, 30f, 0f);
        return new TheoryData<string, Transform, bool>
        {
            { "same", Part(p, r, Vector3.One), false },
            { "inactive", Part(p, r, Vector3.One, active: false), true },
            { "moved 0.09", Part(p + new Vector3(0.09f, 0f, 0f), r, Vector3.One), false },
            { "moved 0.11", Part(p + new Vector3(0f, 0.11f, 0f), r, Vector3.One), true },
            { "scaled 0.09", Part(p, r, new Vector3(1.09f, 1f, 1f)), false },
            { "scaled 0.11", Part(p, r, new Vector3(1f, 1f, 0.89f)), true },
            // The quaternion dot is cos(angle / 2): below 0.99 past about 16.2 degrees.
            { "turned 15", Part(p, r + new Vector3(0f, 15f, 0f), Vector3.One), false },
            { "turned 17", Part(p, r + new Vector3(17f, 0f, 0f), Vector3.One), true },
        };
    }

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_child_link_differs_past_the_export_thresholds(string change, Transform link, bool differs)
    {
        // Must repeat the base position and yaw used in LinkCases, or even the case named "same"
        // would differ.
        var template = Part(new Vector3(1f, 2f, 3f), new Vector3(0f, 30f, 0f), Vector3.One);

        Assert.True(differs == ChunkExportConversions.LinkDiffers(link, template), change);
    }

    [Fact]
    public void Child_links_need_a_record_when_any_link_or_the_count_differs()
    {
        var a = Part(Vector3.Zero, Vector3.Zero, Vector3.One);
        var b = Part(Vector3.One, Vector3.Zero, Vector3.One);
        var a2 = Part(Vector3.Zero, Vector3.Zero, Vector3.One);
        var b2 = Part(Vector3.One, Vector3.Zero, Vector3.One);

        Assert.False(ChunkExportConversions.LinksDiffer(new[] { a, b }, new[] { a2, b2 }));
        // Links are compared pair by pair: a matches a2, but a2 against b2 has moved. The next
        // line has matching links as far as they go and differs by count alone.
        Assert.True(ChunkExportConversions.LinksDiffer(new[] { a, a2 }, new[] { a2, b2 }));
        Assert.True(ChunkExportConversions.LinksDiffer(new[] { a, b }, new[] { a2 }));
    }

    [Fact]
    public void An_object_turned_minus_90_about_y_is_stored_as_2700_and_placed_back_at_270()
    {
        var source = Part(new Vector3(1f, -2f, 3.5f), new Vector3(0f, -90f, 0f), new Vector3(2f, 1f, 1f));
        var record = new ChunkTransformData();

        record.SetTransformData(source);

        Assert.Equal(((short)0, (short)2700, (short)0), record.RotationTenths);
        Assert.Equal(270f, record.EulerAngles.Y);
        var target = new SceneObject("Target", null).Transform;
        record.GetTransformData(target);
        // Position and scale are kept as floats in this record, so they come back exactly; only
        // the rotation is rounded.
        Assert.Equal(new Vector3(1f, -2f, 3.5f), target.LocalPosition);
        Assert.Equal(new Vector3(2f, 1f, 1f), target.LocalScale);
        // A quaternion and its negative are the same rotation, and going from -90 to 270 can flip
        // the sign, so only the size of the dot counts.
        Assert.True(MathF.Abs(Quaternion.Dot(source.LocalRotation, target.LocalRotation)) > 0.99999f);
        // Forward turns towards -X under -90 about Y.
        Assert.Equal(-1f, target.TransformDirection(Vector3.UnitZ).X, 4);
    }

    [Fact]
    public void A_child_entry_stores_a_part_in_hundredths_and_tenths_and_places_it_back()
    {
        var part = Part(new Vector3(1.234f, -2.5f, 0.125f), new Vector3(0f, 12.3f, 0f), new Vector3(1f, 0.5f, 3f), active: false);
        var entry = new ChildTransformLinkExtension.ChildTransformData();

        // Unlike the object record, a child entry rounds position and scale as well: 1.234 is
        // stored as 123 and returns as 1.23, and 0.125 gives 12.5, is stored as 12 and returns as
        // 0.12.
        entry.ReadFromTransform(part);

        Assert.False(entry.IsActive);
        Assert.Equal(((short)123, (short)-250, (short)12), entry.PositionHundredths);
        Assert.Equal(((short)100, (short)50, (short)300), entry.ScaleHundredths);
        Assert.Equal(123, entry.RotationTenths.Y);

        var target = new SceneObject("Target", null).Transform;
        entry.WriteToTransform(target);
        // The active flag is written back too, so placing the entry switches off a target that was
        // active.
        Assert.False(target.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1.23f, -2.5f, 0.12f), target.LocalPosition);
        Assert.Equal(new Vector3(1f, 0.5f, 3f), target.LocalScale);
        Assert.Equal(12.3f, target.LocalEulerAngles.Y, 3);
    }
}
