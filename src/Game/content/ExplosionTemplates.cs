using Engine.Resources;
using Engine.Scene;

namespace Game.Content;

/// <summary>The one-off explosive objects that rockets and grenades leave where they strike.</summary>
public static class ExplosionTemplates
{
    public const string RocketExplosive = "Templates/Explosions/RocketExplosive";
    public const string GrenadeExplosive = "Templates/Explosions/GrenadeExplosive";

    public static readonly string[] All = { RocketExplosive, GrenadeExplosive };

    public static void RegisterAll()
    {
        AssetStore.RegisterTemplate(RocketExplosive, () => Build("RocketExplosive", 3.5f, 700f, 150, ExplosionHapticPower.Medium, PoolItemType.BarrelSmallExplosion));
        AssetStore.RegisterTemplate(GrenadeExplosive, () => Build("GrenadeExplosive", 3f, 550f, 120, ExplosionHapticPower.Grenade, PoolItemType.BarrelSmallExplosion));
    }

    // Out of every query (no collider, ignore-ray-cast layer): only its blast counts. No slow motion: the
    // launcher fires often, and a floor fire needs a body resting on the floor, which it is not.
    private static SceneObject Build(string name, float radius, float force, int damage, ExplosionHapticPower power, PoolItemType effect)
    {
        var root = new SceneObject(name) { Layer = Layers.IgnoreRaycast };
        var explosive = root.AddComponent<Explosive>();
        explosive.ExplosionRadius = radius;
        explosive.ExplosionForce = force;
        explosive.Damage = damage;
        explosive.HapticPower = power;
        explosive.NormalExplosionPrefab = effect;
        explosive.NonLetalExplosionPrefab = PoolItemType.NonLetalExplosionSmall;
        explosive.SlowTime = false;
        explosive.BurnsFloor = false;
        explosive.ParticipateInSequences = false;
        return root;
    }
}
