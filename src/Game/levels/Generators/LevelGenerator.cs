using System.Numerics;
using ChunkSaveSystem;
using Engine;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Game.Content;

namespace Game;

/// <summary>
/// Composes a level's chunk list and builds it one floor per frame, placing each chunk as the mode
/// requires; raises <see cref="LevelGenerated"/> once every floor has finished its initialisation.
/// Floor 0 is the ground floor, played last; the roof closes the list.
/// </summary>
public abstract class LevelGenerator
{
    protected readonly Transform _platform;
    protected float _levelHeight;
    protected List<PatternController> _patterns = new();
    protected List<TextAsset?> _patternGOs;
    protected int _currentFloor;
    protected int _countCompletedFloor;
    protected readonly GlobalSettings.GameDifficulty _difficulty;
    protected int _countFloors;
    protected bool _isFloorsGenerated;
    // The built-in level is played at most once per level, so a built-in level that cannot be built either ends the attempt.
    private bool _fellBack;
    private bool _fallBackPending;

    protected LevelGenerator(PatternsConfig config, Transform platform, GlobalSettings.GameDifficulty difficulty,
        LevelType randomLevelType, int currentRandomLevel)
    {
        _platform = platform;
        _difficulty = difficulty;
        var visitor = new GetPrefabsListVisitor(randomLevelType, currentRandomLevel);
        _patternGOs = config.Accept(visitor);
        _countFloors = _patternGOs.Count - 1;
    }

    /// <summary>Raised once every floor has finished (or failed) its initialisation.</summary>
    public event Action? LevelGenerated;

    /// <summary>The controllers of the built floors, in floor order.</summary>
    public List<PatternController> Patterns => _patterns;

    public int CountFloors => _countFloors;

    /// <summary>The chunk play starts from, at the saved checkpoint (brought into the built chunks before the level is reported built); null with none built.</summary>
    public PatternController? StartPattern => _patterns.Count == 0 ? null : _patterns[_patterns.Count - Var.StartFromChunk];

    public int CurrentFloor => _currentFloor;

    public bool IsFloorsGenerated => _isFloorsGenerated;

    /// <summary>Whether every floor has reported the end of its initialisation.</summary>
    public bool IsGenerated => !_fallBackPending && _countFloors > 0 && _countCompletedFloor >= _countFloors;

    /// <summary>The composed list: floors, then the roof.</summary>
    public IReadOnlyList<TextAsset?> PatternPrefabs => _patternGOs;

    /// <summary>Prepares the list, seeds the random numbers and builds floor 0 at once.</summary>
    public void StartGeneration()
    {
        // Preparing also seeds the random numbers, so chunk elements draw the same for the same seed.
        GetPrefabsListVisitor.PrepareForBuild(_patternGOs, isEventRunning: false);
        ReportMissingChunks();
        _patterns = new List<PatternController>(Math.Max(0, _countFloors));
        BuildFromGroundFloor();
    }

    // Starts the build of the list in force over from floor 0 on the platform.
    private void BuildFromGroundFloor()
    {
        _levelHeight = _platform.Position.Y;
        _currentFloor = 0;
        _countCompletedFloor = 0;
        _isFloorsGenerated = _countFloors <= 0;
        if (!_isFloorsGenerated) GenerateFloor(0);
    }

    /// <summary>Builds the next floor, one a frame, until every floor is started.</summary>
    public void Update()
    {
        if (_fallBackPending)
        {
            _fallBackPending = false;
            PlayBuiltInLevel("no chunk of the level could be built");
            return;
        }
        if (_isFloorsGenerated) return;
        _currentFloor++;
        if (_currentFloor >= _countFloors) _isFloorsGenerated = true;
        else GenerateFloor(_currentFloor);
    }

    public virtual Vector3 GetBaseCameraPosition() => new(0f, _levelHeight, 0f);

    public TextAsset? GetPatternPrefab(int floorIndex) => _patternGOs[floorIndex];

    /// <summary>Builds the level's roof under the platform, named after its asset; null without one.</summary>
    public SceneObject? GenerateRoof()
    {
        var roof = _countFloors >= 0 && _countFloors < _patternGOs.Count ? _patternGOs[_countFloors] : null;
        if (roof == null) return null;
        var obj = BuildChunk(roof, _platform);
        if (obj == null) Log.Error(Where() + $": the roof chunk {roof.Name} cannot be built");
        return obj;
    }

    /// <summary>Handed to every chunk controller's initialisation.</summary>
    public void OnFloorGenerationComplete()
    {
        _countCompletedFloor++;
        if (_countCompletedFloor != _countFloors) return;
        // Every floor failed: the next frame builds the built-in level instead, outside this floor's own build.
        if (_patterns.Count == 0 && !_fellBack)
        {
            _fallBackPending = true;
            return;
        }
        ClampCheckpoint();
        LevelGenerated?.Invoke();
    }

