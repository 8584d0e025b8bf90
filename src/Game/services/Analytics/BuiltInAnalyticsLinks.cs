/*
 * Answers the analytics questions by asking the owning subsystem afresh at each call, and keeps no
 * state of its own. LogAnalytics installs an instance as its default Links, and its Reset puts a
 * new one back.
 */
using Engine.Scene;
using Game;
using Game.Configs;

namespace Analytics;

/// <summary>
/// The live readers of settings, catalogues, the scene's level controller and the event level table;
/// neutral answers where the timed event and the store are not wired yet.
/// </summary>
internal sealed class BuiltInAnalyticsLinks : IAnalyticsLinks
{
    public int BoosterWeaponId => GlobalSettings.BoosterWeaponId;

    /// <summary>
    /// A missing catalogue record becomes null here, so GunName and GunType in LogAnalytics can
    /// fall back to an empty name.
    /// </summary>
    public AnalyticsWeapon? GetWeaponSkin(int skinId) =>
        GlobalSettings.GetWeaponSkinInfo(skinId) is { } info ? new AnalyticsWeapon(info.Name, info.GunType.ToString()) : null;

    /// <summary>
    /// Without a level controller the answer is null, which LevelTypeText reports as "unknown".
    /// </summary>
    public LevelType? GetLevelType(int level) => SceneLinks.LevelController?.GetLevelType(level);

    public int TerroristSkinType => GlobalSettings.TerroristSkinType;

    public string TerroristSkinMaterialName => GlobalSettings.TerroristSkinMaterialName;

    public string BonusLevelTerroristSkin => GlobalSettings.BonusLevelTerroristSkin;

    public string? LevelTerroristSkin => GlobalSettings.TryGetLevelTerroristSkin();

    public string? WorldTerroristSkin => GlobalSettings.TryGetWorldTerroristSkin();

    /// <summary>
    /// With null here, MatchType answers "classic", EventId answers "" and LogEventStatus logs an
    /// error and sends nothing.
    /// </summary>
    public RunningEventInfo? RunningEvent => null;

    public string GetEventChunkDifficulty(int level) => EventLevelsConfig.Instance.GetAnalyticsChunkDifficulty(level);

    public string GetEventChunkDifficulty(int level, int chunkIndex) =>
        EventLevelsConfig.Instance.GetAnalyticsChunkDifficulty(level, chunkIndex);

    public float GetPrice(string productId) => 0f;

    public int GetWeaponCost(string weaponName) => WeaponCostConfigs.Instance.GetCost(weaponName);

    public string GetWeaponInappCost(string weaponName) => WeaponCostConfigs.Instance.GetInappCost(weaponName);

    public bool IsHostage(Component character) => character is Game.Ragdoll.Hostage;

    public bool IsPathSegment(SceneObject sceneObject) => sceneObject.GetComponent<PathSegment>() != null;
}
