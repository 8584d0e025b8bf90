/*
 * Opens the booster offer, the boss ribbon and the bonus level offer, and checks which buttons
 * they show, when the way to decline appears and what state a choice leaves behind. A test shows a
 * screen, fills it through ReInit or Init, advances time and then taps a button or presses back.
 * Remote switches are served and the level is set before the screen opens, because they affect
 * what it offers. Outcomes are read from Var and GlobalSettings, so they can be checked even after
 * the popup has gone.
 */
using Engine.Scene;
using Engine.UI;
using Game.Boosters;
using Game.Configs;
using Game.Screens;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.UI;

/// <summary>The popups before a level, opened on their own and answered with taps.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelStartPopupTests : IDisposable
{
    private readonly ScreenSandbox _ui = new();

    /// <summary>
    /// The field initialiser has built the sandbox by the time this body runs, so the weapon config
    /// is loaded into the global settings afterwards and each test starts with both.
    /// </summary>
    public LevelStartPopupTests() => GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Uses ActiveInHierarchy, so a button under an inactive parent does not count as drawn. A null
    /// component gives false as well, which means that a negative check also passes when the field
    /// is not set.
    /// </summary>
    private static bool Drawn(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Shows the offer, fills it for one booster and steps a frame before handing it back. ReInit
    /// needs a description, so GetDescription has to know the given type.
    /// </summary>
    private BuyBoosterScreen OfferBooster(BoosterType type)
    {
        var screen = _ui.Show<BuyBoosterScreen>(UIScreens.BuyBoosterScreen);
        screen.ReInit(new BoosterManager().GetDescription(type)!);
        _ui.Step();
        return screen;
    }

    [Fact]
    public void The_shield_offer_counts_three_for_a_video_and_its_continue_comes_after_three_seconds()
    {
        var labels = 0;
        // Added before the offer opens, because the event is raised while it is being opened and
        // filled.
        GlobalEventDispatcher.Instance.AddListener<ShouldUpdateShieldsLabelEvent>(_ => labels++);
        var screen = OfferBooster(BoosterType.Shield);
        Assert.True(Var.ShieldBoosterOfferShown, "shown even if the player declines");
        Assert.Equal(1, labels);
        Assert.IsType<ShieldBoosterTemplate>(screen.BoosterTemplate);
        Assert.Equal("SHIELD", screen.BoosterName!.Value);
        Assert.Equal("+3", screen.AdsCounterText!.Value);
        // Exactly one way to get the shield is drawn. The plain video button is used by the gun
        // offer, and the free button needs the remote switch.
        Assert.True(Drawn(screen.AdsWithNumbersButton));
        Assert.False(Drawn(screen.AdsButton));
        Assert.False(Drawn(screen.GetFreeButton));

        // 2.5 s is short of the three-second delay and the later total of 3.5 s is past it. The
        // back key is tried in between, when it must do nothing.
        _ui.Run(2.5f);
        Assert.False(Drawn(screen.ContinueButton));
        _ui.Back();
        Assert.False(screen.IsClosing, "the back key waits for the continue button");
        _ui.Run(1f);
        Assert.True(Drawn(screen.ContinueButton));
        Assert.True(screen.CloseOnBack);
    }

    [Fact]
    public void An_offer_asks_the_kit_for_a_video_no_more_often_than_the_kit_allows()
    {
        using var log = Engine.Log.Capture();
        OfferBooster(BoosterType.Shield);
        // Runs many frames on the open offer, so a question repeated in each frame would bring up
        // the kit's warning.
        _ui.Run(3f);
        Assert.DoesNotContain(log.Warnings, w => w.Contains("more than once", StringComparison.Ordinal));
    }

    // The canvas rows a node covers, top and bottom in either order of the canvas's axis.
    private static (float Low, float High) Rows(RectTransform node)
    {
        var a = node.LocalToCanvas(node.Rect.Min).Y;
        var b = node.LocalToCanvas(node.Rect.Max).Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    [Theory]
    [InlineData(LevelType.Hard)]
    [InlineData(LevelType.Boss)]
    public void The_boss_ribbon_over_an_offer_leaves_the_offer_panel_and_its_decline_clear(LevelType type)
    {
        var offer = OfferBooster(BoosterType.Shield);
        var ribbon = _ui.Show<BossMessage>(UIScreens.BossMessage);
        ribbon.Init(type);
        // Four seconds is past the three-second delay of the continue button, so the decline is on
        // screen when its rows are measured.
        _ui.Run(4f);
        _ui.Canvas.UpdateLayout(_ui.Platform.ScreenWidth, _ui.Platform.ScreenHeight);
        var band = (type == LevelType.Boss ? ribbon.BossRibbon : ribbon.HardRibbon)!.GetComponent<RectTransform>()!;
        var panel = ScreenSandbox.Node(offer, "Panel");
        var decline = offer.ContinueButton!.Button!.SceneObject.GetComponent<RectTransform>()!;
        var (bandLow, bandHigh) = Rows(band);
        var (panelLow, panelHigh) = Rows(panel);
        var (declineLow, declineHigh) = Rows(decline);
        // Two bands are clear of each other when one ends before the other begins, and touching
        // edges pass: 100-200 is clear of 200-600, while 100-201 is not.
        Assert.True(bandHigh <= panelLow || panelHigh <= bandLow, $"ribbon {bandLow}-{bandHigh} crosses the panel {panelLow}-{panelHigh}");
        Assert.True(declineHigh <= panelLow || panelHigh <= declineLow, $"decline {declineLow}-{declineHigh} crosses the panel {panelLow}-{panelHigh}");
    }

    [Fact]
    public void A_watched_video_on_the_shield_offer_saves_three_shields_and_closes_it()
    {
        var screen = OfferBooster(BoosterType.Shield);
        var closed = false;
        screen.onClose += _ => closed = true;
        // A video takes time to become ready, so this steps until the button reports one and gives
        // up after 600 frames. The assertion that follows separates a video that never came from a
        // reward that was not paid.
        for (var i = 0; i < 600 && !screen.AdsWithNumbersButton!.IsCanShowReward; i++) _ui.Step();
        Assert.True(screen.AdsWithNumbersButton!.IsCanShowReward, "no video became ready");
        _ui.Tap(screen.AdsWithNumbersButton!.Button!.SceneObject.GetComponent<RectTransform>()!);
        // No close tap is sent: the video runs out within this time, pays the shields and closes
        // the offer.
        _ui.Run(3f);
        Assert.Equal(3, Var.ShieldBoosterCount);
        Assert.True(closed);
    }

    [Fact]
    public void A_video_that_ends_after_the_offer_closed_still_gives_its_shields()
    {
        var screen = OfferBooster(BoosterType.Shield);
        for (var i = 0; i < 600 && !screen.AdsWithNumbersButton!.IsCanShowReward; i++) _ui.Step();
        _ui.Tap(screen.AdsWithNumbersButton!.Button!.SceneObject.GetComponent<RectTransform>()!);
        // Closes the offer straight after the tap, before the video has ended, so the reward must
        // not depend on the screen still being there.
        screen.Close();
        _ui.Run(3f);
        Assert.Equal(3, Var.ShieldBoosterCount);
    }

    [Fact]
    public void Continuing_without_the_booster_lends_nothing()
    {
        Var.CurrentLevel = 2;
        var screen = OfferBooster(BoosterType.Weapon);
        Assert.IsType<NewGunBoosterTemplate>(screen.BoosterTemplate);
        Assert.True(Drawn(screen.AdsButton));
        Assert.False(Drawn(screen.AdsWithNumbersButton));
        // Passes the three-second delay, as the continue button cannot be tapped before it.
        _ui.Run(3.2f);
        _ui.Tap(screen.ContinueButton!.Button!.SceneObject.GetComponent<RectTransform>()!);
        // The screen may still be playing its closing or be gone already, so either state is
        // accepted.
        Assert.True(screen.IsClosing || screen.IsDestroyed);
        // -1 is the value that means no gun has been lent.
        Assert.Equal(-1, GlobalSettings.BoosterWeaponId);
    }

    [Fact]
    public void With_the_free_try_gun_the_gun_offer_shows_only_its_free_button_and_a_tap_lends_the_gun()
    {
        _ui.Serve(r => r.free_try_gun = 1);
        Var.CurrentLevel = 2;
        var screen = OfferBooster(BoosterType.Weapon);
        Assert.True(Drawn(screen.GetFreeButton));
        Assert.False(Drawn(screen.AdsButton));
        Assert.False(Drawn(screen.AdsWithNumbersButton));
        _ui.Tap(screen.GetFreeButton!.SceneObject.GetComponent<RectTransform>()!);
        // The free button lends the gun on the tap itself, with no video and no time run in
        // between.
        Assert.Equal(11, GlobalSettings.BoosterWeaponId);

        var shield = OfferBooster(BoosterType.Shield); // the shield is not given away
        Assert.False(Drawn(shield.GetFreeButton));
        Assert.True(Drawn(shield.AdsWithNumbersButton));
    }

    [Theory]
    [InlineData(LevelType.Boss, true, false)]
    [InlineData(LevelType.Hard, false, true)]
    public void The_boss_ribbon_shows_the_ribbon_of_its_level_type(LevelType type, bool boss, bool hard)
    {
        var ribbon = _ui.Show<BossMessage>(UIScreens.BossMessage);
        ribbon.Init(type);
        Assert.Equal(boss, ribbon.BossRibbon!.ActiveSelf);
        Assert.Equal(hard, ribbon.HardRibbon!.ActiveSelf);
        _ui.Back();
        Assert.False(ribbon.IsClosing, "the ribbon ignores the back key");
    }

    /// <summary>
    /// Looks the level up anew on every call. The check of levelStarted below relies on the config
    /// returning the same object that the offer was given.
    /// </summary>
    private static BonusLevel Bonus() => BonusLevelsConfig.Instance.GetBonusLevel("bonus_fun")!;

    [Fact]
    public void The_bonus_offer_shows_its_reward_and_title_and_its_no_thanks_marks_the_level_skipped()
    {
        var offer = _ui.Show<BonusLevelOffer>(UIScreens.BonusLevelScreen);
        offer.Init(Bonus());
        Assert.Equal("+300", offer.RewardText!.Value);
        Assert.Equal("FUN GUN PARTY", offer.TitleText!.Value);
        Assert.True(Drawn(offer.RewardButton));
        Assert.False(Drawn(offer.PlayFreeButton));
        Assert.False(Drawn(offer.NoThanksButton));
        // The no-thanks button is missing when the offer opens and is there after 2.2 s.
        _ui.Run(2.2f);
        Assert.True(Drawn(offer.NoThanksButton));
        _ui.Tap(offer.NoThanksButton!.Button!.SceneObject.GetComponent<RectTransform>()!);
        Assert.True(offer.IsClosing || offer.IsDestroyed);
        Assert.True(Var.CurrentBonusLevelSkipped);
    }

    [Fact]
    public void The_bonus_offer_closed_with_the_back_key_is_not_marked_skipped()
    {
        var offer = _ui.Show<BonusLevelOffer>(UIScreens.BonusLevelScreen);
        offer.Init(Bonus());
        _ui.Run(2.2f);
        // The wait is the same as in the test above, so the one difference is leaving by the back
        // key, which closes the offer without setting the flag.
        _ui.Back();
        Assert.True(offer.IsClosing || offer.IsDestroyed);
        Assert.False(Var.CurrentBonusLevelSkipped);
    }

    [Fact]
    public void A_free_bonus_level_shows_only_its_play_button()
    {
        _ui.Serve(r => r.free_bonus_level = 1);
        var offer = _ui.Show<BonusLevelOffer>(UIScreens.BonusLevelScreen);
        offer.Init(Bonus());
        Assert.True(Drawn(offer.PlayFreeButton));
        Assert.False(Drawn(offer.RewardButton));
        // The ordinary offer has its no-thanks button by 2.2 s, so its absence after 3 s is a rule
        // of the free offer and not a delay.
        _ui.Run(3f);
        Assert.False(Drawn(offer.NoThanksButton));
        _ui.Tap(offer.PlayFreeButton!.SceneObject.GetComponent<RectTransform>()!);
        Assert.True(offer.IsClosing || offer.IsDestroyed);
        Assert.True(Bonus().levelStarted);
    }
}
