using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Generic;

namespace Game;

/// <summary>
/// The bullet camera: when an enemy fires at the player with a clear line, the main camera leaves its
/// place, flies from the rig towards the incoming bullet and watches it come, in slow motion, until it
/// arrives. One runs at a time; shooting, hints and tutorials hold back while it does.
/// </summary>
public sealed class KillCameraAnimator : Component
{
    public const string PrefabPath = "Prefabs/KillCameraAnimator";

    // The camera stays out a moment past the bullet's arrival, so the hit is seen.
    private const float _arrivalMargin = 0.05f;

    private static KillCameraAnimator? instance;

    private AnimationCurve _forwardCurve = new();
    private AnimationCurve _leftCurve = new();
    private AnimationCurve _lookAtCurve = new();
    private AnimationCurve _lookAtCurveShield = new();
    private AnimationCurve _timescaleCurve = new();
    private AnimationCurve _timescaleCurveShield = new();

    private Transform? _bulletTransform;
    private Vector3 _bulletLeft;
    private float _totalTime;
    private float _currentTime;
    private Transform? _cameraParent;
    private Transform? _cameraTransform;
    private int? _timescaleToken;
    private bool _isShield;

    /// <summary>A bullet camera is running.</summary>
    public static bool IsAnimation => instance != null;

    /// <summary>How far from the rig towards the bullet the camera is, over normalised time.</summary>
    public AnimationCurve ForwardCurve { get => _forwardCurve; set => _forwardCurve = value; }

    /// <summary>The camera's sideways offset in units, over normalised time; none for a shield shot.</summary>
    public AnimationCurve LeftCurve { get => _leftCurve; set => _leftCurve = value; }

    /// <summary>0 looks at the bullet, 1 along the rig's own view.</summary>
    public AnimationCurve LookAtCurve { get => _lookAtCurve; set => _lookAtCurve = value; }

    public AnimationCurve LookAtCurveShield { get => _lookAtCurveShield; set => _lookAtCurveShield = value; }

    public AnimationCurve TimescaleCurve { get => _timescaleCurve; set => _timescaleCurve = value; }

    public AnimationCurve TimescaleCurveShield { get => _timescaleCurveShield; set => _timescaleCurveShield = value; }

    /// <summary>
    /// Called by each enemy bullet fired at the player with a clear line: its flight direction, its
    /// distance to the player, its flight time and whether it has just raised the shield.
    /// </summary>
    public static void TryStart(Transform bullet, Vector3 bulletDirection, float distance, float bulletTime, bool isShield)
    {
        if (instance != null || bullet == null) return;
        // A flight that never ends would hold the camera out and time slowed for good.
        if (!float.IsFinite(bulletTime) || bulletTime < 0f) return;
        if (float.IsFinite(distance) && distance > 0f &&
            PhysicsWorld.Raycast(bullet.Position, bulletDirection, out _, distance, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore))
            return;

        KillEnemyCameraAnimator.Cancel();
        var made = AssetStore.Instantiate(PrefabPath);
        var animator = made?.GetComponent<KillCameraAnimator>();
        if (animator == null)
        {
            Log.Error("KillCameraAnimator: the template \"" + PrefabPath + "\" has no bullet camera");
            SceneObject.Destroy(made);
            return;
        }
        instance = animator;
        animator._bulletTransform = bullet;
        var left = Vector3.Cross(bulletDirection, MathUtil.Up);
        animator._bulletLeft = left.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(left);
        animator._currentTime = 0f;
        animator._isShield = isShield;
        animator._totalTime = bulletTime + _arrivalMargin;
        GameHintCollector.DestroyHintsByType(Game.Screens.GameHint.HintType.HeadShot);
    }

    /// <summary>Ends a running bullet camera; the player calls it when killed.</summary>
    public static void Stop() => instance?.End();

    protected internal override void Awake()
    {
        _cameraTransform = SceneLinks.MainCameraTransform;
        _cameraParent = _cameraTransform?.Parent;
        _timescaleToken = SceneLinks.LevelController?.TimeController?.AddRequest(
            KillCameraCurves.Scale(_timescaleCurve, 0f), TimeController.Priority.KillCamera);
    }

