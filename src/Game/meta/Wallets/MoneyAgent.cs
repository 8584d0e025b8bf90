using Analytics;
using Generic.GlobalEventDispatcher;

namespace Game.Meta;

/// <summary>The money wallet: every change names its source and is saved at once; money is never overdrawn.</summary>
public static class MoneyAgent
{
    /// <summary>Why money changed; the names travel to analytics in lower case.</summary>
    public enum MoneyChangeSource
    {
        Legacy = 0,
        Debug = 1,
        Level = 2,
        Level_Mult = 3,
        Chest_Free = 4,
        Chest_Ad1 = 5,
        Chest_Ad2 = 6,
        Event = 7,
        Bank = 8,
        Outcome = 9,
    }

    /// <summary>Money changed by <see cref="Delta"/>; the headers count from balance minus delta to the balance.</summary>
    public sealed class MoneyAmountChangedEvent : GameEvent
    {
        public MoneyAmountChangedEvent(int delta) => Delta = delta;

        /// <summary>The signed change of money.</summary>
        public int Delta { get; }
    }

    public static int GetCurrentAmountOfMoney() => Var.Coins;

    /// <summary>Applies a signed change; false, with nothing reported, saved or dispatched, when it would overdraw.</summary>
    /// <param name="itemId">What a spend paid for (analytics only); "" when there is nothing to name.</param>
    /// <param name="silent">Save and report without telling the headers; the screen dispatches the change later.</param>
    public static bool ChangeMoneyAmount(int delta, MoneyChangeSource source, string itemId, bool silent)
    {
        // Widened so that no delta can wrap the test around.
        if ((long)Var.Coins + delta < 0) return false;
        LogAnalytics.MoneyAmountChanged(delta, source, itemId);
        // A credit past the largest balance stops there rather than wrapping to a debt.
        Var.Coins = (int)Math.Min(int.MaxValue, (long)Var.Coins + delta);
        if (!silent) GlobalEventDispatcher.Instance.Dispatch(new MoneyAmountChangedEvent(delta));
        return true;
    }

    /// <summary>Sets the balance outright, unreported (developer menu).</summary>
    public static void SetMoneyAmount(int amount)
    {
        var old = Var.Coins;
        Var.Coins = amount;
        GlobalEventDispatcher.Instance.Dispatch(new MoneyAmountChangedEvent(amount - old));
    }
}
