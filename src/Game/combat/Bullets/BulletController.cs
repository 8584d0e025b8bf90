using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.DamageSystem;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// The player's pooled bullet: flies straight at constant velocity, finds what it passes by ray casts
/// in its own frame, stops at the first hard surface, damages each character at most once per flight,
/// leaves a hit effect where it dies and returns itself to the pool.
/// </summary>
public class BulletController : Component, IPoolItem
{
    public const int HitBufferSize = 5;
    public const float FlightTime = 1f;
    public const int SoftMask = LayerMaskCustom.Enemy | LayerMaskCustom.Hostage | LayerMaskCustom.Explosive | LayerMaskCustom.SoftCustomInteraction;

    private PoolItemType _hitEffect = PoolItemType.BulletHit;
    private SceneObject? _body;
    private float _afterDeatTime = 0.1f;
    private bool _destroyOnCharacterHit;
    private bool _hasKillcam = true;

    protected float _impulse;
    protected float _upImpulse;
    protected float _forwardImpulse;
    protected int _damage;
    protected bool _isFakeDamage;
    protected readonly RaycastHit[] TempHits = new RaycastHit[HitBufferSize];
    private readonly HashSet<Component> _damagedCharacters = new(ReferenceEqualityComparer.Instance);
    private Transform? _transform;
    private int _flight;
    private bool _previousFlightMissed = true;

    public PoolItemType HitEffect { get => _hitEffect; set => _hitEffect = value; }
    public SceneObject? Body { get => _body; set => _body = value; }
    public float AfterDeathTime { get => _afterDeatTime; set => _afterDeatTime = value; }
    public bool DestroyOnCharacterHit { get => _destroyOnCharacterHit; set => _destroyOnCharacterHit = value; }
    public bool HasKillcam { get => _hasKillcam; set => _hasKillcam = value; }

    public Vector3 Velocity { get; set; }

    public new Transform Transform => _transform ??= base.Transform;

    public float LifeTime { get; set; } = FlightTime;

    public bool IsDead { get; protected set; }

    public bool Dead => IsDead;

    /// <summary>True until this flight kills a character or sets off an explosive.</summary>
    public bool Miss { get; set; } = true;

    public PoolItemType PoolItemType { get; set; }

    public int Damage => _damage;

    /// <summary>Counts the bullet's flights, so a shot can tell its own flight from a later reuse.</summary>
    public int Flight => _flight;

    /// <summary>Whether the flight numbered so is over: it ended in death or went back to the pool.</summary>
    public bool IsFlightOver(int flight) => flight != _flight || IsDead || !SceneObject.ActiveSelf;

    /// <summary>Whether the flight numbered so missed, as far as the bullet still knows it.</summary>
    public bool FlightMissed(int flight) => flight == _flight ? Miss : _previousFlightMissed;

    protected internal override void Awake()
    {
        LifeTime = FlightTime;
        _transform = base.Transform;
    }

    public SceneObject? GetGameObject() => IsDestroyed ? null : SceneObject;

    public virtual void PrepareSpawn()
    {
        _previousFlightMissed = Miss;
        _flight++;
        LifeTime = FlightTime;
        IsDead = false;
        Miss = true;
        _body?.SetActive(true);
        SceneObject.SetActive(true);
    }

    public virtual void ReturnToPool()
    {
        _damagedCharacters.Clear();
        SceneObject.SetActive(false);
        PoolManager.ReturnToPool(this);
    }

