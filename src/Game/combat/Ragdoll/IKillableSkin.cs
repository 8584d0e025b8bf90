using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Game.DamageSystem;

namespace Game.Ragdoll;

/// <summary>The look of a killable character: its parts, hit and death effects, sounds and kill reactions.</summary>
public interface IKillableSkin
{
    void Show();

    void Hide();

    /// <summary>Reaction to a hit that does not kill (blood, sparks).</summary>
    void DamageEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction);

    /// <summary>Reaction to the killing hit and to hits on the corpse.</summary>
    void KillEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction, bool isHeadShot);

    /// <summary>The death look after the kill.</summary>
    void DeathEffect(PlayerBulletEffect effects, Vector3 position);

    void DamageSound();

    void KillSound();

    /// <summary>Whether the kill impulse is applied.</summary>
    bool IsNeedKillImpulse(bool isHeadShot);

    /// <summary>Removes the skin's objects and gives the figure back its own look.</summary>
    void DeInit();

    /// <summary>An extra head collider for this look, or null.</summary>
    Collider? GenerateAdditionalHeadCollider(SceneObject headObject);

    /// <summary>A gun template path that replaces the enemy's own, or null.</summary>
    string? GetWeaponPrefab();

    /// <summary>The skin's gun is held in both hands.</summary>
    bool IsDoubleHanded();

    /// <summary>Lets the skin set the enemy's poses.</summary>
    void UpdateAnimations(Enemy enemy);

    /// <summary>Whether a hit collider stops a projectile that sticks.</summary>
    bool IsSolidCollider(Collider collider, List<Collider> headColliders);

    void SetHeadColliders(List<Collider> headColliders);
}
