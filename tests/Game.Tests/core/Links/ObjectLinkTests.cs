/*
 * Covers the path conversion, naming, loading, equality and JSON form of ObjectLink. The
 * constructor writes a small resource tree to a temporary folder and points the static
 * AssetStore.Root at it, and Dispose resets the store and deletes the folder. Links hold project
 * paths such as "Assets/Resources/Configs/Record.asset", which AssetPath turns into store paths
 * such as "Configs/Record" without an extension.
 */
using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;
using Utils.AssetPathAttribute;

namespace Game.Tests.core.Links;

[Collection(HostCollection.Name)]
public sealed class ObjectLinkTests : IDisposable
{
    /// <summary>
    /// This class and OtherTextLink differ only in type, which lets the equality test compare links
    /// that share both path and asset type.
    /// </summary>
    private sealed class TextLink : ObjectLink<string>
    {
        public TextLink(string path) : base(path) { }
    }

    private sealed class OtherTextLink : ObjectLink<string>
    {
        public OtherTextLink(string path) : base(path) { }
    }

    public sealed class Record
    {
        public int value;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "links-" + Guid.NewGuid().ToString("N"));

    public ObjectLinkTests()
    {
        KernelTestHost.Create();
        Directory.CreateDirectory(Path.Combine(_root, "ChunksData"));
        Directory.CreateDirectory(Path.Combine(_root, "Configs"));
        File.WriteAllText(Path.Combine(_root, "ChunksData", "Tutorial_event_An_cot_116.bytes"), "chunk");
        File.WriteAllText(Path.Combine(_root, "Configs", "Record.json"), "{\"value\": 42}");
        AssetStore.Root = _root;
    }

    public void Dispose()
    {
        AssetStore.Reset();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Only the leading, case-sensitive "Assets/Resources/" is removed, so a later "Resources"
    /// folder stays. The rest is cut at its last dot, even when that dot is in a folder name:
    /// "v1.2/file" becomes "v1". Paths without the prefix, empty or null, give an empty string.
    /// </summary>
    [Theory]
    [InlineData("Assets/Resources/ChunksData/Tutorial_event_An_cot_116.bytes", "ChunksData/Tutorial_event_An_cot_116")]
    [InlineData("Assets/Art/Wall.mat", "")]
    [InlineData("Assets/Resources/A/Resources/B.asset", "A/Resources/B")]
    [InlineData("Assets/Resources/v1.2/file.asset", "v1.2/file")]
    [InlineData("Assets/resources/Wall.mat", "")]
    [InlineData("Resources/Wall.mat", "")]
    [InlineData("Assets/Resources/v1.2/file", "v1")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Project_paths_convert_to_resource_paths(string? path, string expected)
    {
        Assert.Equal(expected, AssetPath.ConvertToResourcesPath(path));
    }

    /// <summary>
    /// The name needs no Resources folder in the path, but it does need an extension: with a dot
    /// only in the folder name the result is empty.
    /// </summary>
    [Theory]
    [InlineData("Assets/Resources/ChunksData/Tutorial_event_An_cot_116.bytes", "Tutorial_event_An_cot_116")]
    [InlineData("Wall.mat", "Wall")]
    [InlineData("Assets/Resources/v1.2/file.asset", "file")]
    [InlineData("Assets/Resources/v1.2/noext", "")]
    [InlineData("", "")]
    public void The_name_is_the_file_name_without_extension(string path, string expected)
    {
        Assert.Equal(expected, new ObjectLink<string>(path).GetName());
    }

    [Fact]
    public void A_link_loads_through_the_resource_store_on_each_call()
    {
        var chunk = new ObjectLink<byte[]>("Assets/Resources/ChunksData/Tutorial_event_An_cot_116.bytes");
        Assert.Equal("chunk"u8.ToArray(), chunk.Load());
        Assert.Same(chunk.Load(), chunk.LoadInEditor());

        // The link says .asset while the file on disk is Record.json; they still meet because the
        // extension is dropped before the lookup. Repeated loads return the same instance.
        var record = new ObjectLink<Record>("Assets/Resources/Configs/Record.asset");
        Assert.Equal(42, record.Load()!.value);
        Assert.Same(record.Load(), record.Load());
    }

    [Fact]
    public void A_path_outside_the_resources_or_a_missing_asset_loads_nothing_quietly()
    {
        using var log = Engine.Log.Capture();
        Assert.Null(new ObjectLink<string>("Assets/Art/Wall.mat").Load());
        Assert.Null(new ObjectLink<string>("Assets/Resources/Configs/Missing.asset").Load());
        // Converts to a path that climbs out of the root, and must give null without an error,
        // just like a missing asset.
        Assert.Null(new ObjectLink<string>("Assets/Resources/../../etc/passwd.txt").Load());
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A link made without a path hashes to 0 and equals another such link, so unset links can be
    /// compared without a null check.
    /// </summary>
    [Fact]
    public void An_empty_link_names_and_loads_nothing()
    {
        var empty = new ObjectLink<SceneObject>();
        Assert.False(empty.HasName());
        Assert.Null(empty.Load());
        Assert.Equal(0, empty.GetHashCode());
        Assert.Equal("", empty.GetName());
        Assert.True(empty == new ObjectLink<SceneObject>());
        Assert.True(empty.Equals(new ObjectLink<SceneObject>()));
        Assert.False(new ObjectLink<string>("").HasName());
        Assert.True(new ObjectLink<string>("a").HasName());
    }

    /// <summary>
    /// Equality needs the same runtime type and the same path, letter case included. The casts to
    /// object and the base-typed variables make the calls go through the different Equals overloads
    /// and the operators, which must agree, also when one side is null.
    /// </summary>
    [Fact]
    public void Links_are_equal_by_exact_kind_and_ordinal_path()
    {
        const string path = "Assets/Resources/Configs/Record.asset";
        var a = new TextLink(path);
        var b = new TextLink(path);
        ObjectLink<string> other = new OtherTextLink(path);
        ObjectLink<string>? none = null;

        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a == other);
        Assert.True(a != other);
        Assert.False(a.Equals((object)other));
        Assert.False(a == new TextLink(path.ToLowerInvariant()));
        Assert.False(a.Equals((object?)null));
        Assert.False(a.Equals(none));
        Assert.True(a != none);
        Assert.True(none == null);
        Assert.False(new ObjectLink<string>(path).Equals((object)new ObjectLink<byte[]>(path)));
    }

    [Fact]
    public void A_link_reads_its_path_from_a_configuration_asset()
    {
        // The key "_path" is what configuration assets store, so renaming that member would break
        // reading them; the last check holds writing to the same key.
        var link = System.Text.Json.JsonSerializer.Deserialize<ObjectLink<string>>(
            "{\"_path\":\"Assets/Resources/ChunksData/Tutorial_event_An_cot_116.bytes\"}", AssetStore.JsonOptions)!;
        Assert.Equal("Tutorial_event_An_cot_116", link.GetName());
        Assert.Equal("chunk", link.Load());
        Assert.Contains("\"_path\"", System.Text.Json.JsonSerializer.Serialize(link, AssetStore.JsonOptions));
    }
}
