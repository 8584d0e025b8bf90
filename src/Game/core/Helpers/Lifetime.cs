using Engine.Scene;
using Engine.Timing;

namespace Game.Helpers;

/// <summary>Destroys its object when its time runs out, or at once when it or its object is switched off.</summary>
public sealed class Lifetime : Component
{
    private float _lifeTime;

    /// <summary>Seconds of game time the object lives; set on the template.</summary>
    public float LifeTime { get => _lifeTime; set => _lifeTime = value; }

    protected internal override void Update()
    {
        _lifeTime -= Time.DeltaTime;
        if (_lifeTime < 0f) SceneObject.Destroy(SceneObject);
    }

    protected internal override void OnDisable() => SceneObject.Destroy(SceneObject);
}
