using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>A font file or its metrics could not be read; the message names the file.</summary>
public sealed class FontLoadException : Exception
{
    public FontLoadException(string message) : base(message) { }
}

/// <summary>
/// A TrueType face as far as text layout needs it: advance widths per character and the vertical
/// metrics, read from the file's cmap, hmtx, hhea and head tables. The backend draws the same file, and
/// every glyph where this layout puts it, so wrapping is the same with and without a window.
/// </summary>
public sealed class FontFace
{
    private const int Bmp = 0x10000;

    // Advance of each basic-plane character in em units divided by units per em; -1 when the face lacks it.
    private readonly float[] _advance = new float[Bmp];
    private readonly Dictionary<int, float> _astral = new();
    private readonly float _missingAdvance;

    private FontFace(string name, string resourcePath, byte[] bytes, ReadOnlySpan<byte> data)
    {
        Name = name;
        ResourcePath = resourcePath;
        Bytes = bytes;
        var head = Table(data, "head");
        var hhea = Table(data, "hhea");
        var hmtx = Table(data, "hmtx");
        var cmap = Table(data, "cmap");
        float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.Slice(18, 2));
        if (unitsPerEm <= 0) throw new FormatException("units per em is 0");
        Ascender = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(4, 2)) / unitsPerEm;
        Descender = -BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(6, 2)) / unitsPerEm;
        LineGap = BinaryPrimitives.ReadInt16BigEndian(hhea.Slice(8, 2)) / unitsPerEm;
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.Slice(34, 2));
        if (metrics == 0 || hmtx.Length < metrics * 4) throw new FormatException("no horizontal metrics");

        var advances = new float[metrics];
        for (var i = 0; i < metrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx.Slice(i * 4, 2)) / unitsPerEm;

        Array.Fill(_advance, -1f);
        _missingAdvance = advances[0];
        var map = new List<(int Codepoint, int Glyph)>();
        ReadCharacterMap(cmap, map);
        foreach (var (codepoint, glyph) in map)
        {
            if (glyph == 0) continue;
            var advance = advances[Math.Min(glyph, metrics - 1)]; // glyphs past the last metric share its advance
            if (codepoint < Bmp) _advance[codepoint] = advance;
            else _astral[codepoint] = advance;
        }
        if (_advance[' '] < 0f) throw new FormatException("no space character");
    }

    public string Name { get; }

    /// <summary>Where the file lies in the resource folder ("Fonts/DejaVuSans.ttf").</summary>
    public string ResourcePath { get; }

    /// <summary>The file itself, for the backend that rasterises it.</summary>
    public byte[] Bytes { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Distance between baselines, in ems.</summary>
    public float LineHeight => Ascender + Descender + LineGap;

    /// <summary>Whether the face draws this character.</summary>
    public bool HasGlyph(int codepoint) =>
        codepoint is >= 0 and < Bmp ? _advance[codepoint] >= 0f : _astral.ContainsKey(codepoint);

    /// <summary>The advance of a character at a font size in pixels; a missing character advances as the face's box glyph.</summary>
    public float Advance(int codepoint, float size)
    {
        float em;
        if (codepoint is >= 0 and < Bmp) em = _advance[codepoint];
        else em = _astral.TryGetValue(codepoint, out var a) ? a : -1f;
        return (em < 0f ? _missingAdvance : em) * size;
    }

    /// <summary>Reads a face from the file's bytes; throws <see cref="FontLoadException"/> naming the file when they are not a usable TrueType face.</summary>
    public static FontFace Parse(string name, string resourcePath, byte[] bytes)
    {
        try { return new FontFace(name, resourcePath, bytes, bytes); }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new FontLoadException($"Font file {resourcePath} is not a readable TrueType font: {e.Message}");
        }
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(4, 2));
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(12 + i * 16, 16);
            if (record[0] != tag[0] || record[1] != tag[1] || record[2] != tag[2] || record[3] != tag[3]) continue;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record.Slice(8, 4));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record.Slice(12, 4));
            return data.Slice(offset, length);
        }
        throw new FormatException($"no '{tag}' table");
    }

    // Unicode subtables only: format 12 (full range) when there is one, else format 4 (basic plane).
    private static void ReadCharacterMap(ReadOnlySpan<byte> cmap, List<(int, int)> mapped)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(2, 2));
        var format4 = -1;
        var format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record.Slice(2, 2));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record.Slice(4, 4));
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap.Slice(offset, 2));
            if (format == 4 && format4 < 0) format4 = offset;
            if (format == 12 && format12 < 0) format12 = offset;
        }
        if (format12 >= 0) ReadFormat12(cmap[format12..], mapped);
        else if (format4 >= 0) ReadFormat4(cmap[format4..], mapped);
        else throw new FormatException("no Unicode character map");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, List<(int, int)> mapped)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(6, 2)) / 2;
        var ends = 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(ends + s * 2, 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(starts + s * 2, 2));
            int delta = BinaryPrimitives.ReadInt16BigEndian(t.Slice(deltas + s * 2, 2));
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(ranges + s * 2, 2));
            if (start == 0xFFFF) continue;
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(t.Slice(at, 2));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                mapped.Add((c, glyph));
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, List<(int, int)> mapped)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t.Slice(12, 4));
        for (var g = 0; g < groups; g++)
        {
            var group = t.Slice(16 + g * 12, 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(group.Slice(4, 4));
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(group.Slice(8, 4));
            if (end < start || end > 0x10FFFF) throw new FormatException("bad character group");
            for (var c = start; c <= end; c++) mapped.Add((c, glyph + (c - start)));
        }
    }
}
