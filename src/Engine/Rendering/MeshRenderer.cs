using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>What one renderer draws with once its material and overrides are resolved.</summary>
public readonly record struct RenderLook(
    ShaderKind Shader, Color Color, Texture? Texture, float Fill, Vector4 Point, Color FinalColor, int Queue, bool Transparent);

/// <summary>
/// Draws a built-in mesh (or its own mesh data) with its transform's world matrix, in its colour and
/// material; a property block overrides the material's values for this renderer alone.
/// </summary>
public sealed class MeshRenderer : Component, RenderRegistry.ISlotted
{
    private Material? _sharedMaterial;
    private Material? _instance;
    private MaterialPropertyBlock? _block;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>Geometry of its own (a merged chunk); drawn in place of <see cref="Mesh"/> when set.</summary>
    public MeshData? MeshData { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The material, shared with other renderers; none draws lit in <see cref="Color"/>.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use; changing it changes no other renderer.</summary>
    public Material Material
    {
        get
        {
            if (_instance != null && ReferenceEquals(_instance, _sharedMaterial)) return _instance;
            _instance = _sharedMaterial != null ? new Material(_sharedMaterial) : new Material(ShaderKind.Lit, Color.White);
            _sharedMaterial = _instance;
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True when a static batch draws this renderer's part; it is then not drawn on its own.</summary>
    public bool IsBatched { get; internal set; }

    /// <summary>True for the renderer of a static batch itself.</summary>
    public bool IsStaticBatch { get; internal set; }

    int RenderRegistry.ISlotted.Slot { get; set; } = -1;

    /// <summary>The box around the drawn mesh in its own space.</summary>
    public Bounds LocalBounds => MeshData?.LocalBounds ?? PrimitiveMeshes.LocalBounds(Mesh);

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Whether values override the material (a block was set and not emptied).</summary>
    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies the block's values onto this renderer (none clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Fills the block with this renderer's override values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (_block == null) block.Clear();
        else block.CopyFrom(_block);
    }

    /// <summary>
    /// The look it draws with: a property block value first, then the material's, then the default. The
    /// colour is the block's "_Color", else the material's colour times the renderer's; "_Opacity" scales
    /// its alpha; below full alpha, or in a transparent material, it draws in the transparent pass.
    /// </summary>
    public RenderLook ResolveLook()
    {
        var m = _sharedMaterial;
        var shader = m?.Shader ?? ShaderKind.Lit;
        var color = m != null ? m.MainColor * Color : Color;
        if (TryValue(Shader.ColorId, out var c, out _)) color = new Color(c.X, c.Y, c.Z, c.W);
        if (TryValue(Shader.Opacity, out var o, out _)) color = color with { A = color.A * Math.Clamp(o.X, 0f, 1f) };
        Texture? texture = m?.MainTexture;
        if (_block != null && _block.TryGet(Shader.MainTex, out _, out var t)) texture = t;
        var fill = TryValue(Shader.Fill, out var f, out _) ? f.X : shader == ShaderKind.Fill ? 1f : 0f;
        var point = TryValue(Shader.Point, out var p, out _) ? p : Vector4.Zero;
        var final = TryValue(Shader.FinalColor, out var fc, out _) ? new Color(fc.X, fc.Y, fc.Z, fc.W) : Color.Black;
        var queue = m?.RenderQueue ?? Material.GeometryQueue;
        var transparent = (m?.Transparent ?? false) || color.A < 1f;
        if (transparent && queue < Material.TransparentQueueStart && m == null) queue = Material.TransparentQueue;
        return new RenderLook(shader, color, texture, fill, point, final, queue, transparent);
    }

    // The block's value, else the material's.
    private bool TryValue(int id, out Vector4 value, out Texture? texture)
    {
        if (_block != null && _block.TryGet(id, out value, out texture)) return true;
        if (_sharedMaterial != null && _sharedMaterial.Properties.TryGet(id, out value, out texture)) return true;
        (value, texture) = (Vector4.Zero, null);
        return false;
    }

    protected internal override void OnEnable() => RenderRegistry.Renderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Renderers.Remove(this);
}
