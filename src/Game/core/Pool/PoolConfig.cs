using System.Text.Json.Serialization;

namespace Game;

/// <summary>The pool's prototypes, and those that replace them in the low-effects mode.</summary>
public sealed class PoolConfig
{
    /// <summary>Where the configuration asset lives in the resources.</summary>
    public const string AssetPath = "Configs/PoolConfig";

    [JsonInclude]
    [JsonPropertyName("_poolItemInfos")]
    private PoolItemInfo[] _poolItemInfos = Array.Empty<PoolItemInfo>();

    [JsonInclude]
    [JsonPropertyName("_lowPoolItems")]
    private PoolItemInfo[] _lowPoolItems = Array.Empty<PoolItemInfo>();

    public PoolConfig() { }

    public PoolConfig(PoolItemInfo[] poolItemInfos, PoolItemInfo[] lowPoolItems) =>
        (_poolItemInfos, _lowPoolItems) = (poolItemInfos, lowPoolItems);

    public PoolItemInfo[] PoolItemInfos => _poolItemInfos ?? Array.Empty<PoolItemInfo>();

    public PoolItemInfo[] LowPoolItems => _lowPoolItems ?? Array.Empty<PoolItemInfo>();
}
