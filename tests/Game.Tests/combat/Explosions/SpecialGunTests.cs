/*
 * Ties the special guns of the weapon catalogue to the projectiles they fire, then checks how some
 * of those projectiles behave. The catalogue test goes from skin record to gun, from the gun's
 * WeaponData to a pool item, and from there through BulletFactory to a projectile whose type is
 * compared with ControllerOf. A second test pins the choice that CombatTemplates makes from a name
 * and a type. The others take the sheep ray, the colour ball and the cat from the factory and,
 * where flight matters, call Init and then Step by hand.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Content;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game.Tests.Combat.Explosions;

/// <summary>The catalogue's special guns, built as the game builds them, each firing its own projectile from the pool.</summary>
[Collection(HostCollection.Name)]
public sealed class SpecialGunTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Enemies start with 20 health, so the sheep ray's damage of 50 kills with one hit.
    /// </summary>
    private readonly ShootingSandbox _sandbox = new(simpleHealth: 20);

    public void Dispose() => _sandbox.Dispose();

    private static readonly GunType[] _special = { GunType.Crossbow, GunType.Rocket, GunType.Grenade, GunType.Special };

    /// <summary>
    /// The name is looked at only when the type is none of the first three. It must contain raygun
    /// in lower case to give the sheep; whatever is left falls to the colour ball.
    /// </summary>
    private static Type ControllerOf(GunType type, string name) => type switch
    {
        GunType.Crossbow => typeof(BoltController),
        GunType.Rocket => typeof(RocketController),
        GunType.Grenade => typeof(GrenadeController),
        _ when name.Contains("raygun", StringComparison.Ordinal) => typeof(BulletControllerSheep),
        _ => typeof(ColorSphereBulletController),
    };

    [Fact]
    public void Every_special_gun_of_the_catalogue_fires_its_own_pooled_projectile()
    {
        var records = Game.Configs.WeaponCustomizationConfig.Load()!.SkinInfos.Where(r => _special.Contains(r.GunType)).ToList();
        // If the load or the filter gave no records, the loop would check nothing and pass, so at
        // least one Special gun must be present.
        Assert.Contains(records, r => r.GunType == GunType.Special);
        // Mismatches are gathered instead of asserted one at a time, so a single run names each
        // record that is wrong.
        var wrong = new List<string>();
        foreach (var record in records)
        {
            var path = Utils.AssetPathAttribute.AssetPath.ConvertToResourcesPath(record.SkinPrefabLink?.ToString());
            var gun = AssetStore.Instantiate(path);
            var data = gun?.GetComponent<WeaponData>();
            // A missing gun, missing data or a missing bullet all end as null here. Null has no
            // type, so the record is reported as firing nothing instead of stopping the loop with
            // an exception.
            var bullet = data == null ? null : BulletFactory.CreateBullet(data.BulletPrefab, Vector3.Zero);
            var expected = ControllerOf(record.GunType, record.Name);
            if (bullet?.GetType() != expected) wrong.Add($"{record.Name}: {bullet?.GetType().Name ?? "nothing"} instead of {expected.Name}");
            // A crossbow also needs its own kind of data. Null is not that kind either, so a
            // crossbow that fails to load is listed twice.
            if (record.GunType == GunType.Crossbow && data is not WeaponDataCrossbow) wrong.Add($"{record.Name}: no crossbow data");
        }
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Rows of one type show what the name decides: crossbow_1 and crossbow_5 differ only in number
    /// and get bolts 01 and 02, while crossbow_prem_6 gets the premium bolt.
    /// </summary>
    [Theory]
    [InlineData("crossbow_1", GunType.Crossbow, PoolItemType.BulletCrossbowBolt01)]
    [InlineData("crossbow_5", GunType.Crossbow, PoolItemType.BulletCrossbowBolt02)]
    [InlineData("crossbow_prem_6", GunType.Crossbow, PoolItemType.BulletCrossbowPremium)]
    [InlineData("grenade_1", GunType.Grenade, PoolItemType.BulletGrenade0)]
    [InlineData("grenade_prem_8", GunType.Grenade, PoolItemType.BulletGrenadePremium)]
    [InlineData("special_raygun", GunType.Special, PoolItemType.BulletOvtsevatel)]
    [InlineData("special_blaster", GunType.Special, PoolItemType.BulletColorBall)]
    [InlineData("special_cat", GunType.Special, PoolItemType.BulletCat)]
    [InlineData("pistol_3", GunType.Pistol, PoolItemType.PlayerPistolBullet)]
    public void A_record_picks_its_projectile_by_type_name_and_number(string name, GunType type, PoolItemType bullet)
    {
        Assert.Equal(bullet, CombatTemplates.ProjectileOf(name, type).Bullet);
    }

    [Fact]
    public void The_pooled_sheep_ray_turns_the_enemy_it_kills_into_the_sheep_template()
    {
        var enemy = ShootingSandbox.NewEnemy(new Vector3(0f, -1f, 2f));
        var ray = (BulletControllerSheep)BulletFactory.CreateBullet(PoolItemType.BulletOvtsevatel, Vector3.Zero)!;
        ray.Init(new Vector3(0f, 0f, 300f), 1f, 50, false, 0f, 0f);
        // One step covers 300 / 60 = 5 units, enough to reach the enemy at z = 2.
        ray.Step(Frame);
        Assert.True(enemy.IsKilled);
        Assert.NotNull(ray.LastSheep);
        Assert.Equal("Sheep", ray.LastSheep!.Name);
        Assert.True(ray.LastSheep.GetComponent<Rigidbody>()!.Velocity.Y > 0f);
    }

    [Fact]
    public void The_pooled_colour_ball_shows_the_colour_its_splash_and_victim_take()
    {
        var ball = (ColorSphereBulletController)BulletFactory.CreateBullet(PoolItemType.BulletColorBall, Vector3.Zero)!;
        // No Init or Step comes before these checks, so the colour must already be chosen, and
        // applied to the renderer and the effects, when the factory hands the ball out.
        var look = ball.Body!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal(ball.SelectedColor, look.Color);
        Assert.Equal(ball.SelectedColor, ball.Effects.TargetColor);
    }

    [Fact]
    public void The_pooled_cat_drops_at_a_wall_and_a_cat_gun_regrows_its_cat_after_a_shot()
    {
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        var cat = (BulletControllerCat)BulletFactory.CreateBullet(PoolItemType.BulletCat, Vector3.Zero)!;
        cat.Init(new Vector3(0f, 0f, 300f), 1f, 10, false, 0f, 0f);
        cat.Step(Frame);
        Assert.True(cat.Dead);
        // Gravity on the cat's body is the sign that it has stopped flying and begun to drop.
        Assert.True(cat.CatBody!.UseGravity);

        var gun = CombatTemplates.BuildGun("special_cat", GunType.Special).GetComponent<WeaponDataCat>()!;
        gun.ShootEffects();
        // The shot shrinks the cat on the gun at once, before a frame has run.
        Assert.True(gun.CatObject!.Transform.LocalScale.X < 0.01f);
        // Growing back depends on frames passing: full size has to be reached within 30 of them,
        // half a second.
        _sandbox.Frames(30);
        Assert.Equal(1f, gun.CatObject.Transform.LocalScale.X, 3);
    }
}
