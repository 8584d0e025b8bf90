using Engine.Scene;

namespace Game.PatternBounds;

/// <summary>The arc of a tower or cottage chunk: where the camera's turn past the chunk starts.</summary>
public sealed class RoundPatternBounds : Component
{
    private float secondChunkAdditionalDegree;
    private float patternStartDirection;

    /// <summary>Degrees of extra turn when the chunk is reached from another chunk.</summary>
    public float SecondChunkAdditionalDegree { get => secondChunkAdditionalDegree; set => secondChunkAdditionalDegree = value; }

    /// <summary>Fraction of a full turn, from the chunk's forward axis, at which its arc starts.</summary>
    public float StartDirection { get => patternStartDirection; set => patternStartDirection = value; }
}
