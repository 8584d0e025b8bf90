/*
 * Runs the resets of the host and the game's static services one after another on the calling
 * thread. Nothing here catches exceptions, so a reset that throws leaves those after it undone. A
 * new service with static state needs its own line here, or its state carries over into the next
 * start.
 */
using Analytics;
using Engine.Hosting;
using Game.Configs;
using Game.Meta;
using Generic.GlobalEventDispatcher;
using OrvaneKit;

namespace Game;

/// <summary>Returns every process-wide service of the game, and the host's, to its start: a fresh launch, and a clean slate for tests.</summary>
public static class GameStatics
{
    public static void ResetAll(int seed = 0)
    {
        // Only the host receives the seed; the other resets take no input.
        GameHost.ResetAll(seed);
        ZQManager.Reset();
        NetworkService.Reset();
        RemoteConfigWrapper.Reset();
        Var.Reset();
        GlobalSettings.Reset();
        // Drops the dispatcher instance with its listeners; the next access builds an empty one,
        // so listeners must register again, and a reference kept from before still points to the
        // old one.
        GlobalEventDispatcher.Reset();
        Timer.Reset();
        PoolManager.Reset();
        SceneLoader.Reset();
        SceneLinks.Clear();
        LevelTweens.Reset();
        BonusLevelsConfig.Reset();
        DifficultyConfig.Reset();
        EventLevelsConfig.Reset();
        OverriddenLevelsConfig.Reset();
        WeaponCostConfigs.Reset();
        CharacterCustomizationConfig.Reset();
        GearsAgent.Reset();
        EnergyAgent.Reset();
        LogAnalytics.Reset();
        KillCameraAnimator.Reset();
        BoosterManager.Reset();
        KillEnemyCameraAnimator.Reset();
        ZoomCameraAnimator.Reset();
        ShotSounds.Reset();
        Explosions.Reset();
        Game.ChunkElements.GlassPiece.Reset();
        LevelController.ResetStatics();
        Game.DamageSystem.HitValueObject.Reset();
        Game.Configs.HeroicSkinConfig.Reset();
        Game.Ragdoll.SkinParts.Reset();
        Game.EnemyBehaviors.IdleBehavior.Reset();
        Game.Ragdoll.SkinSounds.Reset();
        GameHintCollector.Reset();
        Game.Screens.ScreenStatics.Reset();
        Audio.AudioManager.Reset();
        Audio.HelicopterSoundController.Reset();
        Utils.RuntimePerformance.Reset();
        Loading.LoadingController.Reset();
    }
}
