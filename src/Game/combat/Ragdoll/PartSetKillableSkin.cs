using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Configs.CustomizeScreenAdapters;
using Game.DamageSystem;
using TerroristSkinType = Game.Configs.CharacterCustomizationConfig.TerroristSkinType;

namespace Game.Ragdoll;

/// <summary>
/// A look of three fixed parts (head, body, legs) worn over the figure's hidden body; the parts dissolve
/// with the corpse.
/// </summary>
public abstract class PartSetKillableSkin : DissolvableKillableSkin
{
    public const string PartsFolder = "Characters/Parts/";

    protected readonly Transform? _skinParent;
    protected readonly Transform? _headTransform;
    protected readonly Dictionary<string, Transform> _bonesDictionary;
    protected readonly CharacterSkinLink? _headObject;
    protected readonly CharacterSkinLink? _bodyObject;
    protected readonly CharacterSkinLink? _legsObject;
    private readonly IReadOnlyList<MeshRenderer> _figureRenderers;
    private readonly List<MeshRenderer> _heldRenderers;

    protected PartSetKillableSkin(string look, SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(rendererObject, skinRoot)
    {
        _skinParent = skinParent;
        _headTransform = headTransform;
        _bonesDictionary = SkinParts.BonesOf(skinRoot);
        _figureRenderers = FigureLook.BodyOf(rendererObject);
        _heldRenderers = FigureLook.HeldOf(rendererObject);
        var paths = PathsOf(look);
        _headObject = SkinParts.Wear(paths[0], skinParent, _bonesDictionary);
        _bodyObject = SkinParts.Wear(paths[1], skinParent, _bonesDictionary);
        _legsObject = SkinParts.Wear(paths[2], skinParent, _bonesDictionary);
        SkinParts.SetEnabled(_figureRenderers, false);
        _renderers.Clear();
        foreach (var part in Parts) _renderers.AddRange(part.AllRenderers());
    }

    /// <summary>The head, body and legs templates of a look ("Robot", "Smith", ...).</summary>
    public static string[] PathsOf(string look) =>
        [PartsFolder + look + " head", PartsFolder + look + " body", PartsFolder + look + " legs"];

    /// <summary>The parts that were made.</summary>
    public IEnumerable<CharacterSkinLink> Parts => new[] { _headObject, _bodyObject, _legsObject }.OfType<CharacterSkinLink>();

    public CharacterSkinLink? HeadObject => _headObject;

    public override void Show()
    {
        foreach (var part in Parts) part.SetShown(true);
        SkinParts.SetEnabled(_heldRenderers, true);
    }

    public override void Hide()
    {
        foreach (var part in Parts) part.SetShown(false);
        SkinParts.SetEnabled(_heldRenderers, false);
    }

    public override void DeInit()
    {
        foreach (var part in Parts) part.Remove();
        SkinParts.SetEnabled(_figureRenderers, true);
        SkinParts.SetEnabled(_heldRenderers, true);
    }

    public override void DamageSound() => PlaySound("EnemyDamage");
}

/// <summary>
/// A look whose head pops off at a head shot, with a burst and a fountain from the neck, and whose
/// body sparks or splashes in its own colour; a head-shot corpse falls without the kill's push.
/// </summary>
public abstract class HeadPopKillableSkin : PartSetKillableSkin
{
    private readonly PoolItemType _damage;
    private readonly PoolItemType _headShot;
    private readonly PoolItemType _headFountain;

    protected HeadPopKillableSkin(string look, PoolItemType damage, PoolItemType headShot, PoolItemType headFountain,
        SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(look, rendererObject, skinRoot, skinParent, headTransform)
    {
        _damage = damage;
        _headShot = headShot;
        _headFountain = headFountain;
    }

    /// <summary>Whether a head shot has taken the head off.</summary>
    public bool IsHeadPopped { get; private set; }

    public override void DamageEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction) =>
        SpawnBlood(_damage, position, direction);

