using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Game.Content;

/// <summary>
/// The rocket and grenade projectiles (pooled, registered before the pool's generic prototypes so theirs
/// are kept) and the one-off explosive objects they leave where they strike.
/// </summary>
public static class ExplosionTemplates
{
    public const string RocketExplosive = "Templates/Explosions/RocketExplosive";
    public const string GrenadeExplosive = "Templates/Explosions/GrenadeExplosive";

    public static readonly string[] All = { RocketExplosive, GrenadeExplosive };

    public static readonly PoolItemType[] Rockets =
    {
        PoolItemType.BulletRocketLauncher, PoolItemType.BulletRocketLauncher2, PoolItemType.BulletRocketLauncher3,
    };

    public static readonly PoolItemType[] Grenades =
    {
        PoolItemType.BulletGrenade0, PoolItemType.BulletGrenade1, PoolItemType.BulletGrenade2, PoolItemType.BulletGrenade3,
        PoolItemType.BulletGrenade4, PoolItemType.BulletGrenadePremium,
    };

    public static void RegisterAll()
    {
        AssetStore.RegisterTemplate(RocketExplosive, () => BuildExplosive("RocketExplosive", 3.5f, 700f, 150, ExplosionHapticPower.Medium));
        AssetStore.RegisterTemplate(GrenadeExplosive, () => BuildExplosive("GrenadeExplosive", 3f, 550f, 120, ExplosionHapticPower.Grenade));
        foreach (var kind in Rockets) AssetStore.RegisterTemplate(CombatTemplates.PoolFolder + kind, () => BuildProjectile<RocketController>(kind));
        foreach (var kind in Grenades) AssetStore.RegisterTemplate(CombatTemplates.PoolFolder + kind, () => BuildProjectile<GrenadeController>(kind));
    }

    // Out of every query (no collider, ignore-ray-cast layer): only its blast counts. No slow motion: the
    // launcher fires often, and a floor fire needs a body resting on the floor, which it is not.
    private static SceneObject BuildExplosive(string name, float radius, float force, int damage, ExplosionHapticPower power)
    {
        var root = new SceneObject(name) { Layer = Layers.IgnoreRaycast };
        var explosive = root.AddComponent<Explosive>();
        explosive.ExplosionRadius = radius;
        explosive.ExplosionForce = force;
        explosive.Damage = damage;
        explosive.HapticPower = power;
        explosive.NormalExplosionPrefab = PoolItemType.BarrelSmallExplosion;
        explosive.NonLetalExplosionPrefab = PoolItemType.NonLetalExplosionSmall;
        explosive.SlowTime = false;
        explosive.BurnsFloor = false;
        explosive.ParticipateInSequences = false;
        return root;
    }

    private static SceneObject BuildProjectile<T>(PoolItemType kind) where T : ExplodingProjectile, new()
    {
        var rocket = typeof(T) == typeof(RocketController);
        var root = new SceneObject(kind.ToString());
        // Stored off, like every pooled prototype: a waiting copy must not fly.
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var look = new SceneObject(rocket ? "Rocket" : "Grenade");
        look.Transform.SetParent(body.Transform, false);
        look.Transform.LocalScale = rocket ? new Vector3(0.1f, 0.1f, 0.4f) : new Vector3(0.14f, 0.14f, 0.18f);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = rocket ? PrimitiveMesh.Cylinder : PrimitiveMesh.Sphere;
        if (rocket) look.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        renderer.Color = rocket ? new Color(0.5f, 0.52f, 0.48f) : new Color(0.3f, 0.36f, 0.22f);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = rocket ? 0.25f : 0.12f;
        trail.StartWidth = rocket ? 0.12f : 0.08f;
        trail.StartColor = rocket ? new Color(1f, 0.7f, 0.3f, 0.8f) : new Color(0.8f, 0.8f, 0.75f, 0.5f);
        trail.EndColor = trail.StartColor with { A = 0f };
        var projectile = root.AddComponent<T>();
        projectile.Body = body;
        projectile.HitEffect = rocket ? PoolItemType.None : PoolItemType.GrenadeGunBulletHit;
        projectile.AfterDeathTime = 0.25f; // the trail fades after the blast
        projectile.ExplosivePrefab = rocket ? RocketExplosive : GrenadeExplosive;
        return root;
    }
}
