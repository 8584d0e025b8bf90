using Engine.Resources;

namespace Game.Loading;

/// <summary>What a level scene lets go of when it ends: the skins' cached models and materials, then unused assets.</summary>
public static class ResourcesCleaner
{
    public static void Clear()
    {
        ClearCharacterSkins();
        ClearWeapons();
        ClearHelicopters();
        GC.Collect();
        AssetStore.UnloadUnusedAssets();
    }

    private static void ClearCharacterSkins()
    {
        foreach (var info in GlobalSettings.GetCharacterInfos()) info.Clear();
    }

    private static void ClearWeapons()
    {
        foreach (var info in GlobalSettings.GetWeaponInfos()) info.Clear();
    }

    private static void ClearHelicopters()
    {
        foreach (var info in GlobalSettings.GetHelicopterInfos()) info.Clear();
    }
}
