using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.DamageSystem;

/// <summary>
/// The pooled bar over a character with more than one point of health. It follows its character each
/// frame after all updates and turns only about the vertical axis, facing away from the camera.
/// </summary>
public sealed class HealthBar : Component, IPoolItem
{
    public const string FillProperty = "_Fill";

    private MeshRenderer? _renderer;
    private float _minValue;
    private SceneObject? _level;
    private string _levelText = "";
    private Transform? _targetTransform;
    private Transform? _cameraTransform;
    private Vector3 _offset;
    private float _fill = 1f;
    private readonly MaterialPropertyBlock _propertyBlock = new();

    public PoolItemType PoolItemType { get; set; }

    /// <summary>The bar's quad; its shader reads "_Fill".</summary>
    public MeshRenderer? Renderer { get => _renderer; internal set => _renderer = value; }

    /// <summary>Fill shown at zero health.</summary>
    public float MinValue { get => _minValue; internal set => _minValue = value; }

    /// <summary>The health-level badge, shown from health level 1.</summary>
    public SceneObject? Level { get => _level; internal set => _level = value; }

    /// <summary>The badge's number: the health level + 1.</summary>
    public string LevelText => _levelText;

    /// <summary>The "_Fill" value the bar shows.</summary>
    public float Fill => _fill;

    public Transform? Target => _targetTransform;

    /// <summary>Raised when the fill changes, so a look can carry it further.</summary>
    public event Action<float>? FillChanged;

    /// <summary>Binds the bar to a character, <paramref name="height"/> above its origin.</summary>
    public void Init(Transform target, float height)
    {
        _targetTransform = target;
        _offset = new Vector3(0f, height, 0f);
        _cameraTransform = SceneLinks.MainCameraTransform ?? Engine.Rendering.Camera.Main?.Transform;
        var healthLevel = GlobalSettings.GetHealthLevel();
        if (healthLevel <= 0)
        {
            _level?.SetActive(false);
        }
        else
        {
            _level?.SetActive(true);
            _levelText = (healthLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Follow();
    }

    /// <summary>Shows a health fraction from 0 to 1 above the bar's least fill.</summary>
    public void SetValue(float progress)
    {
        _fill = _minValue + (1f - _minValue) * progress;
        FillChanged?.Invoke(_fill);
        if (_renderer == null) return;
        _renderer.GetPropertyBlock(_propertyBlock);
        _propertyBlock.SetFloat(Shader.Fill, _fill);
        _renderer.SetPropertyBlock(_propertyBlock);
    }

    public void Hide() => ReturnToPool();

    public SceneObject? GetGameObject() => SceneObject;

    public void PrepareSpawn() => SceneObject.SetActive(true);

    public void ReturnToPool()
    {
        _targetTransform = null;
        SceneObject.SetActive(false);
        PoolManager.ReturnToPool(this);
    }

    protected internal override void LateUpdate() => Follow();

    private void Follow()
    {
        if (_targetTransform == null) return;
        var target = _targetTransform.Position;
        Transform.Position = target + _offset;
        if (_cameraTransform == null) return;
        var away = target - _cameraTransform.Position;
        away -= Vector3.UnitY * Vector3.Dot(away, Vector3.UnitY);
        // Straight above or below the camera there is no horizontal direction to face.
        if (away.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }
}
