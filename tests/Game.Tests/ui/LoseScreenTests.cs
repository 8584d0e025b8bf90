/*
 * Tests the game-over screen: which layout it offers, when its buttons appear and which one
 * decision it raises. Open shows the screen, attaches a recorder to its outcome events and then
 * supplies the game-over information. Saved values and remote switches are set before Open,
 * because they select the layout. The tests advance time by the header's animation and the delay
 * between elements, and since an ad stands between a tap and its outcome, they run more time
 * before they read the recorder.
 */
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class LoseScreenTests
{
    private const float HeaderIn = 0.5f;   // the header's in-animation reaches its idle state
    private const float Step = 0.3f;       // the screen's delay between elements

    /// <summary>
    /// Keeps the raised outcomes as text in their order, so one comparison checks both which choice
    /// was made and that it was made once.
    /// </summary>
    private sealed class Choices
    {
        public readonly List<string> Raised = new();

        public Choices(LoseScreen screen)
        {
            screen.RestartButtonClicked += () => Raised.Add("restart");
            screen.SkipButtonVideoSuccess += () => Raised.Add("skip");
            screen.ReviveButtonVideoSuccess += booster => Raised.Add("revive " + (booster?.ToString() ?? "none"));
            screen.ToTheCityButtonClicked += () => Raised.Add("city");
        }
    }

    /// <summary>
    /// The recorder is attached before SetGameOverInfo, so it also catches anything raised from
    /// that call on. The 2 becomes the number of lit progress points, and the level is read from
    /// Var, so a test must set it first.
    /// </summary>
    private static (LoseScreen Screen, Choices Choices) Open(ScreenSandbox ui, GameOverReason reason = GameOverReason.PlayerKilled, bool isEvent = false)
    {
        var screen = ui.Show<LoseScreen>(UIScreens.GameOverScreen);
        var choices = new Choices(screen);
        screen.SetGameOverInfo(new LoseScreen.GameOverInfo(Var.CurrentLevel, 2, 5, reason, isEvent));
        return (screen, choices);
    }

    [Fact]
    public void Restart_comes_after_the_header_and_one_delay_passes_the_interstitial_and_decides_once()
    {
        using var ui = new ScreenSandbox();
        var (screen, choices) = Open(ui);
        Assert.Equal(2, screen.Progress!.Points.Count(p => p.IsOn));
        Assert.False(screen.StateWithoutSkip!.ActiveSelf);
        // 0.5 + 0.15 = 0.65 s is too early for the layout, which is due at 0.8 s; the further 0.3
        // s below leads to 0.95 s.
        ui.Run(HeaderIn + Step * 0.5f);
        Assert.False(screen.StateWithoutSkip.ActiveSelf);
        Assert.False(screen.ReviveButton!.SceneObject.ActiveSelf); // restart works as revive by default
        ui.Run(Step);
        Assert.True(screen.StateWithoutSkip.ActiveSelf);
        Assert.False(screen.StateWithSkip!.ActiveSelf);
        Assert.Equal("CONTINUE", screen.RestartButtonTexts[1].Value);
        Assert.Empty(screen.AdsSlots);

        ui.Run(0.4f); // the button's own pop-in
        ui.Tap(screen, "Centre/StateWithoutSkip/RestartButton");
        Assert.Equal("ad_interstitial_level_failed", ui.Native.ShowingAd);
        // The tap only starts the interstitial; the restart is raised after the ad has ended.
        Assert.Empty(choices.Raised);
        // A second tap and the back key during the ad must not add another decision, so the list
        // still holds one entry afterwards.
        ui.Tap(screen, "Centre/StateWithoutSkip/RestartButton");
        ui.Back();
        ui.Run(1.2f);
        Assert.Equal(new[] { "restart" }, choices.Raised);
        Assert.True(screen.Decided);
    }

    /// <summary>
    /// The rows with 9 game-overs are far above the allowed number, so only the level or the event
    /// can refuse the skip there.
    /// </summary>
    [Theory]
    [InlineData(2, 5, false, false)]  // as many game-overs as allowed: no skip yet
    [InlineData(3, 5, false, true)]
    [InlineData(9, 1, false, false)]  // never on level 1
    [InlineData(9, 5, true, false)]   // never in an event level
    public void The_skip_layout_needs_more_game_overs_in_a_row_than_allowed(int gameOvers, int level, bool isEvent, bool skip)
    {
        using var ui = new ScreenSandbox();
        Var.SetGameoversInARowCount(gameOvers);
        Var.CurrentLevel = level;
        var (screen, _) = Open(ui, isEvent: isEvent);
        // 0.85 s is just past the layout at 0.8 s and still before the skip button, which follows
        // at 1.1 s.
        ui.Run(HeaderIn + Step + 0.05f);
        Assert.Equal(skip, screen.StateWithSkip!.ActiveSelf);
        Assert.Equal(!skip, screen.StateWithoutSkip!.ActiveSelf);
        if (!skip) return;
        Assert.False(screen.SkipButton!.SceneObject.ActiveSelf); // the skip button comes one more delay later
        ui.Run(Step);
        Assert.True(screen.SkipButton.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "ad_rewarded_skiplevel" }, screen.AdsSlots);
    }

    [Fact]
    public void While_the_skip_video_plays_restart_is_ignored_and_its_success_decides()
    {
        using var ui = new ScreenSandbox();
        Var.SetGameoversInARowCount(3);
        Var.CurrentLevel = 5;
        var (screen, choices) = Open(ui);
        // 0.5 + 0.6 + 0.5 = 1.6 s: the skip button comes at 1.1 s and the rest is for its pop-in.
        ui.Run(HeaderIn + 2 * Step + 0.5f);
        ui.Tap(screen, "Centre/StateWithSkip/SkipButton");
        Assert.Equal("ad_rewarded_skiplevel", ui.Native.ShowingAd);
        ui.Tap(screen, "Centre/StateWithSkip/RestartButton");
        ui.Back();
        ui.Run(2.2f);
        // The restart tapped during the video was dropped and not queued, or it would be listed
        // here too.
        Assert.Equal(new[] { "skip" }, choices.Raised);
        // After the decision a restart does nothing; 1.2 s is the time in which the first test
        // gets its restart through the interstitial.
        ui.Tap(screen, "Centre/StateWithSkip/RestartButton");
        ui.Run(1.2f);
        Assert.Equal(new[] { "skip" }, choices.Raised);
    }

    /// <summary>
    /// With 3 shields the player is still revived, but the event carries a null booster, which the
    /// recorder writes as none.
    /// </summary>
    [Theory]
    [InlineData(0, "revive Shield")]
    [InlineData(3, "revive none")]   // shields at the most a player may hold
    public void With_restart_not_reviving_the_revive_video_revives_with_a_shield_below_the_limit(int shields, string expected)
    {
        using var ui = new ScreenSandbox();
        // Turns off the default, so the revive button appears and the other button reads RESTART
        // and not CONTINUE.
        ui.Serve(r => r.restart_works_as_revive = 0);
        Var.ShieldBoosterCount = shields;
        var (screen, choices) = Open(ui);
        ui.Run(HeaderIn);
        // Revive is there as soon as the header is in, one delay before the restart layout.
        Assert.True(screen.ReviveButton!.SceneObject.ActiveSelf);
        ui.Run(Step + 0.5f);
        Assert.Equal("RESTART", screen.RestartButtonTexts[1].Value);
        Assert.Equal(new[] { "ad_rewarded_revive" }, screen.AdsSlots);
        ui.Tap(screen, "Centre/ReviveButton");
        ui.Run(2.2f);
        Assert.Equal(new[] { expected }, choices.Raised);
    }

    [Fact]
    public void A_hostage_death_shows_its_own_header_and_the_buttons_wait_for_its_idle_state()
    {
        using var ui = new ScreenSandbox();
        var (screen, _) = Open(ui, GameOverReason.HostageDown);
        Assert.True(screen.HostageState!.ActiveSelf);
        Assert.False(screen.NormalState!.ActiveSelf);
        // The header itself names the animator state that the buttons wait for. The hostage header
        // has its own name for it, yet the buttons come at the same 0.8 s.
        Assert.Equal("HostageFailedIdle", screen.HostageState.GetComponent<BaseLoseScreenHeader>()!.GetStateToWait());
        ui.Run(HeaderIn + Step + 0.05f);
        Assert.True(screen.StateWithoutSkip!.ActiveSelf);
    }
}
