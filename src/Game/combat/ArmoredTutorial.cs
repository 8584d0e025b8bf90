using Game.DamageSystem;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game.Tutorials;

/// <summary>The armoured-enemy tutorial: the first hit on an enemy in view stops time until that enemy is shot again.</summary>
public sealed class ArmoredTutorial : BaseTutorial
{
    public const string Message = "tutorial_armored";

    private Enemy? _targetEnemy;
    private bool _listensDamage;
    private bool _listensShots;

    public Enemy? TargetEnemy => _targetEnemy;

    protected internal override void Start()
    {
        if (IsTutorialComplete())
        {
            Engine.Scene.SceneObject.Destroy(SceneObject);
            return;
        }
        _listensDamage = true;
        GlobalEventDispatcher.Instance.AddListener<EnemyDamagedEvent>(OnEnemyDamaged);
    }

    protected internal override void OnDestroy()
    {
        StopListeningDamage();
        StopListeningShots();
        base.OnDestroy();
    }

    private void OnEnemyDamaged(EnemyDamagedEvent e)
    {
        if (IsCameraAnimating || !IsOnScreen(e.Enemy)) return;
        StopListeningDamage();
        StartTutorial();
        _targetEnemy = e.Enemy;
        if (ShowMessage(e.Enemy.Center, Message, closeOnClick: false) == null)
        {
            CompleteTutorial(true, false);
            return;
        }
        _listensShots = true;
        GlobalEventDispatcher.Instance.AddListener<PlayerFiredEvent>(OnShot);
    }

    private void OnShot(PlayerFiredEvent e)
    {
        var hit = e.Info.Collider?.GetComponentInParent<Enemy>();
        if (!Accepts(_targetEnemy != null && ReferenceEquals(hit, _targetEnemy)))
        {
            GlobalEventDispatcher.Instance.Dispatch(new SuppressNextShot());
            return;
        }
        StopListeningShots();
        if (_targetEnemy != null) GlobalEventDispatcher.Instance.Dispatch(new ForceNextShot(_targetEnemy.Center));
        HideMessage();
        CompleteTutorial(true, false);
    }

    private static bool IsOnScreen(Enemy enemy)
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null) return false;
        var v = camera.WorldToViewportPoint(enemy.Center);
        return v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    private void StopListeningDamage()
    {
        if (!_listensDamage) return;
        _listensDamage = false;
        GlobalEventDispatcher.Instance.RemoveListener<EnemyDamagedEvent>(OnEnemyDamaged);
    }

    private void StopListeningShots()
    {
        if (!_listensShots) return;
        _listensShots = false;
        GlobalEventDispatcher.Instance.RemoveListener<PlayerFiredEvent>(OnShot);
    }
}
