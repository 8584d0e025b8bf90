using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A named piece of the sprite atlas; a border makes it stretch as nine slices.</summary>
public sealed class Sprite
{
    internal Sprite(string name, int x, int y, int width, int height, Vector4 border)
    {
        Name = name;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }

    /// <summary>Place in the atlas, in pixels from its top-left corner.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Unstretched edges in pixels: left, bottom, right, top; zero for a plain sprite.</summary>
    public Vector4 Border { get; }

    public bool IsSliced => Border != Vector4.Zero;

    public Vector2 Size => new(Width, Height);
}

/// <summary>
/// One texture holding every UI sprite, painted at start-up from shapes (there are no picture files).
/// Sprites are packed on shelves with a pixel of air around each so filtering never bleeds.
/// </summary>
public sealed class SpriteAtlas
{
    public const int Size = 1024;
    private const int Padding = 2;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private int _shelfX = Padding;
    private int _shelfY = Padding;
    private int _shelfHeight;

    public SpriteAtlas()
    {
        Texture = new UiTexture(Size, Size) { Pixels = new byte[Size * Size * 4] };
        // A white square for plain coloured rectangles.
        White = Add("White", 8, 8, p => p.FillRect(0, 0, 8, 8, Color.White), new Vector4(3f));
    }

    public UiTexture Texture { get; }

    public Sprite White { get; }

    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    public Sprite? Find(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Paints a sprite of the given pixel size into the atlas; a second sprite of a name replaces the first.</summary>
    public Sprite Add(string name, int width, int height, Action<SpritePainter> paint, Vector4 border = default)
    {
        var sprite = Place(name, width, height, border);
        paint(new SpritePainter(Texture.Pixels!, Size, sprite.X, sprite.Y, width, height));
        return Keep(sprite);
    }

    /// <summary>Copies a sprite painted beforehand into the atlas; the pixels come out as if it had been painted here.</summary>
    public Sprite Add(PaintedSprite painted)
    {
        var sprite = Place(painted.Name, painted.Width, painted.Height, painted.Border);
        var row = painted.Width * 4;
        for (var y = 0; y < painted.Height; y++)
            Buffer.BlockCopy(painted.Pixels, y * row, Texture.Pixels!, ((sprite.Y + y) * Size + sprite.X) * 4, row);
        return Keep(sprite);
    }

    private Sprite Place(string name, int width, int height, Vector4 border)
    {
        if (width <= 0 || height <= 0 || width > Size - 2 * Padding || height > Size - 2 * Padding)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite {name} of {width}x{height} does not fit the atlas");
        if (_shelfX + width + Padding > Size)
        {
            _shelfX = Padding;
            _shelfY += _shelfHeight + Padding;
            _shelfHeight = 0;
        }
        if (_shelfY + height + Padding > Size) throw new InvalidOperationException($"The sprite atlas is full at {name}");
        var sprite = new Sprite(name, _shelfX, _shelfY, width, height, border);
        _shelfX += width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return sprite;
    }

    private Sprite Keep(Sprite sprite)
    {
        _sprites[sprite.Name] = sprite;
        Texture.Version++;
        return sprite;
    }
}

/// <summary>
/// A sprite painted into pixels of its own, so the painting can run on any thread; the atlas copies it in
/// on the main thread (<see cref="SpriteAtlas.Add(PaintedSprite)"/>).
/// </summary>
public sealed class PaintedSprite
{
    public PaintedSprite(string name, int width, int height, Action<SpritePainter> paint, Vector4 border = default)
    {
        if (width <= 0 || height <= 0 || width > SpriteAtlas.Size || height > SpriteAtlas.Size)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite {name} of {width}x{height} does not fit the atlas");
        Name = name;
        Width = width;
        Height = height;
        Border = border;
        Pixels = new byte[width * height * 4];
        paint(new SpritePainter(Pixels, width, 0, 0, width, height));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Vector4 Border { get; }

    /// <summary>RGBA, rows from the top, <see cref="Width"/> pixels each.</summary>
    internal byte[] Pixels { get; }
}

/// <summary>
/// Paints anti-aliased shapes into one sprite's cell. Coordinates are pixels of the sprite with y up
/// from its bottom-left corner; each pixel takes the share of 4 x 4 samples that fall inside the shape.
/// </summary>
public readonly struct SpritePainter
{
    private const int Samples = 4;
    private readonly byte[] _pixels;
    private readonly int _stride;
    private readonly int _x;
    private readonly int _y;

    internal SpritePainter(byte[] pixels, int stride, int x, int y, int width, int height)
    {
        _pixels = pixels;
        _stride = stride;
        _x = x;
        _y = y;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Fills every pixel whose samples pass the test, within a bounding box.</summary>
    public void Fill(float minX, float minY, float maxX, float maxY, Func<float, float, bool> inside, Color color)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (var py = y0; py <= y1; py++)
        {
            for (var px = x0; px <= x1; px++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside(px + (sx + 0.5f) / Samples, py + (sy + 0.5f) / Samples)) hits++;
                if (hits > 0) Blend(px, py, color, hits / (float)(Samples * Samples));
            }
        }
    }

