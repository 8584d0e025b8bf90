/*
 * Times the generation of level 12 in each of three worlds, from choosing a plan to the last
 * floor. Setup fills the global state first: templates, worlds config, host and current level. The
 * benchmark then sets the world, asks for a plan through the shared controller and drives the
 * generator itself. The platform is shared between operations, so each one has to empty it before
 * returning.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Game;
using Game.Configs;
using Game.Content;

namespace ChunkBenchmarks;

/// <summary>A whole level generated headless, as the game builds it: composed, then every floor built and placed.</summary>
[MemoryDiagnoser]
public class LevelGenerationBenchmarks
{
    private LevelController _controller = null!;
    private Transform _platform = null!;

    [Params("default", "street", "cottages")]
    public string World { get; set; } = "default";

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll(1);
        Log.Sink = null;
        ContentTemplates.RegisterWithConfig();
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
        _ = new GameHost(new HeadlessPlatform());
        Var.CurrentLevel = 12;
        _controller = new SceneObject("LevelController").AddComponent<LevelController>();
        _platform = new SceneObject("Platform").Transform;
    }

    [Benchmark]
    public int GenerateLevel()
    {
        Var.CurrentWorld = World;
        var plan = LevelPlan.Choose(_controller, 12) ?? throw new InvalidOperationException("No level to generate");
        var generator = ModeServicesFabric.GetLevelGenerator(plan.Mode, plan.Config, _platform, GlobalSettings.GameDifficulty.Normal, plan.Type, plan.RandomLevel);
        // Starting is not enough: no host frame runs here, so the loop below calls Update until
        // the generator reports its floors done.
        generator.StartGeneration();
        while (!generator.IsFloorsGenerated) generator.Update();
        var floors = generator.Patterns.Count;
        // Each operation starts from an empty platform.
        while (_platform.ChildCount > 0) SceneObject.DestroyImmediate(_platform.GetChild(0).SceneObject);
        return floors;
    }
}