    // A saved checkpoint past the chunks that were built (or below the first) would start play outside the
    // level; it is brought in before anyone reads it.
    private void ClampCheckpoint()
    {
        if (_patterns.Count == 0) return;
        var saved = Var.StartFromChunk;
        var clamped = StartGameAnimations.StartGameAnimation.ClampCheckpoint(saved, _patterns.Count);
        if (clamped == saved) return;
        Log.Error($"Level generator: {Where()}: the saved checkpoint {saved} lies outside the level's {_patterns.Count} chunks; {clamped} is used");
        Var.StartFromChunk = clamped;
    }

    protected abstract void GenerateFloor(int floorIndex);

    /// <summary>
    /// The common part of a floor: built under the platform, named after its asset, initialisation
    /// started. A floor that cannot be built is reported with its level, world and chunk, and counts as done.
    /// </summary>
    protected PatternController? BuildFloor(int floorIndex, string tag)
    {
        var asset = _patternGOs[floorIndex];
        if (asset == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}] Pattern prefab is null for floor index: {1}", tag, floorIndex));
            OnFloorGenerationComplete();
            return null;
        }
        var obj = BuildChunk(asset, _platform);
        if (obj == null)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}] Failed to instantiate pattern for floor index: {1}", tag, floorIndex)
                      + $" ({Where()}, chunk {asset.Name})");
            OnFloorGenerationComplete();
            return null;
        }
        var controller = obj.GetComponent<PatternController>();
        if (controller == null)
        {
            Log.Error($"[{tag}] PatternController not found on pattern: {obj.Name} ({Where()})");
            SceneObject.Destroy(obj);
            OnFloorGenerationComplete();
            return null;
        }
        controller.StartInit(OnFloorGenerationComplete);
        return controller;
    }

    /// <summary>A chunk built under the parent as a level builds it: named after its asset, merged; null when it cannot be built.</summary>
    public static SceneObject? BuildChunk(TextAsset? asset, Transform parent)
    {
        var obj = ChunkEditor.InstantiateChunk(asset, parent);
        if (obj == null) return null;
        obj.Name = asset!.Name;
        // The architecture is drawn merged; what moves, breaks or dies stays apart.
        Content.ChunkBatching.Combine(obj);
        return obj;
    }

    /// <summary>The level and world a report is about.</summary>
    protected static string Where() =>
        $"level {Var.CurrentLevel}, world {GlobalSettings.GetCurrentWorld()?.Id ?? "(none)"}";

    // Composition can leave holes: they are reported here, with the chunks that did come, and the level
    // is built from what there is; a list with no chunk to build at all falls back to the built-in level.
    private void ReportMissingChunks()
    {
        var names = ChunkList();
        for (var i = 0; i < _countFloors; i++)
            if (_patternGOs[i] == null) Log.Error($"Level generator: {Where()}: floor {i} has no chunk; chunks: {names}");
        if (_patternGOs.Count > 0 && _patternGOs[^1] == null && HasRoof)
            Log.Error($"Level generator: {Where()}: the level has no roof; chunks: {names}");

        if (_countFloors > 0 && _patternGOs.Take(_countFloors).Any(a => a != null)) return;
        Log.Error($"Level generator: {Where()}: nothing to build; the built-in level is played instead");
        UseBuiltInLevel();
    }

    // The chunks were there but none could be built: the level is built again from the built-in chunks.
    private void PlayBuiltInLevel(string why)
    {
        Log.Error($"Level generator: {Where()}: {why} (chunks: {ChunkList()}); the built-in level is played instead");
        UseBuiltInLevel();
        BuildFromGroundFloor();
    }

    private void UseBuiltInLevel()
    {
        _patternGOs = BuiltInLevel.Chunks(GlobalSettings.GetCurrentWorld()?.GameMode ?? GameMode.AroundTower);
        _countFloors = _patternGOs.Count - 1;
        _fellBack = true;
    }

    // The composed list's chunk names, for a report.
    private string ChunkList() => string.Join(", ", _patternGOs.Select(a => a?.Name ?? "(missing)"));

    /// <summary>Whether the mode builds the roof entry.</summary>
    protected virtual bool HasRoof => true;
}

/// <summary>The level played when composition leaves nothing to build: a short level of the mode's shipped chunks.</summary>
public static class BuiltInLevel
{
    public static List<TextAsset?> Chunks(GameMode mode)
    {
        var names = mode switch
        {
            GameMode.BetweenBuildings => new[] { ChunkNames.StreetStretches[0], ChunkNames.StreetStretches[1], ChunkNames.StreetRoofs[0] },
            GameMode.Cottages => new[] { ChunkNames.Cottages[0], ChunkNames.Cottages[1], ChunkNames.CottageRoofs[0] },
            _ => new[] { ChunkNames.Entrances[0], ChunkNames.Middles[0], ChunkNames.TowerRoofs[0] },
        };
        return names.Select(n => (TextAsset?)AssetStore.Load<TextAsset>(ChunkNames.ResourcePath(n))).ToList();
    }
}

