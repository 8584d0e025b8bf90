/*
 * Checks the weapon catalogue from parsing to lookup, sorting and model loading. Most tests parse
 * inline JSON into a config or a single record; the ones about broken or missing assets go through
 * Load and read the captured log. An unknown id falls back to the default weapon, which becomes
 * owned in Var but not selected. The model tests count template builds to tell a cached model from
 * a newly loaded one.
 */
using System.Numerics;
using Engine;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game.Tests.Meta.Catalogues;

[Collection(HostCollection.Name)]
public sealed class WeaponCustomizationConfigTests : CatalogueFixture
{
    // Two records share id 5: lookups must keep taking the earlier one.
    private const string Catalogue = """
        {
          "_defaultSkinId": 1,
          "_skinInfos": [
            { "_id": 5, "_name": "first_five", "_gunType": "Shotgun", "_isPremium": true, "_gunLevel": 3 },
            { "_id": 1, "_name": "starter", "_gunType": "Pistol", "_gunLevel": 1 },
            { "_id": 5, "_name": "second_five", "_gunType": "Shotgun", "_gunLevel": 4 },
            { "_id": 9, "_name": "rifle", "_gunType": 1, "_gunLevel": 2, "_isPremium": true }
          ]
        }
        """;

    [Fact]
    public void An_unknown_id_gives_the_default_and_owns_it_once_without_selecting_it()
    {
        var config = Parse<WeaponCustomizationConfig>(Catalogue);

        // Four fallback lookups in all return record 1, and the owned list must still hold it
        // once. The selection stays at -1, so a caller that wants the default equipped has to
        // select it separately.
        for (var i = 0; i < 3; i++) Assert.Equal("starter", config.GetSkinInfo(-1)!.Name);
        Assert.Equal("starter", config.GetSkinInfo(404)!.Name);

        Assert.Equal(new[] { 1 }, Var.GetOwnedWeapons());
        Assert.Equal(-1, Var.WeaponSkinInfoId);
    }

    [Fact]
    public void A_known_id_is_found_first_in_catalogue_order_and_changes_nothing()
    {
        var config = Parse<WeaponCustomizationConfig>(Catalogue);

        Assert.Equal("first_five", config.GetSkinInfo(5)!.Name);
        Assert.Equal("rifle", config.GetSkinInfo(9)!.Name);
        Assert.Null(Var.GetOwnedWeapons());
    }

    [Fact]
    public void Without_the_default_record_an_unknown_id_gives_null_and_owns_nothing()
    {
        var config = Parse<WeaponCustomizationConfig>("""{ "_defaultSkinId": 77, "_skinInfos": [ { "_id": 1 } ] }""");

        Assert.Null(config.GetSkinInfo(3));
        Assert.Null(Var.GetOwnedWeapons());
    }

    [Fact]
    public void Premium_and_other_records_split_in_catalogue_order()
    {
        var config = Parse<WeaponCustomizationConfig>(Catalogue);

        Assert.Equal(new[] { "first_five", "rifle" }, config.PremiumSkinInfos.Select(s => s.Name));
        Assert.Equal(new[] { "starter", "second_five" }, config.NonPremiumSkinInfos.Select(s => s.Name));
        // Each read builds a new sequence, so a caller that needs one fixed list has to keep the
        // result.
        Assert.NotSame(config.PremiumSkinInfos, config.PremiumSkinInfos);
    }

    [Fact]
    public void The_sorts_are_stable()
    {
        var config = Parse<WeaponCustomizationConfig>(Catalogue);

        // The two records with id 5 must keep their catalogue order, because lookups take the
        // first match: were they swapped, id 5 would suddenly mean second_five. List.Sort gives no
        // such guarantee for equal keys, so the sort has to be a stable one.
        config.SortById();
        Assert.Equal(new[] { "starter", "first_five", "second_five", "rifle" }, config.SkinInfos.Select(s => s.Name));

        config.SortByName();
        Assert.Equal(new[] { "first_five", "rifle", "second_five", "starter" }, config.SkinInfos.Select(s => s.Name));
    }

    [Fact]
    public void A_record_without_data_keeps_its_defaults()
    {
        var info = Parse<SkinInfo>("{}");

        // This flag starts as true, so a record that omits the key still reads as available,
        // unlike IsPremium, which starts as false.
        Assert.True(info.AvailableInShop);
        Assert.Equal("", info.PurchasePrefix);
        Assert.Equal("", info.ShotSound);
        Assert.Equal(GunType.Pistol, info.GunType);
        Assert.Equal(GunHandleType.Pistol, info.GunHandleType);
        Assert.Equal(GunHandleInMenu.GunUp, info.GunHandleInMenu);
        Assert.False(info.IsPremium);
        Assert.Equal(Vector3.Zero, info.Ui3dScale);
        Assert.Null(info.Prefab);
    }

