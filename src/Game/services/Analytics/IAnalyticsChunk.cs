namespace Analytics;

/// <summary>What analytics reads of one chunk of a level (its chunk controller).</summary>
public interface IAnalyticsChunk
{
    /// <summary>The chunk's object name.</summary>
    string Name { get; }

    /// <summary>True until the chunk has gone live.</summary>
    bool IsInactivePattern { get; }

    /// <summary>Explosives in the chunk.</summary>
    int GetCountExplosive();

    /// <summary>Enemies in the chunk that count.</summary>
    int GetEnemiesCount();
}
