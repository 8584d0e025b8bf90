/*
 * Exercises the preferences store against real files in a temporary folder that is unique to each
 * test. The constructor points DataFolder there and resets the store; Dispose resets it again
 * before the folder is released and deleted. Restart stands for a new start of the game: what a
 * test reads after it must have come from disk. The tests cover when values are written, what a
 * round trip keeps, and how damaged, locked or blocked files are handled without losing their
 * content.
 */
using System.Text;
using Engine.Persistence;

namespace Engine.Tests.Persistence;

[Collection(HostCollection.Name)]
public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public PreferencesStoreTests()
    {
        Log.Sink = null;
        DataFolder.Override(_dir);
        // The store is static, so values left in memory by an earlier test are dropped once the
        // folder points at this test's own.
        PreferencesStore.Reset();
    }

    public void Dispose()
    {
        PreferencesStore.Reset();
        DataFolder.Override(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);

    /// <summary>
    /// Drops the values in memory without writing them, so the next access loads the file again.
    /// </summary>
    private static void Restart() => PreferencesStore.Reset();

    [Fact]
    public void Losing_focus_writes_the_saved_values_to_disk()
    {
        var platform = new Engine.Hosting.HeadlessPlatform();
        var host = new Engine.Hosting.GameHost(platform);
        PreferencesStore.SetInt("level", 12);
        host.Step(1f / 60f);
        // Setting a value and running a frame write nothing by themselves, which ties the file
        // found later to the loss of focus.
        Assert.False(File.Exists(FilePath));

        platform.SetFocus(false);
        host.Step(1f / 60f);
        Restart();
        Assert.Equal(12, PreferencesStore.GetInt("level"));
    }

    [Fact]
    public void A_scene_load_writes_the_saved_values_to_disk()
    {
        var (host, _) = TestHost.Create();
        Engine.Scene.SceneManager.Register("Next", _ => { });
        PreferencesStore.SetInt("level", 13);
        host.Step(1f / 60f);
        // No file yet, so the value read back below can only have been written by the scene load.
        Assert.False(File.Exists(FilePath));

        Engine.Scene.SceneManager.LoadScene("Next");
        host.Step(1f / 60f);
        Restart();
        Assert.Equal(13, PreferencesStore.GetInt("level"));
    }

    [Fact]
    public void Values_of_every_kind_survive_a_save_and_a_new_start()
    {
        // The keys "level" and "Level" differ only in case and must stay two entries.
        PreferencesStore.SetInt("level", int.MinValue);
        PreferencesStore.SetInt("Level", 7);
        PreferencesStore.SetFloat("speed", 0.1f);
        // JSON has no number literal for NaN or the infinities, so a plain number would not carry
        // these two through the file.
        PreferencesStore.SetFloat("nan", float.NaN);
        PreferencesStore.SetFloat("inf", float.NegativeInfinity);
        PreferencesStore.SetString("world", "nächte \"quoted\", 1,2");
        PreferencesStore.SetString("", "empty key");
        Assert.True(PreferencesStore.Save());

        Restart();

        Assert.Equal(int.MinValue, PreferencesStore.GetInt("level"));
        Assert.Equal(7, PreferencesStore.GetInt("Level"));
        Assert.Equal(0.1f, PreferencesStore.GetFloat("speed"));
        Assert.True(float.IsNaN(PreferencesStore.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, PreferencesStore.GetFloat("inf"));
        Assert.Equal("nächte \"quoted\", 1,2", PreferencesStore.GetString("world"));
        Assert.Equal("empty key", PreferencesStore.GetString(""));
        // A finished save leaves no temporary file beside the real one.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_read_answers_the_default_for_an_absent_key_another_kind_or_another_case()
    {
        PreferencesStore.SetString("coins", "12");
        PreferencesStore.SetInt("level", 3);

        // Text is not converted: "12" under "coins" still gives the caller's default 5 when read
        // as an int.
        Assert.Equal(5, PreferencesStore.GetInt("coins", 5));
        Assert.Equal(2.5f, PreferencesStore.GetFloat("level", 2.5f));
        Assert.Equal("x", PreferencesStore.GetString("LEVEL", "x"));
        Assert.False(PreferencesStore.HasKey("Coins"));

        // A key holds one value of one kind, so the float replaces the text, and both other kinds
        // answer their defaults afterwards.
        PreferencesStore.SetFloat("coins", 1.5f);
        Assert.Equal(0, PreferencesStore.GetInt("coins"));
        Assert.Equal("", PreferencesStore.GetString("coins"));
        Assert.Equal(1.5f, PreferencesStore.GetFloat("coins"));
    }

    [Fact]
    public void Deletes_are_saved_too()
    {
        PreferencesStore.SetInt("a", 1);
        PreferencesStore.SetInt("b", 2);
        PreferencesStore.SetInt("c", 3);
        PreferencesStore.Save();
        Restart();

        PreferencesStore.DeleteKey("a");
        Assert.False(PreferencesStore.HasKey("a"));
        PreferencesStore.Save();
        Restart();
        // The key was in the saved file, so it stays away after a restart only if the save wrote
        // the deletion too.
        Assert.False(PreferencesStore.HasKey("a"));
        Assert.Equal(2, PreferencesStore.GetInt("b"));

        PreferencesStore.DeleteAll();
        PreferencesStore.Save();
        Restart();
        Assert.False(PreferencesStore.HasKey("b"));
        Assert.False(PreferencesStore.HasKey("c"));
    }

    [Fact]
    public void Changes_not_saved_are_gone_after_a_new_start()
    {
        PreferencesStore.SetInt("level", 4);
        PreferencesStore.Save();
        PreferencesStore.SetInt("level", 9);

        Restart();

        Assert.Equal(4, PreferencesStore.GetInt("level"));
    }

    /// <summary>
    /// One bad entry condemns the whole file. The "cut short" row holds a complete level of 4 and
    /// the "text as number" row is wrong only under "world", yet nothing is salvaged from either.
    /// An entry must be an object with exactly one known kind, and 4294967296 (2 to the 32nd) does
    /// not fit an int.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80 } },
        { "cut short", Encoding.UTF8.GetBytes("{ \"level\": { \"int\": 4 }, \"coins\": { \"in") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "untyped value", Encoding.UTF8.GetBytes("{ \"level\": 4 }") },
        { "unknown kind", Encoding.UTF8.GetBytes("{ \"level\": { \"long\": 4 } }") },
        { "two kinds", Encoding.UTF8.GetBytes("{ \"level\": { \"int\": 4, \"text\": \"4\" } }") },
        { "int too large", Encoding.UTF8.GetBytes("{ \"level\": { \"int\": 4294967296 } }") },
        { "text as number", Encoding.UTF8.GetBytes("{ \"world\": { \"text\": 4 } }") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_reported_and_play_goes_on_from_the_defaults(string what, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(FilePath, content);
        using var log = Log.Capture();

        // The first read loads the file; the caller's default 1 shows that no level of 4 was taken
        // from it.
        Assert.Equal(1, PreferencesStore.GetInt("level", 1));

        Assert.Single(log.Errors);
        Assert.Contains("damaged", log.Errors.Single());
        var kept = Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*");
        // The row's name is the failure message, to tell which kind of damage went wrong.
        Assert.True(kept.Length == 1, what);
        Assert.Equal(content, File.ReadAllBytes(kept[0]));
        // The damaged file is moved, not copied, which leaves the name free for the next save.
        Assert.False(File.Exists(FilePath));

        PreferencesStore.SetInt("level", 2);
        Assert.True(PreferencesStore.Save());
        Restart();
        Assert.Equal(2, PreferencesStore.GetInt("level"));
        // The capture spans the restart, so a count still at one means the newly saved file loaded
        // without complaint.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "first");
        // Any access loads the file, so this lookup is enough to have the bad content set aside.
        PreferencesStore.HasKey("x");
        Restart();
        File.WriteAllText(FilePath, "second");
        PreferencesStore.HasKey("x");

        // Directory listings come in no fixed order, hence the sort before comparing.
        var kept = Directory.GetFiles(_dir, PreferencesStore.FileName + ".damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void A_failed_save_is_reported_keeps_the_values_and_leaves_no_temporary_file()
    {
        // A folder where the file should be: the final rename cannot succeed.
        Directory.CreateDirectory(FilePath);
        using var log = Log.Capture();
        PreferencesStore.SetInt("level", 5);

        Assert.False(PreferencesStore.Save());

        Assert.Single(log.Errors);
        Assert.Equal(5, PreferencesStore.GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));

        // With the obstacle gone, a second save succeeds without setting the value again: the
        // failed one must leave it pending.
        Directory.Delete(FilePath);
        Assert.True(PreferencesStore.Save());
        Restart();
        Assert.Equal(5, PreferencesStore.GetInt("level"));
    }

    [Fact]
    public void A_file_that_could_not_be_read_is_not_overwritten_by_the_next_save()
    {
        PreferencesStore.SetInt("level", 40);
        Assert.True(PreferencesStore.Save());
        var saved = File.ReadAllBytes(FilePath);
        Restart();
        using var log = Log.Capture();

        // Held exclusively by someone else while the store first reads it.
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(1, PreferencesStore.GetInt("level", 1));
        // A file that exists but cannot be opened is an error, unlike a missing one, and the read
        // falls back to the default.
        Assert.Single(log.Errors);

        PreferencesStore.SetInt("coins", 3);
        Assert.True(PreferencesStore.Save());

        // Exactly one other file may be there: the unread one, moved aside byte for byte by the
        // time the save is done.
        var kept = Assert.Single(Directory.GetFiles(_dir), f => Path.GetFileName(f) != PreferencesStore.FileName);
        Assert.Equal(saved, File.ReadAllBytes(kept));
        Assert.Single(log.Errors);
        Restart();
        Assert.Equal(3, PreferencesStore.GetInt("coins"));
        // The old values are not merged in: the new file holds only what was set after the failed
        // read.
        Assert.False(PreferencesStore.HasKey("level"));
    }
}
