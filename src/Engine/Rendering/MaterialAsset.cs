namespace Engine.Rendering;

/// <summary>A flat-colour surface read from a JSON asset; components from 0 to 1.</summary>
public sealed class MaterialAsset
{
    public float R = 1f;
    public float G = 1f;
    public float B = 1f;
    public float A = 1f;
}
