using System.Numerics;
using Engine.Physics;

namespace Game;

/// <summary>
/// A grenade: flies like a bullet and explodes on any hard surface (a frame's flight back from a floor)
/// or on a character, before the character takes the hit; soft objects do not set it off.
/// </summary>
public sealed class GrenadeController : ExplodingProjectile
{
    private float _lastStep;

    public override void Step(float dt)
    {
        _lastStep = dt;
        base.Step(dt);
    }

    public override void OnBulletHit(RaycastHit hit, Vector3 direction, bool withDeath)
    {
        var other = hit.Collider?.SceneObject;
        if (other != null && other.Layer is Layers.Hard or Layers.HardCustomInteraction)
            ExplodeAt(other.CompareTag(Tags.Floor) ? Transform.Position - Velocity * _lastStep : hit.Point);
        base.OnBulletHit(hit, direction, withDeath);
    }

    public override void OnBulletHitCharacter(RaycastHit hit, Vector3 direction)
    {
        ExplodeAt(hit.Point);
        base.OnBulletHitCharacter(hit, direction);
    }
}
