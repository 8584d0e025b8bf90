using System.Text.Json;
using Engine.Persistence;
using Game.Configs;
using Game.Tests.Services;
using OrvaneKit;

namespace Game.Tests.Core;

/// <summary>A fresh host and kit with the settings facade and saved values back at their start.</summary>
public sealed class SettingsSandbox : IDisposable
{
    public const string Weapons = """
        {"_defaultSkinId": 1, "_skinInfos": [
          {"_id": 1, "_gunType": "Pistol", "_name": "Pistol", "_gunLevel": 1},
          {"_id": 2, "_gunType": "Shotgun", "_name": "PumpGun", "_gunLevel": 2},
          {"_id": 3, "_gunType": "Shotgun", "_name": "Riot", "_gunLevel": 5},
          {"_id": 4, "_gunType": "Laser", "_name": "Ray", "_gunLevel": 3},
          {"_id": 5, "_gunType": "Shotgun", "_name": "Sawn", "_gunLevel": 4}
        ]}
        """;

    // Part ids 1, 2 and 3 are the built-in default head, body and legs.
    public const string Characters = """
        {"_skinInfos": [
          {"_id": 1, "_type": "Head"}, {"_id": 11, "_type": "Head"},
          {"_id": 2, "_type": "Body"}, {"_id": 22, "_type": "Body"},
          {"_id": 3, "_type": "Legs"}, {"_id": 33, "_type": "Legs"}
        ]}
        """;

    public const string Helicopters = """
        {"_defaultSkinId": 1, "_skinInfos": [{"_id": 1}, {"_id": 2}]}
        """;

    private readonly KitSandbox _kit = new();

    public SettingsSandbox()
    {
        PreferencesStore.Reset();
        Var.Reset();
        BonusLevelsConfig.Reset();
        CharacterCustomizationConfig.Reset();
        GlobalSettings.Reset();
    }

    public KitSandbox Kit => _kit;

    /// <summary>Hands the kit a server record with one key changed, the way a configuration update arrives.</summary>
    public static void Serve(string key, object value)
    {
        var record = new OrvaneGameConfig();
        typeof(OrvaneGameConfig).GetField(key)!.SetValue(record, value);
        ZQManager.Instance.OnRemoteConfigReceived(
            JsonSerializer.Serialize(new RemoteConfig { game_settings = record }, ZQManager.JsonOptions));
    }

    /// <summary>The three catalogue assets in the resource folder, the weapon and outfit ones registered.</summary>
    public void RegisterCatalogues(params (string Path, string Text)[] moreFiles)
    {
        _kit.UseResources(
        [
            ("Configs/WeaponCustomizationConfig.json", Weapons),
            ("Configs/CharacterCustomizationConfig.json", Characters),
            ("Configs/HelicopterCustomizationConfig.json", Helicopters),
            .. moreFiles,
        ]);
        GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());
        GlobalSettings.SetCharactersConfig(CharacterCustomizationConfig.Load());
    }

    public void Dispose()
    {
        GlobalSettings.Reset();
        BonusLevelsConfig.Reset();
        Var.Reset();
        _kit.Dispose();
    }
}
