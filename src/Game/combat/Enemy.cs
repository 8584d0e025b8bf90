using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.DamageSystem;
using Game.EnemyBehaviors;
using Generic;
using Generic.GlobalEventDispatcher;

namespace Game.Ragdoll;

/// <summary>
/// The armed enemy: turns to the player, shows a mark and fires at points of the camera's progress
/// through its chunk. Its behaviour is a state machine stepped each frame while it is alive; the chunk
/// file overwrites the template's attack plan and poses.
/// </summary>
public class Enemy : KillableRagdoll
{
    public const string ShootTrigger = "Shoot";
    public const string AimTrigger = "Aim";
    public const string IdleTrigger = "Idle";
    public const string StunTrigger = "Stun";
    public const string IdleBlend = "IdleBlend";
    public const string AimShootBlend = "AimShootBlend";
    public const string AfterShootBlend = "AfterShootBlend";

    /// <summary>Half extents of the box under the enemy that must touch something it can stand on.</summary>
    public static readonly Vector3 FallCheckHalfExtents = new(0.22f, 0.11f, 0.18f);

    // Set by the chunk file.
    private float _attentionPercent;
    private float _shootPercent;
    private EnemyIdleState _idleState = EnemyIdleState.Stay;
    private EnemyAimShootState _aimShootState = EnemyAimShootState.Stay;
    private EnemyIdleState _afterShootState = EnemyIdleState.Stay;
    private float _stunTime;
    private bool _isKillByGravity = true;
    private EnemyPhase[] _phases = Array.Empty<EnemyPhase>();

    // Set on the template.
    private string? _exclamationMarkPrefab;
    private Transform[] _weaponParents = [];
    private string? _weaponPrefab;
    private float _exclamationMarkDelay = 0.1f;
    private float _headShotDelay;
    private float _exclamationPosY = 1.8f;

    // Run time.
    private readonly StateMachine _stateMachine = new();
    private EnemyBehavior? _currentBehavior;
    private EnemyMovement? _movementConfig;
    private WeaponData[] _weaponData = [];
    private readonly List<SceneObject> _weaponObjects = new();
    private bool _isShotMade;
    private float _shotMadeTime;
    private SceneObject? _exclamationMarkGo;
    private float _nextCorrectShotPercent;
    private float _lastHeadShotShowTime;
    private bool _stateStarted;

    public float AttentionPercent { get => _attentionPercent; set => _attentionPercent = value; }
    public float ShootPercent { get => _shootPercent; set => _shootPercent = value; }
    public EnemyIdleState IdleState { get => _idleState; set => _idleState = value; }
    public EnemyAimShootState AimShootState { get => _aimShootState; set => _aimShootState = value; }
    public EnemyIdleState AfterShootState { get => _afterShootState; set => _afterShootState = value; }

    /// <summary>Length of a stun, in chunk progress.</summary>
    public float StunTime { get => _stunTime; set => _stunTime = value; }

    public bool IsKillByGravity { get => _isKillByGravity; set => _isKillByGravity = value; }

    /// <summary>Seconds before the mark shows once the enemy notices the player (plus 0.15 s of turning).</summary>
    public float ExclamationMarkDelay { get => _exclamationMarkDelay; set => _exclamationMarkDelay = value; }

    /// <summary>Local height of the mark.</summary>
    public float ExclamationPosY { get => _exclamationPosY; set => _exclamationPosY = value; }

    /// <summary>The attack phases; empty for a single-shot enemy.</summary>
    public EnemyPhase[] Phases { get => _phases; set => _phases = value ?? Array.Empty<EnemyPhase>(); }

    public EnemyMovement? MovementConfig { get => _movementConfig; set => _movementConfig = value; }

    /// <summary>Least real time in seconds between two head-shot hints.</summary>
    public float HeadShotDelay { get => _headShotDelay; set => _headShotDelay = value; }

    /// <summary>Template path of the mark shown over an enemy about to shoot.</summary>
    public string? ExclamationMarkPrefab { get => _exclamationMarkPrefab; set => _exclamationMarkPrefab = value; }

    /// <summary>The hand bones: [0] holds the gun, [1] the second gun of a double-handed look.</summary>
    public Transform[] WeaponParents { get => _weaponParents; set => _weaponParents = value ?? []; }

