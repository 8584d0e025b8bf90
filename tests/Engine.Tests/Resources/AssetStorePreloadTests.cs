/*
 * Checks that preloading a JSON asset changes neither the record nor the log reports that a plain
 * load gives. Each test works in a temporary resource folder with one probe asset, which it
 * writes, loads and rewrites. Since the store's root is static, Dispose restores it before the
 * folder is deleted.
 */
using System.Text.Json.Serialization;
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Tests.Resources;

[Collection(HostCollection.Name)]
public sealed class AssetStorePreloadTests : IDisposable
{
    private const string Asset = "Configs/Probe";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "preload-" + Guid.NewGuid().ToString("N"));

    public AssetStorePreloadTests()
    {
        GameHost.ResetAll();
        Log.Sink = null;
        Directory.CreateDirectory(Path.Combine(_root, "Configs"));
        AssetStore.Root = _root;
    }

    public void Dispose()
    {
        AssetStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        GameHost.ResetAll();
        Directory.Delete(_root, recursive: true);
    }

    public sealed class Probe : IJsonOnDeserialized
    {
        public int value;
        public string? name;

        /// <summary>
        /// Logs while the record is being deserialized, so a report raised during a preload can be
        /// compared too.
        /// </summary>
        void IJsonOnDeserialized.OnDeserialized()
        {
            if (value < 0) Log.Error("Probe value below zero");
        }
    }

    private void Write(string content) => File.WriteAllText(Path.Combine(_root, "Configs", "Probe.json"), content);

    /// <summary>
    /// Flattens the record and the captured log into strings, so two loads compare by content and
    /// by report order.
    /// </summary>
    private static (string? Record, string[] Reports) Load(bool preload)
    {
        using var capture = Log.Capture();
        if (preload) AssetStore.Preload<Probe>(Asset);
        var record = AssetStore.LoadJson<Probe>(Asset);
        return (record == null ? null : $"{record.value} {record.name}", capture.Entries.Select(e => $"{e.Level} {e.Message}").ToArray());
    }

    /// <summary>
    /// A good record, one that logs an error, cut-off JSON, a JSON null and, for null content, no
    /// file at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "value": 3, "name": "three" }""")]
    [InlineData("""{ "value": -1 }""")]
    [InlineData("""{ "value": """)]
    [InlineData("null")]
    [InlineData(null)]
    public void A_preloaded_asset_gives_the_record_and_the_reports_of_a_load_on_the_main_thread(string? content)
    {
        if (content != null) Write(content);
        var direct = Load(preload: false);
        // Without this the second load could be answered from the cache.
        AssetStore.ClearCache();

        var preloaded = Load(preload: true);

        Assert.Equal(direct.Record, preloaded.Record);
        Assert.Equal(direct.Reports, preloaded.Reports);
        if (content != null) Assert.NotNull(AssetStore.LoadBytes(Asset));
    }

    [Fact]
    public void A_preloaded_record_is_kept_like_a_loaded_one_and_an_unload_drops_the_preload()
    {
        Write("""{ "value": 1 }""");
        AssetStore.Preload<Probe>(Asset);
        var first = AssetStore.LoadJson<Probe>(Asset);
        Assert.Same(first, AssetStore.LoadJson<Probe>(Asset));

        Write("""{ "value": 2 }""");
        AssetStore.Unload(Asset);
        AssetStore.Preload<Probe>(Asset);
        // Unload must drop the preload made while the file held 2; otherwise the load below would
        // return 2 instead of 3.
        Write("""{ "value": 3 }""");
        AssetStore.Unload(Asset);

        Assert.Equal(3, AssetStore.LoadJson<Probe>(Asset)!.value);
    }
}
