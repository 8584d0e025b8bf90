using Engine.Scene;

namespace Engine.Rendering;

/// <summary>Draws a built-in mesh in a flat colour with its transform's world matrix.</summary>
public sealed class MeshRenderer : Component, RenderRegistry.ISlotted
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    public Color Color { get; set; } = Color.White;

    int RenderRegistry.ISlotted.Slot { get; set; } = -1;

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds Bounds => PrimitiveMeshes.LocalBounds(Mesh).Transformed(Transform.LocalToWorldMatrix);

    protected internal override void OnEnable() => RenderRegistry.Renderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Renderers.Remove(this);
}