    /// <summary>Template path of the enemy's own gun.</summary>
    public string? WeaponPrefab { get => _weaponPrefab; set => _weaponPrefab = value; }

    /// <summary>The guns made at activation, main hand first.</summary>
    public IReadOnlyList<WeaponData> Weapons => _weaponData;

    public bool IsShotMade => _isShotMade;

    /// <summary>The shown exclamation mark, or null.</summary>
    public SceneObject? ExclamationMark => _exclamationMarkGo;

    /// <summary>The behaviour the state machine runs, or null before the first frame.</summary>
    public EnemyBehavior? CurrentBehavior => _currentBehavior;

    internal StateMachine StateMachine => _stateMachine;

    /// <summary>The shot point that a hit set for a phased enemy, 0 for none.</summary>
    public float NextCorrectShotPercent { get => _nextCorrectShotPercent; internal set => _nextCorrectShotPercent = value; }

    /// <summary>A single-shot enemy that fired more than 0.3 s of game time ago no longer holds its chunk.</summary>
    public bool IsDefeated => _isShotMade && Time.TimeSinceStart - _shotMadeTime > 0.3f && _phases.Length == 0;

    /// <summary>Progress through the enemy's chunk, or null where there is no curve progress.</summary>
    internal static float? Progress => SceneLinks.CurveProgress?.PatternPercent;

    protected override void OnCreate()
    {
        base.OnCreate();
        _movementConfig = GetComponent<EnemyMovement>();
    }

    protected internal override void Start()
    {
        base.Start();
        StartStateMachine();
    }

    // The first idle state is made before the first frame, so it hears the level's start.
    internal void StartStateMachine()
    {
        if (_stateStarted) return;
        _stateStarted = true;
        Initialize(new IdleBehavior(this, _stateMachine, _phases.Length == 0 ? -1 : 0));
    }

    public override void Activate()
    {
        base.Activate();
        MakeWeapons();
        Skin?.UpdateAnimations(this);
        AnimatorFloat(IdleBlend, ((int)_idleState - 1) / 11f);
        AnimatorFloat(AimShootBlend, (int)_aimShootState / 8f);
        AnimatorFloat(AfterShootBlend, ((int)_afterShootState - 1) / 11f);
        GetComponent<AirEnemyMovement>()?.Activate();
    }

    private void MakeWeapons()
    {
        foreach (var old in _weaponObjects) SceneObject.Destroy(old);
        _weaponObjects.Clear();
        var skinGun = Skin?.GetWeaponPrefab();
        var guns = new List<WeaponData>();
        if (skinGun == null)
        {
            MakeWeapon(_weaponPrefab, 0, guns);
        }
        else if (Skin!.IsDoubleHanded())
        {
            MakeWeapon(skinGun, 0, guns);
            MakeWeapon(skinGun, 1, guns);
        }
        else
        {
            MakeWeapon(skinGun, 0, guns);
        }
        _weaponData = guns.ToArray();
    }

    private void MakeWeapon(string? template, int hand, List<WeaponData> guns)
    {
        if (hand >= _weaponParents.Length || _weaponParents[hand] == null)
        {
            Log.Error($"Enemy: {Name} has no hand {hand} for its gun");
            return;
        }
        if (string.IsNullOrEmpty(template))
        {
            // A template may hold its own gun in the hand instead of naming a gun template.
            var held = _weaponParents[hand].SceneObject.GetComponentInChildren<WeaponData>(true);
            if (held != null) guns.Add(held);
            else Log.Error($"Enemy: {Name} has no gun");
            return;
        }
        var gun = AssetStore.Instantiate(template);
        if (gun == null) return;
        gun.Transform.SetParent(_weaponParents[hand], false);
        gun.SetActive(true);
        _weaponObjects.Add(gun);
        var data = gun.GetComponent<WeaponData>();
        if (data != null) guns.Add(data);
        else Log.Error($"Enemy: the gun \"{template}\" of {Name} has no weapon data");
    }

    protected internal override void Update()
    {
        if (!_isAlive) return;
        if (_isKillByGravity && !IsSupported())
        {
            SetFullDamage(false);
            return;
        }
        _stateMachine.DoUpdate();
    }

