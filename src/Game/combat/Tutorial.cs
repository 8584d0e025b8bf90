using Engine.Scene;
using Game.Events;
using Game.Ragdoll;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>The shoot-the-target tutorial: time stops at a point of the chunk until the target is shot.</summary>
public sealed class Tutorial : BaseTutorial
{
    public const string EnemyMessage = "tutorial_enemy";
    public const string ExplosionMessage = "tutorial_explosion";

    private float _startProgress;
    private SceneObject? _targetObject;
    private PatternController? _pattern;

    /// <summary>Chunk progress, 0 to 1, at which the tutorial starts.</summary>
    public float StartProgress { get => _startProgress; set => _startProgress = value; }

    /// <summary>The enemy or explosive to be shot.</summary>
    public SceneObject? TargetObject { get => _targetObject; set => _targetObject = value; }

    private bool WaitsForWin => Type == TutorialType.KillEnemy;

    protected internal override void Start()
    {
        _pattern = SceneObject.GetComponentInParent<PatternController>();
        GlobalEventDispatcher.Instance.AddListener<PlayerFiredEvent>(OnEarlyShot);
    }

    protected internal override void Update()
    {
        if (IsStarted || IsTutorialComplete() || IsCameraAnimating) return;
        if (!TryGetChunkProgress(_pattern, out var p) || p < _startProgress) return;

        StopListeningEarly();
        switch (Type)
        {
            case TutorialType.Explosion:
                var explosive = _targetObject?.GetComponent<Explosive>();
                if (explosive == null || explosive.IsDestroyed)
                {
                    CompleteTutorial(false, false);
                    return;
                }
                Begin(explosive.GetCenter(), ExplosionMessage, closeOnClick: true);
                break;
            case TutorialType.KillEnemy:
                var ragdoll = _targetObject?.GetComponent<KillableRagdoll>();
                if (ragdoll == null || ragdoll.IsKilled)
                {
                    CompleteTutorial(false, true);
                    return;
                }
                Begin(ragdoll.Center, EnemyMessage, closeOnClick: false);
                GlobalEventDispatcher.Instance.AddListener<PlayerFiredEvent>(OnShotDuring);
                break;
        }
    }

    protected internal override void OnDestroy()
    {
        // Taking off a listener that was never added, or is already off, does nothing.
        StopListeningEarly();
        StopListeningDuring();
        base.OnDestroy();
    }

    private void Begin(System.Numerics.Vector3 position, string message, bool closeOnClick)
    {
        StartTutorial();
        // Without its message nothing could end the lesson, so it ends at once.
        if (ShowMessage(position, message, closeOnClick, Finish) == null) Finish();
    }

    private void Finish() => CompleteTutorial(restoreTime: true, waitForWin: WaitsForWin);

    // Hitting the target before the lesson is due skips the lesson.
    private void OnEarlyShot(PlayerFiredEvent e)
    {
        if (!HitsObject(e.Info, _targetObject)) return;
        StopListeningEarly();
        CompleteTutorial(restoreTime: false, waitForWin: WaitsForWin);
    }

    private void OnShotDuring(PlayerFiredEvent e)
    {
        if (!Accepts(HitsObject(e.Info, _targetObject))) return;
        StopListeningDuring();
        HideMessage();
        // The message may close over a few frames; time comes back with this very shot.
        Finish();
        var ragdoll = _targetObject?.GetComponent<KillableRagdoll>();
        // A target gone meanwhile leaves the shot where it was aimed.
        if (ragdoll != null) GlobalEventDispatcher.Instance.Dispatch(new ForceNextShot(ragdoll.Center));
    }

    private void StopListeningEarly() => GlobalEventDispatcher.Instance.RemoveListener<PlayerFiredEvent>(OnEarlyShot);

    private void StopListeningDuring() => GlobalEventDispatcher.Instance.RemoveListener<PlayerFiredEvent>(OnShotDuring);
}
