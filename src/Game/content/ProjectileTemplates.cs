/*
 * Builds the scene objects for special projectiles in code and hands their builders to the
 * AssetStore under string keys. RegisterAll is the entry point: the projectiles go under
 * CombatTemplates.PoolFolder plus their PoolItemType name, the sheep under its own path. Each
 * projectile builder starts from Root, which returns a switched-off object, then hangs primitive
 * shapes on a child and wires that child into a bullet controller on the root. The sheep is built
 * apart from that path, and the sheep ray refers to it only by key. TintFromColorBall works later,
 * when the colour ball's body is enabled, and copies the controller's colour onto the meshes.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Game.Content;

/// <summary>
/// The special guns' pooled projectiles that are not launcher shells: crossbow bolts, nails and stakes,
/// the cat, the colour ball and the sheep gun's ray, and the sheep its victims turn into. Registered
/// before the pool's generic prototypes so these are kept.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// Serves both as the key BuildSheep is registered under and as the SheepPrefab of the ray, so
    /// the two can't drift apart.
    /// </summary>
    public const string Sheep = "Templates/Props/Sheep";

    /// <summary>
    /// Kinds that share BuildBolt, which reads their shape from the enum name. A new entry whose
    /// name starts with neither BulletNail nor BulletStake gets the crossbow bolt's size.
    /// </summary>
    public static readonly PoolItemType[] Bolts =
    {
        PoolItemType.BulletCrossbowBolt01, PoolItemType.BulletCrossbowBolt02, PoolItemType.BulletCrossbowBolt03,
        PoolItemType.BulletCrossbowPremium, PoolItemType.BulletNail, PoolItemType.BulletStake,
        PoolItemType.BulletNailPremium, PoolItemType.BulletStakePremium,
    };

    private static readonly Color _wood = new(0.55f, 0.42f, 0.28f);
    private static readonly Color _steel = new(0.7f, 0.72f, 0.75f);
    private static readonly Color _gold = new(1f, 0.78f, 0.25f);

    public static void RegisterAll()
    {
        // A foreach variable is fresh on each pass, so each lambda keeps its own kind even if it
        // runs after the loop has ended.
        foreach (var kind in Bolts) AssetStore.RegisterTemplate(CombatTemplates.PoolFolder + kind, () => BuildBolt(kind));
        AssetStore.RegisterTemplate(CombatTemplates.PoolFolder + PoolItemType.BulletCat, BuildCat);
        AssetStore.RegisterTemplate(CombatTemplates.PoolFolder + PoolItemType.BulletColorBall, BuildColorBall);
        AssetStore.RegisterTemplate(CombatTemplates.PoolFolder + PoolItemType.BulletOvtsevatel, BuildSheepRay);
        AssetStore.RegisterTemplate(Sheep, BuildSheep);
    }

    // A shaft with a head at the tip; it points along the flight (+Z) as the shooter turns it.
    private static SceneObject BuildBolt(PoolItemType kind)
    {
        // The enum name picks the look: BulletStakePremium gives a wooden shaft 0.7 long and 0.06
        // wide with a gold head, BulletNail a steel one 0.3 long and 0.02 wide with a steel head.
        // Renaming an enum member can therefore change its model.
        var name = kind.ToString();
        var premium = name.Contains("Premium", StringComparison.Ordinal);
        var nail = name.StartsWith("BulletNail", StringComparison.Ordinal);
        var stake = name.StartsWith("BulletStake", StringComparison.Ordinal);
        var length = nail ? 0.3f : stake ? 0.7f : 0.55f;
        var width = nail ? 0.02f : stake ? 0.06f : 0.03f;
        var root = Root(name);
        var body = PoolTemplates.Child(root, "Body", Vector3.Zero);
        // Centred half a length back, so the front end sits on the body's origin, where the head
        // goes. A 0.55 bolt has its centre at -0.275 and runs from -0.55 to 0.
        PoolTemplates.Look(body, "Shaft", PrimitiveMesh.Cube, new Vector3(0f, 0f, -length * 0.5f), new Vector3(width, width, length), nail ? _steel : _wood);
        var tip = PoolTemplates.Child(body, "Arrowhead", Vector3.Zero);
        PoolTemplates.Look(tip, "Head", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(width * 2f, width * 2f, width * 3f), premium ? _gold : _steel);
        // The vanes are a fifth of the length and centred at nine tenths of it, so they end flush
        // with the shaft's tail: for 0.55, from -0.55 to -0.44. A nail gets this object too, but
        // leaves it empty.
        var fletching = PoolTemplates.Child(body, "Fletching", new Vector3(0f, 0f, -length * 0.9f));
        if (!nail) PoolTemplates.Look(fletching, "Vanes", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(width * 4f, 0.01f, length * 0.2f), premium ? _gold : new Color(0.85f, 0.2f, 0.15f));
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.08f;
        trail.StartWidth = width * 1.5f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.5f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        var bolt = root.AddComponent<BoltController>();
        bolt.Body = body;
        bolt.Arrowhead = tip.Transform;
        // Looks the vanes up by the name given above. A nail has none, so the empty fletching
        // object stands in and the list still holds one valid entry.
        bolt.LifeEffects = [fletching.Transform.Find("Vanes")?.SceneObject ?? fletching];
        bolt.HitEffect = PoolItemType.BulletHit;
        // Equal to the trail's Time, as in the sheep ray with 0.15 for both; change the two
        // together.
        bolt.AfterDeathTime = 0.08f;
        return root;
    }

    // The flying cat is a child with its own body, so it can cling, drop or be flung on its own.
    private static SceneObject BuildCat()
    {
        var root = Root(nameof(PoolItemType.BulletCat));
        var fake = PoolTemplates.Child(root, "FakeCat", Vector3.Zero);
        fake.Layer = Layers.Soft;
        var fur = new Color(0.95f, 0.55f, 0.2f);
        PoolTemplates.Look(fake, "Torso", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.16f, 0.14f, 0.3f), fur);
        PoolTemplates.Look(fake, "Head", PrimitiveMesh.Sphere, new Vector3(0f, 0.06f, 0.19f), new Vector3(0.15f), fur);
        PoolTemplates.Look(fake, "EarL", PrimitiveMesh.Cube, new Vector3(-0.045f, 0.14f, 0.19f), new Vector3(0.04f, 0.05f, 0.02f), fur * 0.8f);
        PoolTemplates.Look(fake, "EarR", PrimitiveMesh.Cube, new Vector3(0.045f, 0.14f, 0.19f), new Vector3(0.04f, 0.05f, 0.02f), fur * 0.8f);
        PoolTemplates.Look(fake, "Tail", PrimitiveMesh.Cube, new Vector3(0f, 0.08f, -0.2f), new Vector3(0.03f, 0.03f, 0.18f), fur * 0.8f);
        fake.AddComponent<SphereCollider>().Radius = 0.12f;
        var body = fake.AddComponent<Rigidbody>();
        // Flight starts without gravity, so the cat doesn't sink on its way until something
        // switches it on.
        body.UseGravity = false;
        body.Mass = 0.5f;
        var cat = root.AddComponent<BulletControllerCat>();
        // Body and FakeBullet are the same child, so hiding or moving one does the same to the
        // other.
        cat.Body = fake;
        cat.FakeBullet = fake;
        cat.CatBody = body;
        cat.HitEffect = PoolItemType.CatGunMuzzleFlare;
        return root;
    }

    private static SceneObject BuildColorBall()
    {
        var root = Root(nameof(PoolItemType.BulletColorBall));
        var body = PoolTemplates.Child(root, "Body", Vector3.Zero);
        PoolTemplates.Look(body, "Ball", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.16f), Color.White, ShaderKind.Unlit);
        var sparkles = PoolTemplates.Child(root, "Sparkles", Vector3.Zero).AddComponent<ParticleSystem>();
        sparkles.PlayOnEnable = true;
        sparkles.EmissionRate = 40f;
        // Tied to the bullet's flight time, so a longer flight keeps its sparkles without a second
        // edit here.
        sparkles.Duration = BulletController.FlightTime;
        (sparkles.LifetimeMin, sparkles.LifetimeMax) = (0.15f, 0.3f);
        (sparkles.SpeedMin, sparkles.SpeedMax) = (0.2f, 0.8f);
        (sparkles.SizeMin, sparkles.SizeMax) = (0.04f, 0.08f);
        sparkles.ConeAngle = 180f;
        var ball = root.AddComponent<ColorSphereBulletController>();
        ball.Body = body;
        ball.ParticleSystems = [sparkles];
        ball.HitEffect = PoolItemType.ColorExplosion;
        ball.AfterDeathTime = 0.1f;
        // The ball's own look follows the colour picked for its flight.
        body.AddComponent<TintFromColorBall>().Ball = ball;
        return root;
    }

    private static SceneObject BuildSheepRay()
    {
        var root = Root(nameof(PoolItemType.BulletOvtsevatel));
        var body = PoolTemplates.Child(root, "Body", Vector3.Zero);
        var glow = new Color(0.85f, 1f, 0.6f);
        PoolTemplates.Look(body, "Ray", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.06f, 0.06f, 0.8f), glow, ShaderKind.Unlit);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.15f;
        trail.StartWidth = 0.08f;
        // Both ends of the trail keep the glow's colour and differ only in alpha, so it fades
        // without shifting hue.
        trail.StartColor = glow with { A = 0.7f };
        trail.EndColor = glow with { A = 0f };
        var ray = root.AddComponent<BulletControllerSheep>();
        ray.Body = body;
        ray.SheepPrefab = Sheep;
        ray.HitEffect = PoolItemType.OvtsevatelBulletHit;
        ray.AfterDeathTime = 0.15f;
        return root;
    }

    // Wool, a dark face and four legs; it lands on the floor and stays with the chunk.
    private static SceneObject BuildSheep()
    {
        // Made without Root, so this builder leaves the sheep switched on, unlike the projectiles.
        var root = new SceneObject("Sheep") { Layer = Layers.Soft };
        var wool = new Color(0.95f, 0.95f, 0.9f);
        var face = new Color(0.2f, 0.18f, 0.17f);
        PoolTemplates.Look(root, "Wool", PrimitiveMesh.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(0.6f, 0.5f, 0.8f), wool);
        PoolTemplates.Look(root, "Head", PrimitiveMesh.Cube, new Vector3(0f, 0.7f, 0.45f), new Vector3(0.22f, 0.25f, 0.25f), face);
        foreach (var x in new[] { -0.18f, 0.18f })
        foreach (var z in new[] { -0.25f, 0.25f })
            PoolTemplates.Look(root, "Leg", PrimitiveMesh.Cube, new Vector3(x, 0.17f, z), new Vector3(0.08f, 0.34f, 0.08f), face);
        var box = root.AddComponent<BoxCollider>();
        // The box spans 0 to 0.9 in height, and the legs, centred at 0.17 and 0.34 tall, also end
        // at 0, so the feet meet the floor the box rests on.
        box.Center = new Vector3(0f, 0.45f, 0f);
        box.Size = new Vector3(0.6f, 0.9f, 0.9f);
        root.AddComponent<Rigidbody>().Mass = 1f;
        return root;
    }

    /// <summary>
    /// The object is off before its caller adds anything, so the controllers' fields are filled in
    /// while it is still inactive.
    /// </summary>
    private static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        // Stored off, like every pooled prototype: a waiting copy must not fly.
        root.SetActive(false);
        return root;
    }
}

/// <summary>Paints a colour ball's look with the colour its flight took.</summary>
public sealed class TintFromColorBall : Component
{
    public ColorSphereBulletController? Ball { get; set; }

    /// <summary>
    /// Runs on each enabling, so a reused ball takes its new colour, provided SelectedColor is set
    /// before the body is enabled. The sparkles hang from the root beside the body and keep their
    /// own colour.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (Ball == null) return;
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true)) renderer.Color = Ball.SelectedColor;
    }
}
