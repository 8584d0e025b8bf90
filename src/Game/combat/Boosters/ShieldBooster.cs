using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Boosters;
using Game.Camera;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// The shield in front of the player. The first shot fired at the player while a shield is saved raises
/// it (one shield spent) toward the shooter; every shot during the window stretches it by that shot's
/// flight time, so a burst is turned back as a whole. When the last shield is spent it stays down.
/// </summary>
public sealed class ShieldBooster : Component
{
    public const float DefaultActiveTime = 0.4f;

    // Each shot keeps the shield up a little longer than it takes to arrive.
    public const float FlightTimeMargin = 1.1f;

    private static readonly int _startTrigger = Animator.StringToHash("Start");
    private static readonly int _showTrigger = Animator.StringToHash("Show");
    private static readonly int _stopTrigger = Animator.StringToHash("Stop");

    private Animator? _animator;
    private SphereCollider? _shieldCollider;
    private float _activeTime = DefaultActiveTime;
    private float _timer;
    private bool _isActivated;
    private bool _listening;

    public Animator? Animator { get => _animator; set => _animator = value; }

    public SphereCollider? ShieldCollider { get => _shieldCollider; set => _shieldCollider = value; }

    public bool Activated => _isActivated;

    public Vector3 Position => Transform.Position;

    public float Radius => _shieldCollider != null ? _shieldCollider.Radius : 0f;

    /// <summary>Seconds the raised shield has been up, against the window that grows with every shot.</summary>
    public float Timer => _timer;

    public float ActiveTime => _activeTime;

    protected internal override void Awake()
    {
        _shieldCollider ??= GetComponent<SphereCollider>();
        _animator ??= GetComponentInChildren<Animator>();
        GlobalEventDispatcher.Instance.AddListener<CameraAnimationListener.Event>(OnCameraEvent);
        _listening = true;
    }

    protected internal override void OnDestroy() => StopListening();

    // The level's start shows the player the shield they carry.
    private void OnCameraEvent(CameraAnimationListener.Event e)
    {
        if (e.Type != CameraAnimationListener.EventType.ShowShield) return;
        StopListening();
        if (Var.ShieldBoosterCount <= 0) return;
        _animator?.SetTrigger(GlobalSettings.ShieldAlways ? _showTrigger : _startTrigger);
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        GlobalEventDispatcher.Instance.RemoveListener<CameraAnimationListener.Event>(OnCameraEvent);
    }

    /// <summary>A shot fired at the player from the position, arriving after the time: may raise the shield, and stretches its window.</summary>
    public void TryActivate(Vector3 bulletPosition, float time)
    {
        if (!_isActivated && (Var.ShieldBoosterCount > 0 || GlobalSettings.InfiniteShields)) Activate(bulletPosition);
        if (_isActivated) _timer -= FlightTimeMargin * time;
    }

    private void Activate(Vector3 bulletPosition)
    {
        _isActivated = true;
        _timer = 0f;
        var boosters = BoosterManager.Current;
        boosters.RemoveBooster(BoosterType.Shield);
        var toBullet = bulletPosition - Transform.Position;
        var length = toBullet.Length();
        if (length >= 0.00001f) Transform.Rotation = MathUtil.LookRotation(toBullet / length);
        if (boosters.GetDescription(BoosterType.Shield) is ShieldBoosterDescription description)
            _activeTime = description.ActiveTimeInSeconds;
        if (!GlobalSettings.ShieldAlways) _animator?.SetTrigger(_showTrigger);
    }

    protected internal override void Update()
    {
        if (!_isActivated) return;
        _timer += Time.DeltaTime;
        if (_timer > _activeTime) Lower();
    }

    private void Lower()
    {
        _isActivated = false;
        if (!GlobalSettings.ShieldAlways) _animator?.SetTrigger(_stopTrigger);
        if (Var.ShieldBoosterCount <= 0)
        {
            if (GlobalSettings.ShieldAlways) _animator?.SetTrigger(_stopTrigger);
            if (_shieldCollider != null) _shieldCollider.Enabled = false;
        }
        if (RemoteConfigWrapper.ShieldsChangeDifficulty)
        {
            Var.WinStreak = 0;
            Var.ShieldLoseStreak++;
            var controller = SceneLinks.LevelController;
            if (controller != null)
            {
                controller.ChangeGameDifficulty(isWin: false, isShield: true);
                controller.CameraTransformManager?.UpdateMoveSpeed(controller.GetBonusLevel(Var.CurrentLevel) != null);
            }
        }
        GlobalEventDispatcher.Instance.Dispatch(new ShouldUpdateShieldsLabelEvent());
    }

    /// <summary>At the player's death the shield stops catching anything.</summary>
    public void Kill()
    {
        if (_shieldCollider != null) _shieldCollider.Enabled = false;
    }
}
