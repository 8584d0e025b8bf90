/*
 * Checks the values that reports have in common: skin, difficulty, gun name and level type. Most
 * tests set answers on the sandbox's links or on Var, send one chunk start through ChunkStart and
 * look for a fragment of the resulting line. Two tests swap in BuiltInAnalyticsLinks to run the
 * game's own lookups instead of the settable ones.
 */
using Analytics;
using Engine.Scene;
using Game.Configs;
using Game.Ragdoll;

namespace Game.Tests.Services.Analytics;

/// <summary>The values every level and chunk report shares, read at the moment of the report.</summary>
[Collection(HostCollection.Name)]
public sealed class SharedValueTests : IDisposable
{
    private readonly AnalyticsSandbox _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The first Take throws away whatever the arrangement has sent, and Single fails unless the
    /// call yields exactly one native line. No level needs to be started for it.
    /// </summary>
    private string ChunkStart(int difficulty = 2)
    {
        _kit.Take();
        LogAnalytics.LogChunkStarted("c", 1, difficulty, 0, 0);
        return _kit.Take().Single();
    }

    /// <summary>
    /// Looks 1, 2, 3, 4, 7 and 10 decide alone, and 3 takes the material name "set_b" even over a
    /// bonus skin. Looks 0 and 11 fall through to the bonus, level and world skins in that order.
    /// The level skin "robot" is accepted but "smith" is passed over for the world's "bandit". The
    /// remote default comes last, and force_simple_bond = 1 removes only that: the last row still
    /// reports "bandit".
    /// </summary>
    public static TheoryData<int, string, string?, string?, int, string?> Skins => new()
    {
        // debug look, bonus level skin, level skin, world skin, force_simple_bond, expected (null: absent)
        { 1, "", null, null, 0, "random" },
        { 2, "", null, null, 0, "random" },
        { 3, "cowboy", null, null, 0, "set_b" },
        { 4, "", null, null, 0, "robot" },
        { 7, "", null, null, 0, "scarface" },
        { 10, "", "alien", "bandit", 0, "zombie" },
        { 0, "cowboy", "alien", "bandit", 0, "cowboy" },
        { 0, "", "robot", "bandit", 0, "robot" },
        { 0, "", "smith", "bandit", 0, "bandit" },
        { 0, "", null, null, 0, "fallback" },
        { 0, "", null, null, 1, null },
        { 11, "", null, "bandit", 1, "bandit" },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void The_enemy_skin_follows_the_debug_look_then_the_level_then_the_world(int look, string bonus, string? level, string? world,
        int forceSimple, string? expected)
    {
        _kit.SetRemote(c =>
        {
            c.force_simple_bond = forceSimple;
            c.default_terrorist_skin = "fallback";
        });
        _kit.Links.TerroristSkinType = look;
        _kit.Links.TerroristSkinMaterialName = "set_b";
        _kit.Links.BonusLevelTerroristSkin = bonus;
        _kit.Links.LevelTerroristSkin = level;
        _kit.Links.WorldTerroristSkin = world;

        var line = ChunkStart();

        // No level type is registered in this test, hence "unknown".
        if (expected == null) Assert.DoesNotContain("skin=", line);
        else Assert.Contains(",type=unknown,skin=" + expected + ",match_type=", line);
    }

    [Fact]
    public void An_absent_skin_is_left_out_of_the_level_record()
    {
        _kit.SetRemote(c => c.force_simple_bond = 1);
        LogAnalytics.LevelStarted(3, [new FakeChunk("c")], 1, null);

        var lines = _kit.Take();

        Assert.DoesNotContain("\"skin\"", lines[1]);
        // With the skin absent its key disappears altogether, so "type" is followed directly by
        // "match_type".
        Assert.Contains("\"type\":\"unknown\",\"match_type\":\"classic\"", lines[1]);
    }

    [Fact]
    public void The_live_readers_price_the_offered_guns_from_the_price_table()
    {
        _kit.SetRemote(c => c.weapon_cost_config = """{"config":[{"name":"ak","cost":300}]}""");
        // The sandbox does not reset this static table, so the test does: here, so that the prices
        // just set are read, and again in the finally block, so that they do not reach later
        // tests.
        WeaponCostConfigs.Reset();
        LogAnalytics.Links = new BuiltInAnalyticsLinks();
        try
        {
            LogAnalytics.LogShopResult(2, ["ak", "uzi"], []);

            // "uzi" is missing from the price table and is reported as "0" rather than left out.
            Assert.Contains("\"cost_1\":\"300\",\"cost_2\":\"0\"", _kit.Take().Single());
        }
        finally
        {
            WeaponCostConfigs.Reset();
        }
    }

    [Fact]
    public void The_live_readers_find_the_path_segment_above_an_enemy()
    {
        LogAnalytics.Links = new BuiltInAnalyticsLinks();
        // Here the segment is recognised by a real PathSegment component, two parents above the
        // enemy, and not by a set filled by the test.
        var segment = new SceneObject("segment_4").AddComponent<PathSegment>();
        var floor = new SceneObject("floor");
        floor.Transform.SetParent(segment.Transform);
        var enemy = new SceneObject("Sniper").AddComponent<Enemy>();
        enemy.Transform.SetParent(floor.Transform);
        LogAnalytics.LevelStarted(1, [new FakeChunk("c") { IsInactivePattern = false }], 1, null);

        LogAnalytics.LevelFailed(enemy, false);

        Assert.Contains("\"fail_reason\":\"Sniper_segment_4\"", _kit.Take()[^1]);
    }

    /// <summary>
    /// Difficulty 4 has no text and becomes "unknown". A lent gun adds "try_" to the name; id 99 is
    /// not registered, so only the prefix remains.
    /// </summary>
    public static TheoryData<int, string, int, string> Kinds => new()
    {
        { 0, "", -1, "difficulty=tutorial,chunk_tnt=0,enemies=0,gun_name=ak," },
        { 1, "", -1, "difficulty=easy,chunk_tnt=0,enemies=0,gun_name=ak," },
        { 3, "", 8, "difficulty=hard,chunk_tnt=0,enemies=0,gun_name=try_bazooka," },
        { 4, "bonus_1", 99, "difficulty=unknown,chunk_tnt=0,enemies=0,gun_name=try_," },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Difficulty_and_gun_name_texts(int difficulty, string bonusLevel, int boosterWeapon, string expected)
    {
        _kit.Links.Weapons[-1] = new AnalyticsWeapon("ak", "Automate");
        _kit.Links.Weapons[8] = new AnalyticsWeapon("bazooka", "Rocket");
        _kit.Links.BoosterWeaponId = boosterWeapon;
        Var.CurrentBonusLevel = bonusLevel;

        var line = ChunkStart(difficulty);

        Assert.Contains("customData={" + expected, line);
    }

    /// <summary>
    /// A current bonus level overrides the registered type, as Hard with "bonus_2" shows. The value
    /// 7 matches none of the known types and gives "unknown" instead of an error.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Simple, "", "regular")]
    [InlineData(LevelType.Hostage, "", "hostage")]
    [InlineData(LevelType.Boss, "", "boss")]
    [InlineData(LevelType.Hard, "", "hard")]
    [InlineData(LevelType.Hard, "bonus_2", "bonus")]
    [InlineData((LevelType)7, "", "unknown")]
    public void The_level_type_text(LevelType type, string bonusLevel, string expected)
    {
        _kit.Links.LevelTypes[5] = type;
        Var.CurrentBonusLevel = bonusLevel;
        LogAnalytics.LevelStarted(5, [new FakeChunk("c")], 2, null);
        // Clears the level's own start reports; the type of level 5 must then show in a chunk
        // report sent separately.
        _kit.Take();

        var line = ChunkStart();

        Assert.Contains(",type=" + expected + ",", line);
    }
}
