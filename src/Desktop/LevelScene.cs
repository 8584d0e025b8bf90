using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game;
using Game.Camera;
using Game.Configs;
using Game.Content;
using Generic.GlobalEventDispatcher;

namespace Desktop;

/// <summary>What the level view starts on: the level number, the world, the batch auto-clear and the levels table named.</summary>
internal sealed record LevelViewOptions(int Level, string? World, float AutoClearSeconds, string? LevelsConfig = null);

/// <summary>
/// The level view: a level of the chosen world built one floor per frame as the game builds it, the
/// start fly-in flown and the rig moved from chunk to chunk.
/// </summary>
internal static class LevelScene
{
    public const string Name = "Level";

    public static LevelViewOptions Options { get; set; } = new(1, null, 0f);

    /// <summary>Whether the worlds table has the id; the options are checked before the window opens.</summary>
    public static bool IsKnownWorld(string id) =>
        AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath)?.GetWorldById(id) != null;

    public static void Build(Scene scene)
    {
        ContentTemplates.RegisterWithConfig();
        PoolManager.SetPoolConfig(AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath));
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
        // The world of --world is forced for the run (RunWorld), not saved.
        Var.CurrentLevel = Math.Max(1, Options.Level);

        var levelObject = new SceneObject("LevelController", scene);
        var controller = levelObject.AddComponent<LevelController>();
        // Choosing the level may move it to the cottages world, so the look is read after.
        var plan = LevelPlan.Choose(controller, Var.CurrentLevel);
        var world = GlobalSettings.GetCurrentWorld();
        Log.Info($"Level view: level {Var.CurrentLevel}, world {world?.Id ?? "(none)"}, mode {plan?.Mode}");

        var background = GameplayScene.ApplyWorldLook(scene, world);
        GlobalEventDispatcher.Instance.Dispatch(new BackgroundSwitcher.UpdateWorldBackgroundEvent());

        var platform = new SceneObject("Platform", scene).Transform;
        var rig = CameraRig.Build(scene, plan?.Mode ?? GameMode.AroundTower, background);

        var runner = levelObject.AddComponent<LevelRuntime>();
        runner.AutoClearSeconds = Options.AutoClearSeconds;
        levelObject.AddComponent<BuildFrameWatch>().Runtime = runner;
        levelObject.AddComponent<KnockDownOnClick>();
        if (plan != null) runner.Begin(plan, platform, rig);
        LevelUi.Attach(scene, runner);
    }

    /// <summary>Times the frames while the level is built and reports the longest.</summary>
    private sealed class BuildFrameWatch : Component
    {
        private readonly Stopwatch _watch = new();
        private double _longest;
        private int _frames;
        private bool _reported;

        public LevelRuntime? Runtime { get; set; }

        protected override void Update()
        {
            if (_reported || Runtime == null) return;
            if (_watch.IsRunning)
            {
                _longest = Math.Max(_longest, _watch.Elapsed.TotalMilliseconds);
                _frames++;
                if (Environment.GetEnvironmentVariable("GUNSHIP_FRAME_LOG") != null)
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame {0}: {1:F1} ms", _frames, _watch.Elapsed.TotalMilliseconds));
            }
            _watch.Restart();
            if (!Runtime.FlyInStarted && Runtime.Generator?.IsFloorsGenerated != true) return;
            _reported = true;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "Level built over {0} frames; longest frame {1:F1} ms", _frames, _longest));
        }
    }
}
