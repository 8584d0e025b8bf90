/*
 * Checks which look a killable character gets and how the default look sounds and dissolves.
 * KillableSkinGenerator works in two stages: ChooseByName and ChooseSkin return a plain choice,
 * and GetSkin turns that choice into a skin object, falling back to the default look when a boss's
 * look has no record. The settings are static or served remote values, so each test writes them
 * just before asking, and a new generator is made for each question.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.Ragdoll;
using Game.Tests.Core;
using TerroristSkinType = Game.Configs.CharacterCustomizationConfig.TerroristSkinType;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class KillableSkinTests : IDisposable
{
    private readonly CombatSandbox _sandbox = new();

    public void Dispose()
    {
        // The dissolve test slows the static time scale to 0.1; without this reset later tests
        // would run slowed too.
        Time.TimeScale = 1f;
        _sandbox.Dispose();
    }

    /// <summary>
    /// The choice depends on the health type and the settings, so the remaining arguments can stay
    /// null.
    /// </summary>
    private static KillableSkinGenerator Generator(HealthType type) => new(type, null, null, null, null);

    private static KillableSkinChoice Look(KillableSkinFamily family, TerroristSkinType terrorist = TerroristSkinType.Default) => new(family, terrorist);

    /// <summary>
    /// Any non-empty name that matches no special look falls through to an outfit, which is why a
    /// wrongly cased "Robot" ends there; only "default", an empty name and null give the default
    /// look.
    /// </summary>
    [Theory]
    [InlineData("robot", KillableSkinFamily.Robot, TerroristSkinType.Default)]
    [InlineData("Robot", KillableSkinFamily.PlayerOutfit, TerroristSkinType.Default)] // names are case-sensitive
    [InlineData("snowman", KillableSkinFamily.Terrorist, TerroristSkinType.Snowman)]
    [InlineData("Bond", KillableSkinFamily.PlayerOutfit, TerroristSkinType.Default)]
    [InlineData("default", KillableSkinFamily.Default, TerroristSkinType.Default)]
    [InlineData("", KillableSkinFamily.Default, TerroristSkinType.Default)]
    [InlineData(null, KillableSkinFamily.Default, TerroristSkinType.Default)]
    public void A_look_by_name_is_a_special_look_an_outfit_or_the_default(string? name, KillableSkinFamily family, TerroristSkinType terrorist) =>
        Assert.Equal(Look(family, terrorist), Generator(HealthType.Simple).ChooseByName(name));

    [Fact]
    public void The_bonus_level_look_wins_over_the_level_type_look_unless_it_names_no_special_look()
    {
        // Every entry is the same, so the result does not hang on which one the level type
        // selects.
        SettingsSandbox.Serve("level_terrorist_skin", "alien,alien,alien,alien");
        GlobalSettings.BonusLevelTerroristSkin = "snowman";
        Assert.Equal(Look(KillableSkinFamily.Terrorist, TerroristSkinType.Snowman), Generator(HealthType.Simple).ChooseSkin());

        // "party" is no special look, so it is passed over and the level type's alien shows
        // through.
        GlobalSettings.BonusLevelTerroristSkin = "party";
        Assert.Equal(Look(KillableSkinFamily.Alien), Generator(HealthType.Simple).ChooseSkin());

        // With "party" and the alien list still in force, the explicit skin type decides.
        GlobalSettings.TerroristSkinType = (int)TerroristSkinType.Robot;
        Assert.Equal(Look(KillableSkinFamily.Robot), Generator(HealthType.Simple).ChooseSkin());
    }

    [Fact]
    public void Without_any_look_setting_an_enemy_wears_the_remote_default_and_an_armoured_one_always_the_default()
    {
        Assert.Equal(Look(KillableSkinFamily.Default), Generator(HealthType.Simple).ChooseSkin());
        SettingsSandbox.Serve("default_terrorist_skin", "zombie");
        Assert.Equal(Look(KillableSkinFamily.Zombie), Generator(HealthType.Simple).ChooseSkin());

        // The remote default is still "zombie", so three settings now ask for another look and the
        // armoured enemy must ignore them all.
        GlobalSettings.TerroristSkinType = (int)TerroristSkinType.Robot;
        GlobalSettings.BonusLevelTerroristSkin = "snowman";
        Assert.Equal(Look(KillableSkinFamily.Default), Generator(HealthType.Armored).ChooseSkin());
        Assert.IsType<DefaultKillableSkin>(Generator(HealthType.Armored).GetSkin());
    }

    [Fact]
    public void A_boss_whose_look_has_no_record_wears_the_default_look_reported_once()
    {
        GlobalSettings.DebugHeroicSkin = "king";
        using var log = Log.Capture();

        var first = Generator(HealthType.Heroic).GetSkin();
        var second = Generator(HealthType.Heroic).GetSkin();

        // The choice still names "king": the fallback happens in GetSkin, not in ChooseSkin.
        Assert.Equal(new KillableSkinChoice(KillableSkinFamily.Heroic, Name: "king"), Generator(HealthType.Heroic).ChooseSkin());
        // The fallback skin keeps the Heroic type, and with it the boss's own death sound.
        Assert.Equal(HealthType.Heroic, Assert.IsType<DefaultKillableSkin>(first).HealthType);
        Assert.IsType<DefaultKillableSkin>(second);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(HealthType.Armored, "EnemyDeath")]
    [InlineData(HealthType.Heroic, "BossDeath")]
    public void The_default_look_kills_with_the_sound_of_its_health_type(HealthType type, string sound)
    {
        var sounds = new List<string>();
        SkinSounds.Player = sounds.Add;
        // The sound follows from the health type alone, so no figure is needed.
        new DefaultKillableSkin(type, null, null).KillSound();
        Assert.Equal(new[] { sound }, sounds);
    }

    [Fact]
    public void A_dissolve_runs_on_real_time_to_its_final_colour_even_while_the_game_is_slowed()
    {
        var figure = new SceneObject("Figure");
        var renderer = figure.AddComponent<MeshRenderer>();
        renderer.Color = new Color(1f, 1f, 1f);
        var skin = new DefaultKillableSkin(HealthType.Simple, figure, figure.Transform);
        // Slowed to a tenth, a dissolve on game time would reach only about 0.05 at the first
        // check, far outside the range allowed there.
        Time.TimeScale = 0.1f;

        skin.DeathEffect(null, 0.5f, Vector3.Zero, new Color(0f, 0f, 0f));
        Assert.Equal(ShaderKind.Dissolve, renderer.ResolveLook().Shader);
        // Fifteen frames are half of the 0.5 second dissolve, hence a progress near 0.5.
        _sandbox.Step(15);
        Assert.InRange(skin.DeathProgress, 0.45f, 0.55f);
        Assert.Equal(skin.DeathProgress, renderer.ResolveLook().Fill);

        // That makes 31 frames in all, one more than the dissolve needs, so rounding in the frame
        // times cannot leave it just short of 1.
        _sandbox.Step(16);
        Assert.True(skin.DeathProgress >= 1f);
        Assert.False(skin.IsDissolving);
        Assert.True(renderer.ResolveLook().Fill >= 1f);
        Assert.Equal(new Color(0f, 0f, 0f), renderer.ResolveLook().FinalColor);
    }
}
