/*
 * Checks the autoplayer from its level range to its finished run. Range parsing and the report's
 * text, JSON lines and chart are tested on hand-made values with no game running. The last class
 * builds a runner, loads a sandboxed game, steps it until the runner is finished and then reads
 * the runner's report and the saved progress.
 */
using System.Text.Json;
using Game.Autoplay;
using Game.Tests.Combat;

namespace Game.Tests.Debug;

public sealed class AutoplayLevelsTests
{
    [Theory]
    [InlineData("1-40", 1, 40)]
    [InlineData(" 7 - 9 ", 7, 9)]
    [InlineData("12", 12, 12)]
    [InlineData("1000-1000", 1000, 1000)]
    public void A_range_reads_as_its_first_and_last_level(string text, int first, int last)
    {
        Assert.True(AutoplayLevels.TryParse(text, out var levels, out var error), error);
        // Compares the parsed range with a newly built one, so it relies on AutoplayLevels being
        // equal by value.
        Assert.Equal(new AutoplayLevels(first, last), levels);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("  ", "empty")]
    [InlineData("9-3", "reversed")]
    [InlineData("1-1001", "past the last level")]
    [InlineData("0-5", "start at 1")]
    [InlineData("a-b", "whole level numbers")]
    [InlineData("1-", "whole level numbers")]
    public void A_range_that_cannot_be_played_is_refused_with_its_reason(string text, string reason)
    {
        Assert.False(AutoplayLevels.TryParse(text, out _, out var error));
        Assert.StartsWith("Invalid --levels", error);
        Assert.Contains(reason, error);
    }
}

public sealed class AutoplayReportTests
{
    /// <summary>
    /// Fills in what the tests do not vary. The number after the result is 1 for a win and 2 for
    /// anything else, and the one after the shots is half of them by integer division, so 5 shots
    /// give 2.
    /// </summary>
    private static AutoplayLevelResult Result(int level, string result, double seconds, int shots = 10) =>
        new(level, "default", "AroundTower", "Simple", result, result == AutoplayLevelResult.Won ? 1 : 2, seconds, shots, shots / 2, 1, 1);

    [Fact]
    public void The_summary_names_the_wins_the_slowest_level_and_the_speed_and_the_failures_say_why()
    {
        var report = new AutoplayReport { RealSeconds = 2 };
        report.Add(Result(1, AutoplayLevelResult.Won, 20));
        report.Add(Result(2, AutoplayLevelResult.Lost, 50));
        report.Add(Result(3, AutoplayLevelResult.Softlock, 30));

        // The levels add up to 20 + 50 + 30 = 100 game seconds over 2 real seconds, which gives 50
        // times real time while SimulatedSeconds is not set.
        Assert.Equal("autoplay: 1 of 3 levels won, slowest level 2 (50.0 game seconds), 50 times real time", report.Summary());
        Assert.Equal("autoplay: not cleared: level 2 (default, lost twice in a row), level 3 (default, no progress for 60 game seconds)",
            report.FailureLine());
        Assert.Equal(new[] { 2, 3 }, report.Failures.Select(r => r.Level));

        // The menus between levels are game time too: the speed counts every second the run advanced.
        report.SimulatedSeconds = 130;
        // Once set, SimulatedSeconds takes the place of the summed level times: 130 / 2 = 65,
        // where the sum of 100 gave 50.
        Assert.EndsWith(", 65 times real time", report.Summary());
    }

    [Fact]
    public void A_screen_that_offered_no_button_is_a_failure_even_for_a_level_won()
    {
        var report = new AutoplayReport { RealSeconds = 1 };
        report.Add(Result(4, AutoplayLevelResult.Won, 20));
        // With nothing to report the line is empty, not a heading without entries.
        Assert.Equal("", report.FailureLine());
        // A stuck screen is recorded beside the level results, so level 4 stays won and still
        // appears in the failure line.
        report.AddStuckScreen(4, "LevelCompleteScreen");
        Assert.Equal("autoplay: not cleared: level 4 (LevelCompleteScreen offered no button)", report.FailureLine());
    }

    [Fact]
    public void Every_level_is_one_json_line_and_one_pair_of_bars_in_the_chart()
    {
        var report = new AutoplayReport();
        // Level i lasts 10 * i seconds and fires 5 * i shots, so the third line must show 15
        // shots; level 3 is also the one loss.
        for (var i = 1; i <= 4; i++) report.Add(Result(i, i == 3 ? AutoplayLevelResult.Lost : AutoplayLevelResult.Won, 10 * i, 5 * i));
        // The folder name is new for each run, so WriteJsonLines has to create the folder before
        // it can write the file.
        var path = Path.Combine(Path.GetTempPath(), "autoplay-" + Guid.NewGuid().ToString("N"), "run.jsonl");
        try
        {
            report.WriteJsonLines(path);
            var lines = File.ReadAllLines(path);
            Assert.Equal(4, lines.Length);
            using var third = JsonDocument.Parse(lines[2]);
            Assert.Equal(3, third.RootElement.GetProperty("level").GetInt32());
            Assert.Equal("lost", third.RootElement.GetProperty("result").GetString());
            Assert.Equal(15, third.RootElement.GetProperty("shots").GetInt32());

            var svg = report.Svg();
            Assert.StartsWith("<svg", svg);
            // Splitting gives one piece more than there are matches, hence the - 1: four levels
            // with two bars each make 8. A rect counts only if x is its first attribute.
            Assert.Equal(8, svg.Split("<rect x=").Length - 1);
            Assert.Single(svg.Split("<circle").Skip(1)); // the one level not cleared
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}

/// <summary>The autoplayer plays whole levels through the input source alone, from the home menu on.</summary>
[Collection(HostCollection.Name)]
public sealed class AutoplayerPlayTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void It_wins_the_opening_levels_back_to_back_and_the_progress_is_saved_as_play_saves_it()
    {
        using var runner = new AutoplayRunner(new AutoplayLevels(1, 3));
        _play.Load();
        Assert.True(_play.RunUntil(() => runner.Finished, 60 * 60 * 5), "the run did not finish");

        // A level that is skipped, reported twice or out of order breaks this sequence.
        Assert.Equal(new[] { 1, 2, 3 }, runner.Report.Results.Select(r => r.Level));
        Assert.All(runner.Report.Results, r =>
        {
            Assert.True(r.IsWon, r.Line());
            Assert.True(r.Shots > 0 && r.Hits > 0, r.Line());
            // Winning is not enough: the hostages must all be spared too. A level without hostages
            // passes as 0 equals 0.
            Assert.Equal(r.Hostages, r.HostagesSpared);
        });
        // The saved level is the next one to play, so winning 1 to 3 leaves 4.
        Assert.Equal(4, Var.CurrentLevel);
        // Every screen on the way, the home menu's start among them, was answered by a drawn button.
        Assert.Empty(runner.Report.StuckScreens);
    }
}
