using Engine;
using OrvaneKit;

namespace Game.Tests.Services;

[Collection(HostCollection.Name)]
public class LocalStoreTests
{
    private static readonly ZQProductInfo Money = new() { Id = "in.app.money.opt1.usd3", Type = ZQProductType.Consumable };
    private static readonly ZQProductInfo Starter = new() { Id = "in.app.starter.usd1", Type = ZQProductType.NonConsumable };

    private static (bool Success, ZQPurchasedProduct? Product, ZQBillingError? Error) Buy(KitSandbox kit, ZQProductInfo info)
    {
        (bool, ZQPurchasedProduct?, ZQBillingError?)? answer = null;
        Orvane.PurchaseProduct(info, (ok, product, error) => answer = (ok, product, error),
            new ZQPurchaseOptions { Store = ZQPurchaseStore.AppStore });
        kit.Host.StepFrames(2);
        Assert.NotNull(answer);
        return answer.Value;
    }

    private static (bool Success, ZQBillingError? Error) Confirm(KitSandbox kit, ZQPurchasedProduct product)
    {
        (bool, ZQBillingError?)? answer = null;
        Orvane.ConfirmPurchase(product, (ok, error) => answer = (ok, error));
        kit.Host.StepFrames(2);
        Assert.NotNull(answer);
        return answer.Value;
    }

    private static string[] NonConfirmedIds(KitSandbox kit)
    {
        ZQPurchasedProduct[]? products = null;
        Orvane.GetNonConfirmedProducts((list, _) => products = list);
        kit.Host.StepFrames(2);
        Assert.NotNull(products);
        return products.Select(p => p.TransactionId).ToArray();
    }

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
        Assert.Contains(product!.TransactionId, File.ReadAllText(kit.DataFile("store_ledger.json")));
        Assert.Equal(new[] { product.TransactionId }, NonConfirmedIds(kit));

        Assert.True(Confirm(kit, product).Success);
        Assert.Empty(NonConfirmedIds(kit));

        var again = Confirm(kit, product);
        Assert.False(again.Success);
        Assert.Equal(ZQBillingErrorType.AlreadyConfirmed, again.Error!.Type);

        kit.Restart();
        Assert.Empty(NonConfirmedIds(kit));
        Assert.False(Confirm(kit, product).Success);
    }

    [Fact]
    public void A_paid_purchase_left_unconfirmed_comes_back_after_a_restart_and_can_be_confirmed_once()
    {
        using var kit = new KitSandbox();
        kit.StartKit();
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
        using var log = Log.Capture();

        Assert.Empty(NonConfirmedIds(kit));
        Assert.Single(log.Errors, e => e.Contains("store ledger", StringComparison.Ordinal) && e.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(kit.DataDir, "store_ledger.json.damaged-*"));

        var bought = Buy(kit, Money);
        Assert.True(bought.Success);
        kit.Restart();
        Assert.Equal(new[] { bought.Product!.TransactionId }, NonConfirmedIds(kit));
    }

    [Theory]
    [InlineData("in.app.unknown", ZQBillingErrorType.ProductUnavailable)]
    [InlineData("in.app.money.opt1.usd3", ZQBillingErrorType.NotInitialized)]
    public void A_purchase_that_cannot_be_made_answers_with_an_error_and_records_nothing(string id, ZQBillingErrorType expected)
    {
        using var kit = new KitSandbox();
        if (expected != ZQBillingErrorType.NotInitialized) kit.StartKit();
        var answer = Buy(kit, new ZQProductInfo { Id = id, Type = ZQProductType.Consumable });
        Assert.False(answer.Success);
        Assert.Null(answer.Product);
        Assert.Equal(expected, answer.Error!.Type);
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
        Assert.Null(error);
        var product = Assert.Single(products!);
        Assert.Equal(Money.Id, product.Id);
        Assert.Equal(2.99f, product.Price);
        Assert.Equal("$2.99", product.LocalizedPrice);
    }
}
