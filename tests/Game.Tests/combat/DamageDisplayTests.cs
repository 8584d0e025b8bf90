/*
 * Exercises the health tables behind a character's hit points and the visible signs of damage, the
 * health bar and the flying hit number. The first class feeds tables and level thresholds through
 * GlobalSettings and HealthConfig, then reads back points, levels and log entries. The second
 * takes bars and numbers from the pool, moves them on by stepping frames and reads their fill,
 * text and position. Settings, current level, pool and time scale are static, so the sandbox must
 * exist before a test touches them and is disposed after it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.DamageSystem;
using Game.Tests.Core;

namespace Game.Tests.Combat;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they write
/// static state such as Var.CurrentLevel and the registered health table.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HealthConfigTests : IDisposable
{
    private readonly SettingsSandbox _settings = new();

    public void Dispose() => _settings.Dispose();

    /// <summary>
    /// Three ways to lack a Simple record: no list, a null entry, and a record of another type.
    /// HealthConfig itself throws for a missing type, while GlobalSettings logs an error naming the
    /// type and answers with one point.
    /// </summary>
    [Theory]
    [InlineData("""{"_data": null}""")]
    [InlineData("""{"_data": [null]}""")]
    [InlineData("""{"_data": [{"_type": "Armored", "_healthByLevel": [70]}]}""")]
    public void A_health_table_without_the_type_s_record_is_reported_and_gives_one_point(string json)
    {
        var config = System.Text.Json.JsonSerializer.Deserialize<HealthConfig>(json, Engine.Resources.AssetStore.JsonOptions);
        GlobalSettings.SetHealthConfig(config);
        using var log = Log.Capture();

        Assert.Equal(1, GlobalSettings.GetHealthData(HealthType.Simple).GetHealth(0));
        Assert.Contains(log.Errors, e => e.Contains("Simple", StringComparison.Ordinal));
    }

    /// <summary>
    /// Levels are zero-based indexes into the table: level 1 of 10, 20, 30 gives 20, and level 5
    /// runs past the end and gives the last entry, 30.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 30 }, 5, 30)]
    [InlineData(new[] { 10, 20, 30 }, 1, 20)]
    [InlineData(new[] { 7 }, 0, 7)]
    [InlineData(new int[0], 0, 1)]
    [InlineData(new int[0], 3, 1)]
    public void Health_by_level_clamps_to_the_last_entry_and_an_empty_table_gives_one(int[] table, int level, int health) =>
        Assert.Equal(health, new HealthConfigData(HealthType.Simple, table).GetHealth(level));

    /// <summary>
    /// The result is the position of the last threshold reached, plus one. With "10,5" at level 7
    /// the 10 is not reached but the 5 in second place is, so the answer is 2 although just one
    /// threshold is met.
    /// </summary>
    [Theory]
    [InlineData("5,10", 1, 0)]
    [InlineData("5,10", 4, 0)]
    [InlineData("5,10", 5, 1)]
    [InlineData("5,10", 9, 1)]
    [InlineData("5,10", 10, 2)]
    [InlineData("5,10", 500, 2)]
    [InlineData("10,5", 7, 2)] // out of order: the last threshold reached counts
    [InlineData("10,5", 3, 0)]
    [InlineData("2000000,3000000", 1999999, 0)]
    [InlineData("", 50, 0)]
    [InlineData("5,x,10", 12, 2)] // a piece that is no number is left out
    public void The_health_level_counts_the_thresholds_the_level_reaches(string thresholds, int level, int healthLevel)
    {
        SettingsSandbox.Serve("health_level_by_level", thresholds);
        Var.CurrentLevel = level;
        using var log = Log.Capture();
        Assert.Equal(healthLevel, new HealthConfig().GetHealthLevel());
        // The log must quote the unreadable piece when there is one and must not mention it
        // otherwise, so both sides are compared as booleans.
        Assert.Equal(thresholds.Contains('x'), log.Entries.Any(e => e.Message.Contains("\"x\"")));
    }

    [Fact]
    public void The_thresholds_are_read_once_per_table()
    {
        SettingsSandbox.Serve("health_level_by_level", "5");
        var config = new HealthConfig();
        Var.CurrentLevel = 6;
        Assert.Equal(1, config.GetHealthLevel());
        // Level 6 does not reach 100, so a second reading would give 0. The same table still
        // answers 1 because it keeps the thresholds from its first call; a changed setting needs a
        // new HealthConfig.
        SettingsSandbox.Serve("health_level_by_level", "100");
        Assert.Equal(1, config.GetHealthLevel());
    }

    [Fact]
    public void The_first_record_of_a_type_counts_and_a_missing_type_names_itself()
    {
        var config = new HealthConfig(new HealthConfigData(HealthType.Armored, 4), new HealthConfigData(HealthType.Armored, 9));
        Assert.Equal(4, config.GetHealthData(HealthType.Armored).GetHealth(0));
        var error = Assert.Throws<ArgumentException>(() => config.GetHealthData(HealthType.Heroic));
        Assert.Equal("HealthConfig not contain data for enemy type: Heroic", error.Message);
    }

    [Fact]
    public void Without_a_registered_table_the_asset_is_read_and_without_one_every_character_has_one_point()
    {
        Assert.Equal(70, GlobalSettings.GetHealthData(HealthType.Armored).GetHealth(0)); // the shipped asset

        // With the settings reset and the resources switched, the same lookup finds no asset: it
        // logs the missing path and falls back to one point.
        GlobalSettings.Reset();
        _settings.Kit.UseResources();
        using var log = Log.Capture();
        Assert.Equal(1, GlobalSettings.GetHealthData(HealthType.Heroic).GetHealth(GlobalSettings.GetHealthLevel()));
        Assert.Contains(log.Entries, e => e.Message.Contains("\"Configs/HealthConfig\" is missing"));
    }
}

[Collection(HostCollection.Name)]
public sealed class DamageDisplayTests : IDisposable
{
    private readonly CombatSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    private static HealthBar NewBar() => PoolManager.SpawnObject(PoolItemType.EnemyHealthBar)!.GetComponent<HealthBar>()!;

    /// <summary>
    /// The fill follows 0.1 + 0.9 * health, so an empty bar still shows a tenth: 0.5 gives 0.1 +
    /// 0.45 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.5f, 0.55f)]
    [InlineData(1f, 1f)]
    public void The_bar_fills_from_its_least_value(float health, float fill)
    {
        var bar = NewBar();
        bar.SetValue(health);
        Assert.Equal(fill, bar.Fill, 5);
        Assert.Equal(fill, bar.Renderer!.ResolveLook().Fill, 5);
    }

    [Theory]
    [InlineData(1, false, "")]
    [InlineData(5, true, "2")]
    [InlineData(10, true, "3")]
    public void The_badge_shows_the_health_level_plus_one_from_level_one(int level, bool shown, string text)
    {
        SettingsSandbox.Serve("health_level_by_level", "5,10");
        // The table is made after the thresholds are served, since it reads them once. Level 5
        // then gives health level 1 and the badge "2"; level 1 gives health level 0 and no badge.
        GlobalSettings.SetHealthConfig(new HealthConfig(CombatSandbox.DefaultHealth));
        Var.CurrentLevel = level;
        var bar = NewBar();
        bar.Init(new SceneObject("Target").Transform, 2f);
        Assert.Equal(shown, bar.Level!.ActiveSelf);
        Assert.Equal(text, bar.LevelText);
    }

    [Fact]
    public void The_bar_rides_over_its_target_and_turns_only_about_the_vertical()
    {
        var camera = new SceneObject("Camera").Transform;
        camera.Position = new Vector3(0f, 10f, -10f);
        SceneLinks.MainCameraTransform = camera;
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(3f, 1f, 0f);
        var bar = NewBar();
        bar.Init(target, 2f);
        // Moving the target after Init proves that the frame step makes the bar follow. It ends 2
        // above the target, at height 1 + 2 = 3, and faces straight along +z although the camera
        // is 7 units higher.
        target.Position = new Vector3(0f, 1f, 5f);
        _sandbox.Step();

        Assert.Equal(new Vector3(0f, 3f, 5f), bar.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, bar.Transform.Forward) < 1e-4f, bar.Transform.Forward.ToString());

        bar.Hide();
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Null(bar.Target);
        // Hiding hands the bar back to the pool, so the next spawn returns the very same object.
        Assert.Same(bar.SceneObject, PoolManager.SpawnObject(PoolItemType.EnemyHealthBar));
    }

    [Fact]
    public void The_shipped_pool_makes_bars_that_fill_and_numbers_that_fly()
    {
        // The sandbox's pool is shut down and the shipped configuration set before the new manager
        // is made; the scope then shuts that one down when the test ends.
        _sandbox.Pool.DeInit();
        PoolManager.SetPoolConfig(Engine.Resources.AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath));
        using var pool = new PoolScope(new PoolManager());
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        camera.SceneObject.Tag = Engine.Rendering.Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 1f, -6f);

        var bar = NewBar();
        bar.SetValue(0.5f);
        Assert.Equal(ShaderKind.Fill, bar.Renderer!.ResolveLook().Shader);
        Assert.InRange(bar.Renderer.ResolveLook().Fill, 0.5f, 0.55f);

        var number = PoolManager.SpawnObject(PoolItemType.EnemyHitValue)!.GetComponent<HitValueObject>()!;
        number.Init(7, new Vector3(0f, 1f, 0f));
        _sandbox.Step();
        Assert.Equal("7", number.Text);
        Assert.True(number.TargetTransform!.LocalPosition.Y > 0f);
    }

    private sealed class PoolScope(PoolManager pool) : IDisposable
    {
        public void Dispose() => pool.DeInit();
    }

    [Fact]
    public void Hit_numbers_lean_to_alternate_sides_through_the_shared_threshold()
    {
        // Draws of the seeded generator decide the sides; the threshold halves or doubles with each.
        GameRandom.SetSeed(3);
        // The threshold is static and may carry over from earlier spawns, so its starting value is
        // read, not assumed. The list holds one more entry than the sides: entry i is the value
        // before spawn i, entry i + 1 the value after it.
        var thresholds = new List<float> { HitValueObject.SideThreshold };
        var sides = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            var number = PoolManager.SpawnObject(PoolItemType.EnemyHitValue)!.GetComponent<HitValueObject>()!;
            sides.Add(number.Velocity.X < 0f);
            thresholds.Add(HitValueObject.SideThreshold);
        }
        for (var i = 0; i < sides.Count; i++)
            Assert.Equal(sides[i] ? thresholds[i] * 2f : thresholds[i] / 2f, thresholds[i + 1], 5);
        // Both sides must turn up, or one of the two branches above would go untested.
        Assert.Contains(true, sides);
        Assert.Contains(false, sides);
    }

    [Fact]
    public void A_hit_number_flies_on_real_time_while_the_game_is_paused_and_returns_itself()
    {
        var number = PoolManager.SpawnObject(PoolItemType.EnemyHitValue)!.GetComponent<HitValueObject>()!;
        number.Init(42, new Vector3(1f, 2f, 3f));
        Assert.Equal("42", number.Text);
        Assert.Equal(new Vector3(1f, 2f, 3f), number.Transform.Position);
        Time.TimeScale = 0f;

        // Thirty frames are half a second of real time: the number is about half faded and its
        // inner part has risen, while the root stays where Init put it. After 61 frames it has
        // gone back to the pool.
        _sandbox.Step(30);
        var inner = number.TargetTransform!;
        Assert.True(inner.LocalPosition.Y > 0.3f, inner.LocalPosition.ToString());
        Assert.InRange(number.Alpha, 0.4f, 0.6f);
        Assert.Equal(new Vector3(1f, 2f, 3f), number.Transform.Position);

        _sandbox.Step(31);
        Assert.False(number.SceneObject.ActiveSelf);
        Time.TimeScale = 1f;
    }
}
