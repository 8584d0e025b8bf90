/*
 * Tests the level bar: its row of floors, the one button that opens either settings or pause, the
 * shields counter and the space around the level label. All tests but the shields one put a
 * LevelController in the scene before they show the bar, which is then driven by setters, global
 * events and taps. The start of the fly-in is the turning point for the button. Tests mark it by
 * setting the controller's flag first and dispatching the event second.
 */
using Engine;
using Engine.Scene;
using Game.Boosters;
using Game.Events;
using Game.Screens;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class LevelHudTests
{
    /// <summary>
    /// Reads the points themselves, so it can differ from the value last given to SetProgress while
    /// the row is hidden.
    /// </summary>
    private static int Lit(LevelBar bar) => bar.ProgressComponent!.Points.Count(p => p.IsOn);

    [Fact]
    public void Floors_lit_before_the_start_fly_in_show_once_the_row_appears()
    {
        using var ui = new ScreenSandbox();
        new SceneObject("Level").AddComponent<LevelController>();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        bar.SetLevel(7);
        bar.SetFloors(5);
        bar.SetProgress(2); // resumed at chunk 3
        ui.Step(2);
        Assert.Equal("LEVEL 7", bar.LevelLabel!.Value);
        Assert.Equal(5, bar.ProgressComponent!.ProgressPoints);
        // The 2 lights nothing yet, but the bar must remember it: nobody sets it again before the
        // row appears and two points are lit.
        Assert.Equal(0, Lit(bar));

        bar.EnableProgress(true);
        ui.Step(30);
        Assert.Equal(2, Lit(bar));
        // Once the row is visible a new value takes effect at once, with no step in between.
        bar.SetProgress(5);
        Assert.Equal(5, Lit(bar));
    }

    [Fact]
    public void The_one_button_opens_the_settings_before_the_fly_in_and_pauses_after_it()
    {
        using var ui = new ScreenSandbox();
        var level = new SceneObject("Level").AddComponent<LevelController>();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        ui.Step(1);
        Assert.True(bar.IconSettings!.ActiveSelf);
        ui.Back();
        Assert.Single(ui.Manager.ShownScreens); // the back key pauses only a running level

        ui.Tap(bar, "Top/PauseButton");
        Assert.True(ui.Manager.IsScreenShown(UIScreens.SettingsScreen));
        ui.Manager.Hide(UIScreens.SettingsScreen);
        // Leaves the settings screen time to finish closing before the button is used again.
        ui.Run(0.5f);

        // The flag is set before the dispatch, so a listener that looks at the controller during
        // the event already finds a started level.
        level.StartLevelAnimationTriggered = true;
        GlobalEventDispatcher.Instance.Dispatch(new StartGameAnimationTriggeredEvent());
        Assert.True(bar.IconPause!.ActiveSelf);
        Assert.False(bar.IconSettings.ActiveSelf);
        ui.Tap(bar, "Top/PauseButton");
        Assert.True(ui.Manager.IsScreenShown(UIScreens.PauseScreen));
        Assert.True(level.IsGamePaused);
        // A pause shows in two places, the controller's flag and a time scale of 0.
        Assert.Equal(0f, Engine.Timing.Time.TimeScale);

        // Closing the pause screen resumes play.
        ui.Back();
        ui.Run(0.5f);
        Assert.False(ui.Manager.IsScreenShown(UIScreens.PauseScreen));
        Assert.False(level.IsGamePaused);
    }

    [Fact]
    public void The_button_hides_with_its_icons_while_a_booster_offer_or_the_boss_ribbon_shows()
    {
        using var ui = new ScreenSandbox();
        var level = new SceneObject("Level").AddComponent<LevelController>();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        ui.Step(1);
        Assert.True(bar.PauseButton!.SceneObject.ActiveSelf);

        GlobalEventDispatcher.Instance.Dispatch(new BoosterScreenShownEvent());
        Assert.False(bar.PauseButton.SceneObject.ActiveSelf);

        // No event announces the end of the offer here; the start of the level alone brings the
        // button back, now with the pause icon.
        level.StartLevelAnimationTriggered = true;
        GlobalEventDispatcher.Instance.Dispatch(new StartGameAnimationTriggeredEvent());
        Assert.True(bar.PauseButton.SceneObject.ActiveSelf);
        Assert.True(bar.IconPause!.ActiveSelf);

        // The ribbon has a pair of events, and the button returns on the second one without a
        // step.
        GlobalEventDispatcher.Instance.Dispatch(new BossMessageShownEvent());
        Assert.False(bar.PauseButton.SceneObject.ActiveSelf);
        GlobalEventDispatcher.Instance.Dispatch(new BossMessageHiddenEvent());
        Assert.True(bar.PauseButton.SceneObject.ActiveSelf);
        // The tap proves that the returned button still works and is not merely visible.
        ui.Tap(bar, "Top/PauseButton");
        Assert.True(ui.Manager.IsScreenShown(UIScreens.PauseScreen));
    }

    /// <summary>
    /// The expected value is offered &amp;&amp; (!eventPlay || eventShields). In the third row that
    /// is true &amp;&amp; (false || false), so the counter is hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)] // never offered: hidden whatever the count
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]   // event play needs the remote switch
    [InlineData(true, true, true, true)]
    public void The_shields_counter_shows_by_the_offer_and_event_rules(bool offered, bool eventPlay, bool eventShields, bool shown)
    {
        using var ui = new ScreenSandbox();
        // The remote switch and the saved values are set before the bar opens, since its state is
        // checked straight after Show.
        ui.Serve(r => r.event_shields_active = eventShields ? 1 : 0);
        Var.ShieldBoosterOfferShown = offered;
        Var.IsEventPlayActive = eventPlay;
        Var.ShieldBoosterCount = 2;
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        Assert.Equal(shown, bar.ShieldGO!.ActiveSelf);
        // The text is filled in even in the rows where the counter itself is hidden.
        Assert.Equal("2", bar.ShieldsCounter!.Value);
        Var.ShieldBoosterCount = 3;
        // The event alone refreshes the label; no frame is stepped before the check.
        GlobalEventDispatcher.Instance.Dispatch(new ShouldUpdateShieldsLabelEvent());
        Assert.Equal("3", bar.ShieldsCounter.Value);
    }

    /// <summary>
    /// One, three and four digits make the label wider each time and bring it closer to its
    /// neighbours.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(100)]
    [InlineData(1234)]
    public void The_level_label_stays_clear_of_the_money_counter_and_the_button_at_any_level(int levelNumber)
    {
        using var ui = new ScreenSandbox();
        new SceneObject("Level").AddComponent<LevelController>();
        var bar = ui.Show<LevelBar>(UIScreens.LevelBar);
        bar.SetLevel(levelNumber);
        ui.Step(2);
        // Positions are read next, so the layout is first brought up to date for the platform's
        // screen size.
        ui.Canvas.UpdateLayout(ui.Platform.ScreenWidth, ui.Platform.ScreenHeight);
        var label = bar.LevelLabel!;
        var (min, max) = ScreenSandbox.CanvasBox(label.RectTransform, ScreenSandbox.InkOf(label));
        foreach (var path in new[] { "Top/Money", "Top/PauseButton" })
        {
            var node = ScreenSandbox.Node(bar, path);
            var (nodeMin, nodeMax) = ScreenSandbox.CanvasBox(node, node.Rect);
            // A little air between them, not only no overlap.
            const float gap = 16f;
            // Only the horizontal axis counts: the label must lie wholly to the left or wholly to
            // the right of the node. If the label ends at 500, a node on its right may start at
            // 516 but not at 515.
            Assert.True(max.X + gap <= nodeMin.X || nodeMax.X + gap <= min.X, $"\"{label.Value}\" ({min.X}-{max.X}) comes within {gap} of {path} ({nodeMin.X}-{nodeMax.X})");
        }
    }
}
