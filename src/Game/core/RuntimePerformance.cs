using System.Globalization;
using Analytics;
using Engine;
using Engine.Timing;

namespace Utils;

/// <summary>
/// The device's quality class and target frame rate: guessed once from the operating system, kept in the
/// saved values, applied to the settings, and downgraded for good when the first level of a high device
/// runs too slowly. Also times the loading scene and decides whether banners may show.
/// </summary>
public static class RuntimePerformance
{
    private const int _configUnknown = -1;
    private const int _configLow = 0;
    private const int _configHigh = 1;
    private const int _configEditor = 2;

    // A measured median at or below this downgrades the device.
    private const int _medianFpsLimit = 35;

    /// <summary>The platforms the first-start guess tells apart.</summary>
    public enum DevicePlatform { Android, Ios, Other }

    private static float startLoadingTime;
    private static float loadingTime;
    private static GameProfiler? gameProfiler;

    /// <summary>Real seconds the loading scene took; 0 until it has finished.</summary>
    public static float LoadingTime => loadingTime;

    /// <summary>Whether a level-1 measurement is running.</summary>
    public static bool IsProfiling => gameProfiler != null;

    /// <summary>Where the first-start guess looks; the running system unless a test sets it.</summary>
    internal static Func<(DevicePlatform Platform, string OsText)> Device { get; set; } = RunningDevice;

    /// <summary>Records the loading start, decides the class on the very first start, and applies it.</summary>
    public static void InitGlobalSettings()
    {
        startLoadingTime = Time.RealtimeSinceStartup;
        if (Var.PerformanceConfig == _configUnknown)
        {
            var (platform, text) = Device();
            var (config, fps) = FirstStartDecision(platform, text);
            Var.PerformanceConfig = config;
            Var.TargetFps = fps;
        }
        ApplyClass(Var.PerformanceConfig == _configLow);
        GlobalSettings.PerformanceTargetFps = Var.TargetFps;
    }

    /// <summary>Sends the class with "start" and keeps the loading time.</summary>
    public static void LoadingComplete()
    {
        LogAnalytics.LogPerformance(Var.PerformanceConfig == _configHigh, "start");
        loadingTime = Time.RealtimeSinceStartup - startLoadingTime;
    }

    public static void LogLoadingTime() =>
        Log.Debug("Loading progress time: " + loadingTime.ToString(CultureInfo.InvariantCulture));

    /// <summary>Banners show unless the device is low and the remote configuration hides them there.</summary>
    public static bool IsShowBanners() => Var.PerformanceConfig != _configLow || RemoteConfigWrapper.HideBannersOnLowConfig == 0;

    /// <summary>At the start of every level: a high device measures its first level.</summary>
    public static void StartGame()
    {
        if (Var.PerformanceConfig == _configHigh && Var.CurrentLevel == 1) gameProfiler = new GameProfiler();
    }

    /// <summary>Once per frame of the level.</summary>
    public static void UpdateGame() => gameProfiler?.Step(Time.UnscaledDeltaTime);

    /// <summary>When the level ends: a slow first level downgrades the device for good.</summary>
    public static void EndGame()
    {
        if (gameProfiler == null) return;
        var previous = Var.PerformanceConfig;
        var median = gameProfiler.Median();
        if (median <= _medianFpsLimit)
        {
            Var.PerformanceConfig = _configLow;
            Var.TargetFps = 30;
            ApplyClass(low: true);
            GlobalSettings.PerformanceTargetFps = 30;
        }
        else
        {
            Var.TargetFps = Math.Clamp(median, 30, 60);
            GlobalSettings.PerformanceTargetFps = Var.TargetFps;
        }
        if (Var.PerformanceConfig != previous) LogAnalytics.LogPerformance(Var.PerformanceConfig == _configHigh, "change");
        gameProfiler = null;
    }

    /// <summary>The class and target frame rate a first start gives, from the platform and its system text.</summary>
    public static (int Config, int TargetFps) FirstStartDecision(DevicePlatform platform, string? osText)
    {
        var text = osText ?? "";
        bool high;
        switch (platform)
        {
            case DevicePlatform.Android:
            {
                var at = text.IndexOf("API", StringComparison.InvariantCultureIgnoreCase);
                high = at > 0 && at + 6 <= text.Length
                       && int.TryParse(text.AsSpan(at + 4, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var api) && api > 27;
                break;
            }
            case DevicePlatform.Ios:
            {
                var dot = text.IndexOf(".", StringComparison.InvariantCultureIgnoreCase);
                high = dot >= 2
                       && int.TryParse(text.AsSpan(dot - 2, 2).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var major)
                       && major > 12;
                break;
            }
            default:
                return (_configEditor, 60);
        }
        return high ? (_configHigh, 60) : (_configLow, 30);
    }

    internal static void Reset()
    {
        startLoadingTime = 0f;
        loadingTime = 0f;
        gameProfiler = null;
        Device = RunningDevice;
    }

    private static void ApplyClass(bool low)
    {
        GlobalSettings.PerformanceHalfPieces = low;
        GlobalSettings.PerformanceTurnOff = low;
        GlobalSettings.PerformanceLowEffects = low;
        GlobalSettings.GlassEnabled = !low;
    }

    private static (DevicePlatform, string) RunningDevice() =>
        (PlatformUtils.IsAndroid() ? DevicePlatform.Android : PlatformUtils.IsIos() ? DevicePlatform.Ios : DevicePlatform.Other,
            System.Runtime.InteropServices.RuntimeInformation.OSDescription);

    /// <summary>Frames per second sampled once a second into buckets of five.</summary>
    public sealed class GameProfiler
    {
        private int _countFrames;
        private float _updateFpsTimer;
        private int _totalSamples;
        private readonly int[] _samples = new int[12];

        public int TotalSamples => _totalSamples;

        public void Step(float unscaledDelta)
        {
            _countFrames++;
            _updateFpsTimer += unscaledDelta;
            if (_updateFpsTimer <= 1f) return;
            var fps = (int)Math.Round(_countFrames / _updateFpsTimer, MidpointRounding.ToEven);
            fps = Math.Clamp(fps, 0, 59);
            _samples[fps / 5]++;
            _countFrames = 0;
            _updateFpsTimer = 0f;
            _totalSamples++;
        }

        /// <summary>(k + 1) × 5 for the first bucket k whose running sum passes half the samples; 60 without samples.</summary>
        public int Median()
        {
            var half = _totalSamples / 2;
            var sum = 0;
            for (var k = 0; k < _samples.Length; k++)
            {
                sum += _samples[k];
                if (sum > half) return (k + 1) * 5;
            }
            return 60;
        }
    }
}