    public override void KillEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction, bool isHeadShot)
    {
        if (!GlobalSettings.CanInstantiateBlood()) return;
        if (!isHeadShot)
        {
            SpawnBlood(_damage, position, direction);
            return;
        }
        foreach (var collider in _headColliders) collider.Enabled = false;
        _headObject?.SetShown(false);
        IsHeadPopped = true;
        PoolManager.SpawnObject(_headShot, position, Quaternion.Identity);
        if (_headTransform != null) PoolManager.SpawnObject(_headFountain, _headTransform);
    }

    public override bool IsNeedKillImpulse(bool isHeadShot) => !isHeadShot;

    public override bool IsSolidCollider(Collider collider, List<Collider> headColliders) => !headColliders.Contains(collider);
}

/// <summary>A robot: sparks, a popping head and a smoking wreck.</summary>
public sealed class RobotKillableSkin : HeadPopKillableSkin
{
    public const string Look = "Robot";

    private readonly Transform? _bodyTransform;

    public RobotKillableSkin(SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(Look, PoolItemType.RobotDamage, PoolItemType.RobotHeadShot, PoolItemType.RobotHeadFountain, rendererObject, skinRoot, skinParent, headTransform)
    {
        _bodyTransform = skinRoot;
    }

    public override void KillSound() => PlaySound("RobotDeath");

    public override void DeathEffect(PlayerBulletEffect effects, Vector3 position)
    {
        base.DeathEffect(effects, position);
        if (_bodyTransform != null) PoolManager.SpawnObject(PoolItemType.RobotDeath, _bodyTransform);
    }
}

/// <summary>A zombie: green-black splashes and a popping head.</summary>
public sealed class ZombieKillableSkin : HeadPopKillableSkin
{
    public const string Look = "Zombie";

    public ZombieKillableSkin(SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(Look, PoolItemType.ZombieDamage, PoolItemType.ZombieHeadShot, PoolItemType.ZombieHeadFountain, rendererObject, skinRoot, skinParent, headTransform)
    {
    }

    public override void KillSound() => PlaySound("ZombieDeath");
}

/// <summary>An alien: green splashes, a popping head, and a big skull that counts as head.</summary>
public sealed class AlienKillableSkin : HeadPopKillableSkin
{
    public const string Look = "Alien";

    /// <summary>The skull's sphere in the head object's space.</summary>
    public static readonly Vector3 SkullCenter = new(0f, 0.33f, -0.04f);
    public const float SkullRadius = 0.25f;

    public AlienKillableSkin(SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(Look, PoolItemType.AlienDamage, PoolItemType.AlienHeadShot, PoolItemType.AlienHeadFountain, rendererObject, skinRoot, skinParent, headTransform)
    {
    }

    public override void KillSound() => PlaySound("AlienDeath");

    // Stays on the head after the look is taken off; a later activation adds another.
    public override Collider? GenerateAdditionalHeadCollider(SceneObject headObject)
    {
        var sphere = headObject.AddComponent<SphereCollider>();
        sphere.Center = SkullCenter;
        sphere.Radius = SkullRadius;
        return sphere;
    }
}

/// <summary>One of the themed gunmen (smith, scarface, snowman, burger): its own three parts and standard blood.</summary>
public sealed class TerroristKillableSkin : PartSetKillableSkin
{
    private readonly TerroristSkinType _skinType;

    public TerroristKillableSkin(TerroristSkinType skinType, SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(LookOf(skinType), rendererObject, skinRoot, skinParent, headTransform)
    {
        _skinType = skinType;
    }

    public TerroristSkinType SkinType => _skinType;

    /// <summary>The part look of a themed type; only the four themed types have one.</summary>
    public static string LookOf(TerroristSkinType type) => type switch
    {
        TerroristSkinType.Smith or TerroristSkinType.Scarface or TerroristSkinType.Snowman or TerroristSkinType.Burger => type.ToString(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Only the themed gunmen have a terrorist look"),
    };

    public override void DamageEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction) =>
        SpawnBlood(effects.IsCustomBlood ? effects.DamageBloodEffect : PoolItemType.EnemyDamaged, position, direction);

    public override void KillEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction, bool isHeadShot) =>
        SpawnBlood(effects.IsCustomBlood ? effects.KillBloodEffect : PoolItemType.EnemyBlood, position, direction);

    public override void KillSound() => PlaySound("EnemyDeath");

    public override bool IsNeedKillImpulse(bool isHeadShot) => true;
}
