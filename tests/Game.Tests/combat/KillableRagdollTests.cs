/*
 * Exercises how a killable figure takes hits, dies, picks its starting health and, for hostages,
 * reports its death. The constructor sets a known health table and sends sound names to _sounds,
 * while ProbeRagdoll.Calls collects the reactions, so a test strikes once or twice and then
 * compares lists, health and velocities. NewProbe gives a figure that is not yet active, Alive an
 * active one, and NewBareProbe an active pair of plain bodies. Saved health and the figure's
 * parent must be in place before Activate, because starting health is settled there.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Extensions;
using Game.Content;
using Game.DamageSystem;
using Game.Events;
using Game.Ragdoll;
using Game.Tests.Core;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>A killable figure that writes down the reactions the base class asks of it.</summary>
public sealed class ProbeRagdoll : KillableRagdoll
{
    /// <summary>
    /// Entries stand in call order, so comparing the whole list also proves that no other recorded
    /// reaction came and that none came twice.
    /// </summary>
    public List<string> Calls { get; } = new();

    protected override void OnDamaged(int damage, Vector3 position) => Calls.Add("damaged " + damage);
    protected override void OnHeadShot(Vector3 position) => Calls.Add("head");

    protected override void OnKilled(Vector3 position, Collider? target, PlayerBulletEffect effects)
    {
        // Unlike the two overrides above, which only record, this one lets the base handle the
        // death first; "killed" is therefore written only after the base has returned.
        base.OnKilled(position, target, effects);
        Calls.Add("killed");
    }
}

/// <summary>
/// The tests write static state such as GlobalSettings, Var and SkinSounds.Player; sharing one
/// xUnit collection keeps its classes from running in parallel and disturbing each other.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class KillableRagdollTests : IDisposable
{
    private readonly CombatSandbox _sandbox;
    private readonly List<string> _sounds = new();

    public KillableRagdollTests()
    {
        // The numbers carry the tests below: one point kills a Simple figure or either hostage
        // type, Armored survives a hit of 1 with 2 left, and Heroic's 25 does not divide evenly by
        // ten, which shows the rounding.
        _sandbox = new CombatSandbox(
            new HealthConfigData(HealthType.Simple, 1),
            new HealthConfigData(HealthType.Armored, 3),
            new HealthConfigData(HealthType.Heroic, 25),
            new HealthConfigData(HealthType.Hostage, 1),
            new HealthConfigData(HealthType.HostageGirl, 1));
        SkinSounds.Player = _sounds.Add;
    }

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Leaves the figure inactive, so a caller can still set its parent or saved records. The name
    /// matters there, as it becomes the last part of the path by which saved health is found.
    /// </summary>
    private static ProbeRagdoll NewProbe(HealthType type, string name = "Probe")
    {
        var figure = Figures.Build(name, Layers.Enemy, Tags.KillableRagdoll,
            new Figures.Outfit(Color.White, Color.Gray, Color.Black, Color.Red), Figures.ArmPose.Aim);
        return KillableFigure.Equip<ProbeRagdoll>(figure, type);
    }

    // Two bare bodies in place of a figure, so the pushes show as plain velocities.
    private static ProbeRagdoll NewBareProbe()
    {
        // No health type is passed, so the probe keeps the one a fresh component has; the head
        // shot test needs a single point of damage to kill it.
        var root = new SceneObject("Bare");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var head = new SceneObject("Head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var bodyRb = body.AddComponent<Rigidbody>();
        // The masses of 30 and 5 turn an impulse into a velocity that is easy to check: 90 on the
        // body gives 3, and 30 on the head gives 6.
        bodyRb.Mass = 30f;
        var headRb = head.AddComponent<Rigidbody>();
        headRb.Mass = 5f;
        var probe = root.AddComponent<ProbeRagdoll>();
        probe.SetParts(null, bodyRb, headRb, head.AddComponent<SphereCollider>(), body.AddComponent<BoxCollider>(), null, root, root.Transform, body.Transform);
        probe.Activate();
        return probe;
    }

    private static ProbeRagdoll Alive(HealthType type)
    {
        var probe = NewProbe(type);
        probe.Activate();
        return probe;
    }

    /// <summary>
    /// The shot points along +Z, so impulse and forward push add up in Z while the up push shows
    /// alone in Y. With the default impulse of 0 a test can look at damage alone.
    /// </summary>
    private static void Hit(KillableRagdoll target, Collider? collider, int damage, bool fake = false, float impulse = 0f,
        float up = 0f, float forward = 0f) =>
        target.Shoot(impulse, target.Transform.Position, Vector3.UnitZ, up, forward, collider, damage, fake, PlayerBulletEffect.GetDefault(), false);

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_a_character_with_more_than_one_point_of_health_gets_a_bar(int health, bool hasBar)
    {
        // Replaces the constructor's table and has to come before Alive, which builds and
        // activates the figure with the health found here.
        GlobalSettings.SetHealthConfig(new HealthConfig(new HealthConfigData(HealthType.Simple, health)));
        var probe = Alive(HealthType.Simple);

        Assert.Equal(health, probe.MaxHealth);
        Assert.Equal(hasBar, probe.HealthBar != null);
        if (hasBar) Assert.Equal(1f, probe.HealthBar!.Fill);
    }

    [Fact]
    public void Damage_short_of_death_lowers_health_and_the_bar_and_a_hit_of_zero_still_reacts()
    {
        var probe = Alive(HealthType.Armored);
        // A hit of 0 leaves health at 3 yet counts as a hit: it gives its own "damaged 0" entry
        // and its own sound, hence two of each below.
        Hit(probe, probe.BodyCollider, 0);
        Hit(probe, probe.BodyCollider, 1);

        Assert.Equal(new[] { "damaged 0", "damaged 1" }, probe.Calls);
        Assert.Equal(2, probe.CurrentHealth);
        // The bar runs from 0.1 to 1 rather than from 0: with 2 of 3 points left it shows 0.1 +
        // 0.6 = 0.7.
        Assert.Equal(0.1f + 0.9f * 2f / 3f, probe.HealthBar!.Fill, 5);
        Assert.Equal(new[] { "EnemyDamage", "EnemyDamage" }, _sounds);
    }

    [Fact]
    public void Fake_damage_costs_no_health_but_reacts_and_a_character_not_yet_alive_ignores_damage()
    {
        var probe = Alive(HealthType.Simple);
        // Five points would kill this figure of 1 health if they were real. The head reaction
        // stands alone in Calls, with no "damaged" entry beside it.
        Hit(probe, probe.HeadCollider, 5, fake: true);
        Assert.Equal(1, probe.CurrentHealth);
        Assert.Equal(new[] { "head" }, probe.Calls);
        Assert.Equal(new[] { "EnemyDamage" }, _sounds);

        // Never activated, so the 5 points are ignored; its health already reads 1 before
        // Activate.
        var asleep = NewProbe(HealthType.Simple, "Asleep");
        Hit(asleep, asleep.BodyCollider, 5);
        Assert.False(asleep.IsKilled);
        Assert.Equal(1, asleep.CurrentHealth);
    }

    [Fact]
    public void The_lethal_head_shot_splits_the_impulse_three_to_one_and_reports_head_shot_then_kill()
    {
        var probe = NewBareProbe();
        Hit(probe, probe.HeadCollider, 1, impulse: 100f, up: 30f, forward: 60f);

        Assert.True(probe.IsKilled);
        Assert.False(probe.IsAlive);
        // A lethal hit skips the "damaged" reaction, and the head shot is reported before the
        // kill.
        Assert.Equal(new[] { "head", "killed" }, probe.Calls);
        // Death hands the figure from animation to physics: the head's body must stop being
        // kinematic, or the pushes checked below could not move it.
        Assert.False(probe.IsAnimationEnabled);
        Assert.False(probe.HeadRigidBody!.IsKinematic);
        Assert.True(probe.HeadRigidBody.UseGravity);
        Assert.False(probe.BodyCollider!.Enabled);
        Assert.True(probe.HeadCollider!.Enabled);
        // Impulse over mass: 75 on the head (5), 25 plus the up and forward pushes on the body (30).
        AssertNear(new Vector3(0f, 0f, 75f / 5f), probe.HeadRigidBody.Velocity);
        AssertNear(new Vector3(0f, 30f / 30f, (25f + 60f) / 30f), probe.BodyRigidBody!.Velocity);
        Assert.Equal(new[] { "EnemyDeath" }, _sounds);
    }

    [Fact]
    public void A_corpse_hit_again_is_pushed_and_bleeds_again_but_dies_only_once()
    {
        var probe = Alive(HealthType.Simple);
        Hit(probe, probe.BodyCollider, 1, impulse: 40f);
        var health = probe.CurrentHealth;
        // Vector3 is a struct, so this keeps the velocity as it was after the first hit and the
        // later push cannot change it.
        var before = probe.BodyRigidBody!.Velocity;

        // This hit lands on the head, yet Calls gains no "head" entry: once dead, the figure
        // answers with push and sound only, and its health stays as the first hit left it.
        Hit(probe, probe.HeadCollider, 1, impulse: 40f);

        Assert.Equal(new[] { "killed" }, probe.Calls);
        Assert.Equal(health, probe.CurrentHealth);
        Assert.NotEqual(before, probe.BodyRigidBody.Velocity);
        Assert.Equal(new[] { "EnemyDeath", "EnemyDeath" }, _sounds);
    }

    [Fact]
    public void With_non_mature_death_the_killed_figure_stays_animated_without_pushes_or_kill_sound()
    {
        GlobalSettings.NonMatureDeath = true;
        var probe = Alive(HealthType.Simple);
        // The same kind of shot that throws the bare probe's head. Here the velocity must stay
        // zero, and although the head is hit only "killed" is recorded.
        Hit(probe, probe.HeadCollider, 1, impulse: 100f);

        Assert.True(probe.IsKilled);
        Assert.True(probe.IsAnimationEnabled);
        Assert.Equal(Vector3.Zero, probe.HeadRigidBody!.Velocity);
        Assert.Empty(_sounds);
        Assert.Equal(new[] { "killed" }, probe.Calls);
    }

    [Fact]
    public void An_explosion_pushes_the_body_three_quarters_and_the_head_a_quarter()
    {
        var probe = NewBareProbe();
        // The shares are the reverse of a head shot's: of 120, the body takes 90 and ends at 3,
        // the lighter head takes 30 and ends at 6.
        probe.Explode(120f, Vector3.UnitX, 10);

        Assert.True(probe.IsKilled);
        AssertNear(new Vector3(90f / 30f, 0f, 0f), probe.BodyRigidBody!.Velocity);
        AssertNear(new Vector3(30f / 5f, 0f, 0f), probe.HeadRigidBody!.Velocity);
    }

    [Fact]
    public void A_boss_keeps_its_damage_and_a_dead_boss_leaves_a_tenth_of_its_health_for_the_revive()
    {
        var boss = Alive(HealthType.Heroic);
        // 25 - 7 = 18 is stored at once, while the boss still lives.
        Hit(boss, boss.BodyCollider, 7);
        Assert.Equal(18, Var.LastBossHealth);
        // 30 is more than the 18 left. What is stored is neither zero nor a negative rest but a
        // tenth of the full health, cut to a whole number.
        Hit(boss, boss.BodyCollider, 30);
        Assert.Equal(2, Var.LastBossHealth); // 25 / 10

        var revived = Alive(HealthType.Heroic);
        Assert.Equal(2, revived.CurrentHealth);
        Assert.Equal(25, revived.MaxHealth);

        // A stored 0 stands for no saved health, so the next boss starts with all 25 points.
        Var.LastBossHealth = 0;
        Assert.Equal(25, Alive(HealthType.Heroic).CurrentHealth);
    }

    [Fact]
    public void An_armoured_enemy_takes_the_first_saved_record_of_its_path_and_full_health_without_one()
    {
        var parent = new SceneObject("Chunk(Clone)");
        var probe = NewProbe(HealthType.Armored, "Armoured");
        // Must precede both GetFullPath and Activate, since the parent is part of the path. The
        // "(Clone)" ending is dropped from it, so a record still matches a chunk that was
        // instantiated.
        probe.Transform.SetParent(parent.Transform, false);
        var path = probe.Transform.GetFullPath();
        Assert.Equal("Chunk/Armoured", path);
        // Two records share the path and the first one, 2, wins; the record of "Other" is passed
        // over.
        Var.HealthList = new List<PersistentHealth> { new("Other", 1), new(path, 2), new(path, 3) };
        probe.Activate();
        Assert.Equal(2, probe.CurrentHealth);

        // This figure is called "Probe" and has no parent, so no record in the list fits and it
        // gets its full 3 points.
        Assert.Equal(3, Alive(HealthType.Armored).CurrentHealth);
    }

    /// <summary>
    /// Heroic is not tried with 0, because for a boss that value means full health, as the boss
    /// test shows; for Armored a recorded 0 is out of range.
    /// </summary>
    [Theory]
    [InlineData(HealthType.Heroic, 100000)]
    [InlineData(HealthType.Armored, 100000)]
    [InlineData(HealthType.Armored, 0)]
    [InlineData(HealthType.Armored, -5)]
    public void A_saved_health_outside_one_to_the_full_health_is_reported_and_the_full_health_is_used(HealthType type, int saved)
    {
        var parent = new SceneObject("Chunk(Clone)");
        var probe = NewProbe(type, "Saved");
        probe.Transform.SetParent(parent.Transform, false);
        // The two types read different stores, Heroic this field and Armored the list below, so
        // both are filled and one body serves every row.
        Var.LastBossHealth = saved;
        Var.HealthList = new List<PersistentHealth> { new(probe.Transform.GetFullPath(), saved) };
        using var log = Log.Capture();

        probe.Activate();

        Assert.Equal(probe.MaxHealth, probe.CurrentHealth);
        Assert.Contains(log.Errors, e => e.Contains($"saved health {saved}", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_or_broken_health_values_fall_back_to_one_point_and_are_reported()
    {
        // The table now holds Simple alone, with an unusable 0, so Heroic has no entry whatsoever:
        // one test covers both the broken and the missing case.
        GlobalSettings.SetHealthConfig(new HealthConfig(new HealthConfigData(HealthType.Simple, 0)));
        using var log = Log.Capture();

        var broken = Alive(HealthType.Simple);
        var missing = Alive(HealthType.Heroic);
        // A second figure of the missing type, there to show that the message is logged once and
        // not for each figure.
        Alive(HealthType.Heroic);
        Hit(broken, broken.BodyCollider, 0);

        Assert.Equal(1, broken.MaxHealth);
        Assert.Equal(1, missing.MaxHealth);
        Assert.Null(missing.HealthBar);
        Assert.Contains(log.Entries, e => e.Message.Contains("Simple has health 0"));
        Assert.Single(log.Entries, e => e.Message.Contains("HealthConfig not contain data for enemy type: Heroic"));
    }

    [Fact]
    public void A_killed_hostage_loses_the_level_and_lowers_its_sign()
    {
        HostageDownEvent? down = null;
        GlobalEventDispatcher.Instance.AddListener<HostageDownEvent>(e => down = e);
        var hostage = _sandbox.NewHostage();
        // Activating may turn the hostage into the girl. Both types have 1 health in the
        // constructor's table, so the explosion's single point kills either.
        hostage.Activate();
        Assert.True(hostage.HelpBanner!.ActiveSelf);

        hostage.Explode(10f, Vector3.UnitX, 1);

        Assert.NotNull(down);
        Assert.Same(hostage.SceneObject, down!.Hostage);
        Assert.True(new Analytics.BuiltInAnalyticsLinks().IsHostage(hostage));
        Assert.False(new Analytics.BuiltInAnalyticsLinks().IsHostage(NewProbe(HealthType.Simple)));
        Assert.True(down.IsExplosion);
        Assert.False(hostage.HelpBanner.ActiveSelf);
    }

    [Fact]
    public void With_hide_hostage_on_no_hostage_stays_in_the_level()
    {
        SettingsSandbox.Serve("hide_hostage", 1);
        var hostage = _sandbox.NewHostage();
        // The setting is served before the hostage is created, and one frame has to run before the
        // object counts as destroyed; Activate is not called by the test.
        _sandbox.Step();

        Assert.True(hostage.SceneObject.IsDestroyed);
    }

    [Fact]
    public void About_half_of_the_hostages_become_the_girl_and_keep_the_hostage_health()
    {
        // ToList is needed because Select is lazy: without it each query below would create and
        // draw forty new hostages.
        var types = Enumerable.Range(0, 40).Select(_ =>
        {
            var h = _sandbox.NewHostage();
            h.Activate();
            return h;
        }).ToList();

        var girls = types.Count(h => h.HealthType == HealthType.HostageGirl);
        // With even odds 20 girls are expected, and the limits lie about three standard deviations
        // away, so an unlucky draw rarely fails the test.
        Assert.InRange(girls, 10, 30);
        Assert.All(types.Where(h => h.HealthType == HealthType.HostageGirl), h => Assert.True(h.GirlSkin!.IsEnabled));
        Assert.Contains(types, h => h.HealthType == HealthType.Hostage && !h.GirlSkin!.IsEnabled);
    }

    /// <summary>
    /// Velocities come from float divisions such as 85 / 30, so they are compared by distance and
    /// not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
