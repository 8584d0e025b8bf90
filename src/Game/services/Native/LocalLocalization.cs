/*
 * Finds display text by key in JSON tables that are loaded on first request and then kept in
 * memory. Switch moves to a language only if its table loads, so Code names a table that was found
 * or the initial fallback. Get searches the current table, then the English one, and fills in the
 * placeholders.
 */
using System.Text.Json;
using Engine.Resources;

namespace OrvaneKit.Native;

/// <summary>Text tables from the resource folder: the chosen language first, then English.</summary>
internal sealed class LocalLocalization
{
    public const string FallbackCode = "en";

    private readonly string _folder;
    private readonly Dictionary<string, Dictionary<string, string>?> _tables = new(StringComparer.Ordinal);

    public LocalLocalization(string folder) => _folder = folder;

    public string Code { get; private set; } = FallbackCode;

    /// <summary>Switches to a language; false (staying on the current one) when it has no table.</summary>
    public bool Switch(string code)
    {
        if (Table(code) == null) return false;
        Code = code;
        return true;
    }

    public string Get(string key, IReadOnlyList<string?> values)
    {
        foreach (var code in Code == FallbackCode ? new[] { Code } : new[] { Code, FallbackCode })
        {
            if (Table(code) is not { } table || !table.TryGetValue(key, out var text) || string.IsNullOrEmpty(text)) continue;
            // Placeholders count from 1 and values from 0; a missing or null value becomes empty
            // text. With the single value "3", "{1} of {2}" becomes "3 of ".
            for (var i = 0; i < 5; i++)
                text = text.Replace("{" + (i + 1) + "}", i < values.Count ? values[i] ?? "" : "", StringComparison.Ordinal);
            return text;
        }
        OrvaneDebug.LogWarning("[ZQLocalizationService] GetLocalizedMessage Key '" + key
            + "' not found in any localization. Returning original code.");
        return key;
    }

    private Dictionary<string, string>? Table(string code)
    {
        if (_tables.TryGetValue(code, out var table)) return table;
        var path = _folder + "/" + code;
        var text = AssetStore.LoadText(path);
        if (text != null)
        {
            try { table = JsonSerializer.Deserialize<Dictionary<string, string>>(text, ZQManager.JsonOptions); }
            catch (JsonException e) { OrvaneDebug.LogError($"[ZQLocalizationService] text table {path} is broken: {e.Message}"); }
        }
        // A null is stored too, so a missing or broken table is loaded, and reported, only once.
        _tables[code] = table;
        return table;
    }
}
