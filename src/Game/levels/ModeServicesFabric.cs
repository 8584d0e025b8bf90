/*
 * Maps a game mode to the concrete services that run a level, so callers hold base types and don't
 * branch on the mode themselves. LevelRuntime asks for the generator and rig motion when it
 * begins, and for the progress measure and chunk flow once the fly-in has ended. Nothing is
 * cached: every call builds a new object, so the caller must keep it and pass the same mode
 * throughout a level, or the parts will not match.
 */
using Engine.Scene;
using Game.Camera;
using Game.CurveProgresses;
using Game.PatternUpdateLogics;
using Game.Ragdoll;
using Game.Configs.PatternConfigs;
using Game.StartGameAnimations;

namespace Game;

/// <summary>The five services a game mode decides: generator, rig motion, progress measure, chunk flow and fly-in.</summary>
public static class ModeServicesFabric
{
    private const string _notSupported = "Game mode not supported!";

    public static LevelGenerator GetLevelGenerator(GameMode mode, PatternsConfig config, Transform platform,
        GlobalSettings.GameDifficulty difficulty, LevelType randomLevelType, int currentRandomLevel)
    {
        // The debug flag is tested before the mode, and its fallback arm takes every mode but
        // Cottages. BetweenBuildings therefore gets the tower debug generator here, and an unknown
        // mode does not throw until another service is requested.
        if (GlobalSettings.DebugTestChunk)
        {
            return mode switch
            {
                GameMode.Cottages => new DebugCottagesLevelGenerator(config, platform, difficulty, randomLevelType, currentRandomLevel),
                _ => new DebugTowerLevelGenerator(config, platform, difficulty, randomLevelType, currentRandomLevel),
            };
        }
        return mode switch
        {
            GameMode.AroundTower => new TowerLevelGenerator(config, platform, difficulty, randomLevelType, currentRandomLevel),
            GameMode.BetweenBuildings => new StreetLevelGenerator(config, platform, difficulty, randomLevelType, currentRandomLevel),
            GameMode.Cottages => new CottagesLevelGenerator(config, platform, difficulty, randomLevelType, currentRandomLevel),
            _ => throw new ArgumentException(_notSupported),
        };
    }

    public static CameraTransformManager GetCameraTransformManager(GameMode mode, Transform cameraTransform) => mode switch
    {
        GameMode.AroundTower or GameMode.Cottages => new CameraRotation(cameraTransform),
        GameMode.BetweenBuildings => new CameraMovement(cameraTransform),
        _ => throw new ArgumentException(_notSupported),
    };

    /// <summary>
    /// Cottages share the tower's measure as they share its rig rotation; only their chunk flow,
    /// generator and fly-in differ. The result has no chunk yet, so LevelRuntime sets
    /// CurrentPattern before the first update.
    /// </summary>
    public static CurveProgress GetCurveProgress(GameMode mode) => mode switch
    {
        GameMode.AroundTower or GameMode.Cottages => new AroundTowerCurveProgress(),
        GameMode.BetweenBuildings => new BetweenBuildingsCurveProgress(),
        _ => throw new ArgumentException(_notSupported),
    };

    public static PatternsUpdateLogic GetPatternsUpdateLogic(GameMode mode, Dictionary<PatternController, Enemy[]> enemies,
        List<PatternController> patterns, Transform cameraParent) => mode switch
    {
        GameMode.AroundTower => new AroundTowerPatternUpdateLogic(enemies, patterns, cameraParent),
        GameMode.BetweenBuildings => new BetweenBuildingsPatternsUpdateLogic(enemies, patterns, cameraParent),
        GameMode.Cottages => new CottagesPatternsUpdateLogic(enemies, patterns, cameraParent),
        _ => throw new ArgumentException(_notSupported),
    };

    /// <summary>
    /// LevelRuntime works out a turn only for AroundTower, for example -90 when the first arc
    /// starts towards -x, and leaves it null otherwise.
    /// </summary>
    public static StartGameAnimation GetStartGameAnimation(GameMode mode, List<PatternController> patterns, Transform cameraParent,
        float? rotateTo = null) => mode switch
    {
        GameMode.AroundTower => new StartAroundTowerGameAnimation(patterns, cameraParent, rotateTo),
        GameMode.BetweenBuildings => new StartBetweenBuildingsGameAnimation(patterns, cameraParent, rotateTo),
        GameMode.Cottages => new StartCottagesGameAnimation(patterns, cameraParent, rotateTo),
        _ => throw new ArgumentException(_notSupported),
    };
}
