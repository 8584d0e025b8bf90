/*
 * Builds a lookup from level number to a fixed level configuration out of a remote table. The
 * first access to the shared instance parses every record, resolves its type, turns chunk names
 * into links and stores the result; later lookups read the dictionary until a reset drops the
 * instance. A table that cannot be parsed leaves it empty, so every level then gets null.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Game.Configs.PatternConfigs;
using Game.Content;

namespace Game.Configs;

/// <summary>Hand-made levels that replace generated ones, by level number; parsed at first use.</summary>
public sealed class OverriddenLevelsConfig
{
    private static OverriddenLevelsConfig? _instance;

    private readonly Dictionary<int, TutorialPatternsConfig> _levelsDict = new();

    /// <summary>One record of the remote "overridden_levels" table.</summary>
    public sealed class OverriddenLevel
    {
        [JsonPropertyName("level")] public int Level;
        [JsonPropertyName("type")] public string? Type;
        [JsonPropertyName("chunks")] public string[]? Chunks;
        [JsonPropertyName("roof")] public string Roof = "Chunk_Roof";
        [JsonPropertyName("bonuslevel")] public string BonusLevel = "";
        [JsonPropertyName("world")] public string World = "";
    }

    private OverriddenLevelsConfig()
    {
        foreach (var record in ConfigErrors.ParseTable<OverriddenLevel>(nameof(OverriddenLevelsConfig), RemoteConfigWrapper.OverriddenLevels))
        {
            var type = ParseType(record);
            // Listed in play order; stored with the chunk played last at index 0.
            var sequence = (record.Chunks ?? []).Reverse().Select(name => new TextAssetLink(ChunkNames.ProjectPath(name))).ToList();
            // A later record for the same level replaces the earlier one. Creating the
            // configuration looks up the bonus level at once, so the bonus table is parsed here if
            // it was not before. The null checks matter because an explicit JSON null overrides
            // the field defaults.
            _levelsDict[record.Level] = TutorialPatternsConfig.CreateInstance(sequence, type, record.BonusLevel ?? "", record.World ?? "");
        }
    }

    public static OverriddenLevelsConfig Instance => _instance ??= new OverriddenLevelsConfig();

    /// <summary>The hand-made configuration of the level, or null.</summary>
    public TutorialPatternsConfig? GetPatternsConfig(int level) => _levelsDict.GetValueOrDefault(level);

    internal static void Reset() => _instance = null;

    /// <summary>
    /// Matches the type word exactly, including case; a null or unknown word is reported and
    /// replaced instead of dropping the level.
    /// </summary>
    private static LevelType ParseType(OverriddenLevel record)
    {
        switch (record.Type)
        {
            case "simple": return LevelType.Simple;
            case "hostage": return LevelType.Hostage;
            case "boss": return LevelType.Boss;
            case "hard": return LevelType.Hard;
        }
        // The last level of a stage becomes a boss level: with 5 levels to a stage, 10 would be
        // Boss and 11 Simple.
        var fallback = record.Level % StageStructureManager.LevelsOnStage == 0 ? LevelType.Boss : LevelType.Simple;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "OverriddenLevelsConfig; Level type is incorrect: {0}, level: {1}, falling back to {2}", record.Type, record.Level, fallback));
        ConfigErrors.Report(nameof(OverriddenLevelsConfig), "Incorrect_level_type", string.Format(CultureInfo.InvariantCulture,
            "type: {0}, level: {1}, falling back to {2}", record.Type, record.Level, fallback));
        return fallback;
    }
}
