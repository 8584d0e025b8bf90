using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Resources;

namespace Game.Configs.PatternConfigs;

/// <summary>
/// What a level may be built from. The composition visitor turns it into the level's chunk list,
/// the roof last and index 0 the chunk played last; an entry is null where its chunk file is missing.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(RandomPatternsConfig), "random")]
[JsonDerivedType(typeof(EventPatternsConfig), "event")]
[JsonDerivedType(typeof(AnyOfPatternsConfig), "anyOf")]
[JsonDerivedType(typeof(TutorialPatternsConfig), "tutorial")]
public abstract class PatternsConfig
{
    public abstract List<TextAsset?> Accept(GetPrefabsListVisitor visitor);
}

/// <summary>The chunk lists a generated level draws from, by role and by world kind.</summary>
public sealed class RandomPatternsConfig : PatternsConfig
{
    [JsonInclude] private TextAssetLink[] _middlePatternsPrefabs = [];
    [JsonInclude] private TextAssetLink[] _entrances = [];
    [JsonInclude] private TextAssetLink[] _hostageChunks = [];
    [JsonInclude] private TextAssetLink[] _heroicTerroristChunks = [];
    [JsonInclude] private TextAssetLink[] _armoredTerroristChunks = [];
    [JsonInclude] private TextAssetLink[] _cottagesChunks = [];
    [JsonInclude] private TextAssetLink[] _cottagesHostageChunks = [];
    [JsonInclude] private TextAssetLink[] _cottagesHeroicChunks = [];
    [JsonInclude] private TextAssetLink[] _cottagesArmoredChunks = [];

    public TextAssetLink[] MiddlePatternsPrefabs => _middlePatternsPrefabs;
    public TextAssetLink[] Entrances => _entrances;
    public TextAssetLink[] HostageChunks => _hostageChunks;
    public TextAssetLink[] HeroicTerroristChunks => _heroicTerroristChunks;
    public TextAssetLink[] ArmoredTerroristChunks => _armoredTerroristChunks;
    public TextAssetLink[] CottagesChunks => _cottagesChunks;
    public TextAssetLink[] CottagesHostageChunks => _cottagesHostageChunks;
    public TextAssetLink[] CottagesHeroicChunks => _cottagesHeroicChunks;
    public TextAssetLink[] CottagesArmoredChunks => _cottagesArmoredChunks;

    public override List<TextAsset?> Accept(GetPrefabsListVisitor visitor) => visitor.Visit(this);
}

/// <summary>The chunk lists of event levels, one per event chunk type.</summary>
public sealed class EventPatternsConfig : PatternsConfig
{
    [JsonInclude] private TextAssetLink[] _easyPatternsPrefabs = [];
    [JsonInclude] private TextAssetLink[] _mediumPatternsPrefabs = [];
    [JsonInclude] private TextAssetLink[] _hardPatternsPrefabs = [];
    [JsonInclude] private TextAssetLink[] _bossPatternsPrefabs = [];

    public TextAssetLink[] EasyPatternsPrefabs => _easyPatternsPrefabs;
    public TextAssetLink[] MediumPatternsPrefabs => _mediumPatternsPrefabs;
    public TextAssetLink[] HardPatternsPrefabs => _hardPatternsPrefabs;
    public TextAssetLink[] BossPatternsPrefabs => _bossPatternsPrefabs;

    /// <summary>The list of one event chunk type.</summary>
    public TextAssetLink[] GetPatterns(EventLevelsConfig.EventChunksType type) => type switch
    {
        EventLevelsConfig.EventChunksType.Medium => _mediumPatternsPrefabs,
        EventLevelsConfig.EventChunksType.Hard => _hardPatternsPrefabs,
        EventLevelsConfig.EventChunksType.Boss => _bossPatternsPrefabs,
        _ => _easyPatternsPrefabs,
    };

    public override List<TextAsset?> Accept(GetPrefabsListVisitor visitor) => visitor.Visit(this);
}

/// <summary>A level of copies of one chunk drawn from a list.</summary>
public sealed class AnyOfPatternsConfig : PatternsConfig
{
    // Held directly: the asset lists them by resource path ("ChunksData/Name").
    [JsonInclude, JsonConverter(typeof(ResourceTextAssetsConverter))] private TextAsset[] _prefabs = [];

    public AnyOfPatternsConfig()
    {
    }

    public AnyOfPatternsConfig(TextAsset[] prefabs) => _prefabs = prefabs;

    public TextAsset[] Prefabs => _prefabs;

    public override List<TextAsset?> Accept(GetPrefabsListVisitor visitor) => visitor.Visit(this);
}

/// <summary>A fixed level: its chunks (index 0 played last), type, world and bonus level.</summary>
public sealed class TutorialPatternsConfig : PatternsConfig
{
    [JsonInclude] private List<TextAssetLink> _patternsSequence = new();
    [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<LevelType>))] private LevelType _levelType;
    [JsonInclude] private string _world = "";
    [JsonInclude] private BonusLevel? _bonusLevel;

    public List<TextAssetLink> PatternsSequence => _patternsSequence;
    public LevelType LevelType => _levelType;
    public string World => _world;
    public BonusLevel? BonusLevel => _bonusLevel;

    /// <summary>An in-memory level; the bonus level is looked up by id in the bonus table (none when it has no such id).</summary>
    public static TutorialPatternsConfig CreateInstance(List<TextAssetLink> patternsSequence, LevelType levelType, string bonuslevel, string world) => new()
    {
        _patternsSequence = patternsSequence,
        _levelType = levelType,
        _bonusLevel = BonusLevelsConfig.Instance.GetBonusLevel(bonuslevel),
        _world = world ?? "",
    };

    public override List<TextAsset?> Accept(GetPrefabsListVisitor visitor) => visitor.Visit(this);
}

/// <summary>Chunk files named by resource path, loaded when the asset is read; a missing one is left out (logged).</summary>
internal sealed class ResourceTextAssetsConverter : JsonConverter<TextAsset[]>
{
    public override TextAsset[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var paths = JsonSerializer.Deserialize<string[]>(ref reader, options) ?? [];
        var assets = new List<TextAsset>();
        foreach (var path in paths)
        {
            var asset = AssetStore.Load<TextAsset>(path);
            if (asset != null) assets.Add(asset);
            else Engine.Log.Error("Chunk not found: " + path);
        }
        return assets.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, TextAsset[] value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value.Select(a => ChunkFolder + a.Name).ToArray(), options);

    private const string ChunkFolder = "ChunksData/";
}
