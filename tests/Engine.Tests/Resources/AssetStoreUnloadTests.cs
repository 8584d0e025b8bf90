/*
 * Checks when AssetStore answers from its cache and when it goes back to the file. The tests write
 * small material files into a temporary root, load them, change the files and load again, so the
 * values show which version was used. Damaged files are checked through the captured log.
 */
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;

namespace Engine.Tests.Resources;

[Collection(HostCollection.Name)]
public sealed class AssetStoreUnloadTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "unload-" + Guid.NewGuid().ToString("N"));

    public AssetStoreUnloadTests()
    {
        GameHost.ResetAll();
        Directory.CreateDirectory(Path.Combine(_root, "Materials"));
        AssetStore.Root = _root;
    }

    public void Dispose()
    {
        AssetStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameHost.ResetAll();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string name, string color) =>
        File.WriteAllText(Path.Combine(_root, "Materials", name + ".json"), $$"""{ "color": {{color}} }""");

    [Fact]
    public void An_unloaded_path_is_read_again_while_other_paths_stay_cached()
    {
        Write("Red", "[1, 0, 0, 1]");
        Write("Blue", "[0, 0, 1, 1]");
        var red = AssetStore.Load<Material>("Materials/Red")!;
        var blue = AssetStore.Load<Material>("Materials/Blue")!;
        // Both files change, but only Red is unloaded. Blue must therefore still show its first
        // value, whichever load method asks for it.
        Write("Red", "[0.5, 0, 0, 1]");
        Write("Blue", "[0, 0, 0.5, 1]");

        // The leading slash must lead to the same cache entry as the path without it.
        AssetStore.Unload("/Materials/Red");

        var reread = AssetStore.Load<Material>("Materials/Red")!;
        Assert.NotSame(red, reread);
        Assert.Equal(new[] { 0.5f, 0f, 0f, 1f }, reread.Color);
        Assert.Same(blue, AssetStore.Load<Material>("Materials/Blue"));
        Assert.Equal(new[] { 0f, 0f, 1f, 1f }, AssetStore.LoadJson<Material>("Materials/Blue")!.Color);
    }

    /// <summary>
    /// A JSON null, with or without spaces, parses but holds no record, so it is reported
    /// differently from broken or empty text, which does not parse.
    /// </summary>
    [Theory]
    [InlineData("null", "it holds null")]
    [InlineData(" null ", "it holds null")]
    [InlineData("{ broken", "not a valid Material")]
    [InlineData("", "not a valid Material")]
    public void A_damaged_record_is_reported_by_path_and_read_as_none(string text, string reason)
    {
        File.WriteAllText(Path.Combine(_root, "Materials", "Damaged.json"), text);
        using var log = Log.Capture();

        Assert.Null(AssetStore.LoadJson<Material>("Materials/Damaged"));
        Assert.Contains(log.Errors, e => e.Contains("Materials/Damaged", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_asset_is_looked_for_again_at_the_next_load()
    {
        // The failed load must not be remembered, or the file written next would stay unseen.
        Assert.Null(AssetStore.Load<Material>("Materials/Late"));
        Write("Late", "[0, 1, 0, 1]");
        Assert.NotNull(AssetStore.Load<Material>("Materials/Late"));
    }
}
