using Engine.Scene;
using Game.Configs;
using TerroristSkinType = Game.Configs.CharacterCustomizationConfig.TerroristSkinType;

namespace Game.Ragdoll;

/// <summary>The families of looks a killable character can wear.</summary>
public enum KillableSkinFamily
{
    Default,
    PlayerOutfit,
    Robot,
    Zombie,
    Alien,
    Terrorist,
    Heroic,
}

/// <summary>A chosen look: its family, the terrorist type for that family, the boss skin's name for a boss.</summary>
public readonly record struct KillableSkinChoice(KillableSkinFamily Family, TerroristSkinType Terrorist = TerroristSkinType.Default, string? Name = null);

/// <summary>Chooses and builds the look of one killable character; made for one choice.</summary>
public sealed class KillableSkinGenerator
{
    private readonly HealthType _healthType;
    private readonly SceneObject? _rendererObject;
    private readonly Transform? _skinRoot;
    private readonly Transform? _skinParent;
    private readonly Transform? _headTransform;

    public KillableSkinGenerator(HealthType healthType, SceneObject? rendererObject, Transform? skinRoot, Transform? skinParent, Transform? headTransform)
    {
        _healthType = healthType;
        _rendererObject = rendererObject;
        _skinRoot = skinRoot;
        _skinParent = skinParent;
        _headTransform = headTransform;
    }

    /// <summary>The skin for the character, by its health type, event play, debug look, bonus level, level type and world.</summary>
    public IKillableSkin GetSkin() => Build(ChooseSkin());

    /// <summary>A named look; never null.</summary>
    public IKillableSkin GetSkinByName(string? skinName) => Build(ChooseByName(skinName));

    /// <summary>One of the seven special looks by exact name, or null.</summary>
    public IKillableSkin? TryGetSkinByName(string? skinName) =>
        TryChooseByName(skinName) is { } choice ? Build(choice) : null;

    /// <summary>What <see cref="GetSkin"/> builds.</summary>
    public KillableSkinChoice ChooseSkin()
    {
        switch (_healthType)
        {
            case HealthType.Simple:
                return ChooseSimple();
            case HealthType.Heroic:
                var name = GlobalSettings.TryGetHeroicSkin();
                return name != null ? new KillableSkinChoice(KillableSkinFamily.Heroic, Name: name) : Default;
            default:
                return Default;
        }
    }

    private KillableSkinChoice ChooseSimple()
    {
        if (Var.IsEventPlayActive)
            // No timed event can be running here yet, so the event names no look.
            return ChooseByName(null);

        switch ((TerroristSkinType)GlobalSettings.TerroristSkinType)
        {
            case TerroristSkinType.RandomSet or TerroristSkinType.RandomPart or TerroristSkinType.Custom:
                return new KillableSkinChoice(KillableSkinFamily.PlayerOutfit);
            case TerroristSkinType.Robot:
                return new KillableSkinChoice(KillableSkinFamily.Robot);
            case TerroristSkinType.Alien:
                return new KillableSkinChoice(KillableSkinFamily.Alien);
            case TerroristSkinType.Zombie:
                return new KillableSkinChoice(KillableSkinFamily.Zombie);
            case TerroristSkinType.Smith or TerroristSkinType.Scarface or TerroristSkinType.Snowman or TerroristSkinType.Burger:
                return new KillableSkinChoice(KillableSkinFamily.Terrorist, (TerroristSkinType)GlobalSettings.TerroristSkinType);
        }

        if (!string.IsNullOrEmpty(GlobalSettings.BonusLevelTerroristSkin)
            && TryChooseByName(GlobalSettings.BonusLevelTerroristSkin) is { } bonus)
            return bonus;
        if (GlobalSettings.TryGetLevelTerroristSkin() is { } levelSkin && TryChooseByName(levelSkin) is { } level)
            return level;
        var world = GlobalSettings.TryGetWorldTerroristSkin();
        if (world != null || RemoteConfigWrapper.ForceSimpleBond == 1) return ChooseByName(world);
        return ChooseByName(RemoteConfigWrapper.DefaultTerroristSkin);
    }

    /// <summary>What <see cref="GetSkinByName"/> builds.</summary>
    public KillableSkinChoice ChooseByName(string? skinName)
    {
        if (TryChooseByName(skinName) is { } special) return special;
        if (!string.IsNullOrEmpty(skinName) && skinName != "default") return new KillableSkinChoice(KillableSkinFamily.PlayerOutfit);
        return Default;
    }

    /// <summary>What <see cref="TryGetSkinByName"/> builds.</summary>
    public static KillableSkinChoice? TryChooseByName(string? skinName) => skinName switch
    {
        "zombie" => new KillableSkinChoice(KillableSkinFamily.Zombie),
        "alien" => new KillableSkinChoice(KillableSkinFamily.Alien),
        "robot" => new KillableSkinChoice(KillableSkinFamily.Robot),
        "smith" => new KillableSkinChoice(KillableSkinFamily.Terrorist, TerroristSkinType.Smith),
        "scarface" => new KillableSkinChoice(KillableSkinFamily.Terrorist, TerroristSkinType.Scarface),
        "snowman" => new KillableSkinChoice(KillableSkinFamily.Terrorist, TerroristSkinType.Snowman),
        "burger" => new KillableSkinChoice(KillableSkinFamily.Terrorist, TerroristSkinType.Burger),
        _ => null,
    };

    private static KillableSkinChoice Default => new(KillableSkinFamily.Default);

    private IKillableSkin Build(KillableSkinChoice choice)
    {
        switch (choice.Family)
        {
            case KillableSkinFamily.Heroic:
                // A boss whose look has no record, or whose model is missing, wears the default look rather than none.
                if (HeroicSkinConfig.Find(choice.Name) is { } info && SkinParts.AllExist("boss " + info.Name, [info.SkinPrefab]))
                    return new HeroicKillableSkin(choice.Name!, _rendererObject, _skinRoot, _skinParent, _headTransform);
                break;
            case KillableSkinFamily.PlayerOutfit:
                return new PlayerKillableSkin(_rendererObject, _skinRoot, _skinParent);
            case KillableSkinFamily.Robot when HasParts(RobotKillableSkin.Look):
                return new RobotKillableSkin(_rendererObject, _skinRoot, _skinParent, _headTransform);
            case KillableSkinFamily.Zombie when HasParts(ZombieKillableSkin.Look):
                return new ZombieKillableSkin(_rendererObject, _skinRoot, _skinParent, _headTransform);
            case KillableSkinFamily.Alien when HasParts(AlienKillableSkin.Look):
                return new AlienKillableSkin(_rendererObject, _skinRoot, _skinParent, _headTransform);
            case KillableSkinFamily.Terrorist when HasParts(TerroristKillableSkin.LookOf(choice.Terrorist)):
                return new TerroristKillableSkin(choice.Terrorist, _rendererObject, _skinRoot, _skinParent, _headTransform);
        }
        // Also what a look whose part templates are missing falls back to (reported once).
        return new DefaultKillableSkin(_healthType, _rendererObject, _skinRoot);
    }

    private static bool HasParts(string look) => SkinParts.AllExist(look, PartSetKillableSkin.PathsOf(look));
}
