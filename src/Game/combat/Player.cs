using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Extensions;
using Game.Configs;
using Game.Configs.CustomizeScreenAdapters;
using Game.Ragdoll;
using Game.Events;
using Generic;
using Generic.GlobalEventDispatcher;

namespace Game;

/// <summary>
/// The shooter figure in the helicopter: wears the chosen skin parts, holds the gun in the pose the
/// weapon asks for, carries the shield, and when an enemy bullet kills it turns into a ragdoll, throws
/// its head and plays the kill slow motion whose end lets the lose screen open.
/// </summary>
public class Player : Component
{
    public const string KillTrigger = "Kill";
    public const string Aim1 = "Aim1";
    public const string Aim2 = "Aim2";
    public const string Aim3 = "Aim3";
    public const string Aim4 = "Aim4";
    public const string Show2 = "Show2";

    // However slow the kill curve runs, the sequence ends after this many times its length in real seconds.
    private const float _realTimeLimitFactor = 3f;

    private Transform? _head;
    private Transform? _transformForShield;
    private string? _shieldPrefab;
    private Rigidbody? _headRigidbody;
    private Collider? _bodyCollider;
    private string? _bloodEffect;
    private AnimationCurve? _killTimescaleCurve;
    private float _killTime = 1.5f;
    private Transform? _skinParent;
    private Transform? _skinRoot;

    private readonly List<Rigidbody> _rigidBodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<string, Transform> _bonesDictionary = new(StringComparer.Ordinal);
    private SceneObject? _headObject;
    private SceneObject? _bodyObject;
    private SceneObject? _legsObject;
    private ShieldBooster? _shield;
    private bool _shieldOwned;
    private bool _isDead;
    private bool _isKillTimescale;
    private float _killTimer;
    private float _killRealTimer;
    private int _timescaleToken;

    /// <summary>The head transform enemies fire at; the player's own transform when none is set.</summary>
    public Transform Head { get => _head ?? Transform; set => _head = value; }

    public Transform? TransformForShield { get => _transformForShield; set => _transformForShield = value; }

    /// <summary>Template path of the shield made under its anchor.</summary>
    public string? ShieldPrefab { get => _shieldPrefab; set => _shieldPrefab = value; }

    public Rigidbody? HeadRigidbody { get => _headRigidbody; set => _headRigidbody = value; }
    public Collider? BodyCollider { get => _bodyCollider; set => _bodyCollider = value; }

    /// <summary>Template path of the blood burst at the kill.</summary>
    public string? BloodEffect { get => _bloodEffect; set => _bloodEffect = value; }

    /// <summary>Time scale over the kill's normalised time, 0 to 1.</summary>
    public AnimationCurve? KillTimescaleCurve { get => _killTimescaleCurve; set => _killTimescaleCurve = value; }

    /// <summary>Length of the kill slow motion in game seconds.</summary>
    public float KillTime { get => _killTime; set => _killTime = value; }

    public Transform? SkinParent { get => _skinParent; set => _skinParent = value; }
    public Transform? SkinRoot { get => _skinRoot; set => _skinRoot = value; }

    public bool HasShield => _shieldOwned && _shield != null;

    public ShieldBooster? Shield => _shield;

    public bool IsDead => _isDead;

    public bool IsKillTimescale => _isKillTimescale;

    /// <summary>The last trigger given to the figure's animator.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>Raised with each trigger for the figure's animator, and "Kill" for the main camera's.</summary>
    public event Action<string>? Triggered;

    public SceneObject? HeadObject => _headObject;
    public SceneObject? BodyObject => _bodyObject;
    public SceneObject? LegsObject => _legsObject;

    protected internal override void Awake()
    {
        _rigidBodies.AddRange(GetComponentsInChildren<Rigidbody>(includeInactive: true));
        _colliders.AddRange(GetComponentsInChildren<Collider>(includeInactive: true));
        (_skinRoot ?? Transform).FillChildrenNames(_bonesDictionary);

        foreach (var part in new[] { GlobalSettings.GetCurrentHeadSkinInfo(), GlobalSettings.GetCurrentBodySkinInfo(), GlobalSettings.GetCurrentLegsSkinInfo() })
            if (part != null) SetSkin(part);

        SetRagdoll(false);
        if (CurrentGun()?.GunHandleInMenu == WeaponCustomizationConfig.GunHandleInMenu.Rifle) SetTrigger(Show2);

        if (!_shieldOwned && _shieldPrefab != null && AssetStore.HasTemplate(_shieldPrefab))
        {
            var shield = AssetStore.Instantiate(_shieldPrefab);
            if (shield != null)
            {
                shield.Transform.SetParent(_transformForShield ?? Transform, worldPositionStays: false);
                _shield = shield.GetComponent<ShieldBooster>();
                _shieldOwned = _shield != null;
            }
        }
    }

    /// <summary>
    /// Replaces the part of the part's slot (head, body or legs), bound to the figure's bones in the part's
    /// material; the figure's own look shows where no part is worn. Another type changes nothing.
    /// </summary>
    public void SetSkin(CharacterCustomizationConfig.SkinInfo part)
    {
        ref var slot = ref SlotOf(part.Type, out var known);
        if (!known) return;
        var look = GetComponent<FigureLook>();
        if (slot?.GetComponent<CharacterSkinLink>() is { } old)
        {
            ShowOwnLook(look, old.BoneNames, true);
            old.Remove();
        }
        else if (slot != null)
        {
            SceneObject.Destroy(slot);
        }
        slot = null;
        var path = Utils.AssetPathAttribute.AssetPath.ConvertToResourcesPath(part.PrefabLink?.ToString());
        if (path.Length == 0 || !AssetStore.HasTemplate(path))
        {
            Log.Error($"Player: the outfit part {part.Name} has no model \"{path}\"");
            return;
        }
        var link = SkinParts.Wear(AssetStore.Instantiate(path), _skinParent ?? Transform, _bonesDictionary, part.Material);
        if (link == null) return;
        slot = link.SceneObject;
        ShowOwnLook(look, link.BoneNames, false);
    }

