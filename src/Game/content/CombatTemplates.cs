/*
 * Registers factories with AssetStore that build the shooting objects in code: guns, bullets,
 * flashes, shells, hits and the player, plus the level-complete screen. RegisterAll is the way in;
 * it pairs each template path with a builder, then adds one gun per distinct path in the weapon
 * catalogue. BuildGun takes its values from TuningOf and lets ProjectileOf replace the bullet, and
 * sometimes the muzzle effect, by the record's name. The builders share no changing state, only
 * the constant tables and colours and the Box helper. Bullets, flashes, shells and hits are tied
 * to guns by PoolItemType alone, so a kind named in the tuning must match the path it is
 * registered under.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game.Content;

/// <summary>
/// The shooting content: the player's gun models by gun type, the pooled player and enemy bullets,
/// muzzle flashes, shells and bullet hits, and the player figure that sits in the helicopter.
/// </summary>
public static class CombatTemplates
{
    /// <summary>
    /// Pool paths are this folder plus the PoolItemType member's own name, such as
    /// Pool/EnemyPistolBullet, so renaming a member moves its template.
    /// </summary>
    public const string PoolFolder = "Pool/";
    public const string PlayerFigure = "Templates/Characters/Player";

    private static readonly Color _gunMetal = Color.FromBytes(38, 40, 44);
    private static readonly Color _tracer = new(1f, 0.85f, 0.35f);

    /// <summary>Per gun type: bullet, muzzle effect, shell, speed, fire rate, burst, spread, damage.</summary>
    private readonly record struct GunTuning(PoolItemType Bullet, PoolItemType Effect, PoolItemType Shell, float Speed, float Rate,
        int Burst, float BurstRate, float Recoil, float Dispersion, int Damage, float Impulse, float Length, bool Normal = false);

    /// <summary>
    /// One row per gun type, with the last arm serving the types that have no row. The Bullet
    /// column decides the shot only for types that ProjectileOf sends back here; for crossbows,
    /// rockets, grenades and special guns BuildGun replaces it. The Effect column still holds for
    /// rockets and crossbows, while grenades and special guns get a muzzle flare of their own.
    /// Change those in ProjectileOf, not here.
    /// </summary>
    private static GunTuning TuningOf(GunType type) => type switch
    {
        GunType.Automate => new(PoolItemType.PlayerPistolBullet, PoolItemType.PlayerRifleShootEffect, PoolItemType.PlayerPistolBulletShell, 90f, 0.32f, 3, 0.07f, 1f, 0.012f, 40, 6f, 0.7f),
        GunType.Smg => new(PoolItemType.PlayerPistolBullet, PoolItemType.PlayerRifleShootEffect, PoolItemType.PlayerPistolBulletShell, 85f, 0.28f, 4, 0.05f, 0.8f, 0.02f, 30, 5f, 0.5f),
        GunType.Shotgun => new(PoolItemType.PlayerShotgunBullet, PoolItemType.PlayerShotgunShootEffect, PoolItemType.PlayerPistolBulletShell, 80f, 0.55f, 6, 0f, 0f, 0.05f, 30, 8f, 0.75f, Normal: true),
        GunType.Laser => new(PoolItemType.PlayerLaserBullet, PoolItemType.PlayerLaserShootEffect, PoolItemType.None, 120f, 0.35f, 1, 0f, 0f, 0f, 90, 4f, 0.65f),
        GunType.Minigun => new(PoolItemType.PlayerPistolBullet, PoolItemType.PlayerRifleShootEffect, PoolItemType.PlayerPistolBulletShell, 95f, 0.45f, 8, 0.035f, 0.4f, 0.03f, 25, 4f, 0.8f),
        GunType.Rocket => new(PoolItemType.BulletRocketLauncher, PoolItemType.PlayerRocketShootEffect, PoolItemType.None, 60f, 0.6f, 1, 0f, 0f, 0f, 150, 15f, 0.85f),
        GunType.Grenade => new(PoolItemType.BulletGrenade0, PoolItemType.PlayerRocketShootEffect, PoolItemType.None, 60f, 0.6f, 1, 0f, 0f, 0f, 150, 15f, 0.85f),
        GunType.Special => new(PoolItemType.PlayerPistolBullet, PoolItemType.PlayerRocketShootEffect, PoolItemType.None, 60f, 0.6f, 1, 0f, 0f, 0f, 150, 15f, 0.85f),
        GunType.Crossbow => new(PoolItemType.PlayerPistolBullet, PoolItemType.PlayerPistolShootEffect, PoolItemType.None, 75f, 0.45f, 1, 0f, 0f, 0f, 110, 10f, 0.7f),
        _ => new(PoolItemType.PlayerPistolBullet, PoolItemType.PlayerPistolShootEffect, PoolItemType.PlayerPistolBulletShell, 80f, 0.25f, 1, 0f, 0f, 0.01f, 60, 5f, 0.35f),
    };

    /// <summary>
    /// The kinds that BuildPlayerBullet can draw. RegisterAll makes one template for each, so a new
    /// tracer kind used in TuningOf needs an entry here as well.
    /// </summary>
    private static readonly PoolItemType[] _playerBullets =
    {
        PoolItemType.PlayerPistolBullet, PoolItemType.PlayerShotgunBullet, PoolItemType.PlayerLaserBullet,
    };

    /// <summary>
    /// These kinds share one shape in BuildFlash and include the enemy's flash beside the player's.
    /// </summary>
    private static readonly PoolItemType[] _flashes =
    {
        PoolItemType.PlayerPistolShootEffect, PoolItemType.PlayerShotgunShootEffect, PoolItemType.PlayerRifleShootEffect,
        PoolItemType.PlayerLaserShootEffect, PoolItemType.PlayerRocketShootEffect, PoolItemType.EnemyPistolShootEffect,
    };

    /// <summary>Registers the gun models of every record of the shipped weapon catalogue and the pooled shot objects.</summary>
    public static void RegisterAll()
    {
        // A foreach variable is new on each pass, so each factory keeps its own kind even though
        // it may run long after the loop has ended.
        foreach (var kind in _playerBullets) AssetStore.RegisterTemplate(PoolFolder + kind, () => BuildPlayerBullet(kind));
        AssetStore.RegisterTemplate(PoolFolder + PoolItemType.EnemyPistolBullet, BuildEnemyBullet);
        foreach (var kind in _flashes) AssetStore.RegisterTemplate(PoolFolder + kind, () => BuildFlash(kind));
        AssetStore.RegisterTemplate(PoolFolder + PoolItemType.PlayerPistolBulletShell, BuildShell);
        AssetStore.RegisterTemplate(PoolFolder + PoolItemType.BulletHit, () => BuildHit(PoolItemType.BulletHit, new Color(0.9f, 0.8f, 0.6f)));
        AssetStore.RegisterTemplate(PoolFolder + PoolItemType.BulletHitLaser, () => BuildHit(PoolItemType.BulletHitLaser, new Color(0.4f, 0.9f, 1f)));
        AssetStore.RegisterTemplate(PlayerFigure, BuildPlayer);
        ShieldTemplate.Register();
        WinScreenTemplate.Register();

        // Without the catalogue text the loop below runs over an empty list: the pooled objects,
        // player, shield and win screen are registered all the same, and only the gun models are
        // left out.
        var catalogue = AssetStore.LoadText(WeaponCustomizationConfig.ResourcePath) != null ? WeaponCustomizationConfig.Load() : null;
        foreach (var record in catalogue?.SkinInfos ?? [])
        {
            var path = Utils.AssetPathAttribute.AssetPath.ConvertToResourcesPath(record.SkinPrefabLink?.ToString());
            // A record without a usable link is passed over. The first record to claim a path
            // wins: a later one with the same link gets the first one's model, with that record's
            // name and type, and a template already registered under the path is not replaced.
            if (path.Length == 0 || AssetStore.HasTemplate(path)) continue;
            // Type and name are read now, so the factory holds these two values and not the
            // record.
            var type = record.GunType;
            var name = record.Name;
            AssetStore.RegisterTemplate(path, () => BuildGun(name, type));
        }
    }

    /// <summary>A gun model of the type: body, barrel and grip, a muzzle at the barrel's end and the type's shot values.</summary>
    public static SceneObject BuildGun(string name, GunType type)
    {
        var tuning = TuningOf(type);
        var (bullet, flash) = ProjectileOf(name, type);
        // Only the projectile and, when there is one, the flare are replaced; speed, rate, damage
        // and the rest stay those of the type. A null flash means the type's own effect. A Grenade
        // record with "prem" in its name fires BulletGrenadePremium with GrenadeGunMuzzleFlare,
        // yet keeps speed 60 and damage 150.
        tuning = tuning with { Bullet = bullet, Effect = flash ?? tuning.Effect };
        var root = new SceneObject("Gun_" + name);
        // The parts are laid along Z as shares of the length, so one number resizes the gun. With
        // length 0.7 the body runs from 0 to 0.42 and the barrel from 0.35 to 0.7: they overlap by
        // a tenth of the length, leaving no gap, and the barrel ends just where the muzzle is put.
        var body = Box(root.Transform, new Vector3(0f, 0f, tuning.Length * 0.3f), new Vector3(0.07f, 0.1f, tuning.Length * 0.6f), _gunMetal);
        var barrelColor = type == GunType.Laser ? new Color(0.2f, 0.7f, 0.9f) : _gunMetal * 0.8f;
        Box(root.Transform, new Vector3(0f, 0.02f, tuning.Length * 0.75f), new Vector3(0.04f, 0.04f, tuning.Length * 0.5f), barrelColor);
        Box(root.Transform, new Vector3(0f, -0.09f, 0.02f), new Vector3(0.05f, 0.13f, 0.06f), _gunMetal);
        var muzzle = new SceneObject("Muzzle").Transform;
        muzzle.SetParent(root.Transform, false);
        muzzle.LocalPosition = new Vector3(0f, 0.02f, tuning.Length);
        var shell = new SceneObject("ShellPoint").Transform;
        shell.SetParent(root.Transform, false);
        shell.LocalPosition = new Vector3(0.05f, 0.04f, tuning.Length * 0.3f);

        // Adds exactly one data component to the root, and the shared values below are then
        // written to it whichever class it is. The cat gun is known by its bullet, not its type,
        // because Special also covers the other odd guns; CatGun adds its component itself and
        // returns it.
        WeaponData data = type switch
        {
            GunType.Crossbow => root.AddComponent<WeaponDataCrossbow>(),
            _ when bullet == PoolItemType.BulletCat => CatGun(root, tuning.Length),
            _ => root.AddComponent<WeaponData>(),
        };
        data.ShootPoints = [muzzle];
        data.ShootEffect = tuning.Effect;
        // A gun whose shell kind is None gets no shell point here, though the empty ShellPoint
        // object is still part of the model.
        data.BulletShellPoint = tuning.Shell == PoolItemType.None ? null : shell;
        data.BulletShellPrefab = tuning.Shell;
        data.BulletPrefab = tuning.Bullet;
        data.Renderer = body;
        data.BulletSpeed = tuning.Speed;
        data.BulletImpulse = tuning.Impulse;
        // The two body pushes follow from the one impulse in the table: the Automate's 6 gives 1.8
        // upward and 3 forward.
        data.UpBodyImpulse = tuning.Impulse * 0.3f;
        data.ForwardBodyImpulse = tuning.Impulse * 0.5f;
        data.ShootRate = tuning.Rate;
        data.BurstCount = tuning.Burst;
        data.BurstRate = tuning.BurstRate;
        data.BurstRecoilAdditionalAngle = tuning.Recoil;
        data.Dispersion = tuning.Dispersion;
        data.IsNormalDistribution = tuning.Normal;
        data.Damage = tuning.Damage;
        data.ShakeDuration = 0.05f;
        data.ShakeStrength = 0.03f;
        data.ShakeResetDuration = 0.12f;
        return root;
    }

    /// <summary>
    /// What a catalogue gun fires, by its type and its record's name: the launchers, crossbows and special
    /// guns each their own projectile (the numbered and premium records their own variant), the rest
    /// their type's bullet; with the muzzle effect that goes with it, when it has one of its own.
    /// </summary>
    public static (PoolItemType Bullet, PoolItemType? Flash) ProjectileOf(string name, GunType type)
    {
        // Names are matched by fragments in lower case, so case does not matter, and a fragment
        // counts anywhere in the name. A null name acts as an empty one: no premium, no number,
        // and so the first variant.
        var lower = (name ?? "").ToLowerInvariant();
        var premium = lower.Contains("prem", StringComparison.Ordinal);
        var number = RecordNumber(lower);
        // Numbers count from one and wrap round the list. With three kinds, 1 gives the first, 3
        // the third, 4 the first again; 0, meaning no number, is raised to 1, which also keeps the
        // index from going below zero.
        PoolItemType Pick(PoolItemType[] kinds) => kinds[(Math.Max(number, 1) - 1) % kinds.Length];
        // The order of the Special arms matters: "ray" or "sheep" is tried before "cat", and the
        // plain arm takes what is left, so it must come last. Premium crossbows and grenades
        // ignore their number, so "crossbow_prem_6" fires BulletCrossbowPremium; rockets look only
        // at the number. A null flash tells BuildGun to keep the type's effect.
        return type switch
        {
            GunType.Crossbow => (premium ? PoolItemType.BulletCrossbowPremium
                : Pick([PoolItemType.BulletCrossbowBolt01, PoolItemType.BulletCrossbowBolt02, PoolItemType.BulletCrossbowBolt03]), null),
            GunType.Rocket => (Pick([PoolItemType.BulletRocketLauncher, PoolItemType.BulletRocketLauncher2, PoolItemType.BulletRocketLauncher3]), null),
            GunType.Grenade => (premium ? PoolItemType.BulletGrenadePremium
                : Pick([PoolItemType.BulletGrenade0, PoolItemType.BulletGrenade1, PoolItemType.BulletGrenade2, PoolItemType.BulletGrenade3, PoolItemType.BulletGrenade4]),
                PoolItemType.GrenadeGunMuzzleFlare),
            GunType.Special when lower.Contains("ray", StringComparison.Ordinal) || lower.Contains("sheep", StringComparison.Ordinal)
                => (PoolItemType.BulletOvtsevatel, PoolItemType.OvtsevatelMuzzleFlare),
            GunType.Special when lower.Contains("cat", StringComparison.Ordinal) => (PoolItemType.BulletCat, PoolItemType.CatGunMuzzleFlare),
            GunType.Special => (PoolItemType.BulletColorBall, PoolItemType.ColorGunMuzzleFlare),
            _ => (TuningOf(type).Bullet, null),
        };
    }

    // The trailing number of a record name ("crossbow_prem_6" is 6); 0 when it has none.
    private static int RecordNumber(string name)
    {
        // Walks back from the end while it meets digits, so only a number that closes the name
        // counts: "gun_12a" gives 0.
        var end = name.Length;
        var start = end;
        while (start > 0 && char.IsAsciiDigit(name[start - 1])) start--;
        // Digits too many for an int fail to parse and also give 0, so such a name gets the first
        // variant instead of an exception.
        return start < end && int.TryParse(name.AsSpan(start, end - start), out var n) ? n : 0;
    }

    // The cat sits on the gun between shots and grows back after each one.
    private static WeaponDataCat CatGun(SceneObject root, float length)
    {
        var cat = new SceneObject("Cat");
        cat.Transform.SetParent(root.Transform, false);
        cat.Transform.LocalPosition = new Vector3(0f, 0.1f, length * 0.6f);
        // The holder keeps a scale of one: each shot grows it back from nothing to one.
        var look = new SceneObject("CatLook");
        look.Transform.SetParent(cat.Transform, false);
        // The ball's size sits on the child, where the holder's scale multiplies it: with the
        // holder at 0.5 the ball is drawn at 0.06, and at one it is back to 0.12.
        look.Transform.LocalScale = new Vector3(0.12f);
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Color = new Color(0.95f, 0.55f, 0.2f);
        var data = root.AddComponent<WeaponDataCat>();
        data.CatObject = cat;
        data.CatRenderer = renderer;
        return data;
    }

    /// <summary>
    /// The root carries the controller, Body is the object handed to it, and the stretch is on the
    /// innermost child, so neither of the upper two is scaled. The kind changes only looks and the
    /// hit effect: shotgun tracers are half as long and slightly thicker, and the laser has its own
    /// colour and BulletHitLaser. Speed and damage are not set here; they are in the gun's
    /// WeaponData.
    /// </summary>
    private static SceneObject BuildPlayerBullet(PoolItemType kind)
    {
        var root = new SceneObject(kind.ToString());
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var look = Box(body.Transform, Vector3.Zero, kind == PoolItemType.PlayerShotgunBullet ? new Vector3(0.05f, 0.05f, 0.3f) : new Vector3(0.04f, 0.04f, 0.6f),
            kind == PoolItemType.PlayerLaserBullet ? new Color(0.4f, 0.95f, 1f) : _tracer);
        // Box would leave it named BodyPart, after its parent.
        look.SceneObject.Name = "Tracer";
        var bullet = root.AddComponent<BulletController>();
        bullet.Body = body;
        bullet.HitEffect = kind == PoolItemType.PlayerLaserBullet ? PoolItemType.BulletHitLaser : PoolItemType.BulletHit;
        bullet.AfterDeathTime = 0.05f;
        return root;
    }

    /// <summary>
    /// The ball is stretched along Z on a child, which leaves the root at a scale of one. No field
    /// of the controller is set here, so it starts with its own defaults.
    /// </summary>
    private static SceneObject BuildEnemyBullet()
    {
        var root = new SceneObject(nameof(PoolItemType.EnemyPistolBullet));
        var look = new SceneObject("Ball").Transform;
        look.SetParent(root.Transform, false);
        look.LocalScale = new Vector3(0.12f, 0.12f, 0.45f);
        var renderer = look.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Color = new Color(1f, 0.25f, 0.15f);
        root.AddComponent<EnemyBulletController>();
        return root;
    }

    /// <summary>
    /// The ball is moved 0.08 forward of the root along Z, the way the barrel runs in BuildGun.
    /// Only the laser kind has a colour of its own; the other kinds look alike and differ by name.
    /// </summary>
    private static SceneObject BuildFlash(PoolItemType kind)
    {
        var root = new SceneObject(kind.ToString());
        var look = new SceneObject("Flash").Transform;
        look.SetParent(root.Transform, false);
        look.LocalPosition = new Vector3(0f, 0f, 0.08f);
        look.LocalScale = new Vector3(0.14f, 0.14f, 0.2f);
        var renderer = look.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Color = kind == PoolItemType.PlayerLaserShootEffect ? new Color(0.5f, 0.95f, 1f) : new Color(1f, 0.8f, 0.3f);
        root.AddComponent<PoolItemTime>().LifeTime = 0.06f;
        return root;
    }

    /// <summary>
    /// One shell serves all guns that throw one, since TuningOf names either this kind or None.
    /// </summary>
    private static SceneObject BuildShell()
    {
        var root = new SceneObject(nameof(PoolItemType.PlayerPistolBulletShell));
        Box(root.Transform, Vector3.Zero, new Vector3(0.02f, 0.02f, 0.05f), new Color(0.85f, 0.65f, 0.2f));
        root.AddComponent<PoolItemTime>().LifeTime = 0.2f;
        return root;
    }

    /// <summary>
    /// The kind only names the object and the colour comes from RegisterAll, so another hit effect
    /// needs no change here, just another registration.
    /// </summary>
    private static SceneObject BuildHit(PoolItemType kind, Color color)
    {
        var root = new SceneObject(kind.ToString());
        var look = new SceneObject("Spark").Transform;
        look.SetParent(root.Transform, false);
        look.LocalScale = new Vector3(0.18f, 0.18f, 0.18f);
        var renderer = look.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.Color = color;
        root.AddComponent<PoolItemTime>().LifeTime = 0.15f;
        return root;
    }

    /// <summary>The shooter figure: a player-layer body and head that enemy shots hit, a gun holder at the right hand.</summary>
    private static SceneObject BuildPlayer()
    {
        var outfit = new Figures.Outfit(
            Skin: new Color(0.85f, 0.65f, 0.5f),
            Shirt: new Color(0.2f, 0.25f, 0.32f),
            Trousers: new Color(0.16f, 0.17f, 0.2f),
            Head: new Color(0.1f, 0.1f, 0.12f));
        var figure = Figures.Build("Player", Layers.Player, SceneObject.Untagged, outfit, Figures.ArmPose.Aim);
        // Built inactive, so the figure and its gun holder wake with their references set.
        figure.SetActive(false);
        // Without a Head bone the figure's root stands in, and the Rigidbody taken on the next
        // line is then the root's. A body that the head already has is reused, not doubled.
        var head = figure.Transform.FindDeep("Head") ?? figure.Transform;
        var headBody = head.SceneObject.GetOrAddComponent<Rigidbody>();
        var body = figure.AddComponent<CapsuleCollider>();
        // Centred at half its height, the capsule reaches from the figure's origin to
        // Figures.Height, so the origin has to be at the feet.
        body.Center = new Vector3(0f, Figures.Height / 2f, 0f);
        body.Radius = 0.35f;
        body.Height = Figures.Height;
        var player = figure.AddComponent<Player>();
        player.Head = head;
        player.HeadRigidbody = headBody;
        player.BodyCollider = body;
        // The shield sits at the chest and turns toward each shooter.
        var shieldAnchor = new SceneObject("ShieldAnchor").Transform;
        shieldAnchor.SetParent(figure.Transform, false);
        shieldAnchor.LocalPosition = new Vector3(0f, Figures.Height * 0.65f, 0f);
        player.TransformForShield = shieldAnchor;
        player.ShieldPrefab = ShieldTemplate.Path;
        // This path must match the bone names that Figures.Build gives. If one is renamed nothing
        // fails here: the gun is hung from the figure's root instead, 0.28 below its origin.
        var hand = figure.Transform.Find("Hips/Spine/RightUpperArm/RightLowerArm") ?? figure.Transform;
        var parent = new SceneObject("WeaponParent").Transform;
        parent.SetParent(hand, false);
        parent.LocalPosition = new Vector3(0f, -0.28f, 0f);
        // Guns are built along Z while the holder is set down the forearm's Y axis; the quarter
        // turn about X brings the two into line.
        parent.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var second = new SceneObject("SecondWeaponParent").Transform;
        // The left hand gets the same offset, turn and fallback as the right, so change both
        // together.
        second.SetParent(figure.Transform.Find("Hips/Spine/LeftUpperArm/LeftLowerArm") ?? figure.Transform, false);
        second.LocalPosition = new Vector3(0f, -0.28f, 0f);
        second.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var holder = figure.AddComponent<WeaponHolder>();
        holder.WeaponParent = parent;
        holder.SecondWeaponParent = second;
        figure.SetActive(true);
        return figure;
    }

    /// <summary>A coloured cube child of the parent: the parts of the hand-made models.</summary>
    internal static MeshRenderer Box(Transform parent, Vector3 position, Vector3 size, Color color, string? name = null)
    {
        // Without a name the box is called after its parent, so the three boxes of one gun all
        // bear the same name and cannot be told apart by it. Pass a name, or keep the returned
        // renderer as BuildGun does with the body, when a part must be found again.
        var look = new SceneObject(name ?? parent.Name + "Part").Transform;
        look.SetParent(parent, false);
        look.LocalPosition = position;
        look.LocalScale = size;
        var renderer = look.SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Color = color;
        return renderer;
    }
}

/// <summary>The minimal level-complete screen: the level won, what was cleared, and a continue button.</summary>
public static class WinScreenTemplate
{
    public const string Path = UiTemplates.Folder + "Screens/WinScreen";

    public static void Register() => AssetStore.RegisterTemplate(Path, Build);

    /// <summary>
    /// Hands the screen component its two changing labels and its button as they are made, before
    /// UiKit.Finish closes the build. LEVEL and the empty result are only starting texts; COMPLETED
    /// is fixed, as no reference to its label is kept.
    /// </summary>
    public static SceneObject Build()
    {
        var root = UiKit.Root("WinScreen");
        var screen = root.SceneObject.AddComponent<Game.Screens.WinScreen>();
        UiKit.Fill(root, "Dim", null, UiKit.Dim, raycast: true);
        var panel = UiKit.Image(root, "Panel", UiKit.Centre, new Vector2(0f, 260f), new Vector2(900f, 520f), UiSpriteArt.Panel, UiKit.PanelColor,
            sliced: true, raycast: true);
        var p = panel.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        screen.TitleLabel = UiKit.Label(p, "Title", UiKit.Top, new Vector2(0f, -90f), new Vector2(820f, 120f), "LEVEL", 80f);
        UiKit.Label(p, "Completed", UiKit.Centre, new Vector2(0f, 10f), new Vector2(820f, 120f), "COMPLETED", 90f, new Color(1f, 0.85f, 0.25f));
        screen.ResultLabel = UiKit.Label(p, "Result", UiKit.Bottom, new Vector2(0f, 90f), new Vector2(820f, 90f), "", 46f, new Color(1f, 1f, 1f, 0.85f));
        // The button hangs from the root, not the panel, so its offset is measured from the same
        // centre as the panel's: -260 against 260.
        var (button, _) = UiKit.TextButton(root, "ContinueButton", UiKit.Centre, new Vector2(0f, -260f), new Vector2(640f, 180f), UiKit.Green, "CONTINUE", 70f);
        screen.ContinueButton = button;
        return UiKit.Finish(root);
    }
}
