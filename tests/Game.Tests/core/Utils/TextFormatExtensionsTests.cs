/*
 * Pins the money text and the short text of whole numbers through pairs of expected strings, then
 * repeats two short texts under a culture with a decimal comma.
 */
using System.Globalization;
using Utils;

namespace Game.Tests.core.Utils;

public class TextFormatExtensionsTests
{
    [Theory]
    [InlineData(0, "", "0")]
    [InlineData(999, "999", "999")]
    [InlineData(1000, "1000", "1000")]
    [InlineData(1001, "1 001", "1000")]
    [InlineData(1234, "1 234", "1230")]
    [InlineData(9999, "9 999", "9990")]
    [InlineData(10000, "10 000", "10K")]
    [InlineData(12345, "12 345", "12.3K")]
    [InlineData(999999, "999 999", "999K")]
    [InlineData(1000000, "1000 000", "1M")]
    [InlineData(1000999, "1000 999", "1M")]
    [InlineData(1001000, "1 001 000", "1M")]
    [InlineData(1234567, "1 234 567", "1.23M")]
    [InlineData(2000000000, "2 000 000 000", "2B")]
    [InlineData(-5, "", "-5")]
    [InlineData(1000000000, "1000 000 000", "1B")]
    [InlineData(int.MaxValue, "2 147 483 647", "2.14B")]
    [InlineData(100, "100", "100")]
    public void Number_texts(int input, string money, string shortText)
    {
        // Zero and negatives give empty text, and exact 1000 and a millions part of exactly 1000
        // thousands stay ungrouped: 1000999 is "1000 999", 1001000 is "1 001 000".
        Assert.Equal(money, input.ToMoneyString());
        // Digits past the third are cut, not rounded: 999999 gives 999K and 1234 gives 1230.
        Assert.Equal(shortText, input.ToShortNumberString());
    }

    [Fact]
    public void Short_numbers_use_the_current_locale_decimal_separator()
    {
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so the separator is changed on a clone.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("12,3K", 12345.ToShortNumberString());
            Assert.Equal("1,23M", 1234567.ToShortNumberString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
