/*
 * Checks the pool configuration against the prototypes it names, then spawns from the pool in a
 * running host to see that effects end by themselves and that the health bar and hit number show
 * their values. PoolManager and GlobalSettings hold static state, so the constructor and Dispose
 * both reset it around each test. A test that steps time makes its own host, so it calls
 * ContentSetup.Start again, then sets the pool configuration before it constructs a PoolManager,
 * and ends with DeInit.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Content;
using Game.DamageSystem;

namespace Game.Tests.Content;

[Collection(HostCollection.Name)]
public sealed class PoolPrototypeTests : IDisposable
{
    public PoolPrototypeTests()
    {
        ContentSetup.Start();
        PoolManager.Reset();
        GlobalSettings.PerformanceLowEffects = false;
    }

    public void Dispose()
    {
        PoolManager.Reset();
        GlobalSettings.PerformanceLowEffects = false;
    }

    private static PoolConfig Config() =>
        AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath) ?? throw new InvalidOperationException("The pool configuration did not load");

    [Fact]
    public void Every_kind_of_the_pool_configuration_resolves_to_a_prototype_that_is_a_pool_item_of_that_kind()
    {
        var config = Config();
        // Problems are gathered and asserted once at the end, so a failure names each broken kind
        // and not just the first.
        var broken = new List<string>();
        foreach (var info in config.PoolItemInfos.Concat(config.LowPoolItems))
        {
            var copy = info.PrefabLink?.Load();
            var item = copy?.GetComponent<IPoolItem>();
            if (item == null) broken.Add($"{info.Type} ({info.PrefabLink})");
            // A preloaded copy waits in its list as it was made: it must not show or run there.
            else if (copy!.ActiveSelf && !PoolTemplates.IsBullet(info.Type)) broken.Add($"{info.Type} is stored active");
            if (copy != null) SceneObject.DestroyImmediate(copy);
        }
        Assert.Empty(broken);
        // Every kind the game can ask for is listed once.
        var kinds = config.PoolItemInfos.Select(i => i.Type).ToList();
        // Equal counts show that no kind is listed twice, and the sorted comparison then shows
        // that none is missing. The low-effects list is held to neither rule.
        Assert.Equal(kinds.Distinct().Count(), kinds.Count);
        Assert.Equal(Enum.GetValues<PoolItemType>().Where(k => k != PoolItemType.None).OrderBy(k => k), kinds.OrderBy(k => k));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_effect_spawns_plays_and_goes_back_by_itself_with_nothing_logged(bool lowEffects)
    {
        var (host, _) = TestHost.Create();
        ContentSetup.Start();
        var errors = new List<string>();
        Log.Sink = e => { if (e.Level >= LogLevel.Warning) errors.Add(e.Message); };
        GlobalSettings.PerformanceLowEffects = lowEffects;
        PoolManager.SetPoolConfig(Config());
        var pool = new PoolManager();

        var bursts = new List<(PoolItemType Kind, SceneObject Obj)>();
        foreach (var info in Config().PoolItemInfos)
        {
            var obj = PoolManager.SpawnObject(info.Type, new Vector3(0f, 2f, 5f), Quaternion.Identity);
            Assert.NotNull(obj);
            Assert.True(obj!.ActiveSelf);
            if (obj.GetComponent<PoolItemParticleSystem>() != null) bursts.Add((info.Type, obj));
        }
        Assert.NotEmpty(bursts);
        // The particles are counted before any step, so the burst has to be there on spawning. The
        // sum covers effects that spread it over several child systems.
        Assert.All(bursts, b => Assert.True(b.Obj.GetComponentsInChildren<ParticleSystem>().Sum(s => s.ParticleCount) > 0, $"{b.Kind} made no burst"));

        // An effect has 360 steps to finish; having gone back to the pool shows as an inactive
        // object.
        host.StepFrames(6 * 60);
        Assert.All(bursts, b => Assert.False(b.Obj.ActiveSelf, $"{b.Kind} did not go back"));
        Assert.Empty(errors);
        pool.DeInit();
        Log.Sink = null;
    }

    [Fact]
    public void The_health_bar_writes_its_fill_to_the_quad_and_the_hit_number_shows_its_value()
    {
        var (host, _) = TestHost.Create();
        ContentSetup.Start();
        PoolManager.SetPoolConfig(Config());
        var pool = new PoolManager();

        var barObject = PoolManager.SpawnObject(PoolItemType.EnemyHealthBar)!;
        var bar = barObject.GetComponent<HealthBar>()!;
        var target = new SceneObject("Enemy").Transform;
        bar.Init(target, 2f);
        bar.SetValue(0.5f);
        var look = bar.Renderer!.ResolveLook();
        Assert.Equal(ShaderKind.Fill, look.Shader);
        // The look is compared with the bar's own Fill and not with a number, since the point is
        // that the fill reaches the quad, however it is worked out.
        Assert.Equal(bar.Fill, look.Fill, 5);
        Assert.True(look.Transparent);

        var numberObject = PoolManager.SpawnObject(PoolItemType.EnemyHitValue)!;
        var number = numberObject.GetComponent<HitValueObject>()!;
        number.Init(37, new Vector3(1f, 2f, 3f));
        // The text's alpha is compared after a step, so the two must still agree once time has
        // moved.
        host.Step(1f / 60f);
        var text = numberObject.GetComponentInChildren<TextMesh>()!;
        Assert.Equal("37", text.Text);
        Assert.Equal(number.Alpha, text.Color.A, 5);
        Assert.True(text.Width > 0f);
        pool.DeInit();
    }
}
