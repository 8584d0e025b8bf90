/*
 * Assembles the player's gun from the shoot-mode config and supplies its bullets. GetShooters
 * yields one DirectShooter under the default game logic and an empty list otherwise; that shooter
 * later calls BulletFactory for each bullet it releases.
 */
using System.Numerics;
using Game.Configs.PatternConfigs;

namespace Game;

/// <summary>Builds the player's shooters for the game logic in force.</summary>
public static class ShooterFabric
{
    public static List<Shooter> GetShooters(GameController? gameController) =>
        GlobalSettings.GameLogicType == GameLogic.Default ? PrepareDirectSingleShooter() : new List<Shooter>();

    public static List<Shooter> PrepareDirectSingleShooter()
    {
        var config = ShootModeConfig.Load();
        // AmmoCount stays at 0, which does not matter here because IsInfinite keeps the shooter
        // from counting bullets down.
        var initializer = new DirectShooterInitializer
        {
            IsInfinite = true,
            ShootDelay = config.ShootDelay,
            ShootAnimationDelay = config.ShootAnimationDelay,
            ShootAnimationWaitTime = config.ShootAnimationWaitTime,
            ShootAnimationResetTime = config.ShootAnimationResetTime,
        };
        return new List<Shooter> { new DirectShooter(initializer) };
    }
}

/// <summary>Takes a player bullet from the pool and puts it at the muzzle.</summary>
public static class BulletFactory
{
    /// <summary>
    /// Returns null when the pool yields nothing or the object lacks a BulletController; the
    /// shooter then skips that bullet.
    /// </summary>
    public static BulletController? CreateBullet(PoolItemType kind, Vector3 position)
    {
        var obj = PoolManager.SpawnObject(kind);
        if (obj == null) return null;
        obj.Transform.Position = position;
        var bullet = obj.GetComponent<BulletController>();
        if (bullet == null) Engine.Log.Error($"BulletFactory: the pooled {kind} has no bullet controller");
        return bullet;
    }
}
