using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Game.DamageSystem;

/// <summary>What a player's bullet asks of the character it hits: which blood, and whether the corpse dissolves.</summary>
public sealed class PlayerBulletEffect
{
    [JsonInclude] private bool _isCustomBlood;
    [JsonInclude] private PoolItemType _damageBloodEffect;
    [JsonInclude] private PoolItemType _killBloodEffect;
    [JsonInclude] private bool _isCustomDeath;
    [JsonInclude] private float _deathTime;
    [JsonInclude] private Material? _simpleMaterial;
    [JsonInclude] private Color _targetColor = new(0f, 0f, 0f, 1f);

    public PlayerBulletEffect()
    {
    }

    public PlayerBulletEffect(bool isCustomBlood, PoolItemType damageBloodEffect, PoolItemType killBloodEffect,
        bool isCustomDeath, float deathTime, Material? simpleMaterial, Color targetColor)
    {
        _isCustomBlood = isCustomBlood;
        _damageBloodEffect = damageBloodEffect;
        _killBloodEffect = killBloodEffect;
        _isCustomDeath = isCustomDeath;
        _deathTime = deathTime;
        _simpleMaterial = simpleMaterial;
        _targetColor = targetColor;
    }

    public bool IsCustomBlood => _isCustomBlood;
    public PoolItemType DamageBloodEffect => _damageBloodEffect;
    public PoolItemType KillBloodEffect => _killBloodEffect;
    public bool IsCustomDeath => _isCustomDeath;

    /// <summary>Seconds of real time the dissolve takes.</summary>
    public float DeathTime => _deathTime;

    public Color TargetColor { get => _targetColor; set => _targetColor = value; }

    /// <summary>The material the corpse dissolves with.</summary>
    public Material? GetDeathMaterial() => _simpleMaterial;

    /// <summary>A new record with the defaults; explosions carry it.</summary>
    public static PlayerBulletEffect GetDefault() => new();
}
