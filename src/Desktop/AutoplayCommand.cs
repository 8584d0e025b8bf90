using System.Diagnostics;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Scene;
using Game.Autoplay;

namespace Desktop;

/// <summary>
/// The headless autoplay run: the loading scene, then the gameplay scene, levels played back to back by
/// the autoplayer on fixed 1/60 s frames with no window, from a fresh data folder unless one is given.
/// </summary>
internal static class AutoplayCommand
{
    public const float FrameSeconds = 1f / 60f;

    // A level longer than this many game minutes is stuck for good; the run ends rather than spin.
    private const int MinutesPerLevelBudget = 10;

    /// <summary>The levels the window's autoplayer plays, or null when a person plays.</summary>
    public static AutoplayLevels? WindowLevels { get; private set; }

    /// <summary>Checks the autoplay options, then runs headless or hands the window run its levels.</summary>
    public static int FromOptions(bool headless, bool autoplay, string? levelsText, int level, string? world, string? levelsConfig,
        string? reportPath, string? dataDir, int seed, string size, Func<int> runWindow)
    {
        if (headless && !autoplay)
            return Program.Refuse("Invalid --headless: it runs the autoplayer and needs --autoplay");
        AutoplayLevels levels;
        if (levelsText != null)
        {
            if (!AutoplayLevels.TryParse(levelsText, out levels, out var error))
                return Program.Refuse(error);
        }
        else if (headless)
            return Program.Refuse("Invalid --headless --autoplay: say which levels with --levels A-B, for example 1-40");
        else if (level > AutoplayLevels.LastPlayableLevel)
            return Program.Refuse($"Invalid --level {level}: past the last level the autoplayer plays ({AutoplayLevels.LastPlayableLevel})");
        else levels = new AutoplayLevels(Math.Max(1, level), AutoplayLevels.LastPlayableLevel);
        if (RunWorld.Check(world, levelsConfig) is { } problem)
            return Program.Refuse(problem);
        if (reportPath != null && Program.OutputFileProblem(reportPath) is { } reportProblem)
            return Program.Refuse($"Invalid --autoplay-report '{reportPath}': {reportProblem}");
        ForcedWorld = world;
        LevelsConfig = levelsConfig;
        if (!headless)
        {
            WindowLevels = levels;
            return runWindow();
        }
        // The headless screen sizes what the autoplayer sees, so it is held to the window's limits.
        if (!Program.TryParseSize(size, out var width, out var height))
            return Program.Refuse($"Invalid --size '{size}': expected WxH with each side from {Program.MinSide} to {Program.MaxSide}, for example 540x960");
        return RunHeadless(levels, dataDir, seed, reportPath, width, height);
    }

    /// <summary>
    /// An option given without the run that reads it, in one line; null when none is. The window option is
    /// the name of the first option given that only the window reads, or null.
    /// </summary>
    public static string? StrayOption(bool autoplay, bool headless, string? levels, string? reportPath, string? windowOption)
    {
        if (levels != null && !autoplay) return "Invalid --levels: it names the levels the autoplayer plays and needs --autoplay";
        if (reportPath != null && !(autoplay && headless))
            return "Invalid --autoplay-report: the headless autoplayer writes it and needs --headless --autoplay";
        if (headless && windowOption != null) return $"Invalid {windowOption}: the headless autoplayer has no window and does not read it";
        return null;
    }

    /// <summary>The world every autoplayed level is played in, or null for the progression's own.</summary>
    public static string? ForcedWorld { get; private set; }

    /// <summary>The levels table named with --levels-config, or null for the world's own.</summary>
    public static string? LevelsConfig { get; private set; }

    public static int RunHeadless(AutoplayLevels levels, string? dataDir, int seed, string? reportPath, int width, int height)
    {
        JitWarmup.Start();
        LoadingScene.WarmsFirstRun = false;
        var freshFolder = dataDir == null ? Path.Combine(Path.GetTempPath(), "gunship-autoplay-" + Guid.NewGuid().ToString("N")) : null;
        Game.GameStatics.ResetAll(seed);
        // The wall clock too runs on the frames, so the same options play the same levels (a fresh
        // install draws its level seed from the clock).
        Engine.Timing.Clock.Provider = BatchClock(seed);
        DataFolder.Override(dataDir ?? freshFolder);
        if (!DataFolder.TryPrepare(out var problem))
            return Program.Refuse($"No folder for saved data: {problem}");
        try
        {
            RunWorld.Apply(ForcedWorld, LevelsConfig);
            if (!Program.TryStartGame()) return 1;
            var platform = new HeadlessPlatform(FrameSeconds, width, height);
            var host = new GameHost(platform);
            var loadingFailed = false;
            SceneManager.Register(Game.Loading.LoadingController.NextScene, scene => Game.Content.GameplayScene.Build(scene));
            SceneManager.Register(LoadingScene.Name, LoadingScene.Build);
            Game.Loading.LoadingController.LoadingFailed += _ => loadingFailed = true;
            SceneManager.LoadSceneNow(LoadingScene.Name);

            using var runner = new AutoplayRunner(levels, Console.WriteLine);
            var watch = Stopwatch.StartNew();
            var budget = (long)levels.Count * MinutesPerLevelBudget * 60 * 60 + 60 * 60;
            long frames = 0;
            for (; frames < budget && !runner.Finished && !loadingFailed; frames++) host.Step(FrameSeconds);
            runner.Report.RealSeconds = watch.Elapsed.TotalSeconds;
            runner.Report.SimulatedSeconds = frames * (double)FrameSeconds;
            PreferencesStore.Save();
            if (loadingFailed) return 1;
            return Finish(runner.Report, levels, reportPath);
        }
        finally
        {
            if (freshFolder != null)
            {
                try { Directory.Delete(freshFolder, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static readonly DateTimeOffset BatchEpoch = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The wall clock of a batch run: a fixed instant for the seed, advancing with the frames.</summary>
    internal static TimeProvider BatchClock(int seed) => new FrameClock(BatchEpoch.AddSeconds(seed));

    /// <summary>A wall clock that starts at a fixed instant and advances with the host's frames.</summary>
    private sealed class FrameClock(DateTimeOffset start) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => start.AddSeconds(Engine.Timing.Time.RealtimeSinceStartup);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>Prints the summary, writes the figures and says which levels were not cleared; non-zero when any.</summary>
    public static int Finish(AutoplayReport report, AutoplayLevels levels, string? reportPath)
    {
        Console.WriteLine(report.Summary());
        var unwritten = false;
        if (reportPath != null)
        {
            try
            {
                report.WriteJsonLines(reportPath);
                report.WriteSvg(Path.ChangeExtension(reportPath, ".svg"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"autoplay: the figures could not be written to {Path.GetFullPath(reportPath)}: {e.Message}");
                unwritten = true;
            }
        }
        var missing = levels.Count - report.Results.Count;
        var failures = report.FailureLine();
        if (failures.Length > 0) Console.Error.WriteLine(failures);
        if (missing > 0) Console.Error.WriteLine($"autoplay: {missing} of {levels.Count} levels were never reached");
        return failures.Length > 0 || missing > 0 ? 3 : unwritten ? 1 : 0;
    }
}
