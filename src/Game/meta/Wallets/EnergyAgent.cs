using Analytics;
using Game.Events;
using Generic.GlobalEventDispatcher;

namespace Game.Meta;

/// <summary>The timed event's energy wallet: a saved balance and the count the labels show.</summary>
public static class EnergyAgent
{
    /// <summary>Why energy changed; the names travel to analytics in under_score case.</summary>
    public enum EnergyChangeSource
    {
        LevelStart = 0,
        Sphere = 1,
        NoEnergyAds = 2,
        NoEnergyPurchase = 3,
        PurchaseRestore = 4,
        Cheat = 5,
        RestartLevel = 6,
    }

    private static bool _initialised;
    private static int _visualEnergyCount;

    /// <summary>The displayed energy; every set tells the labels to redraw.</summary>
    public static int VisualEnergyCount
    {
        get
        {
            EnsureInitialised();
            return _visualEnergyCount;
        }
        set
        {
            EnsureInitialised();
            SetVisual(value);
        }
    }

    public static void ResetVisualEnergyCount()
    {
        EnsureInitialised();
        SetVisual(Var.EnergyCount);
    }

    public static int GetRealEnergyCount()
    {
        EnsureInitialised();
        return Var.EnergyCount;
    }

    /// <summary>A reported change; a result below 0 is saved as 0 while analytics gets the requested delta.</summary>
    /// <param name="enemyType">The event's enemy kind where the caller has one, else "".</param>
    public static void ChangeRealEnergyCount(int delta, EnergyChangeSource source, string enemyType, bool silent)
    {
        var before = GetRealEnergyCount();
        LogAnalytics.EnergyAmountChanged(delta, before, source, enemyType);
        SetRealEnergyCount(before + delta, silent);
    }

    /// <summary>An unreported write (the event's start and finish).</summary>
    public static void SetRealEnergyCount(int count, bool silent)
    {
        EnsureInitialised();
        Var.EnergyCount = count;
        if (!silent) ResetVisualEnergyCount();
    }

    internal static void Reset()
    {
        _initialised = false;
        _visualEnergyCount = 0;
    }

    private static void SetVisual(int value)
    {
        _visualEnergyCount = value;
        GlobalEventDispatcher.Instance.Dispatch(new ShouldUpdateEnergyLabelEvent());
    }

    // First use shows the saved balance, so the labels hear of it once.
    private static void EnsureInitialised()
    {
        if (_initialised) return;
        _initialised = true;
        SetVisual(Var.EnergyCount);
    }
}
