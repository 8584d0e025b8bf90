/*
 * Runs enemies through their behaviour states and checks when they wait, aim, fire, get stunned,
 * walk, die and show damage; the last class dresses a boss from a skin configuration. Two clocks
 * matter: level progress, which tests set by hand, decides when phases, shots, stuns and walks
 * begin, while stepped frames of a sixtieth of a second drive marks, bursts, walks and flights.
 * Ready brings an enemy to the point where its waits can wake, and At then sets progress and steps
 * frames. Tests that need other bullets or health tables replace the shared static ones before
 * making the enemy.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;
using Game.Content;
using Game.DamageSystem;
using Game.EnemyBehaviors;
using Game.Ragdoll;
using Game.Screens;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>A pooled stand-in for an enemy bullet that counts how often it is fired.</summary>
public sealed class CountedBullet : Component, IPoolItem
{
    /// <summary>
    /// Static, so bullets add to one count whichever object is spawned; the test class sets it back
    /// to zero in its constructor.
    /// </summary>
    public static int Fired;

    public PoolItemType PoolItemType { get; set; }
    public SceneObject? GetGameObject() => SceneObject;
    /// <summary>
    /// The pool calls this when it hands the object out, so a reused bullet is counted again.
    /// </summary>
    public void PrepareSpawn() => Fired++;
    public void ReturnToPool() => PoolManager.ReturnToPool(this);
}

[Collection(HostCollection.Name)]
public sealed class EnemyBehaviourTests : IDisposable
{
    private readonly CombatSandbox _sandbox;

    public EnemyBehaviourTests()
    {
        // Simple enemies get 5 points, so the default hit of 1 damage leaves them alive and the
        // reaction to it can be seen.
        _sandbox = new CombatSandbox(
            new HealthConfigData(HealthType.Simple, 5),
            new HealthConfigData(HealthType.Armored, 3),
            new HealthConfigData(HealthType.Heroic, 20));
        CountedBullet.Fired = 0;
    }

    public void Dispose() => _sandbox.Dispose();

    /// <summary>An enemy past its first frame, alive, in a level that has started.</summary>
    private Enemy Ready(Action<Enemy> setUp, float progress = 0f)
    {
        // The order matters: progress is set before the first frame, the enemy is activated after
        // it, and the level starts last, because a first wait ignores progress until the level's
        // start is announced.
        var enemy = _sandbox.NewEnemy(setUp);
        _sandbox.Progress = progress;
        _sandbox.Step();
        enemy.Activate();
        CombatSandbox.StartLevel();
        return enemy;
    }

    private void At(float progress, int frames = 1)
    {
        // Progress stays at this value for all the stepped frames, which separates effects tied to
        // progress from those tied to time.
        _sandbox.Progress = progress;
        _sandbox.Step(frames);
    }

    private static void Hit(Enemy enemy, int damage = 1, bool head = false) =>
        enemy.Shoot(0f, enemy.Transform.Position, Vector3.UnitZ, 0f, 0f, head ? enemy.HeadCollider : enemy.BodyCollider,
            damage, false, PlayerBulletEffect.GetDefault(), false);

    private static EnemyPhase Phase(float attention, float start, float end, float delta) =>
        new() { AttentionPercent = attention, StartShootPercent = start, EndShootPercent = end, ShootDelta = delta };

    [Fact]
    public void A_single_plan_enemy_waits_turns_marks_fires_and_then_waits_for_the_next_lap()
    {
        var enemy = Ready(e => { e.AttentionPercent = 0.3f; e.ShootPercent = 0.5f; });
        // Ten frames just below the attention point change nothing; one frame exactly at 0.3 is
        // enough to turn the enemy aggressive.
        At(0.29f, 10);
        Assert.IsType<IdleBehavior>(enemy.CurrentBehavior);

        At(0.3f);
        Assert.IsType<AggressiveBehavior>(enemy.CurrentBehavior);
        At(0.35f, 13); // 0.22 s of the 0.25 s before the mark
        Assert.Null(enemy.ExclamationMark);
        // Three more frames bring the time past 0.25 seconds (16 frames are about 0.27), so the
        // mark is timed by frames and not by progress.
        At(0.4f, 3);
        Assert.NotNull(enemy.ExclamationMark);
        Assert.True(((AggressiveBehavior)enemy.CurrentBehavior!).RotationFinished);
        // Turned to the helicopter, level: it hangs in front of the enemy along -z.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), enemy.Transform.Forward) < 0.01f, enemy.Transform.Forward.ToString());
        Assert.False(enemy.IsShotMade);

        At(0.5f);
        Assert.True(enemy.IsShotMade);
        Assert.IsType<CycleBehaviour>(enemy.CurrentBehavior);
        Assert.Null(enemy.ExclamationMark);
        Assert.False(enemy.IsDefeated);
        // Firing the last shot does not count as defeat at once; the flag is set some frames
        // later.
        At(0.55f, 20); // a third of a second of game time
        Assert.True(enemy.IsDefeated);

        // Progress falling from 0.55 to 0.1 is what the cycle state takes as the start of a new
        // lap.
        At(0.1f); // a new lap
        Assert.IsType<IdleBehavior>(enemy.CurrentBehavior);
    }

    [Fact]
    public void An_enemy_that_notices_after_its_shot_point_without_having_fired_keeps_waiting()
    {
        // Attention comes at 0.3 but the shot was due at 0.2, so the plan can no longer be carried
        // out. The very same wait object must stay in place, which rules out a change of state and
        // back.
        var enemy = Ready(e => { e.AttentionPercent = 0.3f; e.ShootPercent = 0.2f; });
        At(0.35f);
        var idle = enemy.CurrentBehavior;
        At(0.4f, 5);

        Assert.Same(idle, enemy.CurrentBehavior);
        Assert.False(enemy.IsShotMade);
    }

    [Fact]
    public void A_phased_enemy_fires_in_each_window_and_answers_a_hit_a_delta_later()
    {
        var enemy = Ready(e =>
        {
            // The first window runs from 0.2 to 0.4 with an answer delay of 0.05, the second from
            // 0.6 to 0.8. After the shot at 0.2 the enemy waits for the second phase's attention
            // point, 0.5.
            e.Phases = new[] { Phase(0.1f, 0.2f, 0.4f, 0.05f), Phase(0.5f, 0.6f, 0.8f, 0.1f) };
            e.StunTime = 0.02f;
        });
        At(0.1f);
        Assert.Equal(0.2f, ((AggressiveBehavior)enemy.CurrentBehavior!).ShootPercent);
        At(0.2f);
        Assert.True(enemy.IsShotMade);
        var wait = Assert.IsType<IdleBehavior>(enemy.CurrentBehavior);
        Assert.Equal(0.5f, wait.AttentionPercent);

        At(0.3f);
        // The hit at 0.3 lies inside the first window, so the answer is due at 0.3 + 0.05 = 0.35.
        // The stun of 0.02 ends before that, and the enemy aims at the corrected point instead of
        // the phase's own start.
        Hit(enemy);
        Assert.IsType<StunBehaviour>(enemy.CurrentBehavior);
        Assert.Equal(0.35f, enemy.NextCorrectShotPercent, 5);
        At(0.32f);
        Assert.IsType<StunBehaviour>(enemy.CurrentBehavior);
        At(0.33f);
        Assert.Equal(0.35f, ((AggressiveBehavior)enemy.CurrentBehavior!).ShootPercent, 5);
        At(0.36f); // 0.3 + 0.05 lands a hair above 0.35 in floats
        Assert.Equal(0.5f, Assert.IsType<IdleBehavior>(enemy.CurrentBehavior).AttentionPercent);

        // The wait made after the level's start still wakes at the next phase.
        At(0.5f);
        // The second phase is still ahead, so the enemy aims for 0.6 and does not count as
        // defeated.
        Assert.Equal(0.6f, ((AggressiveBehavior)enemy.CurrentBehavior!).ShootPercent);
        Assert.False(enemy.IsDefeated);
    }

    [Fact]
    public void A_first_wait_sleeps_until_the_level_starts()
    {
        var enemy = _sandbox.NewEnemy(e => { e.AttentionPercent = 0.1f; e.ShootPercent = 0.5f; });
        _sandbox.Step();
        enemy.Activate();
        At(0.3f, 5);
        Assert.False(((IdleBehavior)enemy.CurrentBehavior!).LevelStarted);
        Assert.IsType<IdleBehavior>(enemy.CurrentBehavior);

        // A camera event of type 5 does not count as the level's start, so the enemy sleeps on
        // although progress is well past its attention point.
        GlobalEventDispatcher.Instance.Dispatch(new Game.Camera.CameraAnimationListener.Event((Game.Camera.CameraAnimationListener.EventType)5));
        At(0.3f);
        Assert.IsType<IdleBehavior>(enemy.CurrentBehavior);

        CombatSandbox.StartLevel();
        At(0.3f);
        Assert.IsType<AggressiveBehavior>(enemy.CurrentBehavior);
    }

    /// <summary>
    /// The hit comes at 0.4 and the stun is 0.05 long, so it still holds at exactly 0.45 and is
    /// over at 0.4501. It takes one frame in either case, since frames do not count towards it.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.4501f, false)]
    public void A_stun_lasts_a_stretch_of_progress(float progress, bool stillStunned)
    {
        var enemy = Ready(e => { e.Phases = new[] { Phase(0f, 0.3f, 0.9f, 0.2f) }; e.StunTime = 0.05f; });
        At(0.4f);
        Hit(enemy);
        At(progress);
        Assert.Equal(stillStunned, enemy.CurrentBehavior is StunBehaviour);
    }

    [Fact]
    public void A_phased_enemy_hit_after_its_last_window_waits_for_the_next_lap()
    {
        var enemy = Ready(e => { e.Phases = new[] { Phase(0.1f, 0.2f, 0.4f, 0.05f) }; e.StunTime = 0.02f; });
        At(0.1f);
        At(0.2f);
        At(0.6f);
        // The only window closed at 0.4 and no phase follows, so there is no shot to correct and
        // the next shot point is 0. Once the stun ends at 0.62 the enemy goes into the lap wait.
        Hit(enemy);
        Assert.Equal(0f, enemy.NextCorrectShotPercent);
        At(0.65f);
        Assert.IsType<CycleBehaviour>(enemy.CurrentBehavior);
    }

    [Fact]
    public void Damage_to_a_single_plan_enemy_shows_its_number_and_is_announced_but_keeps_its_state()
    {
        var damaged = new List<Enemy>();
        GlobalEventDispatcher.Instance.AddListener<EnemyDamagedEvent>(e => damaged.Add(e.Enemy));
        var enemy = Ready(e => { e.AttentionPercent = 0.1f; e.ShootPercent = 0.9f; });
        At(0.2f);
        var state = enemy.CurrentBehavior;

        Hit(enemy, 2);

        // An enemy without phases is not stunned by damage: the same state object carries on,
        // while the event and the hit number still appear.
        Assert.Same(state, enemy.CurrentBehavior);
        Assert.Equal(new[] { enemy }, damaged);
        var number = Assert.Single(Active<HitValueObject>());
        Assert.Equal("2", number.Text);
    }

    [Fact]
    public void Hit_numbers_show_on_every_armoured_hit_the_lethal_one_too_but_not_on_a_one_shot_kill()
    {
        // The simple enemy's single point makes the hit a one-shot kill, which shows no number.
        // The armoured one has 3 points and takes 1 + 2, so its second number belongs to the
        // lethal hit.
        GlobalSettings.SetHealthConfig(new HealthConfig(new HealthConfigData(HealthType.Simple, 1), new HealthConfigData(HealthType.Armored, 3)));
        var simple = Ready(_ => { });
        Hit(simple);
        Assert.True(simple.IsKilled);
        Assert.Empty(Active<HitValueObject>());

        var armoured = _sandbox.NewEnemy(e => e.SetHealthType(HealthType.Armored));
        armoured.Activate();
        Hit(armoured);
        Hit(armoured, 2);
        Assert.True(armoured.IsKilled);
        // Sorting the texts makes the check independent of the order in which the scene search
        // finds them.
        Assert.Equal(new[] { "1", "2" }, Active<HitValueObject>().Select(h => h.Text).OrderBy(t => t));
    }

    [Fact]
    public void A_second_head_shot_hint_within_the_delay_is_held_back()
    {
        Game.Content.UiTemplates.RegisterAll();
        var collector = new SceneObject("Hints").AddComponent<GameHintCollector>();
        GlobalSettings.SetHealthConfig(new HealthConfig(new HealthConfigData(HealthType.Simple, 10)));
        var enemy = Ready(e => e.HeadShotDelay = 0.5f);
        _sandbox.Step(40);

        Hit(enemy, head: true);
        // Ten frames are about 0.17 seconds, inside the delay of 0.5, so the second hint is
        // dropped. The third hit comes 40 frames after the first, about 0.67 seconds, and shows
        // its hint: two from three hits.
        _sandbox.Step(10);
        Hit(enemy, head: true);
        _sandbox.Step(30);
        Hit(enemy, head: true);

        Assert.Equal(new[] { GameHint.HintType.HeadShot, GameHint.HintType.HeadShot }, collector.ShownHints.Select(h => h.CurrentType));
    }

    [Fact]
    public void An_enemy_killed_mid_burst_still_fires_the_rest_of_it()
    {
        // The counting bullet takes over the pool before the gun fires, and the gun is pointed at
        // its item type below.
        RegisterCountedBullet();
        var enemy = Ready(e => { e.AttentionPercent = 0.1f; e.ShootPercent = 0.2f; });
        var gun = enemy.Weapons.Single();
        gun.BulletPrefab = PoolItemType.EnemyPistolBullet;
        gun.BurstCount = 3;
        gun.BurstRate = 0.1f;
        At(0.1f);
        At(0.2f);
        Assert.Equal(1, CountedBullet.Fired);

        // One of three bullets is out when the enemy dies. The other two are due 0.1 and 0.2
        // seconds after the first, within the 20 frames stepped next.
        enemy.SetFullDamage(false);
        _sandbox.Step(20);
        Assert.True(enemy.IsKilled);
        Assert.Equal(3, CountedBullet.Fired);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_enemy_without_ground_dies_at_once_unless_gravity_spares_it(bool killByGravity, bool dies)
    {
        // No floor is made, so the flag alone decides whether the missing support kills.
        var enemy = _sandbox.NewEnemy(e => e.IsKillByGravity = killByGravity, onFloor: false);
        _sandbox.Step();
        enemy.Activate();
        _sandbox.Step();
        Assert.Equal(dies, enemy.IsKilled);
    }

    [Theory]
    [InlineData("kept")]
    [InlineData("gone")]
    [InlineData("lowered")]
    [InlineData("shrunk")]
    [InlineData("relayered")]
    public void An_enemy_dies_on_the_frame_its_floor_stops_holding_it(string change)
    {
        // The enemy first stands on the slab for some frames and survives, so a later death must
        // come from the change. The kept case is the control: one more frame with nothing altered.
        var slab = AssetStore.Instantiate(ContentTemplates.FloorSlab)!;
        var enemy = _sandbox.NewEnemy(onFloor: false);
        _sandbox.Step();
        enemy.Activate();
        _sandbox.Step(5);
        Assert.False(enemy.IsKilled);

        var box = slab.GetComponentInChildren<BoxCollider>()!;
        switch (change)
        {
            case "gone": slab.SetActive(false); break;
            case "lowered": slab.Transform.Position -= new Vector3(0f, 1f, 0f); break;
            case "shrunk": box.Size = new Vector3(0.01f); break;
            // The box stays in place and keeps its size; moving it to the enemy layer is enough to
            // stop it counting as ground.
            case "relayered": box.SceneObject.Layer = Layers.Enemy; break;
        }
        _sandbox.Step();
        Assert.Equal(change != "kept", enemy.IsKilled);
    }

    [Fact]
    public void A_killed_enemy_falls_as_a_ragdoll_onto_its_floor()
    {
        var enemy = Ready(_ => { });
        var headBefore = enemy.HeadRigidBody!.Transform.Position;
        // The damage of 5 equals the simple enemy's health, so this hit kills. Three seconds of
        // frames follow, after which the head must have dropped by at least 0.8 and still lie
        // above the floor at height 0.
        enemy.Shoot(6f, headBefore, Vector3.UnitZ, 0f, 0f, enemy.HeadCollider, 5, false, PlayerBulletEffect.GetDefault(), false);
        _sandbox.Step(180);

        var head = enemy.HeadRigidBody.Transform.Position;
        Assert.True(head.Y < headBefore.Y - 0.8f, $"head at {head}");
        Assert.True(head.Y > 0f, $"head at {head} went through the floor");
    }

    [Fact]
    public void When_the_walk_and_the_shot_fall_on_one_frame_it_walks_fires_and_chooses_at_once()
    {
        var enemy = Ready(e => { e.AttentionPercent = 0.1f; e.ShootPercent = 0.5f; });
        var movement = enemy.SceneObject.AddComponent<EnemyMovement>();
        // The walk starts at 0.5, the very progress at which the shot is due. The height of 9 in
        // the destination is ignored for the turn, so the enemy ends up facing level along +x.
        movement.MovementSteps = new[] { new EnemyMovement.MovementStep { MovementStart = 0.5f, Time = 1f, DestinationPoint = new Vector3(3f, 9f, 0f) } };
        enemy.MovementConfig = movement;
        At(0.1f);
        At(0.5f);

        Assert.True(enemy.IsShotMade);
        Assert.IsType<CycleBehaviour>(enemy.CurrentBehavior);
        Assert.True(Vector3.Distance(Vector3.UnitX, enemy.Transform.Forward) < 1e-3f); // turned to walk
    }

    [Fact]
    public void A_walk_keeps_the_height_and_ends_facing_its_direction()
    {
        var enemy = Ready(e => { e.AttentionPercent = 0.9f; e.ShootPercent = 1f; });
        var movement = enemy.SceneObject.AddComponent<EnemyMovement>();
        // The walk takes half a second and 40 frames cover it. The destination's height of 7 is
        // dropped in favour of the enemy's own, and the end direction of 0.25 leaves it facing -x
        // although it walked diagonally.
        movement.MovementSteps = new[] { new EnemyMovement.MovementStep { MovementStart = 0.2f, Time = 0.5f, DestinationPoint = new Vector3(2f, 7f, 2f), EndPointDirection = 0.25f } };
        enemy.MovementConfig = movement;
        At(0.1f);
        // The wait was made before the walk was set; a new one reads it.
        enemy.GoToNextState();
        At(0.2f);
        Assert.IsType<MoveBehaviour>(enemy.CurrentBehavior);
        At(0.25f, 40);

        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 2f), enemy.Transform.Position) < 1e-4f, enemy.Transform.Position.ToString());
        Assert.True(Vector3.Distance(-Vector3.UnitX, enemy.Transform.Forward) < 1e-3f, enemy.Transform.Forward.ToString());
        // The single step has been used up, so the enemy cannot move again and returns to waiting.
        Assert.False(movement.CanMove());
        Assert.IsType<IdleBehavior>(enemy.CurrentBehavior);
    }

    [Fact]
    public void A_looping_flight_goes_out_and_back_along_its_curve()
    {
        var flyer = new SceneObject("Flyer");
        var air = flyer.AddComponent<AirEnemyMovement>();
        air.EndPoint = new Vector3(4f, 0f, 0f);
        // Slopes of 0.5 on both keys make the curve a straight line from 0 to 1 over two seconds.
        // Position is the curve's value times the end point: x is 2 after 60 frames, 4 after 120,
        // and back near 0 after 240.
        air.MovementCurve = new AnimationCurve(new Keyframe(0f, 0f, 0.5f, 0.5f), new Keyframe(2f, 1f, 0.5f, 0.5f));
        air.Loop = true;
        _sandbox.Step();
        air.Activate();

        _sandbox.Step(60);
        Assert.InRange(flyer.Transform.Position.X, 1.9f, 2.1f);
        _sandbox.Step(60);
        Assert.InRange(flyer.Transform.Position.X, 3.9f, 4.01f);
        _sandbox.Step(120);
        Assert.InRange(flyer.Transform.Position.X, -0.01f, 0.1f);
    }

    [Theory]
    [InlineData(5, 50f, true)]   // below the start level only the default switch counts
    [InlineData(20, 50f, false)] // hard
    [InlineData(20, 40f, true)]  // normal
    [InlineData(20, 10f, true)]  // easy
    public void The_difficulty_class_keeps_or_drops_an_enemy(int level, float difficultyValue, bool kept)
    {
        Core.SettingsSandbox.Serve("adaptive_difficulty_start_level", 10);
        Var.CurrentLevel = level;
        Var.GameDifficultyValue = difficultyValue;
        var enabler = new SceneObject("E").AddComponent<DifficultyEnemyEnabler>();
        // Only the hard switch is turned off, so a false result shows that the value was classed
        // as hard. At level 5, below the served start level of 10, the same value of 50 has no
        // effect.
        enabler.EnableOnHard = false;
        Assert.Equal(kept, enabler.ShouldEnable());
    }

    private void RegisterCountedBullet()
    {
        AssetStore.RegisterTemplate("Tests/Combat/Bullet", () => new SceneObject("Bullet").AddComponent<CountedBullet>().SceneObject);
        // The old pool is shut down first, and the configuration is set before the new manager is
        // made. It lists just this one item, whose link resolves to the template registered above.
        _sandbox.Pool.DeInit();
        PoolManager.SetPoolConfig(new PoolConfig(
            [new PoolItemInfo(PoolItemType.EnemyPistolBullet, new ObjectLink<SceneObject>("Assets/Resources/Tests/Combat/Bullet.prefab"))], []));
        _ = new PoolManager();
    }

    /// <summary>
    /// Items given back to the pool are deactivated, so the filter on the active state leaves them
    /// out.
    /// </summary>
    private static List<T> Active<T>() where T : Component =>
        SceneManager.ActiveScene.FindComponents<T>().Where(c => c.SceneObject.ActiveInHierarchy).ToList();
}

[Collection(HostCollection.Name)]
public sealed class BossSkinTests : IDisposable
{
    private readonly CombatSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    [Fact]
    public void A_double_handed_boss_look_scales_the_boss_sets_its_heights_and_poses_and_fires_two_guns()
    {
        // The model's part bears the name of a bone in the enemy's skeleton. Dressing the boss
        // hangs the part under that bone, which is why the path checked at the end contains Spine
        // twice.
        AssetStore.RegisterTemplate("Tests/Combat/BossBody", () =>
        {
            var body = new SceneObject("BossBody");
            var chest = new SceneObject("Spine");
            chest.Transform.SetParent(body.Transform, false);
            chest.AddComponent<Engine.Rendering.MeshRenderer>();
            return body;
        });
        AssetStore.RegisterTemplate("Tests/Combat/BossGun", () => new SceneObject("BossGun").AddComponent<WeaponData>().SceneObject);
        var text = """
            { "_skins": [ { "_name": "king", "_skinPrefab": "Tests/Combat/BossBody", "_weaponPrefab": "Tests/Combat/BossGun",
                "_idleState": "Sniper", "_aimShootState": "Sniper", "_afterShootState": "Shotgun",
                "_isDoubleHanded": true, "_scale": 1.5, "_exclamationPositionY": 3.1, "_healthBarPositionY": 3.4 } ] }
            """;
        // A fresh GUID in the folder name keeps runs from sharing files.
        var root = Path.Combine(Path.GetTempPath(), "boss-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        File.WriteAllText(Path.Combine(root, "Configs", "HeroicSkinConfig.json"), text);
        // The asset root is static, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests would load from a deleted folder.
        var original = AssetStore.Root;
        AssetStore.Root = root;
        try
        {
            // Names the skin to use, and is set before the boss is made because the look is
            // applied on the way to its activation.
            GlobalSettings.DebugHeroicSkin = "king";
            var boss = _sandbox.NewEnemy(e => e.SetHealthType(HealthType.Heroic));
            _sandbox.Step();
            boss.Activate();

            Assert.IsType<HeroicKillableSkin>(boss.Skin);
            Assert.Equal(new Vector3(1.5f), boss.Transform.LocalScale);
            Assert.Equal(3.1f, boss.ExclamationPosY);
            Assert.Equal(3.4f, boss.HealthBarHeight);
            Assert.Equal(EnemyIdleState.Sniper, boss.IdleState);
            Assert.Equal(EnemyAimShootState.Sniper, boss.AimShootState);
            // Sniper stands for different blends in the two poses, 10/11 when idle and 7/8 when
            // aiming, so the fractions of the two enums must not be mixed up.
            Assert.Equal((11 - 1) / 11f, boss.Animator!.GetFloat(Enemy.IdleBlend), 5);
            Assert.Equal(7 / 8f, boss.Animator.GetFloat(Enemy.AimShootBlend), 5);
            Assert.Equal(2, boss.Weapons.Count);
            // Different parents show that the two guns are held in separate places and not stacked
            // in one hand.
            Assert.NotSame(boss.Weapons[0].Transform.Parent, boss.Weapons[1].Transform.Parent);
            Assert.NotNull(boss.Transform.Find("Hips/Spine/Spine")); // the model's part follows its bone
        }
        finally
        {
            AssetStore.Root = original;
            Directory.Delete(root, recursive: true);
        }
    }
}