    protected internal override void LateUpdate()
    {
        if (instance != this) return;
        _currentTime += Time.DeltaTime;
        if (!(_currentTime < _totalTime) || _bulletTransform == null || _bulletTransform.SceneObject.IsDestroyed)
        {
            End();
            return;
        }

        var t = _currentTime / _totalTime;
        if (_cameraTransform != null && _cameraParent != null)
        {
            var bullet = _bulletTransform.Position;
            var position = Vector3.Lerp(_cameraParent.Position, bullet, _forwardCurve.Evaluate(t));
            if (!_isShield) position += _bulletLeft * _leftCurve.Evaluate(t);
            var w = Math.Clamp((_isShield ? _lookAtCurveShield : _lookAtCurve).Evaluate(t), 0f, 1f);
            var toBullet = bullet - position;
            var look = toBullet + (_cameraParent.Forward - toBullet) * w;
            var rotation = look.LengthSquared() > 1e-10f ? MathUtil.LookRotation(look) : _cameraTransform.Rotation;
            _cameraTransform.SetPositionAndRotation(position, rotation);
        }
        if (_timescaleToken is { } token)
            SceneLinks.LevelController?.TimeController?.UpdateRequest(token, KillCameraCurves.Scale(_isShield ? _timescaleCurveShield : _timescaleCurve, t));
    }

    protected internal override void OnDestroy()
    {
        // The scene went with the camera still out: its arbiter is gone too, so only the link is left to drop.
        if (instance == this) instance = null;
    }

    private void End()
    {
        if (instance == this) instance = null;
        if (_timescaleToken is { } token) SceneLinks.LevelController?.TimeController?.RemoveRequest(token);
        _timescaleToken = null;
        KillCameraCurves.ReturnCamera(_cameraTransform);
        SceneObject.Destroy(SceneObject);
    }

    internal static void Reset() => instance = null;
}

/// <summary>
/// The enemy kill camera: now and then a killing shot of the player's is followed, the camera riding
/// alongside the bullet to the enemy in slow motion and lingering after the kill. The rig all but stops
/// meanwhile. One runs at a time, never with a bullet camera.
/// </summary>
public sealed class KillEnemyCameraAnimator : Component
{
    public const string PrefabPath = "Prefabs/KillEnemyCameraAnimator";

    private const float _maxReach = 40f;
    private const float _chance = 0.125f;
    private const float _rigSlowdown = 0.01f;

    private static KillEnemyCameraAnimator? instance;
    private static long _lastActiveTimestamp;
    private static int _activeChunksAgo = 1;
    private static readonly RaycastHit[] _enemies = new RaycastHit[5];

    private AnimationCurve _forwardCurve = new();
    private AnimationCurve _rightCurve = new();
    private AnimationCurve _timescaleCurve = new();
    private AnimationCurve _targetCurve = new();
    private float _timeAfterKill = 0.5f;

    private Transform? _bulletTransform;
    private Vector3 _bulletRight;
    private Vector3 _bulletForward;
    private float _totalTime;
    private float _currentTime;
    private Transform? _cameraTransform;
    private int? _timescaleToken;
    private Vector3 _bulletPosition;
    private bool _bulletGone;
    private Vector3 _targetPosition;
    private float _prevAutorotate;
    private Camera.CameraTransformManager? _rig;

    /// <summary>An enemy kill camera is running.</summary>
    public static bool IsAnimation => instance != null;

    /// <summary>The camera's offset along the bullet's flight in units (negative is behind it), over normalised time.</summary>
    public AnimationCurve ForwardCurve { get => _forwardCurve; set => _forwardCurve = value; }

    /// <summary>The camera's offset to the flight's right in units, over normalised time.</summary>
    public AnimationCurve RightCurve { get => _rightCurve; set => _rightCurve = value; }

    public AnimationCurve TimescaleCurve { get => _timescaleCurve; set => _timescaleCurve = value; }

    /// <summary>0 looks at the bullet, 1 at the aim point on the enemy.</summary>
    public AnimationCurve TargetCurve { get => _targetCurve; set => _targetCurve = value; }

