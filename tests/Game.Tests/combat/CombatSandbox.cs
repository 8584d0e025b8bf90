/*
 * Builds the static world that enemy and hostage tests need and takes it down again. The
 * constructor clears shared state, then installs the health table, frame tick, templates, pool,
 * progress, level and player, in that order because later parts use earlier ones. A test then
 * spawns figures, sets Progress, raises the level start and calls Step, which runs host frames and
 * through them the tick. Dispose must follow, since the tick hangs on a static host event and the
 * links, pool and dispatcher are static too.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Camera;
using Game.Configs.PatternConfigs;
using Game.Content;
using Game.CurveProgresses;
using Game.DamageSystem;
using Game.Ragdoll;
using Game.Tests.Core;
using Generic.GlobalEventDispatcher;

namespace Game.Tests.Combat;

/// <summary>Progress that a test sets by hand.</summary>
public sealed class HandProgress : CurveProgress
{
    public float Value { get; set; }

    protected override float GetPatternPercent() => Value;
}

/// <summary>
/// A headless level without the level flow: saved values and settings at their start, a frame tick
/// stepped each frame, a pool with health bars and hit numbers, a progress set by hand, a player head.
/// </summary>
public sealed class CombatSandbox : IDisposable
{
    public const string HealthBarTemplate = "Tests/Combat/HealthBar";
    public const string HitValueTemplate = "Tests/Combat/HitValue";

    private readonly SettingsSandbox _settings = new();
    private readonly HandProgress _progress = new();
    private readonly PatternController _chunk;

    /// <summary>
    /// Any entries passed in replace the default table as a whole; they are not merged with it. A
    /// test that gives only a Simple entry has no entry for the other types.
    /// </summary>
    public CombatSandbox(params HealthConfigData[] health)
    {
        // A fixed seed makes the random draws repeat from run to run.
        GameRandom.SetSeed(7);
        HitValueObject.Reset();
        Game.Configs.HeroicSkinConfig.Reset();
        Game.EnemyBehaviors.IdleBehavior.Reset();
        SkinSounds.Reset();
        GameHintCollector.Reset();
        GlobalEventDispatcher.Reset();
        Timer.Reset();
        SceneLinks.Clear();
        PoolManager.Reset();
        Log.Sink = null;

        GlobalSettings.SetHealthConfig(new HealthConfig(health.Length > 0 ? health : DefaultHealth));
        Tick = new Timer();
        // The event is static and would keep this sandbox alive and ticking, so Dispose takes the
        // handler off again.
        GameHost.ScaledSystems += StepTick;

        // Registers a factory and not an object: the bar is built when the template is
        // instantiated.
        AssetStore.RegisterTemplate(HealthBarTemplate, () =>
        {
            var bar = new SceneObject("HealthBar");
            var badge = new SceneObject("Level");
            badge.Transform.SetParent(bar.Transform, false);
            var quad = bar.AddComponent<MeshRenderer>();
            quad.SharedMaterial = new Material(ShaderKind.Fill, Color.Red);
            var component = bar.AddComponent<HealthBar>();
            component.Renderer = quad;
            component.Level = badge;
            component.MinValue = 0.1f;
            return bar;
        });
        AssetStore.RegisterTemplate(HitValueTemplate, () =>
        {
            var number = new SceneObject("HitValue");
            var inner = new SceneObject("Text");
            inner.Transform.SetParent(number.Transform, false);
            var component = number.AddComponent<HitValueObject>();
            component.TargetTransform = inner.Transform;
            // The range ends come in equal pairs, so a number's motion does not depend on a random
            // draw.
            component.SetRanges(1f, 1f, 60f, 60f, 2f, 2f, -1f, -1f, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f)));
            return number;
        });
        // The config is in place before the pool is constructed, and both templates it links to
        // are registered above.
        PoolManager.SetPoolConfig(new PoolConfig(
            [
                Info(PoolItemType.EnemyHealthBar, HealthBarTemplate),
                Info(PoolItemType.EnemyHitValue, HitValueTemplate),
            ], []));
        Pool = new PoolManager();
        ContentTemplates.RegisterAll();

        // Gives the progress an active chunk to point at, as there is no level flow here to supply
        // one.
        _chunk = new SceneObject("Chunk").AddComponent<PatternController>();
        _chunk.isInactivePattern = false;
        _progress.CurrentPattern = _chunk;
        SceneLinks.CurveProgress = _progress;
        Level = new SceneObject("Level").AddComponent<LevelController>();
        var player = new SceneObject("Player").AddComponent<Player>();
        player.Transform.Position = new Vector3(0f, 5f, -10f);
        Level.Player = player;
        Player = player;
    }

    /// <summary>
    /// Used when the constructor gets no entries. The array is shared by all sandboxes, and
    /// readonly protects only the reference, so its elements must not be changed by a test.
    /// </summary>
    public static readonly HealthConfigData[] DefaultHealth =
    {
        new(HealthType.Simple, 1),
        new(HealthType.Armored, 3),
        new(HealthType.Heroic, 20),
        new(HealthType.Hostage, 1),
        new(HealthType.HostageGirl, 1),
    };

    public GameHost Host => _settings.Kit.Host;
    public Timer Tick { get; }
    public PoolManager Pool { get; }
    public LevelController Level { get; }
    public Player Player { get; }
    public SettingsSandbox Settings => _settings;

    /// <summary>The progress the enemies read; set it, and the next frame's tick measures it.</summary>
    public float Progress
    {
        get => _progress.PatternPercent;
        set
        {
            // The getter returns the base class's PatternPercent and not Value, so Update() runs
            // at once to carry the new value over.
            _progress.Value = value;
            _progress.Update();
        }
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Raises the camera's level-start event.</summary>
    public static void StartLevel() =>
        GlobalEventDispatcher.Instance.Dispatch(new CameraAnimationListener.Event(CameraAnimationListener.EventType.ShowShield));

    /// <summary>An enemy of the game's template, on a floor slab unless told otherwise.</summary>
    public Enemy NewEnemy(Action<Enemy>? setUp = null, bool onFloor = true)
    {
        // Every call with onFloor adds another slab; pass false for further enemies that should
        // share the first one.
        if (onFloor) AssetStore.Instantiate(ContentTemplates.FloorSlab);
        var enemy = AssetStore.Instantiate(ContentTemplates.EnemyFigure)!.GetComponent<Enemy>()!;
        // Runs after the figure is instantiated but before this sandbox steps another frame, so a
        // test can change fields ahead of the enemy's next update.
        setUp?.Invoke(enemy);
        return enemy;
    }

    /// <summary>
    /// Places no floor slab, unlike NewEnemy.
    /// </summary>
    public Hostage NewHostage() => AssetStore.Instantiate(ContentTemplates.HostageFigure)!.GetComponent<Hostage>()!;

    /// <summary>
    /// The frame time is not passed on, as Timer.Update() takes none.
    /// </summary>
    private void StepTick(float dt) => Tick.Update();

    /// <summary>
    /// Wraps the template name in an asset path, for example
    /// Assets/Resources/Tests/Combat/HealthBar.prefab, so the name must match the registered one
    /// exactly.
    /// </summary>
    private static PoolItemInfo Info(PoolItemType type, string template) =>
        new(type, new ObjectLink<SceneObject>($"Assets/Resources/{template}.prefab"));

    /// <summary>
    /// The tick is unhooked first, so no later frame can update a timer that has been shut down.
    /// The settings go last because they own the host that the rest ran on.
    /// </summary>
    public void Dispose()
    {
        GameHost.ScaledSystems -= StepTick;
        Pool.DeInit();
        PoolManager.Reset();
        Tick.DeInit();
        SceneLinks.Clear();
        GlobalEventDispatcher.Reset();
        _settings.Dispose();
    }
}