    /// <summary>Whether something the enemy can stand on touches the box under its feet.</summary>
    public bool IsSupported()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        // The overlap query brings the whole physics world up to date first, which is dear every frame
        // for every enemy. While neither the enemy nor the floor box it last stood on has moved or
        // changed, that floor still touches the same box, so the answer is known without asking.
        if (_support != null && SupportStillHolds(_support, position, rotation)) return true;
        _support = null;
        if (PhysicsWorld.OverlapBoxNonAlloc(position, FallCheckHalfExtents, _supportHits, rotation, LayerMaskCustom.Support) == 0) return false;
        if (_supportHits[0] is BoxCollider box)
        {
            _support = box;
            _supportPosition = position;
            _supportRotation = rotation;
            _supportMatrix = box.Transform.LocalToWorldMatrix;
            _supportSize = box.Size;
            _supportCenter = box.Center;
        }
        _supportHits[0] = null!;
        return true;
    }

    // Compared bit for bit, so the cached answer is exactly the one the query would give.
    private bool SupportStillHolds(BoxCollider box, Vector3 position, Quaternion rotation) =>
        box.IsActiveAndEnabled && (LayerMaskCustom.Support & (1 << box.Layer)) != 0 && (!box.IsTrigger || PhysicsWorld.QueriesHitTriggers) &&
        SameBits(position, _supportPosition) && SameBits(rotation, _supportRotation) && SameBits(box.Transform.LocalToWorldMatrix, _supportMatrix) &&
        SameBits(box.Size, _supportSize) && SameBits(box.Center, _supportCenter);

    private static bool SameBits<T>(T a, T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    // One hit is enough to know the enemy stands; checked every frame, so no array per check.
    private static readonly Collider[] _supportHits = new Collider[1];

    // The floor box last found under the enemy, with the poses and shape it was found at.
    private BoxCollider? _support;
    private Vector3 _supportPosition, _supportSize, _supportCenter;
    private Quaternion _supportRotation;
    private Matrix4x4 _supportMatrix;

    protected override void OnDamaged(int damage, Vector3 position)
    {
        ShowHitValue(damage, position);
        GlobalEventDispatcher.Instance.Dispatch(new EnemyDamagedEvent(this));
        if (_phases.Length == 0) return;
        ChangeState(new StunBehaviour(this, _stateMachine, _stunTime));
        UpdateShootPoint();
    }

    protected override void Kill(bool isExplosion, int damage, Vector3 position)
    {
        base.Kill(isExplosion, damage, position);
        if (_healthType is HealthType.Armored or HealthType.Heroic) ShowHitValue(damage, position);
        DestroyMark();
    }

    protected override void OnKilled(Vector3 position, Collider? target, PlayerBulletEffect effects)
    {
        base.OnKilled(position, target, effects);
        GameHintCollector.ShowHint(GameHintType.Kill, position);
        if (GlobalSettings.NonMatureDeath) AnimatorTrigger(IdleTrigger);
    }

    protected override void OnHeadShot(Vector3 position)
    {
        var now = Time.RealtimeSinceStartup;
        if (now - _lastHeadShotShowTime <= _headShotDelay) return;
        GameHintCollector.ShowHint(GameHintType.HeadShot, position);
        _lastHeadShotShowTime = now;
    }

    private static void ShowHitValue(int damage, Vector3 position)
    {
        if (!GlobalSettings.PerformanceHitValues) return;
        PoolManager.SpawnObject(PoolItemType.EnemyHitValue)?.GetComponent<HitValueObject>()?.Init(damage, position);
    }

    /// <summary>Fires every gun at the player's head, then the rest of the burst.</summary>
    public void ShootPlayer()
    {
        _isShotMade = true;
        _shotMadeTime = Time.TimeSinceStart;
        var config = AssetStore.LoadJson<ShootModeConfig>(ShootModeConfig.ResourcePath);
        if (config == null) Log.Error($"Enemy: \"{ShootModeConfig.ResourcePath}\" is missing; the default bullet speed is used");
        // Missing settings fly at the same fallback the settings give a broken speed.
        var speed = config?.BallSpeed ?? ShootModeConfig.DefaultBallSpeed;
        AnimatorTrigger(ShootTrigger);
        foreach (var gun in _weaponData)
        {
            gun.ShootEffects();
            FireBullet(gun, speed);
        }
        if (_weaponData.Length > 0 && _weaponData[0].BurstCount > 1) StartCoroutine(Burst(speed));
    }

    private IEnumerator Burst(float speed)
    {
        var first = _weaponData[0];
        for (var n = 1; n < first.BurstCount; n++)
        {
            yield return new WaitForSeconds(first.BurstRate);
            foreach (var gun in _weaponData) FireBullet(gun, speed);
        }
    }

    private void FireBullet(WeaponData gun, float speed)
    {
        var muzzle = gun.ShootPoint;
        // With no player in the scene (a flown route without play) there is nothing to fire at.
        var head = SceneLinks.LevelController?.Player?.Head;
        var bullet = head != null ? PoolManager.SpawnObject(gun.BulletPrefab, muzzle.Position, muzzle.Rotation) : null;
        var controller = bullet?.GetComponent<EnemyBulletController>();
        if (controller != null && head != null) controller.Init(speed, head, this, gun.Dispersion, gun.BulletImpulse);
        SkinSounds.Play("EnemyShot");
        gun.Shoot();
    }

    public void Aim() => AnimatorTrigger(AimTrigger);

    public void StunAnimation() => AnimatorTrigger(StunTrigger);

    public void WaitAnimation() => AnimatorTrigger(IdleTrigger);

    public void ShowExclamationMark()
    {
        DestroyMark();
        if (!_isAlive || string.IsNullOrEmpty(_exclamationMarkPrefab)) return;
        _exclamationMarkGo = AssetStore.Instantiate(_exclamationMarkPrefab);
        if (_exclamationMarkGo == null) return;
        _exclamationMarkGo.Transform.SetParent(Transform, false);
        var local = _exclamationMarkGo.Transform.LocalPosition;
        _exclamationMarkGo.Transform.LocalPosition = new Vector3(local.X, _exclamationPosY, local.Z);
    }

    public void HideExclamationMark() => DestroyMark();

    private void DestroyMark()
    {
        if (_exclamationMarkGo == null) return;
        SceneObject.Destroy(_exclamationMarkGo);
        _exclamationMarkGo = null;
    }

    /// <summary>Picks and enters the next behaviour from the progress and the attack plan.</summary>
    public void GoToNextState()
    {
        if (Progress is not { } p) return;
        var n = _nextCorrectShotPercent;
        if (_phases.Length > 0)
        {
            for (var i = 0; i < _phases.Length; i++)
            {
                var phase = _phases[i];
                if (p < phase.AttentionPercent)
                {
                    ChangeState(new IdleBehavior(this, _stateMachine, i));
                    return;
                }
                if (p < n && n >= phase.StartShootPercent && n <= phase.EndShootPercent)
                {
                    ChangeState(new AggressiveBehavior(this, _stateMachine, n));
                    return;
                }
                if (p < phase.StartShootPercent && n < phase.StartShootPercent)
                {
                    ChangeState(new AggressiveBehavior(this, _stateMachine, phase.StartShootPercent));
                    return;
                }
            }
            ChangeState(new CycleBehaviour(this, _stateMachine, p));
            _nextCorrectShotPercent = 0f;
            return;
        }

        if (p < _attentionPercent) ChangeState(new IdleBehavior(this, _stateMachine, -1));
        else if (p < _shootPercent) ChangeState(new AggressiveBehavior(this, _stateMachine, _shootPercent));
        else if (_isShotMade) ChangeState(new CycleBehaviour(this, _stateMachine, p));
    }

    /// <summary>After a hit, the answer shot: the delta later within the current window, or the next window's start.</summary>
    public void UpdateShootPoint()
    {
        _nextCorrectShotPercent = 0f;
        if (Progress is not { } p) return;
        foreach (var phase in _phases)
        {
            if (phase.EndShootPercent < p) continue;
            _nextCorrectShotPercent = MathF.Max(p + phase.ShootDelta, phase.StartShootPercent);
            return;
        }
    }

    /// <summary>Takes the enemy out of play before its chunk starts; it counts as killed.</summary>
    public void DeactivateByDifficulty()
    {
        _isKilled = true;
        SceneObject.SetActive(false);
    }

    internal void ChangeState(EnemyBehavior state)
    {
        _currentBehavior = state;
        _stateMachine.ChangeState(state);
    }

    private void Initialize(EnemyBehavior state)
    {
        _currentBehavior = state;
        _stateMachine.Initialize(state);
    }
}
