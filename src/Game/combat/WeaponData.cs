using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;

namespace Game;

/// <summary>
/// A gun model's shot parameters, on the player's guns and the enemies' alike: muzzles used in turn,
/// the bullet and effect kinds, speed, impulses, fire rate, bursts, spread and damage.
/// </summary>
public class WeaponData : Component
{
    private Transform[] _shootPoints = [];
    private PoolItemType _shootEffect = PoolItemType.None;
    private Transform? _bulletShellPoint;
    private PoolItemType _bulletShellPrefab = PoolItemType.None;
    private PoolItemType _bulletPrefab = PoolItemType.EnemyPistolBullet;
    private MeshRenderer? _renderer;
    private Material? _maskedMaterial;
    private Material? _uiMaterial;
    private float _bulletSpeed = 60f;
    private float _bulletImpulse;
    private float _upBodyImpulse;
    private float _forwardBodyImpulse;
    private float _shootRate = 0.25f;
    private int _burstCount = 1;
    private float _burstRate;
    private float _burstRecoilAdditionalAngle;
    private float _dispersion;
    private int _firstShotInTapDirectionRate = 1;
    private float _shakeDuration;
    private float _shakeStrength;
    private float _shakeResetDuration;
    private bool _isNormalDistribution;
    private int _normalDistributionN = 4;
    private int _damage = 1;
    private bool _isFakeDamage;
    private Transform? _cameraParent;
    private int _shootPointIndex;
    private Tween? _shootSequence1;
    private Tween? _shootSequence2;

    public Transform[] ShootPoints { get => _shootPoints; set => _shootPoints = value ?? []; }
    public PoolItemType ShootEffect { get => _shootEffect; set => _shootEffect = value; }
    public Transform? BulletShellPoint { get => _bulletShellPoint; set => _bulletShellPoint = value; }
    public PoolItemType BulletShellPrefab { get => _bulletShellPrefab; set => _bulletShellPrefab = value; }
    public PoolItemType BulletPrefab { get => _bulletPrefab; set => _bulletPrefab = value; }
    public MeshRenderer? Renderer { get => _renderer; set => _renderer = value; }
    public Material? MaskedMaterial { get => _maskedMaterial; set => _maskedMaterial = value; }
    public Material? UiMaterial { get => _uiMaterial; set => _uiMaterial = value; }

    /// <summary>Units per second.</summary>
    public float BulletSpeed { get => _bulletSpeed; set => _bulletSpeed = value; }
    public float BulletImpulse { get => _bulletImpulse; set => _bulletImpulse = value; }
    public float UpBodyImpulse { get => _upBodyImpulse; set => _upBodyImpulse = value; }
    public float ForwardBodyImpulse { get => _forwardBodyImpulse; set => _forwardBodyImpulse = value; }

    /// <summary>Least seconds between accepted shots.</summary>
    public float ShootRate { get => _shootRate; set => _shootRate = value; }

    /// <summary>Bullets per weapon per shot.</summary>
    public int BurstCount { get => _burstCount; set => _burstCount = value; }

    /// <summary>Seconds between burst steps; 0 or less fires them all at once.</summary>
    public float BurstRate { get => _burstRate; set => _burstRate = value; }

    /// <summary>Degrees each burst step climbs.</summary>
    public float BurstRecoilAdditionalAngle { get => _burstRecoilAdditionalAngle; set => _burstRecoilAdditionalAngle = value; }

    public float Dispersion { get => _dispersion; set => _dispersion = value; }

    /// <summary>Every n-th shot's first bullet flies without spread; 0 for none.</summary>
    public int FirstShotInTapDirectionRate { get => _firstShotInTapDirectionRate; set => _firstShotInTapDirectionRate = value; }

