namespace Game.Configs;

/// <summary>The price list of the guns by weapon name: money, gears and the store product id, read once per run.</summary>
public sealed class WeaponCostConfigs
{
    /// <summary>One row of the remote "weapon_cost_config" table.</summary>
    public sealed class WeaponCost
    {
        public string name = "";
        public int cost;
        public int gears;
        public string? inappcost;
    }

    private static WeaponCostConfigs? _instance;

    private readonly WeaponCost[] _costs;
    private readonly Dictionary<string, int> _costsDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _gearsDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _inappsDictionary = new(StringComparer.Ordinal);

    private WeaponCostConfigs()
    {
        // A table that cannot be read is reported and prices every gun at nothing.
        _costs = ConfigErrors.ParseTable<WeaponCost>(nameof(WeaponCostConfigs), RemoteConfigWrapper.WeaponsCostConfig);
        foreach (var entry in _costs)
        {
            if (entry.name == null) continue;
            _costsDictionary[entry.name] = entry.cost;
            _gearsDictionary[entry.name] = entry.gears;
            _inappsDictionary[entry.name] = entry.inappcost;
        }
    }

    public static WeaponCostConfigs Instance => _instance ??= new WeaponCostConfigs();

    /// <summary>The money price; 0 for a gun not in the table.</summary>
    public int GetCost(string weaponName) => _costsDictionary.GetValueOrDefault(weaponName);

    /// <summary>The gears price; 0 for a gun not in the table.</summary>
    public int GetGearsCost(string weaponName) => _gearsDictionary.GetValueOrDefault(weaponName);

    /// <summary>The store product id; "" for a gun not in the table or one stored without an id.</summary>
    public string GetInappCost(string weaponName) => _inappsDictionary.GetValueOrDefault(weaponName) ?? "";

    /// <summary>Whether the gun is sold for real money.</summary>
    public bool CanBuyForReal(string weaponName) => !string.IsNullOrEmpty(GetInappCost(weaponName));

    internal static void Reset() => _instance = null;
}
