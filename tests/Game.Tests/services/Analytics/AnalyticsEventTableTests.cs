/*
 * Checks the analytics vocabulary by comparing recorded native calls with literal text. A call in
 * _calls and its expected lines in Cases share a text key; the theory runs the call against a
 * fresh sandbox and compares all recorded lines. Calls that depend on game state first fill Var,
 * the sandbox links or the remote config. Two further tests cover the event status, which needs a
 * running event and also changes saved counters.
 */
using Analytics;
using Engine;
using Game.Meta;
using OrvaneKit;

namespace Game.Tests.Services.Analytics;

/// <summary>Each event of the vocabulary: one representative call and exactly what reaches the native side.</summary>
[Collection(HostCollection.Name)]
public sealed class AnalyticsEventTableTests : IDisposable
{
    private readonly AnalyticsSandbox _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// A new event needs an entry here and a row in Cases under the same key. A row without an
    /// entry fails at the dictionary lookup, while an entry without a row is never run.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsSandbox>> _calls = new()
    {
        ["soft income"] = k =>
        {
            // The balance is not an argument of this call: p2=10 is read from Var.Coins. For
            // income extra1 is the source in lower case, so the item name "unused" must not appear
            // in the line.
            Var.Coins = 10;
            LogAnalytics.MoneyAmountChanged(5, MoneyAgent.MoneyChangeSource.Level_Mult, "unused");
        },
        ["soft outcome"] = k =>
        {
            Var.Coins = 10;
            LogAnalytics.MoneyAmountChanged(-7, MoneyAgent.MoneyChangeSource.Outcome, "gun_12");
        },
        ["energy income"] = k => LogAnalytics.EnergyAmountChanged(2, 3, EnergyAgent.EnergyChangeSource.NoEnergyAds, "robot"),
        ["energy outcome"] = k => LogAnalytics.EnergyAmountChanged(-1, 3, EnergyAgent.EnergyChangeSource.LevelStart, "zombie"),
        ["gears income"] = k => LogAnalytics.GearsAmountChanged(4, 6, GearsAgent.GearsChangeSource.GunPurchaseShop, "", ""),
        ["gears outcome"] = k => LogAnalytics.GearsAmountChanged(-3, 6, GearsAgent.GearsChangeSource.GunPurchaseInventory, "alien", "ak"),
        ["level restart"] = k => LogAnalytics.LogRestart(GameOverReason.HostageDown),
        ["level revive"] = k => LogAnalytics.LogRevive(GameOverReason.PlayerKilled),
        ["performance"] = k => LogAnalytics.LogPerformance(true, "change"),
        ["shop result"] = k =>
        {
            // One gun is offered and none is chosen, so the second offer and both choices go out
            // as empty strings. The cost 300 is looked up by gun name, and 950 is the current coin
            // balance; both are sent as strings.
            k.Links.WeaponCosts["ak"] = 300;
            Var.Coins = 950;
            LogAnalytics.LogShopResult(1, ["ak"], []);
        },
        ["world change"] = k =>
        {
            // The setter itself sends the report, with the new world in extra1 and the previous
            // one in extra2. The second assignment shows that the previous world is the last one
            // set and not a fixed "default".
            Var.CurrentWorld = "desert";
            Var.CurrentWorld = "snow";
        },
        ["event status"] = k =>
        {
            // The 5400 seconds left go out as event_time 1.5, which is hours, while start_time
            // stays in minutes as 90. The second value, "robot", becomes eventId and the first,
            // "night-1", becomes id.
            k.Links.RunningEvent = new RunningEventInfo("night-1", "robot", 5400);
            Var.EventStartType = "popup";
            Var.EventInitialLeftTimeMinutes = 90;
            Var.NightCityEventLevel = 11;
            Var.CurrentEventSkinRewards = [3, -1];
            Var.EventRewardedWatched = 2;
            Var.EventInapps = 1;
            Var.EnergyCount = 4;
            Var.Gears = 9;
            // The step is raised before it is sent, so a saved 6 gives p1=7.
            Var.EventLoggingStep = 6;
            LogAnalytics.LogEventStatus("wave_started");
        },
        ["not enough gears popup"] = k => LogAnalytics.LogNotEnoughGearsPopup(3, true, LogAnalytics.NotEnoughGearsPopupActionType.Skip),
        ["starter pack"] = k =>
        {
            k.SetRemote(c =>
            {
                c.starter_pack_time_seconds = 3600;
                c.starter_pack_inapp_id = "starter";
            });
            k.Links.Weapons[5] = new AnalyticsWeapon("uzi", "Smg");
            k.Links.Prices["starter"] = 1.5f;
            Var.StarterPackGunId = 5;
            // The offer lasts 3600 seconds and began 600 seconds ago, which leaves 3000. The clock
            // then moves on by half a second, and the 2999.5 left is sent as 2999: the fraction is
            // cut off, not rounded up.
            Var.StarterPackInitTimestamp = (int)k.Time.Now.ToUnixTimeSeconds() - 600;
            Var.IncreaseOfferShowCount("starterpack");
            k.Time.Now = k.Time.Now.AddMilliseconds(500);
            LogAnalytics.LogStarterpackEvent(LogAnalytics.OfferEventType.iap_offer_show, true);
        },
        ["gun offer"] = k =>
        {
            // The price is found in two steps, from the gun to its product id and from there to 2.
            // No timer and no show count are set up for this offer, so both go out as 0.
            k.Links.WeaponProducts["laser"] = "gun.laser";
            k.Links.Prices["gun.laser"] = 2f;
            LogAnalytics.LogWeaponOfferEvent(LogAnalytics.OfferEventType.iap_offer_buy_click, "laser");
        },
        ["bank"] = k =>
        {
            // The count raised here is sent as show_number 1. The empty product id has no price in
            // the links, and the line carries price 0.
            Var.IncreaseOfferShowCount("bank");
            LogAnalytics.LogBankEvent(LogAnalytics.BankEventType.bank_error, false, "coins_big", "");
        },
        ["item obtained"] = k => LogAnalytics.ItemObtained("shield", "shield", SourceType.Ads, 2, "booster_screen"),
        ["item skipped"] = k => LogAnalytics.ItemSkipped("ak", "weapon", SourceType.Free, 0, "win_screen"),
        ["slots"] = k => LogAnalytics.SlotOnScreen(["x3", "revive"]),
        ["screen"] = k => LogAnalytics.Screen("WinScreen"),
        ["click"] = k => LogAnalytics.LogClick("menu", "play"),
        ["loaded"] = k => LogAnalytics.ApplicationLoaded(),
    };

