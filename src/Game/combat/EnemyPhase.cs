namespace Game.EnemyBehaviors;

/// <summary>One attack phase of an enemy: when it notices the player and the window in which it shoots.</summary>
public sealed class EnemyPhase
{
    private float _attentionPercent;
    private float _startShootPercent;
    private float _endShootPercent;
    private float _shootDelta;

    public float AttentionPercent { get => _attentionPercent; set => _attentionPercent = value; }
    public float StartShootPercent { get => _startShootPercent; set => _startShootPercent = value; }
    public float EndShootPercent { get => _endShootPercent; set => _endShootPercent = value; }

    /// <summary>Progress from a hit to the enemy's answer shot.</summary>
    public float ShootDelta { get => _shootDelta; set => _shootDelta = value; }
}