    [Fact]
    public void Kinds_read_by_name_or_number_and_rotations_turn_into_quaternions()
    {
        // Enum fields accept either form: the name "Special" gives the value 100, the number 3
        // gives Minigun, and the rifle's 1 gives Automate. Renaming or renumbering a member
        // therefore changes how existing assets read.
        var info = Parse<SkinInfo>("""
            { "_gunType": "Special", "_gunHandleInMenu": 3, "_ui3dPosition": [1, 2, 3], "_ui3dRotation": [10, 90, -30] }
            """);
        var rifle = Parse<WeaponCustomizationConfig>(Catalogue).GetSkinInfo(9)!;

        Assert.Equal(GunType.Special, info.GunType);
        Assert.Equal(100, (int)info.GunType);
        Assert.Equal(GunHandleInMenu.Minigun, info.GunHandleInMenu);
        Assert.Equal(GunType.Automate, rifle.GunType);
        Assert.Equal(new Vector3(1, 2, 3), info.Ui3dPosition);
        var expected = MathUtil.Euler(10, 90, -30);
        // A quaternion and its negation are the same rotation, so the absolute dot product is
        // compared; it is 1 for equal rotations, and the margin absorbs float rounding.
        Assert.True(Math.Abs(Quaternion.Dot(expected, info.Ui3dRotation)) > 0.9999f);
    }

    /// <summary>
    /// The cases are a vector with two components where three are needed, an enum name that does
    /// not exist, and a null entry, which is reported by its zero-based index.
    /// </summary>
    [Theory]
    [InlineData("""{ "_skinInfos": [ { "_id": 1, "_ui3dScale": [1, 1] } ] }""", "is not a valid")]
    [InlineData("""{ "_skinInfos": [ { "_id": 1, "_gunType": "Sword" } ] }""", "is not a valid")]
    [InlineData("""{ "_skinInfos": [ { "_id": 1 }, null ] }""", "has an empty record at index 1")]
    public void A_broken_asset_is_reported_where_it_is_read(string json, string message)
    {
        WriteResource("Configs/WeaponCustomizationConfig.json", json);
        using var log = Log.Capture();

        var config = WeaponCustomizationConfig.Load();

        Assert.Contains(log.Errors, e => e.Contains(WeaponCustomizationConfig.ResourcePath) && e.Contains(message));
        // Load may return null or a config here, and either is accepted as long as no null record
        // reaches the caller.
        if (config != null) Assert.All(config.SkinInfos, Assert.NotNull);
    }

    [Fact]
    public void A_missing_asset_loads_as_null_with_an_error()
    {
        using var log = Log.Capture();

        Assert.Null(WeaponCustomizationConfig.Load());
        Assert.True(log.Contains("Asset not found: Configs/WeaponCustomizationConfig"));
    }

    [Fact]
    public void The_model_is_loaded_once_and_again_after_clear_or_destruction()
    {
        var builds = CountingTemplate("Weapons/TestGun");
        var info = Parse<SkinInfo>("""{ "_skinPrefabLink": { "_path": "Assets/Resources/Weapons/TestGun.prefab" } }""");

        var model = info.Prefab;
        Assert.NotNull(model);
        Assert.Same(model, info.Prefab);
        Assert.Equal(1, builds());

        info.Clear();
        var reloaded = info.Prefab;
        Assert.NotSame(model, reloaded);
        Assert.Equal(2, builds());

        // Destroying the model from outside leaves the record holding a dead object. The next read
        // must notice this and build a third one instead of returning it.
        SceneObject.DestroyImmediate(reloaded!);
        Assert.NotNull(info.Prefab);
        Assert.Equal(3, builds());
    }

    [Fact]
    public void A_model_that_does_not_load_is_tried_again_on_the_next_use()
    {
        var info = Parse<SkinInfo>("""{ "_skinPrefabLink": { "_path": "Assets/Resources/Weapons/LateGun.prefab" } }""");
        using var log = Log.Capture();

        Assert.Null(info.Prefab);
        Assert.True(log.Contains("Template not found: Weapons/LateGun"));

        // The template is registered only after the first read has failed. A failed load must
        // therefore not be remembered, or this read would still give null.
        var builds = CountingTemplate("Weapons/LateGun");
        Assert.NotNull(info.Prefab);
        Assert.Equal(1, builds());
    }
}
