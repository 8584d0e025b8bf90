using Engine.Physics;

namespace Game;

/// <summary>
/// A rocket: flies like a bullet and explodes at the first hard surface of its step (at the start of the
/// step when that surface is a floor, so the blast is not buried in it), else at the first character or
/// explosive; soft interactive objects it passes are only pushed.
/// </summary>
public sealed class RocketController : ExplodingProjectile
{
    public const int CharacterMask = LayerMaskCustom.Enemy | LayerMaskCustom.Hostage | LayerMaskCustom.Explosive;

    public override void Step(float dt)
    {
        if (!Advance(dt, out var p0, out var d, out var length)) return;

        if (PhysicsWorld.Raycast(p0, d, out var wall, length, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore))
        {
            ExplodeAt(wall.SceneObject.CompareTag(Tags.Floor) ? p0 : wall.Point);
            return;
        }
        if (PhysicsWorld.Raycast(p0, d, out var target, length, CharacterMask))
        {
            ExplodeAt(target.Point);
            return;
        }
        var count = PhysicsWorld.RaycastNonAlloc(p0, d, TempHits, length, LayerMaskCustom.SoftCustomInteraction);
        for (var i = 0; i < count; i++) OnBulletHit(TempHits[i], d, withDeath: false);
        Array.Clear(TempHits);
    }
}
