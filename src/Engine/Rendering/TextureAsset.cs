namespace Engine.Rendering;

/// <summary>A flat-colour picture read from a JSON asset; the low-poly look needs no pixels.</summary>
public sealed class TextureAsset
{
    public float R = 1f;
    public float G = 1f;
    public float B = 1f;
    public float A = 1f;
}
