using System.Numerics;
using Engine;
using Engine.Scene;
using Game.Configs.PatternConfigs;
using OrvaneKit;

namespace Game;

/// <summary>
/// The scene's pool of short-lived objects by kind. Made when a scene starts (it becomes the current
/// instance and preloads the common effects) and de-initialised when the scene ends; the copies are
/// scene objects and go with their scene.
/// </summary>
public sealed class PoolManager
{
    // The first copies of a pistol shot, a hit, blood, the three explosions and the two floor fires.
    private static readonly (PoolItemType Kind, int Copies)[] _preload =
    {
        (PoolItemType.EnemyBlood, 3),
        (PoolItemType.BulletHit, 5),
        (PoolItemType.PlayerPistolShootEffect, 3),
        (PoolItemType.PlayerPistolBulletShell, 3),
        (PoolItemType.BarrelExplosion, 1),
        (PoolItemType.BarrelSmallExplosion, 1),
        (PoolItemType.C4Explosion, 1),
        (PoolItemType.FireOnFloor, 1),
        (PoolItemType.FireSmallOnFloor, 1),
    };

    private static PoolManager? instance;
    private static PoolConfig? config;
    // A kind that cannot be made fails on every request; it is reported the first time only.
    private static readonly HashSet<PoolItemType> _reported = new();

    // Free lists are stacks: the last item returned is the first handed out.
    private readonly Dictionary<PoolItemType, List<IPoolItem>> _pool = new();
    private readonly Dictionary<PoolItemType, ObjectLink<SceneObject>> _itemPrototypes = new();
    // What stands in a free list, so an item returned twice is not handed out twice.
    private readonly HashSet<IPoolItem> _free = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes the pool the current instance, takes the prototypes of the registered configuration and preloads.</summary>
    public PoolManager()
    {
        instance = this;
        if (config == null)
        {
            Log.Error("PoolManager: no pool configuration is registered");
            return;
        }
        foreach (var info in config.PoolItemInfos)
        {
            if (info?.PrefabLink == null) continue;
            // A kind listed twice keeps its first prototype rather than leaving the scene without a pool.
            if (!_itemPrototypes.TryAdd(info.Type, info.PrefabLink))
                Log.Error($"PoolManager: the pool configuration lists {info.Type} twice; the first prototype is used");
        }
        if (GlobalSettings.PerformanceLowEffects)
            foreach (var info in config.LowPoolItems)
                if (info?.PrefabLink != null) _itemPrototypes[info.Type] = info.PrefabLink;
        Preload();
    }

    /// <summary>The current pool; null before a scene makes one and after it is de-initialised.</summary>
    public static PoolManager? Instance => instance;

    /// <summary>Registers the configuration for the pools made later.</summary>
    public static void SetPoolConfig(PoolConfig? poolConfig)
    {
        if (poolConfig == null)
        {
            Log.Error($"PoolManager: the pool configuration \"{PoolConfig.AssetPath}\" is missing");
            return;
        }
        config = poolConfig;
        _reported.Clear();
    }

    /// <summary>An object of the kind, prepared to appear; null for <see cref="PoolItemType.None"/> or a kind that cannot be made.</summary>
    public static SceneObject? SpawnObject(PoolItemType kind)
    {
        var item = Take(kind);
        if (item == null) return null;
        item.PrepareSpawn();
        return item.GetGameObject();
    }

    /// <summary>An object of the kind placed at a world position and rotation, then prepared to appear.</summary>
    public static SceneObject? SpawnObject(PoolItemType kind, Vector3 position, Quaternion rotation)
    {
        var item = Take(kind);
        if (item == null) return null;
        var obj = item.GetGameObject();
        if (obj == null)
        {
            Log.Error($"PoolManager.SpawnObject: {kind} has no scene object");
            Orvane.trackEvent("tarvo_exception_custom", "PoolManager.SpawnObject", kind.ToString());
        }
        else
        {
            obj.Transform.SetPositionAndRotation(position, rotation);
        }
        item.PrepareSpawn();
        return obj;
    }

    /// <summary>An object of the kind placed at the origin of a parent, then prepared to appear.</summary>
    public static SceneObject? SpawnObject(PoolItemType kind, Transform parent)
    {
        var item = Take(kind);
        if (item == null) return null;
        var obj = item.GetGameObject();
        if (obj != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
        }
        item.PrepareSpawn();
        return obj;
    }

    /// <summary>Takes an item back: its object goes to the scene root and the item on its kind's free list.</summary>
    public static void ReturnToPool(IPoolItem item)
    {
        // Copies outlive their pool until the scene unloads; their late returns have nowhere to go.
        if (instance == null || item == null) return;
        item.GetGameObject()?.Transform.SetParent(null);
        instance.Push(item);
    }

    /// <summary>Forgets every item and prototype and stops being the current pool; the copies stay in the scene.</summary>
    public void DeInit()
    {
        foreach (var list in _pool.Values) list.Clear();
        _pool.Clear();
        _itemPrototypes.Clear();
        _free.Clear();
        if (instance == this) instance = null;
    }

    internal static void Reset()
    {
        instance = null;
        config = null;
        _reported.Clear();
    }

    private static IPoolItem? Take(PoolItemType kind)
    {
        if (kind == PoolItemType.None) return null;
        var pool = instance;
        if (pool == null)
        {
            Log.Error($"PoolManager: {kind} was asked for while no pool exists");
            return null;
        }
        return pool.TakeFree(kind) ?? pool.MakeCopy(kind);
    }

    private IPoolItem? TakeFree(PoolItemType kind)
    {
        if (!_pool.TryGetValue(kind, out var list)) return null;
        while (list.Count > 0)
        {
            var item = list[^1];
            list.RemoveAt(list.Count - 1);
            _free.Remove(item);
            // A copy destroyed with its parent while it was out is gone for good.
            var obj = item.GetGameObject();
            if (obj != null && !obj.IsDestroyed) return item;
        }
        return null;
    }

    private IPoolItem? MakeCopy(PoolItemType kind)
    {
        if (!_itemPrototypes.TryGetValue(kind, out var link))
        {
            ReportOnce(kind, $"PoolManager: the pool configuration has no prototype for {kind}");
            return null;
        }
        var copy = link.Load();
        if (copy == null)
        {
            ReportOnce(kind, $"PoolManager: the prototype of {kind} at \"{link}\" cannot be loaded");
            return null;
        }
        var item = copy.GetComponent<IPoolItem>();
        if (item == null)
        {
            ReportOnce(kind, $"PoolManager: the prototype of {kind} at \"{link}\" has no pool item");
            SceneObject.DestroyImmediate(copy);
            return null;
        }
        item.PoolItemType = kind;
        return item;
    }

    private static void ReportOnce(PoolItemType kind, string message)
    {
        if (_reported.Add(kind)) Log.Error(message);
    }

    private void Push(IPoolItem item)
    {
        if (!_free.Add(item)) return;
        if (!_pool.TryGetValue(item.PoolItemType, out var list)) _pool[item.PoolItemType] = list = new List<IPoolItem>();
        list.Add(item);
    }

    private void Preload()
    {
        var scratch = new List<IPoolItem>(5);
        foreach (var (kind, copies) in _preload)
        {
            for (var i = 0; i < copies; i++)
            {
                var item = MakeCopy(kind);
                if (item == null) break; // reported once
                scratch.Add(item);
            }
            foreach (var item in scratch) ReturnToPool(item);
            scratch.Clear();
        }
    }
}
