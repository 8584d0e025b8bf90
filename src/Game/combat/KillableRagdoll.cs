using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Scene;
using Extensions;
using Game.DamageSystem;

namespace Game.Ragdoll;

/// <summary>
/// A character that shots and explosions can kill: its health, its hits and kill impulses, its look and
/// health bar. While alive the bones follow the animation and the colliders only report hits; at death
/// the figure turns into a ragdoll. Created, then alive from <see cref="Activate"/>, then dead.
/// </summary>
public class KillableRagdoll : Component
{
    // Set on the template.
    private Animator? _animator;
    private Rigidbody? _bodyRigidBody;
    private Rigidbody? _headRigidBody;
    private Collider? _headCollider;
    private Collider? _bodyCollider;
    private Collider? _neckCollider;
    protected HealthType _healthType = HealthType.Simple;
    protected float _healthBarHeight = 2.1f;
    private SceneObject? _rendererObject;
    private Transform? _skinParent;
    private Transform? _skinRoot;

    // Run time.
    protected bool _isAlive;
    protected bool _isKilled;
    private Rigidbody[] _rigidBodies = [];
    private Collider[] _colliders = [];
    protected int _maxHealth = 1;
    protected int _currentHealth = 1;
    private bool _isHealthBar;
    private HealthBar? _healthBar;
    private readonly List<Collider> _headColliders = new();
    private bool _created;
    private bool _animationEnabled = true;
    private bool _isActivated;

    /// <summary>The current look.</summary>
    public IKillableSkin? Skin { get; set; }

    public bool IsKilled => _isKilled;
    public bool IsAlive => _isAlive;

    /// <summary>Whether its chunk has woken the character.</summary>
    public bool IsActivated => _isActivated;
    public HealthType HealthType => _healthType;
    public int CurrentHealth => _currentHealth;
    public int MaxHealth => _maxHealth;
    public Rigidbody? BodyRigidBody => _bodyRigidBody;
    public Rigidbody? HeadRigidBody => _headRigidBody;
    public Collider? HeadCollider => _headCollider;
    public Collider? BodyCollider => _bodyCollider;
    public Collider? NeckCollider => _neckCollider;

    /// <summary>Height of the health bar above the character's origin.</summary>
    public float HealthBarHeight { get => _healthBarHeight; set => _healthBarHeight = value; }

    /// <summary>The pooled bar while it is shown.</summary>
    public HealthBar? HealthBar => _healthBar;

    /// <summary>Whether the bones follow the animation (false once the figure is a ragdoll).</summary>
    public bool IsAnimationEnabled => _animationEnabled;

    /// <summary>Raised by <see cref="EnableAnimation"/>, so a ragdoll solver can take the bones over.</summary>
    public event Action<KillableRagdoll, bool>? AnimationEnabledChanged;

    /// <summary>A point in the upper body: the body collider's centre raised by half its height.</summary>
    public Vector3 Center
    {
        get
        {
            if (_bodyCollider == null) return Transform.Position;
            var (min, max) = _bodyCollider.WorldBounds;
            return (min + max) / 2f + Vector3.UnitY * ((max.Y - min.Y) / 2f);
        }
    }

    /// <summary>Wires the figure's parts; the template's values.</summary>
    internal void SetParts(Animator? animator, Rigidbody? bodyRigidBody, Rigidbody? headRigidBody, Collider? headCollider,
        Collider? bodyCollider, Collider? neckCollider, SceneObject? rendererObject, Transform? skinParent, Transform? skinRoot)
    {
        _animator = animator;
        _bodyRigidBody = bodyRigidBody;
        _headRigidBody = headRigidBody;
        _headCollider = headCollider;
        _bodyCollider = bodyCollider;
        _neckCollider = neckCollider;
        _rendererObject = rendererObject;
        _skinParent = skinParent;
        _skinRoot = skinRoot;
    }

    /// <summary>Which health table applies; the template's value.</summary>
    internal void SetHealthType(HealthType type) => _healthType = type;

    // Created at the first frame or at first use, whichever comes first, so the template's wiring and the
    // chunk's placement (the saved health is keyed by the full path) are in place.
    protected internal override void Start() => EnsureCreated();

    /// <summary>Runs the creation step once.</summary>
    internal void EnsureCreated()
    {
        if (_created || IsDestroyed) return;
        _created = true;
        OnCreate();
    }

