/*
 * Draws the UI's pictures from hand-placed coordinates and puts them into the shared atlas under
 * the names the templates use. PaintInBackground may start the work early and leaves the task in
 * _painting; EnsurePainted later takes that result, or paints on the calling thread, and passes
 * the sprites to UiSprites. PaintAll writes only to its own list, which lets it run on either
 * thread. Coordinates have y growing upwards, and later shapes cover earlier ones.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// <summary>
/// The UI's pictures, painted into the atlas at start from shapes: panels and buttons that stretch,
/// coins, gears, the energy bolt, lock, dots, chest, stars and the small icons.
/// </summary>
public static class UiSpriteArt
{
    /// <summary>
    /// These strings are the atlas keys. A new picture needs a constant, an entry in All and a
    /// Paint call in PaintAll, and nothing in this class ties the three together.
    /// </summary>
    public const string Panel = "Panel";
    public const string Button = "Button";
    public const string Pill = "Pill";
    public const string Circle = "Circle";
    public const string Ring = "Ring";
    public const string Coin = "Coin";
    public const string Gear = "Gear";
    public const string Energy = "Energy";
    public const string Lock = "Lock";
    public const string Chest = "Chest";
    public const string Star = "Star";
    public const string StarEmpty = "StarEmpty";
    public const string Pause = "Pause";
    public const string Settings = "Settings";
    public const string Close = "Close";
    public const string Home = "Home";
    public const string RoundArrow = "RoundArrow";
    public const string Shield = "Shield";
    public const string Play = "Play";
    public const string Video = "Video";
    public const string Skull = "Skull";
    public const string Hostage = "Hostage";
    public const string Glow = "Glow";

    public static readonly string[] All =
    {
        Panel, Button, Pill, Circle, Ring, Coin, Gear, Energy, Lock, Chest, Star, StarEmpty, Pause, Settings, Close, Home,
        RoundArrow, Shield, Play, Video, Skull, Hostage, Glow,
    };

    private static readonly Color _gold = new(1f, 0.78f, 0.16f);
    private static readonly Color _goldDark = new(0.86f, 0.55f, 0.05f);
    private static readonly Color _goldLight = new(1f, 0.9f, 0.45f);
    private static readonly Color _steel = new(0.72f, 0.76f, 0.8f);
    private static readonly Color _steelDark = new(0.45f, 0.5f, 0.56f);
    private static readonly Color _bolt = new(0.35f, 0.95f, 1f);
    private static readonly Color _wood = new(0.6f, 0.36f, 0.16f);
    private static readonly Color _woodDark = new(0.42f, 0.24f, 0.1f);

    /// <summary>
    /// Null until a background run starts, and null again once EnsurePainted has used the result,
    /// so the finished list is not kept alive from here.
    /// </summary>
    private static Task<List<PaintedSprite>>? _painting;

    /// <summary>
    /// Starts painting the sprites on a worker while the game starts (they take a tenth of a second or more),
    /// so the first screen that needs them only copies them into the atlas. The shapes read nothing but their
    /// own numbers, so the pixels are the same either way.
    /// </summary>
    public static void PaintInBackground() => _painting ??= Task.Run(PaintAll);

    /// <summary>Puts every sprite into the atlas once per process, painting them now unless a worker already has.</summary>
    public static void EnsurePainted()
    {
        // Glow is the last sprite PaintAll lists, so finding it means the ones before it went in
        // too. Keep it last, or a pass that stopped halfway would look complete.
        if (UiSprites.Atlas.Find(Glow) != null) return;
        // Result waits for a worker that is still painting and rethrows its failure wrapped in an
        // AggregateException. With no task, the painting happens right here on the calling thread.
        var painted = _painting?.Result ?? PaintAll();
        _painting = null;
        foreach (var sprite in painted) UiSprites.Ensure(sprite);
    }

    // In atlas order: the sprites land in the same places whichever thread painted them.
    private static List<PaintedSprite> PaintAll()
    {
        var list = new List<PaintedSprite>();
        // Panel, Button and Pill pass a border, the edge widths that keep their size when the
        // sprite is stretched; the others take the zero default.
        void Paint(string name, int width, int height, Action<SpritePainter> paint, Vector4 border = default) =>
            list.Add(new PaintedSprite(name, width, height, paint, border));
        // The 44 border is wider than the 40 corner radius, so the curves stay out of the
        // stretched middle, which is 96 - 88 = 8 pixels across.
        Paint(Panel, 96, 96, p => p.FillRoundRect(0, 0, 96, 96, 40, Color.White), new Vector4(44f));
        Paint(Button, 96, 96, p =>
        {
            p.FillRoundRect(0, 0, 96, 96, 30, new Color(0.7f, 0.7f, 0.7f));
            p.FillRoundRect(0, 8, 96, 88, 30, Color.White);
        }, new Vector4(34f));
        // A radius of 32 is half the height, so the ends are full half circles. The borders leave
        // 96 - 68 = 28 columns and 64 - 60 = 4 rows to stretch.
        Paint(Pill, 96, 64, p => p.FillRoundRect(0, 0, 96, 64, 32, Color.White), new Vector4(34f, 30f, 34f, 30f));
        Paint(Circle, 64, 64, p => p.FillCircle(32, 32, 31, Color.White));
        Paint(Ring, 64, 64, p => p.Ring(32, 32, 31, 24, Color.White));
        Paint(Coin, 96, 96, p =>
        {
            // The dark disc sits 4 lower than the gold one of equal radius, so it shows as a rim
            // along the bottom.
            p.FillCircle(48, 46, 44, _goldDark);
            p.FillCircle(48, 50, 44, _gold);
            p.Ring(48, 50, 34, 28, _goldDark);
            p.FillStar(48, 50, 20, 9, 5, _goldLight);
        });
        Paint(Gear, 96, 96, p =>
        {
            p.FillGear(48, 48, 46, 36, 14, 8, _steelDark);
            p.FillGear(48, 50, 44, 34, 14, 8, _steel);
        });
        Paint(Energy, 96, 96, p =>
        {
            // The points run round the outline in order, as neighbours are joined into edges. The
            // bolt has inward corners, so it relies on FillPolygon handling more than convex
            // outlines.
            ReadOnlySpan<Vector2> bolt = stackalloc Vector2[]
            {
                new(56, 94), new(18, 44), new(44, 44), new(34, 2), new(78, 56), new(50, 56), new(66, 94),
            };
            p.FillPolygon(bolt, _bolt);
        });
        Paint(Lock, 96, 96, p =>
        {
            p.Ring(48, 58, 28, 18, _steelDark);
            p.FillRoundRect(12, 4, 72, 56, 12, _gold);
            p.FillCircle(48, 36, 9, _goldDark);
            p.FillRect(44, 16, 8, 20, _goldDark);
        });
        Paint(Chest, 128, 112, p =>
        {
            p.FillRoundRect(6, 4, 116, 66, 10, _woodDark);
            p.FillRoundRect(10, 8, 108, 58, 8, _wood);
            p.FillRoundRect(6, 62, 116, 46, 22, _woodDark);
            p.FillRoundRect(10, 66, 108, 38, 18, _wood);
            p.FillRect(54, 4, 20, 104, _gold);
            p.FillRoundRect(50, 46, 28, 30, 6, _goldDark);
            p.FillCircle(64, 61, 6, _goldLight);
        });
        Paint(Star, 96, 96, p =>
        {
            p.FillStar(48, 46, 46, 20, 5, _goldDark);
            p.FillStar(48, 49, 44, 19, 5, _gold);
        });
        Paint(StarEmpty, 96, 96, p =>
        {
            p.FillStar(48, 48, 46, 20, 5, new Color(0.55f, 0.58f, 0.64f));
            p.FillStar(48, 48, 34, 15, 5, new Color(0.32f, 0.35f, 0.42f));
        });
        Paint(Pause, 96, 96, p =>
        {
            p.FillRoundRect(22, 14, 18, 68, 6, Color.White);
            p.FillRoundRect(56, 14, 18, 68, 6, Color.White);
        });
        Paint(Settings, 96, 96, p => p.FillGear(48, 48, 44, 33, 13, 8, Color.White));
        Paint(Close, 96, 96, p =>
        {
            p.FillPolygon(Bar(new Vector2(16, 16), new Vector2(80, 80), 8), Color.White);
            p.FillPolygon(Bar(new Vector2(16, 80), new Vector2(80, 16), 8), Color.White);
        });
        Paint(Home, 96, 96, p =>
        {
            ReadOnlySpan<Vector2> roof = stackalloc Vector2[] { new(4, 50), new(48, 90), new(92, 50) };
            p.FillPolygon(roof, Color.White);
            p.FillRect(18, 6, 60, 48, Color.White);
        });
        Paint(RoundArrow, 96, 96, p =>
        {
            p.Fill(0, 0, 96, 96, (x, y) =>
            {
                var dx = x - 48; var dy = y - 48;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = MathF.Atan2(dy, dx);
                // Keeps a band 14 wide around the centre, less a gap from 0.2 to 1.3 radians at
                // the upper right, where the arrow head goes. With dx = dy = 23 the distance is
                // 32.5 and the angle 0.79, so the point stays empty; at dx = 33, dy = 0 the angle
                // is 0 and it is painted.
                return d is > 26 and < 40 && !(a is > 0.2f and < 1.3f);
            }, Color.White);
            ReadOnlySpan<Vector2> head = stackalloc Vector2[] { new(60, 96), new(92, 62), new(56, 60) };
            p.FillPolygon(head, Color.White);
        });
        Paint(Shield, 96, 96, p =>
        {
            ReadOnlySpan<Vector2> outer = stackalloc Vector2[] { new(48, 94), new(88, 80), new(84, 36), new(48, 2), new(12, 36), new(8, 80) };
            p.FillPolygon(outer, new Color(0.16f, 0.5f, 0.95f));
            ReadOnlySpan<Vector2> inner = stackalloc Vector2[] { new(48, 84), new(78, 73), new(75, 40), new(48, 14), new(21, 40), new(18, 73) };
            p.FillPolygon(inner, new Color(0.4f, 0.75f, 1f));
        });
        Paint(Play, 96, 96, p =>
        {
            ReadOnlySpan<Vector2> tri = stackalloc Vector2[] { new(24, 10), new(24, 86), new(86, 48) };
            p.FillPolygon(tri, Color.White);
        });
        Paint(Video, 96, 96, p =>
        {
            p.FillRoundRect(4, 20, 62, 56, 12, Color.White);
            ReadOnlySpan<Vector2> lens = stackalloc Vector2[] { new(62, 48), new(92, 72), new(92, 24) };
            p.FillPolygon(lens, Color.White);
        });
        Paint(Skull, 96, 96, p =>
        {
            p.FillCircle(48, 56, 38, Color.White);
            p.FillRoundRect(26, 6, 44, 40, 8, Color.White);
            var hole = new Color(0.1f, 0.1f, 0.12f);
            p.FillCircle(34, 56, 10, hole);
            p.FillCircle(62, 56, 10, hole);
            p.FillRect(36, 8, 6, 14, hole);
            p.FillRect(54, 8, 6, 14, hole);
        });
        Paint(Hostage, 96, 96, p =>
        {
            p.FillCircle(48, 70, 20, Color.White);
            p.FillRoundRect(20, 4, 56, 50, 20, Color.White);
        });
        Paint(Glow, 64, 64, p =>
        {
            // Eleven faint discs with radii 31, 28 and so on down to 1 pile up: the centre lies
            // under all of them and the rim under one, which gives the soft falloff.
            for (var r = 31; r > 0; r -= 3) p.FillCircle(32, 32, r, new Color(1f, 1f, 1f, 0.08f));
        });
        return list;
    }

    // A thick straight stroke as a quadrilateral.
    private static Vector2[] Bar(Vector2 a, Vector2 b, float half)
    {
        // The two ends must differ, since normalising a zero vector gives NaN. From (16, 16) to
        // (80, 80) with half 8, n is about (-5.7, 5.7), so the stroke is 16 wide and its corners
        // come back in outline order.
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * half;
        return new[] { a + n, b + n, b - n, a - n };
    }
}
