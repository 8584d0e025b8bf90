/*
 * Checks that sprites painted apart from the atlas and copied in give the same texture and
 * placement as sprites painted directly in it. Both atlases receive the same shapes in the same
 * order, because the packing depends on that order. A second test covers sizes that must be
 * refused. No host is created, so the class stands outside the host collection.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SpriteAtlasTests
{
    private static readonly (string Name, int Width, int Height, Action<SpritePainter> Paint, Vector4 Border)[] _shapes =
    {
        ("Panel", 96, 96, p => p.FillRoundRect(0, 0, 96, 96, 40, Color.White), new Vector4(44f)),
        // Half-transparent layers blend over what is already in the cell.
        ("Layers", 64, 48, p =>
        {
            p.FillCircle(32, 24, 22, new Color(1f, 0.5f, 0.1f, 0.6f));
            p.Ring(32, 24, 20, 12, new Color(0.1f, 0.2f, 0.9f, 0.5f));
            p.FillStar(32, 24, 18, 8, 5, new Color(1f, 1f, 1f, 0.3f));
        }, default),
        // Wider than what is left of the first shelf, so it starts a second one.
        ("Wide", 900, 40, p => p.FillRect(3.5f, 2.25f, 880f, 30f, new Color(0.2f, 0.8f, 0.3f, 0.9f)), new Vector4(10f)),
        ("Gear", 50, 50, p => p.FillGear(25, 25, 24, 18, 7, 8, new Color(0.7f, 0.75f, 0.8f)), default),
    };

    [Fact]
    public async Task Sprites_painted_on_a_worker_land_in_the_atlas_as_if_painted_in_it()
    {
        var inPlace = new SpriteAtlas();
        foreach (var (name, width, height, paint, border) in _shapes) inPlace.Add(name, width, height, paint, border);

        // ToList matters: Select is lazy, and without it the painting would run in the loop below
        // instead of on the worker.
        var painted = await Task.Run(() => _shapes.Select(s => new PaintedSprite(s.Name, s.Width, s.Height, s.Paint, s.Border)).ToList());
        var copied = new SpriteAtlas();
        foreach (var sprite in painted) copied.Add(sprite);

        // Compares the whole texture, so a stray pixel outside the sprites' cells fails as well.
        Assert.Equal(inPlace.Texture.Pixels, copied.Texture.Pixels);
        foreach (var (name, _, _, _, border) in _shapes)
        {
            var a = inPlace.Find(name)!;
            var b = copied.Find(name)!;
            Assert.Equal((a.X, a.Y, a.Width, a.Height), (b.X, b.Y, b.Width, b.Height));
            Assert.Equal(border, b.Border);
        }
        Assert.True(copied.Find("Wide")!.Y > copied.Find("Panel")!.Y);
        // Two blank textures would also be equal; this rules that out.
        Assert.Contains(copied.Texture.Pixels!, b => b != 0);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(SpriteAtlas.Size + 1, 10)]
    public void A_sprite_that_cannot_fit_the_atlas_is_refused_before_it_is_painted(int width, int height)
    {
        var painted = false;
        // The paint callback only sets a flag, which shows that the constructor checks the size
        // before it calls the painter.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PaintedSprite("Bad", width, height, _ => painted = true));
        Assert.False(painted);
    }
}
