using System.Buffers;

namespace Engine.Scene;

/// <summary>A named set of root objects and the registry of their components, stepped by the frame loop.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly PhaseList _update = new();
    private readonly PhaseList _lateUpdate = new();
    private readonly PhaseList _fixedUpdate = new();
    private readonly PhaseList _application = new();
    private readonly TypeIndex _all = new(typeof(Component));
    private readonly Dictionary<Type, TypeIndex> _indexes = new();
    private readonly List<TypeIndex> _indexList = new();
    // Which of the indexes a component type belongs to, so registering a component tests each index
    // once per type instead of once per component; rebuilt when an index is added.
    private readonly Dictionary<Type, TypeIndex[]> _indexesByType = new();
    private static long _nextRegistration;
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(SceneObject Obj, float Remaining)> _delayed = new();

    public Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal List<Coroutine> Coroutines { get; } = new();

    /// <summary>Every live component of the type in this scene, in creation order.</summary>
    public IEnumerable<T> FindComponents<T>() where T : class
    {
        var index = IndexOf(typeof(T));
        index.Walkers++;
        try
        {
            // Components registered during the walk are met too; removed ones are skipped.
            for (var i = 0; i < index.Count; i++)
            {
                var (c, registration) = index[i];
                if (c.Registration == registration && c.IsActiveAndEnabled) yield return (T)(object)c;
            }
        }
        finally { index.Walkers--; }
    }

    // The registered components of one type in registration order, kept from the first query on, so a
    // query walks its own kind instead of the whole scene.
    private TypeIndex IndexOf(Type type)
    {
        if (_indexes.TryGetValue(type, out var index)) return index;
        index = new TypeIndex(type);
        _indexesByType.Clear();
        for (var i = 0; i < _all.Count; i++)
        {
            var (c, registration) = _all[i];
            if (c.Registration == registration && type.IsInstanceOfType(c)) index.Add(c, registration);
        }
        _indexes[type] = index;
        _indexList.Add(index);
        return index;
    }

    private sealed class TypeIndex(Type type) : List<(Component Component, long Registration)>
    {
        public readonly Type Type = type;
        public int Dead;
        public int Walkers;

        public void Add(Component c, long registration) => base.Add((c, registration));

        // Removed entries are dropped once they are the greater part and nobody walks the list.
        public void Forget()
        {
            if (++Dead < 64 || Dead * 2 < Count || Walkers > 0) return;
            RemoveAll(static e => e.Component.Registration != e.Registration);
            Dead = 0;
        }
    }

    public T? FindComponent<T>() where T : class => FindComponents<T>().FirstOrDefault();

    /// <summary>A root object by name, or an object by a path of names from a root.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var root in _roots)
        {
            if (root.Name != parts[0] || root.IsDestroyed) continue;
            if (parts.Length == 1) return root;
            var t = root.Transform.Find(parts[1]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    public int ObjectCount
    {
        get
        {
            var n = 0;
            foreach (var r in _roots) n += Count(r.Transform);
            return n;
            static int Count(Transform t) { var c = 1; foreach (var ch in t.Children) c += Count(ch); return c; }
        }
    }

    internal void AddRoot(SceneObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void Register(Component c)
    {
        c.Registration = ++_nextRegistration;
        _all.Add(c, c.Registration);
        var type = c.GetType();
        foreach (var index in IndexesOf(type)) index.Add(c, c.Registration);
        var flags = c.RegisteredPhases = Component.PhasesOf(type);
        if ((flags & PhaseFlags.Update) != 0) _update.Add(c);
        if ((flags & PhaseFlags.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((flags & PhaseFlags.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((flags & PhaseFlags.Application) != 0) _application.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (c.Registration == 0) return;
        c.Registration = 0;
        _all.Forget();
        foreach (var index in IndexesOf(c.GetType())) index.Forget();
        var flags = c.RegisteredPhases;
        if ((flags & PhaseFlags.Update) != 0) _update.Remove();
        if ((flags & PhaseFlags.LateUpdate) != 0) _lateUpdate.Remove();
        if ((flags & PhaseFlags.FixedUpdate) != 0) _fixedUpdate.Remove();
        if ((flags & PhaseFlags.Application) != 0) _application.Remove();
        if (c.QueuedForStart == this)
        {
            c.QueuedForStart = null;
            _pendingStart.Remove(c);
        }
    }

    private TypeIndex[] IndexesOf(Type type)
    {
        if (_indexesByType.TryGetValue(type, out var found)) return found;
        return _indexesByType[type] = IndexesCovering(type);
    }

    // Apart from the lookup above: its lambda's closure would be allocated on every call, found or not.
    private TypeIndex[] IndexesCovering(Type type) => _indexList.Where(index => index.Type.IsAssignableFrom(type)).ToArray();

    internal void OnComponentEnabled(Component c)
    {
        if (c.Started || c.QueuedForStart == this) return;
        c.QueuedForStart = this;
        _pendingStart.Add(c);
    }

    internal void QueueDestroy(SceneObject obj)
    {
        obj.MarkDestroyed();
        _destroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        c.MarkForDestroy();
        if (!_destroyComponents.Contains(c)) _destroyComponents.Add(c);
    }

    internal void DelayDestroy(SceneObject obj, float seconds) => _delayed.Add((obj, seconds));

    internal void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch) c.QueuedForStart = null;
            foreach (var c in batch)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Component.Invoke(c, static x => x.Start(), "Start");
            }
        }
    }

    internal void RunFixedUpdate() => Run(_fixedUpdate, static c => c.FixedUpdate(), "FixedUpdate");

    internal void RunUpdate() => Run(_update, static c => c.Update(), "Update");

    internal void RunLateUpdate() => Run(_lateUpdate, static c => c.LateUpdate(), "LateUpdate");

    internal void RunApplication(bool isPause, bool value)
    {
        foreach (var c in _application.Snapshot())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (isPause) Component.Invoke(c, x => x.OnApplicationPause(value), "OnApplicationPause");
            else Component.Invoke(c, x => x.OnApplicationFocus(value), "OnApplicationFocus");
        }
    }

    internal void RunCoroutines(float scaledDelta, float realDelta)
    {
        if (Coroutines.Count == 0) return;
        var count = Coroutines.Count;
        var batch = RentCoroutines();
        try { for (var i = 0; i < count; i++) batch[i].Tick(scaledDelta, realDelta); }
        finally { ArrayPool<Coroutine>.Shared.Return(batch, clearArray: true); }
        Coroutines.RemoveAll(static co => co.IsDone);
    }

    // The routines as they stand, in a pooled array: a routine started meanwhile waits for the next
    // pass, and a copy of the list per frame allocates nothing. Pooled, not kept: a routine may unload
    // its own scene, whose end-of-frame pass then takes a copy of its own.
    private Coroutine[] RentCoroutines()
    {
        var batch = ArrayPool<Coroutine>.Shared.Rent(Coroutines.Count);
        Coroutines.CopyTo(batch);
        return batch;
    }

    internal void RunEndOfFrame(float scaledDelta)
    {
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var (obj, remaining) = _delayed[i];
            remaining -= scaledDelta;
            if (remaining > 0f && !obj.IsDestroyed) { _delayed[i] = (obj, remaining); continue; }
            _delayed.RemoveAt(i);
            SceneObject.Destroy(obj);
        }

        RunDestroys();

        // End-of-frame routines see this frame's destroyed objects gone; what they destroy goes too.
        if (Coroutines.Count > 0)
        {
            var count = Coroutines.Count;
            var batch = RentCoroutines();
            try { for (var i = 0; i < count; i++) batch[i].EndOfFrame(); }
            finally { ArrayPool<Coroutine>.Shared.Return(batch, clearArray: true); }
            Coroutines.RemoveAll(static co => co.IsDone);
        }
        RunDestroys();
    }

    private void RunDestroys()
    {
        // Destruction can queue more destruction (OnDestroy destroying others); drain until quiet.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) if (!c.IsDestroyed) c.DestroyNow();
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var obj in objs) FinishObject(obj);
        }
    }

    /// <summary>Destroys every object of the scene, calling their destroy callbacks.</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) root.MarkDestroyed();
        foreach (var root in _roots.ToArray()) FinishObject(root);
        RunEndOfFrame(0f);
        _roots.Clear();
        Coroutines.Clear();
        IsUnloaded = true;
    }

    private void FinishObject(SceneObject obj)
    {
        if (obj.Transform.Parent == null) RemoveRoot(obj);
        obj.FinishDestroy();
        obj.Transform.DetachForDestroy();
    }

    private static void Run(PhaseList list, Action<Component> call, string phase)
    {
        foreach (var c in list.Snapshot())
            if (c.IsActiveAndEnabled && c.Started) Component.Invoke(c, call, phase);
    }

    /// <summary>Components of one phase in execution order, then creation order; iterated over a snapshot.</summary>
    private sealed class PhaseList
    {
        // Each entry keeps the registration it was added under: once the component is unregistered (or
        // registered anew) the entry is dead and the next snapshot drops it. Searching the list for every
        // removal made a scene's unload, which removes every component, quadratic.
        private readonly List<(Component Component, long Registration)> _items = new();
        private Component[] _snapshot = Array.Empty<Component>();
        private bool _dirty;

        public void Add(Component c) { _items.Add((c, c.Registration)); _dirty = true; }

        public void Remove() => _dirty = true;

        public Component[] Snapshot()
        {
            if (!_dirty) return _snapshot;
            _items.RemoveAll(static e => e.Component.Registration != e.Registration);
            _items.Sort(static (a, b) => a.Component.ExecutionOrder != b.Component.ExecutionOrder
                ? a.Component.ExecutionOrder.CompareTo(b.Component.ExecutionOrder)
                : a.Component.Sequence.CompareTo(b.Component.Sequence));
            var snapshot = new Component[_items.Count];
            for (var i = 0; i < snapshot.Length; i++) snapshot[i] = _items[i].Component;
            _snapshot = snapshot;
            _dirty = false;
            return _snapshot;
        }
    }
}
