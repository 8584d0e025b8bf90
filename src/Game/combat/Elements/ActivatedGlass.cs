/*
 * Drives one opacity value towards a target and pushes it to a mesh renderer. Init and Disable aim
 * at the disabled opacity and disarm the linked GlassDestroyer; Enable books a delayed call that
 * later aims at the enabled opacity and arms it. StartAnimation sets the target, and Step, run
 * from Update, moves the value on game time and writes it out. At most one enable call is pending,
 * since Enable and Disable both kill the earlier one.
 */
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;

namespace Game.ChunkElements;

/// <summary>
/// A glass pane of a chunk: hidden until its chunk goes live, then, after a real-time delay (slow motion
/// does not stretch it), it fades in and arms its breaker. Opacity goes through the renderer's own
/// override set, never the shared material.
/// </summary>
public sealed class ActivatedGlass : Component, IActivatedElement
{
    private static readonly int _opacityProperty = Engine.Rendering.Shader.Opacity;

    private MeshRenderer? _renderer;
    private float _enabledOpacity = 1f;
    private float _disabledOpacity;
    private float _fillSpeed = 2f;
    private float _delayBeforeOpacity = 2f;
    private GlassDestroyer? _destroyer;
    private bool _isAnimation;
    private float _currentOpacity;
    private float _targetOpacity;
    private MaterialPropertyBlock? _propertyBlock;
    private float _enableDelay;
    private DelayedCall? _pendingEnable;

    public MeshRenderer? Renderer { get => _renderer; set => _renderer = value; }
    public float EnabledOpacity { get => _enabledOpacity; set => _enabledOpacity = value; }
    public float DisabledOpacity { get => _disabledOpacity; set => _disabledOpacity = value; }
    public float FillSpeed { get => _fillSpeed; set => _fillSpeed = value; }

    public float DelayBeforeOpacity
    {
        get => _delayBeforeOpacity;
        // Both fields change together, so a delay set after Awake still counts; it also overrides
        // an earlier ImmediatelyEnable.
        set => _delayBeforeOpacity = _enableDelay = value;
    }

    public GlassDestroyer? Destroyer { get => _destroyer; set => _destroyer = value; }
    public float CurrentOpacity => _currentOpacity;
    public bool IsAnimating => _isAnimation;

    /// <summary>Seconds of real time between the chunk going live and the fade-in.</summary>
    public float EnableDelay => _enableDelay;

    protected internal override void Awake()
    {
        _propertyBlock ??= new MaterialPropertyBlock();
        // This overwrites the delay, so ImmediatelyEnable holds only when it is called after
        // Awake.
        _enableDelay = _delayBeforeOpacity;
    }

    /// <summary>The level's first chunk shows its glass at once.</summary>
    public void ImmediatelyEnable() => _enableDelay = 0f;

    public void Init()
    {
        _propertyBlock ??= new MaterialPropertyBlock();
        // With glass switched off the fade-in ends at 0 as well, while the timer and the arming
        // run as usual.
        if (!GlobalSettings.GlassEnabled) _enabledOpacity = 0f;
        Disable();
    }

    public void Enable()
    {
        _pendingEnable?.Kill();
        _pendingEnable = Tweens.DelayedCall(_enableDelay, () =>
        {
            _pendingEnable = null;
            // The delayed call can outlive the pane, so a destroyed one stops here before its
            // renderer is touched.
            if (IsDestroyed) return;
            StartAnimation(_enabledOpacity);
            _destroyer?.SetActive(true);
        }, ignoreTimeScale: true);
    }

    public void Disable()
    {
        _pendingEnable?.Kill();
        _pendingEnable = null;
        StartAnimation(_disabledOpacity);
        _destroyer?.SetActive(false);
    }

    public bool PrepareForUpdateDisable() => false;

    public void UpdateDisable(float deltaTime) { }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the fade of the given game time.</summary>
    public void Step(float dt)
    {
        if (!_isAnimation) return;
        if (_currentOpacity == _targetOpacity)
        {
            _isAnimation = false;
            return;
        }
        var move = _fillSpeed * dt;
        // The last step snaps to the target instead of overshooting. At fill speed 2 and a dt of
        // 0.25 a move is 0.5, so 0 goes to 0.5 and then exactly 1.
        if (MathF.Abs(_targetOpacity - _currentOpacity) <= move)
        {
            _currentOpacity = _targetOpacity;
            _isAnimation = false;
        }
        else
        {
            _currentOpacity += MathF.Sign(_targetOpacity - _currentOpacity) * move;
        }
        Write();
    }

    private void StartAnimation(float target)
    {
        _currentOpacity = ReadOpacity();
        _targetOpacity = target;
        _isAnimation = true;
    }

    /// <summary>
    /// Starting from the renderer's own value lets a fade that is cut short turn round without a
    /// jump. A renderer with no opacity override counts as fully opaque, so a fresh pane fades down
    /// from 1.
    /// </summary>
    private float ReadOpacity()
    {
        if (_renderer == null || _propertyBlock == null) return _currentOpacity;
        _renderer.GetPropertyBlock(_propertyBlock);
        return _propertyBlock.HasProperty(_opacityProperty) ? _propertyBlock.GetFloat(_opacityProperty) : 1f;
    }

    private void Write()
    {
        if (_renderer == null || _propertyBlock == null) return;
        // The renderer's set is read in first so that its other overrides survive the write back.
        _renderer.GetPropertyBlock(_propertyBlock);
        _propertyBlock.SetFloat(_opacityProperty, _currentOpacity);
        _renderer.SetPropertyBlock(_propertyBlock);
    }
}
