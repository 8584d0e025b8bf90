/*
 * Checks the shipped weapon, outfit and helicopter catalogues for unique ids, for the ids that the
 * order lists need and for usable resource links. Each test reads its catalogue through
 * LoadCleanly, which fails on a logged error or a missing asset, and passes the records to
 * assertion helpers that name the offending entries. The expected ids are constants in the class,
 * so a change to the remote defaults has to be repeated there. The constructor and Dispose both
 * reset the static host state, so nothing carries over between tests.
 */
using Engine;
using Engine.Resources;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Utils.AssetPathAttribute;
using static Game.Configs.CharacterCustomizationConfig;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game.Tests.Meta.Catalogues;

/// <summary>The shipped catalogues against the ids that the built-in remote defaults name.</summary>
[Collection(HostCollection.Name)]
public sealed class CatalogueContentTests : IDisposable
{
    // Built-in remote defaults that name catalogue ids.
    private const string GunsOrderSoft = "2,3,19,4,7,10,5,20,8,49,11,28,42,6,21,9,38,48,12,22,51,14,13,40,29,43,17,39,27,47,15,101,30,44,23,50,102,24,45,31,120,109,110,115,111,106,114,128,118,126,130,124,132,134,136";
    private const string GunsOrderGearsAndSoft = "72,97,57,73,75,60,56,70,76,69,55,61,74,99,77,53,64,87,62,86,79,78,54,88,63,65,81,91,58,80,89,66,41,82,83,67,26,98,25,52,59,46,90,85,84,16,103,68,121,108,113,116,112,107,117,129,119,127,131,125,133,135,137";
    private const int StarterPackRestoreGunId = 11;
    /// <summary>
    /// The repeated 11 does no harm, because AssertAllPresent compares the ids as sets.
    /// </summary>
    private static readonly int[] BoosterWeaponIds = [11, 8, 11];
    private const string CharacterSkinOrder = "11,9,4,12,7,5,10,8,6,23,35,36,24,33,37,22,34,38,43,47,63,44,45,64,42,46,65,61,74,84,62,72,85,60,73,86,58,41,54,59,39,55,57,40,56,76,80,81,77,78,82,75,79,83,26,53,66,15,51,67,25,52,68,31,29,16,32,27,17,30,28,18";
    private const string HelicopterSkinsOrder = "1,2,3,4,5,6,15,12,13,7,10,14,9,8,11";
    /// <summary>
    /// The expected default for each part type, checked against both GetDefaultSkinId and the type
    /// of the catalogue record with that id.
    /// </summary>
    private static readonly (SkinType Type, int Id)[] DefaultParts = [(SkinType.Head, 1), (SkinType.Body, 2), (SkinType.Legs, 3)];
    private static readonly GunType[] TryGunKinds = [GunType.Automate, GunType.Shotgun];

    public CatalogueContentTests()
    {
        GameHost();
        // The root is static and other fixtures redirect it, so it is set here to the Resources
        // folder beside the test binaries.
        AssetStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    public void Dispose() => GameHost();

    private static void GameHost()
    {
        // The namespace is needed because the plain name GameHost means this method inside the
        // class.
        Engine.Hosting.GameHost.ResetAll();
        Log.Sink = null;
    }

    /// <summary>
    /// Turns "2,3,19" into 2, 3 and 19. An empty item, such as one left by a trailing comma, makes
    /// int.Parse throw.
    /// </summary>
    private static int[] Ids(string list) => list.Split(',').Select(int.Parse).ToArray();

    /// <summary>
    /// The load runs inside the log capture. Errors are checked before the result, so a logged
    /// cause is reported ahead of a bare null, which IsType then rejects.
    /// </summary>
    private static T LoadCleanly<T>(Func<T?> load) where T : class
    {
        using var log = Log.Capture();
        var asset = load();
        Assert.Empty(log.Errors);
        return Assert.IsType<T>(asset);
    }

    /// <summary>
    /// Groups equal values and reports those with more than one member: 4, 7, 4 fails with "listed
    /// twice: 4". An empty sequence passes.
    /// </summary>
    private static void AssertUnique<T>(IEnumerable<T> values, string what)
    {
        var twice = values.GroupBy(v => v).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, $"{what} listed twice: {string.Join(", ", twice)}");
    }

