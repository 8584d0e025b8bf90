using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the window opens and the loading screen
/// runs (or while a batch run starts), so the first level's build and first draw do not stop to compile
/// hundreds of methods one by one; a second thread readies the JSON reader for the records read first.
/// They only compile: nothing of the game runs on those threads.
/// </summary>
internal static class JitWarmup
{
    private static readonly string[] _assemblies = ["Engine", "Game", "Engine.Raylib", "Gunship"];

    public static void Start()
    {
        // Each takes a few tenths of a second; one after the other, the methods would come too late for the first level.
        new Thread(WarmJson) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JSON warm-up" }.Start();
        new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Warm-up" }.Start();
    }

    // Plain records read early, by the file or folder that holds them, roughly in the order the game first
    // reads them: the gameplay scene's, then those of the first shot and the first cottage (the loading
    // scene's are parsed ahead by the asset store itself). The serializer sets up its reader for each record
    // type on first use, for several ms each; the main thread then finds it ready.
    private static readonly (string Path, Type Record)[] _jsonRecords =
    [
        ("Configs/UiPrefabMapping.json", typeof(Game.Screens.UIPrefabMapping)),
        ("Configs/AudioConfig.json", typeof(Game.Configs.AudioConfig)),
        ("Configs/CameraSettings.json", typeof(Game.Camera.CameraConfig)),
        ("Audio/SoundEffects", typeof(Game.Audio.SoundEffect)),
        ("Configs/Boosters", typeof(Game.Boosters.BoosterDescription)),
        ("Materials/Worlds", typeof(Engine.Rendering.Material)),
        (Game.ShootModeConfig.ResourcePath + ".json", typeof(Game.ShootModeConfig)),
        (Game.Configs.CottagesConfig.ResourcePath + ".json", typeof(Game.Configs.CottagesConfig)),
    ];

    private static void Run()
    {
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

    // Reads the files itself and throws the records away: the asset caches are the main thread's alone, and
    // so are the reports of a broken file, which the main thread gives when it reads the file for real.
    private static void WarmJson()
    {
        using var silenced = Engine.Log.Silence();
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
