namespace Engine.Scene;

/// <summary>Named scenes, each a builder; one active scene plus one scene of objects that survive loads.</summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private static string? _pendingLoad;

    public static Scene ActiveScene { get; private set; } = new("Untitled");

    /// <summary>Objects moved here survive scene loads.</summary>
    public static Scene PersistentScene { get; private set; } = new(PersistentSceneName);

    /// <summary>Raised after a scene was built and made active.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the active scene is unloaded.</summary>
    public static event Action<Scene>? SceneUnloading;

    public static bool HasPendingLoad => _pendingLoad != null;

    /// <summary>The scenes the frame loop steps: the persistent one, then the active one.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return PersistentScene;
            yield return ActiveScene;
        }
    }

    /// <summary>The loaded scenes in the order of <see cref="LoadedScenes"/>, written into a two-slot array the caller keeps.</summary>
    internal static Scene[] CopyLoadedScenes(Scene[] into)
    {
        into[0] = PersistentScene;
        into[1] = ActiveScene;
        return into;
    }

    public static void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a switch to the named scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); return; }
        _pendingLoad = name;
    }

    /// <summary>Unloads the active scene and builds the named one at once.</summary>
    public static Scene LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' is not registered");
            return ActiveScene;
        }
        _pendingLoad = null;
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        Tweening.Tweens.KillForSceneEnd();
        old.Unload();
        var scene = new Scene(name);
        ActiveScene = scene;
        try { builder(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene {name}"); }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Moves a root object into the persistent scene.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    internal static void RunPendingLoad()
    {
        if (_pendingLoad != null) LoadSceneNow(_pendingLoad);
    }

    /// <summary>Drops every scene and builder: a fresh start for the host and for tests.</summary>
    internal static void Reset()
    {
        ActiveScene.Unload();
        PersistentScene.Unload();
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene(PersistentSceneName);
        _builders.Clear();
        _pendingLoad = null;
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
