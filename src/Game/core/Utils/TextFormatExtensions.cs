using System.Globalization;

namespace Utils;

public static class TextFormatExtensions
{
    /// <summary>Groups of three digits split by spaces; 0 and negative amounts give the empty text.</summary>
    public static string ToMoneyString(this int number)
    {
        var text = "";
        var value = number;
        while (value > 1000)
        {
            text = " " + (value % 1000).ToString("D3", CultureInfo.InvariantCulture) + text;
            value /= 1000;
        }
        if (value > 0) text = value.ToString(CultureInfo.InvariantCulture) + text;
        return text;
    }

    /// <summary>Three significant digits, with K, M or B from ten thousand on.</summary>
    public static string ToShortNumberString(this int num)
    {
        var p = 1;
        // Integer digit count in place of log10, which can land a hair under a power of ten.
        for (var digits = DigitCount(num); digits > 3; digits--) p *= 10;
        var a = num / p * p;

        var culture = CultureInfo.CurrentCulture;
        if (a >= 1_000_000_000) return string.Format(culture, "{0:0.##}B", a / 1e9);
        if (a >= 1_000_000) return string.Format(culture, "{0:0.##}M", a / 1e6);
        if (a >= 10_000) return string.Format(culture, "{0:0.##}K", a / 1000.0);
        return a.ToString(CultureInfo.InvariantCulture);
    }

    private static int DigitCount(int num)
    {
        if (num <= 0) return 0;
        var digits = 0;
        for (var v = num; v > 0; v /= 10) digits++;
        return digits;
    }
}