    /// <summary>
    /// Works in one direction only: wanted 2, 3, 11 against present 2, 3, 5 reports 11, while the
    /// extra 5 is accepted.
    /// </summary>
    private static void AssertAllPresent(IEnumerable<int> wanted, IEnumerable<int> present, string what)
    {
        var missing = wanted.Except(present).ToList();
        Assert.True(missing.Count == 0, $"{what} missing from the catalogue: {string.Join(", ", missing)}");
    }

    /// <summary>
    /// Checks only that the link converts to a non-empty resource path; it loads nothing, so a path
    /// to an absent file passes.
    /// </summary>
    private static void AssertLinksAResource<T>(ObjectLink<T>? link, string owner) where T : class =>
        Assert.True(link != null && AssetPath.ConvertToResourcesPath(link.ToString()).Length > 0, $"{owner} links no resource: \"{link}\"");

    /// <summary>
    /// The link check comes first because it rejects null, which makes the null-forgiving Load call
    /// valid.
    /// </summary>
    private static void AssertMaterialLoads(ObjectLink<Engine.Rendering.Material>? link, string owner)
    {
        AssertLinksAResource(link, owner);
        Assert.True(link!.Load() != null, $"{owner}: material \"{link}\" does not load");
    }

    [Fact]
    public void The_weapons_have_unique_ids_and_names_and_hold_every_id_the_remote_defaults_name()
    {
        var config = LoadCleanly(WeaponCustomizationConfig.Load);
        var ids = config.SkinInfos.Select(s => s.Id).ToList();

        AssertUnique(ids, "Weapon id");
        Assert.All(config.SkinInfos, s => Assert.False(string.IsNullOrEmpty(s.Name), $"weapon {s.Id} has no name"));
        AssertUnique(config.SkinInfos.Select(s => s.Name), "Weapon name");
        Assert.Contains(config.DefaultSkinId, ids);
        AssertAllPresent(Ids(GunsOrderSoft).Concat(Ids(GunsOrderGearsAndSoft)).Append(StarterPackRestoreGunId).Concat(BoosterWeaponIds), ids, "Weapon id");

        // First would throw on an unknown id, but the check just above has already shown that
        // these ids exist.
        var shop = Ids(GunsOrderSoft).Concat(Ids(GunsOrderGearsAndSoft)).Select(id => config.SkinInfos.First(s => s.Id == id));
        Assert.All(shop, s => Assert.True(s.AvailableInShop, $"weapon {s} is in a shop order but not for sale"));
        Assert.All(config.SkinInfos, s => AssertLinksAResource(s.SkinPrefabLink, $"weapon {s}"));
    }

    [Fact]
    public void Every_gun_type_has_a_ladder_of_distinct_levels()
    {
        var config = LoadCleanly(WeaponCustomizationConfig.Load);

        foreach (var type in Enum.GetValues<GunType>().Where(t => t != GunType.Special))
        {
            // The explicit count is needed because the level checks below accept an empty list.
            // Premium guns may therefore be absent, but plain ones may not.
            var plain = config.SkinInfos.Where(s => s.GunType == type && !s.IsPremium).ToList();
            Assert.True(plain.Count > 0, $"no {type} gun");
            foreach (var premium in new[] { false, true })
            {
                // Levels must be distinct within one type and premium flag, so a plain and a
                // premium shotgun may both have level 3.
                var levels = config.SkinInfos.Where(s => s.GunType == type && s.IsPremium == premium).Select(s => s.GunLevel).ToList();
                Assert.All(levels, l => Assert.True(l > 0, $"{type} has a gun of level {l}"));
                AssertUnique(levels, $"{type}{(premium ? " premium" : "")} level");
            }
        }
        foreach (var type in TryGunKinds)
            Assert.True(config.SkinInfos.Count(s => s.GunType == type && !s.IsPremium) >= 3, $"the try-gun kind {type} has no ladder to climb");
    }

