using System.Numerics;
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

    /// <summary>The chunk's forward axis turned back by the start fraction of a full turn.</summary>
    public Vector3 PatternStartDirection => BoundsMath.TurnY(Transform.Forward, -360f * patternStartDirection);

    /// <summary>Where the arc starts when the chunk is reached from another one: the start turned on by the extra degrees.</summary>
    public Vector3 NonFirstPatterStart => BoundsMath.TurnY(PatternStartDirection, -secondChunkAdditionalDegree);
}

/// <summary>The angle helpers the bounds, the flow and the progress share.</summary>
public static class BoundsMath
{
    /// <summary>A vector turned about the vertical axis; +degrees carries forward towards +X.</summary>
    public static Vector3 TurnY(Vector3 v, float degrees) => Vector3.Transform(v, MathUtil.Euler(0f, degrees, 0f));

    /// <summary>The unsigned angle in degrees; 0 when either vector has no length.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Normalised, or zero when the length is 1e-5 or less.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
