/*
 * Covers the blast rules of ExplosionManager and Explosive: who is hurt, which neighbours go off
 * and when, and which effect is chosen. Barrel and Manager build a scene without a floor, and a
 * test then calls ExplodeExplosive directly, where the second argument marks a rocket. Damage and
 * the scheduling of neighbours are visible as soon as that call returns, while delayed explosions
 * need sandbox frames. A recording vibration device stands in for the real one, so explosions can
 * be counted.
 */
using System.Numerics;
using Engine.Haptics;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game.Content;
using Game.Ragdoll;

namespace Game.Tests.Combat.Explosions;

[Collection(HostCollection.Name)]
public sealed class ExplosionTests : IDisposable
{
    /// <summary>
    /// Enemies get 50 health, so the barrels given 100 damage in these tests have enough to kill
    /// with one blast.
    /// </summary>
    private readonly ShootingSandbox _sandbox = new(simpleHealth: 50);
    private readonly RecordingVibration _vibration = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the sandbox already exists when the
    /// recorder becomes the static device.
    /// </summary>
    public ExplosionTests() => Vibration.Device = _vibration;

    public void Dispose() => _sandbox.Dispose();

    // One tall chunk around the scene, so every test body is on the blast's floor.
    private static ExplosionManager Manager()
    {
        var chunk = new SceneObject("Chunk").AddComponent<PatternController>();
        // The chunk spans its Y position up to that plus ySize, here -10 to 20, which also takes
        // in the pair of barrels placed at height 5.
        chunk.Transform.Position = new Vector3(0f, -10f, 0f);
        chunk.ySize = 30f;
        return new ExplosionManager(null, new[] { chunk });
    }

    private static Explosive Barrel(Vector3 position, float delay = 0.25f, bool sequence = true)
    {
        var barrel = AssetStore.Instantiate(ContentTemplates.ExplosiveBarrel)!;
        barrel.Transform.Position = position;
        var explosive = barrel.GetComponent<Explosive>()!;
        explosive.NextExplosionDelay = delay;
        explosive.ParticipateInSequences = sequence;
        barrel.GetComponent<Rigidbody>()!.IsKinematic = true; // no floor in these scenes
        return explosive;
    }

