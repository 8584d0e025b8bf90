namespace Engine.Scene;

/// <summary>An object of a scene: a name, a layer, a tag, a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, SceneManager.ActiveScene) { }

    /// <summary>Creates an object at the root of the given scene (none for a detached object).</summary>
    public SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Id = ++_nextId;
        Scene = scene;
        scene?.AddRoot(this);
    }

    private static long _nextId;

    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    /// <summary>How many of this object's colliders the physics world holds; most objects hold none.</summary>
    internal int CollidersInWorld;

    /// <summary>Counts layer changes of any object, so what caches layers knows when to look again.</summary>
    internal static int LayerChanges;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31");
            if (_layer == value) return;
            _layer = value;
            LayerChanges++;
            // Ray casts pass over parts of the world by the layers they hold.
            if (CollidersInWorld == 0) return;
            foreach (var c in _components)
                if (c is Physics.Collider collider) collider.LayerChanged();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True once destruction was asked for; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type) =>
        AttachComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}")));

    public T? GetComponent<T>() where T : class
    {
        var components = _components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Asks for the object's destruction at the end of the frame, with all its descendants.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Scene != null) obj.Scene.QueueDestroy(obj);
        else DestroyImmediate(obj);
    }

    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        obj.Scene?.DelayDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys the object and its descendants at once.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    public override string ToString() => Name;

    internal Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed {Name}");
        component.Attach(this);
        _components.Add(component);
        Scene?.Register(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        // Disable from the leaves up, as the object goes inactive.
        foreach (var child in Transform.ChildList) child.SceneObject.MarkDestroyed();
        if (wasActive)
            foreach (var c in _components.ToArray()) c.Deactivate();
        IsDestroyed = true;
    }

    internal void DestroyNow()
    {
        MarkDestroyed();
        FinishDestroy();
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
    }

    /// <summary>Runs destroy callbacks, children first, and leaves the scene.</summary>
    internal void FinishDestroy()
    {
        foreach (var child in Transform.ChildList.ToArray()) child.SceneObject.FinishDestroy();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        _components.Clear();
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now, root: true);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        foreach (var c in _components)
        {
            Scene?.Unregister(c);
            c.MoveCoroutines(Scene, scene);
        }
        Scene = scene;
        foreach (var c in _components)
        {
            if (scene == null) continue;
            scene.Register(c);
            // A component that has not started yet starts in its new scene.
            if (c.IsLive) scene.OnComponentEnabled(c);
        }
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    private void PropagateActive(bool active, bool root)
    {
        // Below the object that changed, only objects whose own flag is set follow the change.
        if (!root && !_activeSelf) return;
        if (active)
        {
            foreach (var c in _components.ToArray()) c.Activate();
            foreach (var child in Transform.ChildList.ToArray()) child.SceneObject.PropagateActive(true, false);
        }
        else
        {
            foreach (var child in Transform.ChildList.ToArray()) child.SceneObject.PropagateActive(false, false);
            foreach (var c in _components.ToArray()) c.Deactivate();
        }
    }

    // Index loops over the lists themselves: the walk calls nothing that could change them, and a
    // level's whole tree is walked this way each time its enemies are counted.
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        var components = _components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) list.Add(t);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    internal static void ResetIds() => _nextId = 0;
}
