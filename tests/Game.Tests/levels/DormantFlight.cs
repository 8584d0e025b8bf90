using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Game.Camera;
using Game.Configs;
using Game.Content;
using Game.Ragdoll;
using Game.Tests.Content;

namespace Game.Tests.Levels;

/// <summary>
/// A level built from the committed content and flown as the game flies it, with its figures standing
/// still and its lessons off, so only the route is tried.
/// </summary>
internal static class DormantFlight
{
    /// <summary>A fresh host with the game's templates and worlds, at the level and world.</summary>
    public static GameHost Start(float frame, string world, int level)
    {
        ScratchData.Use();
        GameStatics.ResetAll(level);
        Log.Sink = null;
        GlobalSettings.ResetChunkPrefabConfig();
        AssetStore.Root = ContentSetup.Resources;
        ContentTemplates.RegisterWithConfig();
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
        var host = new GameHost(new HeadlessPlatform(frame));
        Var.CurrentLevel = level;
        Var.CurrentWorld = world;
        return host;
    }

    /// <summary>Builds the rig and the level's runtime under the controller and starts the plan.</summary>
    public static LevelRuntime Begin(LevelController controller, LevelPlan plan)
    {
        var scene = SceneManager.ActiveScene;
        var rig = CameraRig.Build(scene, plan.Mode, Engine.Rendering.Color.White);
        PoolManager.SetPoolConfig(AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath));
        var runtime = controller.SceneObject.AddComponent<LevelRuntime>();
        runtime.Built += () =>
        {
            foreach (var enemy in scene.FindComponents<Enemy>().ToList()) enemy.Enabled = false;
            foreach (var lesson in scene.FindComponents<BaseTutorial>().ToList()) lesson.Enabled = false;
        };
        runtime.Begin(plan, new SceneObject("Platform", scene).Transform, rig);
        return runtime;
    }
}
