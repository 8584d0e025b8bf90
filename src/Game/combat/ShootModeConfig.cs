using System.Text.Json.Serialization;

namespace Game;

/// <summary>The shooting settings asset; enemies read their bullet speed from it.</summary>
public sealed class ShootModeConfig
{
    public const string ResourcePath = "Configs/ShootModeConfig";

    [JsonInclude] private float _ballSpeed = 5f;

    /// <summary>Speed of the enemies' bullets.</summary>
    public float BallSpeed => _ballSpeed;
}
