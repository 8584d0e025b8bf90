namespace Engine.Animation;

/// <summary>Which of a key's two weights shape the curve; unweighted sides use one third.</summary>
[Flags]
public enum WeightedMode
{
    None = 0,
    In = 1,
    Out = 2,
    Both = 3,
}

/// <summary>One key of a keyframe curve: a value at a time, with incoming and outgoing slopes and weights.</summary>
public struct Keyframe
{
    /// <summary>The weight a side has when it is not weighted; it makes the segment a plain Hermite cubic.</summary>
    public const float DefaultWeight = 1f / 3f;

    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;
    public float InWeight;
    public float OutWeight;
    public WeightedMode WeightedMode;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
        : this(time, value, inTangent, outTangent, DefaultWeight, DefaultWeight) { }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        InWeight = inWeight;
        OutWeight = outWeight;
        WeightedMode = WeightedMode.None;
    }
}
