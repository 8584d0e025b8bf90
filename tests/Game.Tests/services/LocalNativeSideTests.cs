/*
 * Runs the kit against its local native side and checks what comes out: remote configuration,
 * analytics lines, consent, banners and ads, localized texts, links and remembered flags. Apart
 * from the build-setting check, the tests work inside a KitSandbox: they put files or a configured
 * LocalNativeSide in place, start the kit, step frames so that pending work and callbacks run,
 * then look at the public state, the captured log or the data folder. A native side must be
 * installed before the kit starts, and a file meant for start-up must be written before it.
 */
using System.Text.Json;
using Engine;
using Game.Services;
using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.Services;

[Collection(HostCollection.Name)]
public class LocalNativeSideTests
{
    /// <summary>
    /// Seconds in one frame at sixty frames a second, for tests that step a single frame to let a
    /// tracked call reach the file.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Without_an_overlay_file_the_built_in_defaults_apply_and_nothing_is_reported()
    {
        using var kit = new KitSandbox();
        using var log = Log.Capture();
        kit.StartKit();
        Assert.True(Orvane.isInitialized);
        Assert.Empty(log.Errors);
        Assert.Equal(10, RemoteConfigWrapper.LevelsOnStage);
        Assert.Equal(0, Orvane.remoteConfig.runtime.segment);
    }

    [Fact]
    public void An_overlay_file_changes_the_keys_it_names_and_leaves_the_rest_at_their_defaults()
    {
        using var kit = new KitSandbox();
        // The value kinds are mixed on purpose: a plain number, 1 read as true for HideHostage,
        // and the string "31.5" read as the float 31.5. The key movement_speed_min surfaces as
        // DifficultyMin.
        File.WriteAllText(kit.DataFile("remote_config.json"),
            "{\"runtime\": {\"segment\": 2}, \"game_settings\": {\"levels_on_stage\": 12, \"hide_hostage\": 1, \"movement_speed_min\": \"31.5\"}}");
        var updates = 0;
        // Called directly because the config in StartKit carries no update callback; the three
        // frames below match what StartKit runs.
        Orvane.init(new OrvaneConfig { remoteConfigUpdated = () => updates++ });
        kit.Host.StepFrames(3);

        Assert.Equal(1, updates);
        Assert.Equal(12, RemoteConfigWrapper.LevelsOnStage);
        Assert.True(RemoteConfigWrapper.HideHostage);
        Assert.Equal(31.5f, RemoteConfigWrapper.DifficultyMin);
        // ChunksPerLevel and bonus_levels are absent from the overlay, so 3 and
        // "outfile:bonus_levels" show that a partly filled game_settings is merged over the
        // defaults and does not replace them.
        Assert.Equal(3, RemoteConfigWrapper.ChunksPerLevel);
        Assert.Equal("outfile:bonus_levels", Orvane.gameConfig.bonus_levels);
        Assert.Equal(2, Orvane.remoteConfig.runtime.segment);
    }

    [Fact]
    public void An_overlay_file_beyond_the_size_cap_is_refused_and_the_defaults_stay()
    {
        // The padding alone is MaxBytes characters long, so the JSON around it takes the file just
        // past the cap.
        using var kit = new KitSandbox();
        // Readable, and far larger than any configuration document.
        File.WriteAllText(kit.DataFile("remote_config.json"),
            "{\"game_settings\": {\"levels_on_stage\": 12}, \"padding\": \"" + new string('x', (int)Engine.Persistence.SavedFile.MaxBytes) + "\"}");
        using var log = Log.Capture();
        kit.StartKit();

        Assert.True(Orvane.isInitialized);
        Assert.Contains("remote configuration file", Assert.Single(log.Errors));
        // The file is valid JSON and would give 12 if it were parsed, so 10 shows that its size
        // alone ruled it out.
        Assert.Equal(10, RemoteConfigWrapper.LevelsOnStage);
    }

