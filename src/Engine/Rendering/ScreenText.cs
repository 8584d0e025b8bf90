using System.Numerics;

namespace Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>A line of text drawn over the scene.</summary>
public sealed class ScreenText : Scene.Component
{
    /// <summary>Font sizes are given for a screen of this height and scale with the real one.</summary>
    public const float ReferenceHeight = 960f;

    public string Text { get; set; } = "";

    /// <summary>Anchor as a fraction of the screen, measured from the bottom-left corner.</summary>
    public Vector2 Position { get; set; } = new(0.5f, 0.5f);

    /// <summary>Height of the text in pixels on a 960-pixel-high screen.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Which end of the text sits at the anchor; the anchor is at the text's vertical middle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The font size in pixels on a screen of the given height, at least 1.</summary>
    public int PixelSize(int screenHeight) => Math.Max(1, (int)MathF.Round(FontSize * screenHeight / ReferenceHeight));

    protected internal override void OnEnable() => RenderRegistry.Texts.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Texts.Remove(this);
}
