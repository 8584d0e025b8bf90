using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the window opens and the loading screen
/// runs (or while a batch run starts), so the first level's build and first draw do not stop to compile
/// hundreds of methods one by one. It only compiles: nothing of the game runs on that thread.
/// </summary>
internal static class JitWarmup
{
    private static readonly string[] _assemblies = ["Engine", "Game", "Engine.Raylib", "Gunship"];

    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Warm-up" };
        thread.Start();
    }

    // Plain records the gameplay scene reads when it opens, by the file or folder that holds them. The
    // serializer compiles and sets up its reader for each record type on first use, for tens of ms each.
    private static readonly (string Path, Type Record)[] _jsonRecords =
    [
        ("Configs/UiPrefabMapping.json", typeof(Game.Screens.UIPrefabMapping)),
        ("Configs/AudioConfig.json", typeof(Game.Configs.AudioConfig)),
        ("Configs/CameraSettings.json", typeof(Game.Camera.CameraConfig)),
        ("Audio/SoundEffects", typeof(Game.Audio.SoundEffect)),
        ("Configs/Boosters", typeof(Game.Boosters.BoosterDescription)),
        ("Materials/Worlds", typeof(Engine.Rendering.Material)),
    ];

    private static void Run()
    {
        WarmJson();
        foreach (var name in _assemblies)
        {
            Assembly assembly;
            try { assembly = Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
                if (type is { ContainsGenericParameters: false, IsInterface: false }) Prepare(type);
        }
    }

    // Reads the files itself and throws the records away: the asset caches are the main thread's alone.
    private static void WarmJson()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var (path, record) in _jsonRecords)
        {
            var full = Path.Combine(root, path);
            var files = Directory.Exists(full) ? Directory.GetFiles(full, "*.json") : File.Exists(full) ? [full] : [];
            foreach (var file in files.Take(2))
            {
                try { JsonSerializer.Deserialize(File.ReadAllText(file), record, Engine.Resources.AssetStore.JsonOptions); }
                catch (Exception e) when (e is JsonException or NotSupportedException or IOException or UnauthorizedAccessException) { }
            }
        }
        // The levels table's own files may name chunks that its reader loads from the asset store, so a
        // stand-in of each level kind is read instead, naming none.
        try { JsonSerializer.Deserialize<Game.Configs.LevelsConfig>(_levelsStandIn, Engine.Resources.AssetStore.JsonOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException) { }
    }

    private const string _levelsStandIn = """
        {
          "_tutorialLevels": [{ "$type": "tutorial", "_patternsSequence": [{ "_path": "x" }], "_levelType": "Simple", "_world": "" }],
          "_randomLevels": [{ "$type": "random", "_middlePatternsPrefabs": [{ "_path": "x" }], "_entrances": [] }],
          "_eventLevels": [{ "$type": "event", "_easyPatternsPrefabs": [{ "_path": "x" }] }, { "$type": "anyOf", "_prefabs": [] }]
        }
        """;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                          BindingFlags.Public | BindingFlags.NonPublic;

    private static void Prepare(Type type)
    {
        MethodBase[] methods;
        try { methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { return; }
        foreach (var method in methods)
        {
            // Native entry points, bodiless and still-generic methods have nothing to compile here.
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsConstructor && method.IsStatic ||
                (method.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
                (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException) { }
        }
    }
}