/// <summary>Floors stacked into a tower, each on the top of the one below, the roof on the top floor.</summary>
public class TowerLevelGenerator(PatternsConfig config, Transform platform, GlobalSettings.GameDifficulty difficulty, LevelType randomLevelType, int currentRandomLevel)
    : LevelGenerator(config, platform, difficulty, randomLevelType, currentRandomLevel)
{
    protected override void GenerateFloor(int floorIndex)
    {
        var controller = BuildFloor(floorIndex, "TowerLevelGenerator");
        if (controller != null)
        {
            var t = controller.Transform;
            t.Position = new Vector3(t.Position.X, _levelHeight, t.Position.Z);
            _levelHeight += controller.ySize;
            _patterns.Add(controller);
        }
        // The roof closes what was built, even when the top floor itself could not be.
        if (floorIndex == _countFloors - 1 && _patterns.Count > 0)
        {
            var roof = GenerateRoof();
            if (roof != null) roof.Transform.Position = new Vector3(roof.Transform.Position.X, _levelHeight, roof.Transform.Position.Z);
            // It stands on the highest floor built, and hides with it.
            _patterns[^1].Roof = roof;
        }
    }
}

/// <summary>Buildings in a row 14 apart along x, the first played at offset 0, each with its own roof.</summary>
public sealed class StreetLevelGenerator(PatternsConfig config, Transform platform, GlobalSettings.GameDifficulty difficulty, LevelType randomLevelType, int currentRandomLevel)
    : LevelGenerator(config, platform, difficulty, randomLevelType, currentRandomLevel)
{
    private const float _xOffset = 14f;

    protected override void GenerateFloor(int floorIndex)
    {
        var controller = BuildFloor(floorIndex, "StreetLevelGenerator");
        if (controller == null) return;
        var offset = (_countFloors - 1 - floorIndex) * _xOffset;
        var t = controller.Transform;
        t.Position = new Vector3(t.Position.X + offset, _levelHeight, t.Position.Z);
        var roof = GenerateRoof();
        if (roof != null)
            roof.Transform.Position = new Vector3(roof.Transform.Position.X + offset, _levelHeight + controller.ySize, roof.Transform.Position.Z);
        controller.Roof = roof;
        _patterns.Add(controller);
    }
}

/// <summary>Chunks set at the cottage points of the layout; cottage levels have no roof.</summary>
public class CottagesLevelGenerator : LevelGenerator
{
    protected readonly CottagesConfig _config;

    public CottagesLevelGenerator(PatternsConfig config, Transform platform, GlobalSettings.GameDifficulty difficulty, LevelType randomLevelType, int currentRandomLevel)
        : base(config, platform, difficulty, randomLevelType, currentRandomLevel) => _config = CottagesConfig.Load();

    protected override bool HasRoof => false;

    protected override void GenerateFloor(int floorIndex)
    {
        var controller = BuildFloor(floorIndex, "CottagesLevelGenerator");
        if (controller == null) return;
        var t = controller.Transform;
        t.Rotation = _config.GetRotation(floorIndex);
        var o = _config.ChunkOffset;
        t.Position = _config.GetPosition(floorIndex) + o.Z * t.Forward + o.X * t.Right + o.Y * t.Up;
        _patterns.Add(controller);
    }

    /// <summary>The point of the chunk where play starts, raised by the camera offset.</summary>
    public override Vector3 GetBaseCameraPosition() => _config.GetPosition(_patterns.Count - Var.StartFromChunk) + _config.CameraOffset;
}

/// <summary>A tower of the debug test chunk, whatever the world's mode.</summary>
public sealed class DebugTowerLevelGenerator : TowerLevelGenerator
{
    public DebugTowerLevelGenerator(PatternsConfig config, Transform platform, GlobalSettings.GameDifficulty difficulty, LevelType randomLevelType, int currentRandomLevel)
        : base(config, platform, difficulty, randomLevelType, currentRandomLevel) => DebugChunks.Replace(ref _patternGOs, _countFloors);
}

/// <summary>The cottages of the debug test chunk.</summary>
public sealed class DebugCottagesLevelGenerator : CottagesLevelGenerator
{
    public DebugCottagesLevelGenerator(PatternsConfig config, Transform platform, GlobalSettings.GameDifficulty difficulty, LevelType randomLevelType, int currentRandomLevel)
        : base(config, platform, difficulty, randomLevelType, currentRandomLevel) => DebugChunks.Replace(ref _patternGOs, _countFloors);
}

internal static class DebugChunks
{
    /// <summary>The test chunk on every floor and the world's roof; the composed list stays when the chunk does not exist.</summary>
    public static void Replace(ref List<TextAsset?> patterns, int countFloors)
    {
        var name = GlobalSettings.DebugTestChunkName;
        var chunk = new TextAssetLink("Assets/Resources/ChunksData/" + name + ".bytes").Load();
        if (chunk == null)
        {
            Log.Error("not found chunk with name: " + name);
            return;
        }
        var list = Enumerable.Repeat<TextAsset?>(chunk, Math.Max(0, countFloors)).ToList();
        list.Add(GlobalSettings.GetCurrentWorld()?.RandomRoof?.Load());
        patterns = list;
    }
}
