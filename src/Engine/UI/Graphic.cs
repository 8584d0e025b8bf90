using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Something a UI node draws. It takes the node's rectangle as laid out, and may catch pointers.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hitting its rectangle stop here (and so never reach what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= SceneObject.GetOrAddComponent<RectTransform>();

    protected internal override void Awake() => RectTransform.Graphic = this;

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect.Graphic == this) _rect.Graphic = null;
    }

    /// <summary>Adds the commands that draw it; <paramref name="toScreen"/> maps its own coordinates to pixels.</summary>
    internal abstract void Populate(UiDrawList list, in Matrix3x2 toScreen, float alpha);

    /// <summary>Brightness factor a locked button puts on its graphic.</summary>
    internal float Dim { get; set; } = 1f;

    /// <summary>The colour drawn: the authored colour, dimmed when locked, with the branch's alpha.</summary>
    protected Color Tinted(float alpha) => new(Color.R * Dim, Color.G * Dim, Color.B * Dim, Color.A * alpha);

    protected static void AddQuad(UiDrawList list, in Matrix3x2 m, Vector2 min, Vector2 max, Vector4 uv, Color color, UiTexture? texture = null)
    {
        if (color.A <= 0f) return;
        list.AddQuad(Vector2.Transform(min, m), Vector2.Transform(new Vector2(max.X, min.Y), m),
            Vector2.Transform(max, m), Vector2.Transform(new Vector2(min.X, max.Y), m), uv, color, texture);
    }
}

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A sprite of the atlas (or a plain rectangle) stretched over the node, tinted; it can fill from the left.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Share of the width shown for a filled image, from the left.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per atlas pixel of a sliced sprite's border.</summary>
    public float BorderScale { get; set; } = 1f;

    internal override void Populate(UiDrawList list, in Matrix3x2 toScreen, float alpha)
    {
        var color = Tinted(alpha);
        if (color.A <= 0f) return;
        var sprite = Sprite ?? UiSprites.Atlas.White;
        var r = RectTransform.Rect;
        var min = r.Min;
        var max = r.Max;
        if (PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            var aspect = sprite.Width / (float)sprite.Height;
            var w = r.Width;
            var h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            var c = r.Center;
            min = c - new Vector2(w, h) * 0.5f;
            max = c + new Vector2(w, h) * 0.5f;
        }
        // Half a pixel in from the edges, so filtering never reaches the air around a sprite; a plain
        // rectangle samples the middle of the white square alone.
        var uv = ReferenceEquals(sprite, UiSprites.Atlas.White)
            ? new Vector4(sprite.X + sprite.Width * 0.5f, sprite.Y + sprite.Height * 0.5f, sprite.X + sprite.Width * 0.5f, sprite.Y + sprite.Height * 0.5f)
            : new Vector4(sprite.X + 0.5f, sprite.Y + 0.5f, sprite.X + sprite.Width - 0.5f, sprite.Y + sprite.Height - 0.5f);
        if (Type == ImageType.Filled)
        {
            var f = Math.Clamp(FillAmount, 0f, 1f);
            if (f <= 0f) return;
            max.X = min.X + (max.X - min.X) * f;
            uv.Z = uv.X + (uv.Z - uv.X) * f;
        }
        if (Type == ImageType.Sliced && sprite.IsSliced && !ReferenceEquals(sprite, UiSprites.Atlas.White)) AddSliced(list, toScreen, sprite, min, max, color);
        else AddQuad(list, toScreen, min, max, uv, color);
    }

    private void AddSliced(UiDrawList list, in Matrix3x2 m, Sprite s, Vector2 min, Vector2 max, Color color)
    {
        var b = s.Border; // left, bottom, right, top in atlas pixels
        var size = max - min;
        // Borders shrink together when the rectangle is smaller than both of them.
        var k = BorderScale;
        var kx = b.X + b.Z > 0f ? Math.Min(k, size.X / (b.X + b.Z)) : k;
        var ky = b.Y + b.W > 0f ? Math.Min(k, size.Y / (b.Y + b.W)) : k;
        Span<float> xs = stackalloc float[] { min.X, min.X + b.X * kx, max.X - b.Z * kx, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + b.Y * ky, max.Y - b.W * ky, max.Y };
        Span<float> us = stackalloc float[] { s.X, s.X + b.X, s.X + s.Width - b.Z, s.X + s.Width };
        // Atlas rows run downward, canvas y upward.
        Span<float> vs = stackalloc float[] { s.Y + s.Height, s.Y + s.Height - b.Y, s.Y + b.W, s.Y };
        for (var j = 0; j < 3; j++)
        {
            if (ys[j + 1] <= ys[j]) continue;
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i]) continue;
                AddQuad(list, m, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector4(us[i], vs[j + 1], us[i + 1], vs[j]), color);
            }
        }
    }
}

/// <summary>A picture stretched over the node: what a camera drew into its render target, or a texture of the UI's own.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The camera target shown; it takes the place of <see cref="Texture"/>.</summary>
    public RenderTexture? Source { get; set; }

    public UiTexture? Texture { get; set; }

    internal override void Populate(UiDrawList list, in Matrix3x2 toScreen, float alpha)
    {
        var r = RectTransform.Rect;
        var color = Tinted(alpha);
        if (color.A <= 0f) return;
        if (Source != null)
        {
            list.AddTargetQuad(Vector2.Transform(r.Min, toScreen), Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), toScreen),
                Vector2.Transform(r.Max, toScreen), Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), toScreen), Source, color);
            return;
        }
        if (Texture == null) return;
        AddQuad(list, toScreen, r.Min, r.Max, new Vector4(0f, 0f, Texture.Width, Texture.Height), color, Texture);
    }
}

/// <summary>Fades and locks a whole branch: its alpha multiplies every graphic below, and without interaction nothing below reacts.</summary>
public sealed class CanvasGroup : Component, Animation.IAlphaTarget
{
    private RectTransform? _rect;

    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the branch catches pointers at all; false lets them through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected internal override void Awake()
    {
        _rect = SceneObject.GetOrAddComponent<RectTransform>();
        _rect.Group = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect.Group == this) _rect.Group = null;
    }
}

/// <summary>Clips everything below the node to its rectangle (scroll views); pointers outside it miss the branch.</summary>
public sealed class RectMask : Component
{
    private RectTransform? _rect;

    protected internal override void Awake()
    {
        _rect = SceneObject.GetOrAddComponent<RectTransform>();
        _rect.Mask = this;
    }

    protected internal override void OnDestroy()
    {
        if (_rect != null && _rect.Mask == this) _rect.Mask = null;
    }
}
