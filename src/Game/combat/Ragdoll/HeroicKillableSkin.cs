using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Extensions;
using Game.Configs;
using Game.DamageSystem;

namespace Game.Ragdoll;

/// <summary>
/// A boss look from the boss skin table: its body model on the figure's bones, its gun, poses and
/// scale. The model's top-level parts named after bones follow those bones.
/// </summary>
public sealed class HeroicKillableSkin : DissolvableKillableSkin
{
    private readonly Dictionary<string, Transform> _bonesDictionary = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _figureRenderers = new();
    private readonly List<SceneObject> _parts = new();
    private readonly SceneObject? _skinObject;
    private readonly HeroicSkinConfig.SkinInfo? _skinInfo;

    public HeroicKillableSkin(string skinName, SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(rendererObject, skinRoot)
    {
        _skinInfo = HeroicSkinConfig.Find(skinName);
        _figureRenderers.AddRange(_renderers);
        if (_skinInfo == null) return;

        var owner = skinParent?.Parent;
        if (owner != null)
        {
            owner.LocalScale = Vector3.One * _skinInfo.Scale;
            var enemy = owner.SceneObject.GetComponent<Enemy>();
            if (enemy != null)
            {
                enemy.ExclamationPosY = _skinInfo.ExclamationPositionY;
                enemy.HealthBarHeight = _skinInfo.HealthBarPositionY;
            }
        }
        skinRoot?.FillChildrenNames(_bonesDictionary);
        _skinObject = AssetStore.Instantiate(_skinInfo.SkinPrefab);
        if (_skinObject == null) return;
        if (skinParent != null) _skinObject.Transform.SetParent(skinParent, false);
        _parts.Add(_skinObject);
        foreach (var part in _skinObject.Transform.Children.ToArray())
        {
            if (!_bonesDictionary.TryGetValue(part.Name, out var bone)) continue;
            part.SetParent(bone, false);
            _parts.Add(part.SceneObject);
        }
        foreach (var r in _figureRenderers) r.Enabled = false;
        _renderers.Clear();
        foreach (var part in _parts) _renderers.AddRange(part.GetComponentsInChildren<MeshRenderer>(true));
    }

    public HeroicSkinConfig.SkinInfo? SkinInfo => _skinInfo;

    public override void Show()
    {
        foreach (var part in _parts) part.SetActive(true);
    }

    public override void Hide()
    {
        foreach (var part in _parts) part.SetActive(false);
    }

    public override void DamageEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction) =>
        SpawnBlood(effects.IsCustomBlood ? effects.DamageBloodEffect : PoolItemType.EnemyDamaged, position, direction);

    public override void KillEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction, bool isHeadShot) =>
        SpawnBlood(effects.IsCustomBlood ? effects.KillBloodEffect : PoolItemType.EnemyBlood, position, direction);

    public override void DamageSound() => PlaySound("EnemyDamage");

    public override void KillSound() => PlaySound("BossDeath");

    public override bool IsNeedKillImpulse(bool isHeadShot) => true;

    public override void DeInit()
    {
        foreach (var part in _parts) SceneObject.Destroy(part);
        _parts.Clear();
        foreach (var r in _figureRenderers) r.Enabled = true;
    }

    public override string? GetWeaponPrefab() =>
        string.IsNullOrEmpty(_skinInfo?.WeaponPrefab) ? null : _skinInfo.WeaponPrefab;

    public override bool IsDoubleHanded() => _skinInfo?.IsDoubleHanded ?? false;

    public override void UpdateAnimations(Enemy enemy)
    {
        if (_skinInfo == null) return;
        enemy.IdleState = _skinInfo.IdleState;
        enemy.AimShootState = _skinInfo.AimShootState;
        enemy.AfterShootState = _skinInfo.AfterShootState;
    }
}
