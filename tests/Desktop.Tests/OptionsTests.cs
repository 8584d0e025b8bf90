/*
 * Runs the program's real entry point inside the test process and checks its exit code and console
 * text, mainly for options that must be refused. Launch swaps the console writers and invokes the
 * entry point by reflection, while other tests call single parts such as AutoplayCommand.Finish,
 * RunWorld and RunBatch directly. The tests touch process-wide state, so Dispose resets the game's
 * statics and the data folder after each one.
 */
using System.Reflection;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Timing;

namespace Desktop.Tests;

/// <summary>The executable as a newcomer meets it: options that cannot work are refused before anything runs.</summary>
[Collection(HostCollection.Name)]
public sealed class OptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so the random name gives each case its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-" + Guid.NewGuid().ToString("N"));

    public OptionsTests()
    {
        Directory.CreateDirectory(_dir);
        // A plain file where some cases ask for a folder, which makes those paths impossible to
        // create.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "");
    }

    /// <summary>
    /// A launch may have changed the game's statics or the data folder, and either would carry over
    /// into the next test in the process.
    /// </summary>
    public void Dispose()
    {
        Game.GameStatics.ResetAll();
        DataFolder.Override(null);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Returns the exit code with what was written to each stream. The string array is wrapped in
    /// another array because Invoke expects a list of parameters and the entry point takes the
    /// array as its single one. The cast requires an entry point that returns an int.
    /// </summary>
    private static (int Code, string Out, string Error) Launch(params string[] args)
    {
        var (output, error) = (Console.Out, Console.Error);
        using var outWriter = new StringWriter();
        using var errorWriter = new StringWriter();
        Console.SetOut(outWriter);
        Console.SetError(errorWriter);
        try
        {
            var main = typeof(Program).Assembly.EntryPoint!;
            // Both writers are read here, before the finally block puts the real console back and
            // the writers are disposed.
            return ((int)main.Invoke(null, [args])!, outWriter.ToString(), errorWriter.ToString());
        }
        finally
        {
            // The console is shared by the whole process, so it is restored even when the entry
            // point throws; otherwise later output would go to a disposed writer.
            Console.SetOut(output);
            Console.SetError(error);
        }
    }

    /// <summary>
    /// Each row holds a command line and a fragment of the expected refusal; {dir} stands for the
    /// test's own folder. Rows that break one rule keep the rest plausible, such as a valid frame
    /// count beside a bad extension, so that the message shows which check answered.
    /// </summary>
    [Theory]
    [InlineData("--frames 0 --screenshot shot.png", "it needs --frames N")]
    [InlineData("--screenshot shot.png", "it needs --frames N")]
    [InlineData("--frames 3 --screenshot shot.gif", "must end in .png, .jpg, .jpeg, .bmp, .qoi")]
    [InlineData("--frames 3 --screenshot shot", "must end in .png")]
    [InlineData("--size 10x10", "each side from 64 to 16384")]
    [InlineData("--size 540x20000", "each side from 64 to 16384")]
    [InlineData("--data-dir {dir}/a-file", "a-file is a file, not a folder")]
    [InlineData("--data-dir {dir}/a-file/saves", "a-file is a file, so no folder can be made under it")]
    [InlineData("--frames 3 --screenshot {dir}/a-file/shot.png", "a-file is a file, so no folder can be made under it")]
    [InlineData("--audio-out {dir}/a-file/play.wav", "a-file is a file, so no folder can be made under it")]
    [InlineData("--audio-out {dir}", "is a folder, not a file")]
    [InlineData("--levels-config ../WorldsConfig", "no levels table of that name")]
    [InlineData("--levels-config Nope", "no levels table of that name")]
    [InlineData("--auto-clear NaN", "the seconds are a number of 0 or more")]
    [InlineData("--auto-clear Infinity", "the seconds are a number of 0 or more")]
    [InlineData("--levels 1-3", "needs --autoplay")]
    [InlineData("--autoplay --autoplay-report {dir}/r.jsonl", "needs --headless --autoplay")]
    [InlineData("--autoplay --level 1001", "past the last level the autoplayer plays (1000)")]
    [InlineData("--level -5", "the level starts at 1")]
    [InlineData("--autoplay --level -5", "the level starts at 1")]
    [InlineData("--level 2147483647", "past the last level (1000000)")]
    [InlineData("--play --level 1000001", "past the last level (1000000)")]
    [InlineData("--headless --autoplay --levels 1 --frames 3 --screenshot {dir}/shot.png", "Invalid --frames: the headless autoplayer has no window")]
    [InlineData("--headless --autoplay --levels 1 --stats", "Invalid --stats: the headless autoplayer has no window")]
    [InlineData("--headless --autoplay --levels 1 --level 4", "Invalid --level: the headless autoplayer has no window")]
    [InlineData("--headless --autoplay --levels 1 --size 0x0", "each side from 64 to 16384")]
    [InlineData("--headless --autoplay --levels 1 --size wide", "each side from 64 to 16384")]
    [InlineData("--headless --autoplay --levels 1 --autoplay-report {dir}/a-file/r.jsonl", "a-file is a file, so no folder can be made under it")]
    [InlineData("--headless --autoplay --levels 1 --autoplay-report {dir}", "is a folder, not a file")]
    public void An_option_that_cannot_work_is_refused_in_one_line_before_anything_runs(string line, string reason)
    {
        var args = line.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' ');

        var (code, output, error) = Launch(args);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        // The split drops the empty piece after the final line break, and Single fails on a second
        // message or on none.
        var message = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, message);
        // A screenshot here would mean that the run went ahead despite the refusal.
        Assert.Empty(Directory.GetFiles(_dir, "shot*"));
    }

    /// <summary>
    /// Calls the finishing step directly with a report path under a plain file, so the write has to
    /// fail. The failure must come back as exit code 1 and one line of error, not as an exception.
    /// </summary>
    [Fact]
    public void Figures_that_cannot_be_written_at_the_end_of_a_run_are_said_in_one_line_and_fail_the_run()
    {
        var error = Console.Error;
        using var errorWriter = new StringWriter();
        Console.SetError(errorWriter);
        int code;
        try
        {
            code = AutoplayCommand.Finish(new Game.Autoplay.AutoplayReport(), new Game.Autoplay.AutoplayLevels(1, 0), Path.Combine(_dir, "a-file", "r.jsonl"));
        }
        finally
        {
            Console.SetError(error);
        }

        Assert.Equal(1, code);
        Assert.Contains("the figures could not be written", Assert.Single(errorWriter.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    // The default table's tower floors show a street one side only, so a street world plays its own table.
    [Theory]
    [InlineData("street", "StreetLevelsConfig")]
    [InlineData("cottages", null)]
    [InlineData("default", null)]
    [InlineData(null, null)]
    public void A_forced_street_world_plays_the_street_table_unless_one_is_named(string? world, string? table) =>
        Assert.Equal(table, RunWorld.LevelsConfigOfWorld(world));

    [Fact]
    public void The_help_names_the_size_range_and_the_screenshot_formats()
    {
        var (code, output, _) = Launch("--help");

        Assert.Equal(0, code);
        Assert.Contains("each side 64 to 16384", output);
        Assert.Contains("(.png, .jpg, .bmp or .qoi)", output);
        Assert.Contains("1/60 s", output);
    }

    [Fact]
    public void A_batch_run_advances_each_frame_by_a_sixtieth_of_a_second_whatever_the_wall_clock_says()
    {
        // The host's own step of 0.37 s is deliberately far from 1/60 s: if the batch run used it,
        // 120 frames would come to 44.4 s.
        var (host, platform) = TestHost.Create(frameSeconds: 0.37f);

        Program.RunBatch(host, platform, 120);

        Assert.Equal(120, Time.FrameCount);
        // 120 frames of 1/60 s make 2 s, compared to three decimals because summing the steps in
        // floats may round.
        Assert.Equal(2f, Time.TimeSinceStart, 3);
    }
}
