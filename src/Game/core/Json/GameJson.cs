using System.Text.Json.Serialization.Metadata;
using Engine.Resources;

namespace Game;

public static class GameJson
{
    /// <summary>The asset store's JSON resolver: the build-time readers first, reflection for every other record.</summary>
    public static IJsonTypeInfoResolver Resolver { get; } = JsonTypeInfoResolver.Combine(GameJsonContext.Default, new DefaultJsonTypeInfoResolver());

    /// <summary>Has the asset store read the game's loading configs with the build-time readers; false once its options are in use.</summary>
    public static bool UseGeneratedReaders()
    {
        if (AssetStore.JsonOptions.IsReadOnly) return ReferenceEquals(AssetStore.JsonOptions.TypeInfoResolver, Resolver);
        AssetStore.JsonOptions.TypeInfoResolver = Resolver;
        return true;
    }
}
