// Stand-ins for types that other branches deliver; removed when they arrive.
using System.Text.Json.Serialization;

#pragma warning disable CS0649

namespace Game.Configs
{
    /// <summary>
    /// One entry of the remote bonus level list.
    /// </summary>
    public sealed class BonusLevel
    {
        [JsonPropertyName("id")] public string? Id;
        /// <summary>
        /// Keeps true when the entry has no such name.
        /// </summary>
        [JsonPropertyName("blood")] public bool Blood = true;
    }

    public sealed class BonusLevelsConfig
    {
        private static BonusLevelsConfig? _instance;
        /// <summary>
        /// Parsed once per instance, so later remote text is seen after Reset.
        /// </summary>
        private readonly BonusLevel[] _bonusLevels = JsonHelper.FromJson<BonusLevel>(RemoteConfigWrapper.BonusLevels);
        public static BonusLevelsConfig Instance => _instance ??= new BonusLevelsConfig();
        /// <summary>
        /// The first match wins when ids repeat; null when none matches.
        /// </summary>
        public BonusLevel? GetBonusLevel(string? id) => _bonusLevels.FirstOrDefault(b => b.Id == id);
        internal static void Reset() => _instance = null;
    }
}
