using System.Collections;
using System.Reflection;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The host calls Awake when the object is first active,
/// OnEnable and OnDisable as it turns on and off, Start before its first Update, Update,
/// LateUpdate and FixedUpdate while enabled, and OnDestroy at the end of the frame of its destruction.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _live; // OnEnable ran and OnDisable has not
    // Made with the first routine: most components never start one, and a level builds thousands.
    private List<Coroutine>? _coroutines;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>Order among components in the same phase; lower runs first, then creation order.</summary>
    public virtual int ExecutionOrder => 0;

    internal long Sequence { get; private set; }
    internal bool Started { get; set; }

    // Set by the scene that lists the component: its registration (0 while in none) and its start queue.
    internal long Registration;
    internal PhaseFlags RegisteredPhases; // of its type, kept from registration for the matching removal
    internal Scene? QueuedForStart;
    internal bool IsLive => _live;

    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_awoken || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
            if (value) Enable();
            else Disable();
        }
    }

    public bool IsActiveAndEnabled => _live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        var scene = component.SceneObject.Scene;
        if (scene != null) scene.QueueDestroy(component);
        else component.DestroyNow();
    }

    /// <summary>Runs a coroutine owned by this component; it stops when the object goes inactive or is destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!_live && !(_awoken && SceneObject.ActiveInHierarchy))
        {
            Log.Error($"Coroutine could not be started: {SceneObject.Name} is inactive");
            co.Stop();
            return co;
        }
        (_coroutines ??= new List<Coroutine>()).Add(co);
        SceneObject.Scene?.Coroutines.Add(co);
        co.Step(); // the code before the first yield runs at once
        return co;
    }

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines()
    {
        if (_coroutines == null || _coroutines.Count == 0) return;
        foreach (var co in _coroutines.ToArray()) co.Stop();
        _coroutines.Clear();
    }

    internal void ForgetCoroutine(Coroutine co) => _coroutines?.Remove(co);

    // The scene steps the routines, so they follow the object when it changes scene.
    internal void MoveCoroutines(Scene? from, Scene? to)
    {
        if (_coroutines == null) return;
        foreach (var co in _coroutines)
        {
            from?.Coroutines.Remove(co);
            to?.Coroutines.Add(co);
        }
    }

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Sequence = ++_nextSequence;
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            Invoke(this, static c => c.Awake(), "Awake");
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled && !_live) Enable();
    }

    internal void Deactivate()
    {
        // Routines stop with the object (inactive or destroyed), not when the component is only disabled.
        StopAllCoroutines();
        if (_live) Disable();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed && !_awoken) { SceneObject.RemoveComponent(this); return; }
        Deactivate();
        StopAllCoroutines();
        var wasAwoken = _awoken;
        IsDestroyed = true;
        _awoken = false;
        if (wasAwoken) Invoke(this, static c => c.OnDestroy(), "OnDestroy");
        SceneObject.Scene?.Unregister(this);
        SceneObject.RemoveComponent(this);
    }

    internal void MarkForDestroy() => Deactivate();

    private void Enable()
    {
        _live = true;
        SceneObject.Scene?.OnComponentEnabled(this);
        Invoke(this, static c => c.OnEnable(), "OnEnable");
    }

    private void Disable()
    {
        _live = false;
        Invoke(this, static c => c.OnDisable(), "OnDisable");
    }

    /// <summary>Calls a lifecycle method; a failure is logged with the object's full path and the frame goes on.</summary>
    internal static void Invoke(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{phase} of {c.GetType().Name} on {PathOf(c.SceneObject)}"); }
    }

    internal static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static long _nextSequence;

    // Which phases a component type overrides, so the scene only calls those that do something.
    internal static PhaseFlags PhasesOf(Type type)
    {
        lock (_phases)
        {
            if (_phases.TryGetValue(type, out var flags)) return flags;
            flags = PhaseFlags.None;
            if (Overrides(type, nameof(Update), Type.EmptyTypes)) flags |= PhaseFlags.Update;
            if (Overrides(type, nameof(LateUpdate), Type.EmptyTypes)) flags |= PhaseFlags.LateUpdate;
            if (Overrides(type, nameof(FixedUpdate), Type.EmptyTypes)) flags |= PhaseFlags.FixedUpdate;
            if (Overrides(type, nameof(OnApplicationPause), _boolArg) || Overrides(type, nameof(OnApplicationFocus), _boolArg))
                flags |= PhaseFlags.Application;
            _phases[type] = flags;
            return flags;
        }
    }

    private static readonly Dictionary<Type, PhaseFlags> _phases = new();

    private static readonly Type[] _boolArg = { typeof(bool) };

    private static bool Overrides(Type type, string method, Type[] args)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

[Flags]
internal enum PhaseFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Application = 8,
}
