using System.Text.Json.Serialization;

namespace Engine.Rendering;

/// <summary>How a material draws its surface; each backend has one program per kind.</summary>
public enum ShaderKind
{
    /// <summary>Flat colour lit by the sun and ambient, in fog.</summary>
    Lit,
    /// <summary>Colour as it is, no light and no fog (effects, text).</summary>
    Unlit,
    /// <summary>Lit, eaten away from "_Point" as "_Fill" goes from 0 to 1, glowing in "_FinalColor" at the edge.</summary>
    Dissolve,
    /// <summary>Unlit bar filled along its width up to "_Fill" (0 to 1); the rest is drawn dark.</summary>
    Fill,
}

/// <summary>A material asset: the shader, the colour (linear RGBA, 0 to 1), the draw order and named values.</summary>
public sealed class Material
{
    /// <summary>Drawn in the opaque pass below this queue, in the transparent pass from it.</summary>
    public const int TransparentQueueStart = 2500;
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    [JsonInclude]
    [JsonPropertyName("color")]
    private float[] _color = [1f, 1f, 1f, 1f];

    [JsonInclude]
    [JsonPropertyName("shader")]
    [JsonConverter(typeof(JsonStringEnumConverter<ShaderKind>))]
    private ShaderKind _shader;

    [JsonInclude]
    [JsonPropertyName("transparent")]
    private bool _transparent;

    [JsonInclude]
    [JsonPropertyName("renderQueue")]
    private int _renderQueue = -1;

    [JsonInclude]
    [JsonPropertyName("floats")]
    private Dictionary<string, float>? _floats;

    private MaterialProperties? _properties;

    public Material() { }

    public Material(ShaderKind shader, Color color, bool transparent = false)
    {
        _shader = shader;
        _transparent = transparent;
        MainColor = color;
    }

    /// <summary>A copy with its own values, as a renderer's own material instance.</summary>
    public Material(Material source)
    {
        _color = (float[])source._color.Clone();
        _shader = source._shader;
        _transparent = source._transparent;
        _renderQueue = source._renderQueue;
        _floats = source._floats == null ? null : new Dictionary<string, float>(source._floats);
        if (source._properties != null) Properties.CopyFrom(source._properties);
        MainTexture = source.MainTexture;
    }

    /// <summary>The colour as four numbers, as the asset stores it.</summary>
    public float[] Color => _color;

    public Color MainColor
    {
        get => _color.Length >= 4 ? new Color(_color[0], _color[1], _color[2], _color[3])
            : _color.Length == 3 ? new Color(_color[0], _color[1], _color[2]) : Rendering.Color.White;
        set => _color = [value.R, value.G, value.B, value.A];
    }

    public ShaderKind Shader { get => _shader; set => _shader = value; }

    /// <summary>Whether it blends over what is behind it.</summary>
    public bool Transparent { get => _transparent || RenderQueue >= TransparentQueueStart; set => _transparent = value; }

    /// <summary>Draw order: geometry 2000, transparent 3000 unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _transparent ? TransparentQueue : GeometryQueue;
        set => _renderQueue = value;
    }

    /// <summary>The picture the surface shows ("_MainTex").</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Named values of the material (those of the asset included).</summary>
    public MaterialProperties Properties
    {
        get
        {
            if (_properties != null) return _properties;
            _properties = new MaterialProperties();
            if (_floats != null)
                foreach (var (name, value) in _floats) _properties.SetFloat(name, value);
            return _properties;
        }
    }

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);
    public float GetFloat(string name) => Properties.GetFloat(name);
    public bool HasProperty(string name) => Properties.HasProperty(name);
    public void SetTexture(string name, Texture? texture)
    {
        if (Rendering.Shader.PropertyToID(name) == Rendering.Shader.MainTex) MainTexture = texture;
        else Properties.SetTexture(name, texture);
    }
    public Texture? GetTexture(string name) =>
        Rendering.Shader.PropertyToID(name) == Rendering.Shader.MainTex ? MainTexture : Properties.GetTexture(name);
}
