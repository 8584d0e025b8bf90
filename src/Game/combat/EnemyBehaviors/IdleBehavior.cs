using Engine.Scene;
using Game.Camera;
using Game.Ragdoll;
using Generic;
using Generic.GlobalEventDispatcher;

namespace Game.EnemyBehaviors;

/// <summary>
/// Waits for the attention point (or the walk's start). Nothing happens before the level has started;
/// a wait made after the level's start event counts as started, so later phases and laps still wake.
/// </summary>
public sealed class IdleBehavior : EnemyBehavior
{
    private readonly float _attentionPercent;
    private readonly float _movementPercent;
    private bool _levelStarted;
    private bool _listening;

    public IdleBehavior(Enemy context, StateMachine stateMachine, int phaseIndex) : base(context, stateMachine)
    {
        _attentionPercent = phaseIndex < 0 || phaseIndex >= context.Phases.Length
            ? context.AttentionPercent
            : context.Phases[phaseIndex].AttentionPercent;
        var movement = context.MovementConfig;
        _movementPercent = movement != null && movement.CanMove() ? movement.CurrentStep.MovementStart : float.MaxValue;
        _levelStarted = startedScene != null && startedScene == context.SceneObject.Scene;
        if (!_levelStarted)
        {
            GlobalEventDispatcher.Instance.AddListener<CameraAnimationListener.Event>(OnCameraEvent);
            _listening = true;
        }
    }

    public float AttentionPercent => _attentionPercent;

    public bool LevelStarted => _levelStarted;

    // The scene whose level-start event an idle state heard; a scene reload starts unheard.
    private static Scene? startedScene;

    public override void Update()
    {
        if (!_levelStarted || Progress is not { } p) return;
        if (p >= _movementPercent)
        {
            StopListening();
            _context.ChangeState(new MoveBehaviour(_context, _stateMachine));
        }
        else if (p >= _attentionPercent)
        {
            StopListening();
            _context.GoToNextState();
        }
    }

    public override void Exit() => StopListening();

    private void OnCameraEvent(CameraAnimationListener.Event e)
    {
        if (e.Type != CameraAnimationListener.EventType.ShowShield) return;
        _levelStarted = true;
        startedScene = _context.SceneObject.Scene;
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        GlobalEventDispatcher.Instance.RemoveListener<CameraAnimationListener.Event>(OnCameraEvent);
    }

    internal static void Reset() => startedScene = null;
}
