using System.Numerics;
using ChunkSaveSystem;
using Engine;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.Configs;
using Game.Configs.PatternConfigs;
using Game.Content;

namespace Desktop;

/// <summary>
/// Shows the first level as a tower: its chunks built floor above floor (index 0 on the ground, the roof
/// on top) and a camera circling it. A plain stacking until the level generator exists.
/// </summary>
internal static class LevelScene
{
    public const string Name = "Level";

    /// <summary>
    /// The first level's chunks, ground floor first and the roof last: the first hand-made level's sequence
    /// with a roof of the first world, as a hand-made level is composed.
    /// </summary>
    public static IReadOnlyList<TextAsset> FirstLevelChunks(WorldsConfig.WorldInfo? world)
    {
        var levels = AssetStore.LoadJson<LevelsConfig>(LevelsConfig.ResourcePath);
        var first = levels?.TutorialLevels.OfType<TutorialPatternsConfig>().FirstOrDefault();
        var links = first?.PatternsSequence.ToList() ?? new List<TextAssetLink>();
        if (world?.RandomRoof is { } roof) links.Add(roof);
        var chunks = links.Select(l => l.Load()).OfType<TextAsset>().ToList();
        if (chunks.Count == 0) Log.Error("Level view: the first level names no chunk that loads");
        return chunks;
    }

    // Fog of a world that sets none of its own.
    private static readonly Vector4 _defaultFog = new(0.3037113f, 0.6483698f, 0.990566f, 1f);

    public static void Build(Scene scene)
    {
        ContentTemplates.RegisterWithConfig();

        RenderSettings.AmbientColor = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogEnabled = true;
        var world = AssetStore.LoadJson<WorldsConfig>(WorldsConfig.ResourcePath)?.Infos.FirstOrDefault();
        var f = world?.FogColor ?? _defaultFog;
        var fog = new Color(f.X, f.Y, f.Z, f.W);
        RenderSettings.FogColor = fog;
        RenderSettings.FogStart = world?.FogStart ?? 15f;
        RenderSettings.FogEnd = world?.FogEnd ?? 60f;

        var sun = new SceneObject("Sun", scene);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.85f;

        var ground = new SceneObject("Ground", scene);
        ground.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveMesh.Plane;
        groundRenderer.Color = new Color(0.36f, 0.44f, 0.32f);

        var platform = new SceneObject("Platform", scene).Transform;
        var height = 0f;
        foreach (var asset in FirstLevelChunks(world))
        {
            var chunk = ChunkEditor.InstantiateChunk(asset, platform);
            if (chunk == null) continue;
            chunk.Name = asset.Name;
            chunk.Transform.Position = new Vector3(chunk.Transform.Position.X, height, chunk.Transform.Position.Z);
            height += ChunkHeight(chunk);
            ChunkBatching.Combine(chunk);
        }

        var cameraObject = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.BackgroundColor = fog;
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        orbit.Focus = new Vector3(0f, height * 0.5f, 0f);
        orbit.Radius = 16f + height * 1.1f;
        orbit.Height = height * 0.8f;
        orbit.Angle = 200f;
        orbit.Place();
    }

    // The height of a floor: from its origin to the top of the tallest wall it draws.
    private static float ChunkHeight(SceneObject chunk)
    {
        var top = chunk.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds.Max.Y).DefaultIfEmpty(chunk.Transform.Position.Y).Max();
        var height = top - chunk.Transform.Position.Y;
        if (height > 0f) return height;
        Log.Warning($"Level view: the chunk {chunk.Name} has no height");
        return ContentTemplates.FloorHeight;
    }

}
