using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Game;

/// <summary>A pooled particle effect: one burst per spawn, back after a fixed time of game time.</summary>
public sealed class PoolItemParticleSystem : Component, IPoolItem
{
    private float _lifeTime;
    private ParticleSystem[] _particleSystems = Array.Empty<ParticleSystem>();
    private Vector3? _localScale;
    private float _lifeTimer;
    private bool _spawned;

    /// <summary>Seconds of game time the effect stays out.</summary>
    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    /// <summary>The effect's emitters, each of which emits one particle per spawn.</summary>
    public ParticleSystem[] ParticleSystems { get => _particleSystems; set => _particleSystems = value ?? Array.Empty<ParticleSystem>(); }

    public PoolItemType PoolItemType { get; set; }

    public SceneObject? GetGameObject() => SceneObject;

    public void PrepareSpawn()
    {
        _lifeTimer = _lifeTime;
        _spawned = true;
        SceneObject.SetActive(true);
        // An owner may scale the effect while it is out; each spawn starts again from the scale the copy was
        // made with. It is taken at the first spawn, as a template sets its scale after adding its components.
        _localScale ??= Transform.LocalScale;
        Transform.LocalScale = _localScale.Value;
        foreach (var system in _particleSystems) system?.Emit(1);
    }

    protected internal override void Update()
    {
        if (!_spawned) return;
        _lifeTimer -= Time.DeltaTime;
        if (_lifeTimer <= 0f) ReturnToPool();
    }

    public void ReturnToPool()
    {
        _spawned = false;
        foreach (var system in _particleSystems) system?.Clear();
        SceneObject.SetActive(false);
        PoolManager.ReturnToPool(this);
    }
}
