using Engine.Animation;
using Engine.Scene;
using Game.Ragdoll;

namespace Game;

/// <summary>A stretch of a chunk's progress in which game time follows a curve while its enemies can be shot.</summary>
public sealed class PathSegment : Component
{
    private float segmentStart;
    private float segmentEnd;
    private AnimationCurve timeCurve = new();
    private float restoreTime = 0.1f;
    private Enemy?[] _linkedEnemies = Array.Empty<Enemy?>();

    /// <summary>Chunk progress at which the segment starts; a start not below the end wraps over the chunk's end.</summary>
    public float SegmentStart { get => segmentStart; set => segmentStart = value; }

    public float SegmentEnd { get => segmentEnd; set => segmentEnd = value; }

    /// <summary>The segment's own progress, 0 to 1, to a time scale.</summary>
    public AnimationCurve TimeCurve { get => timeCurve; set => timeCurve = value; }

    /// <summary>Seconds of the ramp back to normal time.</summary>
    public float RestoreTime { get => restoreTime; set => restoreTime = value; }

    /// <summary>Enemies elsewhere in the chunk that belong to the segment; a slot is empty where the linked object has none.</summary>
    public Enemy?[] LinkedEnemies { get => _linkedEnemies; set => _linkedEnemies = value ?? Array.Empty<Enemy?>(); }
}
