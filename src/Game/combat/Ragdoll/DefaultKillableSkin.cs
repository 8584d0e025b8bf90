/*
 * Wears the figure's own renderers as they are, so there is no model to attach. The constructor
 * lays the world's texture over the body, if there is one, and the effect methods choose between
 * the bullet's custom blood and the standard kinds before passing them to the base class. The
 * dissolve also comes from the base class and runs on the renderers collected there.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Game.DamageSystem;

namespace Game.Ragdoll;

/// <summary>The figure's own model, with standard blood and the death sounds of its health type.</summary>
public sealed class DefaultKillableSkin : DissolvableKillableSkin
{
    private readonly HealthType _healthType;

    public DefaultKillableSkin(HealthType healthType, SceneObject? rendererObject, Transform? skinRoot)
        : base(rendererObject, skinRoot)
    {
        _healthType = healthType;
        // The world's texture for this kind of character, where the world has one.
        if (GlobalSettings.GetCurrentWorld()?.GetKillableTexture(healthType) is not { } texture) return;
        var block = new MaterialPropertyBlock();
        foreach (var r in FigureLook.BodyOf(rendererObject))
        {
            // The renderer's current block is read first so that its other overrides survive the
            // write. Working through the block leaves the material, which other renderers may
            // share, untouched.
            r.GetPropertyBlock(block);
            block.SetTexture(Shader.MainTex, texture);
            r.SetPropertyBlock(block);
        }
    }

    public HealthType HealthType => _healthType;

    public override void Show()
    {
        // This list holds each mesh renderer found under the renderer object, so a held gun is
        // shown and hidden along with the body.
        foreach (var r in _renderers) r.Enabled = true;
    }

    public override void Hide()
    {
        foreach (var r in _renderers) r.Enabled = false;
    }

    public override void DamageEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction) =>
        SpawnBlood(effects.IsCustomBlood ? effects.DamageBloodEffect : PoolItemType.EnemyDamaged, position, direction);

    public override void KillEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction, bool isHeadShot) =>
        SpawnBlood(effects.IsCustomBlood ? effects.KillBloodEffect : PoolItemType.EnemyBlood, position, direction);

    public override void DamageSound() => PlaySound("EnemyDamage");

    public override void KillSound() => PlaySound(_healthType == HealthType.Heroic ? "BossDeath" : "EnemyDeath");

    public override bool IsNeedKillImpulse(bool isHeadShot) => true;

    /// <summary>
    /// No objects were added to the figure, so there are none to take off.
    /// </summary>
    public override void DeInit() { }
}