    /// <summary>Health, animation state and a first, hidden look.</summary>
    protected virtual void OnCreate()
    {
        _rigidBodies = SceneObject.GetComponentsInChildren<Rigidbody>(true).ToArray();
        _colliders = SceneObject.GetComponentsInChildren<Collider>(true).ToArray();
        if (_headCollider != null) _headColliders.Add(_headCollider);

        _maxHealth = GlobalSettings.GetHealthData(_healthType).GetHealth(GlobalSettings.GetHealthLevel());
        if (_maxHealth <= 0)
        {
            Log.Error($"KillableRagdoll: {_healthType} has health {_maxHealth} in the health configuration; 1 is used");
            _maxHealth = 1;
        }
        var saved = SavedHealth();
        // A damaged save could leave a boss that no level's shots can bring down, or a dead figure standing.
        if (saved is { } value && (value < 1 || value > _maxHealth))
        {
            Log.Error($"KillableRagdoll: the saved health {value} of {Name} lies outside 1 to {_maxHealth}; {_maxHealth} is used");
            saved = null;
        }
        _currentHealth = saved ?? _maxHealth;
        _isHealthBar = _maxHealth > 1;

        EnableAnimation(true);
        Skin = GetSkin();
        Skin.Hide();
    }

    private int? SavedHealth()
    {
        if (_healthType == HealthType.Heroic)
            return Var.LastBossHealth >= 1 ? Var.LastBossHealth : null;
        if (_healthType == HealthType.Armored && Var.HealthList is { } list)
        {
            var path = Transform.GetFullPath();
            foreach (var record in list)
                if (record != null && record.Path == path) return record.Health;
        }
        return null;
    }

    /// <summary>The character comes alive in play, with a new look; a dead one comes back with the health it has.</summary>
    public new virtual void Activate()
    {
        EnsureCreated();
        _isActivated = true;
        Skin?.DeInit();
        Skin = GetSkin();
        if (_headCollider != null && Skin.GenerateAdditionalHeadCollider(_headCollider.SceneObject) is { } extra)
            _headColliders.Add(extra);
        Skin.SetHeadColliders(_headColliders);
        _isAlive = true;
        _isKilled = false;
        Skin.Show();
        SetAnimatorEnabled(true);
        InitHealthBar();
    }

    /// <summary>Stops the animation of a character whose chunk is not live yet.</summary>
    public new void Deactivate() => SetAnimatorEnabled(false);

    /// <summary>One hit of a bullet; see the rules in the class summary.</summary>
    public void Shoot(float bulletImpulse, Vector3 position, Vector3 direction, float upImpulse, float forwardImpulse,
        Collider? target, int damage, bool isFakeDamage, PlayerBulletEffect effects, bool isExplosion)
    {
        EnsureCreated();
        effects ??= PlayerBulletEffect.GetDefault();
        var wasAlive = _isAlive;
        if (wasAlive && !isFakeDamage) SetDamage(damage, position, isExplosion);

        if (!_isKilled)
        {
            if (IsHeadCollider(target)) OnHeadShot(position);
            Skin?.DamageEffect(effects, position, direction);
            Skin?.DamageSound();
            return;
        }

        if (!GlobalSettings.NonMatureDeath)
        {
            var isHeadShot = IsHeadCollider(target);
            Rigidbody? hit;
            Rigidbody? other;
            if (target != null && target == _bodyCollider)
            {
                hit = _bodyRigidBody;
                other = _headRigidBody;
            }
            else if (isHeadShot)
            {
                hit = _headRigidBody;
                other = _bodyRigidBody;
                if (wasAlive) OnHeadShot(position);
            }
            else
            {
                hit = target?.AttachedRigidbody;
                other = _bodyRigidBody;
            }

            if (hit != null)
            {
                if (Skin == null || Skin.IsNeedKillImpulse(isHeadShot))
                {
                    AddImpulse(hit, direction * bulletImpulse * 0.75f, position);
                    AddImpulse(other, direction * bulletImpulse * 0.25f, position);
                    AddImpulse(_bodyRigidBody, Vector3.UnitY * upImpulse, position);
                    AddImpulse(_bodyRigidBody, direction * forwardImpulse, position);
                }
                Skin?.KillEffect(effects, position, direction, isHeadShot);
                Skin?.KillSound();
            }
        }

        if (wasAlive) OnKilled(position, target, effects);
    }

    /// <summary>An explosion's hit at the body's centre.</summary>
    public void Explode(float impulse, Vector3 direction, int damage)
    {
        var position = _bodyRigidBody?.Transform.Position ?? Transform.Position;
        Shoot(impulse, position, direction, 0f, 0f, _bodyCollider, damage, false, PlayerBulletEffect.GetDefault(), true);
    }

