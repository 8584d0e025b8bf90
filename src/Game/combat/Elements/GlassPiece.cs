using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.ChunkElements;

/// <summary>A shard of a broken pane: a body that grows more opaque the faster it moves.</summary>
public sealed class GlassPiece : Component
{
    private static readonly int _opacityProperty = Engine.Rendering.Shader.Opacity;
    // One override set for all shards: each shard copies its value in, so no material is ever copied.
    private static MaterialPropertyBlock? propertyBlock;

    private float _startOpacity = 0.2f;
    private float _endOpacity = 0.5f;
    private float _opacitySpeed = 1f;
    private Rigidbody? _rigidbody;
    private MeshRenderer? _renderer;
    private float _currentOpacity;

    public float StartOpacity { get => _startOpacity; set => _startOpacity = value; }
    public float EndOpacity { get => _endOpacity; set => _endOpacity = value; }
    public float OpacitySpeed { get => _opacitySpeed; set => _opacitySpeed = value; }
    public float CurrentOpacity => _currentOpacity;
    public Rigidbody? Rigidbody => _rigidbody ??= GetComponent<Rigidbody>();
    public MeshRenderer? Renderer => _renderer ??= GetComponentInChildren<MeshRenderer>(true);

    protected internal override void Awake()
    {
        propertyBlock ??= new MaterialPropertyBlock();
        _currentOpacity = _startOpacity;
    }

    protected internal override void Start()
    {
        if (!GlobalSettings.GlassEnabled) SceneObject.SetActive(false);
    }

    /// <summary>The radial push of a break; it makes the shard faint again.</summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, ForceMode mode)
    {
        _currentOpacity = _startOpacity;
        var body = Rigidbody;
        if (body != null)
        {
            body.AddExplosionForce(force, centre, radius, 0f, mode);
            // A push that changes the speed at once is held to a followable speed at once; a force acts at
            // the next physics step and is held back after it.
            if (mode is ForceMode.Impulse or ForceMode.VelocityChange) LooseDebris.LimitSpeed(body);
        }
        Write();
    }

    /// <summary>One frame of the break animation: faster shards become more opaque, up to the end opacity.</summary>
    public void UpdateOpacity(float dt)
    {
        if (_currentOpacity >= _endOpacity) return;
        var speed = Rigidbody?.Velocity.LengthSquared() ?? 0f;
        _currentOpacity = MathF.Min(_endOpacity, _currentOpacity + _opacitySpeed * speed * dt);
        Write();
    }

    private void Write()
    {
        var renderer = Renderer;
        if (renderer == null) return;
        var block = propertyBlock ??= new MaterialPropertyBlock();
        block.Clear();
        block.SetFloat(_opacityProperty, _currentOpacity);
        renderer.SetPropertyBlock(block);
    }

    internal static void Reset() => propertyBlock = null;
}
