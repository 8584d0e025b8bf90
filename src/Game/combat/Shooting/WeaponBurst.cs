using Analytics;

namespace Game;

/// <summary>The bullets of one shot, watched until they are all spent to learn whether the shot missed.</summary>
public sealed class WeaponBurst
{
    private readonly List<(BulletController Bullet, int Flight)> _bullets = new();
    private bool _isAlive = true;
    private bool _isComplete;

    public bool IsAlive => _isAlive;
    public bool IsComplete => _isComplete;

    public void AddBullet(BulletController bullet) => _bullets.Add((bullet, bullet.Flight));

    public int BulletsCount() => _bullets.Count;

    public IEnumerable<BulletController> Bullets => _bullets.Select(b => b.Bullet);

    public void Complete() => _isComplete = true;

    /// <summary>Once complete and every bullet is spent, reports a shot whose bullets all missed; then it is done.</summary>
    public void Update()
    {
        if (!_isAlive || !_isComplete) return;
        var missed = true;
        foreach (var (bullet, flight) in _bullets)
        {
            if (!bullet.IsFlightOver(flight)) return;
            missed &= bullet.FlightMissed(flight);
        }
        if (missed) LogAnalytics.PlayerShotMissed();
        _isAlive = false;
    }
}
