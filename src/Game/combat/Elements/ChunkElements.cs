/*
 * Holds the small props of a level chunk and how each reacts to hits, explosions, world changes
 * and the chunk's own life. Those that implement IActivatedElement are set up by Init, switched by
 * Enable and Disable, and may ask through PrepareForUpdateDisable for a countdown that
 * UpdateDisable then runs. The prop and ragdoll classes share the same timeout and speed limit for
 * that countdown. The hit and explosion handlers work on the object's own rigidbody or hide the
 * object, and the world-bound object listens to the global event dispatcher instead.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.ChunkElements;

/// <summary>A loose decoration: shot, it flies back towards the shooter; blown up, away from the bomb.</summary>
public sealed class WallDecor : Component, IExplosionTarget, IHitTarget
{
    private Rigidbody? _rigidbody;

    protected internal override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    public void Explode(Explosive bomb, float explosionRadius)
    {
        if (!Loosen()) return;
        // The body is present here because Loosen returned true, and it is already dynamic; a
        // kinematic body would not respond to the force.
        _rigidbody!.AddExplosionForce(bomb.ExplosionForce, bomb.GetCenter(), bomb.ExplosionRadius, 0f, ForceMode.Impulse);
    }

    public void Shoot(float bulletImpulse, Vector3 position, Vector3 direction)
    {
        if (!Loosen()) return;
        // The minus sign turns the push against the bullet's direction, at twice its impulse: an
        // impulse of 5 along (0, 0, 1) becomes (0, 0, -10).
        _rigidbody!.AddForceAtPosition(-2f * bulletImpulse * direction, position, ForceMode.Impulse);
    }

    /// <summary>
    /// Frees the body for physics and returns false when the object has none, in which case the
    /// callers apply no force. Repeated calls are harmless, as they set the same two flags again.
    /// </summary>
    private bool Loosen()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody == null) return false;
        _rigidbody.IsKinematic = false;
        _rigidbody.UseGravity = true;
        return true;
    }
}

/// <summary>
/// Soaks up hits until it is knocked aside (moved or turned past its thresholds); from then on it lies on
/// the soft layer and bullets pass through it.
/// </summary>
public sealed class HitAbsorber : Component, IHitTarget
{
    private float _distanceThreshold = 1f;
    private float _angleThreshold = 15f;
    private Rigidbody? _rigidbody;
    private Transform? _transform;
    private Vector3 _initialPos;
    private Vector3 _initialForward;
    /// <summary>
    /// Goes from true to false once, in FixedUpdate, and is not set back.
    /// </summary>
    private bool _absorb = true;

    public float DistanceThreshold { get => _distanceThreshold; set => _distanceThreshold = value; }
    public float AngleThreshold { get => _angleThreshold; set => _angleThreshold = value; }
    public bool Absorbs => _absorb;

    protected internal override void Start()
    {
        _rigidbody = GetComponent<Rigidbody>();
        _transform = Transform;
        // The rest pose is taken once, here; FixedUpdate measures total displacement from it, so
        // several small pushes add up.
        _initialPos = _transform.LocalPosition;
        _initialForward = _transform.Forward;
    }

    public void Shoot(float bulletImpulse, Vector3 position, Vector3 direction)
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody == null) return;
        // The first hit wakes a kinematic body before the force is applied; later hits find it
        // dynamic and only push.
        if (_rigidbody.IsKinematic)
        {
            _rigidbody.IsKinematic = false;
            _rigidbody.UseGravity = true;
        }
        _rigidbody.AddForceAtPosition(direction * bulletImpulse, position, ForceMode.Impulse);
    }

    protected internal override void FixedUpdate()
    {
        // A null transform means Start has not yet recorded the rest pose, so there is nothing to
        // compare with.
        if (!_absorb || _transform == null) return;
        var moved = Vector3.Distance(_transform.LocalPosition, _initialPos) > _distanceThreshold;
        // Rounding can take the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp. Only the forward axis is compared, so a roll around it does not count
        // as a turn.
        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(_initialForward), Vector3.Normalize(_transform.Forward)), -1f, 1f);
        var turned = MathF.Acos(cos) * (180f / MathF.PI) > _angleThreshold;
        if (!moved && !turned) return;
        _absorb = false;
        SceneObject.Layer = Layers.Soft;
    }
}

/// <summary>A prop that sleeps hidden and kinematic until its chunk goes live, then falls with the rest; frozen or removed after the chunk.</summary>
public class ActivatedRigidbody : Component, IActivatedElement
{
    public const float FallLimit = 10f;
    public const float SleepTimeout = 2f;
    public const float MovingSpeed = 0.1f;

    private List<MeshRenderer> _additionalRenderers = new();
    private Rigidbody? _rigidBody;
    /// <summary>
    /// Seconds left until the prop is settled; zero or less means no countdown is running.
    /// </summary>
    private float _sleepTimeout;

    /// <summary>
    /// A null list becomes an empty one, because Show walks it without a check.
    /// </summary>
    public List<MeshRenderer> AdditionalRenderers { get => _additionalRenderers; set => _additionalRenderers = value ?? new(); }
    public MeshRenderer? Renderer { get; set; }
    public Vector3 StartPosition { get; protected set; }
    protected Rigidbody? Body => _rigidBody;

    public virtual void Init()
    {
        _rigidBody = GetComponent<Rigidbody>();
        // A renderer assigned beforehand is kept; otherwise the first one below is taken, inactive
        // children included.
        Renderer ??= GetComponentInChildren<MeshRenderer>(true);
        SetBody(kinematic: true);
        Show(false, all: true);
    }

    public virtual void Enable()
    {
        // The fall limit is measured from this point, so it is taken before the body is released.
        StartPosition = Transform.Position;
        SetBody(kinematic: false);
        Show(true, all: true);
    }

    public void Disable()
    {
        if (FellTooFar()) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Returns true when a countdown has been started for UpdateDisable to run. A prop past the
    /// fall limit gets none, as Disable already hides it.
    /// </summary>
    public bool PrepareForUpdateDisable()
    {
        if (FellTooFar()) return false;
        _sleepTimeout = SleepTimeout;
        return true;
    }

    public void UpdateDisable(float deltaTime)
    {
        // This guard makes the decision below happen once per countdown. With steps of 0.5 the 2
        // seconds reach 0 on the fourth call, which settles the prop, and later calls return here.
        if (_sleepTimeout <= 0f) return;
        _sleepTimeout -= deltaTime;
        if (_sleepTimeout > 0f) return;
        // The speed has to be read before the body is made kinematic. A prop still moving is
        // hidden rather than frozen in mid-air, and its body is frozen in both cases.
        if (_rigidBody != null && _rigidBody.Velocity.Length() > MovingSpeed) SceneObject.SetActive(false);
        SetBody(kinematic: true);
    }

    protected void Show(bool on, bool all)
    {
        if (Renderer != null) Renderer.Enabled = on;
        if (!all) return;
        foreach (var r in _additionalRenderers) r.Enabled = on;
    }

    /// <summary>
    /// Counts only downward travel: from a height of 3 to -8 is 11 and too far, exactly 10 is not,
    /// and a prop that rose gives a negative number.
    /// </summary>
    private bool FellTooFar() => StartPosition.Y - Transform.Position.Y > FallLimit;

    private void SetBody(bool kinematic)
    {
        if (_rigidBody == null) return;
        _rigidBody.IsKinematic = kinematic;
        _rigidBody.UseGravity = !kinematic;
    }
}

/// <summary>A prop that only shows itself when its chunk goes live; its body stays kinematic.</summary>
public sealed class NotReallyActivatedRigidbody : ActivatedRigidbody
{
    public override void Enable()
    {
        StartPosition = Transform.Position;
        // Only the main renderer comes on; the additional ones stay as Init left them, hidden.
        Show(true, all: false);
    }
}

/// <summary>A loose ragdoll of a chunk: after the chunk it is frozen where it lies, or removed while still moving.</summary>
public sealed class ActivatedRagdoll : Component, IActivatedElement
{
    private float _sleepTimeout;

    public Rigidbody? HeadRigidBody { get; set; }
    public bool DisableRenderWithRigidbody { get; set; }

    public void Init() { }

    public void Enable() { }

    public void Disable() { }

    public bool PrepareForUpdateDisable()
    {
        _sleepTimeout = ActivatedRigidbody.SleepTimeout;
        return true;
    }

    public void UpdateDisable(float deltaTime)
    {
        if (_sleepTimeout <= 0f) return;
        _sleepTimeout -= deltaTime;
        if (_sleepTimeout > 0f) return;
        // The head's speed stands for the whole ragdoll. Without a head body the ragdoll counts as
        // settled and is frozen.
        if (HeadRigidBody != null && HeadRigidBody.Velocity.Length() > ActivatedRigidbody.MovingSpeed)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Every body of the ragdoll is frozen, inactive children included, so that no limb goes on
        // moving on its own.
        foreach (var body in GetComponentsInChildren<Rigidbody>(true))
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (DisableRenderWithRigidbody) SceneObject.SetActive(false);
    }
}

/// <summary>An object that vanishes into a pooled burst when it is shot or blown up while its chunk is live.</summary>
public sealed class ImmediateParticleDestroyer : Component, IHitTarget, IExplosionTarget, IActivatedElement
{
    private PoolItemType _breakParticles = PoolItemType.Papers;
    private Vector3 _particlePositionOffset = new(0f, 0.5f, 0f);
    private bool _isActive;

    public PoolItemType BreakParticles { get => _breakParticles; set => _breakParticles = value; }
    public Vector3 ParticlePositionOffset { get => _particlePositionOffset; set => _particlePositionOffset = value; }
    public bool IsActive => _isActive;

    public void Shoot(float bulletImpulse, Vector3 position, Vector3 direction) => Vanish();

    public void Explode(Explosive bomb, float explosionRadius) => Vanish();

    public void Init() { }

    public void Enable() => _isActive = true;

    public void Disable() => _isActive = false;

    public bool PrepareForUpdateDisable() => false;

    public void UpdateDisable(float deltaTime) { }

    private void Vanish()
    {
        if (!_isActive) return;
        // The performance setting drops only the burst; the object still disappears.
        if (!GlobalSettings.PerformanceTurnOff)
            PoolManager.SpawnObject(_breakParticles, Transform.Position + _particlePositionOffset, Quaternion.Identity);
        SceneObject.SetActive(false);
    }
}

/// <summary>An object shown only in one world; it follows world changes while it lives.</summary>
public sealed class WorldMonoObject : Component
{
    private string _worldId = "";
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added.
    /// </summary>
    private Action<WorldChangedEvent>? _listener;

    public string WorldId { get => _worldId; set => _worldId = value ?? ""; }

    protected internal override void Start()
    {
        if (GlobalSettings.PerformanceTurnOff)
        {
            // The object goes before a listener is registered, so OnDestroy has nothing to remove.
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (Var.CurrentWorld != _worldId) SceneObject.SetActive(false);
        // The listener stays registered while the object is inactive, which lets a later change
        // back to its world show it again.
        _listener = _ => SceneObject.SetActive(Var.CurrentWorld == _worldId);
        GlobalEventDispatcher.Instance.AddListener(_listener);
    }

    protected internal override void OnDestroy()
    {
        if (_listener != null) GlobalEventDispatcher.Instance.RemoveListener(_listener);
        _listener = null;
    }
}
