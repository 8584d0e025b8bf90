using Game.Configs;

namespace Desktop;

/// <summary>
/// The world and levels table a run is started for (--world, --levels-config), steered through the
/// remote configuration for this process only: nothing is written to the data folder, so a later run
/// without them plays the player's own world and table.
/// </summary>
internal static class RunWorld
{
    /// <summary>The street levels table, the one a street's buildings are flown along.</summary>
    public const string StreetLevelsConfig = "StreetLevelsConfig";

    /// <summary>
    /// The levels table a forced world plays when none is named: a street world its street table, as the default
    /// table's tower floors show a street one side only; null (the shipped default) for any other world.
    /// </summary>
    public static string? LevelsConfigOfWorld(string? world)
    {
        if (world == null) return null;
        var info = Engine.Resources.AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath)?.GetWorldById(world);
        return info?.GameMode == Game.GameMode.BetweenBuildings ? StreetLevelsConfig : null;
    }

    /// <summary>Why the world or table named cannot be played, in one line, or null.</summary>
    public static string? Check(string? world, string? levelsConfig)
    {
        if (world != null && !LevelScene.IsKnownWorld(world))
            return $"Unknown --world '{world}': it is not an id of the worlds table";
        const string folder = Game.LevelController.LevelsConfigFolder;
        if (levelsConfig == null) return null;
        // A name, not a path: "../WorldsConfig" would read another table as a levels table.
        if (levelsConfig.Length == 0 || levelsConfig.IndexOfAny(['/', '\\']) >= 0 || levelsConfig.Contains("..", StringComparison.Ordinal)
            || Engine.Resources.AssetStore.LoadText(folder + levelsConfig) == null)
            return $"Unknown --levels-config '{levelsConfig}': no levels table of that name under {folder}";
        if (!Game.LevelController.OffersLevels(Engine.Resources.AssetStore.LoadJson<LevelsConfig>(folder + levelsConfig)))
            return $"Invalid --levels-config '{levelsConfig}': the table holds no level to play";
        return null;
    }

    /// <summary>
    /// Forces the world and its table for the rest of the process (after the statics are reset, which
    /// clears them); nothing for neither.
    /// </summary>
    public static void Apply(string? world, string? levelsConfig)
    {
        RemoteConfigWrapper.ForceWorldForRun = world;
        RemoteConfigWrapper.LevelsConfigPathForRun = levelsConfig ?? LevelsConfigOfWorld(world);
    }
}
