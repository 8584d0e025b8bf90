using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Game.DamageSystem;

namespace Game.Ragdoll;

/// <summary>
/// Base of the looks whose corpse dissolves: after a kill by a bullet that asks for it, the renderers
/// take the dissolve material and are eaten away from the hit over the death time, on real time.
/// </summary>
public abstract class DissolvableKillableSkin : IKillableSkin
{
    protected readonly List<MeshRenderer> _renderers = new();
    protected readonly Transform? _skinRoot;
    private readonly MaterialPropertyBlock _propertyBlock = new();
    private float _deathProgress;
    private float _deathSpeed;
    private Vector4 _point;
    private Color _targetColor;
    private Material? _deathMaterial;
    private bool _dissolving;
    protected List<Collider> _headColliders = new();

    protected DissolvableKillableSkin(SceneObject? rendererObject, Transform? skinRoot)
    {
        if (rendererObject != null) _renderers.AddRange(rendererObject.GetComponentsInChildren<MeshRenderer>(true));
        _skinRoot = skinRoot;
    }

    /// <summary>Dissolve progress, 0 to 1 (the last step may pass 1 a little).</summary>
    public float DeathProgress => _deathProgress;

    /// <summary>Whether a dissolve is running.</summary>
    public bool IsDissolving => _dissolving;

    /// <summary>The hit point of the dissolve in the skin root's local space, as "_Point".</summary>
    public Vector4 DeathPoint => _point;

    public Material? DeathMaterial => _deathMaterial;

    public abstract void Show();
    public abstract void Hide();
    public abstract void DamageEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction);
    public abstract void KillEffect(PlayerBulletEffect effects, Vector3 position, Vector3 direction, bool isHeadShot);
    public abstract void DamageSound();
    public abstract void KillSound();
    public abstract bool IsNeedKillImpulse(bool isHeadShot);
    public abstract void DeInit();

    public virtual Collider? GenerateAdditionalHeadCollider(SceneObject headObject) => null;
    public virtual string? GetWeaponPrefab() => null;
    public virtual bool IsDoubleHanded() => false;
    public virtual void UpdateAnimations(Enemy enemy) { }
    public virtual bool IsSolidCollider(Collider collider, List<Collider> headColliders) => true;

    public void SetHeadColliders(List<Collider> headColliders) => _headColliders = headColliders;

    public virtual void DeathEffect(PlayerBulletEffect effects, Vector3 position)
    {
        if (!effects.IsCustomDeath) return;
        var local = _skinRoot != null ? _skinRoot.InverseTransformPoint(position) : position;
        DeathEffect(effects.GetDeathMaterial(), effects.DeathTime, local, effects.TargetColor);
    }

    /// <summary>Starts the dissolve from the point (local to the skin root) towards the colour.</summary>
    public virtual void DeathEffect(Material? deathMaterial, float deathTime, Vector3 point, Color targetColor)
    {
        _deathProgress = 0f;
        // A dissolve of no length ends at its first step rather than dividing by zero.
        _deathSpeed = deathTime > 0f ? 1f / deathTime : float.PositiveInfinity;
        _deathMaterial = deathMaterial;
        _point = new Vector4(point, 0f);
        _targetColor = targetColor;
        foreach (var r in _renderers)
        {
            var texture = r.SharedMaterial?.MainTexture;
            // Without a death material of its own, a part dissolves in its own colour.
            r.SharedMaterial = deathMaterial ?? new Material(ShaderKind.Dissolve, Color.White);
            r.GetPropertyBlock(_propertyBlock);
            _propertyBlock.SetFloat(Shader.Fill, 0f);
            _propertyBlock.SetVector(Shader.Point, _point);
            _propertyBlock.SetTexture(Shader.MainTex, texture);
            _propertyBlock.SetColor(Shader.FinalColor, targetColor);
            r.SetPropertyBlock(_propertyBlock);
        }
        if (_dissolving) return;
        try
        {
            Timer.AddUpdateListener(DeathUpdate);
            _dissolving = true;
        }
        catch (InvalidOperationException)
        {
            Log.Error("DissolvableKillableSkin: no frame tick exists; the corpse does not dissolve");
        }
    }

    /// <summary>One frame of the dissolve, on real time.</summary>
    public virtual void DeathUpdate()
    {
        _deathProgress = float.IsInfinity(_deathSpeed) ? 1f : _deathProgress + Time.UnscaledDeltaTime * _deathSpeed;
        foreach (var r in _renderers)
        {
            r.GetPropertyBlock(_propertyBlock);
            _propertyBlock.SetFloat(Shader.Fill, _deathProgress);
            r.SetPropertyBlock(_propertyBlock);
        }
        if (_deathProgress < 1f) return;
        Timer.RemoveUpdateListener(DeathUpdate);
        _dissolving = false;
    }

    /// <summary>Blood from the pool at the hit, looking back along the shot, when blood is allowed.</summary>
    protected internal static void SpawnBlood(PoolItemType kind, Vector3 position, Vector3 direction)
    {
        if (!GlobalSettings.CanInstantiateBlood()) return;
        var back = -direction;
        var rotation = back.LengthSquared() > 1e-10f ? MathUtil.LookRotation(Vector3.Normalize(back)) : Quaternion.Identity;
        PoolManager.SpawnObject(kind, position, rotation);
    }

    /// <summary>Plays a named sound effect.</summary>
    protected static void PlaySound(string name) => SkinSounds.Play(name);
}

/// <summary>Where the skins' sounds go; the audio layer plugs in here.</summary>
public static class SkinSounds
{
    /// <summary>Plays a sound by name; nothing until the audio layer sets it.</summary>
    public static Action<string>? Player { get; set; }

    public static void Play(string name) => Player?.Invoke(name);

    internal static void Reset() => Player = null;
}
