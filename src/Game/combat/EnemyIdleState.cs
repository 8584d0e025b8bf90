namespace Game.Ragdoll;

/// <summary>An enemy's idle pose; the chunk file stores the number.</summary>
public enum EnemyIdleState
{
    Stay = 1,
    Stay2 = 2,
    Sit = 3,
    SitOn = 4,
    StayAutomate = 5,
    StayMiniGun = 6,
    SitLow = 7,
    AimHostage = 8,
    Thinking = 9,
    DoubleHanded = 10,
    Sniper = 11,
    Shotgun = 12,
}
