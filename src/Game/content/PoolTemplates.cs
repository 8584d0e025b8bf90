/*
 * Registers a builder per pool kind with the asset store and, when a builder runs, assembles that
 * kind's object tree. Build makes an inactive root and chooses its look largely by matching pieces
 * of the enum member's name, so renaming a member can change its look or its template path with no
 * compile error. Effects gather particle children from Emitter and end in Finish, which hands them
 * and a lifetime to a PoolItemParticleSystem. The health bar and hit number are put together by
 * static Build methods on two components, which at run time copy values from the game component on
 * the same root to the renderer or text that shows them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;
using Game.DamageSystem;

namespace Game.Content;

/// <summary>
/// The pool's prototypes: one template for every kind the pool configuration names, at the path its link
/// resolves to ("Pool/" + kind, the low-effects ones under "Pool/Low/"). Bullets are tracers with a trail;
/// flashes, hits, blood, explosions, fires and flying bits are bursts of particles; the health bar is a
/// filled quad with its level number and the hit number a line of world text. Each root is stored inactive,
/// so preloaded copies wait without running or showing and a spawn turns them on (which plays their bursts).
/// A bullet registered under the same path before these (a weapon's own) is kept; the effects are these.
/// </summary>
public static class PoolTemplates
{
    /// <summary>
    /// Both prefixes end in a slash because PathOf appends the enum name directly: EnemyBlood gives
    /// "Pool/EnemyBlood", or "Pool/Low/EnemyBlood" for the low one.
    /// </summary>
    public const string Folder = "Pool/";
    public const string LowFolder = "Pool/Low/";

    private static readonly Color _tracer = new(1f, 0.86f, 0.45f);
    private static readonly Color _laser = new(0.4f, 0.95f, 1f);
    private static readonly Color _blood = new(0.62f, 0.04f, 0.04f);
    private static readonly Color _fire = new(1f, 0.62f, 0.16f);
    private static readonly Color _smoke = new(0.32f, 0.31f, 0.3f, 0.8f);

    /// <summary>
    /// Keeps most of the alpha until 60% of the way (0.8), then falls to zero, so particles fade
    /// away instead of popping out.
    /// </summary>
    private static readonly AnimationCurve _fadeOut = new(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.8f), new Keyframe(1f, 0f));
    private static readonly AnimationCurve _shrink = new(new Keyframe(0f, 1f), new Keyframe(1f, 0.2f));
    /// <summary>
    /// Swells fourfold from start to end, for flashes and fireballs; _puff below does most of its
    /// growing in the first fifth and then spreads slowly.
    /// </summary>
    private static readonly AnimationCurve _grow = new(new Keyframe(0f, 0.4f), new Keyframe(1f, 1.6f));
    private static readonly AnimationCurve _puff = new(new Keyframe(0f, 0.3f), new Keyframe(0.2f, 1f), new Keyframe(1f, 1.3f));

    /// <summary>The template path of a kind.</summary>
    public static string PathOf(PoolItemType kind, bool low = false) => (low ? LowFolder : Folder) + kind;

    /// <summary>Registers every kind's prototype (and the low-effects ones) that is not registered yet.</summary>
    public static void RegisterAll()
    {
        // The foreach variable is fresh on each pass, so each lambda below keeps its own kind even
        // when the store runs it long after the loop has ended.
        foreach (var kind in Enum.GetValues<PoolItemType>())
        {
            // Without this skip None would match no name test in Effect and be registered as a
            // burst of flying bits.
            if (kind == PoolItemType.None) continue;
            var path = PathOf(kind);
            // A weapon's own bullet survives only if it was registered before this call, so the
            // order of the registering calls matters. Effects are not tested and are registered
            // whatever is already there.
            if (IsBullet(kind) && AssetStore.HasTemplate(path)) continue;
            AssetStore.RegisterTemplate(path, () => Build(kind, low: false));
        }
        // These go under the Low folder beside the full versions, so both can be loaded. No bullet
        // is among them, hence no test for an earlier template.
        foreach (var kind in LowKinds) AssetStore.RegisterTemplate(PathOf(kind, low: true), () => Build(kind, low: true));
    }

    /// <summary>Whether the kind is a projectile (the weapons' own) rather than an effect or a display.</summary>
    public static bool IsBullet(PoolItemType kind) => kind == PoolItemType.EnemyPistolBullet || IsPlayerBullet(kind.ToString());

    /// <summary>The kinds that have a lighter prototype for the low-effects mode.</summary>
    public static readonly PoolItemType[] LowKinds =
    {
        PoolItemType.BarrelExplosion, PoolItemType.BarrelSmallExplosion, PoolItemType.C4Explosion,
        PoolItemType.FireOnFloor, PoolItemType.FireSmallOnFloor, PoolItemType.EnemyBlood,
    };

    /// <summary>
    /// The low flag reaches Effect alone, as the amount 0.4; bars, numbers, bullets and shells come
    /// out the same either way.
    /// </summary>
    private static SceneObject Build(PoolItemType kind, bool low)
    {
        var name = kind.ToString();
        // Stored off: a preloaded copy must not run or show while it waits in its list.
        var root = new SceneObject(name);
        // Must come before the components are added: on an active root they could wake with fields
        // still unset, and emitters marked PlayOnEnable would fire during building.
        root.SetActive(false);
        // The named kinds are taken out before the name tests. PlayerPistolBulletShell, for one,
        // is no bullet to IsPlayerBullet and would otherwise end up as flying bits in Effect.
        switch (kind)
        {
            case PoolItemType.EnemyHealthBar: HealthBarLook.Build(root); break;
            case PoolItemType.EnemyHitValue: HitNumberLook.Build(root); break;
            case PoolItemType.EnemyPistolBullet: EnemyBullet(root); break;
            case PoolItemType.PlayerPistolBulletShell: Shell(root); break;
            default:
                // The order matters: Effect accepts any name, so a projectile that reached it
                // would become a particle burst with no BulletController.
                if (IsPlayerBullet(name)) PlayerBullet(root, kind);
                else Effect(root, kind, low ? 0.4f : 1f);
                break;
        }
        return root;
    }

    /// <summary>
    /// &amp;&amp; binds tighter than ||, so this is three separate alternatives. "BulletNail"
    /// passes the first while "BulletHitLaser" is turned away as an impact effect;
    /// "PlayerPistolBulletShell" fails the third because it ends in "Shell".
    /// </summary>
    private static bool IsPlayerBullet(string name) =>
        name.StartsWith("Bullet", StringComparison.Ordinal) && !name.StartsWith("BulletHit", StringComparison.Ordinal)
        || name is nameof(PoolItemType.SuperBullet) or nameof(PoolItemType.SuperBulletShotgun)
        || name.StartsWith("Player", StringComparison.Ordinal) && name.EndsWith("Bullet", StringComparison.Ordinal);

    /// <summary>
    /// Picks colour, hit effect and shape from the name, then builds a mesh under a Body child with
    /// the trail and controller on the root.
    /// </summary>
    private static void PlayerBullet(SceneObject root, PoolItemType kind)
    {
        var name = kind.ToString();
        // The first matching arm wins, so special names stand above general ones.
        // "BulletNailPremium" stays a thin brown bolt because its arm precedes the Premium one,
        // and a premium laser keeps the laser look. "SuperBulletShotgun" gets the short 0.3
        // tracer, while "SuperBullet" falls to the last arm with 0.6.
        var (color, hit, size) = name switch
        {
            _ when name.Contains("Laser", StringComparison.Ordinal) => (_laser, LaserHit(name), new Vector3(0.05f, 0.05f, 0.9f)),
            _ when name.StartsWith("BulletGrenade", StringComparison.Ordinal) => (new Color(0.3f, 0.36f, 0.22f), PoolItemType.GrenadeGunBulletHit, new Vector3(0.12f, 0.12f, 0.16f)),
            _ when name.StartsWith("BulletRocket", StringComparison.Ordinal) => (new Color(0.5f, 0.52f, 0.48f), PoolItemType.BarrelSmallExplosion, new Vector3(0.1f, 0.1f, 0.4f)),
            _ when name.StartsWith("BulletColorBall", StringComparison.Ordinal) => (new Color(0.95f, 0.3f, 0.8f), PoolItemType.ColorExplosion, new Vector3(0.14f, 0.14f, 0.14f)),
            _ when name.StartsWith("BulletOvtsevatel", StringComparison.Ordinal) => (new Color(0.95f, 0.95f, 0.9f), PoolItemType.OvtsevatelBulletHit, new Vector3(0.1f, 0.1f, 0.1f)),
            _ when name.StartsWith("BulletCrossbow", StringComparison.Ordinal) || name is "BulletNail" or "BulletStake" or "BulletNailPremium" or "BulletStakePremium"
                => (new Color(0.55f, 0.42f, 0.28f), PoolItemType.BulletHit, new Vector3(0.03f, 0.03f, 0.5f)),
            _ when name.Contains("Premium", StringComparison.Ordinal) => (new Color(1f, 0.75f, 0.2f), PoolItemType.BulletHit, new Vector3(0.05f, 0.05f, 0.7f)),
            _ when name.Contains("Shotgun", StringComparison.Ordinal) => (_tracer, PoolItemType.BulletHit, new Vector3(0.05f, 0.05f, 0.3f)),
            _ => (_tracer, PoolItemType.BulletHit, new Vector3(0.04f, 0.04f, 0.6f)),
        };
        // The visible shape has its own child so the controller can handle it apart from the
        // trail, which sits on the root.
        var body = Child(root, "Body", Vector3.Zero);
        Look(body, "Tracer", PrimitiveMesh.Cube, Vector3.Zero, size, color, ShaderKind.Unlit);
        var trail = root.AddComponent<TrailRenderer>();
        // Equal to AfterDeathTime below; change the two together, or the bullet's wait after a hit
        // no longer matches the time its trail needs.
        trail.Time = 0.12f;
        // Thin bolts would leave a hardly visible line: a crossbow's 0.03 is raised to 0.04, while
        // a laser's 0.05 stays as it is.
        trail.StartWidth = MathF.Max(size.X, 0.04f);
        trail.StartColor = color with { A = 0.7f };
        // Same colour with zero alpha, so the tail fades out without shifting hue.
        trail.EndColor = color with { A = 0f };
        var bullet = root.AddComponent<BulletController>();
        bullet.Body = body;
        bullet.HitEffect = hit;
        bullet.AfterDeathTime = 0.12f; // the trail fades after the hit
    }

    /// <summary>
    /// Reached for names containing "Laser". Premium is tested first, so a premium variant of a
    /// numbered laser takes the premium hit; a laser with no known number gets the plain one.
    /// </summary>
    private static PoolItemType LaserHit(string name) => name switch
    {
        _ when name.Contains("Premium", StringComparison.Ordinal) => PoolItemType.BulletHitLaserPremium,
        _ when name.Contains("Laser2", StringComparison.Ordinal) => PoolItemType.BulletHitLaser2,
        _ when name.Contains("Laser3", StringComparison.Ordinal) => PoolItemType.BulletHitLaser3,
        _ when name.Contains("Laser4", StringComparison.Ordinal) => PoolItemType.BulletHitLaser4,
        _ => PoolItemType.BulletHitLaser,
    };

    /// <summary>
    /// Unlike a player's bullet, the ball hangs straight on the root and the controller is given no
    /// body or hit effect here.
    /// </summary>
    private static void EnemyBullet(SceneObject root)
    {
        var red = new Color(1f, 0.3f, 0.2f);
        Look(root, "Ball", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.12f), red, ShaderKind.Unlit);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.15f;
        trail.StartWidth = 0.1f;
        trail.StartColor = red with { A = 0.6f };
        trail.EndColor = red with { A = 0f };
        root.AddComponent<EnemyBulletController>();
    }

    // A spent case: one brass particle thrown to the side, falling.
    private static void Shell(SceneObject root)
    {
        var system = Emitter(root, "Case", burst: 0, life: (0.6f, 0.8f), speed: (1.5f, 2.2f), size: (0.035f, 0.035f), cone: 15f,
            color: new Color(0.85f, 0.65f, 0.2f), gravity: 1.2f);
        // Negative X tilts the emitter upward, as for the flames in Effect, and the quarter turn
        // about Y points it sideways.
        system.Transform.LocalEulerAngles = new Vector3(-30f, 90f, 0f);
        // Cleared afterwards because passing a null curve to Emitter means its default _shrink; a
        // metal case should keep its size.
        system.SizeOverLifetime = null;
        Finish(root, 0.8f, system);
    }

    /// <summary>
    /// Tries the name against a chain of families, first match wins, and each branch must set life
    /// and fill the systems list that Finish receives at the end.
    /// </summary>
    private static void Effect(SceneObject root, PoolItemType kind, float amount)
    {
        var name = kind.ToString();
        // Scales a burst count and never returns less than one. At 0.4, a burst of 24 becomes 9.6
        // and so 10, and a burst of 3 becomes 1.2 and so 1.
        int Count(int n) => Math.Max(1, (int)MathF.Round(n * amount));
        var systems = new List<ParticleSystem>();
        float life;
        if (name.EndsWith("ShootEffect", StringComparison.Ordinal) || name.EndsWith("MuzzleFlare", StringComparison.Ordinal))
        {
            // Laser is looked for anywhere in the name and comes first, so an enemy's laser flash
            // would be laser-coloured rather than orange.
            var color = name.Contains("Laser", StringComparison.Ordinal) ? _laser
                : name.StartsWith("Color", StringComparison.Ordinal) ? new Color(1f, 0.4f, 0.85f)
                : name.StartsWith("Enemy", StringComparison.Ordinal) ? new Color(1f, 0.55f, 0.25f) : new Color(1f, 0.85f, 0.4f);
            var flash = Emitter(root, "Flash", Count(6), (0.04f, 0.08f), (0.5f, 2f), (0.12f, 0.22f), 25f, color, 0f);
            flash.SimulationSpace = ParticleSpace.Local; // it rides with the muzzle
            flash.SizeOverLifetime = _grow;
            systems.Add(flash);
            systems.Add(Emitter(root, "Sparks", Count(4), (0.08f, 0.15f), (4f, 7f), (0.025f, 0.04f), 18f, color, 0f));
            // As long as the longest-lived spark, so the item is not done before its particles
            // are.
            life = 0.15f;
        }
        else if (name.StartsWith("BulletHit", StringComparison.Ordinal) || name.EndsWith("BulletHit", StringComparison.Ordinal))
        {
            // GrenadeGunBulletHit starts with "Grenade" and so takes the fire colour; other
            // impacts without "Laser" get pale yellow.
            var color = name.Contains("Laser", StringComparison.Ordinal) ? _laser
                : name.StartsWith("Grenade", StringComparison.Ordinal) ? _fire : new Color(1f, 0.85f, 0.55f);
            systems.Add(Emitter(root, "Sparks", Count(10), (0.15f, 0.35f), (2f, 5f), (0.03f, 0.06f), 70f, color, 0.8f));
            // The slightly negative gravity lets the dust drift upward while the sparks above
            // fall.
            systems.Add(Emitter(root, "Dust", Count(4), (0.3f, 0.5f), (0.3f, 0.8f), (0.12f, 0.22f), 60f, new Color(0.7f, 0.68f, 0.62f, 0.7f), -0.05f, _puff));
            life = 0.5f;
        }
        else if (name.Contains("Explosion", StringComparison.Ordinal))
        {
            // Exact names, not a pattern: a new large explosion must be added here or it is built
            // at 0.6 scale.
            var big = name is "BarrelExplosion" or "C4Explosion" or "NonLetalExplosionBig";
            // Applied to speeds and most sizes, not to counts or lifetimes. A small blast's fire
            // leaves at 1.8 to 4.2 instead of 3 to 7 and lasts just as long.
            var scale = big ? 1f : 0.6f;
            var fire = name.StartsWith("Color", StringComparison.Ordinal) ? new Color(0.95f, 0.35f, 0.85f)
                : name.StartsWith("NonLetal", StringComparison.Ordinal) ? new Color(0.85f, 0.95f, 1f) : _fire;
            systems.Add(Emitter(root, "Fire", Count(24), (0.25f, 0.5f), (3f * scale, 7f * scale), (0.5f * scale, 0.9f * scale), 180f, fire, -0.1f, _grow,
                colorB: new Color(1f, 0.9f, 0.35f)));
            // Drag slows the smoke soon after it bursts out, so it hangs where the blast was
            // instead of flying on with the debris.
            systems.Add(Emitter(root, "Smoke", Count(14), (0.8f, 1.6f), (1f * scale, 2.5f * scale), (0.8f * scale, 1.4f * scale), 180f, _smoke, -0.12f, _puff, drag: 1.5f));
            // Fragment size is left unscaled; a smaller blast throws equally large bits, but more
            // slowly.
            systems.Add(Emitter(root, "Debris", Count(12), (0.6f, 1.1f), (5f * scale, 10f * scale), (0.06f, 0.12f), 180f, new Color(0.15f, 0.13f, 0.12f), 1.5f, _shrink));
            // Outlasts the longest smoke particle, 1.6 seconds.
            life = 1.8f;
        }
        else if (name.StartsWith("Fire", StringComparison.Ordinal))
        {
            // Scale shrinks particle size and the burning area for the small fire, whereas amount
            // thins the emission in low-effects mode; the two are independent.
            var scale = name == "FireOnFloor" ? 1f : 0.55f;
            var flames = Emitter(root, "Flames", Count(8), (0.4f, 0.8f), (0.6f, 1.4f), (0.35f * scale, 0.6f * scale), 20f, _fire, -0.15f, _shrink,
                colorB: new Color(1f, 0.85f, 0.3f));
            flames.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f); // up from the floor
            flames.Radius = 0.6f * scale;
            // A rate may be fractional, so it is multiplied directly instead of going through
            // Count: 24 becomes 9.6 in low mode.
            flames.EmissionRate = 24f * amount;
            flames.Duration = 3.5f;
            systems.Add(flames);
            var smoke = Emitter(root, "Smoke", Count(3), (1f, 1.8f), (0.6f, 1.2f), (0.5f * scale, 0.9f * scale), 15f, _smoke with { A = 0.5f }, -0.1f, _puff);
            smoke.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            smoke.EmissionRate = 5f * amount;
            smoke.Duration = 3.5f;
            systems.Add(smoke);
            life = 5f;
        }
        else if (name.Contains("Blood", StringComparison.Ordinal) || name.EndsWith("Damaged", StringComparison.Ordinal) || name.EndsWith("Damage", StringComparison.Ordinal)
                 || name.EndsWith("HeadShot", StringComparison.Ordinal) || name.EndsWith("HeadFountain", StringComparison.Ordinal) || name == "RobotDeath")
        {
            // Blood colour follows the victim named at the start: robots give yellow sparks,
            // aliens green, zombies murky green, and any other name red.
            var color = name.StartsWith("Robot", StringComparison.Ordinal) ? new Color(1f, 0.8f, 0.3f)
                : name.StartsWith("Alien", StringComparison.Ordinal) ? new Color(0.35f, 0.9f, 0.25f)
                : name.StartsWith("Zombie", StringComparison.Ordinal) ? new Color(0.35f, 0.45f, 0.1f) : _blood;
            var fountain = name.EndsWith("HeadFountain", StringComparison.Ordinal);
            // Heavy hits start with 22 drops instead of 12. A fountain counts as heavy too, but
            // has its own narrower and faster jet below.
            var heavy = fountain || name.EndsWith("HeadShot", StringComparison.Ordinal) || name == "RobotDeath";
            var spray = Emitter(root, "Spray", Count(heavy ? 22 : 12), (0.35f, 0.7f), fountain ? (3f, 5f) : (1.5f, 3.5f), (0.05f, 0.11f),
                fountain ? 20f : 55f, color, 1f, _shrink, colorB: color * 0.7f);
            if (fountain)
            {
                // Turned upright like the flames. Besides its burst, a fountain goes on emitting
                // for 0.6 seconds, about 18 more drops at full amount.
                spray.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
                spray.EmissionRate = 30f * amount;
                spray.Duration = 0.6f;
            }
            systems.Add(spray);
            systems.Add(Emitter(root, "Mist", Count(5), (0.25f, 0.45f), (0.3f, 0.8f), (0.15f, 0.3f), 80f, color with { A = 0.6f }, 0.1f, _puff));
            if (name == "RobotDeath")
                systems.Add(Emitter(root, "Smoke", Count(8), (1f, 1.8f), (0.4f, 1f), (0.4f, 0.8f), 40f, _smoke, -0.1f, _puff));
            // A fountain's last drops leave at 0.6 seconds and live up to 0.7, so 1.4 covers the
            // 1.3 seconds they need.
            life = fountain ? 1.4f : 0.9f;
        }
        else
        {
            // Flying bits: papers, leaves, money, gold, water, tiles.
            var (color, colorB, gravity, drag, size) = name switch
            {
                "Papers" => (new Color(0.95f, 0.95f, 0.92f), new Color(0.85f, 0.85f, 0.8f), 0.25f, 2.5f, (0.08f, 0.14f)),
                "ParticleLeaf" => (new Color(0.3f, 0.6f, 0.2f), new Color(0.55f, 0.7f, 0.2f), 0.3f, 2f, (0.06f, 0.12f)),
                "ParticleMoney" => (new Color(0.45f, 0.75f, 0.4f), new Color(0.6f, 0.85f, 0.5f), 0.3f, 2f, (0.08f, 0.14f)),
                "ParticleGold" => (new Color(1f, 0.8f, 0.2f), new Color(1f, 0.95f, 0.5f), 1f, 0f, (0.05f, 0.1f)),
                "ParticleWater" => (new Color(0.5f, 0.7f, 1f, 0.8f), new Color(0.8f, 0.9f, 1f, 0.8f), 1f, 0f, (0.04f, 0.08f)),
                _ => (new Color(0.92f, 0.92f, 0.95f), new Color(0.75f, 0.8f, 0.85f), 1.2f, 0f, (0.06f, 0.1f)),
            };
            // The null makes Emitter use _shrink. This branch takes any kind no earlier test
            // matched, so a new enum member still gets a look: pale, fast-falling bits.
            systems.Add(Emitter(root, "Bits", Count(16), (0.8f, 1.6f), (1.5f, 4f), size, 60f, color, gravity, null, colorB: colorB, drag: drag));
            life = 1.7f;
        }
        Finish(root, life, systems.ToArray());
    }

    /// <summary>
    /// Call it once the emitters exist. An emitter missing from systems would still play on enable,
    /// but the pool item would not have it in its list.
    /// </summary>
    private static void Finish(SceneObject root, float life, params ParticleSystem[] systems)
    {
        var item = root.AddComponent<PoolItemParticleSystem>();
        item.LifeTime = life;
        item.ParticleSystems = systems;
    }

    /// <summary>
    /// Creates a named child with one particle system. Each pair is a minimum and maximum, with
    /// equal values giving a fixed one, as for the shell's size.
    /// </summary>
    private static ParticleSystem Emitter(SceneObject root, string name, int burst, (float Min, float Max) life, (float Min, float Max) speed,
        (float Min, float Max) size, float cone, Color color, float gravity, AnimationCurve? sizeCurve = null, Color? colorB = null, float drag = 0f)
    {
        var system = Child(root, name, Vector3.Zero).AddComponent<ParticleSystem>();
        // Together with the inactive root this holds the burst back until a spawn switches the
        // object on.
        system.PlayOnEnable = true;
        system.BurstCount = burst;
        (system.LifetimeMin, system.LifetimeMax) = life;
        (system.SpeedMin, system.SpeedMax) = speed;
        (system.SizeMin, system.SizeMax) = size;
        system.ConeAngle = cone;
        system.StartColor = color;
        // With no second colour both ends of the range are equal, so the particles share a single
        // colour.
        system.StartColorB = colorB ?? color;
        system.GravityModifier = gravity;
        system.Drag = drag;
        system.SizeOverLifetime = sizeCurve ?? _shrink;
        system.AlphaOverLifetime = _fadeOut;
        return system;
    }

    /// <summary>An empty child at a local position, on its parent's layer.</summary>
    internal static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        // The parent's layer is read once, here; changing it later does not reach the children
        // through this method.
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>A child drawn as a scaled primitive of one colour.</summary>
    internal static MeshRenderer Look(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        var look = Child(parent, name, position);
        look.Transform.LocalScale = scale;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        // Lit parts keep the renderer's default material. Others get a new one in white, which
        // leaves the tint to renderer.Color.
        if (shader != ShaderKind.Lit) renderer.SharedMaterial = new Material(shader, Color.White);
        return renderer;
    }
}

/// <summary>Carries a health bar's fill to its quad's "_Fill" through the quad's property block.</summary>
public sealed class HealthBarLook : Component
{
    private static readonly int _fillProperty = Shader.PropertyToID(HealthBar.FillProperty);
    /// <summary>
    /// One material serves every bar, so a bar's fill must not be written to it, or all bars would
    /// show the same health; Apply uses a property block instead.
    /// </summary>
    private static readonly Material _barMaterial = new(ShaderKind.Fill, new Color(0.85f, 0.12f, 0.1f), transparent: true);

    /// <summary>
    /// Kept per component and reused, so a change of fill allocates no new block.
    /// </summary>
    private readonly MaterialPropertyBlock _block = new();
    private HealthBar? _bar;
    private TextMesh? _levelText;

    /// <summary>Builds the bar under the root: the quad, the level number beside it and the bar itself.</summary>
    internal static void Build(SceneObject root)
    {
        var quad = new SceneObject("Bar");
        quad.Transform.SetParent(root.Transform, false);
        quad.Transform.LocalScale = new Vector3(0.8f, 0.1f, 1f);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Quad;
        renderer.SharedMaterial = _barMaterial;
        var level = new SceneObject("Level");
        level.Transform.SetParent(root.Transform, false);
        // The bar is 0.8 wide and centred, so its left edge is at -0.4 and the number sits 0.12
        // beyond it.
        level.Transform.LocalPosition = new Vector3(-0.52f, 0f, 0f);
        var text = level.AddComponent<TextMesh>();
        text.CharacterSize = 0.16f;
        text.FaceCamera = false; // it turns with the bar
        text.RenderQueue = 3001; // over the bar
        var bar = root.AddComponent<HealthBar>();
        bar.Renderer = renderer;
        bar.MinValue = 0.05f;
        bar.Level = level;
        // Added after the HealthBar and the text, which its Awake looks up once and keeps.
        root.AddComponent<HealthBarLook>();
    }

    protected internal override void Awake()
    {
        _bar = GetComponent<HealthBar>();
        // Inactive children are included so that the number is found even if its object is
        // switched off when the bar wakes.
        _levelText = GetComponentInChildren<TextMesh>(includeInactive: true);
    }

    protected internal override void OnEnable()
    {
        if (_bar == null) return;
        // Paired with the removal in OnDisable. Pooled bars are switched on and off repeatedly,
        // and without that pairing each reuse would add another handler.
        _bar.FillChanged += Apply;
        // Changes made while this was disabled raised no call here, so the current fill is shown
        // at once.
        Apply(_bar.Fill);
    }

    protected internal override void OnDisable()
    {
        if (_bar != null) _bar.FillChanged -= Apply;
    }

    protected internal override void LateUpdate()
    {
        // The level text is polled each frame instead of following an event; LateUpdate lets it
        // pick up what Update set in the same frame.
        if (_levelText != null && _bar != null) _levelText.Text = _bar.LevelText;
    }

    private void Apply(float fill)
    {
        var renderer = _bar?.Renderer;
        if (renderer == null) return;
        // Reads the current block before writing, because setting a block replaces the whole of
        // it; other properties set on this renderer are kept.
        renderer.GetPropertyBlock(_block);
        _block.SetFloat(_fillProperty, fill);
        renderer.SetPropertyBlock(_block);
    }
}

/// <summary>Shows a hit number's text and alpha on its world text as it flies.</summary>
public sealed class HitNumberLook : Component
{
    private HitValueObject? _value;
    private TextMesh? _text;

    /// <summary>
    /// The text is a child of its own, given to HitValueObject as its target, so the number can
    /// move while the root stays where it was spawned.
    /// </summary>
    internal static void Build(SceneObject root)
    {
        var flying = new SceneObject("Text");
        flying.Transform.SetParent(root.Transform, false);
        var text = flying.AddComponent<TextMesh>();
        text.CharacterSize = 0.45f;
        text.Style = FontStyle.Bold;
        text.Color = new Color(1f, 0.9f, 0.3f);
        text.RenderQueue = 3001;
        var value = root.AddComponent<HitValueObject>();
        value.TargetTransform = flying.Transform;
        root.AddComponent<HitNumberLook>();
    }

    /// <summary>
    /// Both lookups happen once; if either finds nothing, LateUpdate does nothing for this object.
    /// </summary>
    protected internal override void Awake()
    {
        _value = GetComponent<HitValueObject>();
        _text = GetComponentInChildren<TextMesh>(includeInactive: true);
    }

    protected internal override void LateUpdate()
    {
        if (_value == null || _text == null) return;
        _text.Text = _value.Text;
        // Replaces the alpha alone, so the colour given in Build remains while the number fades.
        _text.Color = _text.Color with { A = _value.Alpha };
    }
}