    /// <summary>
    /// An explosion shows up as one "Constant" vibration, so this counts explosions that really
    /// happened and not ones merely scheduled.
    /// </summary>
    private int SetOffs => _vibration.Calls.Count(c => c.Kind == "Constant");

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.25f)]
    [InlineData(3f, 1f / 16f)]
    public void A_character_gets_a_tenth_of_the_force_over_the_squared_distance_plus_one(float distance, float share)
    {
        // The share is 1 / (distance + 1) squared. With a force of 600 that gives 60 at distance
        // 0, 15 at distance 1 and 3.75 at distance 3; the added one keeps the result finite at the
        // centre.
        Assert.Equal(0.1f * 600f * share, ExplosionManager.CharacterImpulse(600f, distance), 3);
    }

    [Fact]
    public void A_barrel_kills_an_enemy_in_range_and_spares_one_beyond_it()
    {
        var near = ShootingSandbox.NewEnemy(new Vector3(1.5f, 0f, 0f));
        var far = ShootingSandbox.NewEnemy(new Vector3(12f, 0f, 0f));
        var barrel = Barrel(Vector3.Zero);
        barrel.Damage = 100;
        Manager().ExplodeExplosive(barrel, false);
        Assert.True(near.IsKilled);
        Assert.False(far.IsKilled);
        Assert.False(barrel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 0.2f, false)]
    [InlineData(false, 0.3f, true)]
    [InlineData(true, 0.02f, true)]
    public void A_neighbour_goes_off_after_its_delay_or_at_once_after_a_rocket(bool rocket, float wait, bool goneOff)
    {
        var first = Barrel(Vector3.Zero);
        var second = Barrel(new Vector3(2f, 0f, 0f));
        Manager().ExplodeExplosive(first, rocket);
        // IsDestroyed turns true when the neighbour is scheduled, HasGoneOff only when it
        // explodes. Code that looks for barrels still available has to test the first.
        Assert.True(second.IsDestroyed); // scheduled
        // At 60 frames a second, 0.2 s is 12 frames and falls short of the 0.25 s delay, while 0.3
        // s is 18 frames and passes it. The rocket case rounds 1.2 up to 2 frames, far too few for
        // the normal delay.
        _sandbox.Frames((int)MathF.Ceiling(wait * 60f));
        Assert.Equal(goneOff, second.HasGoneOff);
    }

    [Fact]
    public void A_neighbour_outside_sequences_is_pushed_but_not_set_off_unless_forced()
    {
        var first = Barrel(Vector3.Zero);
        var quiet = Barrel(new Vector3(2f, 0f, 0f), sequence: false);
        // Barrel makes its body kinematic, which would hide the push, so this one is released.
        quiet.GetComponent<Rigidbody>()!.IsKinematic = false;
        var manager = Manager();
        manager.ExplodeExplosive(first, false);
        // Half a second is twice the chain delay, so a neighbour that had been scheduled would
        // have gone off by now.
        _sandbox.Frames(30);
        Assert.False(quiet.IsDestroyed);
        Assert.True(quiet.Transform.Position.X > 2f);

        // The second pair stands 5 units higher, and its neighbour opts out of sequences just like
        // the quiet barrel. The difference is ForceTriggerSequence on the barrel that explodes,
        // which overrides the neighbour's own setting.
        var forcing = Barrel(new Vector3(-2f, 5f, 0f));
        forcing.ForceTriggerSequence = true;
        var other = Barrel(new Vector3(-1f, 5f, 0f), sequence: false);
        manager.ExplodeExplosive(forcing, false);
        _sandbox.Frames(30);
        Assert.True(other.HasGoneOff);
    }

    [Fact]
    public void A_barrel_shot_while_it_waits_out_its_chain_delay_goes_off_once()
    {
        var first = Barrel(Vector3.Zero);
        var second = Barrel(new Vector3(2f, 0f, 0f));
        var manager = Manager();
        manager.ExplodeExplosive(first, false);
        manager.ExplodeExplosive(second, false); // a bullet during the delay
        // Both have exploded before any frame has run: a direct call does not wait for the pending
        // delay. The delayed step still comes due within the next 30 frames and must find the
        // barrel already gone off.
        Assert.Equal(2, SetOffs);
        _sandbox.Frames(30);
        Assert.Equal(2, SetOffs);
        manager.ExplodeExplosive(first, false); // and again by hand
        Assert.Equal(2, SetOffs);
    }

    [Fact]
    public void A_rocket_blast_passes_over_hostages_and_still_kills_enemies()
    {
        var hostage = AssetStore.Instantiate(ContentTemplates.HostageFigure)!;
        // Hostage and enemy stand equally far from the blast, so distance cannot explain why only
        // one of them dies.
        hostage.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        var hostageRagdoll = hostage.GetComponent<KillableRagdoll>()!;
        hostageRagdoll.Activate();
        var enemy = ShootingSandbox.NewEnemy(new Vector3(1.5f, 0f, 0f));
        var blast = Barrel(Vector3.Zero);
        blast.Damage = 100;
        Manager().ExplodeExplosive(blast, true);
        Assert.True(enemy.IsKilled);
        Assert.False(hostageRagdoll.IsKilled);
    }

    [Fact]
    public void A_character_on_another_floor_is_untouched_inside_the_radius()
    {
        var lower = new SceneObject("Lower").AddComponent<PatternController>();
        lower.ySize = 3f;
        var upper = new SceneObject("Upper").AddComponent<PatternController>();
        upper.Transform.Position = new Vector3(0f, 3f, 0f);
        upper.ySize = 3f;
        var manager = new ExplosionManager(null, new[] { lower, upper });
        // The band is the bottom and top of the chunk containing the height: 4 lies in the upper
        // chunk, from 3 to 6. A height of -1 is in neither chunk and gives an empty band of (0,
        // 0).
        Assert.Equal((3f, 6f), manager.FloorBand(4f));
        Assert.Equal((0f, 0f), manager.FloorBand(-1f));

        // At height 3.2 this enemy belongs to the upper chunk, while the barrel at 0.3 and the
        // other enemy at 0.2 share the lower one.
        var above = ShootingSandbox.NewEnemy(new Vector3(1f, 3.2f, 0f));
        var beside = ShootingSandbox.NewEnemy(new Vector3(1.5f, 0.2f, 0f));
        var barrel = Barrel(new Vector3(0f, 0.3f, 0f));
        barrel.Damage = 100;
        manager.ExplodeExplosive(barrel, false);
        Assert.True(beside.IsKilled);
        Assert.False(above.IsKilled);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Floor_fire_needs_floor_contact_and_lethal_explosions(bool nonLethal, bool lifted, bool fire)
    {
        GlobalSettings.NonLetalExplosions = nonLethal;
        var floor = ShootingSandbox.Box("Floor", Layers.Hard, new Vector3(0f, -0.1f, 0f), new Vector3(10f, 0.2f, 10f));
        floor.Tag = Tags.Floor;
        var barrel = Barrel(Vector3.Zero);
        if (!lifted) barrel.SetFloorContact(floor.Transform, new Vector3(0.5f, 0f, 0.5f));
        // Fire needs both conditions, but the effect checked below depends on the lethal setting
        // alone: a lifted barrel leaves no fire and still uses BarrelExplosion.
        Assert.Equal(fire, barrel.LeavesFloorFire);
        Manager().ExplodeExplosive(barrel, false);
        Assert.Equal(nonLethal ? PoolItemType.NonLetalExplosionBig : PoolItemType.BarrelExplosion, barrel.ExplosionPrefab);
    }

    [Fact]
    public void An_explosive_without_radius_force_or_with_a_negative_delay_acts_with_the_defaults_and_says_so_once_each()
    {
        var explosive = Barrel(Vector3.Zero);
        // Bad values can be assigned without an error. Reading the property gives the default
        // instead, and NaN counts as missing just as zero does.
        explosive.ExplosionRadius = 0f;
        explosive.ExplosionForce = float.NaN;
        explosive.NextExplosionDelay = -1f;
        Assert.Equal(Explosive.DefaultRadius, explosive.ExplosionRadius);
        Assert.Equal(Explosive.DefaultForce, explosive.ExplosionForce);
        Assert.Equal(Explosive.DefaultDelay, explosive.NextExplosionDelay);
        Assert.Equal(
            new[] { "Explosive has no radius", "Explosive has no force", "Explosive has a negative delay" },
            explosive.CheckValues().ToArray());
        // A delay of zero is valid; only a negative one is reported.
        Assert.Empty(Explosive.CheckValues(4f, 600f, 0f));
    }
}
