using static WeaponCustomizationConfig;

/// <summary>One entry of the try-gun rotation: a weapon kind and the first level it takes part in.</summary>
public sealed class TryGunSequenceElement
{
    public TryGunSequenceElement(GunType gunType, int startLevel)
    {
        GunType = gunType;
        StartLevel = startLevel;
    }

    public GunType GunType { get; }
    public int StartLevel { get; }
}
