using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Persistence;
using Engine.Resources;
using Engine.Timing;

namespace OrvaneKit.Native;

/// <summary>One product of the local catalogue.</summary>
internal sealed class CatalogueProduct
{
    public string Id { get; set; } = "";
    public ZQProductType Type { get; set; }
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public float Price { get; set; }
    public string CurrencyCode { get; set; } = "USD";
}

internal sealed class StoreCatalogue
{
    [JsonPropertyName("products")]
    public List<CatalogueProduct> Products { get; set; } = new();
}

internal enum TransactionState { Paid, Confirmed }

/// <summary>One purchase as the ledger keeps it.</summary>
internal sealed class LedgerTransaction
{
    public string TransactionId { get; set; } = "";
    public string ProductId { get; set; } = "";
    public ZQProductType Type { get; set; }
    public TransactionState State { get; set; }
    public long PurchasedAt { get; set; }
    public long ConfirmedAt { get; set; }
}

internal sealed class LedgerFile
{
    [JsonPropertyName("transactions")]
    public List<LedgerTransaction> Transactions { get; set; } = new();
}

/// <summary>
/// The local store: a catalogue with prices and a ledger of transactions in the data folder. A
/// transaction is on disk before the game hears of it, and once confirmed it is never offered again.
/// </summary>
internal sealed class LocalStore
{
    private readonly string _ledgerFile;
    private readonly string _catalogueAsset;
    private List<CatalogueProduct>? _catalogue;
    private LedgerFile? _ledger;

    public LocalStore(string ledgerFile, string catalogueAsset)
    {
        _ledgerFile = ledgerFile;
        _catalogueAsset = catalogueAsset;
    }

    public string LedgerPath => DataFolder.Combine(_ledgerFile);

    private List<LedgerTransaction> Transactions => (_ledger ??= LoadLedger()).Transactions;

    public ZQProduct[] Fetch(IEnumerable<ZQProductInfo> wanted)
    {
        var ids = new HashSet<string>(wanted.Select(w => w.Id), StringComparer.Ordinal);
        return Catalogue().Where(p => ids.Contains(p.Id)).Select(ToProduct).ToArray();
    }

    public ZQProduct? Find(string id)
    {
        var product = Catalogue().FirstOrDefault(p => p.Id == id);
        return product == null ? null : ToProduct(product);
    }

    /// <summary>Ids of the non-consumables the player owns.</summary>
    public string[] OwnedNonConsumables() => Transactions
        .Where(t => t.State == TransactionState.Confirmed && t.Type == ZQProductType.NonConsumable)
        .Select(t => t.ProductId).Distinct().ToArray();

    public ZQPurchasedProduct[] NonConfirmed() => Transactions
        .Where(t => t.State == TransactionState.Paid).Select(ToPurchased).ToArray();

    /// <summary>Records a paid purchase; the record is saved before it is returned.</summary>
    public (ZQPurchasedProduct? Product, ZQBillingError? Error) Purchase(ZQProduct product, ZQPurchaseStore store)
    {
        if (product.Type == ZQProductType.NonConsumable &&
            Transactions.Any(t => t.ProductId == product.Id && t.Type == ZQProductType.NonConsumable))
            return (null, new ZQBillingError("Product is already owned: " + product.Id, ZQBillingErrorType.AlreadyOwned));

        var transaction = new LedgerTransaction
        {
            TransactionId = NextTransactionId(),
            ProductId = product.Id,
            Type = product.Type,
            State = TransactionState.Paid,
            PurchasedAt = Clock.UnixSeconds,
        };
        Transactions.Add(transaction);
        if (!SaveLedger())
        {
            Transactions.Remove(transaction);
            return (null, new ZQBillingError("The purchase could not be recorded.", ZQBillingErrorType.StorageFailure));
        }
        var purchased = ToPurchased(transaction);
        purchased.Store = store;
        purchased.LocalizedPrice = product.LocalizedPrice;
        purchased.CurrencyCode = product.CurrencyCode;
        return (purchased, null);
    }

