namespace Engine.Rendering;

/// <summary>A colour laid over the whole screen, above the scene and its text (fades between scenes).</summary>
public sealed class ScreenFade : Scene.Component
{
    public Color Color { get; set; } = new(0f, 0f, 0f, 0f);

    protected internal override void OnEnable() => RenderRegistry.Fades.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Fades.Remove(this);
}
