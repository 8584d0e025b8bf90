using Engine;

namespace Game.Configs;

/// <summary>Checks shared by the catalogue assets when they are read.</summary>
internal static class CatalogueAsset
{
    /// <summary>
    /// An asset may list an empty record (a stray "null" in the array); it is reported with its place
    /// and left out, so no lookup meets it later.
    /// </summary>
    public static T[] DropEmptyRecords<T>(T[]? records, string assetPath) where T : class
    {
        if (records == null) return [];
        if (Array.IndexOf(records, null) < 0) return records;
        for (var i = 0; i < records.Length; i++)
            if (records[i] == null) Log.Error($"Asset {assetPath} has an empty record at index {i}");
        return records.Where(r => r != null).ToArray();
    }
}
