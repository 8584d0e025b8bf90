/*
 * Runs as a chain of two event listeners. Start destroys the object if the tutorial is already
 * complete and otherwise waits for an enemy to be damaged. OnEnemyDamaged then picks the target,
 * shows the message and swaps to waiting for shots. OnShot finishes once a shot on the stored
 * target is accepted, and OnDestroy takes off whichever listener is still on.
 */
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

    public Enemy? TargetEnemy => _targetEnemy;

    protected internal override void Start()
    {
        if (IsTutorialComplete())
        {
            Engine.Scene.SceneObject.Destroy(SceneObject);
            return;
        }
        GlobalEventDispatcher.Instance.AddListener<EnemyDamagedEvent>(OnEnemyDamaged);
    }

    protected internal override void OnDestroy()
    {
        // Taking off a listener that was never added, or is already off, does nothing.
        GlobalEventDispatcher.Instance.RemoveListener<EnemyDamagedEvent>(OnEnemyDamaged);
        GlobalEventDispatcher.Instance.RemoveListener<PlayerFiredEvent>(OnShot);
        base.OnDestroy();
    }

    private void OnEnemyDamaged(EnemyDamagedEvent e)
    {
        // A rejected hit leaves the listener on, so a later one can still start the tutorial.
        if (IsCameraAnimating || !IsOnScreen(e.Enemy)) return;
        GlobalEventDispatcher.Instance.RemoveListener<EnemyDamagedEvent>(OnEnemyDamaged);
        StartTutorial();
        _targetEnemy = e.Enemy;
        // With no message shown the tutorial completes here, before the shot listener is added.
        if (ShowMessage(e.Enemy.Center, Message, closeOnClick: false) == null)
        {
            CompleteTutorial(true, false);
            return;
        }
        GlobalEventDispatcher.Instance.AddListener<PlayerFiredEvent>(OnShot);
    }

    private void OnShot(PlayerFiredEvent e)
    {
        // A shot without a collider leaves hit null and so never matches the target.
        var hit = e.Info.Collider?.GetComponentInParent<Enemy>();
        if (!Accepts(_targetEnemy != null && ReferenceEquals(hit, _targetEnemy))) return;
        // Off before the dispatch, so a shot fired in answer to it cannot run this handler again.
        GlobalEventDispatcher.Instance.RemoveListener<PlayerFiredEvent>(OnShot);
        if (_targetEnemy != null) GlobalEventDispatcher.Instance.Dispatch(new ForceNextShot(_targetEnemy.Center));
        HideMessage();
        CompleteTutorial(true, false);
    }

    private static bool IsOnScreen(Enemy enemy)
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null) return false;
        var v = camera.WorldToViewportPoint(enemy.Center);
        // The Z test rejects points behind the camera, whose X and Y can also fall within 0 to 1.
        return v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }
}