    /// <summary>Faces the bullet along the velocity and keeps the flight's values.</summary>
    public virtual void Init(Vector3 velocity, float impulse, int damage, bool isFakeDamage, float upImpulse, float forwardImpulse)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z)) velocity = Vector3.Zero;
        Velocity = velocity;
        Transform.Rotation = velocity == Vector3.Zero ? Quaternion.Identity : MathUtil.LookRotation(velocity);
        _impulse = impulse;
        _damage = damage;
        _isFakeDamage = isFakeDamage;
        _upImpulse = upImpulse;
        _forwardImpulse = forwardImpulse;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of flight of the given game time.</summary>
    public virtual void Step(float dt)
    {
        if (!Advance(dt, out var p0, out var d, out var length)) return;

        if (PhysicsWorld.Raycast(p0, d, out var wall, length, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore))
        {
            OnBulletHit(wall, d, withDeath: true);
            length = wall.Distance;
        }

        var count = PhysicsWorld.RaycastNonAlloc(p0, d, TempHits, length, SoftMask);
        for (var i = 0; i < count; i++)
        {
            var hit = TempHits[i];
            switch (hit.Collider.Layer)
            {
                case Layers.Enemy:
                case Layers.Hostage:
                    OnBulletHitCharacter(hit, d);
                    break;
                default:
                    OnBulletPassed(hit, d);
                    break;
            }
        }
        Array.Clear(TempHits);
    }

    /// <summary>
    /// Ages the flight and moves it one step; false when it ended (pooled or dead) or did not move.
    /// Otherwise gives where the step began, its unit direction and its length.
    /// </summary>
    protected bool Advance(float dt, out Vector3 from, out Vector3 direction, out float length)
    {
        from = Transform.Position;
        direction = Vector3.Zero;
        length = 0f;
        LifeTime -= dt;
        if (LifeTime < 0f)
        {
            ReturnToPool();
            return false;
        }
        if (IsDead) return false;

        Transform.Position = from + Velocity * dt;
        var step = Transform.Position - from;
        length = step.Length();
        if (length <= 0f) return false;
        direction = step / length;
        return true;
    }

    /// <summary>A soft hit the flight goes on through: explosives hear of it, anything else is pushed.</summary>
    protected void OnBulletPassed(RaycastHit hit, Vector3 direction)
    {
        if (hit.Collider.Layer == Layers.Explosive)
            GlobalEventDispatcher.Instance.Dispatch(new BulletCollideObjectEvent(hit.SceneObject, SceneObject));
        else
            OnBulletHit(hit, direction, withDeath: false);
    }

    /// <summary>Damages the character under the hit once per flight; nothing while the camera flies between chunks.</summary>
    public virtual void OnBulletHitCharacter(RaycastHit hit, Vector3 direction)
    {
        if (CameraInTransit()) return;
        var character = hit.Collider.GetComponentInParent<KillableRagdoll>();
        if (character == null || !_damagedCharacters.Add(character)) return;
        var wasAlive = character.IsAlive;
        character.Shoot(_impulse, hit.Point, direction, _upImpulse, _forwardImpulse, hit.Collider, _damage, _isFakeDamage,
            Effects, false);
        if (wasAlive && !character.IsAlive) Miss = false;
        if (_destroyOnCharacterHit) DieWithHitEffect(hit);
    }

    /// <summary>Touches a surface: reports it, pushes an interactive object, and with death ends the flight there.</summary>
    public virtual void OnBulletHit(RaycastHit hit, Vector3 direction, bool withDeath)
    {
        var other = hit.Collider?.SceneObject;
        if (other != null)
        {
            GlobalEventDispatcher.Instance.Dispatch(new BulletCollideObjectEvent(other, SceneObject));
            if (other.Layer is Layers.HardCustomInteraction or Layers.SoftCustomInteraction)
                other.GetComponentInParent<IHitTarget>()?.Shoot(_impulse, hit.Point, direction);
        }
        if (withDeath) DieWithHitEffect(hit);
    }

    public virtual void ProcessInstantiatedHitEffect(SceneObject hitEffect) { }

    public virtual void Die()
    {
        _body?.SetActive(false);
        IsDead = true;
        LifeTime = _afterDeatTime;
    }

    private PlayerBulletEffect? _effects;

    /// <summary>Blood and death look handed on to the characters it hits.</summary>
    public PlayerBulletEffect Effects { get => _effects ??= PlayerBulletEffect.GetDefault(); set => _effects = value; }

    protected void DieWithHitEffect(RaycastHit hit)
    {
        if (_hitEffect != PoolItemType.None)
        {
            var up = hit.Normal == Vector3.Zero ? MathUtil.Up : hit.Normal;
            // Forward along world up, up along the surface normal.
            var rotation = MathUtil.LookRotation(MathUtil.Up, up);
            var effect = PoolManager.SpawnObject(_hitEffect, hit.Point, rotation);
            if (effect != null)
            {
                if (hit.Collider != null) effect.Transform.SetParent(hit.Collider.Transform, worldPositionStays: true);
                ProcessInstantiatedHitEffect(effect);
            }
        }
        Die();
    }

    private static bool CameraInTransit() => SceneLinks.CurveProgress?.InTransition ?? false;
}
