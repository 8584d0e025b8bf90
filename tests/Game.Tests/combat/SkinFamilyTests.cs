/*
 * Checks which look an enemy, boss or player ends up wearing, and what that look does on a head
 * shot, on death and on removal. A test first writes its choice into the game's static settings,
 * then creates and activates an enemy, and finally compares two groups of renderers: the figure's
 * own body and the pieces that hang under a SkinPiece. A dressed figure shows the pieces and hides
 * the body; a fallback does the reverse. Sounds are captured by name through a static hook. A
 * second class builds the line-up scene on a host of its own and steps it through its head pops
 * and dissolve.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Content;
using Game.DamageSystem;
using Game.Ragdoll;
using Game.Tests.Core;
using TerroristSkinType = Game.Configs.CharacterCustomizationConfig.TerroristSkinType;

namespace Game.Tests.Combat;

/// <summary>The shipped looks on the enemy template: every look the choice can make wears its parts, and the fallbacks keep enemies visible.</summary>
[Collection(HostCollection.Name)]
public sealed partial class SkinFamilyTests : IDisposable
{
    private readonly CombatSandbox _sandbox = new();
    /// <summary>
    /// Names of the sounds played, in order; the constructor puts this list's Add in place of the
    /// player, so a test can read the last one.
    /// </summary>
    private readonly List<string> _sounds = new();

    public SkinFamilyTests() => SkinSounds.Player = _sounds.Add;

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Reads the raw file beside the test binaries without going through the asset store, because
    /// the theory data is built from a static method, with no test instance and so no sandbox. A
    /// missing file throws.
    /// </summary>
    private static string Resource(string path) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", path));

    /// <summary>
    /// Group 1 is the set's name, made of word characters only: "Materials/Outfits/Arctic.mat"
    /// gives "Arctic".
    /// </summary>
    [GeneratedRegex(@"Materials/Outfits/(\w+)\.mat")]
    private static partial Regex OutfitMaterial();

    /// <summary>Every look the choice can dress an enemy in: the special looks, each outfit set of the catalogue, each boss of the table.</summary>
    public static TheoryData<string, string> Looks()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { "robot", "zombie", "alien", "smith", "scarface", "snowman", "burger" }) data.Add("special", name);
        // The same material can be named by several entries of the catalogue, so duplicates are
        // dropped to get one test row per set.
        var sets = OutfitMaterial().Matches(Resource("Configs/CharacterCustomizationConfig.json")).Select(m => m.Groups[1].Value).Distinct();
        foreach (var set in sets) data.Add("outfit", set);
        using var bosses = JsonDocument.Parse(Resource("Configs/HeroicSkinConfig.json"));
        foreach (var boss in bosses.RootElement.GetProperty("_skins").EnumerateArray()) data.Add("boss", boss.GetProperty("_name").GetString()!);
        return data;
    }

    /// <summary>
    /// Only writes static settings, so it must run before the enemy is created. An outfit needs two
    /// of them, the Custom type and the material name; any kind other than "special" or "outfit" is
    /// taken as a boss.
    /// </summary>
    private static void ChooseLook(string kind, string name)
    {
        switch (kind)
        {
            case "special": GlobalSettings.BonusLevelTerroristSkin = name; break;
            case "outfit":
                GlobalSettings.TerroristSkinType = (int)TerroristSkinType.Custom;
                GlobalSettings.TerroristSkinMaterialName = name;
                break;
            default: GlobalSettings.DebugHeroicSkin = name; break;
        }
    }

    /// <summary>
    /// Gives an enemy that has been created, stepped and activated. The health type is set in the
    /// creation callback, ahead of the step and the activation, and a boss look needs it to be
    /// Heroic. Settings that steer the look must already be in place when this is called.
    /// </summary>
    private Enemy Activated(HealthType type = HealthType.Simple)
    {
        var enemy = _sandbox.NewEnemy(e => e.SetHealthType(type));
        _sandbox.Step();
        enemy.Activate();
        return enemy;
    }

    /// <summary>
    /// The destroyed check comes first, so the other properties are not read from a destroyed
    /// object. A renderer can be enabled and still unseen when a parent is inactive, hence the last
    /// test.
    /// </summary>
    private static bool Shown(MeshRenderer r) => !r.SceneObject.IsDestroyed && r.Enabled && r.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Inactive children are searched too and then filtered by Shown. The SkinPiece parent is what
    /// tells a dressed shape from the figure's own body or from a weapon.
    /// </summary>
    private static IEnumerable<MeshRenderer> ShownPieces(SceneObject figure) =>
        figure.GetComponentsInChildren<MeshRenderer>(true).Where(r => Shown(r) && r.GetComponentInParent<SkinPiece>() != null);

    private static IReadOnlyList<MeshRenderer> OwnLook(SceneObject figure) => figure.GetComponent<FigureLook>()!.Renderers;

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_look_the_choice_can_make_dresses_every_bone_of_the_enemy_over_its_hidden_body_and_comes_off_again(string kind, string name)
    {
        ChooseLook(kind, name);
        // Capture starts before the activation, so errors logged while dressing are counted.
        using var log = Log.Capture();
        var enemy = Activated(kind == "boss" ? HealthType.Heroic : HealthType.Simple);

        Assert.Empty(log.Errors);
        Assert.IsNotType<DefaultKillableSkin>(enemy.Skin);
        // An outfit that fails to dress keeps its PlayerKillableSkin type, so the type check above
        // cannot reveal it; HasParts does.
        if (kind == "outfit") Assert.True(Assert.IsType<PlayerKillableSkin>(enemy.Skin).HasParts);
        Assert.All(OwnLook(enemy.SceneObject), r => Assert.False(Shown(r)));
        // Several shapes may sit on one bone, so the bones are gathered in a set before being
        // compared with the figure's full list.
        var dressed = ShownPieces(enemy.SceneObject).Select(r => r.GetComponentInParent<SkinPiece>()!.Bone).ToHashSet();
        Assert.Equal(Game.Content.Figures.Bones.Order(), dressed.Order());
        // What the enemy holds stays in its hands.
        Assert.Contains(enemy.Weapons, w => w.GetComponentsInChildren<MeshRenderer>(true).Any(Shown));

        // Removing the look has to undo both halves: the pieces go and the hidden body comes back.
        enemy.Skin!.DeInit();
        Assert.Empty(ShownPieces(enemy.SceneObject));
        Assert.All(OwnLook(enemy.SceneObject), r => Assert.True(Shown(r)));
    }

    [Fact]
    public void Every_worlds_enemy_look_and_boss_look_names_a_look_that_dresses()
    {
        var worlds = AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath)!;
        var sets = CharacterCustomizationConfig.Load()!.GetSkinSetsNames();
        var bosses = HeroicSkinConfig.Load()!.Skins.Select(s => s.Name).ToList();
        Assert.All(worlds.Infos, world =>
        {
            // A world may name the default, a special look known to the generator, or an outfit
            // set of the catalogue; any other name fails with the world's id in the message.
            Assert.True(world.TerroristSkin == "default" || KillableSkinGenerator.TryChooseByName(world.TerroristSkin) != null || sets.Contains(world.TerroristSkin),
                $"{world.Id}: {world.TerroristSkin}");
            Assert.True(world.HeroicSkin == "default" || bosses.Contains(world.HeroicSkin), $"{world.Id}: {world.HeroicSkin}");
        });
    }

    [Fact]
    public void An_outfit_set_tints_its_dressed_shapes_and_the_player_wears_the_selected_outfit_without_missing_models()
    {
        ChooseLook("outfit", "Arctic");
        var enemy = Activated();
        var skin = Assert.IsType<PlayerKillableSkin>(enemy.Skin);
        Assert.Equal("Arctic", skin.OutfitName);
        var arctic = AssetStore.LoadJson<Material>("Materials/Outfits/Arctic")!.MainColor;
        Assert.All(skin.Parts, part =>
        {
            // Assert.All passes on an empty list, so a part without renderers would slip through
            // the colour check unless this line stops it.
            Assert.NotEmpty(part.Renderers);
            Assert.All(part.Renderers, r => Assert.Equal(arctic, r.SharedMaterial?.MainColor));
        });

        GlobalSettings.SetCharactersConfig(CharacterCustomizationConfig.Load());
        GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());
        // The enemy is already made, so only errors from creating the player are captured.
        using var log = Log.Capture();
        var player = AssetStore.Instantiate(CombatTemplates.PlayerFigure)!.GetComponent<Player>()!;
        // Comparing the joined text makes a failure print the messages themselves.
        Assert.Equal("", string.Join("\n", log.Errors));
        Assert.NotNull(player.HeadObject);
        Assert.NotNull(player.BodyObject);
        Assert.NotNull(player.LegsObject);
        Assert.All(OwnLook(player.SceneObject), r => Assert.False(Shown(r)));
    }

    [Theory]
    [InlineData("special", "zombie", "Characters/Parts/Zombie legs")]
    [InlineData("outfit", "Commando", "Characters/Outfits/Commando_Legs")]
    [InlineData("boss", "warlord", "Characters/Bosses/warlord")]
    public void A_look_with_a_missing_part_falls_back_to_the_figures_own_look_reported_once(string kind, string name, string missing)
    {
        // The true result proves that the template was registered under this name, so a misspelt
        // row fails here and not later for another reason.
        Assert.True(AssetStore.UnregisterTemplate(missing));
        ChooseLook(kind, name);
        using var log = Log.Capture();

        var first = Activated(kind == "boss" ? HealthType.Heroic : HealthType.Simple);
        // The second enemy meets the same missing part, which is what puts "reported once" to the
        // test: two fallbacks, one error.
        var second = Activated(kind == "boss" ? HealthType.Heroic : HealthType.Simple);

        foreach (var enemy in new[] { first, second })
        {
            Assert.Empty(ShownPieces(enemy.SceneObject));
            Assert.All(OwnLook(enemy.SceneObject), r => Assert.True(Shown(r)));
            // The fallback differs by kind: an outfit keeps its skin object with no parts, while
            // special and boss looks are replaced by the default skin.
            if (kind == "outfit") Assert.False(Assert.IsType<PlayerKillableSkin>(enemy.Skin).HasParts);
            else Assert.IsType<DefaultKillableSkin>(enemy.Skin);
        }
        Assert.Single(log.Errors, e => e.Contains(missing, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "Arctic", 4)] // the world's set wins over the random set
    [InlineData(true, "Player Bond", 1)] // forced, and a set no material names is the catalogue's default parts
    public void An_outfit_enemy_dresses_in_the_forced_set_or_the_worlds_set_before_the_developers_choice(bool force, string set, int headId)
    {
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
        GlobalSettings.SetCharactersConfig(CharacterCustomizationConfig.Load());
        Var.CurrentLevel = 30;
        Var.CurrentWorld = "winter";
        // RandomSet is the developer's choice that must lose in both rows, to the world's set in
        // the first and to the forced set in the second.
        GlobalSettings.TerroristSkinType = (int)TerroristSkinType.RandomSet;
        if (force) SettingsSandbox.Serve("force_simple_bond", 1);

        var skin = Assert.IsType<PlayerKillableSkin>(Activated().Skin);

        Assert.Equal(set, skin.OutfitName);
        var catalogue = CharacterCustomizationConfig.Load()!;
        // The head's name is checked by its beginning, built from the catalogue entry: id 4 for
        // Arctic and id 1 for the default parts.
        Assert.StartsWith(catalogue.GetSkinInfo(headId)!.GetMaterialName() + "_Head", skin.HeadObject!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_look_wears_its_worlds_texture_for_the_kind_of_character_on_the_body_alone()
    {
        // The texture lives in a throwaway asset root. Its red value of 0.3 serves as the mark
        // that this texture, and no other, reached the body.
        var root = Path.Combine(Path.GetTempPath(), "soot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Textures"));
        File.WriteAllText(Path.Combine(root, "Textures", "Soot.json"), """{"R": 0.3, "G": 0.25, "B": 0.2, "A": 1}""");
        var original = AssetStore.Root;
        AssetStore.Root = root;
        try
        {
            // The only world listed has a texture only for armored enemies, so the health type
            // passed below has to match for it to be found.
            GlobalSettings.SetWorldConfig(JsonSerializer.Deserialize<WorldsConfig>(
                """{"_infos": [{"_id": "soot", "_armoredTerrorist": {"_path": "Assets/Resources/Textures/Soot.png"}}]}""", AssetStore.JsonOptions));
            var enemy = Activated(HealthType.Armored);

            Assert.IsType<DefaultKillableSkin>(enemy.Skin);
            Assert.All(OwnLook(enemy.SceneObject), r => Assert.Equal(0.3f, Assert.IsType<TextureAsset>(r.ResolveLook().Texture).R));
            Assert.All(enemy.Weapons.SelectMany(w => w.GetComponentsInChildren<MeshRenderer>(true)), r => Assert.Null(r.ResolveLook().Texture));
        }
        finally
        {
            // The root is static and outlives this test, so it is put back even when an assertion
            // fails, and before its folder is deleted.
            AssetStore.Root = original;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void An_outfit_that_no_rule_dresses_shows_the_figures_own_look_and_hides_it_with_the_enemy()
    {
        var enemy = _sandbox.NewEnemy();
        _sandbox.Step();
        var figure = enemy.SceneObject;
        // The generator is called directly, on a figure that was stepped but not activated, to get
        // an outfit for a name that no rule dresses.
        var skin = new KillableSkinGenerator(HealthType.Simple, figure, figure.Transform.Find(KillableFigure.BodyBone),
            figure.Transform.Find("Skin"), figure.Transform.Find(KillableFigure.HeadBone)).GetSkinByName("Bond");

        // The look made at creation hid the figure; the outfit that wears nothing must show it again.
        Assert.All(OwnLook(figure), r => Assert.False(Shown(r)));
        var outfit = Assert.IsType<PlayerKillableSkin>(skin);
        Assert.False(outfit.HasParts);
        // With no parts to toggle, Show and Hide must act on the figure's own renderers; otherwise
        // the enemy would be invisible, or stay visible after hiding.
        skin.Show();
        Assert.All(OwnLook(figure), r => Assert.True(Shown(r)));
        skin.Hide();
        Assert.All(OwnLook(figure), r => Assert.False(Shown(r)));
    }

    [Theory]
    [InlineData("robot", true, true, "RobotDeath")]
    [InlineData("zombie", true, true, "ZombieDeath")]
    [InlineData("alien", true, true, "AlienDeath")]
    [InlineData("zombie", false, true, "ZombieDeath")]
    [InlineData("robot", true, false, "RobotDeath")]
    [InlineData("smith", true, true, "EnemyDeath")]
    public void A_head_shot_pops_the_head_off_the_robot_zombie_and_alien_who_then_fall_without_the_kills_push(
        string look, bool headShot, bool blood, string deathSound)
    {
        GlobalSettings.BonusLevelTerroristSkin = look;
        GlobalSettings.BloodEnabled = blood;
        var enemy = Activated();
        var head = enemy.HeadCollider!;
        var headPieces = Assert.IsAssignableFrom<PartSetKillableSkin>(enemy.Skin).HeadObject!.Pieces;
        // All is true for an empty list, so without this check a look with no head pieces would
        // pass as a head left in place.
        Assert.NotEmpty(headPieces);

        enemy.Shoot(100f, head.Transform.Position, Vector3.UnitZ, 0f, 0f, headShot ? head : enemy.BodyCollider, 5, false, PlayerBulletEffect.GetDefault(), false);

        // A pop needs a head shot, blood enabled and one of the three looks. The zombie row with a
        // body shot and the robot row without blood each lack one condition, and smith lacks the
        // look.
        var pops = headShot && blood && look != "smith";
        Assert.Equal(!pops, headPieces.All(p => p.SceneObject.ActiveInHierarchy));
        if (pops) Assert.False(head.Enabled);
        // The kill's push is withheld from a head shot on the three, blood or not.
        Assert.Equal(!headShot || look == "smith", enemy.Skin!.IsNeedKillImpulse(headShot));
        Assert.Equal(deathSound, _sounds.Last());
        // This depends on the look alone: the head is not solid for the three even in the rows
        // where it stays on.
        Assert.Equal(look != "smith", !enemy.IsSolidCollider(head));
    }

    [Fact]
    public void The_alien_counts_its_big_skull_as_head_and_each_activation_adds_one_more_sphere()
    {
        GlobalSettings.BonusLevelTerroristSkin = "alien";
        var enemy = Activated();
        // A single sphere among the head colliders means that the activation added exactly one,
        // the skull.
        var skull = Assert.Single(enemy.HeadColliders.OfType<SphereCollider>());
        Assert.Equal(AlienKillableSkin.SkullCenter, skull.Center);
        Assert.Equal(AlienKillableSkin.SkullRadius, skull.Radius);
        Assert.True(enemy.IsHeadCollider(skull));

        enemy.Activate();
        // Spheres from earlier activations are kept, so two activations leave two on the head's
        // object.
        Assert.Equal(2, enemy.HeadCollider!.SceneObject.GetComponents<SphereCollider>().Count);
    }

    [Fact]
    public void A_robot_dissolves_with_all_three_parts_and_leaves_a_smoking_wreck()
    {
        GlobalSettings.BonusLevelTerroristSkin = "robot";
        var enemy = Activated();
        var skin = Assert.IsType<RobotKillableSkin>(enemy.Skin);
        // The renderers are listed before the death effect starts, so the later check looks at
        // those that were worn in life.
        var parts = skin.Parts.SelectMany(p => p.AllRenderers()).ToList();

        skin.DeathEffect(null, 0.5f, Vector3.Zero, new Color(1f, 0f, 0f));
        _sandbox.Step(40);

        Assert.Equal(3, skin.Parts.Count());
        // A fill of 1 or more is a finished dissolve; the figure's own renderers are expected to
        // be plainly lit by then.
        Assert.All(parts, r => Assert.True(r.ResolveLook().Fill >= 1f));
        Assert.All(OwnLook(enemy.SceneObject), r => Assert.Equal(ShaderKind.Lit, r.ResolveLook().Shader));
    }

    [Fact]
    public void A_boss_look_is_shown_at_its_own_size_with_its_own_gun_in_place_of_the_figures()
    {
        GlobalSettings.DebugHeroicSkin = "juggernaut";
        var boss = Activated(HealthType.Heroic);
        var skin = Assert.IsType<HeroicKillableSkin>(boss.Skin);

        Assert.Equal(new Vector3(1.5f), boss.Transform.LocalScale);
        // The boss's gun replaces the figure's in the weapon list, while the old rifle stays in
        // the hierarchy, where it can still be found, with its renderers hidden.
        var gun = Assert.Single(boss.Weapons);
        Assert.StartsWith("BossGun_", gun.Name, StringComparison.Ordinal);
        Assert.NotEmpty(gun.ShootPoints);
        var rifle = boss.Transform.Find(KillableFigure.GunHand + "/Rifle")!;
        Assert.All(rifle.SceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(Shown(r)));
        Assert.NotNull(skin.SkinObject);
    }
}

/// <summary>The batch line-up of the looks, built headless.</summary>
[Collection(HostCollection.Name)]
public sealed class SkinLineupTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lineup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The data folder override is dropped before the folder is deleted, so the game no longer
    /// points at it.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetAll();
        Engine.Persistence.DataFolder.Override(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_line_up_shows_each_look_once_and_then_pops_three_heads_and_dissolves_the_default()
    {
        GameStatics.ResetAll(3);
        Log.Sink = null;
        Engine.Persistence.DataFolder.Override(_dir);
        var host = new Engine.Hosting.GameHost(new Engine.Hosting.HeadlessPlatform(1f / 60f, 540, 960));
        // The scene's builder is registered after the statics are reset and before the load that
        // looks it up by name.
        SceneManager.Register(SkinLineupScene.Name, scene => SkinLineupScene.Build(scene));
        using var log = Log.Capture();
        SceneManager.LoadSceneNow(SkinLineupScene.Name);
        host.Step(1f / 60f);
        var lineup = SceneManager.ActiveScene.FindComponents<SkinLineup>().Single();

        // Distinct keeps first appearances in order, so this fixes the order of the kinds as well
        // as their presence; repeated kinds are allowed.
        Assert.Equal(
            new[] { typeof(DefaultKillableSkin), typeof(PlayerKillableSkin), typeof(RobotKillableSkin), typeof(ZombieKillableSkin), typeof(AlienKillableSkin), typeof(TerroristKillableSkin), typeof(HeroicKillableSkin) },
            lineup.Figures.Select(f => f.Skin.GetType()).Distinct());
        Assert.True(((PlayerKillableSkin)lineup.Figures[1].Skin).HasParts);

        // 120 steps of 1/60 second make two seconds, enough for three heads to pop and for the
        // first figure to begin dissolving.
        for (var i = 0; i < 120; i++) host.Step(1f / 60f);
        Assert.Equal(3, lineup.Figures.Count(f => f.Skin is HeadPopKillableSkin { IsHeadPopped: true }));
        Assert.True(((DissolvableKillableSkin)lineup.Figures[0].Skin).DeathProgress > 0f);
        Assert.Empty(log.Errors);
    }
}
