/*
 * Gives sound effects compile-time names, so a misspelt one fails to build instead of failing at a
 * lookup by asset name. Each constant's value repeats its identifier, and the array at the end
 * gathers the same constants for code that has to walk through them. Nothing links the two
 * automatically: a new sound needs both a constant and an array entry.
 */
namespace Game.Audio;

/// <summary>Names of the game's sound effects, each the name of its asset.</summary>
public static class Sounds
{
    /// <summary>
    /// The value, not the identifier, has to match the asset, so renaming an asset means changing
    /// the string here. Being const, the text is copied into assemblies that use it, and those need
    /// a rebuild after a change.
    /// </summary>
    public const string AlienDeath = "AlienDeath";
    public const string BossDeath = "BossDeath";
    public const string ButtonClick = "ButtonClick";
    public const string EnemyDamage = "EnemyDamage";
    public const string EnemyDeath = "EnemyDeath";
    public const string EnemyShot = "EnemyShot";
    public const string EnergyFlightAndCounter = "EnergyFlightAndCounter";
    public const string EnergySphereDamage = "EnergySphereDamage";
    public const string EnergySphereDestroy = "EnergySphereDestroy";
    public const string EventExplosion = "EventExplosion";
    public const string EventWaveEnd = "EventWaveEnd";
    public const string ExplosionGreat = "ExplosionGreat";
    public const string ExplosionGrenade = "ExplosionGrenade";
    public const string ExplosionMedium = "ExplosionMedium";
    public const string ExplosionSmall = "ExplosionSmall";
    public const string GameOver = "GameOver";
    public const string GameWin = "GameWin";
    public const string Glass = "Glass";
    public const string HelicopterLoop = "HelicopterLoop";
    public const string HitCat = "HitCat";
    public const string HitFun = "HitFun";
    public const string HitSheep = "HitSheep";
    public const string MainTheme = "MainTheme";
    public const string MoneyChanged = "MoneyChanged";
    public const string OpenChest = "OpenChest";
    public const string OutfitChanged = "OutfitChanged";
    public const string OutfitUnlock = "OutfitUnlock";
    public const string PlayerDamage = "PlayerDamage";
    public const string RobotDeath = "RobotDeath";
    public const string ShotAuto = "ShotAuto";
    public const string ShotCat = "ShotCat";
    public const string ShotCrossbow = "ShotCrossbow";
    public const string ShotFun = "ShotFun";
    public const string ShotGrenade = "ShotGrenade";
    public const string ShotLaser = "ShotLaser";
    public const string ShotPistol = "ShotPistol";
    public const string ShotRPG = "ShotRPG";
    public const string ShotSheep = "ShotSheep";
    public const string ShotShotgun = "ShotShotgun";
    public const string WeaponChange = "WeaponChange";
    public const string ZombieDeath = "ZombieDeath";

    /// <summary>
    /// Kept by hand in the order of the constants above; a constant left out still compiles but is
    /// missed by code that loops over this array. Readonly fixes only the reference: the elements
    /// stay writable and the array is shared, so callers must treat it as read-only.
    /// </summary>
    public static readonly string[] All =
    [
        AlienDeath, BossDeath, ButtonClick, EnemyDamage, EnemyDeath, EnemyShot, EnergyFlightAndCounter, EnergySphereDamage,
        EnergySphereDestroy, EventExplosion, EventWaveEnd, ExplosionGreat, ExplosionGrenade, ExplosionMedium, ExplosionSmall,
        GameOver, GameWin, Glass, HelicopterLoop, HitCat, HitFun, HitSheep, MainTheme, MoneyChanged, OpenChest, OutfitChanged,
        OutfitUnlock, PlayerDamage, RobotDeath, ShotAuto, ShotCat, ShotCrossbow, ShotFun, ShotGrenade, ShotLaser, ShotPistol,
        ShotRPG, ShotSheep, ShotShotgun, WeaponChange, ZombieDeath,
    ];
}
