/*
 * Checks what bolts, sheep shots and cats do once they strike something, and the scale helper that
 * bolts hang from. Fire and Cat start a projectile at the origin, and one Step of a sixtieth of a
 * second carries it five units, so targets two or three units away are met in the first step.
 * Further runs of 120 steps, two seconds, check that a projectile which has struck stays in the
 * scene. Projectiles and the sheep template are built by hand here, without the pool.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;

namespace Game.Tests.Combat.Explosions;

[Collection(HostCollection.Name)]
public sealed class SpecialProjectileTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Enemies start with 20 health, so a damage of 5 or 10 wounds them and 50 kills.
    /// </summary>
    private readonly ShootingSandbox _sandbox = new(simpleHealth: 20);

    public void Dispose() => _sandbox.Dispose();

    private static T Fire<T>(int damage = 10) where T : BulletController, new()
    {
        var projectile = new SceneObject(typeof(T).Name).AddComponent<T>();
        projectile.Init(new Vector3(0f, 0f, 300f), 1f, damage, false, 0f, 0f);
        return projectile;
    }

    [Theory]
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(0f, 1f, 3f)]
    [InlineData(1f, 1f, 1f)]
    public void What_sits_under_a_scale_normaliser_keeps_a_world_scale_of_one_and_a_zero_scale_divides_nothing(float x, float y, float z)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.LocalScale = new Vector3(x, y, z);
        // The normaliser is a child whose scale undoes its parent's: a wall of (2, 4, 0.5) needs a
        // local scale of (0.5, 0.25, 2) to give 1 on each axis.
        var normaliser = ScaleNormalizer.Create(wall.Transform);
        Assert.Equal(ScaleNormalizer.ObjectName, normaliser.SceneObject.Name);
        var scale = normaliser.LocalScale;
        // The reciprocal of a zero scale would be infinite and would spread to whatever hangs
        // below, so the local scale must stay finite.
        Assert.True(float.IsFinite(scale.X) && float.IsFinite(scale.Y) && float.IsFinite(scale.Z));
        var world = normaliser.LossyScale;
        // Under a parent scale of zero the world scale is zero whatever the child holds, so that
        // axis cannot be held to 1.
        if (x != 0f) Assert.Equal(1f, world.X, 4);
        Assert.Equal(1f, world.Y, 4);
        Assert.Equal(1f, world.Z, 4);
    }

    [Fact]
    public void A_bolt_sticks_in_a_wall_and_stays_there_after_its_flight_time()
    {
        var wall = ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        // The uneven scale gives the normaliser something to undo; without it the bolt's world
        // scale would be 1 even as a direct child of the wall.
        wall.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var bolt = Fire<BoltController>();
        bolt.Step(Frame);
        Assert.True(bolt.Dead);
        // The chain is bolt, normaliser, wall: the bolt follows the wall but does not take on its
        // stretch.
        Assert.Equal(ScaleNormalizer.ObjectName, bolt.Transform.Parent!.SceneObject.Name);
        Assert.Same(wall.Transform, bolt.Transform.Parent.Parent);
        Assert.Equal(1f, bolt.Transform.LossyScale.X, 4);
        for (var i = 0; i < 120; i++) bolt.Step(Frame);
        Assert.True(bolt.SceneObject.ActiveSelf);
        // The bolt rests at the near face, 3 - 0.1 = 2.9, and the 120 steps have not moved it.
        Assert.Equal(2.9f, bolt.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_bolt_stuck_in_a_character_follows_it_without_a_countdown()
    {
        var enemy = ShootingSandbox.NewEnemy(new Vector3(0f, -1f, 2f));
        // A damage of 5 leaves the enemy alive, so the bolt has a living character to hang on.
        var bolt = Fire<BoltController>(damage: 5);
        bolt.Step(Frame);
        Assert.True(bolt.IsStuckInCharacter);
        Assert.Same(enemy, bolt.StuckIn);
        // Unlike a bolt in a wall, one in a character does not count as dead.
        Assert.False(bolt.Dead);
        for (var i = 0; i < 120; i++) bolt.Step(Frame);
        Assert.True(bolt.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(50, true)]
    public void Only_a_killing_sheep_shot_makes_a_sheep_that_hops_up(int damage, bool sheep)
    {
        AssetStore.RegisterTemplate("Templates/Test/Sheep", () =>
        {
            var obj = new SceneObject("Sheep");
            obj.AddComponent<BoxCollider>();
            // With a mass of 1 an impulse changes the velocity by the same number, which lets the
            // hop below be compared with HopImpulse directly.
            obj.AddComponent<Rigidbody>().Mass = 1f;
            return obj;
        });
        var enemy = ShootingSandbox.NewEnemy(new Vector3(0f, -1f, 2f));
        var gun = Fire<BulletControllerSheep>(damage);
        gun.SheepPrefab = "Templates/Test/Sheep";
        gun.Step(Frame);
        Assert.Equal(sheep, gun.LastSheep != null);
        if (!sheep) return;
        Assert.Equal(BulletControllerSheep.HopImpulse, gun.LastSheep!.GetComponent<Rigidbody>()!.Velocity.Y, 3);
        Assert.All(enemy.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
    }

    /// <summary>
    /// The cat is two objects: the root carries the controller, and a child carries the body and
    /// collider that fall or are flung. Both references are set before Init.
    /// </summary>
    private static BulletControllerCat Cat()
    {
        var root = new SceneObject("Cat");
        var fake = new SceneObject("FakeCat");
        fake.Transform.SetParent(root.Transform, false);
        var body = fake.AddComponent<Rigidbody>();
        // Gravity starts off so that a test can tell that the strike turned it on.
        body.UseGravity = false;
        fake.AddComponent<SphereCollider>().Radius = 0.1f;
        var cat = root.AddComponent<BulletControllerCat>();
        cat.FakeBullet = fake;
        cat.CatBody = body;
        cat.Init(new Vector3(0f, 0f, 300f), 1f, 10, false, 0f, 0f);
        return cat;
    }

    [Fact]
    public void A_cat_that_meets_a_wall_drops_a_little_back_under_gravity_and_stays()
    {
        ShootingSandbox.Box("Wall", Layers.Hard, new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        var cat = Cat();
        cat.Step(Frame);
        Assert.True(cat.Dead);
        // The wall's near face is at 2.9, and the cat is set back from it by FallBack, towards
        // where it came from.
        Assert.Equal(2.9f - BulletControllerCat.FallBack, cat.FakeBullet!.Transform.Position.Z, 3);
        Assert.True(cat.CatBody!.UseGravity);
        // The helper gives the child no layer, so finding Hard here shows that the strike set it.
        Assert.Equal(Layers.Hard, cat.CatBody.SceneObject.Layer);
        for (var i = 0; i < 120; i++) cat.Step(Frame);
        Assert.True(cat.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_cat_that_sets_off_an_explosive_is_flung_away_from_it()
    {
        var barrel = ShootingSandbox.Box("Barrel", Layers.Explosive, new Vector3(0f, 0f, 3f), new Vector3(0.6f, 0.9f, 0.6f));
        barrel.AddComponent<Explosive>();
        var hits = new List<Game.Events.BulletCollideObjectEvent>();
        // The listener only records the strike and sets nothing off; the fling is read straight
        // after the step.
        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.AddListener<Game.Events.BulletCollideObjectEvent>(hits.Add);
        var cat = Cat();
        cat.Step(Frame);
        Assert.True(cat.Dead);
        Assert.Same(barrel, Assert.Single(hits).Other);
        // The cat came along +Z with the barrel ahead of it, so away from the barrel means a
        // negative Z speed.
        Assert.Equal(-BulletControllerCat.FlingSpeed, cat.CatBody!.Velocity.Z, 2);
    }
}
