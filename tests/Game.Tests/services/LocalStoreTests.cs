/*
 * Checks the local store through the kit's billing calls: buying, confirming, listing, restoring,
 * and carrying on when its ledger is damaged, oversized or blocked. The helpers each make one
 * call, step two frames for the callback and return the answer, so a test reads as a plain
 * sequence. What passes from one run to the next is the ledger in the sandbox's data folder, which
 * Restart leaves in place. A purchase goes from paid to confirmed, and the tests follow it through
 * that change by transaction id.
 */
using Engine;
using OrvaneKit;

namespace Game.Tests.Services;

[Collection(HostCollection.Name)]
public class LocalStoreTests
{
    /// <summary>
    /// Consumable, so tests can buy it repeatedly, each time under a new transaction id.
    /// </summary>
    private static readonly ZQProductInfo Money = new() { Id = "in.app.money.opt1.usd3", Type = ZQProductType.Consumable };
    /// <summary>
    /// Non-consumable: owned from its confirmation on, after which a second purchase is refused.
    /// </summary>
    private static readonly ZQProductInfo Starter = new() { Id = "in.app.starter.usd1", Type = ZQProductType.NonConsumable };

    /// <summary>
    /// Also used before the kit is started, where it returns the error. The nullable tuple tells a
    /// callback that never came, which fails here, from a purchase that was answered with a
    /// failure.
    /// </summary>
    private static (bool Success, ZQPurchasedProduct? Product, ZQBillingError? Error) Buy(KitSandbox kit, ZQProductInfo info)
    {
        (bool, ZQPurchasedProduct?, ZQBillingError?)? answer = null;
        Orvane.PurchaseProduct(info, (ok, product, error) => answer = (ok, product, error),
            new ZQPurchaseOptions { Store = ZQPurchaseStore.AppStore });
        kit.Host.StepFrames(2);
        Assert.NotNull(answer);
        return answer.Value;
    }

    /// <summary>
    /// A refused confirmation is returned, not asserted, so callers that need it to succeed must
    /// check Success.
    /// </summary>
    private static (bool Success, ZQBillingError? Error) Confirm(KitSandbox kit, ZQPurchasedProduct product)
    {
        (bool, ZQBillingError?)? answer = null;
        Orvane.ConfirmPurchase(product, (ok, error) => answer = (ok, error));
        kit.Host.StepFrames(2);
        Assert.NotNull(answer);
        return answer.Value;
    }

    /// <summary>
    /// Transaction ids of purchases that are paid but not yet confirmed; a null list fails the
    /// test, an empty one is a valid answer.
    /// </summary>
    private static string[] NonConfirmedIds(KitSandbox kit)
    {
        ZQPurchasedProduct[]? products = null;
        Orvane.GetNonConfirmedProducts((list, _) => products = list);
        kit.Host.StepFrames(2);
        Assert.NotNull(products);
        return products.Select(p => p.TransactionId).ToArray();
    }

    /// <summary>
    /// Returns product ids, unlike NonConfirmedIds, because ownership belongs to the product and
    /// not to one transaction.
    /// </summary>
    private static string[] Owned(KitSandbox kit)
    {
        string[]? ids = null;
        Orvane.GetPurchasedProducts((list, _, _) => ids = list);
        kit.Host.StepFrames(2);
        Assert.NotNull(ids);
        return ids;
    }

    [Fact]
    public void A_purchase_is_in_the_ledger_before_the_game_hears_of_it_and_once_confirmed_is_never_offered_again()
    {
        using var kit = new KitSandbox();
        kit.StartKit();

        var (success, product, error) = Buy(kit, Money);
        Assert.True(success);
        Assert.Null(error);
        // The purchase is still unconfirmed here and its id is already in the file, so a crash
        // before confirming would not lose it.
        Assert.Contains(product!.TransactionId, File.ReadAllText(kit.DataFile("store_ledger.json")));
        Assert.Equal(new[] { product.TransactionId }, NonConfirmedIds(kit));

        Assert.True(Confirm(kit, product).Success);
        Assert.Empty(NonConfirmedIds(kit));

        var again = Confirm(kit, product);
        Assert.False(again.Success);
        Assert.Equal(ZQBillingErrorType.AlreadyConfirmed, again.Error!.Type);

        kit.Restart();
        Assert.Empty(NonConfirmedIds(kit));
        // Still refused in a new run, so the confirmation was read back from the ledger and not
        // just held in memory.
        Assert.False(Confirm(kit, product).Success);
    }

    [Fact]
    public void A_paid_purchase_left_unconfirmed_comes_back_after_a_restart_and_can_be_confirmed_once()
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        // Both purchases are of the same product, so only the transaction id can tell which one is
        // still open after the restart.
        var first = Buy(kit, Money).Product!;
        var second = Buy(kit, Money).Product!;
        Assert.NotEqual(first.TransactionId, second.TransactionId);
        Assert.True(Confirm(kit, first).Success);

