using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    private const float Precision = 1e-4f;

    private static Keyframe Key(float time, float value, float inTangent = 0f, float outTangent = 0f) =>
        new(time, value, inTangent, outTangent);

    [Theory]
    // A line whose tangents equal its slope stays a line.
    [InlineData(1f, 1f, 1f, 1f, 0.25f, 0.25f)]
    // Flat tangents ease in and out over two seconds: h01(0.5) = 0.5, h01(0.25) = 0.15625.
    [InlineData(2f, 10f, 0f, 0f, 1f, 5f)]
    [InlineData(2f, 10f, 0f, 0f, 0.5f, 1.5625f)]
    public void Hermite_segment_between_two_keys(float span, float endValue, float outTangent, float inTangent, float time, float expected)
    {
        var curve = new AnimationCurve(Key(0f, 0f, 0f, outTangent), Key(span, endValue, inTangent, 0f));

        Assert.Equal(expected, curve.Evaluate(time), Precision);
    }

    [Theory]
    // Tangents are slopes per unit of time, so a two-second segment carries m = 4 * 2: value = 8 * h10(u).
    [InlineData(1f, 1f)]        // u = 0.5, h10 = 0.125
    [InlineData(0.5f, 1.125f)]  // u = 0.25, h10 = 0.140625
    [InlineData(2f, 0f)]
    public void Tangents_scale_with_the_segment_length(float time, float expected)
    {
        var curve = new AnimationCurve(Key(0f, 0f, 0f, 4f), Key(2f, 0f, 0f, 0f));

        Assert.Equal(expected, curve.Evaluate(time), Precision);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Infinite_tangent_holds_the_earlier_value_until_the_next_key(bool onOut, bool onIn)
    {
        var curve = new AnimationCurve(
            Key(0f, 3f, 0f, onOut ? float.PositiveInfinity : 0f),
            Key(1f, 7f, onIn ? float.NegativeInfinity : 0f, 0f));

        Assert.Equal(3f, curve.Evaluate(0f));
        Assert.Equal(3f, curve.Evaluate(0.999f));
        Assert.Equal(7f, curve.Evaluate(1f));
    }

    // From 0 to 1 with flat tangents; the first key's out weight is 1, the second key's in weight a third.
    // Unweighted, 0.75 gives h01(0.75) = 0.84375. With the out weight applied the time control points
    // are 0, 1, 2/3, 1: at u = 0.5 time is 0.75 of the span and value 0.5.
    [Theory]
    [InlineData(WeightedMode.None, WeightedMode.None, 1f, 0.84375f)]
    [InlineData(WeightedMode.In, WeightedMode.None, 1f, 0.84375f)]
    [InlineData(WeightedMode.Out, WeightedMode.None, 1f, 0.5f)]
    [InlineData(WeightedMode.Both, WeightedMode.Out, 1f, 0.5f)]
    [InlineData(WeightedMode.Out, WeightedMode.In, 2f, 0.5f)]
    // Weighted with the neutral third only: the plain cubic again.
    [InlineData(WeightedMode.None, WeightedMode.In, 1f, 0.84375f)]
    public void Weights_apply_only_on_the_weighted_side(WeightedMode first, WeightedMode second, float span, float expected)
    {
        var k0 = new Keyframe(0f, 0f, 0f, 0f, 1f, 1f) { WeightedMode = first };
        var k1 = new Keyframe(span, 1f, 0f, 0f, 1f / 3f, 1f) { WeightedMode = second };
        var curve = new AnimationCurve(k0, k1);

        Assert.Equal(expected, curve.Evaluate(0.75f * span), Precision);
    }

    [Fact]
    public void Weighted_segment_keeps_its_end_values_and_tangent_direction()
    {
        // Out weight 0.5 with slope 2 over one second: control values 0, 1, 1, 1 and times 0, 0.5, 2/3, 1.
        var k0 = new Keyframe(0f, 0f, 0f, 2f, 0f, 0.5f) { WeightedMode = WeightedMode.Out };
        var curve = new AnimationCurve(k0, Key(1f, 1f));

        Assert.Equal(0f, curve.Evaluate(0f), Precision);
        Assert.Equal(1f, curve.Evaluate(1f), Precision);
        // At u = 0.5: time = 3/8 * 0.5 + 3/8 * 2/3 + 1/8 = 0.5625, value = 3/8 + 3/8 + 1/8 = 0.875.
        Assert.Equal(0.875f, curve.Evaluate(0.5625f), Precision);
    }

    // Keys at 1 and 3 with values 0 and 4 on a straight line: value = 2 (t - 1) between them.
    [Theory]
    [InlineData(WrapMode.Default, 0.5f, 0f)]
    [InlineData(WrapMode.Once, -5f, 0f)]
    [InlineData(WrapMode.ClampForever, 0f, 0f)]
    [InlineData(WrapMode.Loop, 0.5f, 3f)]      // 1 + (-0.5 mod 2) = 2.5
    [InlineData(WrapMode.Loop, -2f, 2f)]       // 1 + (-3 mod 2) = 2
    [InlineData(WrapMode.PingPong, 0.5f, 1f)]  // -0.5 mod 4 = 3.5, mirrored to 0.5
    [InlineData(WrapMode.PingPong, -2f, 2f)]   // -3 mod 4 = 1
    public void Pre_wrap_mode_applies_before_the_first_key(WrapMode mode, float time, float expected)
    {
        var curve = new AnimationCurve(Key(1f, 0f, 2f, 2f), Key(3f, 4f, 2f, 2f))
        {
            PreWrapMode = mode,
            PostWrapMode = WrapMode.Clamp,
        };

        Assert.Equal(expected, curve.Evaluate(time), Precision);
    }

    [Theory]
    [InlineData(WrapMode.Default, 3.5f, 4f)]
    [InlineData(WrapMode.Once, 100f, 4f)]
    [InlineData(WrapMode.ClampForever, 4f, 4f)]
    [InlineData(WrapMode.Loop, 3.5f, 1f)]      // 1 + (2.5 mod 2) = 1.5
    [InlineData(WrapMode.Loop, 6f, 2f)]        // 1 + (5 mod 2) = 2
    [InlineData(WrapMode.PingPong, 3.5f, 3f)]  // 2.5 mod 4 = 2.5, mirrored to 1.5
    [InlineData(WrapMode.PingPong, 5.5f, 1f)]  // 4.5 mod 4 = 0.5
    [InlineData((WrapMode)3, 9f, 4f)]          // an unknown mode clamps
    public void Post_wrap_mode_applies_after_the_last_key(WrapMode mode, float time, float expected)
    {
        var curve = new AnimationCurve(Key(1f, 0f, 2f, 2f), Key(3f, 4f, 2f, 2f))
        {
            PreWrapMode = WrapMode.Loop,
            PostWrapMode = mode,
        };

        Assert.Equal(expected, curve.Evaluate(time), Precision);
    }

    [Theory]
    [InlineData(-10f)]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(float.NaN)]
    public void A_single_key_gives_its_value_everywhere(float time)
    {
        var curve = new AnimationCurve(Key(1f, 5f)) { PreWrapMode = WrapMode.Loop, PostWrapMode = WrapMode.PingPong };

        Assert.Equal(5f, curve.Evaluate(time));
    }

    // Keys in order are only copied; out of order they are sorted by time, equal times keeping their order.
    [Theory]
    [InlineData(new[] { 0f, 1f, 1f, 2f }, new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 2f, 1f, 0f }, new[] { 2, 1, 0 })]
    [InlineData(new[] { 1f, 0f, 1f, 0f }, new[] { 1, 3, 0, 2 })]
    [InlineData(new[] { 0f, float.NaN, -1f }, new[] { 1, 2, 0 })]
    public void Keys_are_held_sorted_by_time_and_stable(float[] times, int[] expectedOrder)
    {
        var keys = times.Select((t, i) => Key(t, i)).ToArray();
        var curve = new AnimationCurve(keys);
        keys[0] = Key(99f, 99f);

        Assert.Equal(expectedOrder.Select(i => (float)i), curve.Keys.Select(k => k.Value));
        Assert.Throws<ArgumentNullException>(() => curve.Keys = null!);
    }

    [Fact]
    public void Degenerate_curves_answer_without_failing()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));

        // Keys given out of order evaluate in time order.
        var unordered = new AnimationCurve(Key(2f, 4f, 2f, 2f), Key(0f, 0f, 2f, 2f));
        Assert.Equal(0f, unordered[0].Value);
        Assert.Equal(2f, unordered.Evaluate(1f), Precision);

        // Two keys at one time make a jump, not a division by zero.
        var jump = new AnimationCurve(Key(0f, 0f), Key(1f, 1f), Key(1f, 5f), Key(2f, 5f))
        {
            PostWrapMode = WrapMode.Loop,
        };
        Assert.Equal(5f, jump.Evaluate(1f));
        Assert.Equal(5f, jump.Evaluate(1.5f), Precision);
        Assert.True(float.IsFinite(jump.Evaluate(float.PositiveInfinity)));

        var zeroLength = new AnimationCurve(Key(1f, 2f), Key(1f, 3f)) { PostWrapMode = WrapMode.Loop, PreWrapMode = WrapMode.PingPong };
        Assert.Equal(3f, zeroLength.Evaluate(4f));
        Assert.Equal(2f, zeroLength.Evaluate(-4f));
    }
}
