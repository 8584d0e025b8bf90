/*
 * Sells the products of a JSON catalogue asset and records each purchase in a JSON ledger in the
 * data folder. The catalogue and the ledger are loaded on first use and then kept in memory, and
 * each change to the ledger writes the whole list again. Purchase takes a new id, adds a Paid
 * entry and saves; Confirm turns that entry to Confirmed and saves; both undo their change in
 * memory when the save fails, so memory and disk agree. Loading also repairs: a damaged ledger is
 * moved aside and its readable entries go on, while one that cannot be read or moved blocks all
 * saving.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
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

/// <summary>
/// Root object of the catalogue asset. Without a "products" property the list stays empty; an
/// explicit null is turned into an empty list by Catalogue.
/// </summary>
internal sealed class StoreCatalogue
{
    [JsonPropertyName("products")]
    public List<CatalogueProduct> Products { get; set; } = new();
}

/// <summary>
/// Paid must stay the first value: a ledger entry without a state reads as 0, so it counts as
/// unconfirmed and is offered again.
/// </summary>
internal enum TransactionState { Paid, Confirmed }

/// <summary>One purchase as the ledger keeps it.</summary>
internal sealed class LedgerTransaction
{
    public string TransactionId { get; set; } = "";
    public string ProductId { get; set; } = "";
    public ZQProductType Type { get; set; }
    public TransactionState State { get; set; }
    public long PurchasedAt { get; set; }
    /// <summary>
    /// Unix seconds like PurchasedAt; 0 as long as the transaction is only paid.
    /// </summary>
    public long ConfirmedAt { get; set; }
}

/// <summary>
/// Root object of the ledger. LoadLedger looks up "transactions" by its exact name, so the two must
/// change together.
/// </summary>
internal sealed class LedgerFile
{
    [JsonPropertyName("transactions")]
    public List<LedgerTransaction> Transactions { get; set; } = new();
}

/// <summary>
/// The local store: a catalogue with prices and a ledger of transactions in the data folder. A
/// transaction is on disk before the game hears of it, and once confirmed it is never offered again.
/// Transaction ids never repeat in a data folder: the last one issued is also kept in a file of its own,
/// so a ledger that is lost or set aside does not start the count again.
/// </summary>
internal sealed partial class LocalStore
{
    private const string IdPrefix = "local-";

    private readonly string _ledgerFile;
    private readonly string _lastIdFile;
    private readonly string _catalogueAsset;
    /// <summary>
    /// Null until the first lookup. A failed load leaves an empty list here, so the asset is not
    /// tried again by this object.
    /// </summary>
    private List<CatalogueProduct>? _catalogue;
    /// <summary>
    /// Null until Transactions is first read; SaveLedger writes whatever this field holds, so it
    /// has to be filled before a save.
    /// </summary>
    private LedgerFile? _ledger;
    // A ledger on disk that could not be read nor moved aside: nothing is written over it.
    private bool _ledgerLocked;

    public LocalStore(string ledgerFile, string catalogueAsset)
    {
        _ledgerFile = ledgerFile;
        _lastIdFile = ledgerFile + ".last-id";
        _catalogueAsset = catalogueAsset;
    }

    public string LedgerPath => DataFolder.Combine(_ledgerFile);

    private string LastIdPath => DataFolder.Combine(_lastIdFile);

    private List<LedgerTransaction> Transactions => (_ledger ??= LoadLedger()).Transactions;

    /// <summary>
    /// Answers in catalogue order, not in the order asked. Ids the catalogue lacks are left out
    /// without an error, and an id asked for twice counts once.
    /// </summary>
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

    /// <summary>
    /// These come from the ledger alone, so store, price and currency are not filled in as they are
    /// on the result of Purchase.
    /// </summary>
    public ZQPurchasedProduct[] NonConfirmed() => Transactions
        .Where(t => t.State == TransactionState.Paid).Select(ToPurchased).ToArray();

    /// <summary>Records a paid purchase; the record is saved before it is returned.</summary>
    public (ZQPurchasedProduct? Product, ZQBillingError? Error) Purchase(ZQProduct product, ZQPurchaseStore store)
    {
        // The state is not looked at: a non-consumable that is paid but not yet confirmed is
        // refused too, although OwnedNonConsumables does not list it yet.
        if (product.Type == ZQProductType.NonConsumable &&
            Transactions.Any(t => t.ProductId == product.Id && t.Type == ZQProductType.NonConsumable))
            return (null, new ZQBillingError("Product is already owned: " + product.Id, ZQBillingErrorType.AlreadyOwned));

        // The number is used up from here on. If the ledger save below fails, it is skipped and
        // the next purchase gets a higher one.
        var id = NextTransactionId();
        if (id.Length == 0)
            return (null, new ZQBillingError("The purchase could not be recorded.", ZQBillingErrorType.StorageFailure));
        var transaction = new LedgerTransaction
        {
            TransactionId = id,
            ProductId = product.Id,
            Type = product.Type,
            State = TransactionState.Paid,
            PurchasedAt = Clock.UnixSeconds,
        };
        // Added before the save because SaveLedger writes the list in memory.
        Transactions.Add(transaction);
        if (!SaveLedger())
        {
            // Left in the list, the unsaved entry would be offered by NonConfirmed, make a
            // non-consumable count as owned, and reach the disk with the next successful save.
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
        // Only the transaction id is compared; the other values of the product passed in have no
        // influence on the ledger.
        var transaction = Transactions.FirstOrDefault(t => t.TransactionId == product.TransactionId);
        if (transaction == null)
            return new ZQBillingError("Unknown transaction: " + product.TransactionId, ZQBillingErrorType.TransactionNotFound);
        if (transaction.State == TransactionState.Confirmed)
            return new ZQBillingError("Transaction already confirmed: " + product.TransactionId, ZQBillingErrorType.AlreadyConfirmed);
        transaction.State = TransactionState.Confirmed;
        transaction.ConfirmedAt = Clock.UnixSeconds;
        if (SaveLedger()) return null;
        // Back to Paid, as on disk, so the caller can try again; otherwise the second try would be
        // refused as already confirmed.
        transaction.State = TransactionState.Paid;
        transaction.ConfirmedAt = 0;
        return new ZQBillingError("The confirmation could not be recorded.", ZQBillingErrorType.StorageFailure);
    }

    private string NextTransactionId()
    {
        // Transactions is read first on purpose: loading a damaged ledger may raise the number in
        // the last-id file, which ReadLastId must then see. With local-3 and local-7 in the ledger
        // and 9 in the file, the next id is local-10; with neither, it is local-1.
        var last = Math.Max(Transactions.Select(t => IdNumber(t.TransactionId)).DefaultIfEmpty(0).Max(), ReadLastId());
        var next = last + 1;
        // On disk before the ledger that uses it, so no later run can hand it out again.
        if (!SavedFile.TryWrite(LastIdPath, s => s.Write(Encoding.ASCII.GetBytes(next.ToString(CultureInfo.InvariantCulture))),
                e => OrvaneDebug.LogError($"[LocalStore] last transaction id could not be saved to {LastIdPath}: {e.Message}")))
            return "";
        return IdPrefix + next.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The number behind the prefix, so "local-42" gives 42. Anything else, such as another prefix,
    /// a sign or a space, gives 0, which cannot raise the maximum.
    /// </summary>
    private static long IdNumber(string id) =>
        id.StartsWith(IdPrefix, StringComparison.Ordinal)
        && long.TryParse(id.AsSpan(IdPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// Every failure gives 0 rather than stopping the purchase; the highest id in the ledger then
    /// decides alone.
    /// </summary>
    private long ReadLastId()
    {
        try
        {
            var bytes = SavedFile.ReadAll(LastIdPath, maxBytes: 64);
            if (bytes == null) return 0;
            if (long.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
            OrvaneDebug.LogError($"[LocalStore] last transaction id file {LastIdPath} is damaged; ids go on from the ledger");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            OrvaneDebug.LogError($"[LocalStore] last transaction id file {LastIdPath} cannot be read ({e.Message}); ids go on from the ledger");
        }
        return 0;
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
            // A catalogue that is the JSON literal null, or whose list is null, ends up as an
            // empty list, so callers need no null check.
            _catalogue = JsonSerializer.Deserialize<StoreCatalogue>(text, ZQManager.JsonOptions)?.Products ?? new();
        }
        catch (JsonException e)
        {
            OrvaneDebug.LogError($"[LocalStore] product catalogue {_catalogueAsset} is broken: {e.Message}");
            _catalogue = new();
        }
        return _catalogue;
    }

    /// <summary>
    /// The ledger on disk. Entries that cannot be read are reported and the whole file is kept aside under a
    /// new name, so nothing it held is lost; the readable entries stand and are saved again at once.
    /// </summary>
    private LedgerFile LoadLedger()
    {
        var path = LedgerPath;
        byte[]? bytes;
        try
        {
            bytes = SavedFile.ReadAll(path);
            if (bytes == null) return new LedgerFile();
        }
        catch (InvalidDataException e)
        {
            // The content never arrived, so null is passed and no ids can be gathered from it.
            return SetAside(path, null, e.Message, new LedgerFile());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be intact and only out of reach, so it must not be replaced by the
            // empty ledger returned here. While the flag is set, SaveLedger returns false and
            // purchases end in StorageFailure.
            _ledgerLocked = true;
            OrvaneDebug.LogError($"[LocalStore] store ledger {path} cannot be read ({e.Message}); purchases wait until it can");
            return new LedgerFile();
        }

        var ledger = new LedgerFile();
        string? problem = null;
        try
        {
            // Trailing commas and comments are accepted, so a ledger edited by hand is not treated
            // as damaged for them.
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("transactions", out var list)
                || list.ValueKind != JsonValueKind.Array)
                return SetAside(path, bytes, "no transaction list", ledger);
            var index = 0;
            var bad = 0;
            foreach (var element in list.EnumerateArray())
            {
                var entry = ReadEntry(element);
                // Of two entries with the same transaction id the first stands and the later one
                // counts as bad, because Confirm finds entries by id alone.
                if (entry == null || ledger.Transactions.Any(t => t.TransactionId == entry.TransactionId))
                {
                    bad++;
                    problem ??= $"entry {index} cannot be read";
                }
                else
                {
                    ledger.Transactions.Add(entry);
                }
                index++;
            }
            // Indexes count from 0. If the second and third entries are bad, the text is "2
            // entries cannot be read, the first: entry 1 cannot be read".
            if (bad > 0) problem = bad == 1 ? problem : $"{bad} entries cannot be read, the first: {problem}";
        }
        catch (JsonException e)
        {
            // Parse checks the whole text before any entry is read, and ReadEntry catches its own
            // errors, so the ledger is still empty here.
            return SetAside(path, bytes, e.Message, ledger);
        }
        return problem == null ? ledger : SetAside(path, bytes, problem, ledger);
    }

    /// <summary>
    /// Null marks an entry as unusable: wrong value types, a JSON null, an empty or null
    /// transaction id, or a null product id. One bad entry thus does not cost the others.
    /// </summary>
    private static LedgerTransaction? ReadEntry(JsonElement element)
    {
        try
        {
            var entry = element.Deserialize<LedgerTransaction>(ZQManager.JsonOptions);
            return entry is { TransactionId.Length: > 0, ProductId: not null } ? entry : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }

    private LedgerFile SetAside(string path, byte[]? bytes, string reason, LedgerFile kept)
    {
        // Ids of the damaged file stay used, even those of entries that could not be read.
        if (bytes != null) RememberIds(bytes);
        // From here the old path is free for a new ledger. If the move fails, the readable entries
        // still serve this run, but the lock keeps the damaged file from being overwritten.
        var aside = SavedFile.KeepAside(path);
        if (aside == null)
        {
            _ledgerLocked = true;
            OrvaneDebug.LogError($"[LocalStore] store ledger {path} is damaged ({reason}) and could not be set aside; purchases wait until it can");
            return kept;
        }
        OrvaneDebug.LogError(kept.Transactions.Count > 0
            ? $"[LocalStore] store ledger {path} is damaged ({reason}); kept as {Path.GetFileName(aside)}, its {kept.Transactions.Count} readable transactions stand"
            : $"[LocalStore] store ledger {path} is damaged ({reason}); kept as {Path.GetFileName(aside)}, what it held can be restored from there");
        // Set here because LoadLedger has not returned yet, so Transactions has not filled the
        // field that SaveLedger is about to write.
        _ledger = kept;
        if (kept.Transactions.Count > 0) SaveLedger();
        return kept;
    }

    /// <summary>
    /// Searches the raw text instead of the JSON, so ids in broken entries are found as well. With
    /// local-4 and local-12 in the text and 9 in the last-id file, 12 is written and the next
    /// purchase becomes local-13.
    /// </summary>
    private void RememberIds(byte[] bytes)
    {
        var highest = LedgerIdPattern().Matches(Encoding.UTF8.GetString(bytes))
            .Select(m => long.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
            .DefaultIfEmpty(0).Max();
        // The stored number may only rise; writing a lower one would let used ids be issued again.
        if (highest <= ReadLastId()) return;
        SavedFile.TryWrite(LastIdPath, s => s.Write(Encoding.ASCII.GetBytes(highest.ToString(CultureInfo.InvariantCulture))),
            e => OrvaneDebug.LogError($"[LocalStore] last transaction id could not be saved to {LastIdPath}: {e.Message}"));
    }

    /// <summary>
    /// Eighteen digits always fit in a long, so parsing a match cannot overflow.
    /// </summary>
    [GeneratedRegex(@"local-([0-9]{1,18})")]
    private static partial Regex LedgerIdPattern();

    /// <summary>
    /// False means that nothing may be taken as saved, and Purchase and Confirm then undo their
    /// change.
    /// </summary>
    private bool SaveLedger() =>
        !_ledgerLocked && new FileSystemService(_ledgerFile).SaveFile(JsonSerializer.SerializeToUtf8Bytes(_ledger, ZQManager.JsonOptions));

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

    /// <summary>
    /// 4.99 in USD gives "$4.99" and 4.5 in EUR gives "4.50 EUR". The invariant culture keeps the
    /// decimal point the same on every system.
    /// </summary>
    private static string LocalizedPrice(float price, string currency)
    {
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency == "USD" ? "$" + amount : amount + " " + currency;
    }

    /// <summary>
    /// The transaction id doubles as the purchase token, since the ledger keeps no separate one.
    /// </summary>
    private static ZQPurchasedProduct ToPurchased(LedgerTransaction t) => new()
    {
        Id = t.ProductId,
        Type = t.Type,
        TransactionId = t.TransactionId,
        PurchaseToken = t.TransactionId,
    };
}
