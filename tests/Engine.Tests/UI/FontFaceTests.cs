/*
 * Checks the metrics of the regular and bold faces, then how loading fails when the font file is
 * absent or unreadable. The failure test points the global AssetStore.Root at a temporary folder,
 * so it has to set up a new host before it ends.
 */
using Engine.Resources;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class FontFaceTests
{
    [Fact]
    public void The_shipped_faces_give_real_advances_and_vertical_metrics()
    {
        TestHost.Create();
        var regular = UiFonts.Regular;
        var bold = UiFonts.Bold;

        Assert.True(regular.Advance('W', 100f) > regular.Advance('i', 100f) * 2f);
        Assert.True(bold.Advance('a', 100f) > regular.Advance('a', 100f));
        Assert.Equal(regular.Advance('0', 50f), regular.Advance('9', 50f), 3); // figures share one width
        // Advances scale linearly with size, so doubling 10 to 20 doubles the width.
        Assert.Equal(2f * regular.Advance('x', 10f), regular.Advance('x', 20f), 4);
        Assert.InRange(regular.Ascender, 0.7f, 1.0f);
        // The descender is a positive distance below the baseline, as a fraction of the font size.
        Assert.InRange(regular.Descender, 0.1f, 0.4f);
        Assert.True(regular.HasGlyph('é') && regular.HasGlyph('★'));
        Assert.False(regular.HasGlyph(0xE000));
        Assert.True(regular.Advance(0xE000, 10f) > 0f); // a missing character still advances
    }

    [Fact]
    public void A_missing_or_broken_font_file_fails_with_one_line_naming_it()
    {
        TestHost.Create();
        var folder = Path.Combine(Path.GetTempPath(), "gunship-font-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Fonts"));
        try
        {
            AssetStore.Root = folder;
            // Reset follows the change of root so that Load has to read from the new folder
            // instead of keeping faces loaded earlier.
            UiFonts.Reset();
            var missing = Assert.Throws<FontLoadException>(UiFonts.Load);
            Assert.Contains("DejaVuSans.ttf", missing.Message);
            Assert.DoesNotContain('\n', missing.Message);

            // The file now exists but holds eight bytes, so this failure comes from its content
            // and not from opening it.
            File.WriteAllBytes(Path.Combine(folder, UiFonts.RegularPath), new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 });
            var broken = Assert.Throws<FontLoadException>(UiFonts.Load);
            Assert.Contains("DejaVuSans.ttf", broken.Message);
            Assert.DoesNotContain('\n', broken.Message);
        }
        finally
        {
            GameHost_Reset();
            Directory.Delete(folder, true);
        }
    }

    private static void GameHost_Reset() => TestHost.Create();
}
