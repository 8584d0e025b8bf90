using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scene;

namespace Desktop;

internal static class Program
{
    private const int BenchRenderers = 2000;
    private const int BenchWarmupFrames = 30;
    private const int BenchFrames = 300;
    internal const int MinSide = 64;
    internal const int MaxSide = 16384;

    /// <summary>A batch run (--frames) advances each frame by this much game time, so the same options give the same picture.</summary>
    internal const float BatchFrameSeconds = 1f / 60f;

    /// <summary>The image files the window's screenshot can write, by extension.</summary>
    internal static readonly string[] ScreenshotExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".qoi" };

    // Set when the loading scene cannot start the game: the run ends with a non-zero code.
    private static bool _loadingFailed;

    private static int Main(string[] args)
    {
        var size = new Option<string>("--size") { Description = $"Window size as WxH, each side {MinSide} to {MaxSide}", DefaultValueFactory = _ => "540x960" };
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames of 1/60 s each (0: run until closed)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame to this image file (.png, .jpg, .bmp or .qoi); needs --frames" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved data" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers" };
        var bench = new Option<bool>("--bench") { Description = "Time the demonstration scene grown to 2,000 objects against a bare draw loop" };
        var level = new Option<int>("--level") { Description = $"Start on this level number, 1 to {Var.LastLevel} (default: the saved one)" };
        var world = new Option<string?>("--world") { Description = "Start in this world of the worlds table (default, street, cottages, ...)" };
        var autoClear = new Option<float>("--auto-clear") { Description = "Mark each chunk cleared after this many seconds, so the route can be watched" };
        var audioOut = new Option<string?>("--audio-out") { Description = "Also write what the mixer played to this WAV file" };

        var play = new Option<bool>("--play") { Description = "Play the level: taps shoot, enemies fire back, the level is won or lost" };
        var stats = new Option<bool>("--stats") { Description = "When the run ends, print the frame count and the frame work times (median, p99, longest)" };
        var screen = new Option<string?>("--screen") { Description = "Open a screen over the level: GameOverScreen, PauseScreen, SettingsScreen, AndroidRateGameScreen" };
        var skins = new Option<bool>("--skins") { Description = "Show an enemy in each look and each boss side by side (in the --world's light); after 1.5 s the robot, zombie and alien lose their heads and the default one dissolves" };
        var timeDraw = new Option<bool>("--time-draw") { Description = "Draw without a frame cap and print the mean draw time of the frames" };

        var headless = new Option<bool>("--headless") { Description = "Run with no window (with --autoplay): real frame logic at full speed" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autoplayer play: visibly in the window, or headless with --headless --levels A-B" };
        var levels = new Option<string?>("--levels") { Description = $"Levels the autoplayer plays back to back, A-B (1 to {Game.Autoplay.AutoplayLevels.LastPlayableLevel})" };
        var levelsConfig = new Option<string?>("--levels-config") { Description = "The levels table to play, by name under Configs/Levels (a --world street plays StreetLevelsConfig unless told); for this run only" };
        var autoplayReport = new Option<string?>("--autoplay-report") { Description = "Write the autoplayer's per-level figures to this JSON-lines file and a chart beside it (.svg)" };

        var root = new RootCommand("Gunship: a portrait helicopter-gunship action game") { size, frames, screenshot, dataDir, seed, bench, level, world, autoClear, screen, audioOut, timeDraw, headless, autoplay, levels, levelsConfig, autoplayReport, play, stats, skins };
        // What only the window reads: a headless run would drop it without a word.
        Option[] windowOnly = [frames, screenshot, bench, level, autoClear, screen, audioOut, timeDraw, play, stats, skins];
        root.SetAction(result => AutoplayCommand.StrayOption(result.GetValue(autoplay), result.GetValue(headless), result.GetValue(levels), result.GetValue(autoplayReport),
                windowOnly.FirstOrDefault(o => result.GetResult(o) is { Implicit: false })?.Name) is { } stray
            ? Refuse(stray)
            : result.GetValue(headless) || result.GetValue(autoplay)
            ? AutoplayCommand.FromOptions(result.GetValue(headless), result.GetValue(autoplay), result.GetValue(levels), result.GetValue(level),
                result.GetValue(world), result.GetValue(levelsConfig), result.GetValue(autoplayReport), result.GetValue(dataDir), result.GetValue(seed), result.GetValue(size) ?? "540x960",
                () => Run(new Options(result.GetValue(size) ?? "540x960", result.GetValue(frames), result.GetValue(screenshot), result.GetValue(dataDir),
                    result.GetValue(seed), false, new LevelViewOptions(result.GetValue(level), result.GetValue(world), 0f, result.GetValue(levelsConfig)), result.GetValue(audioOut),
                    Stats: result.GetValue(stats))))
            : !LevelUi.TryRequest(result.GetValue(screen), result.GetValue(frames) == 0) ? 1 : Run(new Options(
            result.GetValue(size) ?? "540x960",
            result.GetValue(frames),
            result.GetValue(screenshot),
            result.GetValue(dataDir),
            result.GetValue(seed),
            result.GetValue(bench),
            new LevelViewOptions(result.GetValue(level), result.GetValue(world), result.GetValue(autoClear), result.GetValue(levelsConfig)),
            result.GetValue(audioOut),
            result.GetValue(timeDraw),
            result.GetValue(play),
            result.GetValue(stats),
            result.GetValue(skins))));
        return root.Parse(args).Invoke();
    }

    /// <summary>Says why the run cannot go on, in one line, and gives the exit code for it.</summary>
    internal static int Refuse(string line)
    {
        Console.Error.WriteLine(line);
        return 1;
    }

    internal sealed record Options(string Size, int Frames, string? Screenshot, string? DataDir, int Seed, bool Bench, LevelViewOptions Level, string? AudioOut = null,
        bool TimeDraw = false, bool PlayLevel = false, bool Stats = false, bool Skins = false);

    private static int Run(Options options)
    {
        if (!TryParseSize(options.Size, out var width, out var height))
            return Refuse($"Invalid --size '{options.Size}': expected WxH with each side from {MinSide} to {MaxSide}, for example 540x960");
        if (options.Frames < 0)
            return Refuse("Invalid --frames: it cannot be negative");
        if (CheckScreenshot(options) is { } screenshotProblem)
            return Refuse(screenshotProblem);
        if (options.AudioOut != null && OutputFileProblem(options.AudioOut) is { } audioProblem)
            return Refuse($"Invalid --audio-out '{options.AudioOut}': {audioProblem}");

        var view = options.Level;
        if (view.Level < 0 || !(float.IsFinite(view.AutoClearSeconds) && view.AutoClearSeconds >= 0f))
            return Refuse("Invalid --level or --auto-clear: the level starts at 1 and the seconds are a number of 0 or more");
        if (view.Level > Var.LastLevel)
            return Refuse($"Invalid --level {view.Level}: past the last level ({Var.LastLevel})");
        if (RunWorld.Check(view.World, view.LevelsConfig) is { } worldProblem)
            return Refuse(worldProblem);

        if (!options.Bench) JitWarmup.Start();
        // The game's statics are set up on a worker while the native window opens; the platform waits for them
        // before it reads the fonts, and nothing else touches the game until both are done.
        var startUp = Task.Run(() => StartUp(options));
        // Frame statistics time the frames' own work, so the frame cap's wait is left out of them.
        using var platform = RaylibPlatform.Open(width, height, "Gunship", options.Bench || options.TimeDraw || options.Stats ? 0 : 60, out var error, startUp);
        if (!startUp.GetAwaiter().GetResult()) return 1;
        LevelScene.Options = view;
        if (platform == null)
        {
            Console.Error.WriteLine("No display available: " + error);
            return RaylibPlatform.NoDisplayExitCode;
        }

        using var quitSignals = QuitSignals.Listen(platform.RequestClose);
        using var audio = AudioOutputs.Open(options.AudioOut);
        var host = new GameHost(platform);
        // The window benchmark keeps the fixed demonstration scene so its figures stay comparable.
        if (options.Bench)
        {
            SceneManager.Register(DemoScene.Name, scene => DemoScene.Build(scene, BenchRenderers));
            SceneManager.LoadSceneNow(DemoScene.Name);
        }
        else if (options.Skins)
        {
            SceneManager.Register(Game.Content.SkinLineupScene.Name, scene => Game.Content.SkinLineupScene.Build(scene));
            SceneManager.LoadSceneNow(Game.Content.SkinLineupScene.Name);
        }
        else if (options.PlayLevel)
        {
            StartLevelsAtOnce(options.Level);
            SceneManager.Register(Game.Content.GameplayScene.Name, scene => Game.Content.GameplayScene.Build(scene));
            SceneManager.LoadSceneNow(Game.Content.GameplayScene.Name);
        }
        else
        {
            LevelUi.InstallKitOverlays();
            SceneManager.Register(LevelScene.Name, LevelScene.Build);
            // The game opens on the loading scene, which switches to the gameplay scene by name: the game
            // itself, or the level view when the route is watched (--auto-clear) or a screen is shown over it.
            if (options.Level.AutoClearSeconds > 0f || LevelUi.RequestedScreen != null)
                SceneManager.Register(Game.Loading.LoadingController.NextScene, LevelScene.Build);
            else
            {
                // The game itself: each attempt opens on the home menu, as the game does.
                ApplyLevelOptions(options.Level);
                SceneManager.Register(Game.Loading.LoadingController.NextScene, scene => Game.Content.GameplayScene.Build(scene));
            }
            SceneManager.Register(LoadingScene.Name, LoadingScene.Build);
            Game.Loading.LoadingController.LoadingFailed += _ => _loadingFailed = true;
            SceneManager.LoadSceneNow(LoadingScene.Name);
        }

        using var autoplayer = AutoplayCommand.WindowLevels is { } autoplayLevels && !options.Bench
            ? new Game.Autoplay.AutoplayRunner(autoplayLevels, Console.WriteLine) : null;
        try
        {
            return options.Bench ? Bench(host, platform) : Play(host, platform, options);
        }
        finally
        {
            // Saved values reach the disk when the game ends, however it ends.
            PreferencesStore.Save();
        }
    }

    // A fresh start of the game's statics, the data folder and the kit; false, said in one line, when the run cannot go on.
    private static bool StartUp(Options options)
    {
        Game.GameStatics.ResetAll(options.Seed);
        // A batch run reads the wall clock off its frames too, so the same options give the same picture.
        if (options.Frames > 0) Engine.Timing.Clock.Provider = AutoplayCommand.BatchClock(options.Seed);
        DataFolder.Override(options.DataDir);
        // Checked before anything runs: every save of the run would fail there.
        if (!DataFolder.TryPrepare(out var dataProblem))
        {
            Console.Error.WriteLine(options.DataDir != null ? $"Invalid --data-dir '{options.DataDir}': {dataProblem}" : $"No folder for saved data: {dataProblem}");
            return false;
        }
        RunWorld.Apply(options.Level.World, options.Level.LevelsConfig);
        return TryStartGame();
    }

    /// <summary>Reads the fonts and starts the publisher kit, which every run needs before its first scene; false, said in one line, when a font is unusable.</summary>
    internal static bool TryStartGame()
    {
        Game.Loading.LoadingController.PreloadConfigs();
        try { Engine.UI.UiFonts.Load(); }
        catch (Engine.UI.FontLoadException e)
        {
            Console.Error.WriteLine(e.Message);
            return false;
        }
        Game.OrvaneApp.init();
        Game.Audio.SoundSynth.PrepareInBackground();
        Game.Content.UiSpriteArt.PaintInBackground();
        return true;
    }

    private static void ApplyLevelOptions(LevelViewOptions level)
    {
        // The world is forced for the run only (RunWorld), so the saved one is left for later runs.
        if (level.Level > 0) Var.CurrentLevel = level.Level;
    }

    // --play skips the home menu: each attempt starts as soon as its level is built.
    private static void StartLevelsAtOnce(LevelViewOptions level)
    {
        ApplyLevelOptions(level);
        GlobalSettings.StartImmediately = true;
        Game.LevelController.ReloadStarts += () => GlobalSettings.StartImmediately = true;
    }

    private static int Play(GameHost host, RaylibPlatform platform, Options options)
    {
        var frameStats = options.Stats ? new FrameStats() : null;
        try { return PlayFrames(host, platform, options, frameStats); }
        finally { if (frameStats != null) Console.WriteLine(frameStats.Summary()); }
    }

    private static int PlayFrames(GameHost host, RaylibPlatform platform, Options options, FrameStats? stats)
    {
        if (options.TimeDraw) return TimeDraw(host, platform, options);
        if (stats != null)
        {
            var watch = new Stopwatch();
            for (var i = 0; (options.Frames <= 0 || i < options.Frames - 1) && !platform.ShouldClose && !_loadingFailed; i++)
            {
                // A batch run steps the same fixed frame as without statistics; a window run takes real time.
                var dt = options.Frames > 0 ? BatchFrameSeconds : platform.NextDeltaTime();
                watch.Restart();
                host.Step(dt);
                stats.Add(watch.Elapsed.TotalMilliseconds);
            }
            if (options.Frames == 0 || _loadingFailed) return _loadingFailed ? 1 : 0;
        }
        else if (options.Frames == 0)
        {
            while (!platform.ShouldClose && !_loadingFailed) host.Step(platform.NextDeltaTime());
            return _loadingFailed ? 1 : 0;
        }
        else
        {
            RunBatch(host, platform, options.Frames - 1);
        }
        // The loading scene has said in one line what is missing.
        if (_loadingFailed) return 1;

        if (options.Screenshot == null)
        {
            if (!platform.ShouldClose) host.Step(BatchFrameSeconds);
            return 0;
        }

        // The frame after the request is drawn and captured before it is shown.
        platform.RequestScreenshot(options.Screenshot);
        host.Step(BatchFrameSeconds);
        if (!platform.ScreenshotWritten)
        {
            Console.Error.WriteLine($"Screenshot could not be written: {Path.GetFullPath(options.Screenshot)}");
            return 1;
        }
        Console.WriteLine($"Screenshot written: {Path.GetFullPath(options.Screenshot)}");
        return 0;
    }

    /// <summary>Runs frames of a fixed length, not the wall clock's, until the count or the window's close.</summary>
    internal static void RunBatch(GameHost host, IPlatform platform, int frames)
    {
        for (var i = 0; i < frames && !platform.ShouldClose && !_loadingFailed; i++) host.Step(BatchFrameSeconds);
    }

    /// <summary>Why a file could not be written at the path, checked before a run that would end by losing it; null when it can.</summary>
    internal static string? OutputFileProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{full} is a folder, not a file";
            for (var above = Path.GetDirectoryName(full); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
                if (File.Exists(above)) return $"{above} is a file, so no folder can be made under it";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return e.Message;
        }
    }

    /// <summary>Why the screenshot options cannot work, or null.</summary>
    internal static string? CheckScreenshot(Options options)
    {
        if (options.Screenshot == null) return null;
        if (options.Frames == 0)
            return "Invalid --screenshot: it needs --frames N (N above 0), since a run until the window closes has no last frame to capture";
        var extension = Path.GetExtension(options.Screenshot).ToLowerInvariant();
        if (!ScreenshotExtensions.Contains(extension))
            return $"Invalid --screenshot '{options.Screenshot}': the file name must end in {string.Join(", ", ScreenshotExtensions)}";
        if (OutputFileProblem(options.Screenshot) is { } problem) return $"Invalid --screenshot '{options.Screenshot}': {problem}";
        return null;
    }

    // The level as it plays, drawn flat out: the mean of the frames after a warm-up, buffer swap included.
    private static int TimeDraw(GameHost host, RaylibPlatform platform, Options options)
    {
        var frames = options.Frames > 0 ? options.Frames : BenchFrames;
        host.StepFrames(BenchWarmupFrames);
        platform.ResetDrawTiming();
        var times = new double[frames];
        var count = 0;
        for (; count < frames && !platform.ShouldClose; count++)
        {
            host.Step(platform.NextDeltaTime());
            times[count] = platform.LastDrawMilliseconds;
        }
        Array.Sort(times, 0, count);
        var median = count > 0 ? times[count / 2] : 0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "Draw: {0:F3} ms per frame (median {1:F3}), mean of {2} frames at {3}x{4}",
            platform.MeanDrawMilliseconds, median, platform.DrawTimedFrames, platform.ScreenWidth, platform.ScreenHeight));
        return 0;
    }

    private static int Bench(GameHost host, RaylibPlatform platform)
    {
        var scene = SceneManager.ActiveScene;
        var renderers = scene.FindComponents<MeshRenderer>().ToList();
        Console.WriteLine($"Benchmark: {renderers.Count} objects, {BenchFrames} frames each, no frame cap");

        host.StepFrames(BenchWarmupFrames);
        var watch = new Stopwatch();
        double total = 0;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < BenchFrames && !platform.ShouldClose; i++)
        {
            watch.Restart();
            host.Step(platform.NextDeltaTime());
            total += watch.Elapsed.TotalMilliseconds;
        }
        var sceneMs = total / BenchFrames;
        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / BenchFrames;

        var items = renderers.Select(r => new BareDrawItem(r.Mesh, r.Transform.LocalToWorldMatrix, r.Color)).ToList();
        var camera = Camera.Main!;
        var t = camera.Transform;
        platform.RunBareLoop(items, t.Position, t.Forward, t.Up, camera.FieldOfView, camera.NearClip, camera.FarClip,
            camera.BackgroundColor, BenchWarmupFrames);
        var bareMs = platform.RunBareLoop(items, t.Position, t.Forward, t.Up, camera.FieldOfView, camera.NearClip, camera.FarClip,
            camera.BackgroundColor, BenchFrames);

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "Scene graph: {0:F3} ms per frame", sceneMs));
        Console.WriteLine(string.Format(c, "Bare loop:   {0:F3} ms per frame", bareMs));
        Console.WriteLine(string.Format(c, "Ratio:       {0:F2}", bareMs > 0 ? sceneMs / bareMs : 0));
        Console.WriteLine(string.Format(c, "Managed allocation per scene frame: {0} bytes", allocatedPerFrame));
        return 0;
    }

    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }
}
