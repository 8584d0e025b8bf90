/*
 * Checks that ShiftLeft rotates an array to the left, keeps the first of repeated values and
 * leaves its input untouched.
 */
using Extensions;

namespace Game.Tests.core.Extensions;

public class ArrayExtensionsTests
{
    /// <summary>
    /// Rotation comes first, then repeats go: 1,2,2,1 by 2 turns into 2,1,1,2 and then 2,1. A
    /// negative count rotates nothing: -2 gives 3,1,2, not 3,2,1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4 }, 1, new[] { 2, 3, 4, 1 })]
    [InlineData(new[] { 1, 2, 3, 4 }, 3, new[] { 4, 1, 2, 3 })]
    [InlineData(new[] { -1, -1, 5 }, 2, new[] { 5, -1 })]
    [InlineData(new[] { 3, 1, 3, 2 }, 0, new[] { 3, 1, 2 })]
    [InlineData(new[] { 3, 1, 3, 2 }, -2, new[] { 3, 1, 2 })]
    [InlineData(new[] { 3, 1, 3, 2 }, 4, new[] { 3, 1, 2 })]
    [InlineData(new[] { 1, 2, 2, 1 }, 2, new[] { 2, 1 })]
    [InlineData(new int[0], 1, new int[0])]
    public void Shift_left_rotates_and_drops_repeats(int[] input, int count, int[] expected)
    {
        var copy = input.ToArray();
        Assert.Equal(expected, input.ShiftLeft(count));
        Assert.Equal(copy, input);
    }
}
