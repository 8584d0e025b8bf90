/*
 * Checks how Var.HealthList survives on disk: its setter saves in the format HealthListFile
 * writes, the HealthListSaved preference marks that a list exists, and the first get of a run
 * reads it back. Tests either save through the setter and call Restart to force a new read, or
 * plant bytes with WriteFile and read those. Log.Capture starts after the set-up, so its entries
 * come from the reads or saves under test. Many damaged rows alter the bytes of a valid list and
 * so depend on the layout the writer produces.
 */
using System.Text;
using Engine;
using Engine.Persistence;
using Game.Core;
using Game.Ragdoll;

namespace Game.Tests.Core;

/// <summary>
/// Var, PreferencesStore and Log are used through static members, and xUnit runs the tests of one
/// collection one after another, so classes sharing this collection do not change that state under
/// each other.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class HealthListTests : SavedDataFixture
{
    /// <summary>
    /// Health falls by 30 a record, so five records hold 100, 70, 40, 10 and -20, which covers a
    /// negative value as well.
    /// </summary>
    private static List<PersistentHealth> Records(int count) =>
        Enumerable.Range(0, count).Select(i => new PersistentHealth($"Level/Floor {i}/Armored_{i}", 100 - i * 30)).ToList();

    private static byte[] Bytes(IReadOnlyList<PersistentHealth> list)
    {
        using var stream = new MemoryStream();
        HealthListFile.Write(stream, list);
        return stream.ToArray();
    }

    /// <summary>
    /// Tuples compare by value, so lists from different runs can be compared. A null list becomes
    /// an empty array, so a failed read shows as a difference only when the expected list has
    /// records.
    /// </summary>
    private static (string, int)[] Flat(IEnumerable<PersistentHealth>? list) =>
        list?.Select(h => (h.Path, h.Health)).ToArray() ?? [];

    /// <summary>
    /// Goes round the setter, so it has to raise the flag itself; with the flag at 0 the getter
    /// leaves the file unread.
    /// </summary>
    private void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllBytes(Var.HealthListPath, bytes);
        PreferencesStore.SetInt("HealthListSaved", 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_saved_list_is_read_back_in_a_new_run(int count)
    {
        var list = Records(count);
        // Keeps the list from being empty even for count 0 (the lengths are 1, 2 and 6), and adds
        // non-ASCII text, quotes and the lowest int to the round trip.
        list.Add(new PersistentHealth("Ébène/ボス/\"quoted\"", int.MinValue));

        Var.HealthList = list;
        Assert.Equal(1, PreferencesStore.GetInt("HealthListSaved"));
        PreferencesStore.Save();
        Restart();

        using var log = Log.Capture();
        Assert.Equal(Flat(list), Flat(Var.HealthList));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_shorter_list_replaces_a_longer_one_whole()
    {
        Var.HealthList = Records(5);
        var one = Records(1);
        Var.HealthList = one;
        PreferencesStore.Save();
        Restart();

        Assert.Equal(Flat(one), Flat(Var.HealthList));
        // Equal bytes show that no tail of the five-record file is left behind the shorter one.
        Assert.Equal(Bytes(one), File.ReadAllBytes(Var.HealthListPath));
        Assert.False(File.Exists(Var.HealthListPath + ".tmp"));
    }

    [Fact]
    public void Without_the_saved_flag_the_file_is_not_read()
    {
        WriteFile(Encoding.UTF8.GetBytes("not a list at all"));
        // Must follow WriteFile, which sets the flag to 1. The planted text would be reported if
        // it were read, so the empty log shows the file was left alone.
        PreferencesStore.SetInt("HealthListSaved", 0);
        using var log = Log.Capture();

        Assert.Null(Var.HealthList);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_missing_file_reads_none_without_a_report()
    {
        PreferencesStore.SetInt("HealthListSaved", 1);
        using var log = Log.Capture();

        Assert.Null(Var.HealthList);
        Assert.Null(Var.Load<List<PersistentHealth>>(Path.Combine(Dir, "nothing.bin")));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The content is well formed and only the requested type is wrong, so the result is null
    /// without a log entry, unlike damaged content read through Var.HealthList.
    /// </summary>
    [Fact]
    public void A_file_of_another_type_than_asked_reads_none()
    {
        WriteFile(Bytes(Records(2)));
        using var log = Log.Capture();

        Assert.Null(Var.Load<string>(Var.HealthListPath));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Replaces the first match, or with all set calls itself until no match is left. In that mode
    /// the new bytes must not contain the old pattern, or the recursion would not end. A missing
    /// pattern fails the test at once, so a changed file layout cannot turn a damaged row into a
    /// valid one.
    /// </summary>
    private static byte[] ReplaceBytes(byte[] bytes, byte[] from, byte[] to, bool all = false)
    {
        var at = bytes.AsSpan().IndexOf(from);
        Assert.True(at >= 0, "fixture pattern not found");
        byte[] result = [.. bytes[..at], .. to, .. bytes[(at + from.Length)..]];
        return all && result.AsSpan().IndexOf(from) >= 0 ? ReplaceBytes(result, from, to, all) : result;
    }

    /// <summary>
    /// Changes a copy, because the rows of DamagedFiles share one valid array and each must carry
    /// only its own damage.
    /// </summary>
    private static byte[] Patch(byte[] bytes, Action<byte[]> change)
    {
        var copy = (byte[])bytes.Clone();
        change(copy);
        return copy;
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var valid = Bytes(Records(3));
        // Both names are 29 bytes long, so swapping them moves nothing else in the file. The rows
        // put the length byte in front of the name, which limits the match to the name standing
        // alone and skips it inside a longer type name. Replacing the first match changes the
        // array's class only; replacing all matches changes the items' class too.
        var name = Encoding.UTF8.GetBytes("Game.Ragdoll.PersistentHealth");
        var other = Encoding.UTF8.GetBytes("Game.Ragdoll.PersistentWealth");
        // The array record: code 7, id 3, single, rank 1, then its length.
        byte[] arrayHead = [7, 3, 0, 0, 0, 0, 1, 0, 0, 0];
        // Points just past the ten bytes of arrayHead, where the four-byte length starts that two
        // rows overwrite. If the writer's record ids change, arrayHead has to change with them.
        var lengthAt = valid.AsSpan().IndexOf(arrayHead) + arrayHead.Length;
        byte[] stringRoot = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'h', (byte)'i', 11];
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header only", valid[..17] },
            { "cut in the list record", valid[..60] },
            { "cut in the items", valid[..(valid.Length - 12)] },
            { "end record missing", valid[..^1] },
            { "text", Encoding.UTF8.GetBytes("Level/Floor 0/Armored_0 100") },
            { "garbage", Enumerable.Range(0, 200).Select(i => (byte)(i * 97 + 13)).ToArray() },
            { "unknown record type", Patch(valid, b => b[^1] = 0xEE) },
            { "text at the root", stringRoot },
            { "another list type", ReplaceBytes(valid, Encoding.UTF8.GetBytes("Generic.List`1"), Encoding.UTF8.GetBytes("Generic.Lisx`1")) },
            { "array of another class", ReplaceBytes(valid, [(byte)name.Length, .. name], [(byte)name.Length, .. other]) },
            { "items of another class", ReplaceBytes(valid, [(byte)name.Length, .. name], [(byte)name.Length, .. other], all: true) },
            { "items member renamed", ReplaceBytes(valid, Encoding.UTF8.GetBytes("_items"), Encoding.UTF8.GetBytes("_itemz")) },
            { "health member renamed", ReplaceBytes(valid, Encoding.UTF8.GetBytes("_health"), Encoding.UTF8.GetBytes("_wealth")) },
            { "array claims two billion items", Patch(valid, b => BitConverter.TryWriteBytes(b.AsSpan(lengthAt), int.MaxValue)) },
            { "array claims fewer items", Patch(valid, b => BitConverter.TryWriteBytes(b.AsSpan(lengthAt), 1)) },
        };
    }

    /// <summary>
    /// The first get logs one error and moves the file aside with its bytes intact; the second get
    /// and the save must add no further error. The row's label is passed as the assertion message,
    /// so a failure tells which damage caused it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_by_name_kept_aside_and_reads_as_none(string what, byte[] content)
    {
        WriteFile(content);
        using var log = Log.Capture();

        Assert.Null(Var.HealthList);
        Assert.True(log.Errors.Count() == 1, what);
        Assert.Contains(Var.HealthListPath, log.Errors.Single());
        var aside = Assert.Single(Directory.GetFiles(Dir, "healthList.txt.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));

        // The next save writes a new file beside the one kept, and reads do not report it again.
        Assert.Null(Var.HealthList);
        Var.HealthList = Records(1);
        Assert.Single(log.Errors);
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_health_list_beyond_the_size_cap_is_kept_aside_and_reads_as_none()
    {
        // One byte over the cap is enough to have the file refused.
        WriteFile(new byte[SavedFile.MaxBytes + 1]);
        using var log = Log.Capture();

        Assert.Null(Var.HealthList);
        Assert.Contains(Var.HealthListPath, log.Errors.Single());
        Assert.Single(Directory.GetFiles(Dir, "healthList.txt.damaged-*"));
    }

    [Fact]
    public void A_list_claiming_more_items_than_its_array_holds_is_refused()
    {
        var valid = Bytes(Records(2));
        // _size sits right after the reference to the array: code 9, id 3.
        byte[] reference = [9, 3, 0, 0, 0];
        var sizeAt = valid.AsSpan().IndexOf(reference) + reference.Length;
        // Only the count is changed, from 2 to 3; the array keeps the length written for two
        // records, so the count no longer fits it.
        WriteFile(Patch(valid, b => BitConverter.TryWriteBytes(b.AsSpan(sizeAt), 3)));
        using var log = Log.Capture();

        Assert.Null(Var.HealthList);
        Assert.Contains("does not fit", log.Errors.Single());
    }

    [Fact]
    public void A_failed_save_is_reported_clears_the_flag_and_the_run_keeps_the_new_list()
    {
        Var.HealthList = Records(2);
        Assert.True(Var.HealthListSaved);
        File.Delete(Var.HealthListPath);
        // A folder in the file's place: the file cannot be replaced.
        Directory.CreateDirectory(Var.HealthListPath);
        var fresh = Records(1);
        using var log = Log.Capture();

        Var.HealthList = fresh;
        Var.HealthList = Records(3);
        Var.HealthList = fresh;

        // One clear line naming the folder in the way, not one per save.
        var error = Assert.Single(log.Errors);
        Assert.Contains(Var.HealthListPath, error);
        Assert.Contains("in the way", error);
        // The default of -1 tells a flag stored as 0 from one that is missing.
        Assert.Equal(0, PreferencesStore.GetInt("HealthListSaved", -1));
        // The last assignment used this same instance, so memory keeps the newest list although
        // none of the three saves reached the disk.
        Assert.Same(fresh, Var.HealthList);
        Assert.False(File.Exists(Var.HealthListPath + ".tmp"));
    }

    [Fact]
    public void Once_read_the_list_is_not_read_again_in_the_run()
    {
        Var.HealthList = Records(2);
        Restart();
        var first = Var.HealthList;
        // These three bytes are no list, so a second read would leave a log entry; the same
        // reference and an empty log show that the getter answered from memory.
        File.WriteAllBytes(Var.HealthListPath, [1, 2, 3]);
        using var log = Log.Capture();

        Assert.Same(first, Var.HealthList);
        Assert.Empty(log.Entries);
    }
}