    /// <summary>Seconds of game time the camera lingers after the bullet's arrival.</summary>
    public float TimeAfterKill { get => _timeAfterKill; set => _timeAfterKill = value; }

    /// <summary>Seconds of game time the running camera lasts, or 0 when none runs.</summary>
    public static float TotalTime => instance?._totalTime ?? 0f;

    /// <summary>Chunks completed since the last one started.</summary>
    public static int ActiveChunksAgo => _activeChunksAgo;

    /// <summary>Counts the completed chunks; the level controller calls it when the gameplay scene starts.</summary>
    public static void Init()
    {
        var dispatcher = Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance;
        dispatcher.RemoveListener<Events.ChunkCompletedEvent>(OnChunkCompleted);
        dispatcher.AddListener<Events.ChunkCompletedEvent>(OnChunkCompleted);
    }

    /// <summary>
    /// Called by the direct shooter for each bullet that carries the kill-camera flag: the aim direction
    /// before dispersion, the weapon's bullet speed and damage, and how many bullets the burst already fired.
    /// </summary>
    public static void TryStart(Transform bullet, Vector3 bulletDirection, float bulletSpeed, int damage, int numberInBurst)
    {
        if (instance != null || KillCameraAnimator.IsAnimation || bullet == null) return;
        // A bullet that does not fly never arrives: following it would never end.
        if (!float.IsFinite(bulletSpeed) || bulletSpeed <= 0f) return;
        if (RemoteConfigWrapper.KillCamPauseActive && Clock.UnixSeconds < _lastActiveTimestamp + RemoteConfigWrapper.KillCamPauseSeconds) return;
        if ((SceneLinks.CurveProgress?.InTransition ?? false) || !GlobalSettings.KillcamEnabled) return;
        if (bulletDirection.LengthSquared() < 1e-10f) return;
        var direction = Vector3.Normalize(bulletDirection);

        var origin = bullet.Position;
        var reach = PhysicsWorld.Raycast(origin, direction, out var wall, _maxReach, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore)
            ? wall.Distance
            : _maxReach;
        if (!PhysicsWorld.Raycast(origin, direction, out var first, reach, LayerMaskCustom.EnemyAndExplosive)) return;

        Vector3 aim;
        if (first.Collider.GetComponentInParent<ChunkElements.KillCameraTarget>() != null)
        {
            aim = first.Point;
        }
        else
        {
            var count = PhysicsWorld.RaycastNonAlloc(origin, direction, _enemies, reach, LayerMaskCustom.Enemy);
            Ragdoll.Enemy? target = null;
            aim = default;
            var twoKilled = false;
            for (var i = 0; i < count && !twoKilled; i++)
            {
                var enemy = _enemies[i].Collider.GetComponentInParent<Ragdoll.Enemy>();
                if (enemy == null || !enemy.IsAlive || damage < enemy.CurrentHealth) continue;
                if (target == null)
                {
                    target = enemy;
                    aim = _enemies[i].Point;
                    reach = _enemies[i].Distance;
                }
                else if (enemy != target)
                {
                    twoKilled = true;
                }
            }
            Array.Clear(_enemies);
            if (!twoKilled)
            {
                var roll = GameRandom.Value;
                if (numberInBurst != 0 || target == null || _activeChunksAgo < RemoteConfigWrapper.KillCamMinChunks || !(roll < _chance)) return;
            }
        }
        Begin(bullet, direction, aim, reach / bulletSpeed);
    }

    /// <summary>Ends a running enemy kill camera.</summary>
    public static void Cancel() => instance?.End();

