using Engine.Physics;
using Engine.Scene;

namespace Game;

/// <summary>What every shooter is made from: its ammunition.</summary>
public class ShooterInitializer
{
    public int AmmoCount;
    public bool IsInfinite;
    public SceneObject? AmmoPrefab;
}

/// <summary>A direct shooter's timing: the wait before the bullets leave and the figure's turn.</summary>
public sealed class DirectShooterInitializer : ShooterInitializer
{
    public float ShootDelay;
    public float ShootAnimationDelay;
    public float ShootAnimationWaitTime;
    public float ShootAnimationResetTime;
}

/// <summary>Fires the player's gun at the hit the shoot logic chose.</summary>
public class Shooter
{
    protected bool _isInfinite;
    protected SceneObject? _ammoPrefab;

    protected Shooter(ShooterInitializer initializer)
    {
        AmmoCount = initializer.AmmoCount;
        _isInfinite = initializer.IsInfinite;
        _ammoPrefab = initializer.AmmoPrefab;
    }

    public event Action? Shown;
    public event Action? Hidden;
    public event Action? NoAmmo;
    public event Action? ShotStarted;
    public event Action? ShotPerformed;

    public int AmmoCount { get; protected set; }

    public bool IsInfinite => _isInfinite;

    public virtual void Shoot(RaycastHit hit) => RaiseShotPerformed();

    public virtual void StartShoot() => ShotStarted?.Invoke();

    public virtual void Show() => Shown?.Invoke();

    public virtual void Hide() => Hidden?.Invoke();

    public virtual void OnChangeAmmoAmount(int amount) => AmmoCount = amount;

    public virtual void Update() { }

    public void InvokeNoAmmo() => NoAmmo?.Invoke();

    protected void RaiseShotPerformed() => ShotPerformed?.Invoke();
}
