/*
 * Turns two remote lose-rate tables into an expected lose rate for a level, weapon kind and
 * difficulty value. The first lookup parses both tables into static dictionaries, grouped by
 * weapon kind and sorted by speed bin, and later lookups reuse them until a reset. A level listed
 * in the hand-made table is answered from its own points, any other level from the shared
 * generated-level points. Pistol points stand in where the requested weapon has none that fits.
 */
using System.Text.Json.Serialization;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game.Configs;

/// <summary>Lose rates by difficulty value, per weapon kind: of hand-made levels by level, and of generated levels.</summary>
public static class DifficultyConfig
{
    /// <summary>
    /// In percent like the table values, so the division at the end of the lookup turns it into
    /// 0.5.
    /// </summary>
    private const float _noRate = 50f;

    private static Dictionary<int, Dictionary<GunType, List<SingleDifficultyPoint>>>? _structuredDifficultyPoints;
    private static Dictionary<GunType, List<SingleDifficultyPoint>>? _randomLevelsDifficultyPoints;

    /// <summary>One point of a lose-rate table.</summary>
    public sealed class DifficultyData
    {
        [JsonPropertyName("level")] public int Level;
        [JsonPropertyName("gun_type")] public string? GunTypeName;
        [JsonPropertyName("speed_bin")] public float SpeedBin;
        [JsonPropertyName("LR")] public float LoseRate;
        [JsonPropertyName("events")] public int Events;
    }

    public readonly record struct SingleDifficultyPoint(float SpeedBin, float LoseRate);

    /// <summary>The expected lose rate, 0 to 1, at a difficulty value; 0.5 when no table has a point.</summary>
    public static float GetLoseRate(int level, GunType gunType, float currentSpeed)
    {
        // Must run before the dictionaries are touched; they are null until then.
        Build();
        List<SingleDifficultyPoint> points, pistol;
        // A listed level never falls through to the generated table, even when it has no points
        // for this weapon or for Pistol.
        if (_structuredDifficultyPoints!.TryGetValue(level, out var byGun))
        {
            points = byGun.GetValueOrDefault(gunType) ?? [];
            pistol = byGun.GetValueOrDefault(GunType.Pistol) ?? [];
        }
        else
        {
            points = _randomLevelsDifficultyPoints!.GetValueOrDefault(gunType) ?? [];
            pistol = _randomLevelsDifficultyPoints!.GetValueOrDefault(GunType.Pistol) ?? [];
        }

        // Each index is the first bin at or above the value, or the list's count when there is
        // none, which is 0 for an empty list.
        var i = FirstAtOrAbove(points, currentSpeed);
        var j = FirstAtOrAbove(pistol, currentSpeed);
        float rate;
        while (true)
        {
            // The weapon's own point wins, then Pistol's at or above the value; only when both
            // miss do the indexes step back to the last lower bin. With own bins 1, 2, 3 and a
            // Pistol bin 6, value 5 takes Pistol's 6; without Pistol points it takes own bin 3.
            if (i >= 0 && i < points.Count) { rate = points[i].LoseRate; break; }
            if (j >= 0 && j < pistol.Count) { rate = pistol[j].LoseRate; break; }
            i--;
            j--;
            if (i < 0 && j < 0) { rate = _noRate; break; }
        }
        // Percent to fraction, capped above: 35 gives 0.35 and 120 gives 1.
        return Math.Min(rate / 100f, 1f);
    }

    /// <summary>The weapon kind of a table word, any case; an unknown word is Pistol.</summary>
    public static GunType ParseGunType(string? word) => (word ?? "").ToLowerInvariant() switch
    {
        "automate" => GunType.Automate,
        "shotgun" => GunType.Shotgun,
        "smg" => GunType.Smg,
        "laser" => GunType.Laser,
        "rocket" => GunType.Rocket,
        "grenade" => GunType.Grenade,
        "crossbow" => GunType.Crossbow,
        "special" => GunType.Special,
        _ => GunType.Pistol,
    };

    internal static void Reset()
    {
        _structuredDifficultyPoints = null;
        _randomLevelsDifficultyPoints = null;
    }

    private static void Build()
    {
        // A table that failed to parse is kept as an empty one, so it is not parsed again before a
        // reset.
        if (_structuredDifficultyPoints != null && _randomLevelsDifficultyPoints != null) return;
        _structuredDifficultyPoints = new();
        _randomLevelsDifficultyPoints = new();

        foreach (var data in ConfigErrors.ParseTable<DifficultyData>(nameof(DifficultyConfig), RemoteConfigWrapper.PredefinedLevelsLoseRates))
        {
            if (!_structuredDifficultyPoints.TryGetValue(data.Level, out var byGun))
                _structuredDifficultyPoints[data.Level] = byGun = new();
            Add(byGun, data);
        }

        foreach (var data in ConfigErrors.ParseTable<DifficultyData>(nameof(DifficultyConfig), RemoteConfigWrapper.RandomLevelsLoseRates))
            Add(_randomLevelsDifficultyPoints, data);

        // Sorted once the tables are read; a stable sort keeps points of equal bins in table order.
        foreach (var byGun in _structuredDifficultyPoints.Values) SortByBin(byGun);
        SortByBin(_randomLevelsDifficultyPoints);
    }

    private static void Add(Dictionary<GunType, List<SingleDifficultyPoint>> byGun, DifficultyData data)
    {
        // Unknown or missing weapon names become Pistol here, so their points join the fallback
        // list.
        var gun = ParseGunType(data.GunTypeName);
        if (!byGun.TryGetValue(gun, out var list)) byGun[gun] = list = new();
        list.Add(new SingleDifficultyPoint(data.SpeedBin, data.LoseRate));
    }

    private static void SortByBin(Dictionary<GunType, List<SingleDifficultyPoint>> byGun)
    {
        foreach (var list in byGun.Values)
        {
            // Copied before the clear, because the ordering is lazy and would otherwise read an
            // emptied list.
            var sorted = list.OrderBy(p => p.SpeedBin).ToList();
            list.Clear();
            list.AddRange(sorted);
        }
    }

    /// <summary>
    /// Relies on ascending bins; in an unsorted list the first match need not be the nearest.
    /// </summary>
    private static int FirstAtOrAbove(List<SingleDifficultyPoint> points, float speed)
    {
        for (var k = 0; k < points.Count; k++)
        {
            if (points[k].SpeedBin >= speed || Approximately(points[k].SpeedBin, speed)) return k;
        }
        return points.Count;
    }

    /// <summary>
    /// Relative tolerance of one millionth, with a tiny floor for values near zero, so rounding
    /// does not push a value equal to a bin on to the next one.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