    /// <summary>Marks a paid transaction confirmed; a second confirmation is refused.</summary>
    public ZQBillingError? Confirm(ZQPurchasedProduct product)
    {
        var transaction = Transactions.FirstOrDefault(t => t.TransactionId == product.TransactionId);
        if (transaction == null)
            return new ZQBillingError("Unknown transaction: " + product.TransactionId, ZQBillingErrorType.TransactionNotFound);
        if (transaction.State == TransactionState.Confirmed)
            return new ZQBillingError("Transaction already confirmed: " + product.TransactionId, ZQBillingErrorType.AlreadyConfirmed);
        transaction.State = TransactionState.Confirmed;
        transaction.ConfirmedAt = Clock.UnixSeconds;
        if (SaveLedger()) return null;
        transaction.State = TransactionState.Paid;
        transaction.ConfirmedAt = 0;
        return new ZQBillingError("The confirmation could not be recorded.", ZQBillingErrorType.StorageFailure);
    }

    private string NextTransactionId()
    {
        var next = 1 + Transactions.Select(t => t.TransactionId.StartsWith("local-", StringComparison.Ordinal)
                && long.TryParse(t.TransactionId.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
            .DefaultIfEmpty(0).Max();
        return "local-" + next.ToString(CultureInfo.InvariantCulture);
    }

    private List<CatalogueProduct> Catalogue()
    {
        if (_catalogue != null) return _catalogue;
        var text = AssetStore.LoadText(_catalogueAsset);
        if (text == null)
        {
            OrvaneDebug.LogError("[LocalStore] product catalogue not found: " + _catalogueAsset);
            return _catalogue = new();
        }
        try
        {
            _catalogue = JsonSerializer.Deserialize<StoreCatalogue>(text, ZQManager.JsonOptions)?.Products ?? new();
        }
        catch (JsonException e)
        {
            OrvaneDebug.LogError($"[LocalStore] product catalogue {_catalogueAsset} is broken: {e.Message}");
            _catalogue = new();
        }
        return _catalogue;
    }

    private LedgerFile LoadLedger()
    {
        var path = LedgerPath;
        if (!File.Exists(path)) return new LedgerFile();
        try
        {
            var ledger = JsonSerializer.Deserialize<LedgerFile>(File.ReadAllText(path), ZQManager.JsonOptions);
            if (ledger?.Transactions != null && ledger.Transactions.All(t => t != null && t.TransactionId.Length > 0))
                return ledger;
            throw new JsonException("no transaction list");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the damaged file for inspection instead of writing over it.
            var aside = path + ".damaged-" + Clock.UnixSeconds.ToString(CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not move it)"; }
            OrvaneDebug.LogError($"[LocalStore] store ledger {path} is damaged and was set aside as {aside}: {e.Message}");
            return new LedgerFile();
        }
    }

    private bool SaveLedger() =>
        new FileSystemService(_ledgerFile).SaveFile(JsonSerializer.SerializeToUtf8Bytes(_ledger, ZQManager.JsonOptions));

    private static ZQProduct ToProduct(CatalogueProduct p) => new()
    {
        Id = p.Id,
        Name = p.Name,
        Type = p.Type,
        Description = p.Description,
        Price = p.Price,
        CurrencyCode = p.CurrencyCode,
        LocalizedPrice = LocalizedPrice(p.Price, p.CurrencyCode),
    };

    private static string LocalizedPrice(float price, string currency)
    {
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency == "USD" ? "$" + amount : amount + " " + currency;
    }

    private static ZQPurchasedProduct ToPurchased(LedgerTransaction t) => new()
    {
        Id = t.ProductId,
        Type = t.Type,
        TransactionId = t.TransactionId,
        PurchaseToken = t.TransactionId,
    };
}
