using System.Text.Json;
using Engine;
using Engine.Resources;
using Game.Boosters;
using Game.Configs;

/// <summary>
/// The boosters of one gameplay scene: which one to offer before the level, and adding or taking away
/// shields and the lent weapon. The descriptions are read once per process from "Configs/Boosters".
/// </summary>
public sealed class BoosterManager
{
    public const string DescriptionsFolder = "Configs/Boosters";

    private static List<BoosterDescription>? _descriptions;
    // An unknown word in the remote sequence is reported once, not before every level.
    private static readonly HashSet<string> _reportedWords = new(StringComparer.Ordinal);

    public BoosterManager()
    {
        _descriptions ??= LoadDescriptions();
    }

    public IReadOnlyList<BoosterDescription> Descriptions => _descriptions ??= LoadDescriptions();

    /// <summary>The gameplay scene's boosters, or a manager of its own outside one: the rules are the same.</summary>
    public static BoosterManager Current => SceneLinks.LevelController?.BoosterManager ?? new BoosterManager();

    internal static void Reset()
    {
        _descriptions = null;
        _reportedWords.Clear();
    }

    // Every booster description in the folder; files of other kinds are left alone.
    private static List<BoosterDescription> LoadDescriptions()
    {
        var list = new List<BoosterDescription>();
        foreach (var path in AssetStore.ListFolder(DescriptionsFolder))
        {
            if (!IsBoosterDescription(AssetStore.LoadText(path))) continue;
            var description = AssetStore.LoadJson<BoosterDescription>(path);
            if (description != null) list.Add(description);
        }
        return list;
    }

    private static bool IsBoosterDescription(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("$type", out var kind) && kind.ValueKind == JsonValueKind.String
                   && TryGetTypeFromString(kind.GetString()!, out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The first description of the kind, or null.</summary>
    public BoosterDescription? GetDescription(BoosterType type)
    {
        foreach (var d in Descriptions)
            if (d.Type == type) return d;
        return null;
    }

    /// <summary>The booster to offer before the current level: a lent weapon, a forced shield, else the remote sequence's entry.</summary>
    public BoosterDescription? CurrentBoosterOffer
    {
        get
        {
            if (IsWeaponBoosterLevel(Var.CurrentLevel + Var.TotalEventLevelsWon)) return GetDescription(BoosterType.Weapon);
            if (IsForcedShieldBoosterLevel()) return GetDescription(BoosterType.Shield);
            var type = SequenceEntry(RemoteConfigWrapper.BoosterSequence, Var.BoosterProgress);
            return type is { } t && CanShowBoosterOffer(t) ? GetDescription(t) : null;
        }
    }

    /// <summary>
    /// The booster named at the progress in the sequence text: spaces are dropped, the text is split at
    /// commas and the entry at progress modulo the count is read (never a negative index). Empty, an empty
    /// entry or an unknown word give none; an unknown word is reported once.
    /// </summary>
    public static BoosterType? SequenceEntry(string? sequence, int progress)
    {
        if (string.IsNullOrEmpty(sequence)) return null;
        var entries = sequence.Replace(" ", "").Split(',');
        var index = progress % entries.Length;
        if (index < 0) index += entries.Length;
        var entry = entries[index];
        if (entry.Length == 0) return null;
        if (TryGetTypeFromString(entry, out var type)) return type;
        if (_reportedWords.Add(entry)) Log.Warning($"booster_sequence names an unknown booster \"{entry}\"; no booster is offered for it");
        return null;
    }

    /// <summary>"shield" and "weapon"; anything else fails.</summary>
    public static bool TryGetTypeFromString(string text, out BoosterType type)
    {
        switch (text)
        {
            case ShieldBoosterDescription.Kind:
                type = BoosterType.Shield;
                return true;
            case WeaponBoosterDescription.Kind:
                type = BoosterType.Weapon;
                return true;
            default:
                type = default;
                return false;
        }
    }

    /// <summary>From the shield's unlock level on, a player without a saved shield is offered one.</summary>
    public bool IsForcedShieldBoosterLevel() =>
        Var.CurrentLevel >= GetBoosterUnlockLevel(BoosterType.Shield) && Var.ShieldBoosterCount <= 0;

    /// <summary>From the kind's unlock level on; a shield only while fewer than the most a video gives are saved.</summary>
    public bool CanShowBoosterOffer(BoosterType type)
    {
        if (Var.CurrentLevel < GetBoosterUnlockLevel(type)) return false;
        return type != BoosterType.Shield || Var.ShieldBoosterCount < RemoteConfigWrapper.ShieldBoosterMaxCount;
    }

    public static int GetBoosterUnlockLevel(BoosterType type) =>
        type == BoosterType.Weapon ? RemoteConfigWrapper.WeaponboosterStartLevel : RemoteConfigWrapper.ShieldStartLevel;

    /// <summary>A shield: one more saved. The weapon: the current level's booster weapon is lent, when the level has one.</summary>
    public void AddBooster(BoosterType type)
    {
        if (type == BoosterType.Shield)
        {
            Var.ShieldBoosterCount++;
            return;
        }
        var weapon = GlobalSettings.GetBoosterWeaponSkinInfoByLevel(Var.CurrentLevel + Var.TotalEventLevelsWon);
        if (weapon == null)
        {
            Log.Warning("BoosterManager: the level has no booster weapon to lend; nothing is added");
            return;
        }
        GlobalSettings.BoosterWeaponId = weapon.Id;
    }

    /// <summary>The weapon: taken back and the gun pose rebuilt. A shield: one fewer saved (never below 0), counted as lost.</summary>
    public void RemoveBooster(BoosterType type)
    {
        if (type == BoosterType.Weapon)
        {
            GlobalSettings.BoosterWeaponId = -1;
            SceneLinks.LevelController?.Player?.UpdateGunPose();
            return;
        }
        Var.ShieldBoosterCount = Math.Max(0, Var.ShieldBoosterCount - 1);
        Analytics.LogAnalytics.ShieldLost();
    }

    /// <summary>Whether the level lends the player a weapon; may put the lending off to the next level.</summary>
    public static bool IsWeaponBoosterLevel(int level)
    {
        if (level < RemoteConfigWrapper.WeaponboosterStartLevel || GlobalSettings.BoosterWeaponId != -1) return false;

        var candidate = GlobalSettings.GetBoosterWeaponSkinInfoByLevel(level);
        if (candidate == null || GlobalSettings.IsWeaponSkinOpen(candidate.Id)) return false;
        if (GlobalSettings.IsWeaponBoosterLevel(level)) return true;
        if (GlobalSettings.GetCurrentGunOfSequence(level) == null) return false;
        if (!IsOnTryGunCadence(level) && level != GlobalSettings.GunBoosterLevelDelayed) return false;

        var afterPurchase = level == GlobalSettings.PlayerBoughtGunLastLevel + 1;
        var rocketOnHostageLevel = candidate.GunType == WeaponCustomizationConfig.GunType.Rocket
                                   && SceneLinks.LevelController?.GetLevelType(level) == LevelType.Hostage;
        if (afterPurchase || rocketOnHostageLevel)
        {
            GlobalSettings.GunBoosterLevelDelayed = level + 1;
            return false;
        }
        return true;
    }

    // A period of 0 (or less) leaves only the minimum level itself on the cadence.
    private static bool IsOnTryGunCadence(int level)
    {
        var min = RemoteConfigWrapper.TryGunMinLevel;
        var period = RemoteConfigWrapper.TryGunPeriod;
        if (level < min) return false;
        return period <= 0 ? level == min : (level - min) % period == 0;
    }
}
