/*
 * Steps player and enemy bullets by hand through small physics scenes and checks what each frame's
 * segment hits. The player tests fire along +Z from the origin and read the result from the
 * bullet's flags, the enemies' health and recorded pushes. The enemy tests aim pooled bullets at a
 * player's head and collect the collision events. Each test class owns a ShootingSandbox, which
 * supplies the figures and boxes and is disposed after every test. Bullets come from a pool, so an
 * object can return for a later flight and Init must precede the steps.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>An interactive object that records the pushes it gets.</summary>
internal sealed class PushRecorder : Component, IHitTarget
{
    public List<(float Impulse, Vector3 Point)> Pushes { get; } = new();

    /// <summary>
    /// The direction is dropped; the tests look only at how many pushes came and where.
    /// </summary>
    public void Shoot(float impulse, Vector3 point, Vector3 direction) => Pushes.Add((impulse, point));
}

[Collection(HostCollection.Name)]
public sealed class BulletTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Three health points tell a wound from a kill: the default damage of 1 leaves 2, and a damage
    /// of 3 kills.
    /// </summary>
    private readonly ShootingSandbox _sandbox = new(simpleHealth: 3);

    public void Dispose() => _sandbox.Dispose();

    // A bullet at the origin flying along +Z at 300 units a second: five units a frame.
    private static BulletController Fire(int damage = 1, PoolItemType kind = PoolItemType.PlayerPistolBullet)
    {
        var bullet = BulletFactory.CreateBullet(kind, Vector3.Zero)!;
        bullet.Init(new Vector3(0f, 0f, 300f), 1f, damage, false, 0f, 0f);
        return bullet;
    }

    /// <summary>
    /// The figure's origin lies one unit below the flight line, so the bullet crosses its body and
    /// not its base.
    /// </summary>
    private static KillableRagdoll EnemyAt(float z) => ShootingSandbox.NewEnemy(new Vector3(0f, -1f, z));

    /// <summary>
    /// The step covers z 0 to 5, the enemy is at 2 and the wall's near face at 3.4, so one step
    /// must handle both in order. A kill clears Miss.
    /// </summary>
    [Fact]
    public void A_step_that_crosses_an_enemy_and_then_a_wall_damages_the_enemy_and_dies_at_the_wall()
    {
        var enemy = EnemyAt(2f);
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 3.5f), new Vector3(4f, 4f, 0.2f));
        var bullet = Fire(damage: 3);
        bullet.Step(Frame);
        Assert.True(enemy.IsKilled);
        Assert.True(bullet.Dead);
        Assert.False(bullet.Miss);
    }

    /// <summary>
    /// The wall's near face is at 6.9: the first step ends at 5 and the second covers 5 to 10.
    /// </summary>
    [Fact]
    public void A_step_that_ends_before_a_wall_reaches_it_on_a_later_frame()
    {
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 7f), new Vector3(4f, 4f, 0.2f));
        var bullet = Fire();
        bullet.Step(Frame);
        Assert.False(bullet.Dead);
        bullet.Step(Frame);
        Assert.True(bullet.Dead);
    }

    [Fact]
    public void A_character_hit_through_several_colliders_is_damaged_once_per_flight()
    {
        var enemy = EnemyAt(2f);
        var bullet = Fire();
        bullet.Step(Frame); // the ray passes the figure's body and more of its parts
        Assert.Equal(2, enemy.CurrentHealth);
        bullet.Step(Frame);
        Assert.Equal(2, enemy.CurrentHealth);
        Assert.True(bullet.Miss); // a wound is still a miss
    }

    /// <summary>
    /// Both enemies lie within the one step, at 2 and 4. The damaged count is 2 in either case; the
    /// flag changes only whether the bullet is dead afterwards.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    public void A_bullet_passes_through_characters_unless_it_dies_on_the_first_yet_handles_the_whole_frame(bool destroy, int damaged)
    {
        var first = EnemyAt(2f);
        var second = EnemyAt(4f);
        var bullet = Fire();
        bullet.DestroyOnCharacterHit = destroy;
        bullet.Step(Frame);
        Assert.Equal(damaged, new[] { first, second }.Count(e => e.CurrentHealth == 2));
        Assert.Equal(destroy, bullet.Dead);
    }

    [Fact]
    public void A_bullet_flying_while_the_camera_is_in_transit_spares_characters_but_still_dies_at_walls()
    {
        // Set before the bullet is fired. The damage of 3 would kill, so full health shows that
        // the hit was skipped and not merely survived.
        var progress = new HandProgress { InTransition = true };
        SceneLinks.CurveProgress = progress;
        var enemy = EnemyAt(2f);
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 3.5f), new Vector3(4f, 4f, 0.2f));
        var bullet = Fire(damage: 3);
        bullet.Step(Frame);
        Assert.True(enemy.IsAlive);
        Assert.Equal(3, enemy.CurrentHealth);
        Assert.True(bullet.Dead);
    }

    /// <summary>
    /// Seven enemies stand from z 0.6 to 4.2, all inside the five units of the step, so only the
    /// limit can spare two of them.
    /// </summary>
    [Fact]
    public void Only_the_first_five_soft_hits_of_a_step_are_handled()
    {
        var enemies = Enumerable.Range(0, 7).Select(i => EnemyAt(0.6f + i * 0.6f)).ToList();
        var bullet = Fire();
        bullet.Step(Frame);
        Assert.Equal(5, enemies.Count(e => e.CurrentHealth == 2));
    }

    [Fact]
    public void A_reused_bullet_starts_a_fresh_flight_and_one_without_a_hit_effect_dies_leaving_nothing()
    {
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        var bullet = Fire(damage: 3);
        bullet.HitEffect = PoolItemType.None;
        var spawned = 0;
        GlobalEventDispatcher.Instance.AddListener<BulletCollideObjectEvent>(_ => spawned++);
        bullet.Step(Frame);
        Assert.True(bullet.Dead);
        Assert.Equal(1, spawned); // the wall was reported; no effect was looked for
        // A dead bullet stays active for a while after its hit; one long step takes it past that
        // time and deactivates it.
        bullet.Step(1f); // past its linger time: back to the pool
        Assert.False(bullet.SceneObject.ActiveSelf);

        var again = Fire();
        // The pool must hand back the same object, otherwise the checks below would say nothing
        // about what Init clears.
        Assert.Same(bullet, again);
        Assert.False(again.Dead);
        Assert.True(again.Miss);
        Assert.Equal(BulletController.FlightTime, again.LifeTime);
    }

    [Fact]
    public void A_bullet_that_never_dies_returns_after_its_second_as_a_miss()
    {
        var bullet = Fire();
        // The flight is noted before the bullet goes back to the pool, so the later questions
        // concern that flight and not whatever the object does next.
        var flight = bullet.Flight;
        // 61 frames of a sixtieth are about 1.017 seconds, just over the one second of life.
        for (var i = 0; i < 61; i++) bullet.Step(Frame);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.True(bullet.IsFlightOver(flight));
        Assert.True(bullet.FlightMissed(flight));
    }

    [Fact]
    public void A_soft_interactive_object_is_pushed_and_reported_without_ending_the_flight()
    {
        var box = ShootingSandbox.Box("Crate", Layers.SoftCustomInteraction, new Vector3(0f, 0f, 2f), Vector3.One);
        var pushes = box.AddComponent<PushRecorder>();
        var bullet = Fire();
        bullet.Step(Frame);
        // A unit cube centred at z 2 has its near face at 1.5, which is the point of the push.
        // Single() also fails on a second push.
        Assert.Equal(1.5f, pushes.Pushes.Single().Point.Z, 3);
        Assert.False(bullet.Dead);
    }
}

[Collection(HostCollection.Name)]
public sealed class EnemyBulletTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ShootingSandbox _sandbox = new();
    private readonly Player _player;
    /// <summary>
    /// Filled by the listener set in the constructor; the flight loops use its count to stop at the
    /// first hit.
    /// </summary>
    private readonly List<EnemyBulletCollidePlayer> _hits = new();

    /// <summary>
    /// The sandbox field is initialised before this body runs, so the player, the level and the
    /// listener are set up inside it. The player stands at z 10.
    /// </summary>
    public EnemyBulletTests()
    {
        _player = ShootingSandbox.NewPlayer(new Vector3(0f, 0f, 10f));
        var level = new SceneObject("Level").AddComponent<LevelController>();
        level.Player = _player;
        GlobalEventDispatcher.Instance.AddListener<EnemyBulletCollidePlayer>(e => _hits.Add(e));
    }

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Only takes the bullet from the pool and places it; it has no aim or speed until the test
    /// calls Init.
    /// </summary>
    private static EnemyBulletController Spawn(Vector3 at)
    {
        var obj = PoolManager.SpawnObject(PoolItemType.EnemyPistolBullet, at, Quaternion.Identity)!;
        return obj.GetComponent<EnemyBulletController>()!;
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a plain test
    /// for speed &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_speed_of_zero_or_a_broken_one_is_aimed_with_the_default_speed(float speed)
    {
        var bullet = Spawn(Vector3.Zero);
        using var log = Engine.Log.Capture();
        bullet.Init(speed, _player.Head, null, 0f, 0f);
        Assert.Equal(ShootModeConfig.DefaultBallSpeed, bullet.Velocity.Length(), 3);
        Assert.Contains(log.Errors, e => e.Contains("default speed"));
    }

    // The rig circles about 20 units from the enemies: a bullet at the fallback speed must still arrive within its life.
    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void A_bullet_at_the_default_speed_reaches_the_player_across_the_rig_s_distance_within_its_flight(float speed)
    {
        // Starts level with the head and 22 units in front of it, slightly more than the rig's
        // usual distance.
        var bullet = Spawn(new Vector3(0f, _player.Head.Position.Y, _player.Head.Position.Z - 22f));
        bullet.Init(speed, _player.Head, null, 0f, 0f);

        for (var t = 0f; t < EnemyBulletController.FlightTime && _hits.Count == 0; t += Frame) bullet.Step(Frame);

        Assert.Same(bullet, _hits.Single().Bullet);
    }

    [Fact]
    public void A_resting_rig_is_aimed_at_straight_and_the_bullet_kills_the_player_it_reaches_before_a_wall()
    {
        // The wall's near face is at 11.4, behind the player at 10, so the player must be met
        // first.
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 1f, 11.5f), new Vector3(5f, 5f, 0.2f));
        var bullet = Spawn(new Vector3(0f, _player.Head.Position.Y, 0f));
        bullet.Init(40f, _player.Head, null, 0f, 0f);
        var straight = Vector3.Normalize(_player.Head.Position - bullet.Transform.Position);
        // A dot product above 0.9999 allows less than one degree between the velocity and the
        // straight line.
        Assert.True(Vector3.Dot(Vector3.Normalize(bullet.Velocity), straight) > 0.9999f);

        // Thirty frames at 40 units a second cover 20 units, twice the distance, so the loop
        // normally ends on the hit.
        for (var i = 0; i < 30 && _hits.Count == 0; i++) bullet.Step(Frame);
        Assert.Same(bullet, _hits.Single().Bullet);
        Assert.True(_player.IsDead);
        Assert.False(bullet.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// At 400 units a second one step covers about 6.7 units, past the wall at 2 and the crate at
    /// 2.3. The crate is thus within reach of the step, and only the wall can keep it from being
    /// pushed.
    /// </summary>
    [Fact]
    public void A_bullet_that_reaches_a_wall_is_lost_there_and_pushes_nothing_behind_it()
    {
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 1f, 2f), new Vector3(5f, 5f, 0.2f));
        var crate = ShootingSandbox.Box("Crate", Layers.SoftCustomInteraction, new Vector3(0f, 1f, 2.3f), Vector3.One * 0.2f).AddComponent<PushRecorder>();
        var bullet = Spawn(new Vector3(0f, 1f, 0f));
        bullet.Init(400f, _player.Head, null, 0f, 0f); // the blocked line arms nothing but the bullet still flies
        bullet.Step(Frame);
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Empty(crate.Pushes);
        Assert.Empty(_hits);
        Assert.False(_player.IsDead);
    }

    /// <summary>
    /// The arguments are the shield, then the segment's start and end. A shield at z -2 is measured
    /// to the start, 2 squared or 4, and one at z 5 to the end at 4, giving 1. An endless line
    /// would give 0 for both.
    /// </summary>
    [Fact]
    public void The_shield_test_measures_from_the_shield_to_the_nearest_point_of_the_frame_s_segment()
    {
        Assert.Equal(1f, EnemyBulletController.SegmentDistanceSquared(new Vector3(0f, 1f, 0f), Vector3.Zero, new Vector3(0f, 0f, 4f)), 4);
        Assert.Equal(4f, EnemyBulletController.SegmentDistanceSquared(new Vector3(0f, 0f, -2f), Vector3.Zero, new Vector3(0f, 0f, 4f)), 4);
        Assert.Equal(1f, EnemyBulletController.SegmentDistanceSquared(new Vector3(0f, 0f, 5f), Vector3.Zero, new Vector3(0f, 0f, 4f)), 4);
    }
}
