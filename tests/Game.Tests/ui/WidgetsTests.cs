/*
 * Covers small UI parts one by one: switches, progress dots, scale keeping, localised texts, click
 * counting and the rewarded skip button. Most are added to bare scene objects inside a
 * ScreenSandbox and driven by direct calls, with frames stepped only where time matters. The
 * rewarded button is tested inside the lose screen, because it needs its template's child objects.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Content;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class WidgetsTests
{
    [Fact]
    public void A_switch_raises_on_every_set_and_the_dots_row_follows_its_count()
    {
        using var ui = new ScreenSandbox();
        var sw = new SceneObject("Switch").AddComponent<SwitchButton>();
        var heard = new List<bool>();
        sw.StateChanged += heard.Add;
        sw.SetState(true);
        // Setting the same state again still raises the event, so a listener must cope with
        // repeats.
        sw.SetState(true);
        sw.ToggleState();
        Assert.Equal(new[] { true, true, false }, heard);

        var parent = UiNode.Create("Row", ui.Canvas.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 40f));
        var row = new LevelProgress(parent.Transform, () => AssetStoreInstantiate(UiTemplates.FloorDotPath));
        row.Setup(0);
        Assert.Equal(0, row.ProgressPoints);
        row.Setup(4);
        // Progress beyond the row's length is accepted: 9 on a row of 4 lights all four dots.
        row.SetProgress(9);
        Assert.True(row.Points.All(p => p.IsOn));
        row.Setup(3);
        // Counted with no frame in between, so the dots of the earlier row must have left the
        // parent by the time Setup returns. The new ones start unlit.
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.True(row.Points.All(p => !p.IsOn));
    }

    /// <summary>
    /// The scale that keeps the size is 2 divided by the ancestors' scale, so ancestors at 0.5 give
    /// 2 / 0.5 = 4.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f)]   // 2 / 4 is raised to the minimum
    [InlineData(0.5f, 4f)]
    public void A_constant_world_scale_cancels_its_ancestors(float ancestors, float expected)
    {
        using var ui = new ScreenSandbox();
        var top = new SceneObject("Top");
        top.Transform.LocalScale = new Vector3(ancestors);
        var keeper = new SceneObject("Keeper");
        keeper.Transform.SetParent(top.Transform, false);
        var scale = keeper.AddComponent<ConstantWorldScale>();
        scale.UpdateScale();
        Assert.Equal(expected, keeper.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Localised_texts_turn_backslash_n_into_line_breaks_and_a_missing_id_gives_nothing_logged_once()
    {
        using var ui = new ScreenSandbox();
        Assert.Equal("LEVEL 3", LocalisedString.Get("levelbar_level", "3"));
        Assert.Contains('\n', LocalisedString.GetLocalisedString("tutorial_armored"));
        using var log = Log.Capture();
        Assert.Equal("", LocalisedString.Get("no_such_text"));
        Assert.Equal("", LocalisedString.Get("no_such_text"));
        Assert.Single(log.Errors, e => e.Contains("no_such_text", StringComparison.Ordinal));

        var label = UiNode.Create("Label", ui.Canvas.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 80f))
            .SceneObject.AddComponent<Engine.UI.Text>();
        label.Value = "authored";
        // Get returns an empty string for this id, but the component must not write that over the
        // label: the authored text stays as the fallback.
        label.SceneObject.AddComponent<LocalisedString>().Id = "no_such_text";
        ui.Step(1);
        Assert.Equal("authored", label.Value);
    }

    [Fact]
    public void Clicks_are_told_apart_within_the_time_limit()
    {
        using var ui = new ScreenSandbox();
        var clicks = new SceneObject("Clicks").AddComponent<ClickController>();
        var heard = new List<string>();
        clicks.OnAtLeastOneClick += () => heard.Add("any");
        clicks.OnSingleClick += () => heard.Add("single");
        clicks.OnDoubleClick += () => heard.Add("double");
        clicks.OnTripleClick += () => heard.Add("triple");
        clicks.Click();
        // Each wait outlasts the time limit, so the clicks after it start a new group.
        ui.Run(0.3f);
        clicks.Click();
        clicks.Click();
        ui.Run(0.3f);
        // Four quick clicks split as three and one: the third completes a triple, and the fourth
        // opens a new group that ends as a single. That is why "any" is heard twice here, once at
        // the start of each group.
        for (var i = 0; i < 4; i++) clicks.Click();
        ui.Run(0.3f);
        Assert.Equal(new[] { "any", "single", "any", "double", "any", "triple", "any", "single" }, heard);
    }

    [Fact]
    public void A_rewarded_button_shows_its_loading_look_until_an_ad_is_ready_and_floats_noads_without_one()
    {
        using var ui = new ScreenSandbox();
        var lose = ui.Show<LoseScreen>(UIScreens.GameOverScreen);
        var skip = lose.SkipButton!;
        // The state holding the skip button is switched on by hand, since no game-over info is
        // given to the screen here.
        lose.StateWithSkip!.SetActive(true);
        skip.SceneObject.SetActive(true);
        skip.Animator!.Play("Normal");
        ui.Step(2);
        Assert.False(skip.IsCanShowReward);
        Assert.True(skip.WatchAdLoadingObject!.ActiveSelf);
        Assert.False(skip.WatchAdObject!.ActiveSelf);
        // Compared with a count taken beforehand, so fly texts already on the canvas do not upset
        // the result.
        var before = ui.Canvas.GetComponentsInChildren<FlyText>().Count;
        ui.Tap(skip.SceneObject.GetComponent<RectTransform>()!);
        var texts = ui.Canvas.GetComponentsInChildren<FlyText>();
        Assert.Equal(before + 1, texts.Count);
        Assert.Equal("No video available right now", texts[^1].GetComponentInChildren<Engine.UI.Text>()!.Value);
        // With no ad to show, the notice has to clear itself away; the extra half second takes the
        // run past its fallback lifetime.
        ui.Run(FlyText.FallbackLifetime + 0.5f);
        Assert.Equal(before, ui.Canvas.GetComponentsInChildren<FlyText>().Count);

        // Availability is asked on real time, so it is seen while play is paused.
        skip.Init(LoseScreen.SkipPlace);
        Engine.Timing.Time.TimeScale = 0f;
        ui.Run(skip.UpdateFrequency + 0.1f);
        Assert.True(skip.IsCanShowReward);
        Assert.True(skip.WatchAdObject.ActiveSelf);
    }

    private static SceneObject AssetStoreInstantiate(string path) => Engine.Resources.AssetStore.Instantiate(path)!;
}
