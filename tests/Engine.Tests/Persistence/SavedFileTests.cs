/*
 * Checks how saved files cope with a folder in their place, an oversized file and a write that
 * breaks off halfway. Each test gets its own temporary data folder, set after the host is created
 * and deleted at the end. Two tests go through PreferencesStore, the last calls SavedFile.Write
 * directly.
 */
using System.Text;
using Engine.Persistence;

namespace Engine.Tests.Persistence;

/// <summary>What a saved file does when the disk holds something the game did not expect.</summary>
[Collection(HostCollection.Name)]
public sealed class SavedFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "saved-file-" + Guid.NewGuid().ToString("N"));

    public SavedFileTests()
    {
        TestHost.Create();
        DataFolder.Override(_dir);
    }

    public void Dispose()
    {
        Engine.Hosting.GameHost.ResetAll();
        DataFolder.Override(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string PreferencesPath => Path.Combine(_dir, PreferencesStore.FileName);

    [Fact]
    public void A_folder_where_the_preferences_file_should_be_is_said_once_naming_its_path()
    {
        Directory.CreateDirectory(PreferencesPath);
        using var log = Log.Capture();

        // The value changes on each round, so each save has something new to write and fails anew,
        // yet only the first failure is logged.
        for (var i = 0; i < 3; i++)
        {
            PreferencesStore.SetInt("level", i);
            Assert.False(PreferencesStore.Save());
        }

        var error = Assert.Single(log.Errors);
        Assert.Contains(PreferencesPath, error);
        Assert.Contains("in the way", error);
        Assert.False(File.Exists(PreferencesPath + ".tmp"));
    }

    [Fact]
    public void A_preferences_file_beyond_the_size_cap_is_kept_aside_reported_and_not_loaded()
    {
        Directory.CreateDirectory(_dir);
        // Valid content, just far larger than anything the game writes.
        var huge = new StringBuilder("{\"level\": {\"int\": 40}, \"filler\": {\"text\": \"");
        // The filler alone is as long as the cap, so with the JSON around it the file exceeds the
        // cap whatever its value.
        huge.Append('x', (int)SavedFile.MaxBytes);
        huge.Append("\"}}");
        File.WriteAllText(PreferencesPath, huge.ToString());
        using var log = Log.Capture();

        // The file says 40; getting the default 1 shows it was not loaded.
        Assert.Equal(1, PreferencesStore.GetInt("level", 1));

        var error = Assert.Single(log.Errors);
        Assert.Contains(PreferencesPath, error);
        var kept = Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".too-large-*"));
        // The text is plain ASCII, one byte per character, so the builder's length is the file's
        // size in bytes.
        Assert.Equal(huge.Length, new FileInfo(kept).Length);
        PreferencesStore.SetInt("level", 2);
        Assert.True(PreferencesStore.Save());
        // The new file is small because the filler was not carried over.
        Assert.True(new FileInfo(PreferencesPath).Length < 1000);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_no_temporary_behind()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "state.json");
        File.WriteAllText(path, "old");

        // The callback fails after part of the content is out. The exception must reach the
        // caller, and the half-written bytes must not reach the real path.
        Assert.Throws<InvalidOperationException>(() => SavedFile.Write(path, s =>
        {
            s.Write("new, half"u8);
            throw new InvalidOperationException("cut off");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
