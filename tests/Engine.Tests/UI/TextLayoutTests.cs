/*
 * Checks TextLayout.Build: fitting a box, wrapping, shrinking, line breaks, alignment and inline
 * sprites. Most cases go through Lay, which centres bold text in a box around the origin; the
 * alignment test calls Build itself with a box starting at zero. The results are read from the
 * glyph list, whose X is the left edge of each glyph and whose Y grows upwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class TextLayoutTests
{
    private static TextLayout Lay(string text, float width, float height, float size = 50f, bool wrap = true, bool shrink = true, float min = 10f)
    {
        // Each call sets up a new host first, before UiFonts.Bold is read.
        TestHost.Create();
        var layout = new TextLayout();
        layout.Build(text, UiFonts.Bold, size, min, new UiRect(-width / 2f, -height / 2f, width, height), wrap, shrink,
            HorizontalAlign.Center, VerticalAlign.Middle);
        return layout;
    }

    [Theory]
    [InlineData("RESTART", 600f, 100f)]
    [InlineData("Armoured enemies take several hits before they fall", 500f, 400f)]
    [InlineData("Supercalifragilisticexpialidocious", 200f, 300f)]   // one word wider than the box
    [InlineData("A very long label that cannot wrap at all", 300f, 80f)]
    [InlineData("Line one\nLine two\nLine three\nLine four", 800f, 120f)]
    public void A_text_never_runs_past_its_box(string text, float width, float height)
    {
        // Without wrapping only shrinking can make a long line fit, so both modes are tried on
        // every text.
        foreach (var wrap in new[] { true, false })
        {
            var layout = Lay(text, width, height, wrap: wrap);
            Assert.True(layout.Width <= width + 0.1f, $"width {layout.Width} in a box of {width} (wrap {wrap})");
            foreach (var g in layout.Glyphs)
            {
                Assert.InRange(g.Position.X, -width / 2f - 0.1f, width / 2f);
                // The right edge uses the glyph's own size, since shrinking may have taken it
                // below the requested 50. The 0.1 allows for rounding.
                Assert.InRange(g.Position.X + UiFonts.Bold.Advance(g.Codepoint, g.Size), -width / 2f, width / 2f + 0.1f);
            }
        }
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_shrinking_follows_when_lines_are_too_many()
    {
        var roomy = Lay("tap to shoot the enemies", 400f, 1000f, shrink: false);
        Assert.True(roomy.LineCount >= 2);
        // With shrinking off the size has to stay as requested, however many lines that takes.
        Assert.Equal(50f, roomy.FinalSize);
        Assert.Equal("taptoshoottheenemies".Length, roomy.GlyphCount); // spaces take no glyph

        var tight = Lay("tap to shoot the enemies", 400f, 70f);
        Assert.True(tight.FinalSize < 50f);
        // Shrinking stops at the minimum size of 10, and only there may the text still be taller
        // than the box.
        Assert.True(tight.Height <= 70.1f || tight.FinalSize <= 10f);

        var breaks = Lay("one\ntwo", 1000f, 1000f);
        Assert.Equal(2, breaks.LineCount);
        // The line break takes no glyph either, so index 3 is the "t" of "two".
        Assert.True(breaks.Glyphs[3].Position.Y < breaks.Glyphs[0].Position.Y); // the second line is below
    }

    [Fact]
    public void Alignment_places_the_line_and_an_inline_sprite_takes_a_square()
    {
        TestHost.Create();
        // The sprite is registered before the Build that refers to it by name.
        UiSprites.Ensure("TestDot", 8, 8, p => p.FillCircle(4, 4, 4, Engine.Rendering.Color.White));
        var box = new UiRect(0f, 0f, 1000f, 100f);
        var left = new TextLayout();
        left.Build("AB", UiFonts.Bold, 50f, 10f, box, true, true, HorizontalAlign.Left, VerticalAlign.Middle);
        var right = new TextLayout();
        right.Build("AB", UiFonts.Bold, 50f, 10f, box, true, true, HorizontalAlign.Right, VerticalAlign.Middle);
        Assert.Equal(0f, left.Glyphs[0].Position.X, 3);
        Assert.Equal(1000f, right.Glyphs[1].Position.X + UiFonts.Bold.Advance('B', 50f), 2);

        var withSprite = new TextLayout();
        withSprite.Build("<sprite=TestDot>5", UiFonts.Bold, 50f, 10f, box, true, true, HorizontalAlign.Left, VerticalAlign.Middle);
        Assert.Equal(2, withSprite.GlyphCount);
        Assert.Equal("TestDot", withSprite.Glyphs[0].Sprite?.Name);
        // The whole tag becomes one glyph, and the "5" starts where it ends. The sprite's width is
        // ascender plus descender at size 50, which is one line height.
        Assert.Equal((UiFonts.Bold.Ascender + UiFonts.Bold.Descender) * 50f, withSprite.Glyphs[1].Position.X, 2);
    }
}
