/// <summary>Which health table, saved health, hit numbers and look a killable character has.</summary>
public enum HealthType
{
    Simple = 0,
    Armored = 1,
    Heroic = 2,
    Hostage = 3,
    HostageGirl = 4,
}
