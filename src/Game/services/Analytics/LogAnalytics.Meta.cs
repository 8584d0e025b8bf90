using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Timing;
using Game.Meta;
using OrvaneKit;

namespace Analytics;

public static partial class LogAnalytics
{
    /// <summary>The kit's application-loaded event.</summary>
    public static void ApplicationLoaded() => Orvane.trackApplicationLoaded();

    /// <summary>A rewarded-ad placement offered on screen.</summary>
    public static void SlotOnScreen(string slot) => Orvane.trackRewardedOffer(slot, "", ZQEventLimit.Enabled);

    /// <summary>Each placement of a list offered on screen, in order.</summary>
    public static void SlotOnScreen(IEnumerable<string> slots)
    {
        foreach (var slot in slots) SlotOnScreen(slot);
    }

    /// <summary>An item granted; <paramref name="count"/> is how many of its kind the player owned before.</summary>
    public static void ItemObtained(string name, string type, SourceType sourceType, int count, string screen) =>
        Orvane.trackItem(name, count, sourceType, ItemData(type, screen));

    /// <summary>An item offered and passed over.</summary>
    public static void ItemSkipped(string name, string type, SourceType sourceType, int count, string screen) =>
        Orvane.trackItemLoss(name, count, sourceType, ItemData(type, screen));

    private static Dictionary<string, object> ItemData(string type, string screen) => new()
    {
        ["type"] = type,
        ["source"] = screen,
    };

    public static void Screen(string name) => Orvane.trackScreen(name);

