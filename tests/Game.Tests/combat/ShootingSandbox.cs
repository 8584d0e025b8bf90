using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Configs;
using Game.Content;

namespace Game.Tests.Combat;

/// <summary>
/// A fresh headless host with the game's statics reset, the shipped content and catalogues
/// registered, a frame tick and a pool, over a temporary data folder.
/// </summary>
public sealed class ShootingSandbox : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "shooting-" + Guid.NewGuid().ToString("N"));

    public ShootingSandbox(int width = 540, int height = 960, float frameSeconds = 1f / 60f, int simpleHealth = 1)
    {
        GameStatics.ResetAll(7);
        Log.Sink = null;
        DataFolder.Override(_dir);
        Platform = new HeadlessPlatform(frameSeconds, width, height);
        Host = new GameHost(Platform);
        Host.Step(0f); // the screen size reaches the game in the first frame
        ContentTemplates.RegisterAll();
        GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());
        PoolManager.SetPoolConfig(AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath));
        var health = CombatSandbox.DefaultHealth.Select(h => h.Type == HealthType.Simple ? new Game.DamageSystem.HealthConfigData(HealthType.Simple, simpleHealth) : h).ToArray();
        GlobalSettings.SetHealthConfig(new Game.DamageSystem.HealthConfig(health));
        Tick = new Timer();
        Pool = new PoolManager();
    }

    public GameHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public Timer Tick { get; }
    public PoolManager Pool { get; }

    /// <summary>A camera tagged main at the position looking along the direction.</summary>
    public static Engine.Rendering.Camera MainCamera(Vector3 position, Vector3 forward)
    {
        var obj = new SceneObject("MainCamera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        obj.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(forward));
        return obj.AddComponent<Engine.Rendering.Camera>();
    }

    /// <summary>A box collider on a layer.</summary>
    public static SceneObject Box(string name, int layer, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = centre;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public void Frames(int count) => Host.StepFrames(count);

    /// <summary>The shipped player figure at a position, its gun holder linked.</summary>
    public static Player NewPlayer(Vector3 position)
    {
        var figure = AssetStore.Instantiate(CombatTemplates.PlayerFigure)!;
        figure.Transform.Position = position;
        return figure.GetComponent<Player>()!;
    }

    /// <summary>The shipped enemy figure, awake, standing at a position facing -Z.</summary>
    public static Game.Ragdoll.KillableRagdoll NewEnemy(Vector3 position)
    {
        var enemy = AssetStore.Instantiate(ContentTemplates.EnemyFigure)!;
        enemy.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(-Vector3.UnitZ));
        // No floor under it in these scenes: it must not fall to its death.
        enemy.GetComponent<Game.Ragdoll.Enemy>()!.IsKillByGravity = false;
        var ragdoll = enemy.GetComponent<Game.Ragdoll.KillableRagdoll>()!;
        ragdoll.Activate();
        return ragdoll;
    }

    public void Dispose()
    {
        PoolManager.Instance?.DeInit();
        GameStatics.ResetAll();
        DataFolder.Override(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