    private static void ShowOwnLook(FigureLook? look, IEnumerable<string> bones, bool shown)
    {
        if (look == null) return;
        foreach (var bone in bones) SkinParts.SetEnabled(look.OnBone(bone), shown);
    }

    private SceneObject? _noSlot;

    private ref SceneObject? SlotOf(CharacterCustomizationConfig.SkinType type, out bool known)
    {
        known = true;
        switch (type)
        {
            case CharacterCustomizationConfig.SkinType.Head: return ref _headObject;
            case CharacterCustomizationConfig.SkinType.Body: return ref _bodyObject;
            case CharacterCustomizationConfig.SkinType.Legs: return ref _legsObject;
            default:
                known = false;
                return ref _noSlot;
        }
    }

    public void ChangePose(string trigger) => SetTrigger(trigger);

    /// <summary>Holds the current gun: both hands, pistol, rocket or rifle aim.</summary>
    public void UpdateGunPose() => SetTrigger(GunPoseOf(CurrentGun()));

    public static string GunPoseOf(WeaponCustomizationConfig.SkinInfo? gun)
    {
        if (gun == null) return Aim1;
        if (gun.DoubleHanded) return Aim3;
        return gun.GunHandleType switch
        {
            WeaponCustomizationConfig.GunHandleType.Pistol => Aim1,
            WeaponCustomizationConfig.GunHandleType.Rocket => Aim4,
            _ => Aim2,
        };
    }

    /// <summary>The death sequence: ragdoll, thrown head, blood, the camera's kill animation and the kill slow motion.</summary>
    public void Kill(Vector3 direction)
    {
        if (_isDead) return;
        _isDead = true;
        if (_bodyCollider != null) _bodyCollider.Enabled = false;
        _shield?.Kill();
        SetRagdoll(true);
        _headRigidbody?.AddForce(direction * GameRandom.Range(15f, 30f), ForceMode.Impulse);

        if (GlobalSettings.BloodEnabled && _bloodEffect != null && AssetStore.HasTemplate(_bloodEffect))
        {
            var blood = AssetStore.Instantiate(_bloodEffect);
            if (blood != null)
            {
                blood.Transform.SetParent(Transform.Parent, worldPositionStays: true);
                blood.Transform.SetPositionAndRotation(Head.Position - direction * 0.25f + MathUtil.Up * 0.1f,
                    MathUtil.LookRotation(-direction));
            }
        }

        KillCameraAnimator.Stop();
        SceneLinks.MainCameraAnimator?.SetTrigger(KillTrigger);
        Triggered?.Invoke(KillTrigger);

        _killTimer = 0f;
        _killRealTimer = 0f;
        _isKillTimescale = true;
        var controller = TimeControllerOrNull;
        _timescaleToken = controller?.AddRequest(KillScale(0f), TimeController.Priority.KillCamera) ?? 0;
    }

    /// <summary>After a win: counts as dead, so a late bullet cannot kill it, and a running kill slow motion stops.</summary>
    public new void Deactivate()
    {
        _isDead = true;
        if (!_isKillTimescale) return;
        _isKillTimescale = false;
        TimeControllerOrNull?.RemoveRequest(_timescaleToken);
    }

    protected internal override void Update()
    {
        if (!_isKillTimescale) return;
        _killTimer += Time.DeltaTime;
        _killRealTimer += Time.UnscaledDeltaTime;
        var length = float.IsFinite(_killTime) && _killTime > 0f ? _killTime : 0f;
        TimeControllerOrNull?.UpdateRequest(_timescaleToken, KillScale(length > 0f ? _killTimer / length : 1f));
        // A curve that falls to zero would hold game time still; real time ends the sequence all the same.
        if (_killTimer <= length && _killRealTimer <= length * _realTimeLimitFactor) return;
        _isKillTimescale = false;
        TimeControllerOrNull?.Clear();
        GlobalEventDispatcher.Instance.Dispatch(new KillCameraFinished(GameOverReason.PlayerKilled));
    }

    private float KillScale(float t)
    {
        var scale = _killTimescaleCurve is { Length: > 0 } curve ? curve.Evaluate(t) : 0.3f;
        return float.IsFinite(scale) ? Math.Clamp(scale, 0f, 1f) : 1f;
    }

    private static TimeController? TimeControllerOrNull => SceneLinks.LevelController?.TimeController;

    private void SetRagdoll(bool ragdoll)
    {
        foreach (var body in _rigidBodies)
        {
            body.IsKinematic = !ragdoll;
            body.UseGravity = ragdoll;
        }
        foreach (var collider in _colliders) collider.IsTrigger = !ragdoll;
    }

    private void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        Triggered?.Invoke(trigger);
    }

    private static WeaponCustomizationConfig.SkinInfo? CurrentGun() =>
        GlobalSettings.BoosterWeaponId != -1
            ? GlobalSettings.GetWeaponSkinInfo(GlobalSettings.BoosterWeaponId)
            : GlobalSettings.GetCurrentWeaponSkinInfo();
}
