/*
 * Drives the player's DirectShooter through taps, forced and suppressed shots, bursts, two-handed
 * volleys and broken gun data. Each test makes a shooter through ShooterFabric, tunes its weapons,
 * lets time pass with Pass, calls Shoot and then inspects the bullets held in the shooter's
 * bursts. Shots leave through manually stepped tweens, so a test that steps no tweens after Shoot
 * sees no bullets. Missed shots are counted when the test calls Update on the shooter, after the
 * bullets are spent.
 */
using System.Numerics;
using Analytics;
using Engine.Physics;
using Engine.Scene;
using Engine.Tweening;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

[Collection(HostCollection.Name)]
public sealed class DirectShooterTests : IDisposable
{
    private static readonly Vector3 Target = new(0f, 1.5f, 20f);
    /// <summary>
    /// Field initialisers run before the constructor body, so the sandbox is in place when the
    /// constructor makes the player.
    /// </summary>
    private readonly ShootingSandbox _sandbox = new();
    private readonly Player _player;

    public DirectShooterTests()
    {
        _player = ShootingSandbox.NewPlayer(new Vector3(0f, 0f, -10f));
    }

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Only the point varies between tests; the first argument is null and the rest are fixed, so
    /// aim is judged by the point alone.
    /// </summary>
    private static RaycastHit HitAt(Vector3 point) => new(null!, point, Vector3.Zero, 10f);

    private DirectShooter NewShooter(Action<WeaponData>? tune = null)
    {
        var shooter = (DirectShooter)ShooterFabric.GetShooters(null).Single();
        foreach (var weapon in shooter.Weapons)
        {
            // Spread is zeroed before the tuning runs, so shots fly straight unless a test sets a
            // dispersion itself. The tuning is applied once per weapon, which means twice for a
            // pair of guns.
            weapon.Dispersion = 0f;
            tune?.Invoke(weapon);
        }
        return shooter;
    }

