using Engine.Rendering;
using Engine.Scene;

/// <summary>Dresses a chunk part in the current world's architecture or glass colours.</summary>
public sealed class WorldPaletteChanger : Component
{
    public enum PaletteType
    {
        Architecture = 0,
        Glass = 1,
    }

    private PaletteType _paletteType;
    private MeshRenderer? _renderer;

    public PaletteType Palette { get => _paletteType; set { _paletteType = value; Apply(); } }

    protected internal override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        Apply();
    }

    private void Apply()
    {
        if (_renderer == null) return;
        var world = GlobalSettings.GetCurrentWorld();
        var material = _paletteType switch
        {
            PaletteType.Glass => world?.GlassMaterial,
            PaletteType.Architecture => world?.ArchitecturePalette,
            _ => null,
        };
        // A world without its own palette keeps the template's colours.
        if (material?.Color is { Length: >= 3 } c) _renderer.Color = new Color(c[0], c[1], c[2], c.Length >= 4 ? c[3] : 1f);
    }
}

/// <summary>Puts the current world's facade on a chunk part in place of the template's placeholder geometry.</summary>
public sealed class WorldFacadeSwitcher : Component
{
    private bool _corner;

    /// <summary>Use the world's corner facade instead of the straight one.</summary>
    public bool Corner { get => _corner; set => _corner = value; }

    protected internal override void Awake()
    {
        var world = GlobalSettings.GetCurrentWorld();
        var facade = _corner ? world?.FacadeCorner : world?.Facade;
        // A world without facades keeps the placeholder.
        if (facade == null) return;
        facade.Transform.SetParent(Transform, worldPositionStays: false);
        facade.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var own = GetComponent<MeshRenderer>();
        if (own != null) own.Enabled = false;
    }
}
