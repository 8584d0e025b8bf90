using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game's faces rasterised by Raylib at a few sizes; a glyph is drawn from the nearest larger size,
/// scaled. Layout never asks Raylib for widths: it places each glyph where the managed metrics put it.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    /// <summary>The pixel sizes each face is rasterised at.</summary>
    public static readonly int[] Sizes = { 24, 48, 96 };

    private readonly Dictionary<(FontFace, int), Font> _fonts = new();
    private readonly int[] _codepoints;

    public RaylibFonts()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        // Punctuation and signs the game's texts use beyond Latin.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x00D7 });
        _codepoints = list.ToArray();
    }

    /// <summary>Rasterises both faces at every size; throws <see cref="FontLoadException"/> naming a file Raylib cannot read.</summary>
    public void LoadAll()
    {
        foreach (var face in new[] { UiFonts.Regular, UiFonts.Bold })
            foreach (var size in Sizes) Get(face, size);
    }

    /// <summary>The rasterised font to draw a face at the given pixel size.</summary>
    public Font Get(FontFace face, float pixelSize)
    {
        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s < pixelSize) continue;
            size = s;
            break;
        }
        if (_fonts.TryGetValue((face, size), out var font)) return font;
        fixed (byte* data = face.Bytes)
        fixed (int* codepoints = _codepoints)
        {
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = RL.LoadFontFromMemory(type, data, face.Bytes.Length, size, codepoints, _codepoints.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0) throw new FontLoadException($"Font file {face.ResourcePath} could not be rasterised");
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(face, size)] = font;
        return font;
    }

    /// <summary>Draws one character of em size <paramref name="pixelSize"/> with its baseline at <paramref name="baseline"/> (pixels from the top-left).</summary>
    public void DrawGlyph(FontFace face, int codepoint, Vector2 baseline, float pixelSize, Raylib_cs.Color color)
    {
        if (codepoint == ' ') return;
        // Raylib sizes a font by ascender plus descender, the layout by the em.
        var rlSize = pixelSize * (face.Ascender + face.Descender);
        var font = Get(face, rlSize);
        // Raylib puts a glyph's top at the face's ascender above its baseline.
        var top = new Vector2(baseline.X, baseline.Y - face.Ascender * pixelSize);
        RL.DrawTextCodepoint(font, codepoint, top, rlSize, color);
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values) RL.UnloadFont(font);
        _fonts.Clear();
    }
}
