using Engine;
using Engine.Resources;
using Game.DamageSystem;

public static partial class GlobalSettings
{
    private static HealthConfig? healthConfig;
    private static bool healthConfigLookedFor;
    private static readonly HashSet<HealthType> missingHealthTypes = new();

    /// <summary>Registers the enemy health table.</summary>
    public static void SetHealthConfig(HealthConfig? config)
    {
        if (config == null)
        {
            Log.Error($"GlobalSettings: the health configuration \"{HealthConfig.ResourcePath}\" is missing");
            return;
        }
        healthConfig = config;
    }

    /// <summary>
    /// The health record of the type. A missing table or type is reported once and answered with an
    /// empty record, whose health is 1 at every level.
    /// </summary>
    public static HealthConfigData GetHealthData(HealthType type)
    {
        var config = Health();
        if (config != null)
        {
            try
            {
                return config.GetHealthData(type);
            }
            catch (ArgumentException e)
            {
                if (missingHealthTypes.Add(type)) Log.Error("GlobalSettings: " + e.Message);
            }
        }
        return new HealthConfigData(type);
    }

    /// <summary>The current health level; 0 without a health table.</summary>
    public static int GetHealthLevel() => Health()?.GetHealthLevel() ?? 0;

    // Like the helicopter catalogue, the table is read on first use when nothing registered it.
    private static HealthConfig? Health()
    {
        if (healthConfig != null || healthConfigLookedFor) return healthConfig;
        healthConfigLookedFor = true;
        healthConfig = AssetStore.LoadJson<HealthConfig>(HealthConfig.ResourcePath);
        if (healthConfig == null) Log.Error($"GlobalSettings: the health configuration \"{HealthConfig.ResourcePath}\" is missing");
        return healthConfig;
    }

    private static void ResetHealth()
    {
        healthConfig = null;
        healthConfigLookedFor = false;
        missingHealthTypes.Clear();
    }
}
