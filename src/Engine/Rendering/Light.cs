using System.Numerics;

namespace Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis.</summary>
public sealed class Light : Scene.Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light, or none.</summary>
    public static Light? Main => RenderRegistry.Lights.Count > 0 ? RenderRegistry.Lights[0] : null;

    protected internal override void OnEnable() => RenderRegistry.Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Lights.Remove(this);
}
