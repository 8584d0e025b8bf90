namespace Generic;

/// <summary>One phase of a state machine.</summary>
public interface IState
{
    void Enter();
    void Exit();
    void Update();
    void PhysicsUpdate();
}