    public float ShakeDuration { get => _shakeDuration; set => _shakeDuration = value; }
    public float ShakeStrength { get => _shakeStrength; set => _shakeStrength = value; }
    public float ShakeResetDuration { get => _shakeResetDuration; set => _shakeResetDuration = value; }
    public bool IsNormalDistribution { get => _isNormalDistribution; set => _isNormalDistribution = value; }
    public int NormalDistributionN { get => _normalDistributionN; set => _normalDistributionN = value; }
    public int Damage { get => _damage; set => _damage = value; }
    public bool IsFakeDamage { get => _isFakeDamage; set => _isFakeDamage = value; }

    /// <summary>The main camera's holder that the kick moves.</summary>
    public Transform? CameraParent { get => _cameraParent; set => _cameraParent = value; }

    public int ShootPointIndex => _shootPointIndex;

    /// <summary>The current muzzle; the gun's own transform when it has none.</summary>
    public Transform ShootPoint => _shootPoints.Length > 0 ? _shootPoints[_shootPointIndex % _shootPoints.Length] ?? Transform : Transform;

    protected internal override void Awake() => _cameraParent ??= SceneLinks.CameraParent;

    /// <summary>
    /// The gun data of a model, its broken values put back to their defaults; a model without any is
    /// reported and given the default gun, so the player's gun always fires.
    /// </summary>
    public static WeaponData Of(SceneObject gun)
    {
        var data = gun.GetComponentInChildren<WeaponData>(includeInactive: true);
        if (data == null)
        {
            Log.Error($"WeaponData: the gun model {gun.Name} has no gun data; the default gun is used");
            data = gun.AddComponent<WeaponData>();
            // The field's own default is the enemies' bullet, which no player shot can use.
            data.BulletPrefab = PoolItemType.PlayerPistolBullet;
        }
        data.FixValues();
        return data;
    }

    /// <summary>Puts values that would stall, freeze or break a shot back to their defaults, reporting each.</summary>
    public void FixValues()
    {
        var defaults = new WeaponData();
        _bulletSpeed = Fix(_bulletSpeed, v => v > 0f, defaults._bulletSpeed, nameof(BulletSpeed));
        _shootRate = Fix(_shootRate, v => v >= 0f, defaults._shootRate, nameof(ShootRate));
        _burstRate = Fix(_burstRate, _ => true, defaults._burstRate, nameof(BurstRate));
        _burstRecoilAdditionalAngle = Fix(_burstRecoilAdditionalAngle, _ => true, 0f, nameof(BurstRecoilAdditionalAngle));
        _dispersion = Fix(_dispersion, v => v >= 0f, defaults._dispersion, nameof(Dispersion));
        _bulletImpulse = Fix(_bulletImpulse, _ => true, 0f, nameof(BulletImpulse));
        _upBodyImpulse = Fix(_upBodyImpulse, _ => true, 0f, nameof(UpBodyImpulse));
        _forwardBodyImpulse = Fix(_forwardBodyImpulse, _ => true, 0f, nameof(ForwardBodyImpulse));
        _shakeDuration = Fix(_shakeDuration, v => v >= 0f, 0f, nameof(ShakeDuration));
        _shakeStrength = Fix(_shakeStrength, _ => true, 0f, nameof(ShakeStrength));
        _shakeResetDuration = Fix(_shakeResetDuration, v => v >= 0f, 0f, nameof(ShakeResetDuration));
        if (_burstCount < 1) _burstCount = Report(defaults._burstCount, nameof(BurstCount));
        if (_normalDistributionN < 1) _normalDistributionN = Report(defaults._normalDistributionN, nameof(NormalDistributionN));
        if (_damage < 0) _damage = Report(defaults._damage, nameof(Damage));
    }

    private T Report<T>(T fallback, string field)
    {
        Log.Error($"WeaponData: {field} of {Name} is out of range; the default is used");
        return fallback;
    }

    private float Fix(float value, Func<float, bool> valid, float fallback, string field) =>
        float.IsFinite(value) && valid(value) ? value : Report(fallback, field);

    /// <summary>Moves on to the next muzzle.</summary>
    public void Shoot()
    {
        if (_shootPoints.Length > 0) _shootPointIndex = (_shootPointIndex + 1) % _shootPoints.Length;
    }

