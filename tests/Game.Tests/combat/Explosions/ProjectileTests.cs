/*
 * Tests where rockets and grenades explode, what they pass through, and how the event they raise
 * is ordered against damage and the life of the blast object. Fire starts a projectile at the
 * origin, and the tests call Step themselves, so the stretch each step covers is known: z 0 to 5,
 * then 5 to 10. The blast is read from LastExplosive, while listeners on the global
 * BulletCollideObjectEvent record the strike or set the explosive off. The last test takes the
 * launchers' projectiles from BulletFactory instead.
 */
using System.Numerics;
using Engine.Resources;
using Engine.Scene;
using Game.Content;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat.Explosions;

[Collection(HostCollection.Name)]
public sealed class ProjectileTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Enemies start with 50 health, the number the grenade test expects to see at the moment of
    /// the blast.
    /// </summary>
    private readonly ShootingSandbox _sandbox = new(simpleHealth: 50);
    private readonly List<BulletCollideObjectEvent> _events = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so the list starts empty and Assert.Single counts
    /// the events of one case.
    /// </summary>
    public ProjectileTests()
    {
        GlobalEventDispatcher.Instance.AddListener<BulletCollideObjectEvent>(_events.Add);
    }

    public void Dispose() => _sandbox.Dispose();

    // At the origin flying along +Z at 300 units a second: five units a frame.
    private static T Fire<T>() where T : ExplodingProjectile, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        var projectile = obj.AddComponent<T>();
        // Only a rocket gets the rocket's explosive; any other T gets the grenade's.
        projectile.ExplosivePrefab = typeof(T) == typeof(RocketController) ? ExplosionTemplates.RocketExplosive : ExplosionTemplates.GrenadeExplosive;
        projectile.Init(new Vector3(0f, 0f, 300f), 1f, 10, false, 0f, 0f);
        return projectile;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rocket_explodes_where_it_was_at_a_floor_and_at_the_contact_point_at_a_wall(bool floor)
    {
        var surface = ShootingSandbox.Box("Surface", Layers.Hard, new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 0.2f));
        if (floor) surface.Tag = Tags.Floor;
        var rocket = Fire<RocketController>();
        // The first step ends at z = 5, short of the surface, so nothing may have exploded yet.
        rocket.Step(Frame);
        Assert.Null(rocket.LastExplosive);
        rocket.Step(Frame);
        Assert.True(rocket.Dead);
        var at = rocket.LastExplosive!.Transform.Position;
        // The surface is 0.2 thick and centred at 8, so its near face is at 7.9, the contact point
        // at a wall. At a floor the blast stays at 5, where the rocket stood before the step that
        // hit.
        Assert.Equal(floor ? 5f : 7.9f, at.Z, 3);
        var e = Assert.Single(_events);
        Assert.Same(rocket.LastExplosive, e.Other);
        Assert.NotNull(rocket.LastExplosive.GetComponent<Explosive>());
    }

    [Fact]
    public void A_rocket_whose_step_crosses_an_enemy_and_a_wall_explodes_at_the_wall()
    {
        // Enemy and wall both lie within the first five units. The enemy is nearer, yet the blast
        // belongs at the wall's face, 4 - 0.1 = 3.9.
        ShootingSandbox.NewEnemy(new Vector3(0f, -1f, 2f));
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 4f), new Vector3(4f, 4f, 0.2f));
        var rocket = Fire<RocketController>();
        rocket.Step(Frame);
        Assert.Equal(3.9f, rocket.LastExplosive!.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_grenade_passes_soft_interactive_objects_and_explodes_at_a_wall()
    {
        ShootingSandbox.Box("Lamp", Layers.SoftCustomInteraction, new Vector3(0f, 0f, 2f), new Vector3(1f, 1f, 0.5f));
        ShootingSandbox.Box("Pane", Layers.Soft, new Vector3(0f, 0f, 4f), new Vector3(1f, 1f, 0.1f));
        var grenade = Fire<GrenadeController>();
        grenade.Step(Frame);
        Assert.Null(grenade.LastExplosive);
        Assert.False(grenade.Dead);
        // The wall goes up once the grenade has passed both soft boxes and reached z = 5; the
        // second step then meets its face at 7.9.
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 8f), new Vector3(4f, 4f, 0.2f));
        grenade.Step(Frame);
        Assert.Equal(7.9f, grenade.LastExplosive!.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_grenade_that_hits_an_enemy_explodes_before_the_enemy_takes_the_bullet()
    {
        var enemy = ShootingSandbox.NewEnemy(new Vector3(0f, -1f, 2f));
        // The value -1 stays only if the event never comes, so it cannot be mistaken for a reading
        // of the enemy's health.
        var healthAtBlast = -1;
        // The listener runs inside Step. Reading 50 there and less after Step returns proves that
        // the blast comes before the bullet's damage.
        GlobalEventDispatcher.Instance.AddListener<BulletCollideObjectEvent>(_ => healthAtBlast = enemy.CurrentHealth);
        var grenade = Fire<GrenadeController>();
        grenade.Step(Frame);
        Assert.NotNull(grenade.LastExplosive);
        Assert.Equal(50, healthAtBlast);
        Assert.True(enemy.CurrentHealth < 50);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rocket_blast_object_does_not_outlive_its_blast_or_a_strike_nobody_set_off(bool setOff)
    {
        if (setOff)
        {
            var chunk = new SceneObject("Chunk").AddComponent<PatternController>();
            chunk.Transform.Position = new Vector3(0f, -10f, 0f);
            chunk.ySize = 30f;
            var manager = new ExplosionManager(null, new[] { chunk });
            // The manager explodes the blast object during the dispatch, so HasGoneOff can be read
            // right after Step, with no frame in between. Without this listener the strike sets
            // nothing off.
            GlobalEventDispatcher.Instance.AddListener<BulletCollideObjectEvent>(e => manager.Explode(e.Other.GetComponent<Explosive>()!, e.Bullet));
        }
        var rocket = Fire<RocketController>();
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 4f), new Vector3(4f, 4f, 0.2f));
        rocket.Step(Frame);
        var blast = rocket.LastExplosive!;
        Assert.Equal(setOff, blast.GetComponent<Explosive>()!.HasGoneOff);
        // One frame is enough for the blast object to be destroyed in both cases, whether or not
        // it went off.
        _sandbox.Frames(1);
        Assert.True(blast.IsDestroyed);
    }

    [Theory]
    [InlineData(PoolItemType.BulletRocketLauncher, typeof(RocketController))]
    [InlineData(PoolItemType.BulletGrenade0, typeof(GrenadeController))]
    public void The_launchers_pooled_projectiles_explode(PoolItemType kind, Type controller)
    {
        var bullet = BulletFactory.CreateBullet(kind, Vector3.Zero)!;
        Assert.IsType(controller, bullet);
        var projectile = (ExplodingProjectile)bullet;
        // Instantiating the prefab proves that the path set on the pooled projectile leads to an
        // object that carries an Explosive.
        Assert.NotNull(AssetStore.Instantiate(projectile.ExplosivePrefab)!.GetComponent<Explosive>());
    }
}
