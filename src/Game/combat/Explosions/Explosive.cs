using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game;

public enum ExplosionHapticPower
{
    Low = 0,
    Medium = 1,
    High = 2,
    Grenade = 3,
}

/// <summary>
/// An object that blows up: the blast's reach, force, chain delay and damage, its effects, and whether it
/// rests on a floor (where it leaves fire). It goes off once: intact, then destroyed (scheduled or going
/// off), then gone off.
/// </summary>
public sealed class Explosive : Component, ICollisionListener
{
    // A barrel's values, and what an explosive does when its authored ones are missing or broken.
    public const float DefaultRadius = 5.5f;
    public const float DefaultForce = 2000f;
    public const float DefaultDelay = 0.25f;

    private float _explosionRadius;
    private float _explosionForce;
    private float _nextExplosionDelay = DefaultDelay;
    private bool _participateInSequences = true;
    private PoolItemType _explosionPrefab = PoolItemType.BarrelExplosion;
    private PoolItemType _explosionPrefabNonLetal = PoolItemType.NonLetalExplosionBig;
    private bool _burnsFloor = true;
    private PoolItemType _floorBurnPrefab = PoolItemType.FireOnFloor;
    private ExplosionHapticPower _hapticPower = ExplosionHapticPower.Low;
    private int _damage;
    private bool _forceTriggerSequence;
    private bool _destroyWalls = true;
    private bool _slowTime = true;
    private Collider? _collider;
    private Vector3 _collisionPoint;
    private Transform? _floorTransform;
    private bool _touchesFloor;
    private int _pendingChainCalls;

    /// <summary>The authored radius; a missing or broken one acts as <see cref="DefaultRadius"/>.</summary>
    public float ExplosionRadius
    {
        get => _explosionRadius > 0f && float.IsFinite(_explosionRadius) ? _explosionRadius : DefaultRadius;
        set => _explosionRadius = value;
    }

    /// <summary>The authored force; a missing or broken one acts as <see cref="DefaultForce"/>.</summary>
    public float ExplosionForce
    {
        get => _explosionForce > 0f && float.IsFinite(_explosionForce) ? _explosionForce : DefaultForce;
        set => _explosionForce = value;
    }

    /// <summary>Seconds before it goes off when another blast sets it off; a negative one acts as the default.</summary>
    public float NextExplosionDelay
    {
        get => _nextExplosionDelay >= 0f && float.IsFinite(_nextExplosionDelay) ? _nextExplosionDelay : DefaultDelay;
        set => _nextExplosionDelay = value;
    }

    /// <summary>Whether other blasts may set it off.</summary>
    public bool ParticipateInSequences { get => _participateInSequences; set => _participateInSequences = value; }

    public int Damage { get => _damage; set => _damage = value; }

    /// <summary>It has gone off or is scheduled to (not the component's removal: see <see cref="Component.IsDestroyed"/>).</summary>
    public new bool IsDestroyed { get; set; }

    /// <summary>It has gone off: any later set-off does nothing.</summary>
    public bool HasGoneOff { get; internal set; }

    /// <summary>The blast effect, the harmless-looking one while non-lethal explosions are on.</summary>
    public PoolItemType ExplosionPrefab => GlobalSettings.NonLetalExplosions ? _explosionPrefabNonLetal : _explosionPrefab;

    public ExplosionHapticPower HapticPower { get => _hapticPower; set => _hapticPower = value; }
    public bool ForceTriggerSequence { get => _forceTriggerSequence; set => _forceTriggerSequence = value; }
    public bool DestroyWalls { get => _destroyWalls; set => _destroyWalls = value; }
    public bool SlowTime { get => _slowTime; set => _slowTime = value; }
    public bool BurnsFloor { get => _burnsFloor; set => _burnsFloor = value; }
    public PoolItemType FloorBurnPrefab { get => _floorBurnPrefab; set => _floorBurnPrefab = value; }
    public PoolItemType NormalExplosionPrefab { get => _explosionPrefab; set => _explosionPrefab = value; }
    public PoolItemType NonLetalExplosionPrefab { get => _explosionPrefabNonLetal; set => _explosionPrefabNonLetal = value; }

    /// <summary>A rocket's or grenade's one-off blast object: destroyed once it went off and no chain call waits on it.</summary>
    public bool DestroyAfterGoingOff { get; set; }

    public bool TouchesFloor => _touchesFloor;

    /// <summary>Going off now would leave fire on the floor.</summary>
    public bool LeavesFloorFire => _touchesFloor && _burnsFloor && !GlobalSettings.NonLetalExplosions;
    public Vector3 CollisionPoint => _collisionPoint;
    public Transform? FloorTransform => _floorTransform;

    internal int PendingChainCalls { get => _pendingChainCalls; set => _pendingChainCalls = value; }

    protected internal override void Awake() => _collider = GetComponent<Collider>() ?? GetComponentInChildren<Collider>(true);

    /// <summary>The centre of its collider's bounds; its position when it has none.</summary>
    public Vector3 GetCenter() => _collider != null && !_collider.IsDestroyed ? _collider.Bounds.Center : Transform.Position;

    /// <summary>Says what is wrong with authored values (each problem once); empty when they are sound.</summary>
    public static IEnumerable<string> CheckValues(float radius, float force, float delay)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) yield return "Explosive has no radius";
        if (!(force > 0f) || !float.IsFinite(force)) yield return "Explosive has no force";
        if (!(delay >= 0f) || !float.IsFinite(delay)) yield return "Explosive has a negative delay";
    }

    /// <summary>What is wrong with this explosive's own authored values.</summary>
    public IEnumerable<string> CheckValues() => CheckValues(_explosionRadius, _explosionForce, _nextExplosionDelay);

    /// <summary>Leaves fire where it rests on a floor, unless it burns no floor or explosions are non-lethal.</summary>
    public void TryBurnFloor()
    {
        if (!LeavesFloorFire) return;
        PoolManager.SpawnObject(_floorBurnPrefab, _collisionPoint, Quaternion.Identity);
    }

    public void OnCollisionEnter(Collision collision) => OnCollisionStay(collision);

    public void OnCollisionStay(Collision collision)
    {
        if (!collision.SceneObject.CompareTag(Tags.Floor) || collision.ContactCount == 0) return;
        _touchesFloor = true;
        _collisionPoint = collision.GetContact(0).Point;
        _floorTransform = collision.Transform;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.CompareTag(Tags.Floor)) _touchesFloor = false;
    }

    /// <summary>Floor contact as the physics would report it; for scenes built without a settled body.</summary>
    public void SetFloorContact(Transform floor, Vector3 point)
    {
        _touchesFloor = true;
        _collisionPoint = point;
        _floorTransform = floor;
    }
}
