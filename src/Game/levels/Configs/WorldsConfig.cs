/*
 * Maps a JSON table of worlds onto private fields, each row exposed through read-only properties.
 * Plain values come back as stored, while asset links are resolved through Load when their
 * property is read. Level composition takes a row's roofs to close the chunk list, its id to
 * choose between cottage and other chunks, and its game mode to pick the built-in level when
 * nothing can be built.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Game.Configs.PatternConfigs;

namespace Game.Configs;

/// <summary>The worlds table: look, roofs, enemy skins and flying mode of every world.</summary>
public sealed class WorldsConfig
{
    public const string ResourcePath = "Configs/WorldsConfig";

    /// <summary>
    /// A null row in the JSON stays in this array; the lookup by id skips it, and code walking
    /// Infos must do the same.
    /// </summary>
    [JsonInclude] private WorldInfo[] _infos = [];

    public WorldInfo[] Infos => _infos;

    /// <summary>The first world with that id, or null.</summary>
    public WorldInfo? GetWorldById(string? id)
    {
        // Asked for the current world many times a frame: a plain walk, no closure.
        foreach (var w in _infos)
            if (w != null && w.Id == id) return w;
        // Chunk composition reads null as a world without roofs, and the built-in level then uses
        // AroundTower.
        return null;
    }

    public static class WorldId
    {
        /// <summary>
        /// Compared exactly, case included, to pick the cottage chunk lists. The built-in level
        /// goes by GameMode instead, so a cottages row needs both values to agree.
        /// </summary>
        public const string Cottages = "cottages";
    }

    public sealed class WorldInfo
    {
        [JsonInclude] private string _id = "";
        [JsonInclude] private GameObjectLink _background = new();
        [JsonInclude] private Vector3 _backgroundOffset = Vector3.Zero;
        [JsonInclude] private MaterialLink _skybox = new();
        [JsonInclude] private Vector4 _fogColor = new(0.3037113f, 0.6483698f, 0.990566f, 1f);
        [JsonInclude] private float _fogStart = 15f;
        [JsonInclude] private float _fogEnd = 60f;
        /// <summary>
        /// Order matters: a restarted level replays a saved index into the filtered roofs, so after
        /// reordering, index 1 yields a different roof.
        /// </summary>
        [JsonInclude] private TextAssetLink[] _roofs = [];
        [JsonInclude] private MaterialLink _architectureMaterial = new();
        [JsonInclude] private MaterialLink _glassMaterial = new();
        [JsonInclude] private GameObjectLink _facade = new();
        [JsonInclude] private GameObjectLink _facadeCorner = new();
        [JsonInclude] private bool _isSimpleFurniture = false;
        /// <summary>
        /// This texture and the four below are picked by health type in GetKillableTexture; a null
        /// link gives a null texture, but an unlisted type throws.
        /// </summary>
        [JsonInclude] private TextureLink _simpleTerrorist = new();
        [JsonInclude] private TextureLink _armoredTerrorist = new();
        [JsonInclude] private TextureLink _heroicTerrorist = new();
        [JsonInclude] private TextureLink _hostageTerrorist = new();
        [JsonInclude] private TextureLink _hostageGirlTerrorist = new();
        [JsonInclude] private string _terroristSkin = "default";
        [JsonInclude] private string _heroicSkin = "default";
        /// <summary>
        /// Read by member name, so renaming a GameMode member breaks rows that use it; a row
        /// without the key stays AroundTower.
        /// </summary>
        [JsonInclude, JsonConverter(typeof(JsonStringEnumConverter<GameMode>))] private GameMode _gameMode = GameMode.AroundTower;

        public string Id => _id;
        public Vector3 BackgroundOffset => _backgroundOffset;

        /// <summary>Fog colour as (r, g, b, a).</summary>
        public Vector4 FogColor => _fogColor;

        public float FogStart => _fogStart;
        public float FogEnd => _fogEnd;
        public TextAssetLink[] Roofs => _roofs;
        public bool IsSimpleFurniture => _isSimpleFurniture;
        public string TerroristSkin => _terroristSkin;
        public string HeroicSkin => _heroicSkin;
        public GameMode GameMode => _gameMode;

        /// <summary>
        /// An explicit null in the JSON replaces the initializer's empty link, hence the null check
        /// before Load here and below.
        /// </summary>
        public SceneObject? Background => _background?.Load();
        public Material? Skybox => _skybox?.Load();
        public Material? ArchitecturePalette => _architectureMaterial?.Load();
        public Material? GlassMaterial => _glassMaterial?.Load();
        public SceneObject? Facade => _facade?.Load();
        public SceneObject? FacadeCorner => _facadeCorner?.Load();

        /// <summary>One roof of the world, drawn uniformly; null when it has none.</summary>
        public TextAssetLink? RandomRoof => _roofs.Length == 0 ? null : _roofs[GameRandom.Range(0, _roofs.Length)];

        /// <summary>The death texture of a kind of character.</summary>
        public TextureAsset? GetKillableTexture(HealthType type) => type switch
        {
            HealthType.Simple => _simpleTerrorist?.Load(),
            HealthType.Armored => _armoredTerrorist?.Load(),
            HealthType.Heroic => _heroicTerrorist?.Load(),
            HealthType.Hostage => _hostageTerrorist?.Load(),
            HealthType.HostageGirl => _hostageGirlTerrorist?.Load(),
            _ => throw new ArgumentException("No death material for type: " + type),
        };
    }
}