    /// <summary>
    /// The expected lines are written out in full, so a changed parameter order, JSON key or number
    /// format fails a case. Parameters a call does not use still appear, as 0 or empty text. An
    /// outcome carries the size of the change without its sign: -7 coins gives p1=7.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "soft income", ["trackEvent name=soft_income p1=5 p2=10 p3=0 p4=0 extra1=level_mult extra2= tag= context="] },
        { "soft outcome", ["trackEvent name=soft_outcome p1=7 p2=10 p3=0 p4=0 extra1=gun_12 extra2= tag= context="] },
        { "energy income", ["trackEvent name=energy_income p1=2 p2=3 p3=0 p4=0 extra1=no_energy_ads extra2= tag= context="] },
        { "energy outcome", ["trackEvent name=energy_outcome p1=1 p2=3 p3=0 p4=0 extra1=zombie extra2= tag= context="] },
        { "gears income", ["trackEvent name=gears_income p1=4 p2=6 p3=0 p4=0 extra1=gun_purchase_shop extra2= tag= context="] },
        { "gears outcome", ["trackEvent name=gears_outcome p1=3 p2=6 p3=0 p4=0 extra1=alien extra2=ak tag= context="] },
        { "level restart", ["trackEvent name=level_restart p1=-1 p2=1 p3=0 p4=0 extra1= extra2= tag= context="] },
        { "level revive", ["trackEvent name=level_revive p1=-1 p2=0 p3=0 p4=0 extra1= extra2= tag= context="] },
        { "performance", ["trackEvent name=performance_config p1=1 p2=0 p3=0 p4=0 extra1=change extra2= tag= context="] },
        {
            "shop result",
            ["trackEvent name=shop_result p1=1 p2=0 p3=0 p4=0 extra1={\"offered_1\":\"ak\",\"offered_2\":\"\",\"choosed_1\":\"\",\"choosed_2\":\"\",\"cost_1\":\"300\",\"cost_2\":\"\",\"soft_currency\":\"950\"} extra2= tag= context="]
        },
        {
            "world change",
            [
                "trackEvent name=world_change p1=0 p2=0 p3=0 p4=0 extra1=desert extra2=default tag= context=",
                "trackEvent name=world_change p1=0 p2=0 p3=0 p4=0 extra1=snow extra2=desert tag= context=",
            ]
        },
        {
            "event status",
            ["trackEvent name=event_status p1=7 p2=0 p3=0 p4=0 extra1=wave_started extra2={\"eventId\":\"robot\",\"id\":\"night-1\",\"start_type\":\"popup\",\"event_time\":1.5,\"start_time\":90,\"wave\":2,\"level\":11,\"reward\":\"3,-1\",\"ad_rewarded\":2,\"inapp\":1,\"energy\":4,\"gears\":9} tag= context="]
        },
        { "not enough gears popup", ["trackEvent name=offer_popup p1=3 p2=1 p3=0 p4=0 extra1=skip extra2= tag= context="] },
        {
            "starter pack",
            ["trackEvent name=iap_offer_show p1=0 p2=0 p3=0 p4=0 extra1=starterpack extra2={\"open_type\":\"from button\",\"offer_timer\":3600,\"show_number\":1,\"time_left\":2999,\"offer_content\":\"uzi\",\"product_id\":\"starter\",\"price\":1.5} tag= context="]
        },
        {
            "gun offer",
            ["trackEvent name=iap_offer_buy_click p1=0 p2=0 p3=0 p4=0 extra1=gunoffer extra2={\"open_type\":\"auto\",\"offer_timer\":0,\"show_number\":0,\"time_left\":0,\"offer_content\":\"laser\",\"product_id\":\"gun.laser\",\"price\":2} tag= context="]
        },
        {
            "bank",
            ["trackEvent name=bank_error p1=0 p2=0 p3=0 p4=0 extra1= extra2={\"open_type\":\"not enogh money\",\"show_number\":1,\"item_name\":\"coins_big\",\"product_id\":\"\",\"price\":0} tag= context="]
        },
        { "item obtained", ["trackItem item=shield ownedItems=2 sourceId=2 customData={type=shield,source=booster_screen}"] },
        { "item skipped", ["trackItemLoss item=ak ownedItems=0 sourceId=1 customData={type=weapon,source=win_screen}"] },
        {
            "slots",
            [
                "trackRewardedOffer place=x3 extra= limit=Enabled",
                "trackRewardedOffer place=revive extra= limit=Enabled",
            ]
        },
        { "screen", ["trackScreen screen=WinScreen"] },
        { "click", ["trackClick screen=menu element=play"] },
        { "loaded", ["trackApplicationLoaded"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_reaches_the_kit_with_its_name_and_parameters(string call, string[] expected)
    {
        _calls[call](_kit);

        // Compares the whole list, so an extra line, a missing one or a different order fails too;
        // this matters for the calls that send two lines.
        Assert.Equal(expected, _kit.Take());
    }

    [Fact]
    public void An_event_status_without_a_started_event_is_an_error_and_changes_nothing()
    {
        using var log = Log.Capture();
        Var.EventLoggingStep = 3;
        Var.EventRewardedWatched = 2;

        LogAnalytics.LogEventStatus("reward");

        Assert.Contains("Trying to log event, while no running event", log.Errors);
        Assert.Empty(_kit.Take());
        // The check for a running event has to come before the step is raised and the counts are
        // cleared, or a rejected call would lose numbers meant for the next valid one.
        Assert.Equal(3, Var.EventLoggingStep);
        Assert.Equal(2, Var.EventRewardedWatched);
    }

    [Fact]
    public void An_event_status_starts_the_ad_and_purchase_counts_again()
    {
        _kit.Links.RunningEvent = new RunningEventInfo("night-1", "alien", 7200);
        Var.EventRewardedWatched = 2;
        Var.EventInapps = 1;

        LogAnalytics.LogEventStatus("popup_show");
        LogAnalytics.LogEventStatus("timeout");

        var lines = _kit.Take();
        // The trailing space keeps "p1=1 " from matching p1=10 or higher. The first status sends
        // the saved counts 2 and 1 and then clears them, so the second sends zeros, while the step
        // keeps rising from 1 to 2.
        Assert.Contains("p1=1 ", lines[0]);
        Assert.Contains("\"ad_rewarded\":2,\"inapp\":1,", lines[0]);
        Assert.Contains("p1=2 ", lines[1]);
        Assert.Contains("\"ad_rewarded\":0,\"inapp\":0,", lines[1]);
        Assert.Equal(0, Var.EventRewardedWatched);
        Assert.Equal(0, Var.EventInapps);
    }
}
