using Engine;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// Which pattern configuration, mode, level type and random level number a regular level is built
/// from; an overridden or randomly chosen cottage level moves the current world to the cottages.
/// </summary>
public sealed record LevelPlan(PatternsConfig Config, GameMode Mode, LevelType Type, int RandomLevel)
{
    /// <summary>The plan of a level number for the levels asset, or null when the asset offers no level.</summary>
    public static LevelPlan? Choose(LevelController controller, int level)
    {
        var levels = controller.LevelsConfig;
        if (levels == null)
        {
            Log.Error("Level plan: no levels asset to choose a level from");
            return null;
        }
        var config = ChooseConfig(controller, levels, level);
        if (config == null)
        {
            Log.Error($"Level plan: the levels asset offers nothing for level {level}");
            return null;
        }
        var tutorials = 0;
        for (var i = 0; i < levels.TutorialLevels.Length; i++)
            if (GlobalSettings.IsAllowedTutorialLevel(i)) tutorials++;
        var mode = GlobalSettings.GetCurrentWorld()?.GameMode ?? GameMode.AroundTower;
        return new LevelPlan(config, mode, controller.GetLevelType(level), Math.Max(0, level - tutorials));
    }

    private static PatternsConfig? ChooseConfig(LevelController controller, LevelsConfig levels, int level)
    {
        if (GlobalSettings.CustomLevel != null) return GlobalSettings.CustomLevel;
        var world = GlobalSettings.GetCurrentWorld();
        var current = world?.Id;
        var overridden = OverriddenLevelsConfig.Instance.GetPatternsConfig(level);
        if (overridden != null)
        {
            if (overridden.World == current) return overridden;
            if (overridden.World == WorldsConfig.WorldId.Cottages)
            {
                MoveToCottages();
                return overridden;
            }
            // One without a world is made of tower floors, so only a world flown around a tower plays it:
            // along a street a floor shows one side and its other enemies are never in view.
            if (string.IsNullOrEmpty(overridden.World) && current != WorldsConfig.WorldId.Cottages
                && world?.GameMode != GameMode.BetweenBuildings) return overridden;
        }
        var tutorial = controller.GetAllowedTutorialLevel(level);
        if (tutorial != null) return tutorial;
        var random = levels.RandomLevels;
        if (random.Length == 0) return null;
        var pick = random[GameRandom.Range(0, random.Length)];
        // A generated level can be played in any world, so a forced world keeps its own.
        if (current != WorldsConfig.WorldId.Cottages && CottageOverrideLevels.IsLevelCottageOverridden(level)
            && string.IsNullOrEmpty(RemoteConfigWrapper.ForceWorld)) MoveToCottages();
        return pick;
    }

    private static void MoveToCottages()
    {
        Var.PrevOverrideWorld = Var.CurrentWorld;
        Var.CurrentWorld = WorldsConfig.WorldId.Cottages;
        GlobalEventDispatcher.Instance.Dispatch(new WorldChangedEvent());
    }
}
