using Engine.Persistence;

namespace Engine.Tests.Persistence;

/// <summary>The data folder is made once, and made again whenever it is pointed somewhere anew.</summary>
[Collection(HostCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "data-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DataFolder.Override(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_folder_is_there_on_every_first_read_after_it_is_pointed_at(bool preparedFirst)
    {
        DataFolder.Override(_dir);
        if (preparedFirst) Assert.True(DataFolder.TryPrepare(out _));
        Assert.Equal(_dir, DataFolder.Path);
        Assert.True(Directory.Exists(_dir));

        // The same folder, removed and pointed at again (one test after another), is made again.
        Directory.Delete(_dir, recursive: true);
        DataFolder.Override(_dir);
        File.WriteAllText(DataFolder.Combine("probe.txt"), "x");
        Assert.True(File.Exists(Path.Combine(_dir, "probe.txt")));
    }
}
