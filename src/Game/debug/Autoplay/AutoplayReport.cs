/*
 * Gathers the results of a run in the order they are added and turns them into text, JSON lines
 * and an SVG chart. Totals and failures are worked out from the stored list at each call, so
 * output made in mid-run covers only the levels added so far. RealSeconds, and SimulatedSeconds
 * where known, must be set before Summary for its speed to mean anything. Stuck screens are kept
 * apart from the results and appear in FailureLine, but not in the JSON or the chart.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Autoplay;

/// <summary>How one played level ended.</summary>
public sealed record AutoplayLevelResult(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("world")] string World,
    [property: JsonPropertyName("mode")] string Mode,
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("result")] string Result,
    [property: JsonPropertyName("attempts")] int Attempts,
    [property: JsonPropertyName("game_seconds")] double GameSeconds,
    [property: JsonPropertyName("shots")] int Shots,
    [property: JsonPropertyName("hits")] int Hits,
    [property: JsonPropertyName("hostages")] int Hostages,
    [property: JsonPropertyName("hostages_spared")] int HostagesSpared)
{
    /// <summary>
    /// These strings are compared in IsWon, Line and FailureLine and written to the JSON as they
    /// stand, so changing one changes the file's contents.
    /// </summary>
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Softlock = "softlock";

    /// <summary>
    /// As a public property it is serialised too: each JSON line carries IsWon beside the named
    /// fields.
    /// </summary>
    public bool IsWon => Result == Won;

    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        // Any result other than Won and Softlock reads as lost.
        var how = Result switch
        {
            Won => "won",
            Softlock => "stuck (no progress)",
            _ => "lost",
        };
        return string.Format(c, "level {0} ({1}, {2}, {3}): {4} after {5} attempt{6}, {7:F1} game seconds, {8} shots, {9} hits, {10} of {11} hostages spared",
            Level, World, Mode, Type, how, Attempts, Attempts == 1 ? "" : "s", GameSeconds, Shots, Hits, HostagesSpared, Hostages);
    }
}

/// <summary>The figures of a run: per-level lines, the closing summary, a JSON-lines file and an SVG chart.</summary>
public sealed class AutoplayReport
{
    private readonly List<AutoplayLevelResult> _results = new();

    /// <summary>
    /// A live view of the list, not a copy: later calls to Add show through it.
    /// </summary>
    public IReadOnlyList<AutoplayLevelResult> Results => _results;

    public double RealSeconds { get; set; }

    /// <summary>Game time the whole run advanced, the menus and popups between levels included; when
    /// unset, the speed is reckoned on the levels' own seconds.</summary>
    public double SimulatedSeconds { get; set; }

    private readonly List<(int Level, string Screen)> _stuckScreens = new();

    public void Add(AutoplayLevelResult result) => _results.Add(result);

    /// <summary>Screens that stood with no button to press, by level: the player could not go on through them.</summary>
    public IReadOnlyList<(int Level, string Screen)> StuckScreens => _stuckScreens;

    public void AddStuckScreen(int level, string screen) => _stuckScreens.Add((level, screen));

    /// <summary>Levels that a player could not clear: lost twice in a row or stuck.</summary>
    public IEnumerable<AutoplayLevelResult> Failures => _results.Where(r => !r.IsWon);

    /// <summary>
    /// Each result's seconds span all attempts at its level, so retries are counted here.
    /// </summary>
    public double GameSeconds => _results.Sum(r => r.GameSeconds);

    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var won = _results.Count(r => r.IsWon);
        // On a tie the level added first wins, as the sort is stable; with no results this is null
        // and the summary prints level 0.
        var slowest = _results.OrderByDescending(r => r.GameSeconds).FirstOrDefault();
        // For example, 2400 simulated seconds in 120 real ones print as 20 times; without a real
        // time the speed is 0 rather than a division by zero.
        var speed = RealSeconds > 0 ? (SimulatedSeconds > 0 ? SimulatedSeconds : GameSeconds) / RealSeconds : 0;
        return string.Format(c, "autoplay: {0} of {1} levels won, slowest level {2} ({3:F1} game seconds), {4:F0} times real time",
            won, _results.Count, slowest?.Level ?? 0, slowest?.GameSeconds ?? 0, speed);
    }

    public string FailureLine()
    {
        var failed = Failures.ToList();
        // Failed levels come first, then stuck screens, so a level with both is named twice. The
        // 60 in the text is written out by hand and must follow
        // AutoplayRunner.SoftlockGameSeconds.
        var parts = failed.Select(r =>
            $"level {r.Level} ({r.World}, {(r.Result == AutoplayLevelResult.Softlock ? "no progress for 60 game seconds" : "lost twice in a row")})")
            .Concat(_stuckScreens.Select(s => $"level {s.Level} ({s.Screen} offered no button)")).ToList();
        return parts.Count == 0 ? "" : "autoplay: not cleared: " + string.Join(", ", parts);
    }

    public void WriteJsonLines(string path)
    {
        CreateFolderOf(path);
        // Replaces an existing file and writes no byte order mark, so the first line starts
        // directly with its JSON object.
        using var writer = new StreamWriter(path, append: false, new UTF8Encoding(false));
        foreach (var r in _results) writer.WriteLine(JsonSerializer.Serialize(r));
    }

    /// <summary>Game seconds and shots per level as two bar series, so balance can be read at a glance.</summary>
    public string Svg()
    {
        var c = CultureInfo.InvariantCulture;
        const int width = 900, height = 360, left = 50, right = 20, top = 30, bottom = 50;
        var plotW = width - left - right;
        var plotH = height - top - bottom;
        var n = Math.Max(1, _results.Count);
        // The floor of 1 here and for the shots keeps the bar heights from dividing by zero when
        // there are no results or all are zero.
        var maxSeconds = Math.Max(1.0, _results.Select(r => r.GameSeconds).DefaultIfEmpty(0).Max());
        var maxShots = Math.Max(1, _results.Select(r => r.Shots).DefaultIfEmpty(0).Max());
        // The plot is 830 wide, so ten levels get slots of 83 with two bars of 33.2 each, starting
        // at 10% and 50% of the slot.
        var slot = (double)plotW / n;
        // Past 332 levels the bars stay 1 wide and begin to overlap.
        var bar = Math.Max(1.0, slot * 0.4);
        var sb = new StringBuilder();
        sb.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        sb.Append(c, $"<rect width=\"{width}\" height=\"{height}\" fill=\"white\"/>\n");
        sb.Append(c, $"<text x=\"{left}\" y=\"18\" font-size=\"13\">Autoplay: game seconds (blue, max {maxSeconds:F0}) and shots (orange, max {maxShots}) per level; red marks a level not cleared</text>\n");
        sb.Append(c, $"<line x1=\"{left}\" y1=\"{top + plotH}\" x2=\"{left + plotW}\" y2=\"{top + plotH}\" stroke=\"black\"/>\n");
        for (var i = 0; i < _results.Count; i++)
        {
            var r = _results[i];
            var x = left + i * slot;
            // Each series is scaled to its own maximum, so blue and orange heights can't be
            // compared with each other. SVG's y grows downwards, hence the bars start at the base
            // line minus their height.
            var hs = r.GameSeconds / maxSeconds * plotH;
            var hn = (double)r.Shots / maxShots * plotH;
            sb.Append(c, $"<rect x=\"{x + slot * 0.1:F1}\" y=\"{top + plotH - hs:F1}\" width=\"{bar:F1}\" height=\"{hs:F1}\" fill=\"#3b7dd8\"><title>level {r.Level}: {r.GameSeconds:F1} s</title></rect>\n");
            sb.Append(c, $"<rect x=\"{x + slot * 0.5:F1}\" y=\"{top + plotH - hn:F1}\" width=\"{bar:F1}\" height=\"{hn:F1}\" fill=\"#f08a24\"><title>level {r.Level}: {r.Shots} shots</title></rect>\n");
            if (!r.IsWon) sb.Append(c, $"<circle cx=\"{x + slot * 0.5:F1}\" cy=\"{top + plotH + 10}\" r=\"4\" fill=\"red\"/>\n");
            // Up to 50 levels are all labelled; beyond that the labels are thinned, so 100 levels
            // give a step of 5.
            if (n <= 50 || i % (n / 25 + 1) == 0)
                sb.Append(c, $"<text x=\"{x + slot * 0.5:F1}\" y=\"{top + plotH + 28}\" text-anchor=\"middle\">{r.Level}</text>\n");
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    public void WriteSvg(string path)
    {
        CreateFolderOf(path);
        File.WriteAllText(path, Svg());
    }

    private static void CreateFolderOf(string path)
    {
        // The full path gives a bare file name a folder too; a folder that already exists is left
        // as it is.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    }
}
