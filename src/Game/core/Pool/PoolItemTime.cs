using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>A pooled object that goes back after a fixed time of game time.</summary>
public sealed class PoolItemTime : Component, IPoolItem
{
    private float _lifeTime;
    private float _lifeTimer;
    private bool _spawned;

    /// <summary>Seconds of game time the object stays out.</summary>
    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    public PoolItemType PoolItemType { get; set; }

    public SceneObject? GetGameObject() => SceneObject;

    public void PrepareSpawn()
    {
        _lifeTimer = _lifeTime;
        _spawned = true;
        SceneObject.SetActive(true);
    }

    protected internal override void Update()
    {
        // A copy waiting in its list may be active; only a spawned one counts down.
        if (!_spawned) return;
        _lifeTimer -= Time.DeltaTime;
        if (_lifeTimer <= 0f) ReturnToPool();
    }

    public void ReturnToPool()
    {
        _spawned = false;
        SceneObject.SetActive(false);
        PoolManager.ReturnToPool(this);
    }
}
