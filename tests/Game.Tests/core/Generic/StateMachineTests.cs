/*
 * Checks the order in which StateMachine calls its states, using a stub state that writes each
 * call to a log. Updates do nothing until Initialize has given the machine its first state.
 */
using Generic;

namespace Game.Tests.core.Generic;

public class StateMachineTests
{
    /// <summary>
    /// Both states get the same log, so their calls are recorded in one common order.
    /// </summary>
    private sealed class State(string name, List<string> log) : IState
    {
        public void Enter() => log.Add(name + ".enter");
        public void Exit() => log.Add(name + ".exit");
        public void Update() => log.Add(name + ".update");
        public void PhysicsUpdate() => log.Add(name + ".physics");
    }

    [Fact]
    public void A_machine_that_was_never_started_does_nothing()
    {
        var machine = new StateMachine();
        machine.DoUpdate();
        machine.DoPhysicsUpdate();
    }

    [Fact]
    public void States_enter_run_and_exit_in_turn_and_changing_to_the_same_state_reenters_it()
    {
        var log = new List<string>();
        var idle = new State("idle", log);
        var attack = new State("attack", log);
        var machine = new StateMachine();

        machine.Initialize(idle);
        machine.DoUpdate();
        machine.ChangeState(attack);
        machine.DoUpdate();
        machine.DoPhysicsUpdate();
        // The attack state is already current, yet it exits and enters again instead of being
        // skipped.
        machine.ChangeState(attack);

        Assert.Equal(new[]
        {
            "idle.enter", "idle.update",
            "idle.exit", "attack.enter", "attack.update", "attack.physics",
            "attack.exit", "attack.enter",
        }, log);
    }
}
