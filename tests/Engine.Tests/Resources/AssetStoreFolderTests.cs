/*
 * Checks which names AssetStore.ListFolder returns for a folder on disk. The constructor builds a
 * temporary tree and points the store's root at its Configs folder; Dispose puts the root back,
 * resets the host and deletes the tree.
 */
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Tests.Resources;

[Collection(HostCollection.Name)]
public sealed class AssetStoreFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "folder-" + Guid.NewGuid().ToString("N"));

    public AssetStoreFolderTests()
    {
        GameHost.ResetAll();
        Directory.CreateDirectory(Path.Combine(_root, "Configs", "Boosters", "Nested"));
        foreach (var name in new[] { "b.json", "a.json", "c.txt", "picture.png", "Nested/deep.json" })
            File.WriteAllText(Path.Combine(_root, "Configs", "Boosters", name), "{}");
        // Lies one level above the store's root, where ".." and "Boosters/../.." both lead, so a
        // listing that escaped the root would return it.
        File.WriteAllText(Path.Combine(_root, "outside.json"), "{}");
        AssetStore.Root = Path.Combine(_root, "Configs");
    }

    public void Dispose()
    {
        AssetStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameHost.ResetAll();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void A_folder_lists_its_own_assets_sorted_without_extension_and_nothing_below_it()
    {
        // The slashes around the folder name are ignored, and the picture and the nested file are
        // left out.
        Assert.Equal(new[] { "Boosters/a", "Boosters/b", "Boosters/c" }, AssetStore.ListFolder("/Boosters/"));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("..")]
    [InlineData("Boosters/../..")]
    [InlineData("")]
    public void A_missing_folder_or_one_outside_the_resource_folder_lists_nothing(string folder) =>
        Assert.Empty(AssetStore.ListFolder(folder));
}