    /// <summary>Muzzle effect, shell and camera kick.</summary>
    public virtual void ShootEffects()
    {
        var effect = PoolManager.SpawnObject(_shootEffect, ShootPoint);
        if (effect != null) effect.Transform.LocalScale = Vector3.One;
        if (_bulletShellPoint != null) PoolManager.SpawnObject(_bulletShellPrefab, _bulletShellPoint);
        CameraKick();
    }

    // Down, forward and tipped up, then back, each leg out-cubic on game time; a new kick replaces the old.
    private void CameraKick()
    {
        var holder = _cameraParent;
        if (holder == null || holder.SceneObject.IsDestroyed) return;
        _shootSequence1?.Kill();
        _shootSequence2?.Kill();
        var k = _shakeStrength;
        var move = Tweens.Sequence().SetTarget(holder);
        move.Append(holder.TweenLocalPosition(new Vector3(0f, -k, k), _shakeDuration).SetEase(Ease.OutCubic))
            .Append(holder.TweenLocalPosition(Vector3.Zero, _shakeResetDuration).SetEase(Ease.OutCubic));
        var tip = Tweens.Sequence().SetTarget(holder);
        tip.Append(holder.TweenLocalEulerAngles(new Vector3(3f * k, 0f, 0f), _shakeDuration).SetEase(Ease.OutCubic))
            .Append(holder.TweenLocalEulerAngles(Vector3.Zero, _shakeResetDuration).SetEase(Ease.OutCubic));
        _shootSequence1 = move;
        _shootSequence2 = tip;
    }

    /// <summary>The look under a mask.</summary>
    public virtual void EnableMasking()
    {
        if (_renderer != null && _maskedMaterial != null) _renderer.Color = ColorOf(_maskedMaterial);
    }

    /// <summary>The look in the menus' weapon previews.</summary>
    public void EnableUiMaterial()
    {
        if (_renderer != null && _uiMaterial != null) _renderer.Color = ColorOf(_uiMaterial);
    }

    protected static Color ColorOf(Material material)
    {
        var c = material.Color;
        return c.Length >= 4 ? new Color(c[0], c[1], c[2], c[3]) : c.Length >= 3 ? new Color(c[0], c[1], c[2]) : Color.White;
    }
}

/// <summary>The cat gun: after each shot its cat grows back from nothing.</summary>
public sealed class WeaponDataCat : WeaponData
{
    private SceneObject? _catObject;
    private float _catTimeout = 0.3f;
    private Material? _catMaskedMaterial;
    private MeshRenderer? _catRenderer;

    public SceneObject? CatObject { get => _catObject; set => _catObject = value; }
    public float CatTimeout { get => _catTimeout; set => _catTimeout = value; }
    public Material? CatMaskedMaterial { get => _catMaskedMaterial; set => _catMaskedMaterial = value; }
    public MeshRenderer? CatRenderer { get => _catRenderer; set => _catRenderer = value; }

    public override void ShootEffects()
    {
        base.ShootEffects();
        if (_catObject == null) return;
        _catObject.Transform.LocalScale = new Vector3(0.001f);
        _catObject.Transform.TweenLocalScale(Vector3.One, _catTimeout).SetEase(Ease.Linear);
    }

    public override void EnableMasking()
    {
        base.EnableMasking();
        if (_catRenderer != null && _catMaskedMaterial != null) _catRenderer.Color = ColorOf(_catMaskedMaterial);
    }
}

/// <summary>The crossbow: its string animation plays on each shot.</summary>
public sealed class WeaponDataCrossbow : WeaponData
{
    public const string ShootTrigger = "Shoot";

    /// <summary>How many times the string animation was asked for; the figure animator plays it.</summary>
    public int ShootTriggers { get; private set; }

    public override void ShootEffects()
    {
        base.ShootEffects();
        ShootTriggers++;
    }
}
