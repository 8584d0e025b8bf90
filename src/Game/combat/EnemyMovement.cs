using System.Numerics;
using Engine.Scene;

namespace Game;

/// <summary>An enemy's walking steps, taken one after another at their start points of the chunk's progress.</summary>
public sealed class EnemyMovement : Component
{
    private MovementStep[] _steps = { new() { Time = 1f } };
    private int _currentStep;

    public MovementStep[] MovementSteps { get => _steps; set => _steps = value ?? []; }

    public MovementStep CurrentStep => _steps[_currentStep];

    public void NextStep() => _currentStep++;

    public bool CanMove() => _currentStep < _steps.Length;

    public sealed class MovementStep
    {
        /// <summary>Progress at which the walk starts.</summary>
        public float MovementStart { get; set; }

        /// <summary>The facing after the walk, as a fraction of a full turn.</summary>
        public float EndPointDirection { get; set; }

        /// <summary>Seconds the walk takes.</summary>
        public float Time { get; set; }

        /// <summary>World position to walk to; its height is not used.</summary>
        public Vector3 DestinationPoint { get; set; }

        public float Distance { get; set; }
    }
}
