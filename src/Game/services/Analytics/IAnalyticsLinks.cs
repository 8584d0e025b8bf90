using Engine.Scene;

namespace Analytics;

/// <summary>A weapon as analytics names it: its catalogue name and the member name of its gun type.</summary>
public readonly record struct AnalyticsWeapon(string Name, string GunType);

/// <summary>The started timed event as analytics and the wallets see it.</summary>
public sealed record RunningEventInfo(string Id, string EnemyType, double DurationInSeconds);

/// <summary>What the analytics layer and the wallets read of services that other parts of the game own.</summary>
public interface IAnalyticsLinks
{
    /// <summary>The lent (booster) weapon's skin id, -1 when none is lent.</summary>
    int BoosterWeaponId { get; }

    /// <summary>The weapon catalogue's record for a skin id (its default entry for an unknown id); null without one.</summary>
    AnalyticsWeapon? GetWeaponSkin(int skinId);

    /// <summary>The type of a level number as the scene's level controller gives it; null without a controller.</summary>
    LevelType? GetLevelType(int level);

    /// <summary>The debug enemy-look switch, a value of the character catalogue's terrorist skin types.</summary>
    int TerroristSkinType { get; }

    /// <summary>The outfit set that the debug look "Custom" puts on enemies.</summary>
    string TerroristSkinMaterialName { get; }

    /// <summary>The enemy skin of the bonus level being played, "" when none.</summary>
    string BonusLevelTerroristSkin { get; }

    /// <summary>The current level's own enemy skin, null when it has none.</summary>
    string? LevelTerroristSkin { get; }

    /// <summary>The current world's enemy skin, null when it has none.</summary>
    string? WorldTerroristSkin { get; }

    /// <summary>The timed event while it is started, else null.</summary>
    RunningEventInfo? RunningEvent { get; }

    /// <summary>The event level's chunk types and difficulty as analytics text.</summary>
    string GetEventChunkDifficulty(int level);

    /// <summary>One chunk's type of the event level and the level's difficulty as analytics text.</summary>
    string GetEventChunkDifficulty(int level, int chunkIndex);

    /// <summary>The store's price of a product, 0 when unknown.</summary>
    float GetPrice(string productId);

    /// <summary>The money price of a weapon, 0 for an unknown one.</summary>
    int GetWeaponCost(string weaponName);

    /// <summary>The store product id of a weapon, "" for an unknown one.</summary>
    string GetWeaponInappCost(string weaponName);

    /// <summary>Whether a killable character is a hostage.</summary>
    bool IsHostage(Component character);

    /// <summary>Whether a scene object is a path segment.</summary>
    bool IsPathSegment(SceneObject sceneObject);
}
