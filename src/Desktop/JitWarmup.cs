using System.Reflection;
using System.Reflection.Emit;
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

    private static int _started;

    public static void Start()
    {
        // Once a process: the threads share their bookkeeping, and a second pair would only compile it all again.
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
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
        WarmLevelStartCollections();
        foreach (var name in _assemblies)
        {
            Assembly assembly;
            try { assembly = Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.IsInterface) continue;
                if (!type.ContainsGenericParameters) Prepare(type);
                else if (OverReferences(type) is { } shared) Prepare(shared);
            }
        }
    }

    // Collections over the game's value types that the level's first frames use. Preparing them from the
    // callers' bodies leaves the shared code for a value key and a class value still to compile on first
    // call, so each is called here once, on throwaway collections.
    private static void WarmLevelStartCollections()
    {
        try
        {
            WarmKeyed<Game.Screens.UIScreens>();
            WarmKeyed<Game.Screens.UIComponents>();
            WarmKeyed<Game.Screens.GameHint.HintType>();
            WarmKeyed<Game.PoolItemType>();
            IEnumerable<(Game.Screens.GameHint.HintType, string)> hints = new (Game.Screens.GameHint.HintType, string)[1];
            foreach (var hint in hints) _ = hint;

            var sounds = new List<Engine.Audio.PlayedSound> { default };
            _ = sounds.Count;
            _ = new List<Engine.Physics.ContactPoint>().Count;
            foreach (var condition in new List<Engine.Animation.AnimatorCondition> { default }) _ = condition;

            var types = new List<int> { 0 }.Select(i => (LevelType)i).ToList();
            foreach (var type in types) _ = type;
            _ = types.Count;
            foreach (var name in types.Select(t => (object)t.ToString())) _ = name;
            _ = new List<Game.Configs.WeaponCustomizationConfig.GunType>().Count;
            _ = new List<object> { "" }.Where(o => o != null).Select(_ => default(Game.Configs.WeaponCustomizationConfig.GunType)).ToList();
            _ = new object[] { "" }.Where(o => o != null).Select(_ => default(Game.Configs.WeaponCustomizationConfig.GunType)).ToList();
            _ = new object[] { "" }.Select(_ => (0f, 0f)).ToArray();

            // Turns from angles take the vector sine and cosine, its small- and large-angle paths alike.
            _ = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
            _ = System.Runtime.Intrinsics.Vector128.SinCos(System.Runtime.Intrinsics.Vector128.Create(0.5f, 1e6f, -1e6f, 3f));

            // Long enough for the sort to partition, not only to insert.
            var draws = new Engine.Rendering.DrawItem[40];
            draws.AsSpan().Sort((a, b) => a.Order.CompareTo(b.Order));

            WarmPrivateList(typeof(Engine.Rendering.MaterialProperties), "Entry");
            WarmPrivateList(typeof(Game.ChunkElements.LooseDebris), "Piece");
            WarmPrivateEntries(typeof(Engine.Persistence.PreferencesStore), "Entry");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TargetInvocationException or MissingMethodException) { }
    }

    private static void WarmKeyed<TKey>() where TKey : struct
    {
        var map = new Dictionary<TKey, object> { [default] = "" };
        _ = map.TryGetValue(default, out _);
        foreach (var (key, value) in map) _ = (key, value);
        _ = new Nullable<TKey>(default).GetValueOrDefault();
    }

    // A list of a type private to its owner, through the list's own interface.
    private static void WarmPrivateList(Type owner, string name)
    {
        if (owner.GetNestedType(name, BindingFlags.NonPublic) is not { } item) return;
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
        list.Add(Activator.CreateInstance(item));
        list[0] = list[0];
        _ = list.Count;
        list.CopyTo(Array.CreateInstance(item, 1), 0);
        list.GetType().GetMethod(nameof(List<int>.CopyTo), [item.MakeArrayType(), typeof(int)])?.Invoke(list, [Array.CreateInstance(item, 1), 0]);
        list.Clear();
    }

    // The store's entries are written out sorted by key: a dictionary of them, ordered and copied.
    private static void WarmPrivateEntries(Type owner, string name)
    {
        if (owner.GetNestedType(name, BindingFlags.NonPublic) is not { } entry) return;
        var sort = typeof(JitWarmup).GetMethod(nameof(SortedByKey), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(entry);
        sort.Invoke(null, [Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), entry))]);
    }

    private static void SortedByKey<T>(Dictionary<string, T> entries)
    {
        // Two keys, so the sort compares them.
        entries["a"] = default!;
        entries["b"] = default!;
        foreach (var pair in entries.OrderBy(pair => pair.Key, StringComparer.Ordinal)) _ = pair;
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

    // Generic code over classes is compiled once for all of them, so a generic type or method closed over
    // object stands in for every use with reference types; null where the constraints refuse object.
    private static Type? OverReferences(Type definition)
    {
        try { return definition.MakeGenericType([.. definition.GetGenericArguments().Select(_ => typeof(object))]); }
        catch (ArgumentException) { return null; }
    }

    private static MethodBase? OverReferences(MethodInfo definition)
    {
        try { return definition.MakeGenericMethod([.. definition.GetGenericArguments().Select(_ => typeof(object))]); }
        catch (ArgumentException) { return null; }
    }

    private static void Prepare(Type type)
    {
        MethodBase[] methods;
        try { methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { return; }
        RuntimeTypeHandle[]? typeArguments = type.IsGenericType ? [.. type.GetGenericArguments().Select(t => t.TypeHandle)] : null;
        foreach (var declared in methods)
        {
            var method = declared is MethodInfo { IsGenericMethodDefinition: true } generic ? OverReferences(generic) : declared;
            // Native entry points, bodiless and still-generic methods have nothing to compile here.
            if (method == null || method.IsAbstract || method.ContainsGenericParameters || method.IsConstructor && method.IsStatic ||
                (method.Attributes & MethodAttributes.PinvokeImpl) != 0 ||
                (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, typeArguments);
                if (method is MethodInfo { IsVirtual: true, IsFinal: true } sealedMethod) PrepareSealed(sealedMethod);
                PrepareCalledInstantiations(method);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException) { }
        }
    }

    // Generic code over a value type (a list of an enum, a dictionary keyed by one) is compiled for that
    // type alone, on first call: the generic methods and constructors a method's body calls are compiled here.
    private static void PrepareCalledInstantiations(MethodBase method, int depth = 0)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { return; }
        if (il == null) return;
        var typeContext = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodContext = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var code = il[i] == 0xFE && i + 1 < il.Length ? _twoByte[il[i + 1]] : _oneByte[il[i]];
            // A byte that starts no instruction: the rest of the body cannot be read.
            if (code.Size == 0) return;
            i += code.Size;
            if (code.OperandType == OperandType.InlineMethod && i + 4 <= il.Length)
            {
                var token = BitConverter.ToInt32(il, i);
                MethodBase? called = null;
                try { called = method.Module.ResolveMethod(token, typeContext, methodContext); }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException) { }
                if (called is { IsAbstract: false, ContainsGenericParameters: false } && (called.IsGenericMethod || called.DeclaringType is { IsGenericType: true }))
                {
                    try
                    {
                        // Many bodies call the same instantiation: it is compiled for the first of them only.
                        if (_prepared.Add(called))
                            RuntimeHelpers.PrepareMethod(called.MethodHandle,
                                called.DeclaringType is { IsGenericType: true } owner ? [.. owner.GetGenericArguments().Select(a => a.TypeHandle)] : null);
                        // What code over a value type calls in turn is compiled for that type too: a few calls deep.
                        if (depth < _instantiationDepth && OverValueType(called) && _instantiated.Add(called)) PrepareCalledInstantiations(called, depth + 1);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or InvalidOperationException or NotSupportedException) { }
                }
            }
            i += OperandSize(code.OperandType, il, i);
        }
    }

    private const int _instantiationDepth = 3;
    private static readonly HashSet<MethodBase> _instantiated = new();
    private static readonly HashSet<MethodBase> _prepared = new();

    private static bool OverValueType(MethodBase method) =>
        (method.IsGenericMethod && method.GetGenericArguments().Any(a => a.IsValueType)) ||
        (method.DeclaringType is { IsGenericType: true } owner && owner.GetGenericArguments().Any(a => a.IsValueType));

    private static readonly OpCode[] _oneByte = new OpCode[256];
    private static readonly OpCode[] _twoByte = new OpCode[256];

    static JitWarmup()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code) continue;
            var value = (ushort)code.Value;
            if (code.Size == 1) _oneByte[value] = code;
            else _twoByte[value & 0xFF] = code;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * (int)Math.Min(BitConverter.ToUInt32(il, at), (uint)il.Length) : il.Length,
        _ => 4,
    };

    // The runtime leaves a sealed virtual method (every interface method a class implements without
    // "virtual": iterators' MoveNext, collision and pool callbacks, record readers) uncompiled when asked
    // to prepare it; binding a delegate to it compiles it. Methods whose signature no delegate can carry stay.
    private static void PrepareSealed(MethodInfo method)
    {
        if (method.DeclaringType is not { IsValueType: false } owner) return;
        var parameters = method.GetParameters();
        var types = new Type[parameters.Length + 2];
        types[0] = owner;
        for (var i = 0; i < parameters.Length; i++) types[i + 1] = parameters[i].ParameterType;
        types[^1] = method.ReturnType;
        if (types.Any(t => t.IsByRefLike || t.IsPointer || t.IsByRef || t.IsFunctionPointer)) return;
        var delegateType = System.Linq.Expressions.Expression.GetDelegateType(types);
        if (Delegate.CreateDelegate(delegateType, method, throwOnBindFailure: false) is { } bound) RuntimeHelpers.PrepareDelegate(bound);
    }
}