    public void FillRect(float x, float y, float width, float height, Color color) =>
        Fill(x, y, x + width, y + height, (px, py) => px >= x && px <= x + width && py >= y && py <= y + height, color);

    public void FillCircle(float cx, float cy, float radius, Color color) =>
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, (px, py) => Sq(px - cx) + Sq(py - cy) <= radius * radius, color);

    public void Ring(float cx, float cy, float outer, float inner, Color color) =>
        Fill(cx - outer, cy - outer, cx + outer, cy + outer, (px, py) =>
        {
            var d = Sq(px - cx) + Sq(py - cy);
            return d <= outer * outer && d >= inner * inner;
        }, color);

    public void FillRoundRect(float x, float y, float width, float height, float radius, Color color)
    {
        var r = Math.Min(radius, Math.Min(width, height) * 0.5f);
        Fill(x, y, x + width, y + height, (px, py) =>
        {
            var qx = Math.Max(Math.Max(x + r - px, px - (x + width - r)), 0f);
            var qy = Math.Max(Math.Max(y + r - py, py - (y + height - r)), 0f);
            return px >= x && px <= x + width && py >= y && py <= y + height && qx * qx + qy * qy <= r * r;
        }, color);
    }

    /// <summary>Fills a polygon by the even-odd rule.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var copy = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in copy)
        {
            minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y);
        }
        Fill(minX, minY, maxX, maxY, (px, py) => InsidePolygon(copy, px, py), color);
    }

    /// <summary>A regular star of n points.</summary>
    public void FillStar(float cx, float cy, float outer, float inner, int points, Color color)
    {
        var star = new Vector2[points * 2];
        for (var i = 0; i < star.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = MathF.PI / 2f + i * MathF.PI / points;
            star[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        FillPolygon(star, color);
    }

    /// <summary>A gear: a disc with teeth and a hole.</summary>
    public void FillGear(float cx, float cy, float outer, float body, float hole, int teeth, Color color) =>
        Fill(cx - outer, cy - outer, cx + outer, cy + outer, (px, py) =>
        {
            var dx = px - cx;
            var dy = py - cy;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < hole) return false;
            if (d <= body) return true;
            if (d > outer) return false;
            var a = MathF.Atan2(dy, dx) / (2f * MathF.PI) * teeth;
            var f = a - MathF.Floor(a);
            return f is > 0.25f and < 0.75f;
        }, color);

    private static bool InsidePolygon(Vector2[] poly, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private void Blend(int px, int py, Color color, float coverage)
    {
        // Rows are stored from the top; the painter's y goes up.
        var row = _y + (Height - 1 - py);
        var i = (row * _stride + _x + px) * 4;
        var a = Math.Clamp(color.A * coverage, 0f, 1f);
        var dstA = _pixels[i + 3] / 255f;
        var outA = a + dstA * (1f - a);
        if (outA <= 0f) return;
        var (r, g, b, _) = color.ToBytes();
        _pixels[i] = Mix(r, _pixels[i], a, dstA, outA);
        _pixels[i + 1] = Mix(g, _pixels[i + 1], a, dstA, outA);
        _pixels[i + 2] = Mix(b, _pixels[i + 2], a, dstA, outA);
        _pixels[i + 3] = (byte)MathF.Round(outA * 255f);
    }

    private static byte Mix(byte src, byte dst, float a, float dstA, float outA) =>
        (byte)Math.Clamp(MathF.Round((src * a + dst * dstA * (1f - a)) / outA), 0f, 255f);

    private static float Sq(float v) => v * v;
}
