using Analytics;
using Engine.Hosting;
using Generic.GlobalEventDispatcher;

namespace Game.Meta;

/// <summary>The gears wallet: a saved balance and the count the labels show, which may lag while a reward flies.</summary>
public static class GearsAgent
{
    /// <summary>Why gears changed; the names travel to analytics in under_score case.</summary>
    public enum GearsChangeSource
    {
        Boss = 1,
        EventLevel = 2,
        Purchase = 3,
        PurchaseRestore = 4,
        EventWaveReward = 5,
        Cheat = 6,
        GunPurchaseShop = 7,
        GunPurchaseInventory = 8,
    }

    private static bool _initialised;
    private static int _visualGearsCount;
    private static string _nextPurchasedItemName = "";

    /// <summary>The displayed gears; every set tells the labels to redraw.</summary>
    public static int VisualGearsCount
    {
        get
        {
            EnsureInitialised();
            return _visualGearsCount;
        }
        set
        {
            EnsureInitialised();
            SetVisual(value);
        }
    }

    public static void ResetVisualGearsCount()
    {
        EnsureInitialised();
        SetVisual(Var.Gears);
    }

    public static int GetRealGearsCount()
    {
        EnsureInitialised();
        return Var.Gears;
    }

    public static void ChangeRealGearsCount(int delta, GearsChangeSource source, bool silent) =>
        SetRealGearsCount(GetRealGearsCount() + delta, source, silent);

    /// <summary>
    /// The one place gears are written: reported with the unclamped delta and the pending item name, saved
    /// (below 0 as 0), and shown unless silent.
    /// </summary>
    public static void SetRealGearsCount(int count, GearsChangeSource source, bool silent)
    {
        EnsureInitialised();
        var enemyType = LogAnalytics.Links.RunningEvent?.EnemyType ?? "";
        var before = Var.Gears;
        LogAnalytics.GearsAmountChanged(count - before, before, source, enemyType, _nextPurchasedItemName);
        _nextPurchasedItemName = "";
        Var.Gears = count;
        if (!silent) ResetVisualGearsCount();
    }

    /// <summary>Saves and reports at once; the displayed count runs to the new balance over <paramref name="time"/> seconds of game time.</summary>
    public static void ChangeRealGearsCountOverTime(int delta, GearsChangeSource source, float time)
    {
        var from = GetRealGearsCount();
        var to = from + delta;
        SetRealGearsCount(to, source, silent: true);
        var elapsed = 0f;
        Action<float>? step = null;
        step = dt =>
        {
            elapsed += dt;
            var t = time > 0f ? Math.Clamp(elapsed / time, 0f, 1f) : 1f;
            var eased = 1f - (1f - t) * (1f - t); // out-quad
            VisualGearsCount = (int)Math.Ceiling(from + (to - from) * eased);
            if (t < 1f) return;
            GameHost.ScaledSystems -= step;
            ResetVisualGearsCount();
        };
        GameHost.ScaledSystems += step;
    }

    /// <summary>Names what the next gears write pays for; that write carries it to analytics and clears it.</summary>
    public static void SetNextPurchasedItemName(string name)
    {
        EnsureInitialised();
        _nextPurchasedItemName = name ?? "";
    }

    internal static void Reset()
    {
        _initialised = false;
        _visualGearsCount = 0;
        _nextPurchasedItemName = "";
    }

    private static void SetVisual(int value)
    {
        _visualGearsCount = value;
        GlobalEventDispatcher.Instance.Dispatch(new ShouldUpdateGearsLabelEvent());
    }

    // First use shows the saved balance, so the labels hear of it once.
    private static void EnsureInitialised()
    {
        if (_initialised) return;
        _initialised = true;
        _nextPurchasedItemName = "";
        SetVisual(Var.Gears);
    }
}
