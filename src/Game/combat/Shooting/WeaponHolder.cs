using Engine.Scene;
using Game.Configs;

namespace Game;

/// <summary>
/// The player figure's gun holder: builds the model of the weapon in use (two for a double-handed
/// gun), rebuilds it when a booster weapon is lent or taken back, and plays the figure's shoot pose.
/// </summary>
public sealed class WeaponHolder : Component
{
    public const string ShootPistol = "Shoot1";
    public const string ShootRifle = "Shoot2";
    public const string ShootDoubleHanded = "Shoot3";
    public const string ShootRocket = "Shoot4";

    private Transform? _weaponParent;
    private Transform? _secondWeaponParent;
    private WeaponCustomizationConfig.SkinInfo? _weaponSkin;
    private int _lastFrameBoosterWeaponId = -1;

    public Transform? WeaponParent { get => _weaponParent; set => _weaponParent = value; }
    public Transform? SecondWeaponParent { get => _secondWeaponParent; set => _secondWeaponParent = value; }

    /// <summary>The weapon record the models were built from.</summary>
    public WeaponCustomizationConfig.SkinInfo? WeaponSkin => _weaponSkin;

    /// <summary>The shoot trigger the figure's animator was last given.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>Raised with each trigger for the figure's animator.</summary>
    public event Action<string>? Triggered;

    protected internal override void Awake()
    {
        SceneLinks.WeaponHolder = this;
        UpdateWeapon();
    }

    protected internal override void Update()
    {
        var booster = GlobalSettings.BoosterWeaponId;
        if (booster != _lastFrameBoosterWeaponId) UpdateWeapon();
        _lastFrameBoosterWeaponId = booster;
    }

    protected internal override void OnDestroy()
    {
        if (SceneLinks.WeaponHolder == this) SceneLinks.WeaponHolder = null;
    }

    /// <summary>Rebuilds the gun model or models and returns them, main hand first.</summary>
    public List<SceneObject> UpdateWeapon()
    {
        _weaponParent ??= NewParent("WeaponParent");
        _secondWeaponParent ??= NewParent("SecondWeaponParent");
        ClearChildren(_weaponParent);
        ClearChildren(_secondWeaponParent);
        _weaponSkin = GlobalSettings.GetCurrentWeaponSkinInfo();
        if (SceneLinks.LevelController != null && GlobalSettings.BoosterWeaponId != -1)
            _weaponSkin = GlobalSettings.GetWeaponSkinInfo(GlobalSettings.BoosterWeaponId) ?? _weaponSkin;

        var made = new List<SceneObject>();
        var main = _weaponSkin != null ? Build(_weaponSkin, _weaponParent) : null;
        if (main == null)
        {
            // Without a record or a model the player would hold no gun and could never fire.
            if (_weaponSkin == null) Engine.Log.Error($"WeaponHolder: weapon {Var.WeaponSkinInfoId} has no record in the weapon catalogue; the built-in pistol is held");
            made.Add(BuiltInPistol(_weaponParent));
            return made;
        }
        made.Add(main);
        if (_weaponSkin!.DoubleHanded)
        {
            var second = Build(_weaponSkin, _secondWeaponParent);
            if (second != null) made.Add(second);
        }
        return made;
    }

    /// <summary>Fires the figure's shoot trigger for the weapon in use.</summary>
    public void Shoot()
    {
        var trigger = ShootTriggerOf(_weaponSkin);
        LastTrigger = trigger;
        Triggered?.Invoke(trigger);
    }

    public static string ShootTriggerOf(WeaponCustomizationConfig.SkinInfo? record)
    {
        if (record == null) return ShootPistol;
        if (record.DoubleHanded) return ShootDoubleHanded;
        return record.GunHandleType switch
        {
            WeaponCustomizationConfig.GunHandleType.Pistol => ShootPistol,
            WeaponCustomizationConfig.GunHandleType.Rocket => ShootRocket,
            _ => ShootRifle,
        };
    }

    private static SceneObject? Build(WeaponCustomizationConfig.SkinInfo record, Transform parent)
    {
        var model = record.SkinPrefabLink?.Load();
        if (model == null)
        {
            Engine.Log.Error($"WeaponHolder: the model of weapon {record.Id} cannot be loaded; the built-in pistol is held");
            return null;
        }
        model.Transform.SetParent(parent, worldPositionStays: false);
        return model;
    }

    private static SceneObject BuiltInPistol(Transform parent)
    {
        var gun = Content.CombatTemplates.BuildGun("BuiltInPistol", WeaponCustomizationConfig.GunType.Pistol);
        gun.Transform.SetParent(parent, worldPositionStays: false);
        return gun;
    }

    private Transform NewParent(string name)
    {
        var obj = new SceneObject(name, SceneObject.Scene);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        return obj.Transform;
    }

    private static void ClearChildren(Transform parent)
    {
        foreach (var child in parent.Children.ToArray())
        {
            // Off at once, so a gun being replaced never shows or shoots in its last frame.
            child.SetParent(null);
            SceneObject.Destroy(child.SceneObject);
        }
    }
}
