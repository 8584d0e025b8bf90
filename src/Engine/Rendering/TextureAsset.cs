namespace Engine.Rendering;

/// <summary>A flat-colour picture read from a JSON asset; the low-poly look needs no pixels.</summary>
public sealed class TextureAsset : Texture
{
    public float R = 1f;
    public float G = 1f;
    public float B = 1f;
    public float A = 1f;

    public override int Width => 1;
    public override int Height => 1;

    /// <summary>The picture's one colour.</summary>
    public Color Color => new(R, G, B, A);
}
