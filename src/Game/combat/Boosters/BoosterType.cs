/// <summary>The kinds of booster a level can offer.</summary>
public enum BoosterType
{
    Shield = 0,
    Weapon = 1,
}
