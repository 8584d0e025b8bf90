namespace Engine.Rendering;

/// <summary>A picture a material or a user-interface image can show.</summary>
public abstract class Texture
{
    public abstract int Width { get; }
    public abstract int Height { get; }
}

/// <summary>A target a camera draws into; a backend keeps the pixels, and an image or a material can show them.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public override int Width { get; }
    public override int Height { get; }

    private UI.UiTexture? _ui;

    /// <summary>The target as a picture for a raw image of the UI; the backend fills it once it has drawn.</summary>
    public UI.UiTexture UiTexture => _ui ??= new UI.UiTexture(Width, Height);

    /// <summary>Raised each time a camera has drawn into the target.</summary>
    public int RenderedCount { get; internal set; }

    /// <summary>The pixels as RGBA bytes, top row first; blank where no backend draws (headless).</summary>
    public byte[] ReadPixels() => RenderBackend.Current?.ReadPixels(this) ?? new byte[Width * Height * 4];
}
