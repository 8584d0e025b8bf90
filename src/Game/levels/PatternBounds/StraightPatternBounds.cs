using System.Numerics;
using Engine.Scene;

namespace Game.PatternBounds;

/// <summary>The span of x a street chunk is flown along; set on the street chunk's template.</summary>
public sealed class StraightPatternBounds : Component
{
    private float patternMinBound;
    private float patternMaxBound;
    private float patternStart;

    /// <summary>Local x at which the chunk's span begins.</summary>
    public float MinBound { get => patternMinBound; set => patternMinBound = value; }

    /// <summary>Local x at which the chunk's span ends.</summary>
    public float MaxBound { get => patternMaxBound; set => patternMaxBound = value; }

    /// <summary>Where within the span, 0 to 1, the rig starts.</summary>
    public float StartFraction { get => patternStart; set => patternStart = value; }

    public float PatternMinBound => Transform.TransformPoint(new Vector3(patternMinBound, 0f, 0f)).X;

    public float PatternMaxBound => Transform.TransformPoint(new Vector3(patternMaxBound, 0f, 0f)).X;

    public float PatternStart => PatternMinBound + (PatternMaxBound - PatternMinBound) * Math.Clamp(patternStart, 0f, 1f);
}
