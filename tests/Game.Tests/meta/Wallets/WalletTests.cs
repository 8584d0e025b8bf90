/*
 * Checks the money, gears and energy wallets: what a change saves, which analytics line it sends
 * and which label events it dispatches. A test seeds the balance in Var, calls the agent, then
 * reads the recorded analytics lines and the events heard through the sandbox. Money refuses a
 * spend that exceeds the balance, while gears and energy save zero and report the requested
 * amount. Gears and energy also keep a displayed count apart from the saved one, and silent writes
 * leave it behind.
 */
using Analytics;
using Game.Events;
using Game.Meta;
using Game.Tests.Services.Analytics;
using static Game.Meta.MoneyAgent;

namespace Game.Tests.Meta.Wallets;

/// <summary>The three wallets: what each change saves, reports and tells the labels.</summary>
[Collection(HostCollection.Name)]
public sealed class WalletTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own sandbox and
    /// disposes it afterwards.
    /// </summary>
    private readonly AnalyticsSandbox _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Builds the exact line the sandbox records. In wallet reports p1 is the size of the change
    /// without its sign and p2 the balance before it, so spending 50 of 50 gives p1=50 p2=50.
    /// </summary>
    private static string Event(string name, long p1, long p2, string extra1, string extra2 = "") =>
        $"trackEvent name={name} p1={p1} p2={p2} p3=0 p4=0 extra1={extra1} extra2={extra2} tag= context=";

    /// <summary>
    /// Silent suppresses the dispatched event but not the report, and a zero change is dispatched
    /// without being reported. Spending 51 of 50 is refused outright. int.MinValue has no positive
    /// counterpart in int and must be refused as well. Adding 10 to int.MaxValue - 5 stops at
    /// int.MaxValue, while the report still says 10.
    /// </summary>
    public static TheoryData<int, int, bool, bool, int, string[], int[]> MoneyChanges => new()
    {
        // coins, delta, silent -> result, coins after, reports, dispatched deltas
        { 50, -50, false, true, 0, [Event("soft_outcome", 50, 50, "gun")], [-50] },
        { 50, -51, false, false, 50, [], [] },
        { 50, 0, false, true, 50, [], [0] },
        { 50, 0, true, true, 50, [], [] },
        { 50, 25, true, true, 75, [Event("soft_income", 25, 50, "outcome")], [] },
        { 50, int.MinValue, false, false, 50, [], [] },
        { int.MaxValue - 5, 10, true, true, int.MaxValue, [Event("soft_income", 10, int.MaxValue - 5, "outcome")], [] },
    };

    [Theory]
    [MemberData(nameof(MoneyChanges))]
    public void Money_changes_are_refused_when_they_would_overdraw(int coins, int delta, bool silent, bool expectedResult,
        int expectedCoins, string[] expectedReports, int[] expectedDeltas)
    {
        Var.Coins = coins;
        var heard = _kit.Listen<MoneyAmountChangedEvent>();

        var result = ChangeMoneyAmount(delta, MoneyChangeSource.Outcome, "gun", silent);

        Assert.Equal(expectedResult, result);
        Assert.Equal(expectedCoins, GetCurrentAmountOfMoney());
        Assert.Equal(expectedReports, _kit.Take());
        Assert.Equal(expectedDeltas, heard.Select(e => e.Delta));
    }

    [Fact]
    public void Setting_the_money_outright_tells_the_headers_and_reports_nothing()
    {
        Var.Coins = 80;
        var heard = _kit.Listen<MoneyAmountChangedEvent>();

        SetMoneyAmount(30);

        Assert.Equal(30, Var.Coins);
        // The event carries the difference and not the new balance: 30 - 80 = -50.
        Assert.Equal([-50], heard.Select(e => e.Delta));
        Assert.Empty(_kit.Take());
    }

    [Fact]
    public void Gears_below_zero_are_saved_as_zero_while_the_requested_spend_is_reported()
    {
        Var.Gears = 4;

        GearsAgent.ChangeRealGearsCount(-10, GearsAgent.GearsChangeSource.GunPurchaseInventory, false);

        // 4 - 10 would be -6, so zero is saved, and the displayed count follows because the write
        // is not silent. The report keeps the full 10.
        Assert.Equal(0, GearsAgent.GetRealGearsCount());
        Assert.Equal(0, GearsAgent.VisualGearsCount);
        Assert.Equal([Event("gears_outcome", 10, 4, "", "")], _kit.Take());
    }

    [Fact]
    public void The_purchased_item_name_goes_with_the_next_gears_write_only()
    {
        Var.Gears = 20;
        GearsAgent.SetNextPurchasedItemName("minigun");

        // The income write uses up the name although its own report does not carry it, so the
        // spend that follows goes out with an empty item. The final zero write reports nothing,
        // and the balance ends at 20 + 5 - 3 = 22.
        GearsAgent.ChangeRealGearsCount(5, GearsAgent.GearsChangeSource.Boss, false);
        GearsAgent.ChangeRealGearsCount(-3, GearsAgent.GearsChangeSource.GunPurchaseShop, false);
        GearsAgent.ChangeRealGearsCount(0, GearsAgent.GearsChangeSource.Cheat, false);

        Assert.Equal([Event("gears_income", 5, 20, "boss"), Event("gears_outcome", 3, 25, "", "")], _kit.Take());
        Assert.Equal(22, Var.Gears);
    }

    [Fact]
    public void A_gears_write_during_the_started_event_carries_its_enemy_type()
    {
        Var.Gears = 10;
        GearsAgent.ChangeRealGearsCount(-2, GearsAgent.GearsChangeSource.GunPurchaseShop, false);
        // The same spend is made before and after the event starts, so the two lines differ by the
        // enemy type in extra1 and the item name in extra2.
        _kit.Links.RunningEvent = new RunningEventInfo("night-1", "alien", 3600);
        GearsAgent.SetNextPurchasedItemName("laser");
        GearsAgent.ChangeRealGearsCount(-2, GearsAgent.GearsChangeSource.GunPurchaseShop, false);

        Assert.Equal([Event("gears_outcome", 2, 10, "", ""), Event("gears_outcome", 2, 8, "alien", "laser")], _kit.Take());
    }

    [Fact]
    public void Displayed_gears_lag_a_silent_write_until_they_are_reset()
    {
        Var.Gears = 7;
        var labels = _kit.Listen<ShouldUpdateGearsLabelEvent>();

        // This read has a side effect, since it dispatches a label event. It must come before the
        // silent write, or the displayed count would start at 12 and show no lag.
        Assert.Equal(7, GearsAgent.VisualGearsCount); // first use shows the saved count once
        GearsAgent.ChangeRealGearsCount(5, GearsAgent.GearsChangeSource.EventLevel, silent: true);
        Assert.Equal(12, Var.Gears);
        Assert.Equal(7, GearsAgent.VisualGearsCount);
        Assert.Single(labels);

        GearsAgent.ResetVisualGearsCount();
        Assert.Equal(12, GearsAgent.VisualGearsCount);
        Assert.Equal(2, labels.Count);
    }

    [Fact]
    public void Gears_over_time_are_saved_at_once_and_shown_counting_to_the_balance()
    {
        Var.Gears = 100;
        var labels = _kit.Listen<ShouldUpdateGearsLabelEvent>();
        var shown = new List<int>();
        GlobalEventListener(() => shown.Add(GearsAgent.VisualGearsCount));

        GearsAgent.ChangeRealGearsCountOverTime(-60, GearsAgent.GearsChangeSource.GunPurchaseShop, 0.5f);
        Assert.Equal(40, Var.Gears);
        Assert.Equal([Event("gears_outcome", 60, 100, "", "")], _kit.Take());
        // The balance and the report were already final before any frame ran; stepping frames
        // moves just the displayed count from 100 down to 40.
        _kit.Host.StepFrames(60);

        Assert.Equal(40, GearsAgent.VisualGearsCount);
        var during = shown.Skip(1).SkipLast(1).ToList(); // after the first-use label, before the final reset
        Assert.True(during.Count >= 20, "the label follows every step of the count");
        Assert.All(during, v => Assert.InRange(v, 40, 100));
        // A sequence equal to its own descending sort never rises, so the label may repeat a value
        // but not jump back up.
        Assert.Equal(during.OrderByDescending(v => v), during);
        var settled = labels.Count;
        _kit.Host.StepFrames(5);
        Assert.Equal(settled, labels.Count);
    }

    [Fact]
    public void Energy_changes_of_zero_are_reported_and_results_below_zero_are_saved_as_zero()
    {
        Var.EnergyCount = 3;

        EnergyAgent.ChangeRealEnergyCount(0, EnergyAgent.EnergyChangeSource.RestartLevel, "zombie", false);
        EnergyAgent.ChangeRealEnergyCount(-5, EnergyAgent.EnergyChangeSource.LevelStart, "zombie", false);
        EnergyAgent.ChangeRealEnergyCount(1, EnergyAgent.EnergyChangeSource.Sphere, "", false);

        // Unlike gears, a zero change is reported here, as an outcome of 0. The second spend finds
        // 3, reports 5 and saves 0, which is why the income after it shows p2=0.
        Assert.Equal(
        [
            Event("energy_outcome", 0, 3, "zombie"),
            Event("energy_outcome", 5, 3, "zombie"),
            Event("energy_income", 1, 0, "sphere"),
        ], _kit.Take());
        Assert.Equal(1, EnergyAgent.GetRealEnergyCount());
        Assert.Equal(1, EnergyAgent.VisualEnergyCount);
    }

    [Fact]
    public void The_events_own_energy_writes_are_not_reported()
    {
        var labels = _kit.Listen<ShouldUpdateEnergyLabelEvent>();

        EnergyAgent.SetRealEnergyCount(5, silent: false);
        EnergyAgent.SetRealEnergyCount(-2, silent: true);

        Assert.Empty(_kit.Take());
        Assert.Equal(0, Var.EnergyCount);
        // The silent -2 is saved as 0, but the display still shows the 5 from the loud write.
        Assert.Equal(5, EnergyAgent.VisualEnergyCount);
        Assert.Equal(2, labels.Count); // first use, then the loud write
    }

    /// <summary>
    /// Runs the callback while the event is being dispatched, so it can sample the displayed count
    /// at that moment; a list of events read afterwards would show just the final count.
    /// </summary>
    private void GlobalEventListener(Action onLabel) =>
        Generic.GlobalEventDispatcher.GlobalEventDispatcher.Instance.AddListener<ShouldUpdateGearsLabelEvent>(_ => onLabel());
}
