/*
 * Compares the chunk files on disk with the bytes ChunkCatalog.WriteAll returns, and the folder's
 * contents with the list in ChunkNames. The byte comparison is only meaningful because a build is
 * repeatable, which the last test checks.
 */
using ChunkAuthoring;
using Game.Content;

namespace Game.Tests.Content;

[Collection(HostCollection.Name)]
public sealed class ChunkFilesUpToDateTests
{
    private const string Rebuild = "rebuild them with: dotnet run --project tools/ChunkAuthoring";

    [Fact]
    public void Every_committed_chunk_file_is_what_its_definition_builds()
    {
        var config = ContentSetup.Start();

        // Existence is tested first, so a missing file is listed as stale and does not throw on
        // reading.
        var stale = ChunkCatalog.WriteAll(config)
            .Where(c => !File.Exists(ContentSetup.ChunkFile(c.Name)) || !File.ReadAllBytes(ContentSetup.ChunkFile(c.Name)).AsSpan().SequenceEqual(c.Bytes))
            .Select(c => c.Name).ToList();

        Assert.True(stale.Count == 0, $"Chunk files missing or stale ({string.Join(", ", stale)}); {Rebuild}");
    }

    [Fact]
    public void The_chunk_folder_holds_only_listed_chunks()
    {
        var files = Directory.GetFiles(Path.Combine(ContentSetup.Resources, ChunkNames.Folder))
            .Select(Path.GetFileNameWithoutExtension).ToList();

        // Looks for extra files only; a listed chunk without a file is not noticed here.
        Assert.Empty(files.Except(ChunkNames.All));
    }

    [Fact]
    public void Two_builds_give_the_same_bytes()
    {
        var config = ContentSetup.Start();
        var first = ChunkCatalog.WriteAll(config);
        var second = ChunkCatalog.WriteAll(config);

        // Equal name sequences also mean equal lengths, so index i below pairs the same chunk in
        // both builds.
        Assert.Equal(first.Select(c => c.Name), second.Select(c => c.Name));
        for (var i = 0; i < first.Count; i++) Assert.True(first[i].Bytes.AsSpan().SequenceEqual(second[i].Bytes), first[i].Name);
    }
}
