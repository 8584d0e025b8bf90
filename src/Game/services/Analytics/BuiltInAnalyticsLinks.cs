using Engine.Scene;

namespace Analytics;

/// <summary>
/// Neutral answers until the catalogues, the level controller, the timed event and the store are wired;
/// the debug look comes straight from its saved values.
/// </summary>
internal sealed class BuiltInAnalyticsLinks : IAnalyticsLinks
{
    public int BoosterWeaponId => -1;

    public AnalyticsWeapon? GetWeaponSkin(int skinId) => null;

    public LevelType? GetLevelType(int level) => null;

    public int TerroristSkinType => Var.DebugTerroristSkinType;

    public string TerroristSkinMaterialName => Var.DebugTerroristSkinMaterialName;

    public string BonusLevelTerroristSkin => "";

    public string? LevelTerroristSkin => null;

    public string? WorldTerroristSkin => null;

    public RunningEventInfo? RunningEvent => null;

    public string GetEventChunkDifficulty(int level) => "";

    public string GetEventChunkDifficulty(int level, int chunkIndex) => "";

    public float GetPrice(string productId) => 0f;

    public int GetWeaponCost(string weaponName) => 0;

    public string GetWeaponInappCost(string weaponName) => "";

    public bool IsHostage(Component character) => false;

    public bool IsPathSegment(SceneObject sceneObject) => false;
}