    private static void Begin(Transform bullet, Vector3 direction, Vector3 aim, float flightTime)
    {
        var made = AssetStore.Instantiate(PrefabPath);
        var animator = made?.GetComponent<KillEnemyCameraAnimator>();
        if (animator == null)
        {
            Log.Error("KillEnemyCameraAnimator: the template \"" + PrefabPath + "\" has no kill camera");
            SceneObject.Destroy(made);
            return;
        }
        instance = animator;
        animator._bulletTransform = bullet;
        animator._bulletPosition = bullet.Position;
        var right = Vector3.Cross(MathUtil.Up, direction);
        animator._bulletRight = right.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(right);
        animator._bulletForward = direction;
        animator._targetPosition = aim;
        var linger = float.IsFinite(animator._timeAfterKill) && animator._timeAfterKill > 0f ? animator._timeAfterKill : 0f;
        animator._totalTime = flightTime + linger;
        animator._currentTime = 0f;
        GameHintCollector.DestroyHintsByType(Game.Screens.GameHint.HintType.HeadShot);
        _activeChunksAgo = 0;
    }

    protected internal override void Awake()
    {
        _cameraTransform = SceneLinks.MainCameraTransform;
        _rig = SceneLinks.LevelController?.CameraTransformManager;
        if (_rig != null)
        {
            _prevAutorotate = _rig.MoveSpeed;
            _rig.MoveSpeed *= _rigSlowdown;
        }
        _timescaleToken = SceneLinks.LevelController?.TimeController?.AddRequest(
            KillCameraCurves.Scale(_timescaleCurve, 0f), TimeController.Priority.KillCamera);
    }

    protected internal override void LateUpdate()
    {
        if (instance != this) return;
        _currentTime += Time.DeltaTime;
        if (!(_currentTime < _totalTime))
        {
            End();
            return;
        }

        // A bullet back in its pool stays where it hit and may fly again for another shot: its last place stands.
        if (!_bulletGone && _bulletTransform != null && !_bulletTransform.SceneObject.IsDestroyed && _bulletTransform.SceneObject.ActiveInHierarchy)
            _bulletPosition = _bulletTransform.Position;
        else
            _bulletGone = true;

        var t = _currentTime / _totalTime;
        if (_cameraTransform != null)
        {
            var w = Math.Clamp(_targetCurve.Evaluate(t), 0f, 1f);
            var focus = Vector3.Lerp(_bulletPosition, _targetPosition, w);
            var position = focus + _bulletForward * _forwardCurve.Evaluate(t) + _bulletRight * _rightCurve.Evaluate(t);
            var look = focus - position;
            var rotation = look.Length() < 0.00001f ? _cameraTransform.Rotation : MathUtil.LookRotation(Vector3.Normalize(look));
            _cameraTransform.SetPositionAndRotation(position, rotation);
        }
        if (_timescaleToken is { } token)
            SceneLinks.LevelController?.TimeController?.UpdateRequest(token, KillCameraCurves.Scale(_timescaleCurve, t));
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void End()
    {
        if (instance == this) instance = null;
        if (_rig != null) _rig.MoveSpeed = _prevAutorotate;
        _rig = null;
        if (_timescaleToken is { } token) SceneLinks.LevelController?.TimeController?.RemoveRequest(token);
        _timescaleToken = null;
        KillCameraCurves.ReturnCamera(_cameraTransform);
        GameHintCollector.DestroyHintsByType(Game.Screens.GameHint.HintType.HeadShot);
        SceneObject.Destroy(SceneObject);
        _lastActiveTimestamp = Clock.UnixSeconds;
    }

    private static void OnChunkCompleted(Events.ChunkCompletedEvent e) => _activeChunksAgo++;

    internal static void Reset()
    {
        instance = null;
        _lastActiveTimestamp = 0;
        _activeChunksAgo = 1;
        Array.Clear(_enemies);
    }
}

/// <summary>What the two kill cameras share.</summary>
internal static class KillCameraCurves
{
    // A curve that touched zero would stop game time, and with it the cameras' own clocks, for good.
    private const float _minScale = 0.02f;

    public static float Scale(AnimationCurve curve, float t)
    {
        var s = curve.Length > 0 ? curve.Evaluate(t) : 1f;
        return float.IsFinite(s) ? Math.Clamp(s, _minScale, 1f) : 1f;
    }

    /// <summary>Puts the main camera back in its place in the rig.</summary>
    public static void ReturnCamera(Transform? camera)
    {
        if (camera == null || camera.SceneObject.IsDestroyed) return;
        camera.LocalPosition = Vector3.Zero;
        camera.LocalRotation = Quaternion.Identity;
    }
}
