namespace Game.Configs;

/// <summary>One step of the try-gun rotation: from StartLevel on, guns of GunType take part.</summary>
public sealed class TryGunSequenceElement
{
    public TryGunSequenceElement(WeaponCustomizationConfig.GunType gunType, int startLevel)
    {
        GunType = gunType;
        StartLevel = startLevel;
    }

    public WeaponCustomizationConfig.GunType GunType { get; }

    public int StartLevel { get; }
}
