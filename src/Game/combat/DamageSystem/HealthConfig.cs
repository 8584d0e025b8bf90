using System.Text.Json.Serialization;
using Engine;

namespace Game.DamageSystem;

/// <summary>The health of every kind of character by health level, and the level thresholds.</summary>
public sealed class HealthConfig
{
    public const string ResourcePath = "Configs/HealthConfig";

    [JsonInclude] private HealthConfigData[] _data = [];

    // Filled from remote configuration on first use and kept for the run.
    private int[]? _levels;

    public HealthConfig()
    {
    }

    public HealthConfig(params HealthConfigData[] data) => _data = data;

    // A damaged asset may hold "_data": null; it reads as a table with no records.
    public HealthConfigData[] Data => _data ?? [];

    /// <summary>The first record of the type.</summary>
    /// <exception cref="ArgumentException">The asset holds no record of the type.</exception>
    public HealthConfigData GetHealthData(HealthType type)
    {
        foreach (var data in Data)
            if (data != null && data.Type == type) return data;
        throw new ArgumentException("HealthConfig not contain data for enemy type: " + type);
    }

    /// <summary>1 + the last threshold index that the current level reaches, 0 when it reaches none.</summary>
    public int GetHealthLevel()
    {
        _levels ??= ParseLevels(RemoteConfigWrapper.HealthLevelByLevel);
        var level = Var.CurrentLevel;
        var result = 0;
        for (var i = 0; i < _levels.Length; i++)
            if (level >= _levels[i]) result = i + 1;
        return result;
    }

    // A piece that is not a whole number is left out and reported, so the other thresholds still count.
    private static int[] ParseLevels(string? text)
    {
        var levels = new List<int>();
        if (string.IsNullOrEmpty(text)) return [];
        foreach (var piece in text.Split(','))
        {
            if (int.TryParse(piece.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value))
                levels.Add(value);
            else
                Log.Error($"HealthConfig: \"health_level_by_level\" holds \"{piece}\", which is not a whole number; it is left out");
        }
        return levels.ToArray();
    }
}

/// <summary>The health of one kind of character at health level 0, 1, 2 and so on.</summary>
public sealed class HealthConfigData
{
    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<HealthType>))] private HealthType _type;
    [JsonInclude] private int[] _healthByLevel = [];

    public HealthConfigData()
    {
    }

    public HealthConfigData(HealthType type, params int[] healthByLevel)
    {
        _type = type;
        _healthByLevel = healthByLevel;
    }

    public HealthType Type => _type;

    public int[] HealthByLevel => _healthByLevel;

    /// <summary>The health at the level; past the table its last entry; 1 for an empty table.</summary>
    public int GetHealth(int level)
    {
        var table = _healthByLevel;
        if (table == null || table.Length == 0) return 1;
        if (level < 0) level = 0;
        return level < table.Length ? table[level] : table[^1];
    }
}
