using Engine.Scene;

/// <summary>The chunk controller on the root of every loaded chunk; it starts inactive until the camera reaches the chunk.</summary>
public sealed class PatternController : Component
{
    /// <summary>The chunk has not gone live yet.</summary>
    public bool isInactivePattern = true;

    /// <summary>Height of the chunk, measured when it is initialised.</summary>
    public float ySize;
}
