/*
 * Names what lost the level; GameController sends HostageDown with KillCameraFinished.
 */
namespace Game;

public enum GameOverReason
{
    PlayerKilled = 0,
    HostageDown = 1,
}
