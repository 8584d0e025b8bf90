using System.Text.Json.Serialization;

namespace Analytics;

/// <summary>
/// The facts of the level that close every "level_config" record. The serializer writes a derived
/// record's own fields first, so these stay at the end, in this order.
/// </summary>
public abstract class LevelFactsAnalyticsData
{
    public int shields;
    public string difficulty = "";
    public float speed;
    public string outfit = "";
    public string type = "";
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? skin;
    public string match_type = "";
    public int lvl_num;
    public string id = "";
    public int wave;
    public string difficulty_chunk = "";
}

/// <summary>The "level_config" record sent when a level starts.</summary>
public sealed class LevelStartedAnalyticsData : LevelFactsAnalyticsData
{
    public string eventId = "";
    public string[] chunks = [];
    public int level_tnt;
    public int enemies;
    public string gun_name = "";
}

/// <summary>The "level_config" record sent when a level is won or lost.</summary>
public sealed class LevelAnalyticsData : LevelFactsAnalyticsData
{
    public string eventId = "";
    public string[] chunks = [];
    public string last_chunk_name = "";
    public int last_chunk_number;
    public int level_tnt;
    public int level_tnt_used;
    public int shields_lost;
    public int enemies;
    public int shots;
    public string gun_name = "";
    public int misses;
    public string fail_reason = "";
    public int taps;
}

/// <summary>What the win screen's gun shop offered and what the player took.</summary>
public sealed class ShopResultAnalyticsData
{
    public string offered_1 = "";
    public string offered_2 = "";
    public string choosed_1 = "";
    public string choosed_2 = "";
    public string cost_1 = "";
    public string cost_2 = "";
    public string soft_currency = "";
}

public static partial class LogAnalytics
{
    /// <summary>The timed offers' record.</summary>
    public sealed class OfferAditionalInfo
    {
        public string open_type = "";
        public int offer_timer;
        public int show_number;
        public int time_left;
        public string offer_content = "";
        public string product_id = "";
        public float price;
    }

    /// <summary>The bank screen's record.</summary>
    public sealed class BankAdditionalInfo
    {
        public string open_type = "";
        public int show_number;
        public string item_name = "";
        public string product_id = "";
        public float price;
    }

    // Member names travel as event names.
    public enum OfferEventType
    {
        iap_offer_show = 1,
        iap_offer_buy_click = 2,
        iap_offer_error = 3,
        iap_offer_successful = 4,
    }

    public enum BankEventType
    {
        bank_show = 1,
        bank_buy_click = 2,
        bank_error = 3,
        bank_successful = 4,
    }

    public enum NotEnoughGearsPopupActionType
    {
        Show = 1,
        Play = 2,
        Skip = 3,
    }
}
