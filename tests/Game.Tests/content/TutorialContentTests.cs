/*
 * Flies short chunk sequences without a player and judges each lesson at the moment the route
 * reaches it. Fly turns a sequence into a custom level, steps the host until the runtime completes
 * and tracks the lessons of the chunk the rig is in; once the progress passes a lesson's start,
 * Check looks at the target through the camera as it then stands. Problems come back as text, so
 * one run reports them all. Dispose clears the static log sink, chunk configuration and data
 * folder override.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Game.Configs.PatternConfigs;
using Game.Content;
using Game.Ragdoll;
using Game.Tests.Levels;
using Game.Tutorials;

namespace Game.Tests.Content;

/// <summary>
/// A lesson stops time until its target is shot, so a target the camera cannot see or a tap cannot reach
/// at the lesson's start would freeze the level: every lesson chunk is flown as the game flies it, and at
/// each lesson's start its target must be on screen and a tap on it must land on it.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class TutorialContentTests : IDisposable
{
    /// <summary>
    /// Seconds per step. A lesson's start can be overshot by what one step travels, which is why a
    /// failure gives both the start and the progress reached.
    /// </summary>
    private const float _frame = 0.05f;

    public void Dispose()
    {
        Log.Sink = null;
        GlobalSettings.ResetChunkPrefabConfig();
        Engine.Persistence.DataFolder.Override(null);
    }

    /// <summary>
    /// A row holds the world, the chunk under test and the chunks to fly in order. The chunk under
    /// test comes last, so the rig enters it from another chunk.
    /// </summary>
    public static TheoryData<string, string, string[]> Lessons() => new()
    {
        { "default", "Tutorial_Kill_01", ["Tower_Entrance_01", "Tower_Floor_01", "Tutorial_Kill_01"] },
        { "default", "Tutorial_Explosion_01", ["Tower_Entrance_02", "Tower_Floor_02", "Tutorial_Explosion_01"] },
        { "default", "Tutorial_Hostage_01", ["Tower_Entrance_01", "Tower_Floor_03", "Tutorial_Hostage_01"] },
        { "default", "Tutorial_Armored_01", ["Tower_Entrance_02", "Tower_Armored_01", "Tutorial_Armored_01"] },
        { "default", ChunkNames.EnergySphereTutorial, ["Tower_Entrance_01", ChunkNames.EnergySphereTutorial] },
        { "cottages", ChunkNames.CottageEnergySphereTutorial, ["Cottage_Plot_01", ChunkNames.CottageEnergySphereTutorial] },
    };

    [Fact]
    public void Every_chunk_with_a_lesson_is_checked_here()
    {
        var checkedChunks = Lessons().Select(row => (string)row[1]).ToHashSet();
        // The search goes by the prefix, so a new chunk named this way fails here until it gets a
        // row in Lessons.
        var withLessons = ChunkNames.All.Where(n => n.StartsWith("Tutorial_", StringComparison.Ordinal));
        Assert.Empty(withLessons.Except(checkedChunks));
    }

    [Theory]
    [MemberData(nameof(Lessons))]
    public void Every_lesson_target_is_on_screen_and_hit_by_a_tap_when_the_lesson_starts(string world, string chunkName, string[] sequence)
    {
        var failures = Fly(world, chunkName, sequence);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static List<string> Fly(string world, string chunkName, string[] sequence)
    {
        var failures = new List<string>();
        var host = DormantFlight.Start(_frame, world, 1);
        var links = sequence.Select(n => new TextAssetLink($"Assets/Resources/{ChunkNames.Folder}/{n}.bytes")).ToList();
        // Set before LevelPlan.Choose runs, so that the plan can be made from this sequence.
        GlobalSettings.CustomLevel = TutorialPatternsConfig.CreateInstance(links, LevelType.Simple, "", world);

        var scene = SceneManager.ActiveScene;
        var levelObject = new SceneObject("LevelController", scene);
        var controller = levelObject.AddComponent<LevelController>();
        var plan = LevelPlan.Choose(controller, 1)!;
        // Only the route matters here: the figures stand still and the lessons never stop time.
        var runtime = DormantFlight.Begin(controller, plan);

        var config = ShootModeConfig.Load();
        var shootLogic = new ShootLogic(config.ScreenShootRect, config.ScreenShootRadius);
        var pending = new List<(BaseTutorial Lesson, float Start)>();
        var seen = 0;
        PatternController? chunk = null;
        var last = 0f;
        // The cap of 20000 frames, 1000 seconds of flight, ends the loop if the level does not
        // complete.
        for (var frame = 0; frame < 20000 && !runtime.IsCompleted; frame++)
        {
            host.Step(_frame);
            if (!runtime.IsPlaying) continue;
            var curve = runtime.CurveProgress!;
            var index = runtime.FirstActivePatternIndex();
            if (index < 0 || curve.InTransition) continue;
            var current = runtime.Generator!.Patterns[index];
            if (current.IsFinished) continue;
            var p = curve.PatternPercent;
            if (current != chunk)
            {
                chunk = current;
                // Starting from the new chunk's own progress keeps the drop from the old chunk's
                // end, say 0.96 to 0.01, from being taken for a wrap below and finishing the new
                // chunk at once.
                last = p;
                // Lessons on inactive objects count too. A lesson of a type without a start
                // progress gets -1 and is filtered out.
                pending = current.GetComponentsInChildren<BaseTutorial>(includeInactive: true)
                    .Select(l => (l, l switch { Tutorial t => t.StartProgress, EnergySphereTutorial e => e.StartProgress, _ => -1f }))
                    .Where(x => x.Item2 >= 0f).ToList();
            }
            // Loops over a copy, because a lesson is taken out of the pending list as soon as it
            // is reached, which also keeps it from being checked twice.
            foreach (var (lesson, start) in pending.ToList())
            {
                if (p < start) continue;
                pending.Remove((lesson, start));
                seen++;
                var problem = Check(lesson, shootLogic);
                if (problem != null) failures.Add($"{chunk.Name}: {lesson.Type} lesson at {start:F2} (reached at {p:F2}): {problem}");
            }
            // The chunk is finished by hand, at 0.97 or when the progress falls back after passing
            // 0.9. With last at 0.95 and p at 0.02, the end was stepped over between two frames.
            if (p >= 0.97f || (last > 0.9f && p < last)) runtime.Flow!.FinishCurrentPattern(index);
            last = p;
        }
        // Without this, a flight that met no lesson would return no failures and pass.
        if (seen == 0) failures.Add($"{chunkName}: no lesson was reached");
        return failures;
    }

    // What the player meets at the lesson's start: where the target shows, and what a tap there hits.
    private static string? Check(BaseTutorial lesson, ShootLogic shootLogic)
    {
        var camera = SceneLinks.MainCamera!;
        var (point, target) = lesson switch
        {
            Tutorial { TargetObject: { } t } when t.GetComponent<KillableRagdoll>() is { } r => (r.Center, t),
            Tutorial { TargetObject: { } t } when t.GetComponent<Explosive>() is { } e => (e.GetCenter(), t),
            EnergySphereTutorial e => (e.Transform.Position, e.SceneObject),
            _ => (Vector3.Zero, (SceneObject?)null),
        };
        if (target == null) return "no target";
        var v = camera.WorldToViewportPoint(point);
        // The viewport runs from 0 to 1, and a Z of 0 or less lies behind the camera, where X and
        // Y could still look valid. A target must also keep 5% from the sides and 12% from the top
        // and bottom.
        if (v.Z <= 0f || v.X is < 0.05f or > 0.95f || v.Y is < 0.12f or > 0.88f) return $"target off screen at ({v.X:F2}, {v.Y:F2})";
        var screen = camera.WorldToScreenPoint(point);
        if (!shootLogic.IsInShootArea(screen)) return "target outside the shooting area";
        var ray = camera.ScreenPointToRay(screen);
        if (lesson is EnergySphereTutorial)
        {
            var to = point - ray.Origin;
            // The ray stops 0.4 short of the sphere's centre, so that what lies right at the
            // sphere is not taken for a wall: at a distance of 10, only the first 9.6 are
            // searched.
            return PhysicsWorld.Raycast(ray.Origin, Vector3.Normalize(to), out var wall, to.Length() - 0.4f, LayerMaskCustom.HardAll,
                QueryTriggerInteraction.Ignore) ? $"the sphere is behind {wall.Collider.SceneObject.Name}" : null;
        }
        var far = shootLogic.FarPoint(ray, camera.Transform.Position);
        // Aim assist gets the far point's distance, and its choice wins over the plain ray; when
        // it finds nothing, the far point stands.
        var chosen = shootLogic.AimAssist(ray, far.Distance) ?? far;
        // The collider hit may sit on a bone deep below the target, so the parents are climbed
        // until the target or the root is reached.
        for (var t = chosen.Collider?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, target)) return null;
        return $"a tap on it hits {chosen.Collider?.SceneObject.Name ?? "nothing"}";
    }
}
