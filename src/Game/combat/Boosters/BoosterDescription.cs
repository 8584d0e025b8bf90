using System.Text.Json.Serialization;
using Game.Configs.PatternConfigs;

namespace Game.Boosters;

/// <summary>
/// The asset of one booster under "Configs/Boosters": its kind, icon, name (a localisation key) and the
/// offer panel the booster screen shows for it. The kind comes from the asset's own class.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(ShieldBoosterDescription), ShieldBoosterDescription.Kind)]
[JsonDerivedType(typeof(WeaponBoosterDescription), WeaponBoosterDescription.Kind)]
public abstract class BoosterDescription
{
    public string _icon = "";
    public string _name = "";
    public GameObjectLink buyMenuTemplatePrefab = new();

    public abstract BoosterType Type { get; }

    /// <summary>The sprite name of the booster's icon.</summary>
    public string Icon => _icon;

    /// <summary>The localisation key of the booster's name.</summary>
    public string Name => _name;

    public GameObjectLink BuyMenuTemplatePrefab => buyMenuTemplatePrefab;
}

public sealed class ShieldBoosterDescription : BoosterDescription
{
    public const string Kind = "shield";

    public float _activeTimeInSeconds = 0.4f;

    public override BoosterType Type => BoosterType.Shield;

    public float ActiveTimeInSeconds => _activeTimeInSeconds;
}

public sealed class WeaponBoosterDescription : BoosterDescription
{
    public const string Kind = "weapon";

    public override BoosterType Type => BoosterType.Weapon;
}
