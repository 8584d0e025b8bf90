using Engine.Animation;
using Engine.Timing;

namespace Game.Helpers;

/// <summary>A state's helper that sets the trigger "Start" once the animator's "StartDelay" seconds have run out in the state.</summary>
public sealed class DelayAnimationBehaviour : StateBehaviour
{
    private static readonly int _startTrigger = Animator.StringToHash("Start");
    private static readonly int _startDelay = Animator.StringToHash("StartDelay");

    private float _time;

    public override void OnStateEnter(Animator animator) => _time = animator.GetFloat(_startDelay);

    public override void OnStateUpdate(Animator animator)
    {
        _time -= Time.DeltaTime;
        if (_time <= 0f) animator.SetTrigger(_startTrigger);
    }
}
