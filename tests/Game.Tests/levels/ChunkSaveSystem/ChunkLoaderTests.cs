/*
 * Checks how ChunkEditor.InstantiateChunk turns chunk bytes into a tree of scene objects, and that
 * a refused chunk leaves nothing behind. The constructor resets the host, registers small
 * templates with their prefab ids and creates the platform that chunks are built under. A test
 * then fills a ChunkFile, usually starting from BaseChunk, and Build sends it through ChunkWriter
 * so that the loader works from real bytes. Failure tests compare Snapshot, and often the collider
 * count, from before and after the build. Templates, configuration, log, scene and physics are
 * static state, which is why setup order and cleanup matter.
 */
using System.Numerics;
using ChunkSaveSystem;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Game.EnemyBehaviors;
using Game.PatternBounds;
using Game.Ragdoll;
using Game.Tutorials;

namespace Game.Tests.Levels.ChunkSaveSystem;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the shared static host state
/// requires. It also creates a new instance for each test, so the constructor and Dispose surround
/// every single one.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class ChunkLoaderTests : IDisposable
{
    /// <summary>
    /// These are prefab ids, not object ids. Missing has a configuration entry whose path no
    /// template is registered under, and that makes a build fail. Unlisted has no entry at all, and
    /// that yields a plain object without components.
    /// </summary>
    private const ushort Guard = 1, Barrel = 2, Sphere = 3, Floor = 4, Missing = 5, Unlisted = 77;
    private const string ChunkName = "Loader_Test_Chunk";

    private readonly SceneObject _platform;

    public ChunkLoaderTests()
    {
        // The resets come before any registration, so that the templates, the configuration and
        // the platform set up below belong to this test alone.
        GameHost.ResetAll();
        GlobalSettings.ResetChunkPrefabConfig();
        Log.Sink = null;
        AssetStore.RegisterTemplate("Tests/Loader/Guard", BuildGuard);
        AssetStore.RegisterTemplate("Tests/Loader/Barrel", () =>
        {
            var barrel = new SceneObject("Barrel") { Layer = Layers.Explosive };
            barrel.AddComponent<Explosive>();
            // Differs from the 12.5 that the mass record carries, so the test of the blocks can
            // tell an applied record from the template's own value.
            barrel.AddComponent<Rigidbody>().Mass = 5f;
            barrel.AddComponent<BoxCollider>();
            return barrel;
        });
        AssetStore.RegisterTemplate("Tests/Loader/Sphere", () =>
        {
            // The name is deliberately relied on: a templated object keeps its template's name, so
            // tests look for "EnergySphere" although the record calls it "Sphere".
            var sphere = new SceneObject("EnergySphere");
            sphere.AddComponent<EnergySphereTutorial>();
            return sphere;
        });
        AssetStore.RegisterTemplate("Tests/Loader/Floor", () =>
        {
            var floor = new SceneObject("Floor") { Layer = Layers.Hard, Tag = Tags.Floor };
            // A box one unit high reaches half a unit above its object's position, which the ray
            // cast test counts on.
            floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            return floor;
        });
        GlobalSettings.SetChunkPrefabConfig(new ChunkPrefabConfig(
            Entry(Guard, "Tests/Loader/Guard"), Entry(Barrel, "Tests/Loader/Barrel"), Entry(Sphere, "Tests/Loader/Sphere"),
            Entry(Floor, "Tests/Loader/Floor"), Entry(Missing, "Tests/Loader/NotRegistered")));
        // Built chunks hang under this object, so their world positions are 10 higher than their
        // positions relative to it. It exists before any Snapshot is taken and is therefore part
        // of the expected scene.
        _platform = new SceneObject("Platform");
        _platform.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
    }

    /// <summary>
    /// The configuration is static and would otherwise stay registered for whichever test runs
    /// next.
    /// </summary>
    public void Dispose() => GlobalSettings.ResetChunkPrefabConfig();

    private static ChunkPrefabConfig.ChunkPrefabObject Entry(ushort id, string prefab) => new() { Id = id, Prefab = prefab };

    // A guard with two chosen parts and no flying movement of its own.
    private static SceneObject BuildGuard()
    {
        var guard = new SceneObject("Guard") { Layer = Layers.Enemy };
        guard.AddComponent<Enemy>();
        guard.AddComponent<DifficultyEnemyEnabler>();
        guard.AddComponent<BoxCollider>();
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(guard.Transform, false);
        var hat = new SceneObject("Hat");
        hat.Transform.SetParent(guard.Transform, false);
        // The order matters, since child link records are matched by position: entry 0 drives the
        // arm and entry 1 the hat.
        guard.AddComponent<ChildTransformLink>().Links = new Transform?[] { arm.Transform, hat.Transform };
        return guard;
    }

    /// <summary>
    /// Scale is set explicitly because a default Vector3 is zero, which would shrink the object to
    /// nothing. Prefab id 0 stands for no template and gives an empty object with the record's
    /// name.
    /// </summary>
    private static ChunkTransformData Obj(ushort id, string name, ushort prefab = 0, Vector3 position = default) =>
        new() { Id = id, Name = name, PrefabId = prefab, Position = position, Scale = Vector3.One };

    /// <summary>Root, a guard, a barrel and a floor: templates with colliders, so a failed build has something to clear.</summary>
    private static ChunkFile BaseChunk()
    {
        // Object ids equal their positions in the list, and the links come in the order guard,
        // barrel, floor. Broken and several tests change entries by index, so insert new objects
        // and links at the end.
        var chunk = new ChunkFile();
        chunk.Objects.Add(Obj(0, "Root"));
        chunk.Objects.Add(Obj(1, "Guard", Guard, new Vector3(1f, 0f, 0f)));
        chunk.Objects.Add(Obj(2, "Barrel", Barrel, new Vector3(2f, 0f, 0f)));
        chunk.Objects.Add(Obj(3, "Floor", Floor));
        chunk.Hierarchy.Add(new() { Id = 1, ParentId = 0 });
        chunk.Hierarchy.Add(new() { Id = 2, ParentId = 0 });
        chunk.Hierarchy.Add(new() { Id = 3, ParentId = 0 });
        chunk.PatternControllers.Datas.Add(new() { Id = 0 });
        return chunk;
    }

    /// <summary>
    /// Goes through the writer, so a test exercises reading as well as building. The byte overload
    /// serves tests that cut the encoded file or measure the time of the build alone.
    /// </summary>
    private SceneObject? Build(ChunkFile chunk) => Build(ChunkWriter.Write(chunk));

    private SceneObject? Build(byte[] bytes) => ChunkEditor.InstantiateChunk(new TextAsset(ChunkName, bytes), _platform.Transform);

    [Fact]
    public void Objects_are_named_linked_and_placed_by_their_records()
    {
        var chunk = new ChunkFile();
        chunk.Objects.Add(Obj(0, "Root"));
        // The finished object is expected to be called "Guard": for an object made from a
        // template, the record's name is not applied.
        chunk.Objects.Add(Obj(1, "NotTheTemplateName", Guard));
        // An id that the configuration does not list is no error. The object takes the record's
        // name and, as checked below, has no components.
        chunk.Objects.Add(Obj(2, "Crate", Unlisted));
        chunk.Objects.Add(new ChunkTransformData
        {
            Id = 3, Name = "Lamp", Position = new Vector3(1f, 2f, 3f), RotationTenths = (0, -900, 0), Scale = new Vector3(2f, 2f, 2f),
        });
        chunk.Objects.Add(Obj(4, "Loose"));
        // 3 goes under 1 and then under 2, and 1 sits under 0: the later link wins.
        chunk.Hierarchy.Add(new() { Id = 3, ParentId = 1 });
        chunk.Hierarchy.Add(new() { Id = 1, ParentId = 0 });
        chunk.Hierarchy.Add(new() { Id = 2, ParentId = 0 });
        chunk.Hierarchy.Add(new() { Id = 3, ParentId = 2 });

        using var log = Log.Capture();
        var result = Build(chunk);

        Assert.Empty(log.Errors);
        Assert.NotNull(result);
        Assert.Equal("Root", result!.Name);
        Assert.Same(_platform.Transform, result.Transform.Parent);
        // An object no link places hangs under the chunk's root, not loose in the level.
        Assert.Equal(new[] { "Root" }, _platform.Transform.Children.Select(c => c.Name));
        // "Loose" comes last because no link names it, and it is attached to the root nonetheless.
        // The lamp is absent here since its final parent is the crate.
        Assert.Equal(new[] { "Guard", "Crate", "Loose" }, result.Transform.Children.Select(c => c.Name));
        var crate = result.Transform.Find("Crate")!;
        Assert.Empty(crate.SceneObject.Components);
        var lamp = crate.Find("Lamp")!;
        Assert.Equal(new Vector3(1f, 2f, 3f), lamp.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), lamp.LocalScale);
        // -900 tenths are -90 degrees about the vertical axis, which turns the forward direction
        // from +Z to -X.
        AssertClose(lamp.Forward, new Vector3(-1f, 0f, 0f));
    }

    [Fact]
    public void Links_that_would_loop_on_the_way_but_not_at_the_end_build()
    {
        var chunk = new ChunkFile();
        chunk.Objects.Add(Obj(0, "Root"));
        chunk.Objects.Add(Obj(1, "A"));
        chunk.Objects.Add(Obj(2, "B"));
        // Applied one by one, the second link would close a loop between 1 and 2. Only the last
        // link of an object counts, so what remains is 1 under 0 and 2 under 1, and loops have to
        // be looked for in that final state.
        chunk.Hierarchy.Add(new() { Id = 1, ParentId = 2 });
        chunk.Hierarchy.Add(new() { Id = 2, ParentId = 1 });
        chunk.Hierarchy.Add(new() { Id = 1, ParentId = 0 });

        var result = Build(chunk);

        Assert.NotNull(result);
        Assert.Equal("Root/A/B", string.Join("/", Path(result!.Transform.Find("A/B")!)));
    }

    [Fact]
    public void Blocks_fill_added_and_template_components()
    {
        var chunk = BaseChunk();
        chunk.Objects.Add(Obj(4, "Sphere", Sphere));
        chunk.Hierarchy.Add(new() { Id = 4, ParentId = 0 });
        chunk.RoundBounds.Datas.Add(new() { Id = 0, AdditionalDegree = 15f, StartDirection = 0.25f });
        // Type 1 puts a Tutorial on the root and resolves its target to the barrel. Type 4 fills
        // the EnergySphereTutorial that the template brings along and does not look up its target,
        // so the nonexistent object 999 causes no error.
        chunk.Tutorials.Datas.Add(new() { Id = 0, StartProgress = 0.3f, TargetObject = 2, Type = 1 });
        chunk.Tutorials.Datas.Add(new() { Id = 4, StartProgress = 0.6f, TargetObject = 999, Type = 4 });
        chunk.DifficultyEnablers.Datas.Add(new() { Id = 1, EnableOnEasy = true });
        // The states are stored as numbers, and the assertions below expect 3 to become Sit, 5
        // SittingAim and 12 Shotgun.
        var enemy = new EnemyExtension.EnemyData
        {
            Id = 1, AttentionPercent = 0.1f, ShootPercent = 0.2f, IdleState = 3, AimShootState = 5, AfterShootState = 12,
            StunTime = 0.05f, KillByGravity = false,
        };
        enemy.Phases.Add(new() { AttentionPercent = 0.1f, StartShootPercent = 0.2f, EndShootPercent = 0.4f, ShootDelta = 0.05f });
        chunk.Enemies.Datas.Add(enemy);
        // The start lies after the end on purpose: both values must arrive as written, neither
        // sorted nor clamped.
        var segment = new PathSegmentExtension.PathSegmentData { Id = 0, SegmentStart = 0.9f, SegmentEnd = 0.1f, RestoreTime = 0.5f };
        segment.TimeCurve.PostWrapMode = 2;
        segment.TimeCurve.Keys.Add(Key(0f, 0.2f));
        segment.TimeCurve.Keys.Add(Key(1f, 1f));
        // Object 2 exists but has no Enemy, so its slot stays in the array as null. An id that no
        // object has, by contrast, fails the whole build.
        segment.LinkedEnemies.AddRange(new ushort[] { 1, 2 });
        chunk.PathSegments.Datas.Add(segment);
        chunk.Explosives.Datas.Add(new() { Id = 2, Radius = 3f, Force = 200f, Delay = 0.5f, Damage = 40, IsSequence = false });
        chunk.Rigidbodies.Datas.Add(new() { Id = 2, Mass = 12.5f });
        var links = new ChildTransformLinkExtension.ChildTransformLinkData { Id = 1 };
        // Position and scale are in hundredths and rotation in tenths of a degree, so this entry
        // means (0.1, -0.2, 0.3), a quarter turn about the vertical axis and half size.
        links.Links.Add(new() { IsActive = false, PositionHundredths = (10, -20, 30), RotationTenths = (0, 900, 0), ScaleHundredths = (50, 50, 50) });
        links.Links.Add(new() { IsActive = true, ScaleHundredths = (100, 100, 100) });
        links.Links.Add(new() { IsActive = false }); // one more than the guard has: unused
        chunk.ChildTransformLinks.Datas.Add(links);
        // The end point is in hundredths too: (150, -250, 1) becomes (1.5, -2.5, 0.01). The
        // guard's template has no AirEnemyMovement, so the build has to add one.
        chunk.AirEnemyMovements.Datas.Add(new() { Id = 1, EndPointX = 150, EndPointY = -250, EndPointZ = 1, Loop = true, StartOnAttention = true });

        using var log = Log.Capture();
        var root = Build(chunk)!;

        Assert.Empty(log.Errors);
        // The pattern controller record holds nothing but an id here, so this flag is set by the
        // build and not by the data.
        Assert.True(root.GetComponent<PatternController>()!.isInactivePattern);
        var bounds = root.GetComponent<RoundPatternBounds>()!;
        Assert.Equal((15f, 0.25f), (bounds.SecondChunkAdditionalDegree, bounds.StartDirection));

        var guard = root.Transform.Find("Guard")!.SceneObject;
        var barrel = root.Transform.Find("Barrel")!.SceneObject;
        var tutorial = root.GetComponent<Tutorial>()!;
        Assert.Equal((0.3f, BaseTutorial.TutorialType.Explosion), (tutorial.StartProgress, tutorial.Type));
        Assert.Same(barrel, tutorial.TargetObject);
        // Searches by the template's name, since the record's name "Sphere" is not used.
        Assert.Equal(0.6f, root.Transform.Find("EnergySphere")!.SceneObject.GetComponent<EnergySphereTutorial>()!.StartProgress);

        var enabler = guard.GetComponent<DifficultyEnemyEnabler>()!;
        Assert.Equal((false, true, false, false), (enabler.EnableOnDefault, enabler.EnableOnEasy, enabler.EnableOnNormal, enabler.EnableOnHard));
        var e = guard.GetComponent<Enemy>()!;
        Assert.Equal((0.1f, 0.2f, 0.05f, false), (e.AttentionPercent, e.ShootPercent, e.StunTime, e.IsKillByGravity));
        Assert.Equal((EnemyIdleState.Sit, EnemyAimShootState.SittingAim, EnemyIdleState.Shotgun), (e.IdleState, e.AimShootState, e.AfterShootState));
        var phase = Assert.Single(e.Phases);
        Assert.Equal((0.1f, 0.2f, 0.4f, 0.05f), (phase.AttentionPercent, phase.StartShootPercent, phase.EndShootPercent, phase.ShootDelta));

        var path = root.GetComponent<PathSegment>()!;
        Assert.Equal((0.9f, 0.1f, 0.5f), (path.SegmentStart, path.SegmentEnd, path.RestoreTime));
        Assert.Equal(Engine.Animation.WrapMode.Loop, path.TimeCurve.PostWrapMode);
        Assert.Equal(0.2f, path.TimeCurve.Evaluate(0f), 4);
        Assert.Equal(2, path.LinkedEnemies.Length);
        Assert.Same(e, path.LinkedEnemies[0]);
        Assert.Null(path.LinkedEnemies[1]); // the barrel is no enemy

        var explosive = barrel.GetComponent<Explosive>()!;
        Assert.Equal((3f, 200f, 0.5f, 40, false),
            (explosive.ExplosionRadius, explosive.ExplosionForce, explosive.NextExplosionDelay, explosive.Damage, explosive.ParticipateInSequences));
        Assert.Equal(12.5f, barrel.GetComponent<Rigidbody>()!.Mass);

        var arm = guard.Transform.Find("Arm")!;
        Assert.False(arm.SceneObject.ActiveSelf);
        AssertClose(arm.LocalPosition, new Vector3(0.1f, -0.2f, 0.3f));
        AssertClose(arm.Forward, Vector3.UnitX);
        AssertClose(arm.LocalScale, new Vector3(0.5f, 0.5f, 0.5f));
        Assert.True(guard.Transform.Find("Hat")!.SceneObject.ActiveSelf);

        var air = guard.GetComponent<AirEnemyMovement>()!;
        AssertClose(air.EndPoint, new Vector3(1.5f, -2.5f, 0.01f));
        Assert.Equal((true, true), (air.Loop, air.StartOnAttention));
        // Guards against the component being added twice while the record fills only one of the
        // two.
        Assert.Single(guard.GetComponents<AirEnemyMovement>());
    }

    [Fact]
    public void Built_colliders_answer_ray_casts_in_the_same_frame()
    {
        var chunk = BaseChunk();
        chunk.Objects[3].Position = new Vector3(0f, -4f, 0f); // the floor, 4 below the root at world y 10

        Build(chunk);

        // No physics step runs between Build and this call, so the build itself must make the
        // colliders known at their final world positions.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 100f, LayerMaskCustom.HardAll));
        Assert.Equal("Floor", hit.SceneObject.Name);
        // The platform is at 10 and the floor 4 below it, so its centre is at 6 and the upper face
        // of the one-unit box at 6.5.
        Assert.Equal(6.5f, hit.Point.Y, 4);
    }

    [Fact]
    public void Nothing_of_a_chunk_outlives_it_when_some_objects_do_not_chain_up_to_its_root()
    {
        var chunk = BaseChunk();
        // A loose object and a small tree of two whose top no link places.
        chunk.Objects.Add(Obj(4, "Loose"));
        chunk.Objects.Add(Obj(5, "TreeTop"));
        // The leaf is a barrel because its template has a collider, which lets the collider count
        // reveal a leaf that survives the root.
        chunk.Objects.Add(Obj(6, "TreeLeaf", Barrel));
        chunk.Hierarchy.Add(new() { Id = 6, ParentId = 5 });
        var before = Snapshot();
        var colliders = PhysicsWorld.ColliderCount;

        var root = Build(chunk)!;

        // The root must be the platform's only child. TreeTop is attached to it as a whole, with
        // the leaf still underneath, so destroying the root takes everything along.
        Assert.Equal(new[] { root.Transform }, _platform.Transform.Children);
        Assert.Same(root.Transform, root.Transform.Find("TreeTop")!.Parent);
        SceneObject.DestroyImmediate(root);
        Assert.Equal(before, Snapshot());
        Assert.Equal(colliders, PhysicsWorld.ColliderCount);
    }

    [Fact]
    public void A_crafted_chain_of_many_thousand_links_is_refused_quickly()
    {
        var chunk = BaseChunk();
        // Each object hangs under the one before it, with object 4 under the floor. The ids stay
        // below 65,536, so the casts to ushort lose nothing.
        for (var i = 4; i < 50_000; i++)
        {
            chunk.Objects.Add(Obj((ushort)i, ""));
            chunk.Hierarchy.Add(new() { Id = (ushort)i, ParentId = (ushort)(i - 1) });
        }
        var bytes = ChunkWriter.Write(chunk);
        var before = Snapshot();
        using var log = Log.Capture();
        // Started after encoding and the snapshot, so that only reading and checking count. The
        // limit is generous for work that grows with the number of links, but not for a check that
        // climbs the whole chain again for every object.
        var watch = System.Diagnostics.Stopwatch.StartNew();

        Assert.Null(Build(bytes));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
        Assert.Contains("deeper than", Assert.Single(log.Errors));
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_chain_at_the_depth_cap_builds_and_is_destroyed_whole()
    {
        var chunk = BaseChunk();
        // Object 3 is one link below the root and object i is i - 2 links below it. The last one,
        // MaxDepth + 2, therefore sits exactly MaxDepth links down, which must still be accepted.
        for (var i = 4; i < ChunkEditor.MaxDepth + 3; i++)
        {
            chunk.Objects.Add(Obj((ushort)i, "Link"));
            chunk.Hierarchy.Add(new() { Id = (ushort)i, ParentId = (ushort)(i - 1) });
        }
        var before = Snapshot();

        var root = Build(chunk);

        Assert.NotNull(root);
        SceneObject.DestroyImmediate(root);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// The first string selects a case in Broken and the second is a fragment that the logged error
    /// must contain. A new row needs a case of the same name there, because an unknown name throws.
    /// </summary>
    public static TheoryData<string, string> BrokenChunks() => new()
    {
        { "no objects", "no objects" },
        { "record places object 9", "places object 9" },
        { "parent link to object 9", "parent link 1 -> 9" },
        { "object parented to itself", "object 2 is its own ancestor" },
        { "two objects parented to each other", "object 1 is its own ancestor" },
        { "root under another object", "object 0 is the chunk's root and cannot hang under object 3" },
        { "chain deeper than the cap", $"deeper than the {ChunkEditor.MaxDepth}" },
        { "explosive record for object 9", "names object 9" },
        { "tutorial target 9", "tutorial target names object 9" },
        { "segment enemy 9", "linked enemy names object 9" },
        { "enemy record on the barrel", "object 2 (\"Barrel\") has no Enemy" },
        { "mass record on the root", "object 0 (\"Root\") has no Rigidbody" },
        { "sphere tutorial on the guard", "object 1 (\"Guard\") has no EnergySphereTutorial" },
        { "fewer child entries than links", "has 2 child links, but the record overrides only 1" },
        { "template listed but not registered", "\"Tests/Loader/NotRegistered\" (id 5), which is not registered" },
        { "truncated file", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BrokenChunks))]
    public void A_broken_chunk_is_reported_by_name_and_leaves_the_scene_as_it_was(string broken, string reason)
    {
        var before = Snapshot();
        var colliders = PhysicsWorld.ColliderCount;
        using var log = Log.Capture();

        // Truncation can only be done on the encoded bytes. Dropping three of them leaves one byte
        // of the last block's four-byte count, so the reader runs out in the middle of a number.
        var result = broken == "truncated file" ? Build(ChunkWriter.Write(Broken(broken))[..^3]) : Build(Broken(broken));

        Assert.Null(result);
        // Exactly one error is allowed, so a failing build must stop at its first problem instead
        // of reporting what follows from it.
        var error = Assert.Single(log.Errors);
        Assert.Contains($"Chunk \"{ChunkName}\"", error);
        Assert.Contains(reason, error);
        // Several of these chunks are faulty only in a block record, yet no object and no collider
        // of theirs may remain.
        Assert.Equal(before, Snapshot());
        Assert.Equal(colliders, PhysicsWorld.ColliderCount);
    }

    private static ChunkFile Broken(string broken)
    {
        // Each case spoils one thing in a chunk that would otherwise build, so the reported reason
        // can only come from that change. The base chunk has objects 0 to 3, which makes 9 an id
        // that refers to nothing.
        var chunk = BaseChunk();
        switch (broken)
        {
            case "no objects": return new ChunkFile();
            case "record places object 9": chunk.Objects[3].Id = 9; break;
            case "parent link to object 9": chunk.Hierarchy[0].ParentId = 9; break;
            case "object parented to itself": chunk.Hierarchy[1].ParentId = 2; break;
            // The floor already hangs under the root, so this link closes a loop as well. The
            // expected message is the one about the root, which must win over the one about
            // ancestors.
            case "root under another object": chunk.Hierarchy.Add(new() { Id = 0, ParentId = 3 }); break;
            case "chain deeper than the cap":
                // Runs two objects further than the chain that is accepted at the cap, ending
                // MaxDepth + 2 links below the root.
                for (var i = 4; i <= ChunkEditor.MaxDepth + 4; i++)
                {
                    chunk.Objects.Add(Obj((ushort)i, "Link"));
                    chunk.Hierarchy.Add(new() { Id = (ushort)i, ParentId = (ushort)(i - 1) });
                }
                break;
            case "two objects parented to each other":
                // Entry 0 is the guard's link and entry 1 the barrel's, so 1 and 2 now point at
                // each other and neither reaches the root.
                chunk.Hierarchy[0].ParentId = 2;
                chunk.Hierarchy[1].ParentId = 1;
                break;
            case "explosive record for object 9": chunk.Explosives.Datas.Add(new() { Id = 9 }); break;
            // Type 0 does resolve its target, unlike type 4, so the bad id is noticed.
            case "tutorial target 9": chunk.Tutorials.Datas.Add(new() { Id = 0, TargetObject = 9, Type = 0 }); break;
            case "segment enemy 9":
                var segment = new PathSegmentExtension.PathSegmentData { Id = 0 };
                // The valid guard comes first, showing that later entries of the list are checked
                // too.
                segment.LinkedEnemies.AddRange(new ushort[] { 1, 9 });
                chunk.PathSegments.Datas.Add(segment);
                break;
            // An enemy record only fills a component that the template already has. It does not
            // add an Enemy to an object lacking one.
            case "enemy record on the barrel": chunk.Enemies.Datas.Add(new() { Id = 2 }); break;
            case "mass record on the root": chunk.Rigidbodies.Datas.Add(new() { Id = 0, Mass = 2f }); break;
            case "sphere tutorial on the guard": chunk.Tutorials.Datas.Add(new() { Id = 1, Type = 4 }); break;
            case "fewer child entries than links":
                var links = new ChildTransformLinkExtension.ChildTransformLinkData { Id = 1 };
                // The guard has two links, so one entry leaves the hat without data and the build
                // is refused. A surplus entry, on the other hand, is tolerated.
                links.Links.Add(new() { IsActive = true });
                chunk.ChildTransformLinks.Datas.Add(links);
                break;
            // The object's id is 4, while the id 5 in the expected message is the prefab id held
            // by Missing.
            case "template listed but not registered": chunk.Objects.Add(Obj(4, "Ghost", Missing)); break;
            // The records stay intact here; the test itself cuts the encoded bytes.
            case "truncated file": break;
            default: throw new ArgumentOutOfRangeException(nameof(broken));
        }
        return chunk;
    }

    [Fact]
    public void A_templated_chunk_without_a_registered_configuration_fails_before_building()
    {
        // Removes the configuration that the constructor has just registered.
        GlobalSettings.ResetChunkPrefabConfig();
        var before = Snapshot();
        using var log = Log.Capture();

        Assert.Null(Build(BaseChunk()));

        // Looks for one matching error instead of demanding a single one, so a further message
        // about the missing configuration does not break the test.
        Assert.Contains(log.Errors, e => e.Contains(ChunkName) && e.Contains("no chunk template configuration is registered"));
        Assert.Equal(before, Snapshot());

        var plain = new ChunkFile();
        plain.Objects.Add(Obj(0, "Root"));
        Assert.NotNull(Build(plain)); // a chunk of empty objects needs no templates
    }

    [Fact]
    public void A_missing_asset_and_a_missing_configuration_are_reported()
    {
        using var log = Log.Capture();

        Assert.Null(ChunkEditor.InstantiateChunk(null, _platform.Transform));
        // Fetched before the null is passed in, so that the last assertion can show that a refused
        // configuration leaves the registered one in place.
        var registered = GlobalSettings.GetChunkPrefabConfig();
        GlobalSettings.SetChunkPrefabConfig(null);

        // Two errors are expected in total, for the null asset and for the null configuration.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("Configs/ChunkPrefabConfig"));
        Assert.Same(registered, GlobalSettings.GetChunkPrefabConfig());
    }

    private static List<string> Snapshot()
    {
        var paths = new List<string>();
        // Walks depth first and puts each object's id into its path. A replacement with the same
        // name in the same place therefore still counts as a change, and so does a different order
        // of children.
        void Walk(Transform t, string prefix)
        {
            var path = prefix + "/" + t.Name + "#" + t.SceneObject.Id;
            paths.Add(path);
            foreach (var child in t.Children) Walk(child, path);
        }
        foreach (var root in SceneManager.ActiveScene.RootObjects) Walk(root.Transform, "");
        return paths;
    }

    private static IEnumerable<string> Path(Transform t)
    {
        var names = new List<string>();
        // Climbs from the object towards the top and inserts at the front, so names come out root
        // first. It stops below the platform, or at the top of the scene if there is no platform
        // above.
        for (var p = t; p != null && p.Name != "Platform"; p = p.Parent) names.Insert(0, p.Name);
        return names;
    }

    private static KeyframeData Key(float time, float value)
    {
        // Going through a host Keyframe gives the record that type's own defaults for tangents and
        // weights, so tests state only time and value.
        var key = new KeyframeData();
        key.FromKeyframe(new Engine.Animation.Keyframe(time, value));
        return key;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Values rebuilt from tenths and hundredths, and directions computed from angles, carry
        // rounding errors, so the distance between the two points is compared with a small
        // tolerance instead of testing for equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