    public static void LogClick(string screen, string element)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "trackClick {0} {1}", screen, element));
        Orvane.trackClick(screen, element);
    }

    // Wallets: called before the change is applied, so "before" is the balance before it.

    /// <summary>A money change; it reads the balance itself. A change of 0 sends nothing.</summary>
    public static void MoneyAmountChanged(int delta, MoneyAgent.MoneyChangeSource source, string additionalData)
    {
        var before = Var.Coins;
        if (delta > 0)
        {
            var sourceName = source.ToString().ToLowerInvariant();
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "LogSoftIncome {0} {1} {2}", delta, before, sourceName));
            Orvane.trackEvent("soft_income", delta, before, sourceName);
        }
        else if (delta < 0)
        {
            var amount = -(long)delta;
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "LogSoftOutcome {0} {1} {2}", amount, before, additionalData));
            Orvane.trackEvent("soft_outcome", amount, before, additionalData);
        }
    }

    /// <summary>An energy change; a change of 0 still goes out as an outcome of 0.</summary>
    public static void EnergyAmountChanged(int delta, int before, EnergyAgent.EnergyChangeSource source, string enemyType)
    {
        if (delta > 0) Orvane.trackEvent("energy_income", delta, before, UnderscoreCase(source.ToString()));
        else Orvane.trackEvent("energy_outcome", -(long)delta, before, enemyType);
    }

    /// <summary>A gears change; a change of 0 sends nothing.</summary>
    public static void GearsAmountChanged(int delta, int before, GearsAgent.GearsChangeSource source, string enemyType, string itemName)
    {
        if (delta > 0) Orvane.trackEvent("gears_income", delta, before, UnderscoreCase(source.ToString()));
        else if (delta < 0) Orvane.trackEvent("gears_outcome", -(long)delta, before, enemyType, itemName);
    }

    // NoEnergyAds -> no_energy_ads
    internal static string UnderscoreCase(string name)
    {
        if (name.Length == 0) return name;
        var text = new StringBuilder(name.Length + 4);
        text.Append(char.ToLowerInvariant(name[0]));
        for (var i = 1; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsUpper(c)) text.Append('_').Append(char.ToLowerInvariant(c));
            else text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>The device performance class at start ("start") or when it changed ("change").</summary>
    public static void LogPerformance(bool isHigh, string moment) =>
        Orvane.trackEvent("performance_config", isHigh ? 1 : 0, moment, "");

    /// <summary>The win screen's gun shop: the first two guns offered and taken, with their money prices.</summary>
    public static void LogShopResult(int shopId, IReadOnlyList<string> offeredWeapons, IReadOnlyList<string> obtainedWeapons)
    {
        var record = new ShopResultAnalyticsData
        {
            offered_1 = NameAt(offeredWeapons, 0),
            offered_2 = NameAt(offeredWeapons, 1),
            choosed_1 = NameAt(obtainedWeapons, 0),
            choosed_2 = NameAt(obtainedWeapons, 1),
            cost_1 = CostAt(offeredWeapons, 0),
            cost_2 = CostAt(offeredWeapons, 1),
            soft_currency = Var.Coins.ToString(CultureInfo.InvariantCulture),
        };
        var json = JsonSerializer.Serialize(record, _json);
        Log.Debug("ShopResult " + shopId.ToString(CultureInfo.InvariantCulture) + " " + json);
        Orvane.trackEvent("shop_result", shopId, json, "");
    }

    private static string NameAt(IReadOnlyList<string> names, int index) => index < names.Count ? names[index] : "";

    private static string CostAt(IReadOnlyList<string> names, int index) =>
        index < names.Count ? Links.GetWeaponCost(names[index]).ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>The saved world changes (also when it is written with the same world).</summary>
    public static void LogWorldChange(string newWorld, string prevWorld)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LogWorldChange {0} {1}", newWorld, prevWorld));
        Orvane.trackEvent("world_change", newWorld, prevWorld);
    }

    /// <summary>A step of the started timed event; the event's ad and purchase counts start again after it.</summary>
    public static void LogEventStatus(string stepName)
    {
        var running = Links.RunningEvent;
        if (running == null)
        {
            Log.Error("Trying to log event, while no running event");
            return;
        }
        var data = new Dictionary<string, object>
        {
            ["eventId"] = running.EnemyType,
            ["id"] = running.Id,
            ["start_type"] = Var.EventStartType,
            ["event_time"] = (float)(running.DurationInSeconds / 3600.0),
            ["start_time"] = Var.EventInitialLeftTimeMinutes,
            ["wave"] = EventWave(),
            ["level"] = Var.NightCityEventLevel,
            ["reward"] = string.Join(",", Var.CurrentEventSkinRewards.Select(r => r.ToString(CultureInfo.InvariantCulture))),
            ["ad_rewarded"] = Var.EventRewardedWatched,
            ["inapp"] = Var.EventInapps,
            ["energy"] = Var.EnergyCount,
            ["gears"] = Var.Gears,
        };
        Var.EventLoggingStep += 1;
        Var.EventRewardedWatched = 0;
        Var.EventInapps = 0;
        Orvane.trackEvent("event_status", Var.EventLoggingStep, 0, stepName, JsonSerializer.Serialize(data, _json));
    }

    /// <summary>The not-enough-gears popup shown, played or skipped.</summary>
    public static void LogNotEnoughGearsPopup(int showsCount, bool isEventActive, NotEnoughGearsPopupActionType type) =>
        Orvane.trackEvent("offer_popup", showsCount, isEventActive ? 1 : 0, type.ToString().ToLowerInvariant());

    /// <summary>The starter pack's screen, with its timer and content.</summary>
    public static void LogStarterpackEvent(OfferEventType eventType, bool fromButton)
    {
        var windowSeconds = RemoteConfigWrapper.StarterPackTimeSeconds;
        var end = DateTime.UnixEpoch.AddSeconds((double)Var.StarterPackInitTimestamp + windowSeconds);
        var timeLeft = (int)(end - Clock.UtcNow).TotalSeconds;
        var gun = Links.GetWeaponSkin(Var.StarterPackGunId)?.Name ?? "";
        LogOfferEvent(eventType, "starterpack", fromButton, windowSeconds, Var.GetOfferShowCount("starterpack"), timeLeft, gun,
            RemoteConfigWrapper.StarterPackInappId);
    }

    /// <summary>The gun offer's screen for one weapon.</summary>
    public static void LogWeaponOfferEvent(OfferEventType eventType, string weaponName) =>
        LogOfferEvent(eventType, "gunoffer", false, 0, Var.GetOfferShowCount("gunoffer"), 0, weaponName,
            Links.GetWeaponInappCost(weaponName));

    /// <summary>A timed offer's event with its record.</summary>
    public static void LogOfferEvent(OfferEventType eventType, string offerName, bool fromButton, int totalSeconds, int showNumber,
        int secondsLeft, string offerContent, string productId)
    {
        var record = new OfferAditionalInfo
        {
            open_type = fromButton ? "from button" : "auto",
            offer_timer = totalSeconds,
            show_number = showNumber,
            time_left = secondsLeft,
            offer_content = offerContent,
            product_id = productId,
            price = Links.GetPrice(productId),
        };
        var json = JsonSerializer.Serialize(record, _json);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LogOfferEvent {0} {1} {2}", eventType, offerName, json));
        Orvane.trackEvent(eventType.ToString(), offerName, json);
    }

    /// <summary>The bank screen; opened by its button or because money ran short.</summary>
    public static void LogBankEvent(BankEventType eventType, bool fromButton, string itemName, string productId)
    {
        var record = new BankAdditionalInfo
        {
            open_type = fromButton ? "from button" : "not enogh money",
            show_number = Var.GetOfferShowCount("bank"),
            item_name = itemName,
            product_id = productId,
            price = string.IsNullOrEmpty(productId) ? 0f : Links.GetPrice(productId),
        };
        var json = JsonSerializer.Serialize(record, _json);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LogBankEvent {0} {1}", eventType, json));
        Orvane.trackEvent(eventType.ToString(), "", json);
    }
}
