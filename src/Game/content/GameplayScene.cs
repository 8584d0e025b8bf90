using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.Camera;
using Game.Configs;
using Game.DamageSystem;
using Generic.GlobalEventDispatcher;

namespace Game.Content;

/// <summary>
/// "GameplayScene": the light and fog of the current world, the level's platform, the camera rig
/// with the main camera, the shooter figure in the helicopter and the level controller that directs
/// the attempt. The configuration registries are filled first, as the loading scene fills them.
/// </summary>
public static class GameplayScene
{
    public const string Name = LevelController.GameplayScene;

    // Fog of a world that sets none of its own.
    private static readonly Vector4 _defaultFog = new(0.3037113f, 0.6483698f, 0.990566f, 1f);

    /// <summary>Fills the registries the loading scene fills: templates, chunk templates, catalogues, health, worlds, pool.</summary>
    public static void RegisterConfigs()
    {
        ContentTemplates.RegisterWithConfig();
        GlobalSettings.SetWeaponConfig(WeaponCustomizationConfig.Load());
        GlobalSettings.SetCharactersConfig(CharacterCustomizationConfig.Load());
        GlobalSettings.SetHealthConfig(AssetStore.LoadJson<HealthConfig>(HealthConfig.ResourcePath));
        GlobalSettings.SetWorldConfig(AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath));
        PoolManager.SetPoolConfig(AssetStore.LoadJson<PoolConfig>(PoolConfig.AssetPath));
    }

    /// <summary>
    /// The world's look in the scene: its fog and ambient light, the sun and the backdrop's holder.
    /// Returns the sky colour the camera clears to.
    /// </summary>
    public static Color ApplyWorldLook(Scene scene, WorldsConfig.WorldInfo? world)
    {
        var f = world?.FogColor ?? _defaultFog;
        var fog = new Color(f.X, f.Y, f.Z, f.W);
        RenderSettings.AmbientColor = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = fog;
        RenderSettings.FogStart = world?.FogStart ?? 15f;
        RenderSettings.FogEnd = world?.FogEnd ?? 60f;

        var sun = new SceneObject("Sun", scene);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.85f;

        var backdrop = new SceneObject("Background", scene);
        backdrop.AddComponent<BackgroundSwitcher>();

        var sky = world?.Skybox?.Color;
        return sky is { Length: >= 3 } c ? new Color(c[0], c[1], c[2]) : fog;
    }

    public static LevelController Build(Scene scene)
    {
        RegisterConfigs();
        var world = GlobalSettings.GetCurrentWorld();
        var background = ApplyWorldLook(scene, world);

        var platform = new SceneObject("Platform", scene).Transform;
        var rig = CameraRig.Build(scene, world?.GameMode ?? GameMode.AroundTower, background);
        var camera = SceneLinks.MainCamera!;

        // A shot's kick moves the camera within its pivot.
        SceneLinks.CameraParent = camera.Transform;

        // The shooter sits low and to the right of the view, leaning out of the helicopter's door.
        var player = AssetStore.Instantiate(CombatTemplates.PlayerFigure)!;
        player.Transform.SetParent(camera.Transform.Parent, worldPositionStays: false);
        player.Transform.LocalPosition = new Vector3(0.75f, -2f, 1.4f);

        var ui = Game.Screens.UiRoot.Create(scene);
        // Under the screens, so a popup covers the hints.
        UiTemplates.BuildHintLayer(ui.SceneObject.GetComponent<Engine.UI.RectTransform>()!).Transform.SetAsFirstSibling();
        var levelObject = new SceneObject("LevelController", scene);
        var controller = levelObject.AddComponent<LevelController>();
        controller.PlatformTransform = platform;
        controller.CameraParent = rig;
        controller.MainCamera = camera;
        controller.Player = player.GetComponent<Player>();
        return controller;
    }
}
