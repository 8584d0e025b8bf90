using Generic.GlobalEventDispatcher;

namespace Game.Meta;

/// <summary>The money wallet.</summary>
public static partial class MoneyAgent
{
    public sealed class MoneyAmountChangedEvent : GameEvent
    {
        public MoneyAmountChangedEvent(int delta) => Delta = delta;

        /// <summary>The change of money.</summary>
        public int Delta { get; }
    }
}
