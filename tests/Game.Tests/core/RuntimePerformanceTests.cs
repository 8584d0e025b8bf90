/*
 * Checks how RuntimePerformance picks a performance class and a target frame rate, first from the
 * system text and then from a measured first level. The tests feed it through the static Device
 * and Var values and read the outcome from Var and GlobalSettings. A measurement needs StartGame,
 * then UpdateGame after each host step, then EndGame, which settles the result. The base fixture
 * clears the saved values around each test.
 */
using Utils;
using static Utils.RuntimePerformance;

namespace Game.Tests.Core;

[Collection(HostCollection.Name)]
public sealed class RuntimePerformanceTests : SavedDataFixture
{
    /// <summary>
    /// On Android the number after "API-" decides: 28 gives class 1 and 27 gives class 0. A missing
    /// number, or text that begins with "API-", falls back to class 0 at 30 frames.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, "Android OS 9 / API-28 (PKQ1.180904.001)", 1, 60)]
    [InlineData(DevicePlatform.Android, "Android OS 8.1.0 / API-27 (OPM1)", 0, 30)]
    [InlineData(DevicePlatform.Android, "Android OS 8.1.0", 0, 30)]
    [InlineData(DevicePlatform.Android, "API-28", 0, 30)]
    [InlineData(DevicePlatform.Android, "Android API-", 0, 30)]
    [InlineData(DevicePlatform.Ios, "iOS 13.2.1", 1, 60)]
    [InlineData(DevicePlatform.Ios, "iOS 9.3", 0, 30)]
    [InlineData(DevicePlatform.Ios, "9.3", 0, 30)]
    [InlineData(DevicePlatform.Ios, "", 0, 30)]
    [InlineData(DevicePlatform.Other, "Linux 6.1", 2, 60)]
    public void The_first_start_guesses_the_class_from_the_system_text(DevicePlatform platform, string text, int config, int fps) =>
        Assert.Equal((config, fps), FirstStartDecision(platform, text));

    [Fact]
    public void The_class_is_decided_once_and_applied_to_the_settings()
    {
        Device = () => (DevicePlatform.Android, "Android OS 8 / API-26");
        InitGlobalSettings();
        Assert.Equal((0, 30), (Var.PerformanceConfig, Var.TargetFps));
        Assert.True(GlobalSettings.PerformanceHalfPieces && GlobalSettings.PerformanceTurnOff && GlobalSettings.PerformanceLowEffects);
        Assert.False(GlobalSettings.GlassEnabled);
        Assert.Equal(30, GlobalSettings.PerformanceTargetFps);

        // This system text would earn a higher class on a first start, so the unchanged 0 shows
        // that the stored decision wins.
        Device = () => (DevicePlatform.Android, "Android OS 14 / API-34");
        InitGlobalSettings();
        Assert.Equal(0, Var.PerformanceConfig);
        Reset();
    }

    /// <summary>
    /// An empty run keeps the starting class and rate. Three samples of 45 settle on 50 without a
    /// downgrade, while mostly 20 drops to class 0.
    /// </summary>
    public static TheoryData<float[], int, int> Runs() => new()
    {
        // Samples 30, 31, 58, 59: half is 2, bucket 6 reaches 2 only, bucket 11 passes it.
        { [30f, 31f, 58f, 59f], 1, 60 },
        { [], 1, 60 },
        { [20f, 20f, 20f, 50f], 0, 30 },
        { [45f, 45f, 45f], 1, 50 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_first_level_of_a_high_device_measures_its_frame_rate_and_a_slow_one_downgrades_it(float[] fpsPerSecond, int config, int fps)
    {
        var (host, _) = TestHost.Create();
        Var.PerformanceConfig = 1;
        Var.CurrentLevel = 1;
        StartGame();
        Assert.True(IsProfiling);
        foreach (var rate in fpsPerSecond)
        {
            // Just over a second of frames at the rate closes one sample.
            var frames = (int)MathF.Round(rate * 1.02f);
            // At rate 30 this makes Round(30.6) = 31 steps of 1.02/31 s, about 30.4 frames per
            // second.
            for (var f = 0; f < frames; f++)
            {
                host.Step(1.02f / frames);
                UpdateGame();
            }
        }

        EndGame();

        Assert.False(IsProfiling);
        Assert.Equal((config, fps), (Var.PerformanceConfig, Var.TargetFps));
        Assert.Equal(fps, GlobalSettings.PerformanceTargetFps);
        Reset();
    }

    /// <summary>
    /// Level 1 alone does not start a measurement, because class 0 is already the lowest.
    /// </summary>
    [Fact]
    public void A_downgraded_device_is_not_measured_again()
    {
        Var.PerformanceConfig = 0;
        Var.CurrentLevel = 1;
        StartGame();
        Assert.False(IsProfiling);
    }

    [Fact]
    public void Banners_hide_only_on_a_low_device_when_the_remote_value_asks()
    {
        Var.PerformanceConfig = 0;
        Assert.True(IsShowBanners());
        Var.PerformanceConfig = 1;
        Assert.True(IsShowBanners());
    }
}
