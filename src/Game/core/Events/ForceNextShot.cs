using System.Numerics;
using Generic.GlobalEventDispatcher;

namespace Game.Events;

public sealed class ForceNextShot : GameEvent
{
    public ForceNextShot(Vector3 targetPoint) => TargetPoint = targetPoint;

    /// <summary>The world point the next shot must go to.</summary>
    public Vector3 TargetPoint { get; }
}
