using Engine.Scene;

namespace Game;

/// <summary>A gun model's shot parameters; enemies' guns carry it too.</summary>
public class WeaponData : Component
{
    private PoolItemType _bulletPrefab = PoolItemType.EnemyPistolBullet;
    private float _bulletImpulse;
    private int _burstCount = 1;
    private float _burstRate;
    private float _dispersion;
    private int _damage = 1;
    private Transform[] _shootPoints = [];
    private int _shootPointIndex;

    public PoolItemType BulletPrefab { get => _bulletPrefab; set => _bulletPrefab = value; }
    public float BulletImpulse { get => _bulletImpulse; set => _bulletImpulse = value; }

    /// <summary>Shots per burst.</summary>
    public int BurstCount { get => _burstCount; set => _burstCount = value; }

    /// <summary>Seconds between the shots of a burst.</summary>
    public float BurstRate { get => _burstRate; set => _burstRate = value; }

    public float Dispersion { get => _dispersion; set => _dispersion = value; }
    public int Damage { get => _damage; set => _damage = value; }

    public Transform[] ShootPoints { get => _shootPoints; set => _shootPoints = value ?? []; }

    /// <summary>The current muzzle; the gun's own transform when it has none.</summary>
    public Transform ShootPoint => _shootPoints.Length > 0 ? _shootPoints[_shootPointIndex % _shootPoints.Length] : Transform;

    /// <summary>Muzzle effect, shell and camera kick.</summary>
    public virtual void ShootEffects() { }

    /// <summary>Moves on to the next muzzle.</summary>
    public void Shoot()
    {
        if (_shootPoints.Length > 0) _shootPointIndex = (_shootPointIndex + 1) % _shootPoints.Length;
    }
}