    // Lets game time pass, the shot sequences stepped by hand as the level controller steps them.
    private void Pass(float seconds)
    {
        // Whole frames are stepped until the time is covered, so the pass can overshoot: 0.02
        // seconds takes two frames, about 0.033.
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _sandbox.Host.Step(1f / 60f);
            Tweens.Manual.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Flattens the bursts in order, so indexes follow burst first and then place within the burst.
    /// Finished bursts stay in the list here, which lets tests inspect them later.
    /// </summary>
    private static List<BulletController> Bullets(DirectShooter shooter) => shooter.Bursts.SelectMany(b => b.Bullets).ToList();

    [Fact]
    public void A_tap_within_the_fire_rate_of_the_last_shot_or_of_the_shooter_s_making_fires_nothing()
    {
        var shooter = NewShooter(w => w.ShootRate = 0.5f);
        // The rate is counted from the shooter's making too, so this immediate tap is refused.
        // After 0.55 seconds, past the rate of 0.5, the first tap fires and the one right behind
        // it is refused.
        shooter.Shoot(HitAt(Target));
        Assert.Equal(0, shooter.ShotsMade);

        Pass(0.55f);
        shooter.Shoot(HitAt(Target));
        shooter.Shoot(HitAt(Target));
        Assert.Equal(1, shooter.ShotsMade);
        Assert.Equal(WeaponHolder.ShootPistol, SceneLinks.WeaponHolder!.LastTrigger);
    }

    [Fact]
    public void A_forced_shot_skips_the_rate_and_a_suppressed_one_swallows_the_tap_while_the_forced_point_waits()
    {
        var shooter = NewShooter(w => w.ShootRate = 10f);
        var forced = new Vector3(5f, 0f, 10f);

        // Both requests are pending at once. The first tap uses up the suppression and leaves the
        // forced point untouched; the second fires at that point although the ten-second rate has
        // not run out.
        GlobalEventDispatcher.Instance.Dispatch(new SuppressNextShot());
        GlobalEventDispatcher.Instance.Dispatch(new ForceNextShot(forced));
        shooter.Shoot(HitAt(Target));
        Assert.Equal(0, shooter.ShotsMade);

        shooter.Shoot(HitAt(Target));
        Assert.Equal(1, shooter.ShotsMade);
        Pass(0.1f);
        var bullet = Bullets(shooter).Single();
        var muzzle = shooter.Weapons[0].ShootPoint.Position;
        // A dot product above 0.999 allows a deviation of about 2.6 degrees from the line between
        // muzzle and forced point.
        Assert.True(Vector3.Dot(Vector3.Normalize(bullet.Velocity), Vector3.Normalize(forced - muzzle)) > 0.999f);

        // The forced point was spent by the previous shot, so the ordinary rate applies again and
        // blocks this tap.
        shooter.Shoot(HitAt(Target));
        Assert.Equal(1, shooter.ShotsMade);
    }

    [Fact]
    public void Burst_steps_climb_toward_world_up_by_the_recoil_angle_per_step()
    {
        var shooter = NewShooter(w =>
        {
            w.BurstCount = 3;
            w.BurstRate = 0.1f;
            w.BurstRecoilAdditionalAngle = 10f;
            w.ShootRate = 0f;
        });
        Pass(0.02f);
        shooter.Shoot(HitAt(Target));
        // Half a second covers the whole burst, whose later shots follow at intervals of 0.1
        // seconds.
        Pass(0.5f);

        var bullets = Bullets(shooter);
        Assert.Equal(3, bullets.Count);
        var first = Vector3.Normalize(bullets[0].Velocity);
        for (var k = 1; k < 3; k++)
        {
            var v = Vector3.Normalize(bullets[k].Velocity);
            // Rounding can push the dot product of two unit vectors just above 1, where Acos gives
            // NaN, hence the clamp. The angles should be 10 and 20 degrees; they carry no sign, so
            // the height check below confirms that the climb is upward.
            var climb = MathF.Acos(Math.Clamp(Vector3.Dot(first, v), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.Equal(10f * k, climb, 1);
            Assert.True(v.Y > first.Y);
        }
    }

    [Fact]
    public void Muzzles_are_used_in_turn()
    {
        var shooter = NewShooter();
        var weapon = shooter.Weapons[0];
        // The muzzles sit 0.1 apart, so a bullet's starting position tells which one it left. With
        // three muzzles and four bullets the last one wraps round to the first muzzle.
        var muzzles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = new SceneObject("Muzzle" + i).Transform;
            t.SetParent(weapon.Transform, false);
            t.LocalPosition = new Vector3(i * 0.1f, 0f, 0.5f);
            return t;
        }).ToArray();
        weapon.ShootPoints = muzzles;
        weapon.BurstCount = 4;
        weapon.ShootRate = 0f;
        Pass(0.02f);

        var starts = new List<Vector3>();
        shooter.Shoot(HitAt(Target));
        Tweens.Manual.Step(0.05f); // the volley leaves after the shot delay; the bullets have not moved yet
        starts.AddRange(Bullets(shooter).Select(b => b.Transform.Position));
        Assert.Equal(new[] { muzzles[0].Position, muzzles[1].Position, muzzles[2].Position, muzzles[0].Position }, starts);
    }

    [Fact]
    public void A_double_handed_volley_sends_both_hands_first_bullets_straight()
    {
        // The pair is equipped before the shooter is made, so that the shooter is built with both
        // guns.
        Var.WeaponSkinInfoId = 53; // a pair of pistols
        SceneLinks.WeaponHolder!.UpdateWeapon();
        var shooter = NewShooter(w =>
        {
            // The spread is switched back on, so a straight first bullet can only come from the
            // rule that exempts the first pass.
            w.Dispersion = 0.5f;
            w.BurstCount = 2;
            w.ShootRate = 0f;
        });
        Assert.Equal(2, shooter.Weapons.Count);
        Pass(0.02f);
        shooter.Shoot(HitAt(Target));
        Tweens.Manual.Step(0.05f);

        var bullets = Bullets(shooter);
        Assert.Equal(4, bullets.Count); // pass 0: both hands straight, pass 1: both spread
        for (var j = 0; j < 2; j++)
        {
            // Bullets 0 and 1 belong to hands 0 and 1 of the first pass. Each is measured from its
            // own muzzle, because both hands aim at the same point from different places.
            var straight = Vector3.Normalize(Target - shooter.Weapons[j].ShootPoint.Position);
            Assert.True(Vector3.Dot(Vector3.Normalize(bullets[j].Velocity), straight) > 0.9999f);
        }
        Assert.Equal(WeaponHolder.ShootDoubleHanded, SceneLinks.WeaponHolder.LastTrigger);
    }

    [Fact]
    public void A_shot_whose_bullets_all_miss_is_reported_once_after_its_last_bullet_is_spent()
    {
        var shooter = NewShooter(w => w.ShootRate = 0f);
        Pass(0.02f);
        shooter.Shoot(HitAt(new Vector3(0f, 50f, 0f))); // into the sky
        Pass(0.5f);
        // The bullet is still flying after half a second, so the outcome is open and nothing may
        // be counted yet.
        shooter.Update();
        Assert.Equal(0, LogAnalytics.ShotsMissed);

        Pass(0.7f); // past the bullet's second of flight
        shooter.Update();
        // A second update shows that the finished burst is not reported again.
        shooter.Update();
        Assert.Equal(1, LogAnalytics.ShotsMissed);
        Assert.False(shooter.Bursts.Single().IsAlive);
    }

    [Fact]
    public void A_shot_that_kills_is_not_reported_as_missed()
    {
        var enemy = ShootingSandbox.NewEnemy(new Vector3(0f, 0f, 5f));
        var shooter = NewShooter(w =>
        {
            w.ShootRate = 0f;
            w.Damage = 1000;
        });
        Pass(0.02f);
        Assert.True(enemy.IsAlive);
        shooter.Shoot(HitAt(enemy.Center));
        // The wait outlasts a bullet's second of flight, and the burst is checked to be finished,
        // so the zero count is a settled result and not one still pending.
        Pass(1.5f);
        shooter.Update();
        Assert.True(enemy.IsKilled);
        Assert.Equal(0, LogAnalytics.ShotsMissed);
        Assert.False(shooter.Bursts.Single().IsAlive);
    }

    [Theory]
    [InlineData("Minigun", "", "ShotPistol")]
    [InlineData("Smg", "", "ShotAuto")]
    [InlineData("Special", "", "ShotRPG")]
    [InlineData("Crossbow", "", "ShotCrossbow")]
    [InlineData("Shotgun", "BigBang", "BigBang")]
    public void The_shot_sound_is_the_record_s_own_else_its_gun_type_s(string gunType, string own, string expected)
    {
        // With two dollar signs the holes take double braces and single braces stay plain JSON. An
        // empty own sound falls back to the gun type's; a filled one wins, as BigBang does for the
        // shotgun.
        var record = System.Text.Json.JsonSerializer.Deserialize<Game.Configs.WeaponCustomizationConfig.SkinInfo>(
            $$"""{"_id": 99, "_gunType": "{{gunType}}", "_shotSound": "{{own}}"}""", Engine.Resources.AssetStore.JsonOptions);
        Assert.Equal(expected, DirectShooter.GetShotSound(record));
        Assert.Null(DirectShooter.GetShotSound(null));
    }

    // A catalogue of one record: the gun of the id 7 whose model is the given resource path.
    private static void Catalogue(string? modelPath)
    {
        // A null path leaves the catalogue empty, so id 7 is selected but has no record. The
        // record ends in two closing braces, so this string needs three dollar signs and triple
        // braces for its hole.
        var record = modelPath == null ? "" : $$$"""{"_id": 7, "_gunType": "Pistol", "_name": "pistol_7", "_skinPrefabLink": {"_path": "Assets/Resources/{{{modelPath}}}.prefab"}}""";
        GlobalSettings.SetWeaponConfig(System.Text.Json.JsonSerializer.Deserialize<Game.Configs.WeaponCustomizationConfig>(
            $$"""{"_defaultSkinId": 7, "_skinInfos": [{{record}}]}""", Engine.Resources.AssetStore.JsonOptions));
        Var.WeaponSkinInfoId = 7;
    }

    [Theory]
    [InlineData(null, "no record")]
    [InlineData("Weapons/NoSuchGun", "cannot be loaded")]
    [InlineData("Weapons/BareTestGun", "has no gun data")]
    public void A_gun_without_a_record_a_model_or_gun_data_is_reported_and_still_fires_player_bullets(string? modelPath, string report)
    {
        // The template is a model without WeaponData and serves the third case. Its name is the
        // link's path without the leading Assets/Resources and the .prefab ending.
        Engine.Resources.AssetStore.RegisterTemplate("Weapons/BareTestGun", () => new SceneObject("BareTestGun"));
        Catalogue(modelPath);
        // The capture starts before the shooter is made, so that errors raised while it is being
        // built are caught as well.
        using var log = Engine.Log.Capture();

        var shooter = NewShooter();
        Pass(0.6f);
        shooter.Shoot(HitAt(Target));
        Pass(0.2f);

        Assert.Contains(log.Errors, e => e.Contains(report, StringComparison.Ordinal));
        Assert.Equal(1, shooter.ShotsMade);
        Assert.NotEmpty(Bullets(shooter));
        Assert.All(Bullets(shooter), b => Assert.True(b.Velocity.LengthSquared() > 0f));
    }

    [Fact]
    public void A_gun_model_without_gun_data_or_with_broken_values_still_fires_with_the_defaults()
    {
        var bare = new SceneObject("Bare");
        // Of adds the missing component to the object, as the next line confirms.
        var data = WeaponData.Of(bare);
        Assert.NotNull(bare.GetComponent<WeaponData>());

        // NaN fails every ordered comparison, so a plain test for zero or less would let it
        // through; FixValues has to replace it as well as negative, zero and infinite values.
        data.BulletSpeed = float.NaN;
        data.ShootRate = -1f;
        data.BurstCount = 0;
        data.Dispersion = float.PositiveInfinity;
        data.FixValues();
        Assert.True(data.BulletSpeed > 0f);
        Assert.True(data.ShootRate >= 0f);
        Assert.Equal(1, data.BurstCount);
        Assert.Equal(0f, data.Dispersion);
    }
}
