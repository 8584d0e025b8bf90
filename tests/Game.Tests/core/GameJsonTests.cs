/*
 * Reads the same JSON twice, once with reflection metadata and once with the resolver in GameJson,
 * and requires equal results. A record that was read is written back as text through _fields, so
 * records are compared as strings, and failures are turned into strings too. One theory covers
 * config files from the content folder, the other covers short documents with odd or broken
 * content.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using ChunkSaveSystem;
using Engine.Resources;
using Game.Configs;
using Game.DamageSystem;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Core;

// The build-time readers must read every config exactly as the reflection reader does: same records,
// same errors.
[Collection(HostCollection.Name)]
public sealed class GameJsonTests
{
    /// <summary>
    /// This and _generated copy the asset store's options and differ in the resolver alone, so a
    /// difference in outcome comes from the metadata.
    /// </summary>
    private static readonly JsonSerializerOptions _reflection = new(AssetStore.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
    private static readonly JsonSerializerOptions _generated = new(AssetStore.JsonOptions) { TypeInfoResolver = GameJson.Resolver };

    // Records are compared by their read fields alone: some properties load assets.
    private static readonly JsonSerializerOptions _fields = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DropProperties } },
    };

    /// <summary>
    /// Runs while the serializer builds a type's metadata. Members removed here are not written, so
    /// their getters are not called.
    /// </summary>
    private static void DropProperties(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Walks backwards because RemoveAt shifts the later entries down. Fields have a FieldInfo
        // as their provider and stay.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is System.Reflection.PropertyInfo) info.Properties.RemoveAt(i);
    }

    public static TheoryData<Type, string> ShippedConfigs => new()
    {
        { typeof(WeaponCustomizationConfig), WeaponCustomizationConfig.ResourcePath },
        { typeof(CharacterCustomizationConfig), CharacterCustomizationConfig.ResourcePath },
        { typeof(HealthConfig), HealthConfig.ResourcePath },
        { typeof(WorldsConfig), WorldsConfig.ResourcePath },
        { typeof(PoolConfig), PoolConfig.AssetPath },
        { typeof(ChunkPrefabConfig), ChunkPrefabConfig.AssetPath },
    };

    [Theory]
    [MemberData(nameof(ShippedConfigs))]
    public void ShippedConfigReadsAsWithReflection(Type record, string path)
    {
        // Guards the comparison: if the resolver handed out reflection metadata for this type, the
        // test would compare the reflection reader with itself and pass.
        Assert.IsNotType<DefaultJsonTypeInfoResolver>(GameJson.Resolver.GetTypeInfo(record, _generated)?.OriginatingResolver);
        var text = File.ReadAllText(Path.Combine(ContentSetup.Resources, path + ".json"));
        var expected = JsonSerializer.Serialize(JsonSerializer.Deserialize(text, record, _reflection), record, _fields);
        Assert.Equal(expected, JsonSerializer.Serialize(JsonSerializer.Deserialize(text, record, _generated), record, _fields));
    }

    /// <summary>
    /// The rows mix comments, trailing commas and a null element with wrong types, a short vector
    /// and cut-off text. No expected result is listed, since agreement between the two readers is
    /// what counts.
    /// </summary>
    public static TheoryData<Type, string> Documents => new()
    {
        { typeof(WeaponCustomizationConfig), "null" },
        { typeof(WeaponCustomizationConfig), "[]" },
        { typeof(WeaponCustomizationConfig), "{ /* none */ \"_skinInfos\": [ null, { \"_id\": 3, \"_gunType\": \"Laser\", \"_ui3dScale\": [1, 2, 3], }, ], }" },
        { typeof(WeaponCustomizationConfig), "{ \"_skinInfos\": [ { \"_gunType\": \"Cannon\" } ] }" },
        { typeof(WeaponCustomizationConfig), "{ \"_skinInfos\": [ { \"_ID\": 3, \"_ui3dScale\": [1, 2] } ] }" },
        { typeof(WeaponCustomizationConfig), "{ \"_skinInfos\": [ { \"_id\": \"3\" } ] }" },
        { typeof(CharacterCustomizationConfig), "{ \"_skinInfos\": [ { \"_id\": 1.5 } ] }" },
        { typeof(HealthConfig), "{ \"unknown\": 1 }" },
        { typeof(WorldsConfig), "{ \"_worlds\": {} }" },
        { typeof(PoolConfig), "{ " },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void DocumentReadsOrFailsAsWithReflection(Type record, string text)
    {
        Assert.Equal(Read(text, record, _reflection), Read(text, record, _generated));
    }

    private static string Read(string text, Type record, JsonSerializerOptions options)
    {
        // Type and message become the result, so both readers must fail alike. Exceptions of other
        // kinds escape and fail the test.
        try { return JsonSerializer.Serialize(JsonSerializer.Deserialize(text, record, options), record, _fields); }
        catch (Exception e) when (e is JsonException or NotSupportedException) { return e.GetType().Name + ": " + e.Message; }
    }
}
