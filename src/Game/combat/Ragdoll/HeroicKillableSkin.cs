/*
 * Dresses a figure as a boss by looking its name up in the skin table and wearing the model found
 * there. The constructor records the figure's body and held renderers, scales the owner, attaches
 * the model to the bones, and then switches off what the model replaces. Show and Hide work on the
 * model if one is worn and on the figure's body otherwise. DeInit removes the model and switches
 * the recorded renderers back on, so it is the counterpart of the constructor.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Game.Configs.CustomizeScreenAdapters;
using Game.Configs;
using Game.DamageSystem;

namespace Game.Ragdoll;

/// <summary>
/// A boss look from the boss skin table: its body model on the figure's bones, its gun, poses and
/// scale. The model's pieces named after bones follow those bones.
/// </summary>
public sealed class HeroicKillableSkin : DissolvableKillableSkin
{
    private readonly Dictionary<string, Transform> _bonesDictionary;
    private readonly IReadOnlyList<MeshRenderer> _figureRenderers;
    private readonly List<MeshRenderer> _heldRenderers;
    private readonly CharacterSkinLink? _skinObject;
    private readonly HeroicSkinConfig.SkinInfo? _skinInfo;

    public HeroicKillableSkin(string skinName, SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
        : base(rendererObject, skinRoot)
    {
        // The figure's renderers are gathered before the model is worn. For an object without a
        // FigureLook, BodyOf returns all renderers beneath it, which would otherwise take in the
        // boss's pieces too.
        _skinInfo = HeroicSkinConfig.Find(skinName);
        _bonesDictionary = SkinParts.BonesOf(skinRoot);
        _figureRenderers = FigureLook.BodyOf(rendererObject);
        _heldRenderers = FigureLook.HeldOf(rendererObject);
        // A name missing from the table leaves the figure with its own look, size and gun.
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
        _skinObject = SkinParts.Wear(_skinInfo.SkinPrefab, skinParent, _bonesDictionary);
        // Without a model the body stays visible and the base class's renderer list stays in use,
        // though the scale and heights above already apply.
        if (_skinObject == null) return;
        SkinParts.SetEnabled(_figureRenderers, false);
        // The boss's own gun is held instead of the figure's.
        if (GetWeaponPrefab() != null) SkinParts.SetEnabled(_heldRenderers, false);
        // The dissolve runs over this list, so it must hold the boss's renderers and not the
        // hidden body. AllRenderers also reaches the pieces that were moved onto bones and no
        // longer sit under the part.
        _renderers.Clear();
        _renderers.AddRange(_skinObject.AllRenderers());
    }

    /// <summary>The worn boss model, or null.</summary>
    public CharacterSkinLink? SkinObject => _skinObject;

    public HeroicSkinConfig.SkinInfo? SkinInfo => _skinInfo;

    public override void Show() => SetShown(true);

    public override void Hide() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (_skinObject != null) _skinObject.SetShown(shown);
        else SkinParts.SetEnabled(_figureRenderers, shown);
        // The figure's gun returns only if the boss brings none or no model is worn. For example,
        // a worn model with its own weapon keeps the held gun off even when shown is true.
        SkinParts.SetEnabled(_heldRenderers, shown && (_skinObject == null || GetWeaponPrefab() == null));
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
        // Removal hides the pieces at once, so the body switched on next does not overlap them for
        // the rest of the frame.
        _skinObject?.Remove();
        SkinParts.SetEnabled(_figureRenderers, true);
        SkinParts.SetEnabled(_heldRenderers, true);
    }

    /// <summary>
    /// An empty path counts as no weapon, so callers need only test for null.
    /// </summary>
    public override string? GetWeaponPrefab() =>
        string.IsNullOrEmpty(_skinInfo?.WeaponPrefab) ? null : _skinInfo.WeaponPrefab;

    public override bool IsDoubleHanded() => _skinInfo?.IsDoubleHanded ?? false;

    public override void UpdateAnimations(Enemy enemy)
    {
        // Without a table entry the enemy keeps the animation states it has.
        if (_skinInfo == null) return;
        enemy.IdleState = _skinInfo.IdleState;
        enemy.AimShootState = _skinInfo.AimShootState;
        enemy.AfterShootState = _skinInfo.AfterShootState;
    }
}
