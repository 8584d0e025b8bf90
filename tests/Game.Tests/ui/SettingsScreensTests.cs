/*
 * Exercises the settings, pause and rate popups by tapping their nodes by path and reading back
 * saved values, logs and widget states. Each test opens its screens in a fresh ScreenSandbox and
 * steps frames before tapping or measuring. The last test is a layout check that compares the
 * lines of every visible text with the close button's rectangle.
 */
using Engine;
using Engine.UI;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class SettingsScreensTests
{
    /// <summary>
    /// The values are delegates because the data is built before the test body runs; a plain bool
    /// would hold the setting as it was then, not after the tap. Each name serves both as the node
    /// in the tapped path and as the prefix of the logged click.
    /// </summary>
    public static TheoryData<string, Func<bool>> Switches() => new()
    {
        { "Haptic", () => Var.HapticEnabled },
        { "Sound", () => Var.SoundEnabled },
        { "Music", () => Var.MusicEnabled },
        { "Blood", () => Var.BloodEnabled },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_saves_the_value_it_names_and_logs_its_click(string name, Func<bool> saved)
    {
        using var ui = new ScreenSandbox();
        using var log = Log.Capture();
        var settings = ui.Show<SettingsScreen>(UIScreens.SettingsScreen);
        ui.Step(20);
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("trackClick", StringComparison.Ordinal)); // opening applies nothing
        Assert.True(saved());

        ui.Tap(settings, $"Panel/Switches/{name}/Switch");
        Assert.False(saved());
        Assert.Contains(log.Entries, e => e.Message == $"trackClick SettingsScreen {name}-OFF");
        // A saved flag alone is not enough: each switch must also reach the system it governs at
        // once, without a restart or a reopened screen.
        if (name == "Music") Assert.False(ScreenAudio.MusicOn);
        if (name == "Sound") Assert.False(ScreenAudio.SoundsOn);
        if (name == "Blood") Assert.False(GlobalSettings.BloodEnabled);
        if (name == "Haptic")
        {
            var motor = Assert.IsType<Engine.Haptics.RecordingVibration>(Engine.Haptics.Vibration.Device);
            // The warning buzz belongs to the tap that turns haptics off. It has to reach the
            // device although vibration is already disabled by the time of this check.
            Assert.Equal(Engine.Haptics.HapticPreset.Warning, motor.Calls[^1].Preset);
            Assert.False(Engine.Haptics.Vibration.Enabled);
        }

        ui.Tap(settings, $"Panel/Switches/{name}/Switch");
        Assert.True(saved());
    }

    [Fact]
    public void The_pause_screen_never_offers_consent_and_home_reloads_then_closes()
    {
        using var ui = new ScreenSandbox();
        var level = new Engine.Scene.SceneObject("Level").AddComponent<LevelController>();
        // Paused first, so that the last assertion proves the home button's path resumes the
        // level.
        level.PauseGame();
        var settings = ui.Show<SettingsScreen>(UIScreens.SettingsScreen);
        Assert.True(settings.GdprButton!.SceneObject.ActiveSelf); // the local kit says consent rules apply
        settings.Close();
        ui.Run(0.5f);

        var pause = ui.Show<PauseScreen>(UIScreens.PauseScreen);
        ui.Step(20);
        Assert.False(pause.GdprButton!.SceneObject.ActiveSelf);
        ui.Tap(pause, "Panel/HomeButton");
        // The reload is already active straight after the tap, while the pause screen needs
        // further frames to close.
        Assert.True(SceneLoader.IsActive);
        ui.Run(0.5f);
        Assert.False(ui.Manager.IsScreenShown(UIScreens.PauseScreen));
        Assert.False(level.IsGamePaused);
    }

    [Fact]
    public void The_rate_screen_closes_on_back_only_after_its_delay_and_stars_light_up_to_the_tapped_one()
    {
        using var ui = new ScreenSandbox();
        var rate = ui.Show<AndroidRateGameScreen>(UIScreens.AndroidRateGameScreen);
        ui.Step(2);
        Assert.False(rate.RateButton!.Interactable);
        ui.Tap(rate, "Panel/Stars/Star3");
        Assert.Equal(new[] { true, true, true, false, false }, rate.RateStars!.Stars.Select(s => s.IsOn));
        Assert.Equal(3, rate.RateStars.StarsOn);
        Assert.True(rate.RateButton.Interactable);
        // A lower star takes the rating back down, from 3 to 1, instead of adding to it.
        ui.Tap(rate, "Panel/Stars/Star1");
        Assert.Equal(1, rate.RateStars.StarsOn);

        ui.Back();
        Assert.False(rate.IsClosing);
        Assert.False(rate.CloseButton!.SceneObject.ActiveSelf);
        ui.Run(RemoteConfigWrapper.SecondsUntilShowCloseButtonRateGameAndroid + 0.1f);
        Assert.True(rate.CloseButton.SceneObject.ActiveSelf);
        // Back steps a single frame and the screen is already unregistered, so no close animation
        // is waited for here, unlike the settings popup.
        ui.Back();
        Assert.False(ui.Manager.IsScreenShown(UIScreens.AndroidRateGameScreen));
    }

    [Theory]
    [InlineData(UIScreens.SettingsScreen)]
    [InlineData(UIScreens.PauseScreen)]
    [InlineData(UIScreens.AndroidRateGameScreen)]
    public void No_text_of_a_popup_runs_under_its_close_button(UIScreens id)
    {
        using var ui = new ScreenSandbox();
        var screen = ui.Show<BaseScreen>(id);
        // The rate screen brings its close button out late. Waiting past that delay for every id
        // means the button is active before it is measured.
        ui.Run(RemoteConfigWrapper.SecondsUntilShowCloseButtonRateGameAndroid + 0.5f);
        ui.Canvas.UpdateLayout(ui.Platform.ScreenWidth, ui.Platform.ScreenHeight);
        var close = ScreenSandbox.Node(screen, "Panel/CloseButton");
        Assert.True(close.SceneObject.ActiveInHierarchy);
        var (closeMin, closeMax) = ScreenSandbox.CanvasBox(close, close.Rect);
        foreach (var text in screen.SceneObject.GetComponentsInChildren<Text>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.Value.Length == 0 || text.Transform.IsChildOf(close.Transform)) continue;
            // The space the lines take is measured, not the node, whose box may be wider. A
            // 100-unit line centred in a 300-unit box starts 100 units in, and only the line can
            // run under the button.
            var (min, max) = ScreenSandbox.CanvasBox(text.RectTransform, ScreenSandbox.InkOf(text));
            // Two boxes are apart when a gap exists on at least one axis, and touching edges count
            // as apart. With closeMin.X at 400, a text ending at 400 passes; one ending at 401
            // passes only if it lies wholly beside, above or below.
            var apart = max.X <= closeMin.X || closeMax.X <= min.X || max.Y <= closeMin.Y || closeMax.Y <= min.Y;
            Assert.True(apart, $"\"{text.Value}\" ({min}-{max}) runs under the close button ({closeMin}-{closeMax})");
        }
    }
}
