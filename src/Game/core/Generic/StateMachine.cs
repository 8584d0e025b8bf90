namespace Generic;

/// <summary>Runs one state at a time; the owner creates the states and starts the machine with <see cref="Initialize"/>.</summary>
public sealed class StateMachine
{
    private IState? _currentState;

    public void Initialize(IState state)
    {
        _currentState = state;
        state.Enter();
    }

    /// <summary>Exits the current state and enters the new one, even when it is the same state.</summary>
    public void ChangeState(IState state)
    {
        _currentState?.Exit();
        _currentState = state;
        state.Enter();
    }

    public void DoUpdate() => _currentState?.Update();

    public void DoPhysicsUpdate() => _currentState?.PhysicsUpdate();
}
