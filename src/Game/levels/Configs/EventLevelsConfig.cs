using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Configs;

/// <summary>The timed event's levels: chunk types in play order and difficulty, parsed at first use.</summary>
public sealed class EventLevelsConfig
{
    private static EventLevelsConfig? _instance;

    private readonly Dictionary<int, EventLevel> _levels = new();

    public enum EventChunksType
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
        Boss = 3,
    }

    /// <summary>One record of the remote "event_levels_config" table.</summary>
    public sealed class RawEventLevel
    {
        [JsonPropertyName("level")] public int Level;
        [JsonPropertyName("chunks_type")] public string[]? ChunksType;
        // The default as it is when the table is parsed.
        [JsonPropertyName("difficulty")] public float Difficulty = RemoteConfigWrapper.MovementSpeedDefault;
    }

    public sealed class EventLevel
    {
        public EventLevel(int level, EventChunksType[] chunksType, float difficulty)
        {
            Level = level;
            ChunksType = chunksType;
            Difficulty = difficulty;
        }

        public int Level { get; }
        public EventChunksType[] ChunksType { get; }
        public float Difficulty { get; }
    }

    private EventLevelsConfig()
    {
        foreach (var raw in ConfigErrors.ParseTable<RawEventLevel>(nameof(EventLevelsConfig), RemoteConfigWrapper.EventLevelsConfig))
        {
            var types = (raw.ChunksType ?? []).Select(ParseType).ToArray();
            if (types.Length == 0)
            {
                // A level without chunks cannot be built; it plays as a level the table lacks.
                Log.Error($"EventLevelsConfig; Level {raw.Level} has no chunk types");
                types = DefaultTypes();
            }
            _levels[raw.Level] = new EventLevel(raw.Level, types, raw.Difficulty);
        }
    }

    public static EventLevelsConfig Instance => _instance ??= new EventLevelsConfig();

    /// <summary>The level's chunk types in play order; three Easy ones (reported) for a level the table lacks.</summary>
    public EventChunksType[] GetChunksType(int level) =>
        TryGet(level, out var data) ? data.ChunksType : DefaultTypes();

    /// <summary>The level's difficulty value; the remote default (reported) for a level the table lacks.</summary>
    public float GetDifficulty(int level) =>
        TryGet(level, out var data) ? data.Difficulty : RemoteConfigWrapper.MovementSpeedDefault;

    /// <summary>Every type of the level, each followed by ",", then the difficulty.</summary>
    public string GetAnalyticsChunkDifficulty(int level)
    {
        var text = new StringBuilder();
        foreach (var type in GetChunksType(level)) text.Append(TypeName(type)).Append(',');
        return text.Append(FormatDifficulty(GetDifficulty(level))).ToString();
    }

    /// <summary>The type of one chunk of the level, ",", then the difficulty; no type outside the level's list.</summary>
    public string GetAnalyticsChunkDifficulty(int level, int chunkIndex)
    {
        var types = GetChunksType(level);
        var type = chunkIndex >= 0 && chunkIndex < types.Length ? TypeName(types[chunkIndex]) : "";
        return type + "," + FormatDifficulty(GetDifficulty(level));
    }

    internal static void Reset() => _instance = null;

    private bool TryGet(int level, out EventLevel data)
    {
        if (_levels.TryGetValue(level, out data!)) return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "EventLevelsConfig; No Such Level {0}", level));
        ConfigErrors.Report(nameof(EventLevelsConfig), "NoSuchLevel", level.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    private static EventChunksType[] DefaultTypes() => [EventChunksType.Easy, EventChunksType.Easy, EventChunksType.Easy];

    private static EventChunksType ParseType(string? word)
    {
        switch (word)
        {
            case "easy": return EventChunksType.Easy;
            case "medium": return EventChunksType.Medium;
            case "hard": return EventChunksType.Hard;
            case "boss": return EventChunksType.Boss;
            default:
                Log.Error("String type is not supported: " + word);
                return EventChunksType.Easy;
        }
    }

    private static string TypeName(EventChunksType type) => type.ToString().ToLowerInvariant();

    private static string FormatDifficulty(float value) => value.ToString(CultureInfo.InvariantCulture);
}
