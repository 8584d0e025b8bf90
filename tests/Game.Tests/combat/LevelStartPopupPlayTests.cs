/*
 * Loads levels in the running scene and checks which popup opens before play and that the fly-in
 * waits until it is answered. Load returns as soon as play has begun or an offer is open, so a
 * test can tell the two apart; DeclineStartPopup then taps the popup away. Several tests load
 * twice in one sandbox, because the first load draws the stage or because the saved answer to an
 * offer must carry over to the second.
 */
using Game.Screens;

namespace Game.Tests.Combat;

/// <summary>The popups before a level in the running gameplay scene: which levels open them, and the fly-in waiting for them.</summary>
[Collection(HostCollection.Name)]
public sealed class LevelStartPopupPlayTests : IDisposable
{
    private readonly LevelPlaySandbox _play = new();

    public LevelStartPopupPlayTests() => Var.CompleteTutorial(BaseTutorial.TutorialType.Hostage);

    public void Dispose() => _play.Dispose();

    private static ScreenManager Screens => ScreenManager.Instance;

    /// <summary>
    /// Waits for whichever comes first, play or one of the two offers, and declines nothing. The
    /// caller thus finds an offer still open, or knows from IsGameStarted that there was none.
    /// </summary>
    private LevelController Load(int level)
    {
        Var.CurrentLevel = level;
        GlobalSettings.StartImmediately = true;
        _play.Load();
        var controller = _play.Level!;
        Assert.True(_play.RunUntil(() => controller.IsGameStarted || Screens.IsScreenShown(UIScreens.BuyBoosterScreen)
                                         || Screens.IsScreenShown(UIScreens.BonusLevelScreen), 60 * 30));
        return controller;
    }

    [Theory]
    [InlineData(2, BoosterType.Weapon)] // the mapped gun of level 2
    [InlineData(6, BoosterType.Shield)] // the shield's first level, none saved
    [InlineData(4, null)]
    public void The_booster_offer_holds_the_fly_in_on_the_levels_that_have_one(int number, BoosterType? offered)
    {
        var level = Load(number);
        if (offered == null)
        {
            Assert.True(level.IsGameStarted);
            Assert.DoesNotContain(nameof(UIScreens.BuyBoosterScreen), level.ShownScreens);
            return;
        }
        var screen = Assert.IsType<BuyBoosterScreen>(Screens.TryGetScreen(UIScreens.BuyBoosterScreen));
        Assert.Equal(offered, screen.Booster?.Type);
        Assert.Contains(nameof(UIScreens.BuyBoosterScreen), level.ShownScreens);
        // One and a half seconds, enough for a fly-in that did not wait to show itself.
        _play.Step(90);
        Assert.False(level.StartLevelAnimationTriggered, "the fly-in waits for the offer");

        // DeclineStartPopup returns true only when it has really tapped, and false while the
        // button is still popping in, so the wait ends on the first tap.
        Assert.True(_play.RunUntil(() => _play.DeclineStartPopup(), 60 * 6), "no continue button to tap");
        Assert.True(_play.RunUntil(() => level.IsGameStarted, 60 * 30));
        Assert.DoesNotContain(nameof(UIScreens.BuyBoosterScreen), level.ShownScreens);
        // Minus one means that no gun is lent for the level, as expected after declining.
        Assert.Equal(-1, GlobalSettings.BoosterWeaponId);
    }

    [Fact]
    public void A_revived_attempt_offers_nothing_and_flies_in_at_once()
    {
        // Set before the load. Level 6 would otherwise open with the shield offer, so its absence
        // comes from the revival.
        Var.IsRevived = true;
        var level = Load(6);
        Assert.True(level.IsGameStarted);
        Assert.False(Screens.IsScreenShown(UIScreens.BuyBoosterScreen));
    }

    [Fact]
    public void A_boss_level_shows_its_ribbon_over_the_offer_and_the_ribbon_leaves_after_play_begins()
    {
        // The stage's structure is drawn when its first level starts.
        var first = Load(1);
        // Looks through levels 2 to 10. FirstOrDefault gives 0 when none matches, which the next
        // assertion catches.
        var boss = Enumerable.Range(2, 9).FirstOrDefault(n => first.GetLevelType(n) == LevelType.Boss);
        Assert.True(boss > 0, "the stage has a boss level");

        var level = Load(boss);
        var ribbon = Assert.IsType<BossMessage>(Screens.TryGetScreen(UIScreens.BossMessage));
        Assert.True(ribbon.BossRibbon!.ActiveSelf);
        Assert.False(ribbon.HardRibbon!.ActiveSelf);
        // The result is ignored because IsGameStarted is asserted on the next line; any offer
        // under the ribbon is declined on the way.
        _play.RunUntil(() => _play.DeclineStartPopup() is var _ && level.IsGameStarted, 60 * 40);
        Assert.True(level.IsGameStarted);
        // The ribbon must still be there after 20 frames of play and gone after 80, that is, leave
        // between about 0.3 and 1.3 seconds in.
        _play.Step(20);
        Assert.True(Screens.IsScreenShown(UIScreens.BossMessage), "still up in the first moments of play");
        _play.Step(60);
        Assert.False(Screens.IsScreenShown(UIScreens.BossMessage));
    }

    [Fact]
    public void A_new_bonus_level_is_offered_once_in_place_of_the_booster_and_a_declined_one_is_not_offered_again()
    {
        // The setting goes in as serialized JSON through the same method that receives a remote
        // config, and before any load, so the levels drawn below already know the rotation.
        var record = new OrvaneKit.OrvaneGameConfig { bonus_levels_rotation = "bonus_fun" };
        OrvaneKit.ZQManager.Instance.OnRemoteConfigReceived(System.Text.Json.JsonSerializer.Serialize(
            new OrvaneKit.RemoteConfig { game_settings = record }, OrvaneKit.ZQManager.JsonOptions));
        // The second stage: its levels are drawn, not the hand-made ones of the start.
        var first = Load(11);
        // Searches levels 12 to 19 for a slot that holds a bonus level; 0 again means none was
        // found.
        var bonus = Enumerable.Range(12, 8).FirstOrDefault(n => first.GetBonusLevel(n) != null);
        Assert.True(bonus > 0, "the stage has a bonus slot");

        var level = Load(bonus);
        var offer = Assert.IsType<BonusLevelOffer>(Screens.TryGetScreen(UIScreens.BonusLevelScreen));
        Assert.Equal("bonus_fun", offer.Level?.Id);
        Assert.Equal("bonus_fun", Var.CurrentBonusLevel);
        Assert.False(Screens.IsScreenShown(UIScreens.BuyBoosterScreen), "the bonus offer comes in place of the booster offer");
        _play.Step(60);
        Assert.False(level.StartLevelAnimationTriggered);
        Assert.True(_play.RunUntil(() => _play.DeclineStartPopup(), 60 * 6), "no no-thanks button to tap");
        Assert.True(_play.RunUntil(() => level.IsGameStarted, 60 * 30));
        Assert.True(Var.CurrentBonusLevelSkipped);

        // Loads the same level once more. The skipped mark is saved in Var and outlives the scene,
        // so this time play begins without the offer.
        var again = Load(bonus);
        Assert.True(again.IsGameStarted, "the same bonus level is not offered twice");
        Assert.False(Screens.IsScreenShown(UIScreens.BonusLevelScreen));
        Assert.Equal(-1, GlobalSettings.BoosterWeaponId); // declined: its gun is not given
    }
}
