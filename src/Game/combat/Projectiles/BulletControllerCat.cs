using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Scene;
using Game.Audio;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// The cat gun's cat: clings to the character it hits, drops to the ground when it meets a wall, and is
/// flung off an explosive it sets off. A cat that has landed stays in the level until it is cleared.
/// </summary>
public sealed class BulletControllerCat : BulletController
{
    public const float FallBack = 0.25f;
    public const float FlingSpeed = 10f;
    public const int TargetMask = LayerMaskCustom.Enemy | LayerMaskCustom.Hostage | LayerMaskCustom.Explosive;

    private Rigidbody? _rigidbody;
    private Animator? _animator;
    private SceneObject? _fakeBullet;
    private Transform? _catTransform;
    private Vector3 _oldPosition;

    public Rigidbody? CatBody { get => _rigidbody; set => _rigidbody = value; }
    public Animator? Animator { get => _animator; set => _animator = value; }
    public SceneObject? FakeBullet { get => _fakeBullet; set => _fakeBullet = value; }

    private Transform Cat => _catTransform ??= _fakeBullet?.Transform ?? Transform;

    public override void Init(Vector3 velocity, float impulse, int damage, bool isFakeDamage, float upImpulse, float forwardImpulse)
    {
        base.Init(velocity, impulse, damage, isFakeDamage, upImpulse, forwardImpulse);
        _catTransform = _fakeBullet?.Transform ?? Transform;
        _animator?.SetTrigger("fly");
        _oldPosition = Cat.Position;
    }

    public override void Step(float dt)
    {
        if (IsDead) return;
        // A cat that meets nothing goes back to the pool after the ordinary flight time, not on for ever.
        LifeTime -= dt;
        if (LifeTime < 0f)
        {
            ReturnToPool();
            return;
        }
        var p0 = Cat.Position;
        Transform.Position += Velocity * dt;
        var step = Cat.Position - p0;
        var length = step.Length();
        if (length <= 0f) return;
        var d = step / length;

        var falls = PhysicsWorld.Raycast(p0, d, out var wall, length, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore);
        if (falls) length = wall.Distance;

        if (PhysicsWorld.Raycast(p0, d, out var target, length, TargetMask))
        {
            if (target.Collider.Layer == Layers.Explosive)
            {
                Explode(target.SceneObject, target.Point, d);
                GlobalEventDispatcher.Instance.Dispatch(new BulletCollideObjectEvent(target.SceneObject, SceneObject));
            }
            else
            {
                OnBulletHitCharacter(target, d);
            }
            return;
        }
        var count = PhysicsWorld.RaycastNonAlloc(p0, d, TempHits, length, LayerMaskCustom.SoftCustomInteraction);
        for (var i = 0; i < count; i++) OnBulletHit(TempHits[i], d, withDeath: false);
        Array.Clear(TempHits);
        if (falls) Fall(wall.Point, d);
    }

    public override void OnBulletHitCharacter(RaycastHit hit, Vector3 direction)
    {
        base.OnBulletHitCharacter(hit, direction);
        var ragdoll = hit.Collider.GetComponentInParent<KillableRagdoll>();
        if (ragdoll == null) return;
        var holder = ragdoll.IsHeadCollider(hit.Collider) ? ragdoll.HeadRigidBody : ragdoll.BodyRigidBody;
        if (holder != null) Transform.SetParent(holder.Transform, worldPositionStays: true);
        _animator?.SetTrigger("hit_enemy");
        if (hit.Normal.LengthSquared() > 1e-8f) Cat.Rotation = MathUtil.LookRotation(-hit.Normal);
        if (_rigidbody != null) _rigidbody.IsKinematic = true;
        Cat.Position = hit.Point;
        IsDead = true;
        AudioManager.Play(Sounds.HitCat);
    }

    /// <summary>Drops the cat a little back along its flight from where it met a wall.</summary>
    public void Fall(Vector3 point, Vector3 direction)
    {
        Cat.Position = point - FallBack * direction;
        if (_rigidbody != null)
        {
            _rigidbody.UseGravity = true;
            _rigidbody.SceneObject.Layer = Layers.Hard;
        }
        IsDead = true;
    }

    /// <summary>Falls where it met the explosive and is flung away from it.</summary>
    public void Explode(SceneObject explosive, Vector3 point, Vector3 direction)
    {
        Fall(point, direction);
        if (_rigidbody == null) return;
        _rigidbody.Velocity = Vector3.Zero;
        var away = Cat.Position - explosive.Transform.Position;
        if (away.LengthSquared() > 1e-12f) _rigidbody.AddForce(Vector3.Normalize(away) * FlingSpeed, ForceMode.VelocityChange);
    }
}
