namespace Game.Ragdoll;

/// <summary>An enemy's aiming and shooting pose; the chunk file stores the number.</summary>
public enum EnemyAimShootState
{
    Stay = 0,
    StayHandUp = 1,
    SitHandUp = 2,
    StayAutomate = 3,
    StayMiniGun = 4,
    SittingAim = 5,
    DoubleHanded = 6,
    Sniper = 7,
    Shotgun = 8,
}