    /// <summary>
    /// Four ways to break the file: cut off, a word where a number belongs, an array at the root,
    /// and no text at all. The word differs from the "31.5" accepted above in that it cannot be
    /// read as a number.
    /// </summary>
    [Theory]
    [InlineData("{\"game_settings\": {\"levels_on_stage\": 12")]
    [InlineData("{\"game_settings\": {\"levels_on_stage\": \"many\"}}")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_broken_overlay_file_is_reported_once_and_ignored(string text)
    {
        using var kit = new KitSandbox();
        File.WriteAllText(kit.DataFile("remote_config.json"), text);
        using var log = Log.Capture();
        kit.StartKit();
        // Extra frames after start-up, so that an error repeated on later frames would break the
        // single-error check.
        kit.Host.StepFrames(3);
        Assert.True(Orvane.isInitialized);
        Assert.Single(log.Errors);
        Assert.Contains("remote configuration file", log.Errors.Single());
        Assert.Equal(10, RemoteConfigWrapper.LevelsOnStage);
    }

    [Fact]
    public void A_second_start_is_refused_and_offer_reports_wait_for_the_kit()
    {
        using var kit = new KitSandbox();
        using var log = Log.Capture();
        // Called before init on purpose: the kit answers with a logged error and does not throw.
        Orvane.trackInterstitialOffer("ad_interstitial_level_completed", "");
        Assert.Contains(log.Errors, e => e.EndsWith("Wait for Orvane initialization.", StringComparison.Ordinal));

        kit.StartKit();
        Orvane.init(new OrvaneConfig());
        Assert.Contains(log.Errors, e => e.EndsWith("Orvane Initialize method has already been called.", StringComparison.Ordinal));
        // The second init passed a config without this key, so "testkey" shows that the first
        // config stayed in force.
        Assert.Equal("testkey", Orvane.config.appKey);

        Orvane.trackInterstitialOffer("ad_interstitial_level_completed", "");
        kit.Host.Step(Frame);
        // Two offers were made but one line is expected: the offer refused before start-up is
        // dropped, not held back and sent later.
        var offers = File.ReadAllLines(kit.DataFile("analytics.jsonl")).Where(l => l.Contains("trackInterstitialOffer")).ToArray();
        Assert.Single(offers);
    }

    [Fact]
    public void Every_tracked_call_is_one_json_line_with_missing_values_sent_as_zero_and_empty()
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        Orvane.trackEvent("c_probe", 7, "one", null);
        Orvane.trackLevelStarted(3);
        kit.Host.Step(Frame);
        // Restarting between the two probes shows that a new run appends to the log: both probes
        // are found in the one file below.
        kit.Restart();
        Orvane.trackEvent("c_probe", 1, 2, 3, "after");
        kit.Host.Step(Frame);

        // Each line is parsed on its own, so a record spread over two lines would throw here.
        var lines = File.ReadAllLines(kit.DataFile("analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var probes = lines.Where(l => l.GetProperty("method").GetString() == "trackEvent"
            && l.GetProperty("name").GetString() == "c_probe").ToArray();
        Assert.Equal(2, probes.Length);
        var first = probes[0];
        // The first probe gave one number and one text, so p1 is 7 and p2 to p4 are written as 0.
        // Likewise extra1 is "one" and the null is written as an empty string, so readers find
        // every field present.
        Assert.Equal(new long[] { 7, 0, 0, 0 }, new[] { "p1", "p2", "p3", "p4" }.Select(p => first.GetProperty(p).GetInt64()));
        Assert.Equal(new[] { "one", "", "", "" }, new[] { "extra1", "extra2", "tag", "context" }.Select(p => first.GetProperty(p).GetString()));
        Assert.Equal("after", probes[1].GetProperty("extra1").GetString());
        Assert.Contains(lines, l => l.GetProperty("method").GetString() == "trackLevelStarted" && l.GetProperty("level").GetInt32() == 3);
        // The test does not send this event itself; it comes from the kit's own start.
        Assert.Contains(lines, l => l.GetProperty("method").GetString() == "trackEvent" && l.GetProperty("name").GetString() == "zq_version_tarvo");
    }

    [Fact]
    public void Consent_is_asked_once_and_a_withdrawn_consent_stops_the_analytics_log()
    {
        using var kit = new KitSandbox();
        var asked = 0;
        // Begins a run with a fresh native side whose dialog agrees at once. The counter lives
        // outside, so it adds up the prompts of both runs.
        void StartWithDialog()
        {
            var native = new LocalNativeSide { ConsentDialog = answer => { asked++; answer(true); } };
            ZQManager.Install(native);
            kit.StartKit();
        }
        StartWithDialog();
        Assert.True(Orvane.isGdprApplicable());
        Orvane.revokeGdprConsent();
        kit.Host.Step(Frame);
        // Counted after a frame has passed, so that anything the withdrawal itself writes is part
        // of the baseline.
        var before = File.ReadAllLines(kit.DataFile("analytics.jsonl")).Length;

        // The data folder stays as it is, so the second run has only the saved consent to go by.
        // The prompt count must stay at 1, and neither the start nor the probe may add a line.
        ZQManager.Reset();
        StartWithDialog();
        Orvane.trackEvent("c_probe", "x");
        kit.Host.Step(Frame);
        Assert.Equal(1, asked);
        Assert.Equal(before, File.ReadAllLines(kit.DataFile("analytics.jsonl")).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_asked_for_during_the_privacy_prompt_waits_for_the_answer(bool hiddenBeforeAnswer)
    {
        using var kit = new KitSandbox();
        Action<bool>? answer = null;
        // The dialog only stores its callback, which leaves the prompt open until the test calls
        // it.
        var native = new LocalNativeSide { ConsentDialog = a => answer = a };
        ZQManager.Install(native);
        kit.StartKit();
        Orvane.showBanner();
        kit.Host.StepFrames(2);
        Assert.NotNull(answer);
        Assert.False(native.BannerVisible);

        if (hiddenBeforeAnswer)
        {
            Orvane.hideBanner();
            kit.Host.StepFrames(2);
        }
        // The answer is a refusal, yet start-up completes and a banner still wanted is shown:
        // consent decides when the banner may appear, not whether it does.
        answer!(false);
        kit.Host.StepFrames(2);
        Assert.True(Orvane.isInitialized);
        Assert.Equal(!hiddenBeforeAnswer, native.BannerVisible);
    }

    [Fact]
    public void Availability_is_asked_again_only_after_half_a_second_and_an_ad_closes_after_its_duration()
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        using var log = Log.Capture();
        Assert.True(Orvane.isInterstitialAvailable("ad_interstitial_level_failed", 0));

        var closed = 0;
        Assert.True(Orvane.showInterstitial("ad_interstitial_level_failed", () => closed++));
        // The ad is already showing, yet the answer is still true: a second question inside 500 ms
        // repeats the earlier answer and logs a warning.
        Assert.True(Orvane.isInterstitialAvailable("ad_interstitial_level_failed", 0));
        Assert.Contains("Method IsInterstitialAvailable is called more than once within 500 ms.", log.Warnings.Single());
        // Adding 10 makes a wrongly kept callback visible, since closed would then pass 1.
        Assert.False(Orvane.showInterstitial("ad_interstitial_level_failed", () => closed += 10));

        // Enough frames for the half second to run out, so the next question gets a fresh answer,
        // false while the ad is up.
        kit.Host.StepFrames(30);
        Assert.False(Orvane.isInterstitialAvailable("ad_interstitial_level_failed", 0));
        kit.Host.StepFrames(140);
        Assert.Equal(0, closed);
        // The ad was still open after 170 frames and must be closed by 190, which brackets its
        // duration.
        kit.Host.StepFrames(20);
        Assert.Equal(1, closed);

        // Starts as null so that a callback that never comes fails the check, just as a false
        // answer would.
        bool? rewarded = null;
        Orvane.showRewarded("ad_rewarded_revive", r => rewarded = r);
        kit.Host.StepFrames(6 * 60);
        Assert.True(rewarded);
    }

    [Fact]
    public void Texts_fill_their_placeholders_and_a_missing_key_comes_back_as_itself()
    {
        using var kit = new KitSandbox();
        // Placeholders count from 1. In "two" the {3} has no argument and vanishes, giving "b then
        // a"; the empty text is treated like a missing one and returns its key.
        kit.UseResources(("Localization/en.json", "{\"two\": \"{2} then {1}{3}\", \"all\": \"{1}{2}{3}{4}{5}\", \"empty\": \"\"}"));
        using var log = Log.Capture();
        Assert.Equal("b then a", Orvane.getLocalizedString("two", "a", "b"));
        Assert.Equal("12345", Orvane.getLocalizedString("all", "1", "2", "3", "4", "5"));
        Assert.Equal("empty", Orvane.getLocalizedString("empty"));
        Assert.Equal("nowhere", Orvane.getLocalizedString("nowhere"));
        Assert.Contains("[ZQLocalizationService] GetLocalizedMessage Key 'nowhere' not found in any localization. Returning original code.",
            log.Warnings.Last());

        // The resource folder has only en.json, so the change to German is answered with false and
        // the English texts stay in use.
        bool? switched = null;
        Orvane.changeLanguage(OrvaneLanguage.German, ok => switched = ok);
        kit.Host.StepFrames(2);
        Assert.False(switched);
        Assert.Equal("b then a", Orvane.getLocalizedString("two", "a", "b"));
    }

    [Fact]
    public void Rate_and_support_open_nothing_without_an_address_and_the_flags_are_remembered()
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        Assert.False(Orvane.showCustomRateAppPopup(0));
        Assert.Equal("", Orvane.OpenSupportPage(""));
        Assert.Empty(kit.Platform.OpenedUris);

        var settings = new LocalNativeSettings { RateUrl = "https://example.org/rate", SupportUrl = "https://example.org/help" };
        // The running native side has to be cleared before one with addresses can take its place
        // and the kit can start again.
        ZQManager.Reset();
        ZQManager.Install(new LocalNativeSide(settings));
        kit.StartKit();
        Assert.True(Orvane.showCustomRateAppPopup(0));
        Assert.Equal("https://example.org/help", Orvane.OpenSupportPage(""));
        Assert.Equal(new[] { "https://example.org/rate", "https://example.org/help" }, kit.Platform.OpenedUris);
        Orvane.enablePremium();
        kit.Host.Step(Frame);

        // The restart resets the kit but keeps the data folder, so both flags have to come back
        // from what was saved.
        kit.Restart();
        Assert.True(Orvane.IsRateAppPopupShown());
        Assert.True(Orvane.isPremium);
    }

    [Fact]
    public void The_application_key_is_the_build_setting()
    {
        Assert.Equal("qentovb", BuildSettings.AppKey);
    }
    // The log writes plain values itself; each line must read as the serializer would have written it.
    [Fact]
    public void Analytics_lines_hold_each_value_as_the_serializer_writes_it()
    {
        // The kit is never started here; the sandbox only directs the log into a temporary data
        // folder.
        using var kit = new KitSandbox();
        var values = new object?[]
        {
            "plain", "quote \" slash \\ tab \t <tag> & ünï 😀", "", 0, -7, int.MaxValue, 1L << 40, 0.1f, -2.5e-8f, float.MaxValue,
            0.1, 1e300, true, false, null, DayOfWeek.Friday, new[] { 1, 2 },
            new Dictionary<string, object> { ["difficulty"] = "normal", ["shots"] = 12, ["speed"] = 40.5f, ["ids"] = new[] { "a" },
                ["inner"] = new Dictionary<string, object> { ["head"] = 1L, ["x\"y"] = true } },
            new Dictionary<string, object>(),
        };
        // Names the values a0, a1 and so on, so a mismatch in the line points to the value at that
        // index.
        var arguments = values.Select((v, i) => new KeyValuePair<string, object?>("a" + i, v)).ToArray();
        var log = new AnalyticsLog("analytics-format.jsonl");
        log.Append(new NativeCall("trackEvent", arguments));
        log.Append(new NativeCall("trackScreen", [new("screen", "LevelBar")]));

        using var expected = new MemoryStream();
        using (var w = new Utf8JsonWriter(expected))
        {
            w.WriteStartObject();
            // The whole line is compared, so this must give the same second that Append wrote.
            w.WriteNumber("time", Engine.Timing.Clock.UnixSeconds);
            w.WriteString("method", "trackEvent");
            foreach (var (name, value) in arguments)
            {
                w.WritePropertyName(name);
                // Serialized by its runtime type, as the values are declared as object; null has
                // no type to ask for and falls back to object.
                JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object));
            }
            w.WriteEndObject();
        }
        // No frame is stepped first: both lines must be in the file once Append has returned.
        var lines = File.ReadAllLines(kit.DataFile("analytics-format.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected.ToArray()), lines[0]);
        Assert.EndsWith("\"method\":\"trackScreen\",\"screen\":\"LevelBar\"}", lines[1]);
    }
}
