namespace Game.Core;

/// <summary>What saved values read from remote configuration on every read, and the analytics call of a world change.</summary>
internal interface IVarLinks
{
    /// <summary>Remote "world_default": the world of a fresh install.</summary>
    string WorldDefault { get; }

    /// <summary>Remote "movement_speed_default": the unsaved difficulty value.</summary>
    float MovementSpeedDefault { get; }

    /// <summary>Remote "blood_default_settings": the unsaved blood switch (on when 1).</summary>
    int BloodDefaultSettings { get; }

    /// <summary>Remote "booster_sequence_start_level": the level from which booster progress counts.</summary>
    int BoosterSequenceStartLevel { get; }

    /// <summary>Tells analytics that the current world changes.</summary>
    void LogWorldChange(string newWorld, string prevWorld);
}
