using System.Text.Json.Serialization;
using Game.Configs.PatternConfigs;

namespace Game.Configs;

/// <summary>The levels asset: hand-made opening levels, configurations of generated levels and of event levels.</summary>
public sealed class LevelsConfig
{
    public const string Folder = "Configs/Levels/";

    [JsonInclude] private PatternsConfig[] _tutorialLevels = [];
    [JsonInclude] private PatternsConfig[] _randomLevels = [];
    [JsonInclude] private PatternsConfig[] _eventLevels = [];

    public PatternsConfig[] TutorialLevels => _tutorialLevels;
    public PatternsConfig[] RandomLevels => _randomLevels;
    public PatternsConfig[] EventLevels => _eventLevels;

    /// <summary>The resource path of the levels asset in force.</summary>
    public static string ResourcePath => Folder + GlobalSettings.LevelConfigPath;
}
