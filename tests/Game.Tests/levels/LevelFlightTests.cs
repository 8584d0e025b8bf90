using Engine;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game.Ragdoll;
using Game.Tests.Content;

namespace Game.Tests.Levels;

/// <summary>
/// Every level the tables produce for the first levels, in every world, is built as the game builds it
/// and flown from start to end: the rig reaches each chunk's end, and no enemy fires out of view.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class LevelFlightTests : IDisposable
{
    private const float _frame = 0.05f;
    private const int _maxFrames = 40000;

    public void Dispose()
    {
        Log.Sink = null;
        GlobalSettings.ResetChunkPrefabConfig();
        Engine.Persistence.DataFolder.Override(null);
    }

    public static TheoryData<string, string> Worlds() => new()
    {
        { "VandrelLevelsConfig2", "default" }, { "VandrelLevelsConfig2", "cuba" }, { "VandrelLevelsConfig2", "winter" },
        { "VandrelLevelsConfig2", "cottages" }, { "VandrelLevelsConfig2", "NightCity" }, { "VandrelLevelsConfig2", "street" },
        { "StreetLevelsConfig", "street" }, { "StreetLevelsConfig", "default" },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_level_of_the_first_hundred_builds_and_is_flown_to_its_end(string levelsAsset, string world)
    {
        var failures = new List<string>();
        for (var level = 1; level <= 100; level++)
            failures.AddRange(Fly(levelsAsset, world, level).Select(f => $"level {level}: {f}"));
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    [Theory]
    [InlineData("VandrelLevelsConfig2", "default")]
    [InlineData("VandrelLevelsConfig2", "cottages")]
    [InlineData("StreetLevelsConfig", "street")]
    public void A_saved_checkpoint_past_the_level_is_clamped_and_the_level_starts_at_its_last_chunk(string levelsAsset, string world)
    {
        // The clamp itself is reported; anything else logged is a fault.
        var failures = Fly(levelsAsset, world, 12, checkpoint: 40).Where(f => !f.Contains("saved checkpoint 40", StringComparison.Ordinal)).ToList();
        Assert.Empty(failures);
    }

    /// <summary>Builds and flies one level; returns what went wrong.</summary>
    internal static List<string> Fly(string levelsAsset, string world, int level, int checkpoint = 1)
    {
        var failures = new List<string>();
        var host = DormantFlight.Start(_frame, world, level);
        Var.StartFromChunk = checkpoint;
        RemoteLevels(levelsAsset);

        using var log = Log.Capture();
        var scene = SceneManager.ActiveScene;
        var levelObject = new SceneObject("LevelController", scene);
        var controller = levelObject.AddComponent<LevelController>();
        var plan = LevelPlan.Choose(controller, level);
        if (plan == null) return ["no plan"];
        // The route is flown without combat: enemies stay dormant, so only reaching a chunk's end clears it.
        var runtime = DormantFlight.Begin(controller, plan);

        var cleared = new HashSet<PatternController>();
        var seenStart = new HashSet<PatternController>();
        var lastPercent = 0f;
        PatternController? last = null;
        for (var frame = 0; frame < _maxFrames && !runtime.IsCompleted; frame++)
        {
            host.Step(_frame);
            if (!runtime.IsPlaying) continue;
            CheckCameraInTheOpen(failures);
            var curve = runtime.CurveProgress!;
            var index = runtime.FirstActivePatternIndex();
            if (index < 0 || curve.InTransition) continue;
            var chunk = runtime.Generator!.Patterns[index];
            if (chunk.IsFinished) continue;
            var p = curve.PatternPercent;
            if (chunk != last) { last = chunk; lastPercent = p; }
            if (p < 0.05f) seenStart.Add(chunk);
            // Enemies fire where the camera faces them, in the mode their chunk is made for.
            if (HomeMode(chunk.Name) == plan.Mode) CheckShots(chunk, lastPercent, p, failures);
            // The rig has reached the chunk's end: the chunk counts as cleared.
            if (p >= 0.97f || (lastPercent > 0.9f && p < lastPercent))
            {
                cleared.Add(chunk);
                runtime.Flow!.FinishCurrentPattern(index);
            }
            lastPercent = p;
        }

        if (!runtime.IsCompleted) failures.Add($"{world}: not flown to its end");
        if (Environment.GetEnvironmentVariable("FLIGHT_DEBUG") != null)
            Console.Error.WriteLine($"{world} {level}: {runtime.Generator?.Patterns.Count} chunks, cleared {cleared.Count}, frames {Time.FrameCount}");
        var patterns = runtime.Generator?.Patterns ?? [];
        var start = patterns.Count - Math.Clamp(Var.StartFromChunk, 1, Math.Max(1, patterns.Count));
        foreach (var chunk in patterns.Take(start + 1))
        {
            if (!cleared.Contains(chunk)) failures.Add($"{world}: the rig never reached the end of {chunk.Name}");
            if (!seenStart.Contains(chunk)) failures.Add($"{world}: the progress of {chunk.Name} never started near 0");
        }
        // The pool's effect templates are not part of the level's content yet; their absence is the pool's to report.
        failures.AddRange(log.Errors.Where(e => !e.Contains("Pool/", StringComparison.Ordinal)).Select(e => $"{world}: logged {e}"));
        return failures;
    }

    // An enemy whose shoot point was passed in this step must be in the camera's view, in front of it.
    private static void CheckShots(PatternController chunk, float before, float now, List<string> failures)
    {
        if (now <= before) return;
        var camera = SceneLinks.MainCamera!;
        foreach (var enemy in chunk.GetComponentsInChildren<Enemy>())
        {
            var points = enemy.Phases.Length > 0 ? enemy.Phases.Select(ph => ph.StartShootPercent) : [enemy.ShootPercent];
            foreach (var point in points)
            {
                if (!(before < point && point <= now)) continue;
                var v = camera.WorldToViewportPoint(enemy.Transform.Position + System.Numerics.Vector3.UnitY);
                if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f)
                    failures.Add($"{chunk.Name}: {enemy.Name} fires at {point:F2} out of view ({v.X:F2}, {v.Y:F2})");
            }
        }
    }

    // Flying in, through a chunk or from one chunk to the next, the camera never enters a wall, a slab or a roof.
    private static void CheckCameraInTheOpen(List<string> failures)
    {
        var camera = SceneLinks.MainCamera!.Transform.Position;
        var inside = PhysicsWorld.OverlapSphere(camera, 0.3f, LayerMaskCustom.HardAll, QueryTriggerInteraction.Ignore);
        if (inside.Length > 0 && failures.Count < 20)
            failures.Add($"the camera at {camera} is inside {inside[0].SceneObject.Transform.Parent?.SceneObject.Name}/{inside[0].SceneObject.Name}");
    }

    private static GameMode HomeMode(string chunk) =>
        chunk.StartsWith("Street_", StringComparison.Ordinal) ? GameMode.BetweenBuildings
        : chunk.StartsWith("Cottage_", StringComparison.Ordinal) ? GameMode.Cottages
        : GameMode.AroundTower;

    private static void RemoteLevels(string asset)
    {
        RemoteConfigWrapper.RemoteConfig.levels_config_path = asset;
    }
}
