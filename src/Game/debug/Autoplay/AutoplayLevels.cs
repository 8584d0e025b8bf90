/*
 * Turns the text of a level range into a checked pair of first and last level. TryParse puts every
 * failure into words in `error`, and the bounds it accepts satisfy 1 <= First <= Last <=
 * LastPlayableLevel.
 */
namespace Game.Autoplay;

/// <summary>The levels an autoplay run plays back to back, from "A-B" or "A".</summary>
public readonly record struct AutoplayLevels(int First, int Last)
{
    // Levels are generated without end; a run this long is a typing slip, not a test.
    public const int LastPlayableLevel = 1000;

    /// <summary>
    /// Both ends count: 3-7 gives 5, a single level gives 1. The default value left by a failed
    /// parse also gives 1, so go by TryParse's return value.
    /// </summary>
    public int Count => Last - First + 1;

    public static bool TryParse(string? text, out AutoplayLevels levels, out string error)
    {
        levels = default;
        error = "";
        var s = text?.Trim() ?? "";
        if (s.Length == 0)
        {
            error = "Invalid --levels: the range is empty; give A-B (for example 1-40) or one level";
            return false;
        }
        // The search starts at the second character, so a leading minus stays with its number:
        // "-5" parses as -5 and is refused below as less than 1.
        var dash = s.IndexOf('-', 1);
        var firstText = dash < 0 ? s : s[..dash];
        var lastText = dash < 0 ? s : s[(dash + 1)..];
        if (!int.TryParse(firstText.Trim(), out var first) || !int.TryParse(lastText.Trim(), out var last))
        {
            error = $"Invalid --levels '{s}': expected A-B with whole level numbers, for example 1-40";
            return false;
        }
        if (first < 1)
        {
            error = $"Invalid --levels '{s}': levels start at 1";
            return false;
        }
        if (last < first)
        {
            error = $"Invalid --levels '{s}': the range is reversed; the first level comes first, as in {last}-{first}";
            return false;
        }
        if (last > LastPlayableLevel)
        {
            error = $"Invalid --levels '{s}': past the last level the autoplayer plays ({LastPlayableLevel})";
            return false;
        }
        levels = new AutoplayLevels(first, last);
        return true;
    }
}
