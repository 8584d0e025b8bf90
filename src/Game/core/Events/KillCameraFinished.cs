/*
 * Passes the game-over reason to listeners once the kill camera is done.
 */
using Generic.GlobalEventDispatcher;

namespace Game.Events;

public sealed class KillCameraFinished : GameEvent
{
    public KillCameraFinished(GameOverReason reason) => Reason = reason;

    public GameOverReason Reason { get; }
}
