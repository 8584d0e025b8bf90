namespace Game;

/// <summary>Runs the play of one level between the end of the start fly-in and the win or loss.</summary>
public sealed class GameController
{
}
