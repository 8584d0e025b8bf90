using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>A material asset: the flat colour (linear RGBA, 0 to 1) that a renderer draws with.</summary>
public sealed class Material
{
    [JsonInclude]
    [JsonPropertyName("color")]
    private float[] _color = [1f, 1f, 1f, 1f];

    public float[] Color => _color;
}
