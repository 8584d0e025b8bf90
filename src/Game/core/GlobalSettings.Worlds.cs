using Engine;
using Game.Configs;

public static partial class GlobalSettings
{
    private static WorldsConfig? worldsConfig;

    /// <summary>Registers the worlds table; the loading scene calls it once.</summary>
    public static void SetWorldConfig(WorldsConfig? config)
    {
        if (config == null)
        {
            Log.Error($"GlobalSettings: the worlds table \"{WorldsConfig.ResourcePath}\" is missing");
            return;
        }
        worldsConfig = config;
    }

    /// <summary>Every world of the registered table; empty before one is registered.</summary>
    public static WorldsConfig.WorldInfo[] GetWorlds() => worldsConfig?.Infos ?? [];

    private static WorldsConfig.WorldInfo? FindWorld(string? id) => worldsConfig?.GetWorldById(id);

    /// <summary>Forgets the worlds table; part of the facade's reset.</summary>
    internal static void ResetWorlds() => worldsConfig = null;
}
