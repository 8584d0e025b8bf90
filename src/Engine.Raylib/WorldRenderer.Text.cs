/*
 * Draws the world texts of one view as its last step, with depth writes already off.
 * DrawWorldTexts collects the visible texts into a reused array, sorts them and estimates each
 * one's size in pixels; DrawLine fetches a font of about that size and places a quad per glyph
 * through Corner. Nothing is drawn until Fonts is set.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Text in the world: each glyph a quad from the UI's rasterised font, laid out with the font's own advances.</summary>
internal sealed unsafe partial class WorldRenderer
{
    /// <summary>
    /// Lower queues come first, and within a queue the farther text, so nearer ones blend over it.
    /// Distance holds the squared distance, which sorts the same way without a root.
    /// </summary>
    private static readonly Comparison<(TextMesh Text, float Distance)> _textOrder = (a, b) =>
    {
        var c = a.Text.RenderQueue.CompareTo(b.Text.RenderQueue);
        return c != 0 ? c : b.Distance.CompareTo(a.Distance);
    };

    private (TextMesh Text, float Distance)[] _texts = new (TextMesh, float)[16];

    /// <summary>The UI's fonts, shared so each face is rasterised once.</summary>
    public RaylibFonts? Fonts { get; set; }

    private void DrawWorldTexts(Camera camera, float pixelHeight)
    {
        var all = RenderRegistry.WorldTexts;
        if (all.Count == 0 || Fonts == null) return;
        var t = camera.Transform;
        var eye = t.Position;
        var count = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var text = all[i];
            if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0f || (camera.CullingMask & (1 << text.SceneObject.Layer)) == 0) continue;
            if (_scenes != null && !IsIn(text.SceneObject.Scene, _scenes)) continue;
            // Drops texts whose origin is not beyond the near plane. With a near clip of zero or
            // more this also keeps the distance used as a divisor below from being zero.
            if (Vector3.Dot(text.Transform.Position - eye, t.Forward) <= camera.NearClip) continue;
            if (count == _texts.Length) Array.Resize(ref _texts, count * 2);
            _texts[count++] = (text, Vector3.DistanceSquared(eye, text.Transform.Position));
        }
        if (count == 0) return;
        _texts.AsSpan(0, count).Sort(_textOrder);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathF.PI / 180f);
        for (var i = 0; i < count; i++)
        {
            // With a size of 1, a distance of 10, a 90 degree view (tan 1) and 1080 rows, this
            // gives 1 / 10 * 0.5 * 1080 = 54 pixels.
            var (text, distanceSquared) = _texts[i];
            // Rasterised at about the size it shows on screen.
            var pixels = text.CharacterSize / (MathF.Sqrt(distanceSquared) * tan) * 0.5f * pixelHeight;
            DrawLine(text, t, Fonts, pixels);
        }
        Rlgl.DrawRenderBatchActive();
        if (!_flipY) Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(TextMesh text, Engine.Scene.Transform camera, RaylibFonts fonts, float pixelEm)
    {
        var face = UiFonts.Get(text.Style);
        var em = text.CharacterSize;
        var font = fonts.Get(face, pixelEm * (face.Ascender + face.Descender));
        // Divides by the size of the font actually returned, so the text keeps its world size
        // whatever size it was rasterised at.
        var scale = em * (face.Ascender + face.Descender) / font.BaseSize; // world units per font pixel
        var (right, up) = text.Axes(camera);
        var origin = text.Transform.Position;
        // Centres the line on the origin: with ascender 0.9, descender 0.3 and em 1, the baseline
        // is at -0.3, the top at 0.6 and the bottom at -0.6.
        var baseline = -(face.Ascender - face.Descender) * 0.5f * em;
        var top = baseline + face.Ascender * em;
        var pen = text.StartOffset(text.Width);
        var (cr, cg, cb, ca) = text.Color.ToBytes();
        float texW = font.Texture.Width, texH = font.Texture.Height;
        var pad = font.GlyphPadding;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(cr, cg, cb, ca);
        foreach (var rune in text.Text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            // Comes from the face and not the raster, so spacing does not shift with the pixel
            // size.
            var advance = face.Advance(codepoint, em);
            if (codepoint != ' ')
            {
                var index = RL.GetGlyphIndex(font, codepoint);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                // The padding widens the quad and its texture rectangle alike, so the glyph keeps
                // its scale while its soft edge is not cut off.
                var x0 = pen + (glyph.OffsetX - pad) * scale;
                var y0 = top - (glyph.OffsetY - pad) * scale;
                var x1 = x0 + (rec.Width + 2f * pad) * scale;
                var y1 = y0 - (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                // Asked between glyphs, so a flush of a full batch cannot split a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Corner(origin, right, up, x0, y0, u0, v0);
                Corner(origin, right, up, x0, y1, u0, v1);
                Corner(origin, right, up, x1, y1, u1, v1);
                Corner(origin, right, up, x1, y0, u1, v0);
            }
            pen += advance;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 origin, Vector3 right, Vector3 up, float x, float y, float u, float v)
    {
        var p = ToRl(origin + right * x + up * y);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
