using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Scene;
using Engine.Timing;

namespace Game.DamageSystem;

/// <summary>
/// The pooled number that flies off a damaged enemy on real time, so a slowed or paused game does not
/// hold it. Successive numbers lean to alternate sides through a shared threshold.
/// </summary>
public sealed class HitValueObject : Component, IPoolItem
{
    // Shared by every hit number; starts even and shifts after each flight.
    private static float sideThreshold = 0.5f;

    private string _text = "";
    private float _alpha = 1f;
    private Transform? _targetTransform;
    private float _minLifeTime = 0.6f;
    private float _maxLifeTime = 0.8f;
    private float _minAngle = 60f;
    private float _maxAngle = 80f;
    private float _minSpeed = 2f;
    private float _maxSpeed = 3f;
    private float _minGravity = -6f;
    private float _maxGravity = -4f;
    private AnimationCurve _opacityCurve = new(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));
    private float _lifeTime;
    private float _timer;
    private Vector3 _velocity;
    private float _gravity;

    public PoolItemType PoolItemType { get; set; }

    /// <summary>The number shown.</summary>
    public string Text => _text;

    /// <summary>The text's alpha, from the opacity curve over the life.</summary>
    public float Alpha => _alpha;

    /// <summary>The inner object that flies; the component's own object stays at the hit point.</summary>
    public Transform? TargetTransform { get => _targetTransform; internal set => _targetTransform = value; }

    public float LifeTime => _lifeTime;
    public Vector3 Velocity => _velocity;
    public float Gravity => _gravity;

    internal static float SideThreshold { get => sideThreshold; set => sideThreshold = value; }

    /// <summary>Sets the flight's ranges; the template's values.</summary>
    internal void SetRanges(float minLifeTime, float maxLifeTime, float minAngle, float maxAngle, float minSpeed, float maxSpeed,
        float minGravity, float maxGravity, AnimationCurve opacityCurve)
    {
        (_minLifeTime, _maxLifeTime, _minAngle, _maxAngle) = (minLifeTime, maxLifeTime, minAngle, maxAngle);
        (_minSpeed, _maxSpeed, _minGravity, _maxGravity) = (minSpeed, maxSpeed, minGravity, maxGravity);
        _opacityCurve = opacityCurve;
    }

    /// <summary>Shows the damage at a world point.</summary>
    public void Init(int hitValue, Vector3 position)
    {
        _text = hitValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Transform.Position = position;
    }

    public SceneObject? GetGameObject() => SceneObject;

    public void PrepareSpawn()
    {
        SceneObject.SetActive(true);
        if (_targetTransform != null) _targetTransform.LocalPosition = Vector3.Zero;
        _alpha = _opacityCurve.Evaluate(0f);
        _lifeTime = GameRandom.Range(_minLifeTime, _maxLifeTime);
        _timer = 0f;
        var angle = GameRandom.Range(_minAngle, _maxAngle);
        var side = GameRandom.Value;
        if (side > sideThreshold)
        {
            angle = 180f - angle;
            sideThreshold *= 2f;
        }
        else
        {
            sideThreshold /= 2f;
        }
        var speed = GameRandom.Range(_minSpeed, _maxSpeed);
        var radians = angle * MathUtil.Deg2Rad;
        _velocity = new Vector3(MathF.Cos(radians) * speed, MathF.Sin(radians) * speed, 0f);
        _gravity = GameRandom.Range(_minGravity, _maxGravity);
    }

    public void ReturnToPool()
    {
        SceneObject.SetActive(false);
        PoolManager.ReturnToPool(this);
    }

    protected internal override void Update() => Step(Time.UnscaledDeltaTime);

    internal void Step(float dt)
    {
        _timer += dt;
        if (_timer >= _lifeTime)
        {
            ReturnToPool();
            return;
        }
        _alpha = _opacityCurve.Evaluate(_lifeTime > 0f ? _timer / _lifeTime : 1f);
        _velocity.Y += dt * _gravity;
        if (_targetTransform != null)
            _targetTransform.LocalPosition += Vector3.Transform(_velocity * dt, _targetTransform.LocalRotation);
    }

    internal static void Reset() => sideThreshold = 0.5f;
}
