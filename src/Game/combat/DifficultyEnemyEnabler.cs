using Engine.Scene;

namespace Game;

/// <summary>At which difficulty classes an enemy takes part.</summary>
public sealed class DifficultyEnemyEnabler : Component
{
    private bool _enableOnDefault = true;
    private bool _enableOnEasy = true;
    private bool _enableOnNormal = true;
    private bool _enableOnHard = true;

    public bool EnableOnDefault { get => _enableOnDefault; set => _enableOnDefault = value; }
    public bool EnableOnEasy { get => _enableOnEasy; set => _enableOnEasy = value; }
    public bool EnableOnNormal { get => _enableOnNormal; set => _enableOnNormal = value; }
    public bool EnableOnHard { get => _enableOnHard; set => _enableOnHard = value; }

    /// <summary>
    /// Whether the enemy takes part: below the adaptive start level by its default switch, else by the
    /// current difficulty class (no class but easy, normal and hard keeps it).
    /// </summary>
    public bool ShouldEnable()
    {
        if (Var.CurrentLevel < RemoteConfigWrapper.AdaptiveDifficultyStartLevel) return _enableOnDefault;
        return GlobalSettings.GetGameDifficulty() switch
        {
            GlobalSettings.GameDifficulty.Easy => _enableOnEasy,
            GlobalSettings.GameDifficulty.Normal => _enableOnNormal,
            GlobalSettings.GameDifficulty.Hard => _enableOnHard,
            _ => false,
        };
    }
}
