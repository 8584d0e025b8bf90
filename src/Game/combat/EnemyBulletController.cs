using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// The shot an enemy fires at the player: aims at the head with a lead for the rig's motion and a
/// random spread, flies straight, is turned back by an active shield, kills the player when it
/// reaches the player's collider and is lost at walls.
/// </summary>
public class EnemyBulletController : Component, IPoolItem
{
    public const float FlightTime = 1f;
    public const float LineCheckDistance = 40f;

    private Transform? _transform;
    private Vector3 _velocity;
    private Enemy? _shootEnemy;
    private float _lifeTime = FlightTime;
    private float _impulse;
    private readonly RaycastHit[] _tempHits = new RaycastHit[5];

    public PoolItemType PoolItemType { get; set; }

    /// <summary>The enemy that fired it.</summary>
    public Enemy? Enemy => _shootEnemy;

    public Vector3 Velocity => _velocity;

    public float LifeTime => _lifeTime;

    /// <summary>Whether this shot armed the player's shield when it was fired.</summary>
    public bool IsShieldShot { get; private set; }

    private new Transform Transform => _transform ??= base.Transform;

    protected internal override void Awake()
    {
        _lifeTime = FlightTime;
        _transform = base.Transform;
    }

    public SceneObject? GetGameObject() => IsDestroyed ? null : SceneObject;

    public void PrepareSpawn()
    {
        _lifeTime = FlightTime;
        SceneObject.SetActive(true);
    }

    public void ReturnToPool()
    {
        SceneObject.SetActive(false);
        PoolManager.ReturnToPool(this);
    }

    /// <summary>Aims at the target from the muzzle it was spawned at and fires; a speed of 0 or less flies at the default speed.</summary>
    public virtual void Init(float speed, Transform target, Enemy? enemy, float dispersion, float impulse)
    {
        _shootEnemy = enemy;
        _impulse = float.IsFinite(impulse) ? impulse : 0f;
        IsShieldShot = false;
        if (!float.IsFinite(speed) || speed <= 0f)
        {
            Log.Error("EnemyBulletController: the bullet speed is not above 0; the default speed is used");
            speed = ShootModeConfig.DefaultBallSpeed;
        }
        if (!float.IsFinite(dispersion)) dispersion = 0f;

        var o = Transform.Position;
        var p = target.Position;
        var d = p - o;
        var n = Normalized(Vector3.Cross(d, MathUtil.Up));
        var t = d.Length() / speed;
        var lead = t * LinearSpeedAt(target);
        var a = Normalized(p + n * lead - o);
        a += Spread.InsideUnitSphere() * dispersion;
        _velocity = a * speed;
        Transform.Rotation = a == Vector3.Zero ? Quaternion.Identity : MathUtil.LookRotation(a);

        if (PhysicsWorld.Raycast(o, d, out _, LineCheckDistance, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore)) return;

        var player = SceneLinks.LevelController?.Player;
        var shieldShot = false;
        if (player != null && player.HasShield && !(Var.IsEventPlayActive && !RemoteConfigWrapper.EventShieldsActive))
        {
            var shield = player.Shield!;
            var before = shield.Activated;
            shield.TryActivate(o, t);
            shieldShot = !before && shield.Activated;
        }
        IsShieldShot = shieldShot;
        KillCameraAnimator.TryStart(Transform, a, d.Length(), t, shieldShot);
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of flight of the given game time.</summary>
    public void Step(float dt)
    {
        _lifeTime -= dt;
        if (_lifeTime < 0f)
        {
            ReturnToPool();
            return;
        }
        var o = Transform.Position;
        Transform.Position = o + _velocity * dt;
        var nEnd = Transform.Position;
        var step = nEnd - o;
        var length = step.Length();
        var d = length > 0f ? step / length : Vector3.Zero;

        var deflected = ShieldTest(o, nEnd);
        if (length <= 0f) return;

        if (PhysicsWorld.Raycast(o, d, out var playerHit, length, LayerMaskCustom.Player))
        {
            if (!deflected)
            {
                KillPlayer(playerHit, d);
                return;
            }
        }
        if (PhysicsWorld.Raycast(o, d, out _, length, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore))
        {
            ReturnToPool();
            return;
        }
        var count = PhysicsWorld.RaycastNonAlloc(o, d, _tempHits, length, LayerMaskCustom.SoftCustomInteraction);
        for (var i = 0; i < count; i++)
            _tempHits[i].Collider.GetComponentInParent<IHitTarget>()?.Shoot(_impulse, _tempHits[i].Point, d);
        Array.Clear(_tempHits);
    }

    private bool ShieldTest(Vector3 o, Vector3 n)
    {
        var player = SceneLinks.LevelController?.Player;
        if (player == null || !player.HasShield || !player.Shield!.Activated) return false;
        var c = player.Shield.Position;
        var r = player.Shield.Radius;
        if (SegmentDistanceSquared(c, o, n) > r * r) return false;
        var m = Normalized(n - c);
        Deflect(c + m * 1.1f * r, m);
        return true;
    }

    /// <summary>The squared distance from a point to the segment from o to n.</summary>
    public static float SegmentDistanceSquared(Vector3 c, Vector3 o, Vector3 n)
    {
        var ab = n - o;
        var t = Vector3.Dot(c - o, ab);
        var ab2 = ab.LengthSquared();
        if (t < 0f || ab2 <= 0f) return (c - o).LengthSquared();
        if (t > ab2) return (c - n).LengthSquared();
        return (c - (o + ab * t / ab2)).LengthSquared();
    }

    private void Deflect(Vector3 point, Vector3 normal)
    {
        var a = Vector3.Dot(normal, _velocity);
        _velocity -= 2f * a * normal;
        if (a > 0f) _velocity = -_velocity;
        Transform.Position = point;
        if (_velocity != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(_velocity);
    }

    private void KillPlayer(RaycastHit hit, Vector3 d)
    {
        hit.Collider.GetComponentInParent<Player>()?.Kill(d);
        GlobalEventDispatcher.Instance.Dispatch(new EnemyBulletCollidePlayer(this));
        ReturnToPool();
    }

    // The camera rig's sideways speed at a point; a resting rig leads by nothing.
    private static float LinearSpeedAt(Transform target)
    {
        var speed = SceneLinks.LevelController?.CameraTransformManager?.GetLinearSpeed(target) ?? 0f;
        return float.IsFinite(speed) ? speed : 0f;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }
}
