/*
 * Turns a string into positioned characters and inline sprites inside a box, then queues them for
 * drawing. TextLayout.Build measures the text once at size 1, breaks it into lines at a trial
 * size, retries smaller while it does not fit, and places the result. Text owns one layout and
 * rebuilds it on demand when a setting or its rectangle has changed. Populate then maps the glyphs
 * to the screen and adds them to the draw list.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>One placed character (or inline sprite) of a laid-out text, in the node's own coordinates.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    /// <summary>Left end of the glyph on its baseline.</summary>
    public Vector2 Position;
    public float Size;
    /// <summary>An inline sprite in place of a character, or null.</summary>
    public Sprite? Sprite;
}

/// <summary>
/// Lays a text out in a box with the face's real advances: line breaks, wrapping at spaces (and inside
/// a word too long for a line), then smaller sizes down to a minimum until it fits, so it never spills.
/// Inline sprites are written &lt;sprite=name&gt; and take a square of the line's height.
/// </summary>
public sealed class TextLayout
{
    private const float ShrinkStep = 0.92f;
    /// <summary>
    /// Slack for float rounding, so a line exactly as wide as the box neither wraps nor counts as
    /// too big.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>
    /// The buffers are reused between builds: the counts are reset and a full array doubles, so
    /// entries past a count are leftovers.
    /// </summary>
    private Item[] _items = new Item[64];
    private int _itemCount;
    private Line[] _lines = new Line[8];
    private int _lineCount;
    private LaidGlyph[] _glyphs = new LaidGlyph[64];

    /// <summary>
    /// Spaces and line breaks are not counted: "a b" gives 2.
    /// </summary>
    public int GlyphCount { get; private set; }

    /// <summary>
    /// A view into the reused buffer, so read it before the next Build overwrites it.
    /// </summary>
    public ReadOnlySpan<LaidGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    /// <summary>The font size the text ended up at.</summary>
    public float FinalSize { get; private set; }

    public int LineCount => _lineCount;

    /// <summary>Width of the widest line at the final size.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines at the final size.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// The last wrap ignores the wrap setting and also runs when shrink is off, so unwrapped text
    /// that is too wide still gets broken up.
    /// </summary>
    public void Build(string text, FontFace face, float size, float minSize, UiRect box, bool wrap, bool shrink,
        HorizontalAlign horizontal, VerticalAlign vertical, float lineSpacing = 1f)
    {
        Parse(text, face);
        // The upper bound is at least 1 because Math.Clamp throws when its minimum exceeds its
        // maximum.
        minSize = Math.Clamp(minSize, 1f, Math.Max(1f, size));
        var s = Math.Max(1f, size);
        var boxWidth = Math.Max(0f, box.Width);
        var boxHeight = Math.Max(0f, box.Height);
        // Ends because s falls on each pass until it is exactly minSize: from 48 with a minimum of
        // 12 it tries 48, 44.16, 40.63 and so on, and the 17th step lands on 12.
        while (true)
        {
            var lineHeight = face.LineHeight * s * lineSpacing;
            Break(s, boxWidth, wrap);
            // A box without height sets no height limit, but in one without width visible text
            // still fails the width test.
            var fits = Width <= boxWidth + Epsilon && (_lineCount * lineHeight <= boxHeight + Epsilon || boxHeight <= 0f);
            if (fits || !shrink || s <= minSize) break;
            s = Math.Max(minSize, s * ShrinkStep);
        }
        // Still too wide at the smallest size: break inside words rather than run past the box.
        if (Width > boxWidth + Epsilon) Break(s, boxWidth, wrap: true);
        FinalSize = s;
        Place(face, s, box, horizontal, vertical, lineSpacing);
    }

    private void Parse(string text, FontFace face)
    {
        _itemCount = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A tag that is unclosed or names an unknown sprite falls through, so its characters
            // appear as plain text.
            if (c == '<' && TryParseSprite(text, i, out var sprite, out var end))
            {
                // The width is the side of the sprite's square at size 1; Descender counts as a
                // positive depth below the baseline.
                Add(new Item { Codepoint = 0xFFFC, Em = face.Ascender + face.Descender, Sprite = sprite });
                i = end;
                continue;
            }
            // Dropping the carriage return makes a Windows line ending a single break.
            if (c == '\r') continue;
            int codepoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            if (c == '\t') codepoint = ' ';
            Add(new Item { Codepoint = codepoint, Em = codepoint == '\n' ? 0f : face.Advance(codepoint, 1f) });
        }
    }

    private static bool TryParseSprite(string text, int start, out Sprite? sprite, out int end)
    {
        sprite = null;
        end = start;
        const string open = "<sprite=";
        if (string.CompareOrdinal(text, start, open, 0, open.Length) != 0) return false;
        var close = text.IndexOf('>', start + open.Length);
        if (close < 0) return false;
        // For "<sprite=coin>" at 0, close is 12 and the length 12 - 0 - 8 = 4. Spaces are trimmed
        // before quotes, so those inside quotes stay in the name.
        var name = text.AsSpan(start + open.Length, close - start - open.Length).Trim().Trim('"');
        foreach (var s in UiSprites.Atlas.Sprites)
        {
            if (!name.SequenceEqual(s.Name)) continue;
            sprite = s;
            break;
        }
        end = close;
        return sprite != null;
    }

    private void Add(Item item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = item;
    }

    /// <summary>
    /// Fills lines greedily; x is the pen position and lastSpace the latest break point on the
    /// line, -1 for none. With a box 10 wide, letters 4 and spaces 2, "ab cd" stands at 10 after
    /// the space; c would make 14, so the line ends as "ab" with width 8.
    /// </summary>
    private void Break(float size, float boxWidth, bool wrap)
    {
        _lineCount = 0;
        Width = 0f;
        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < _itemCount; i++)
        {
            var item = _items[i];
            if (item.Codepoint == '\n')
            {
                EndLine(start, i, size);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = item.Em * size;
            // A space may run past the edge without wrapping, as EndLine leaves trailing ones out
            // of the width.
            if (item.Codepoint == ' ')
            {
                lastSpace = i;
                x += advance;
                continue;
            }
            // Requiring i > start lets a first glyph wider than the box stay on its line instead
            // of ending an empty one.
            if (wrap && x + advance > boxWidth + Epsilon && i > start)
            {
                // A space that opens the line is no break point; the break then comes right before
                // the current item.
                if (lastSpace > start)
                {
                    EndLine(start, lastSpace, size);
                    start = lastSpace + 1;
                }
                else
                {
                    EndLine(start, i, size);
                    start = i;
                }
                lastSpace = -1;
                x = 0f;
                // Items between the space and i move to the new line, so their width is counted
                // again; a break inside a word leaves none.
                for (var k = start; k < i; k++) x += _items[k].Em * size;
            }
            x += advance;
        }
        EndLine(start, _itemCount, size);
        Height = 0f;
    }

    /// <summary>
    /// The end is exclusive. The stored range keeps trailing spaces though the width omits them, so
    /// they do not shift centred or right-aligned lines.
    /// </summary>
    private void EndLine(int start, int end, float size)
    {
        // Spaces at the end of a line take no room.
        var visibleEnd = end;
        while (visibleEnd > start && _items[visibleEnd - 1].Codepoint == ' ') visibleEnd--;
        var width = 0f;
        for (var k = start; k < visibleEnd; k++) width += _items[k].Em * size;
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line(start, end, width);
        Width = Math.Max(Width, width);
    }

    private void Place(FontFace face, float size, UiRect box, HorizontalAlign horizontal, VerticalAlign vertical, float lineSpacing)
    {
        var lineHeight = face.LineHeight * size * lineSpacing;
        Height = _lineCount * lineHeight;
        // Here y grows upwards. A block taller than the box overruns it at the bottom for Top, at
        // the top for Bottom, and equally at both ends for Middle.
        var blockTop = vertical switch
        {
            VerticalAlign.Top => box.Max.Y,
            VerticalAlign.Bottom => box.Min.Y + Height,
            _ => box.Center.Y + Height * 0.5f,
        };
        // Line height beyond the glyphs' own, split evenly above and below. With LineHeight 1.2,
        // Ascender 0.9, Descender 0.25, size 10 and spacing 1 it is 12 - 11.5 = 0.5, which puts
        // the first baseline 9.25 below the top.
        var gap = lineHeight - (face.Ascender + face.Descender) * size;
        GlyphCount = 0;
        for (var l = 0; l < _lineCount; l++)
        {
            var line = _lines[l];
            var x = horizontal switch
            {
                HorizontalAlign.Left => box.Min.X,
                HorizontalAlign.Right => box.Max.X - line.Width,
                _ => box.Center.X - line.Width * 0.5f,
            };
            var baseline = blockTop - l * lineHeight - gap * 0.5f - face.Ascender * size;
            for (var k = line.Start; k < line.End; k++)
            {
                var item = _items[k];
                if (item.Codepoint == '\n') continue;
                if (item.Codepoint != ' ')
                {
                    if (GlyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    _glyphs[GlyphCount++] = new LaidGlyph
                    {
                        Codepoint = item.Codepoint,
                        Position = new Vector2(x, baseline),
                        Size = size,
                        Sprite = item.Sprite,
                    };
                }
                x += item.Em * size;
            }
        }
    }

    private struct Item
    {
        public int Codepoint;
        public float Em;
        public Sprite? Sprite;
    }

    private readonly record struct Line(int Start, int End, float Width);
}

/// <summary>A text drawn with the game's font in the node's rectangle.</summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _text = "";
    private float _fontSize = 48f;
    private float _minFontSize = 12f;
    private FontStyle _style = FontStyle.Bold;
    private bool _wrap = true;
    private bool _shrink = true;
    private HorizontalAlign _horizontal = HorizontalAlign.Center;
    private VerticalAlign _vertical = VerticalAlign.Middle;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private UiRect _laidBox;

    public Text() => RaycastTarget = false;

    public string Value { get => _text; set => Set(ref _text, value ?? ""); }

    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }

    /// <summary>The smallest size a text too big for its box shrinks to.</summary>
    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, value); }

    public FontStyle Style { get => _style; set => Set(ref _style, value); }

    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    public bool ShrinkToFit { get => _shrink; set => Set(ref _shrink, value); }

    public HorizontalAlign Horizontal { get => _horizontal; set => Set(ref _horizontal, value); }

    public VerticalAlign Vertical { get => _vertical; set => Set(ref _vertical, value); }

    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>The text laid out in the rectangle as it is now.</summary>
    public TextLayout Layout
    {
        get
        {
            Relayout();
            return _layout;
        }
    }

    /// <summary>
    /// An equal value changes nothing, so setting the same text every frame causes no new layout.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    private void Relayout()
    {
        var box = RectTransform.Rect;
        // The rectangle can change without going through Set, so it is compared on each call.
        if (!_dirty && box == _laidBox) return;
        _layout.Build(_text, UiFonts.Get(_style), _fontSize, Math.Min(_minFontSize, _fontSize), box, _wrap, _shrink, _horizontal, _vertical, _lineSpacing);
        _laidBox = box;
        _dirty = false;
    }

    internal override void Populate(UiDrawList list, in Matrix3x2 toScreen, float alpha)
    {
        if (_text.Length == 0) return;
        var color = Tinted(alpha);
        if (color.A <= 0f) return;
        Relayout();
        var face = UiFonts.Get(_style);
        // The node's x axis as it lands on the screen: its length is the scale and its angle the
        // rotation, so M11 = 0 and M12 = 2 mean scale 2 and 90 degrees. Characters use this one
        // scale both ways, while sprite corners go through the full matrix.
        var axis = new Vector2(toScreen.M11, toScreen.M12);
        var scale = axis.Length();
        if (scale <= 0f) return;
        var rotation = MathF.Atan2(axis.Y, axis.X) * (180f / MathF.PI);
        // Sprites keep their own colours and take just the alpha of the text's tint.
        var spriteColor = new Color(1f, 1f, 1f, color.A);
        var glyphs = _layout.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Sprite is { } sprite)
            {
                var side = (face.Ascender + face.Descender) * g.Size;
                // Position lies on the baseline, so the square starts one descender lower.
                var min = new Vector2(g.Position.X, g.Position.Y - face.Descender * g.Size);
                AddQuad(list, toScreen, min, min + new Vector2(side, side),
                    new Vector4(sprite.X, sprite.Y, sprite.X + sprite.Width, sprite.Y + sprite.Height), spriteColor);
                continue;
            }
            list.AddGlyph(face, g.Codepoint, Vector2.Transform(g.Position, toScreen), g.Size * scale, rotation, color);
        }
    }
}