        kit.Restart();
        Assert.Equal(new[] { second.TransactionId }, NonConfirmedIds(kit));
        Assert.True(Confirm(kit, second).Success);

        kit.Restart();
        Assert.Empty(NonConfirmedIds(kit));
        // A new purchase after restarts does not reuse an old transaction id.
        var third = Buy(kit, Money).Product!;
        Assert.DoesNotContain(third.TransactionId, new[] { first.TransactionId, second.TransactionId });
    }

    [Fact]
    public void A_non_consumable_is_owned_once_confirmed_and_cannot_be_bought_twice()
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        var starter = Buy(kit, Starter).Product!;
        // Paying is not enough: the product is not listed as owned until the purchase is
        // confirmed.
        Assert.Empty(Owned(kit));
        Confirm(kit, starter);
        Assert.Equal(new[] { Starter.Id }, Owned(kit));

        var twice = Buy(kit, Starter);
        Assert.False(twice.Success);
        Assert.Equal(ZQBillingErrorType.AlreadyOwned, twice.Error!.Type);

        kit.Restart();
        string[]? restored = null;
        Orvane.RestorePurchases((ids, _, _) => restored = ids, ZQRestorePopupDisplayMode.Always);
        kit.Host.StepFrames(2);
        Assert.Equal(new[] { Starter.Id }, restored);
    }

    [Fact]
    public void A_damaged_ledger_is_reported_set_aside_and_the_store_goes_on()
    {
        using var kit = new KitSandbox();
        File.WriteAllText(kit.DataFile("store_ledger.json"), "{\"transactions\": [ {\"TransactionId\": ");
        kit.StartKit();
        // Capture begins after start-up and still sees the error, so the ledger is read at the
        // first store call and not when the kit starts.
        using var log = Log.Capture();

        Assert.Empty(NonConfirmedIds(kit));
        Assert.Single(log.Errors, e => e.Contains("store ledger", StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(kit.DataDir, "store_ledger.json.damaged-*"));

        var bought = Buy(kit, Money);
        Assert.True(bought.Success);
        kit.Restart();
        // Shows that a usable ledger was written in place of the damaged one, since the purchase
        // survives the restart.
        Assert.Equal(new[] { bought.Product!.TransactionId }, NonConfirmedIds(kit));
    }

    [Theory]
    [InlineData("in.app.unknown", ZQBillingErrorType.ProductUnavailable)]
    [InlineData("in.app.money.opt1.usd3", ZQBillingErrorType.NotInitialized)]
    public void A_purchase_that_cannot_be_made_answers_with_an_error_and_records_nothing(string id, ZQBillingErrorType expected)
    {
        using var kit = new KitSandbox();
        // The second case names a product the catalogue has, so leaving the kit unstarted is the
        // only reason for its failure.
        if (expected != ZQBillingErrorType.NotInitialized) kit.StartKit();
        var answer = Buy(kit, new ZQProductInfo { Id = id, Type = ZQProductType.Consumable });
        Assert.False(answer.Success);
        Assert.Null(answer.Product);
        Assert.Equal(expected, answer.Error!.Type);
        // A refused purchase must not even create the ledger file.
        Assert.False(File.Exists(kit.DataFile("store_ledger.json")));
    }

    [Fact]
    public void Products_come_from_the_catalogue_with_prices_and_unknown_ids_are_left_out()
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        ZQProduct[]? products = null;
        ZQBillingError? error = null;
        Orvane.GetAvailableProducts(new[] { Money, new ZQProductInfo { Id = "in.app.nothing" } }, (list, e) => (products, error) = (list, e));
        kit.Host.StepFrames(2);
        // The unknown id is simply left out; it does not turn the whole answer into an error.
        Assert.Null(error);
        var product = Assert.Single(products!);
        Assert.Equal(Money.Id, product.Id);
        Assert.Equal(2.99f, product.Price);
        Assert.Equal("$2.99", product.LocalizedPrice);
    }

    /// <summary>
    /// Joins the restored product ids with commas, so one string comparison checks both which
    /// products came back and how many.
    /// </summary>
    private static string Restored(KitSandbox kit)
    {
        string[]? restored = null;
        Orvane.RestorePurchases((ids, _, _) => restored = ids, ZQRestorePopupDisplayMode.Always);
        kit.Host.StepFrames(2);
        Assert.NotNull(restored);
        return string.Join(",", restored);
    }

    /// <summary>
    /// Each entry is well-formed JSON that the store cannot accept as a record, such as one with a
    /// null id, a bare null or a state of "Lost". The file as a whole still parses, which sets
    /// these cases apart from a cut-off ledger.
    /// </summary>
    [Theory]
    [InlineData("{\"TransactionId\": null, \"ProductId\": \"in.app.money.opt1.usd3\"}")]
    [InlineData("{\"TransactionId\": \"local-7\", \"ProductId\": null}")]
    [InlineData("null")]
    [InlineData("{\"TransactionId\": \"local-1\", \"ProductId\": \"in.app.money.opt1.usd3\"}")]
    [InlineData("{\"TransactionId\": \"local-8\", \"State\": \"Lost\"}")]
    public void An_unreadable_ledger_entry_is_reported_and_kept_aside_while_the_owned_products_stand_and_the_store_answers(string entry)
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        Confirm(kit, Buy(kit, Starter).Product!);
        var ledger = kit.DataFile("store_ledger.json");
        var good = File.ReadAllText(ledger);
        // Puts the bad entry right after the confirmed starter purchase, inside the same array, so
        // that a sound record and a bad one sit side by side.
        var damaged = good.Replace("]", ", " + entry + "]", StringComparison.Ordinal);
        File.WriteAllText(ledger, damaged);

        kit.Restart();
        using var log = Log.Capture();

        Assert.Equal(Starter.Id, Restored(kit));
        Assert.Contains(log.Errors, e => e.Contains(ledger, StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(kit.DataDir, "store_ledger.json.damaged-*"));
        // The copy set aside must be the full text as found, including the entries that could
        // still be read.
        Assert.Equal(damaged, File.ReadAllText(aside));
        var bought = Buy(kit, Money);
        Assert.True(bought.Success);
        Assert.Equal(new[] { bought.Product!.TransactionId }, NonConfirmedIds(kit));
    }

    /// <summary>
    /// The cut-off case loses the id file, but its text still shows "local-2", the number to
    /// continue after. The other two hold no id at all and keep the id file instead.
    /// </summary>
    [Theory]
    [InlineData("garbage", true)]
    [InlineData("{\"transactions\": [ {\"TransactionId\": \"local-2\", \"Produ", false)]
    [InlineData("{\"transactions\": 5}", true)]
    public void Transaction_ids_never_repeat_in_a_data_folder_even_when_the_ledger_is_set_aside(string damage, bool keepIdFile)
    {
        using var kit = new KitSandbox();
        kit.StartKit();
        var used = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var product = Buy(kit, Money).Product!;
            Confirm(kit, product);
            used.Add(product.TransactionId);
        }
        File.WriteAllText(kit.DataFile("store_ledger.json"), damage);
        // The last-id file sits beside the ledger and remembers the highest id separately, so it
        // can outlive a ledger that is set aside.
        if (!keepIdFile) File.Delete(kit.DataFile("store_ledger.json.last-id"));

        kit.Restart();
        var next = Buy(kit, Money).Product!;

        Assert.DoesNotContain(next.TransactionId, used);
        Assert.Single(Directory.GetFiles(kit.DataDir, "store_ledger.json.damaged-*"));
    }

    [Fact]
    public void A_ledger_beyond_the_size_cap_is_set_aside_and_the_store_goes_on()
    {
        using var kit = new KitSandbox();
        // A readable ledger, only far larger than any the store writes.
        File.WriteAllText(kit.DataFile("store_ledger.json"),
            "{\"transactions\": [], \"padding\": \"" + new string('x', (int)Engine.Persistence.SavedFile.MaxBytes) + "\"}");
        kit.StartKit();
        using var log = Log.Capture();

        Assert.Empty(NonConfirmedIds(kit));
        // The file would parse as an empty ledger, so it is its size that gets it reported and set
        // aside.
        Assert.Contains(log.Errors, e => e.Contains("store_ledger.json", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(kit.DataDir, "store_ledger.json.damaged-*"));
        Assert.True(Buy(kit, Money).Success);
    }

    [Fact]
    public void A_folder_in_the_ledger_s_place_fails_each_purchase_cleanly_and_is_said_once()
    {
        using var kit = new KitSandbox();
        var ledger = kit.DataFile("store_ledger.json");
        Directory.CreateDirectory(ledger);
        kit.StartKit();
        using var log = Log.Capture();

        // Three attempts, each answered with StorageFailure, against a single logged error: the
        // game hears of every failure while the log is not flooded.
        for (var i = 0; i < 3; i++)
        {
            var answer = Buy(kit, Money);
            Assert.False(answer.Success);
            Assert.Equal(ZQBillingErrorType.StorageFailure, answer.Error!.Type);
        }

        var error = Assert.Single(log.Errors);
        Assert.Contains(ledger, error);
        Assert.Contains("in the way", error);
    }
}
