using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game;

/// <summary>
/// Readers written at build time for the configs the loading scene reads, so their first read compiles no
/// reflection-built reader. The settings match the asset store's options.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Configs.WeaponCustomizationConfig))]
[JsonSerializable(typeof(Configs.WeaponCustomizationConfig.SkinInfo), TypeInfoPropertyName = "WeaponSkinInfo")]
[JsonSerializable(typeof(Configs.WeaponCustomizationConfig.SkinInfo[]), TypeInfoPropertyName = "WeaponSkinInfoArray")]
[JsonSerializable(typeof(Configs.CharacterCustomizationConfig))]
[JsonSerializable(typeof(Configs.CharacterCustomizationConfig.SkinInfo), TypeInfoPropertyName = "CharacterSkinInfo")]
[JsonSerializable(typeof(Configs.CharacterCustomizationConfig.SkinInfo[]), TypeInfoPropertyName = "CharacterSkinInfoArray")]
[JsonSerializable(typeof(DamageSystem.HealthConfig))]
[JsonSerializable(typeof(Configs.WorldsConfig))]
[JsonSerializable(typeof(PoolConfig))]
[JsonSerializable(typeof(ChunkSaveSystem.ChunkPrefabConfig))]
public sealed partial class GameJsonContext : JsonSerializerContext
{
}
