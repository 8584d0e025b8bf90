// Temporary stand-in until the kit facade is merged; deleted then.
namespace OrvaneKit
{
    public enum ZQEventLimit { Disabled = 0, Enabled = 1 }

    public enum SourceType { Free = 1, Ads = 2, SoftCurrency = 3, HardCurrency = 4, IAP = 5 }

    /// <summary>
    /// The bodies are empty, so a call returns at once and has no effect beyond evaluating its
    /// arguments.
    /// </summary>
    public static class Orvane
    {
        public static void trackLevelStarted(int level) { }
        public static void trackLevelCompleted(int level, long score) { }
        /// <summary>
        /// The tag comes before the level here, unlike in the two level calls above.
        /// </summary>
        public static void trackLevelFailed(string tag, int level, long score, string extra1) { }
        public static void trackChunkStarted(string name, int sequenceNumber, Dictionary<string, object>? customData) { }
        public static void trackChunkCompleted(Dictionary<string, object>? customData) { }
        public static void trackChunkFailed(Dictionary<string, object>? customData) { }
        public static void trackItem(string item, long ownedItems, SourceType sourceId, Dictionary<string, object>? customData) { }
        public static void trackItemLoss(string item, long ownedItems, SourceType sourceId, Dictionary<string, object>? customData) { }
        /// <summary>
        /// With four arguments the third one picks the overload: ("x", 1, 2, "a") binds here, while
        /// ("x", 1, "a", "b") binds to the one with a single number and two texts.
        /// </summary>
        public static void trackEvent(string name, long p1, long p2, string? extra1) { }
        /// <summary>
        /// With five arguments the fourth decides in the same way: a number binds here, a text
        /// binds to the overload with two numbers and two texts.
        /// </summary>
        public static void trackEvent(string name, long p1, long p2, long p3, string? extra1) { }
        public static void trackEvent(string name, string? extra1) { }
        public static void trackEvent(string name, string? extra1, string? extra2) { }
        public static void trackEvent(string name, long p1, string? extra1, string? extra2) { }
        public static void trackEvent(string name, long p1, long p2, string? extra1, string? extra2) { }
        public static void trackScreen(string screen) { }
        public static void trackClick(string screen, string element) { }
        public static void trackApplicationLoaded() { }
        public static void trackRewardedOffer(string place, string extra, ZQEventLimit limit) { }
    }
}

/// <summary>
/// Declared outside the OrvaneKit namespace, so callers reach it without a using directive. Its
/// values are fixed and do not come from ZQManager.RemoteConfig.
/// </summary>
public static class RemoteConfigWrapper
{
    public static int ForceSimpleBond => 0;
    public static string DefaultTerroristSkin => "";
    public static int StarterPackTimeSeconds => 0;
    public static string StarterPackInappId => "";
}
