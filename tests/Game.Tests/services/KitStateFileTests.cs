using Engine;
using Engine.Persistence;
using OrvaneKit;

namespace Game.Tests.Services;

/// <summary>The kit's saved state ("orvane_state.json") when the disk holds something unexpected.</summary>
[Collection(HostCollection.Name)]
public class KitStateFileTests
{
    private const string StateFile = "orvane_state.json";

    [Theory]
    [InlineData("cut off", "{\"Premium\": true, \"Cons")]
    [InlineData("not a record", "null")]
    [InlineData("wrong kinds", "{\"Premium\": \"maybe\"}")]
    [InlineData("oversized", "")]
    public void A_damaged_state_file_is_named_kept_aside_and_not_written_over(string what, string text)
    {
        // The oversized file is made here: a theory row of megabytes would weigh on every test run.
        var content = what == "oversized" ? new byte[SavedFile.MaxBytes + 1] : System.Text.Encoding.UTF8.GetBytes(text);
        using var kit = new KitSandbox();
        var path = kit.DataFile(StateFile);
        File.WriteAllBytes(path, content);
        using var log = Log.Capture();

        // Start-up asks for consent and saves the answer.
        kit.StartKit();

        Assert.True(log.Errors.Count(e => e.Contains(path, StringComparison.Ordinal)) == 1, what);
        var aside = Assert.Single(Directory.GetFiles(kit.DataDir, StateFile + ".damaged-*"));
        // Compared as a whole: the element-by-element comparer of an 8 MB array runs the test host out of memory.
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what);
        Assert.True(File.Exists(path));
        Assert.False(Orvane.isPremium);
    }

    [Fact]
    public void A_folder_in_the_state_file_s_place_is_said_once_naming_it_and_play_goes_on()
    {
        using var kit = new KitSandbox();
        var path = kit.DataFile(StateFile);
        Directory.CreateDirectory(path);
        using var log = Log.Capture();

        kit.StartKit();
        Orvane.enablePremium();
        Orvane.revokeGdprConsent();
        kit.Host.StepFrames(2);

        var error = Assert.Single(log.Errors);
        Assert.Contains(path, error);
        Assert.Contains("in the way", error);
        Assert.True(Orvane.isPremium);
    }
}