    [Fact]
    public void Store_prefixes_grant_one_gun_each()
    {
        // Guns with an empty prefix are dropped first; an empty string begins every other string
        // and would count as shadowing all of them.
        var prefixes = LoadCleanly(WeaponCustomizationConfig.Load).SkinInfos.Select(s => s.PurchasePrefix).Where(p => p.Length > 0).ToList();

        Assert.NotEmpty(prefixes);
        // The final dot keeps numbered products apart: "in.app.gun1." does not begin
        // "in.app.gun10.", though it would without the dot.
        Assert.All(prefixes, p => Assert.True(p.StartsWith("in.app.", StringComparison.Ordinal) && p.EndsWith('.'), $"odd prefix \"{p}\""));
        // A product is granted by the first record whose prefix begins its id, so no prefix may begin another.
        var shadowed = prefixes.SelectMany(a => prefixes.Where(b => !ReferenceEquals(a, b) && b.StartsWith(a, StringComparison.Ordinal)).Select(b => $"{a} < {b}")).ToList();
        // The reference test only stops an entry from being compared with itself, so two records
        // holding equal prefixes as separate strings are still reported.
        Assert.True(shadowed.Count == 0, string.Join("; ", shadowed));
    }

    [Fact]
    public void The_outfits_hold_the_default_parts_and_every_id_of_the_reward_order()
    {
        var config = LoadCleanly(CharacterCustomizationConfig.Load);
        var ids = config.SkinInfos.Select(s => s.Id).ToList();

        AssertUnique(ids, "Outfit id");
        foreach (var (type, id) in DefaultParts)
        {
            Assert.Equal(id, GetDefaultSkinId(type));
            // For an unknown id the null-conditional gives null, which fails the comparison
            // instead of throwing.
            Assert.Equal(type, config.GetSkinInfo(id)?.Type);
        }
        AssertAllPresent(Ids(CharacterSkinOrder), ids, "Outfit id");
        AssertLinksAResource(config.UIPrefabLink, "the outfit preview figure");
    }

    [Fact]
    public void Every_outfit_set_has_one_head_one_body_and_one_legs_with_loadable_materials()
    {
        var config = LoadCleanly(CharacterCustomizationConfig.Load);

        foreach (var set in config.GetSkinSetsNames())
        {
            // Sorting makes the catalogue order irrelevant, and SequenceEqual then demands exactly
            // these three parts: two heads and a body fail. It relies on SkinType declaring Head,
            // Body and Legs in ascending order.
            var parts = config.SkinInfos.Where(s => s.GetMaterialName() == set).Select(s => s.Type).OrderBy(t => t);
            Assert.True(parts.SequenceEqual([SkinType.Head, SkinType.Body, SkinType.Legs]), $"set \"{set}\" has {string.Join(", ", parts)}");
        }
        foreach (var part in config.SkinInfos)
        {
            AssertLinksAResource(part.PrefabLink, $"outfit part {part}");
            // Both materials are really loaded, while the prefab above is checked only for a
            // resource path.
            AssertMaterialLoads(part.MaterialLink, $"outfit part {part}");
            AssertMaterialLoads(part.UIMaskedMaterialLink, $"outfit part {part}");
        }
    }

    [Fact]
    public void The_helicopters_hold_the_default_and_every_id_of_the_skin_order()
    {
        var config = LoadCleanly(HelicopterCustomizationConfig.Load);
        var ids = config.SkinInfos.Select(s => s.Id).ToList();

        AssertUnique(ids, "Helicopter id");
        Assert.Contains(config.DefaultSkinId, ids);
        // The catalogue may hold helicopters that the skin order does not name; only the reverse
        // fails.
        AssertAllPresent(Ids(HelicopterSkinsOrder), ids, "Helicopter id");
        foreach (var skin in config.SkinInfos)
        {
            AssertLinksAResource(skin.HelicopterPrefabLink, $"helicopter {skin}");
            AssertMaterialLoads(skin.MaskedMaterialLink, $"helicopter {skin}");
            AssertMaterialLoads(skin.MaskedVintMaterialLink, $"helicopter {skin}");
        }
    }
}
