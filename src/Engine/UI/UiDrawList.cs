using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum UiDrawKind : byte { Quad, Glyph, PushClip, PopClip }

/// <summary>
/// One thing to draw, in screen pixels from the top-left corner. A quad has four corners (its own
/// bottom-left, bottom-right, top-right, top-left) and a texture rectangle; a glyph a baseline point, a
/// size and a rotation; a clip a pixel rectangle that holds until its pop.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 A, B, C, D;
    /// <summary>Texture rectangle in pixels of the texture, top-left origin.</summary>
    public Vector4 Uv;
    public Color Color;
    /// <summary>The texture of a quad: null for the sprite atlas.</summary>
    public UiTexture? Texture;
    /// <summary>A camera's render target shown by a quad, in place of a texture.</summary>
    public RenderTexture? Target;
    public FontFace? Face;
    public int Codepoint;
    public float Size;
    public float Rotation;
}

/// <summary>The UI of a frame as a flat list of commands, drawn in order after the 3D pass. It keeps its storage between frames.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ref readonly UiDrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector4 uv, Color color, UiTexture? texture = null)
    {
        ref var item = ref Next(UiDrawKind.Quad);
        item.A = a; item.B = b; item.C = c; item.D = d;
        item.Uv = uv;
        item.Color = color;
        item.Texture = texture;
    }

    /// <summary>A quad showing what a camera drew into its target.</summary>
    public void AddTargetQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RenderTexture target, Color color)
    {
        AddQuad(a, b, c, d, new Vector4(0f, 0f, target.Width, target.Height), color);
        _items[Count - 1].Target = target;
    }

    public void AddGlyph(FontFace face, int codepoint, Vector2 baseline, float size, float rotation, Color color)
    {
        ref var item = ref Next(UiDrawKind.Glyph);
        item.A = baseline;
        item.Face = face;
        item.Codepoint = codepoint;
        item.Size = size;
        item.Rotation = rotation;
        item.Color = color;
    }

    public void PushClip(Vector2 min, Vector2 max)
    {
        ref var item = ref Next(UiDrawKind.PushClip);
        item.A = min;
        item.B = max;
    }

    public void PopClip() => Next(UiDrawKind.PopClip);

    private ref UiDrawCommand Next(UiDrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        // A fresh slot, so no texture, target or face of an earlier frame lingers in a reused one.
        item = new UiDrawCommand { Kind = kind };
        return ref item;
    }
}

/// <summary>A picture the backend owns (a render target); the UI shows it through a raw image.</summary>
public sealed class UiTexture
{
    public UiTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The backend's handle, set when it has made the texture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Pixels (RGBA, rows from the top) to upload when <see cref="Version"/> changes; none for a render target.</summary>
    public byte[]? Pixels { get; set; }

    public int Version { get; set; }
}
