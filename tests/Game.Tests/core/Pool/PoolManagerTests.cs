/*
 * Drives PoolManager under a headless host and checks what it creates up front, how items are
 * reused, placed and returned, and what it logs when a kind cannot be made. The constructor clears
 * static state, then builds the host and registers small prototypes; Info ties a kind to one of
 * them, and MakePool sets the configuration before it constructs the pool. From then on the tests
 * use the static PoolManager calls and judge what was created by the object count of the active
 * scene. The last test reads the shipped configuration instead.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.Configs.PatternConfigs;

namespace Game.Tests.Core.Pool;

[Collection(HostCollection.Name)]
public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// The kinds a new pool makes copies of at once. MakePool gives each of them a prototype, so
    /// that building the pool reports no missing ones into a captured log.
    /// </summary>
    private static readonly PoolItemType[] Preloaded =
    {
        PoolItemType.EnemyBlood, PoolItemType.BulletHit, PoolItemType.PlayerPistolShootEffect, PoolItemType.PlayerPistolBulletShell,
        PoolItemType.BarrelExplosion, PoolItemType.BarrelSmallExplosion, PoolItemType.C4Explosion, PoolItemType.FireOnFloor,
        PoolItemType.FireSmallOnFloor,
    };

    private readonly GameHost _host;

    public PoolManagerTests()
    {
        // Resets come first, then the host, then the templates, so that nothing registered below
        // is lost to a reset.
        GameHost.ResetAll();
        PoolManager.Reset();
        GlobalSettings.PerformanceLowEffects = false;
        Log.Sink = null;
        _host = new GameHost(new HeadlessPlatform());
        // Normal and Low behave alike and differ only in name, which is how a test tells which
        // prototype a copy came from.
        AssetStore.RegisterTemplate("Tests/Pool/Normal", () => Timed("Normal"));
        AssetStore.RegisterTemplate("Tests/Pool/Low", () => Timed("Low"));
        AssetStore.RegisterTemplate("Tests/Pool/Bare", () => new SceneObject("Bare"));
        AssetStore.RegisterTemplate("Tests/Pool/Hollow", () => new SceneObject("Hollow").AddComponent<HollowItem>().SceneObject);
        AssetStore.RegisterTemplate("Tests/Pool/Sparks", () =>
        {
            var sparks = new SceneObject("Sparks");
            // A scale other than one shows that a returned effect goes back to the scale it was
            // made with, not merely to the default.
            sparks.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            var item = sparks.AddComponent<PoolItemParticleSystem>();
            item.LifeTime = 1f;
            item.ParticleSystems = new[] { sparks.AddComponent<ParticleSystem>(), sparks.AddComponent<ParticleSystem>() };
            return sparks;
        });
    }

    public void Dispose()
    {
        // Instance is already null when a test has called DeInit itself.
        PoolManager.Instance?.DeInit();
        PoolManager.Reset();
        GlobalSettings.PerformanceLowEffects = false;
    }

    private static SceneObject Timed(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<PoolItemTime>().LifeTime = 0.5f;
        return obj;
    }

    /// <summary>
    /// The link holds the full asset path, while templates are registered without the leading
    /// folders and the extension: "Assets/Resources/Tests/Pool/Normal.prefab" finds
    /// "Tests/Pool/Normal". Error messages quote the full form.
    /// </summary>
    private static PoolItemInfo Info(PoolItemType type, string template) =>
        new(type, new ObjectLink<SceneObject>($"Assets/Resources/Tests/Pool/{template}.prefab"));

    /// <summary>A pool whose preloaded kinds and the given extra kinds are made from the normal prototype.</summary>
    private static PoolManager MakePool(PoolItemInfo[]? extra = null, PoolItemInfo[]? low = null)
    {
        // The preloaded kinds come first and the first entry of a kind wins, so an extra entry for
        // a preloaded kind would have no effect.
        var infos = Preloaded.Select(k => Info(k, "Normal")).Concat(extra ?? Array.Empty<PoolItemInfo>()).ToArray();
        PoolManager.SetPoolConfig(new PoolConfig(infos, low ?? Array.Empty<PoolItemInfo>()));
        return new PoolManager();
    }

    /// <summary>
    /// Copies waiting in the pool count as well as those in use, so reuse leaves the number
    /// unchanged and only a newly made copy raises it.
    /// </summary>
    private static int ObjectCount => SceneManager.ActiveScene.ObjectCount;

    [Fact]
    public void Spawning_none_returns_none_and_touches_nothing()
    {
        MakePool();
        var before = ObjectCount;
        using var log = Log.Capture();

        Assert.Null(PoolManager.SpawnObject(PoolItemType.None));
        Assert.Null(PoolManager.SpawnObject(PoolItemType.None, Vector3.One, Quaternion.Identity));
        Assert.Null(PoolManager.SpawnObject(PoolItemType.None, new SceneObject("Parent").Transform));

        // Asking for None is a normal request and leaves no log entry, unlike a kind without a
        // prototype.
        Assert.Empty(log.Entries);
        Assert.Equal(before + 1, ObjectCount); // only the parent
    }

    [Fact]
    public void Free_items_come_back_last_in_first_out_and_an_item_returned_twice_is_handed_out_once()
    {
        MakePool(new[] { Info(PoolItemType.ParticleLeaf, "Normal") });
        var before = ObjectCount;

        var a = PoolManager.SpawnObject(PoolItemType.ParticleLeaf)!;
        var b = PoolManager.SpawnObject(PoolItemType.ParticleLeaf)!;
        Assert.Equal(before + 2, ObjectCount); // never preloaded: made on first spawn
        // The prototype sets only its life time; the kind is put on the copy by the pool.
        Assert.Equal(PoolItemType.ParticleLeaf, a.GetComponent<PoolItemTime>()!.PoolItemType);
        a.GetComponent<PoolItemTime>()!.ReturnToPool();
        b.GetComponent<PoolItemTime>()!.ReturnToPool();
        // Were the second return accepted, b would lie in the list twice and the next two spawns
        // would both give b. Instead they give b, then a, and the third makes a new copy.
        b.GetComponent<PoolItemTime>()!.ReturnToPool();

        Assert.Same(b, PoolManager.SpawnObject(PoolItemType.ParticleLeaf));
        Assert.Same(a, PoolManager.SpawnObject(PoolItemType.ParticleLeaf));
        var c = PoolManager.SpawnObject(PoolItemType.ParticleLeaf)!;
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Equal(before + 3, ObjectCount);
    }

    [Fact]
    public void Preloaded_copies_wait_without_returning_themselves_again()
    {
        var before = ObjectCount;
        MakePool();
        // Counted from before the pool exists, because its constructor is what makes these 19
        // copies.
        Assert.Equal(before + 19, ObjectCount);

        // The copies were made active; a countdown of their own would put them in their list twice.
        _host.StepFrames(90);
        // Three copies of this kind were waiting, so the fourth spawn makes a new one and the
        // count goes from 19 to 20.
        var blood = Enumerable.Range(0, 4).Select(_ => PoolManager.SpawnObject(PoolItemType.EnemyBlood)!).ToList();

        Assert.Equal(4, blood.Distinct().Count());
        Assert.Equal(before + 20, ObjectCount);
    }

    [Fact]
    public void A_timed_item_counts_game_time_and_goes_back_detached()
    {
        MakePool(new[] { Info(PoolItemType.Papers, "Normal") });
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);

        var papers = PoolManager.SpawnObject(PoolItemType.Papers, parent.Transform)!;
        Assert.Same(parent.Transform, papers.Transform.Parent);
        // A spawn under a parent sits at the parent's own place, so here it follows the object at
        // x = 5.
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (papers.Transform.LocalPosition, papers.Transform.LocalRotation));

        Time.TimeScale = 0f;
        _host.StepFrames(60);
        Assert.True(papers.ActiveSelf); // a paused game keeps effects on screen

        Time.TimeScale = 1f;
        // The life of 0.5 s is 30 frames at 60 a second, so 32 leave a little room. The 60 paused
        // frames before must not have used up any of it.
        _host.StepFrames(32);
        Assert.False(papers.ActiveSelf);
        Assert.Null(papers.Transform.Parent);

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Same(papers, PoolManager.SpawnObject(PoolItemType.Papers, new Vector3(1f, 2f, 3f), rotation));
        Assert.True(papers.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), papers.Transform.Position);
    }

    [Theory]
    [InlineData(false, "Normal")]
    [InlineData(true, "Low")]
    public void Low_effects_mode_swaps_only_the_kinds_it_lists(bool lowEffects, string leaf)
    {
        // ParticleLeaf is in both lists and changes with the mode; ParticleMoney is only in the
        // normal list and keeps that prototype in either mode.
        GlobalSettings.PerformanceLowEffects = lowEffects;
        MakePool(
            new[] { Info(PoolItemType.ParticleLeaf, "Normal"), Info(PoolItemType.ParticleMoney, "Normal") },
            new[] { Info(PoolItemType.ParticleLeaf, "Low") });

        Assert.Equal(leaf, PoolManager.SpawnObject(PoolItemType.ParticleLeaf)!.Name);
        Assert.Equal("Normal", PoolManager.SpawnObject(PoolItemType.ParticleMoney)!.Name);
    }

    [Fact]
    public void After_DeInit_the_next_pool_makes_new_copies_while_the_old_ones_stay()
    {
        var first = MakePool(new[] { Info(PoolItemType.ParticleGold, "Normal") });
        var old = PoolManager.SpawnObject(PoolItemType.ParticleGold)!;
        old.GetComponent<PoolItemTime>()!.ReturnToPool();

        // The old item is already waiting in the first pool's list at this point, so a list that
        // survived DeInit would hand it out again below.
        first.DeInit();
        Assert.Null(PoolManager.Instance);
        old.GetComponent<PoolItemTime>()!.ReturnToPool(); // a late return after the pool is gone is dropped
        MakePool(new[] { Info(PoolItemType.ParticleGold, "Normal") });

        var fresh = PoolManager.SpawnObject(PoolItemType.ParticleGold)!;
        Assert.NotSame(old, fresh);
        Assert.False(old.IsDestroyed);
    }

    [Fact]
    public void A_particle_effect_bursts_once_per_spawn_and_comes_back_at_its_made_scale()
    {
        MakePool(new[] { Info(PoolItemType.ParticleWater, "Sparks") });

        var sparks = PoolManager.SpawnObject(PoolItemType.ParticleWater)!;
        var systems = sparks.GetComponents<ParticleSystem>();
        // No frame is stepped between spawn and check, so the burst must happen within the spawn
        // call itself.
        Assert.All(systems, s => Assert.Equal(1, s.ParticleCount));
        sparks.Transform.LocalScale = new Vector3(5f, 5f, 5f);
        sparks.GetComponent<PoolItemParticleSystem>()!.ReturnToPool();
        Assert.All(systems, s => Assert.Equal(0, s.ParticleCount));
        Assert.False(sparks.ActiveSelf);

        Assert.Same(sparks, PoolManager.SpawnObject(PoolItemType.ParticleWater));
        Assert.Equal(new Vector3(2f, 2f, 2f), sparks.Transform.LocalScale);
        Assert.All(systems, s => Assert.Equal(1, s.ParticleCount));
    }

    /// <summary>An item that has lost its scene object.</summary>
    private sealed class HollowItem : Component, IPoolItem
    {
        /// <summary>
        /// Lets the test see that the item was prepared although the spawn gave back null.
        /// </summary>
        public int Prepared;
        public PoolItemType PoolItemType { get; set; }
        public SceneObject? GetGameObject() => null;
        public void PrepareSpawn() => Prepared++;
        public void ReturnToPool() => PoolManager.ReturnToPool(this);
    }

    [Fact]
    public void A_place_spawn_without_a_scene_object_is_reported_and_still_prepared()
    {
        MakePool(new[] { Info(PoolItemType.ParticleGold, "Hollow") });
        using var log = Log.Capture();

        Assert.Null(PoolManager.SpawnObject(PoolItemType.ParticleGold, Vector3.One, Quaternion.Identity));

        Assert.Contains(log.Errors, e => e.Contains("PoolManager.SpawnObject: ParticleGold"));
        // The component still sits on a real object in the scene, so it can be found there even
        // though GetGameObject denies having one.
        Assert.Equal(1, SceneManager.ActiveScene.FindComponent<HollowItem>()!.Prepared);
    }

    /// <summary>
    /// Pairs a fault, which the test turns into a setup, with a part of the expected log line. The
    /// quoted paths must match what Info builds.
    /// </summary>
    public static TheoryData<string, string> Unmakeable() => new()
    {
        { "no prototype", "no prototype for ParticleToiletTile" },
        { "template not registered", "prototype of ParticleToiletTile at \"Assets/Resources/Tests/Pool/Nowhere.prefab\" cannot be loaded" },
        { "no pool item", "prototype of ParticleToiletTile at \"Assets/Resources/Tests/Pool/Bare.prefab\" has no pool item" },
        { "no pool", "ParticleToiletTile was asked for while no pool exists" },
    };

    [Theory]
    [MemberData(nameof(Unmakeable))]
    public void A_kind_that_cannot_be_made_is_reported_and_gives_none(string fault, string message)
    {
        // "no prototype" and "no pool" both fall to the last arm and add no entry; they differ
        // only in the DeInit call below.
        var extra = fault switch
        {
            "template not registered" => new[] { Info(PoolItemType.ParticleToiletTile, "Nowhere") },
            "no pool item" => new[] { Info(PoolItemType.ParticleToiletTile, "Bare") },
            _ => Array.Empty<PoolItemInfo>(),
        };
        var pool = MakePool(extra);
        if (fault == "no pool") pool.DeInit();
        var before = ObjectCount;
        using var log = Log.Capture();

        // Every shot of a level asks again; a kind that cannot be made is said once, not once a request.
        for (var i = 0; i < 3; i++) Assert.Null(PoolManager.SpawnObject(PoolItemType.ParticleToiletTile, Vector3.Zero, Quaternion.Identity));

        // With a pool, three requests must give exactly one report. Without one, any number above
        // zero is accepted.
        var reports = log.Errors.Count(e => e.Contains(message));
        if (fault == "no pool") Assert.NotEqual(0, reports);
        else Assert.Equal(1, reports);
        Assert.Equal(before, ObjectCount); // a copy without a pool item is not left lying about
    }

    [Fact]
    public void A_kind_listed_twice_keeps_its_first_prototype_and_a_missing_configuration_is_reported()
    {
        // The capture starts before the pool is made, so that the complaint about the doubled
        // entry is caught wherever in that setup it is raised.
        using var log = Log.Capture();
        MakePool(new[] { Info(PoolItemType.ParticleLeaf, "Normal"), Info(PoolItemType.ParticleLeaf, "Low") });

        Assert.Equal("Normal", PoolManager.SpawnObject(PoolItemType.ParticleLeaf)!.Name);
        Assert.Contains(log.Errors, e => e.Contains("lists ParticleLeaf twice"));

        PoolManager.SetPoolConfig(null);
        // The missing configuration is reported by the call that sets it, before any further
        // spawn.
        Assert.Contains(log.Errors, e => e.Contains("\"Configs/PoolConfig\" is missing"));
    }

    [Fact]
    public void The_shipped_configuration_names_every_kind_once()
    {
        AssetStore.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        var config = AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath)!;

        var kinds = Enum.GetValues<PoolItemType>().Where(k => k != PoolItemType.None);
        // This compares sequences, not sets. Enum.GetValues gives the kinds in order of their
        // values, so the file must list them in that order, each once; a new kind needs its entry
        // at the matching place.
        Assert.Equal(kinds, config.PoolItemInfos.Select(i => i.Type));
        Assert.All(config.PoolItemInfos.Concat(config.LowPoolItems), i => Assert.True(i.PrefabLink!.HasName()));
        // The low-effects list may leave kinds out but must not name one twice.
        Assert.Equal(config.LowPoolItems.Length, config.LowPoolItems.Select(i => i.Type).Distinct().Count());
    }
}