    /// <summary>Health loss; kills at 0 or below, else the damage reaction.</summary>
    public void SetDamage(int damage, Vector3 position, bool isExplosion)
    {
        EnsureCreated();
        if (!_isAlive) return;
        _currentHealth -= damage;
        if (_currentHealth <= 0) Kill(isExplosion, damage, position);
        else OnDamaged(damage, position);
        SaveBossHealth();
        UpdateHealthBar();
    }

    /// <summary>Damage of the whole maximum health at the head.</summary>
    public void SetFullDamage(bool isExplosion) =>
        SetDamage(_maxHealth, _headRigidBody?.Transform.Position ?? Transform.Position, isExplosion);

    public bool CanKill(int damage) => damage >= _currentHealth;

    public bool IsHeadCollider(Collider? collider) => collider != null && _headColliders.Contains(collider);

    /// <summary>Whether the collider stops a projectile that sticks.</summary>
    public bool IsSolidCollider(Collider collider) => Skin?.IsSolidCollider(collider, _headColliders) ?? true;

    /// <summary>The colliders that count as the head.</summary>
    public IReadOnlyList<Collider> HeadColliders => _headColliders;

    /// <summary>Animation (kinematic bones, trigger colliders) or ragdoll physics.</summary>
    public void EnableAnimation(bool isEnable)
    {
        _animationEnabled = isEnable;
        foreach (var body in _rigidBodies)
        {
            if (body == null) continue;
            body.IsKinematic = isEnable;
            body.UseGravity = !isEnable;
        }
        foreach (var collider in _colliders)
            if (collider != null) collider.IsTrigger = isEnable;
        SetAnimatorEnabled(isEnable);
        AnimationEnabledChanged?.Invoke(this, isEnable);
    }

    public IKillableSkin GetSkin() =>
        new KillableSkinGenerator(_healthType, _rendererObject, _skinRoot, _skinParent, _headRigidBody?.Transform).GetSkin();

    public void InitHealthBar()
    {
        if (!_isHealthBar) return;
        _healthBar = PoolManager.SpawnObject(PoolItemType.EnemyHealthBar)?.GetComponent<HealthBar>();
        if (_healthBar == null) return;
        _healthBar.Init(Transform, _healthBarHeight);
        UpdateHealthBar();
    }

    public void UpdateHealthBar()
    {
        if (!_isHealthBar || _healthBar == null) return;
        _healthBar.SetValue((float)_currentHealth / _maxHealth);
    }

    public void HideHealthBar()
    {
        if (!_isHealthBar || _healthBar == null) return;
        _healthBar.Hide();
        _healthBar = null;
    }

    /// <summary>A boss keeps its damage across a reload after a game over; a dead one a tenth of its health.</summary>
    public void SaveBossHealth()
    {
        if (_healthType != HealthType.Heroic) return;
        Var.LastBossHealth = _currentHealth > 0 ? _currentHealth : _maxHealth / 10;
    }

    protected virtual void OnKilled(Vector3 position, Collider? target, PlayerBulletEffect effects) =>
        Skin?.DeathEffect(effects, position);

    protected virtual void OnHeadShot(Vector3 position) { }

    protected virtual void OnDamaged(int damage, Vector3 position) { }

    /// <summary>Death: ragdoll, no longer alive, body and neck no longer hit, bar back to the pool.</summary>
    protected virtual void Kill(bool isExplosion, int damage, Vector3 position)
    {
        if (!GlobalSettings.NonMatureDeath) EnableAnimation(false);
        _isAlive = false;
        _isKilled = true;
        if (_bodyCollider != null) _bodyCollider.Enabled = false;
        if (_neckCollider != null) _neckCollider.Enabled = false;
        HideHealthBar();
    }

    /// <summary>Turns the figure's animator on or off.</summary>
    protected void SetAnimatorEnabled(bool enabled)
    {
        if (_animator != null) _animator.Enabled = enabled;
    }

    /// <summary>Fires an animator trigger.</summary>
    protected void AnimatorTrigger(string name) => _animator?.SetTrigger(name);

    /// <summary>Sets an animator float.</summary>
    protected void AnimatorFloat(string name, float value) => _animator?.SetFloat(name, value);

    /// <summary>The figure's animator, or null.</summary>
    public Animator? Animator => _animator;

    private static void AddImpulse(Rigidbody? body, Vector3 impulse, Vector3 position)
    {
        if (body == null || impulse == Vector3.Zero) return;
        body.AddForceAtPosition(impulse, position, ForceMode.Impulse);
    }
}
