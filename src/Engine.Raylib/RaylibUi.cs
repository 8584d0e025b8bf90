/*
 * Replays the frame's UI commands in list order through Raylib's immediate-mode batch. Draw
 * fetches the list, sets the render state and sends each command to a quad, glyph or clip method.
 * Clips share a stack that is emptied before Draw returns, and textures are uploaded on first use
 * and kept until Dispose. Load needs an open window, and Dispose must run before that window
 * closes.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>Draws the frame's UI draw list over the 3D pass: textured quads, glyphs and clip rectangles.</summary>
public sealed unsafe class RaylibUi : IDisposable
{
    private readonly RaylibFonts _fonts = new();
    /// <summary>
    /// Version is the one last uploaded; a different number on the texture means its pixels must be
    /// sent again.
    /// </summary>
    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _textures = new();
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the top alone is the effective clip.
    /// </summary>
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();

    public RaylibFonts Fonts => _fonts;

    /// <summary>The drawn pixels of a camera's target, when the world renderer has them.</summary>
    public Func<Engine.Rendering.RenderTexture, Texture2D?>? ResolveTarget { get; set; }

    /// <summary>Rasterises the faces now, so a broken font fails at start rather than in the first frame with text.</summary>
    public void Load() => _fonts.LoadAll();

    public void Draw(IReadOnlyList<Engine.Scene.Scene> scenes)
    {
        var list = UiSystem.BuildDrawList(RL.GetScreenWidth(), RL.GetScreenHeight(), scenes);
        if (list.Count == 0) return;
        // Vertices still queued from earlier drawing go out first, under the state they were
        // queued for.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // a mirrored node turns its quads round
        // Without depth, later commands cover earlier ones: list order is paint order.
        Rlgl.DisableDepthTest();
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Quad: DrawQuad(c); break;
                case UiDrawKind.Glyph: DrawGlyph(c); break;
                case UiDrawKind.PushClip: PushClip(c.A, c.B); break;
                case UiDrawKind.PopClip: PopClip(); break;
            }
        }
        while (_clips.Count > 0) PopClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Depth testing stays off, as 2D drawing expects: the scene fade drawn after the UI sits at the far
        // depth, so with the test on it darkened only the sky and left the level bright.
    }

    private void DrawQuad(in UiDrawCommand c)
    {
        var fromTarget = c.Target != null;
        // A missing resolver or an unknown target gives a default texture with id 0, and the quad
        // is skipped.
        var texture = fromTarget ? ResolveTarget?.Invoke(c.Target!) ?? default : Resolve(c.Texture ?? UiSprites.Atlas.Texture);
        if (texture.Id == 0) return;
        var color = ToRl(c.Color);
        float w = texture.Width, h = texture.Height;
        // Uv holds pixels, so it is divided by the texture size: 64 on a 256-wide texture becomes
        // 0.25.
        float u0 = c.Uv.X / w, v0 = c.Uv.Y / h, u1 = c.Uv.Z / w, v1 = c.Uv.W / h;
        if (fromTarget) (v0, v1) = (v1, v0); // a render target's rows run from the bottom
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Raylib's order: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(c.D.X, c.D.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(c.A.X, c.A.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.B.X, c.B.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(c.C.X, c.C.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(in UiDrawCommand c)
    {
        if (c.Face == null || c.Size < 1f) return;
        var color = ToRl(c.Color);
        if (MathF.Abs(c.Rotation) < 0.01f)
        {
            _fonts.DrawGlyph(c.Face, c.Codepoint, c.A, c.Size, color);
            return;
        }
        // The glyph is drawn at the origin, then turned and moved to A, so it rotates about its
        // baseline point. The angle is in degrees.
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.A.X, c.A.Y, 0f);
        Rlgl.Rotatef(c.Rotation, 0f, 0f, 1f);
        _fonts.DrawGlyph(c.Face, c.Codepoint, Vector2.Zero, c.Size, color);
        Rlgl.PopMatrix();
    }

    private void PushClip(Vector2 min, Vector2 max)
    {
        // Edges round outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11.
        var x = (int)MathF.Floor(min.X);
        var y = (int)MathF.Floor(min.Y);
        var x2 = (int)MathF.Ceiling(max.X);
        var y2 = (int)MathF.Ceiling(max.Y);
        if (_clips.TryPeek(out var outer))
        {
            x = Math.Max(x, outer.X);
            y = Math.Max(y, outer.Y);
            x2 = Math.Min(x2, outer.X + outer.W);
            y2 = Math.Min(y2, outer.Y + outer.H);
        }
        // Clips that don't overlap give an empty rectangle, not a negative one: left 120 against
        // right 100 yields width 0.
        var clip = (x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        _clips.Push(clip);
        Rlgl.DrawRenderBatchActive();
        RL.BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        Rlgl.DrawRenderBatchActive();
        if (_clips.TryPeek(out var outer)) RL.BeginScissorMode(outer.X, outer.Y, outer.W, outer.H);
        else RL.EndScissorMode();
    }

    private Texture2D Resolve(UiTexture texture)
    {
        // A texture that brings its own handle is never cached here, so Dispose leaves it to its
        // owner.
        if (texture.BackendHandle is Texture2D own) return own;
        if (texture.Pixels == null) return default;
        if (_textures.TryGetValue(texture, out var known))
        {
            if (known.Version == texture.Version) return known.Texture;
            // Overwrites the pixels in place under the same id, so the new data must fill the size
            // the texture was created with.
            fixed (byte* data = texture.Pixels) RL.UpdateTexture(known.Texture, data);
            _textures[texture] = (known.Texture, texture.Version);
            return known.Texture;
        }
        Texture2D made;
        fixed (byte* data = texture.Pixels)
        {
            // The image only borrows the pinned pixels for the upload, so it is not unloaded. They
            // must hold four bytes per pixel.
            var image = new Raylib_cs.Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(made, TextureFilter.Bilinear);
        _textures[texture] = (made, texture.Version);
        return made;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values) RL.UnloadTexture(texture);
        _textures.Clear();
        _fonts.Dispose();
    }

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
