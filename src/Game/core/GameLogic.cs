namespace Game.Configs.PatternConfigs;

/// <summary>The game logic variant a level runs with; the shooter factory reads it.</summary>
public enum GameLogic
{
    Default = 0,
}
