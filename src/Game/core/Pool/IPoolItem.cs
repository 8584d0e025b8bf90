using Engine.Scene;

namespace Game;

/// <summary>What a pooled object offers the pool.</summary>
public interface IPoolItem
{
    /// <summary>The kind the item was made for; the pool writes it when it makes the copy.</summary>
    PoolItemType PoolItemType { get; set; }

    /// <summary>The scene object that carries the item.</summary>
    SceneObject? GetGameObject();

    /// <summary>Makes the item ready to appear.</summary>
    void PrepareSpawn();

    /// <summary>The item's own way back: it resets itself and hands itself to the pool.</summary>
    void ReturnToPool();
}
