/*
 * Turns a chosen hit into bullets over time. Shoot applies the tutorials' suppress and force flags
 * and the fire-rate gate, then builds a tween sequence that waits, measures a direction from each
 * muzzle, releases bullets through BurstStep or Volley and ends by raising ShotPerformed.
 * TurnFigure runs a separate sequence alongside for the figure's pose. The bullets of one shot
 * gather in a WeaponBurst, which Update drives once it is complete. The scene's weapon holder must
 * be linked before construction, and DeInit ends the event subscriptions made there.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Game.Configs;
using Game.Events;
using Generic.GlobalEventDispatcher;
using static Game.Configs.WeaponCustomizationConfig;

namespace Game;

/// <summary>
/// The player's gun: gates the fire rate, turns the figure toward the shot and plays a timed shot
/// sequence that releases one volley or a burst of bullets, spread, with muzzle effects and sound.
/// </summary>
public sealed class DirectShooter : Shooter
{
    private readonly DirectShooterInitializer _params;
    private readonly List<WeaponData> _weaponData = new();
    /// <summary>
    /// The holder's first gun. Its ShootRate, BurstRate and BurstCount time the shot for all guns,
    /// while bullet, speed, damage and dispersion come from each gun's own data. When null, Shoot
    /// fires nothing.
    /// </summary>
    private readonly WeaponData? _mainWeapon;
    private readonly WeaponHolder? _weaponHolder;
    private readonly List<WeaponBurst> _bursts = new();
    private float _lastShootTime;
    private int _shotsMade;
    private bool _suppressNextShot;
    private bool _forceNextShot;
    private Vector3 _forceNextPoint;
    private Sequence? _weaponRotationSequence;

    public DirectShooter(DirectShooterInitializer initializer) : base(initializer)
    {
        _params = initializer;
        _weaponHolder = SceneLinks.WeaponHolder;
        if (_weaponHolder == null)
        {
            Log.Error("DirectShooter: the scene has no weapon holder; the shooter has no gun");
        }
        else
        {
            foreach (var gun in _weaponHolder.UpdateWeapon())
                _weaponData.Add(WeaponData.Of(gun));
        }
        _mainWeapon = _weaponData.Count > 0 ? _weaponData[0] : null;
        // The fire-rate clock starts at construction, so an unforced first shot also has to wait
        // out ShootRate.
        _lastShootTime = Time.TimeSinceStart;
        GlobalEventDispatcher.Instance.AddListener<SuppressNextShot>(OnSuppressNextShot);
        GlobalEventDispatcher.Instance.AddListener<ForceNextShot>(OnForceNextShot);
    }

    public IReadOnlyList<WeaponData> Weapons => _weaponData;

    public IReadOnlyList<WeaponBurst> Bursts => _bursts;

    public int ShotsMade => _shotsMade;

    public override void Show() => base.Show();

    public override void Shoot(RaycastHit hit)
    {
        // Suppression is tested before the force flag: with both set, this tap is swallowed and
        // the forced point waits for the next one. A swallowed tap raises no event and leaves the
        // fire-rate clock alone.
        if (_suppressNextShot)
        {
            _suppressNextShot = false;
            return;
        }
        var point = hit.Point;
        // A forced shot skips the fire-rate gate and swaps the target point, yet still restarts
        // the clock below.
        if (_forceNextShot)
        {
            _forceNextShot = false;
            point = _forceNextPoint;
        }
        else if (_mainWeapon == null || Time.TimeSinceStart - _lastShootTime < _mainWeapon.ShootRate)
        {
            return;
        }
        if (_mainWeapon == null) return;

        _lastShootTime = Time.TimeSinceStart;
        _shotsMade++;
        _weaponHolder?.Shoot();
        TurnFigure(Direction(point, _mainWeapon.ShootPoint.Position));

        var burst = new WeaponBurst();
        var directions = new Vector3[_weaponData.Count];
        var sequence = Tweens.Sequence().SetUpdate(UpdateGroup.Manual);
        // Directions are measured when the delay ends, not at the tap, because the muzzles can
        // move during the wait. The array is shared with the release callbacks, so this step must
        // come before them.
        sequence.AppendInterval(_params.ShootDelay).AppendCallback(() =>
        {
            StartShoot();
            for (var j = 0; j < _weaponData.Count; j++)
                directions[j] = Direction(point, _weaponData[j].ShootPoint.Position);
        });
        var main = _mainWeapon;
        // With BurstCount 3 and BurstRate 0.1 the steps fall 0, 0.1 and 0.2 seconds after the
        // delay, and the burst completes at 0.3 because an interval follows the last step too.
        // Without a BurstRate all bullets leave in one callback.
        if (main.BurstRate > 0f)
        {
            for (var k = 0; k < main.BurstCount; k++)
            {
                // The callbacks run after the loop has ended; capturing k itself would give each
                // of them its final value.
                var step = k;
                sequence.AppendCallback(() => BurstStep(step, directions, burst)).AppendInterval(main.BurstRate);
            }
            sequence.AppendCallback(() => CompleteBurst(burst));
        }
        else
        {
            sequence.AppendCallback(() => Volley(directions, burst));
        }
        sequence.AppendCallback(RaiseShotPerformed);
    }

    public override void Update()
    {
        foreach (var burst in _bursts) burst.Update();
    }

    /// <summary>Stops listening to the tutorials' shot events.</summary>
    public void DeInit()
    {
        GlobalEventDispatcher.Instance.RemoveListener<SuppressNextShot>(OnSuppressNextShot);
        GlobalEventDispatcher.Instance.RemoveListener<ForceNextShot>(OnForceNextShot);
    }

    private void BurstStep(int k, Vector3[] directions, WeaponBurst burst)
    {
        for (var j = 0; j < _weaponData.Count; j++)
        {
            var weapon = _weaponData[j];
            // Recoil is taken from the stored direction, so it grows linearly: at 2 degrees per
            // step, steps 0, 1 and 2 climb by 0, 2 and 4 degrees.
            var d = RotateTowardsUp(directions[j], weapon.BurstRecoilAdditionalAngle * k);
            SingleShot(d, burst, IsStraightShot(weapon) && k == 0 && j == 0, weapon);
            weapon.ShootEffects();
            weapon.Shoot();
        }
        PlayShotSound();
        Haptics.ShotPulse(strong: false);
    }

    private void Volley(Vector3[] directions, WeaponBurst burst)
    {
        var main = _mainWeapon!;
        // Each gun releases the main gun's BurstCount bullets at once: two guns with a count of 5
        // make 10 bullets. The first bullet of each gun may fly straight, whereas in a timed burst
        // just the first gun's can.
        for (var i = 0; i < main.BurstCount; i++)
        {
            for (var j = 0; j < _weaponData.Count; j++)
            {
                var weapon = _weaponData[j];
                SingleShot(directions[j], burst, IsStraightShot(weapon) && i == 0, weapon);
                weapon.Shoot();
            }
        }
        CompleteBurst(burst);
        main.ShootEffects();
        PlayShotSound();
        Haptics.ShotPulse(strong: main.BurstCount > 1);
    }

    private void CompleteBurst(WeaponBurst burst)
    {
        burst.Complete();
        // A burst joins the list after its last bullet, so Update does not touch one that is still
        // being filled.
        _bursts.Add(burst);
    }

    private bool IsStraightShot(WeaponData weapon)
    {
        // A rate of 3 makes shots 3, 6 and 9 straight, and 1 makes every shot straight; zero or
        // less turns this off and avoids a modulo by zero.
        var rate = weapon.FirstShotInTapDirectionRate;
        return rate > 0 && _shotsMade % rate == 0;
    }

    private void SingleShot(Vector3 d, WeaponBurst burst, bool noSpread, WeaponData weapon)
    {
        var bullet = BulletFactory.CreateBullet(weapon.BulletPrefab, weapon.ShootPoint.Position);
        if (bullet == null) return;
        // The kill camera gets the direction before spread, and the count of bullets already in
        // the burst, since this one is added further down.
        if (bullet.HasKillcam)
            KillEnemyCameraAnimator.TryStart(bullet.Transform, d, weapon.BulletSpeed, weapon.Damage, burst.BulletsCount());
        // The sum is not normalised, so spread also alters speed: a dispersion of 0.1 on a unit
        // direction gives 0.9 to 1.1 times BulletSpeed.
        if (!noSpread) d += Spread.Sample(weapon.IsNormalDistribution, weapon.NormalDistributionN) * weapon.Dispersion;
        bullet.Init(d * weapon.BulletSpeed, weapon.BulletImpulse, weapon.Damage, weapon.IsFakeDamage, weapon.UpBodyImpulse,
            weapon.ForwardBodyImpulse);
        burst.AddBullet(bullet);
        // Ammunition is counted per bullet, not per tap.
        if (!_isInfinite) AmmoCount--;
    }

    private void TurnFigure(Vector3 d)
    {
        var figure = _weaponHolder?.Transform;
        if (figure == null) return;
        var parentRotation = figure.Parent?.Rotation ?? Quaternion.Identity;
        // LocalRotation is relative to the parent, so the parent's rotation is taken out of the
        // world-space look.
        var look = Quaternion.Inverse(parentRotation) * MathUtil.LookRotation(d);
        if (d == Vector3.Zero) look = Quaternion.Identity;
        // The figure turns halfway to the shot: a target 40 degrees aside gives a 20 degree turn.
        var target = Nlerp(look, Quaternion.Identity, 0.5f);
        // The pose is held for the whole burst as well: 3 steps of 0.1 add 0.3 seconds.
        var hold = _params.ShootAnimationWaitTime + _mainWeapon!.BurstRate * _mainWeapon.BurstCount;
        // The previous turn must stop first, or two sequences would write the same rotation; the
        // new one starts from wherever the figure is now.
        _weaponRotationSequence?.Kill();
        var from = figure.LocalRotation;
        var turn = Tweens.To(() => 0f, t => figure.LocalRotation = Quaternion.Slerp(from, target, t), 1f, _params.ShootAnimationDelay)
            .SetTarget(figure);
        var back = Tweens.To(() => 0f, t => figure.LocalRotation = Quaternion.Slerp(target, Quaternion.Identity, t), 1f,
            _params.ShootAnimationResetTime).SetEase(Ease.InOutSine).SetTarget(figure);
        _weaponRotationSequence = Tweens.Sequence().SetTarget(figure);
        _weaponRotationSequence.Append(turn).AppendInterval(hold).Append(back);
    }

    private void PlayShotSound()
    {
        var sound = GetShotSound(CurrentWeaponRecord());
        if (sound != null) ShotSounds.Play(sound);
    }

    /// <summary>The record of the gun in use: the booster weapon when one is lent, else the saved choice.</summary>
    public static SkinInfo? CurrentWeaponRecord() =>
        GlobalSettings.GetWeaponSkinInfo(GlobalSettings.BoosterWeaponId != -1 ? GlobalSettings.BoosterWeaponId : Var.WeaponSkinInfoId);

    /// <summary>The record's own shot sound, else the sound of its gun type; none without a record.</summary>
    public static string? GetShotSound(SkinInfo? record)
    {
        if (record == null) return null;
        if (!string.IsNullOrEmpty(record.ShotSound)) return record.ShotSound;
        return record.GunType switch
        {
            GunType.Automate or GunType.Smg => "ShotAuto",
            GunType.Shotgun => "ShotShotgun",
            GunType.Laser => "ShotLaser",
            GunType.Rocket or GunType.Special => "ShotRPG",
            GunType.Grenade => "ShotGrenade",
            GunType.Crossbow => "ShotCrossbow",
            _ => "ShotPistol",
        };
    }

    /// <summary>The direction from a muzzle to a point; zero when they (nearly) meet.</summary>
    public static Vector3 Direction(Vector3 target, Vector3 from)
    {
        var d = target - from;
        var length = d.Length();
        return length <= 1e-5f ? Vector3.Zero : d / length;
    }

    /// <summary>The vector turned toward world up by at most the angle, its length kept.</summary>
    public static Vector3 RotateTowardsUp(Vector3 v, float maxDegrees)
    {
        var length = v.Length();
        if (length <= 1e-6f || !(maxDegrees > 0f)) return v;
        var d = v / length;
        // Rounding can push the dot product just past 1, where Acos would return NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, MathUtil.Up), -1f, 1f));
        var step = MathF.Min(angle, maxDegrees * MathUtil.Deg2Rad);
        var axis = Vector3.Cross(d, MathUtil.Up);
        // A vector along the up axis has no unique plane to turn in, so it is returned unchanged.
        if (axis.LengthSquared() < 1e-12f) return v;
        // Turning about d x up moves d toward up whatever the handedness of the frame.
        var side = Vector3.Normalize(Vector3.Cross(axis, d));
        return (d * MathF.Cos(step) + side * MathF.Sin(step)) * length;
    }

    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        // A quaternion and its negation are the same rotation; flipping the sign makes the blend
        // take the shorter way.
        if (Quaternion.Dot(a, b) < 0f) b = Quaternion.Negate(b);
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    private void OnSuppressNextShot(SuppressNextShot e) => _suppressNextShot = true;

    private void OnForceNextShot(ForceNextShot e)
    {
        _forceNextShot = true;
        _forceNextPoint = e.TargetPoint;
    }
}
