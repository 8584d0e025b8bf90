using System.Text.Json.Serialization;

namespace Game.Configs;

/// <summary>One bonus level of the remote "bonus_levels" table.</summary>
public sealed class BonusLevel
{
    [JsonPropertyName("id")] public string? Id;
    [JsonPropertyName("weaponname")] public string? WeaponName;
    [JsonPropertyName("skin")] public string? Skin;
    [JsonPropertyName("reward")] public int Reward;
    [JsonPropertyName("title")] public string? Title;
    [JsonPropertyName("image")] public string? Image;
    [JsonPropertyName("blood")] public bool Blood = true;
    [JsonPropertyName("world")] public string? World;

    /// <summary>Set when the level is applied; read by the win screen. Never read from the table.</summary>
    [JsonIgnore] public bool levelStarted;
}
