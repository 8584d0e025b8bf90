using System.Text.Json.Serialization;
using Engine.Scene;
using Game.Configs.PatternConfigs;

namespace Game;

/// <summary>One prototype of the pool configuration: a kind and the template its copies are made from.</summary>
public sealed class PoolItemInfo
{
    [JsonInclude]
    [JsonPropertyName("_type")]
    private PoolItemType _type;

    [JsonInclude]
    [JsonPropertyName("_prefabLink")]
    private ObjectLink<SceneObject>? _prefabLink;

    public PoolItemInfo() { }

    public PoolItemInfo(PoolItemType type, ObjectLink<SceneObject> prefabLink) => (_type, _prefabLink) = (type, prefabLink);

    public PoolItemType Type => _type;

    public ObjectLink<SceneObject>? PrefabLink => _prefabLink;
}
