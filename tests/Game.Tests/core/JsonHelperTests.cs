/*
 * Pins down how JsonHelper.FromJson treats its input: the array under "config" becomes the
 * entries, malformed or mistyped JSON throws, and JSON without an array gives an empty result
 * instead of null.
 */
using System.Text.Json;

namespace Game.Tests.core;

public class JsonHelperTests
{
    /// <summary>
    /// The lower-case public fields must match the JSON keys, as no attributes map them.
    /// </summary>
    public sealed class Entry
    {
        public int level;
        public string? name;
    }

    [Fact]
    public void Reads_the_config_array_by_member_names()
    {
        var entries = JsonHelper.FromJson<Entry>("{\"config\":[{\"level\":3,\"name\":\"a\"},{\"level\":7}]}");
        Assert.Equal(new[] { 3, 7 }, entries.Select(e => e.level));
        Assert.Equal("a", entries[0].name);
        Assert.Null(entries[1].name);
    }

    /// <summary>
    /// Empty text counts as a parse error, unlike "null" or "{}", which are valid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"config\":[{\"level\":3}")]
    [InlineData("not json")]
    [InlineData("{\"config\":[{\"level\":\"three\"}]}")]
    [InlineData("")]
    public void A_parse_error_reaches_the_caller(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<Entry>(json));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"config\":null}")]
    [InlineData("null")]
    public void No_array_reads_as_no_entries(string json)
    {
        Assert.Empty(JsonHelper.FromJson<Entry>(json));
    }
}
