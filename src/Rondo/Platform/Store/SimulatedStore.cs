using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Rondo.Engine;

namespace Rondo.Platform;

/// <summary>What a scripted purchase does instead of asking the player.</summary>
public enum StoreOutcome
{
    /// <summary>Bought without asking.</summary>
    Bought = 0,

    /// <summary>The player cancels.</summary>
    Cancelled = 1,

    /// <summary>The payment is declined.</summary>
    Declined = 2,

    /// <summary>The store does not sell the product right now.</summary>
    Unavailable = 3,

    /// <summary>The store says the transaction was already made.</summary>
    Duplicate = 4,

    /// <summary>The payment clears later: the purchase is delivered at the next start.</summary>
    Pending = 5,
}

/// <summary>What the simulated store sells: a title and a price in US dollars for each product id it knows.</summary>
public sealed record StoreCatalogEntry(string Title, decimal Price);

/// <summary>
/// The local stand-in for the platform store. It sells the products the game registers whose ids its catalogue
/// knows, asks the player through <see cref="Prompt"/> (Buy / Cancel), and keeps a ledger of owned non-consumables
/// and of purchases the game has not confirmed: those are delivered again after each set-up until confirmed.
/// Receipts are signed with the ledger's key and checked against the ledger. Every answer comes from a worker
/// thread, as a real store's may. Tests script outcomes in place of the player.
/// </summary>
public sealed class SimulatedStore : IPurchasingStore
{
    public const string CurrencyCode = "USD";

    private readonly object _gate = new();
    private readonly Func<string, StoreCatalogEntry?> _catalog;
    private readonly IStoreLedgerFile _file;
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly List<(string? ProductId, StoreOutcome Outcome)> _script = new();
    private StoreLedger? _ledger;
    private IStoreListener? _listener;
    private bool _initialized;

    public SimulatedStore(Func<string, StoreCatalogEntry?> catalog, IStoreLedgerFile file, StorePlatform platform = StorePlatform.LinuxPlayer, AppStoreKind appStore = AppStoreKind.NotSpecified)
    {
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _file = file ?? throw new ArgumentNullException(nameof(file));
        Platform = platform;
        AppStore = appStore;
    }

    public StorePlatform Platform { get; set; }

    public AppStoreKind AppStore { get; set; }

    public IStorePurchasePrompt? Prompt { get; set; }

    /// <summary>The set-up fails with this reason instead of answering (tests).</summary>
    public StoreInitializationFailureReason? FailInitialization { get; set; }

    /// <summary>How many set-ups were asked for.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>How many restores were asked for.</summary>
    public int RestoreCalls { get; private set; }

    /// <summary>A copy of the ledger's entries as they stand.</summary>
    public IReadOnlyList<StoreLedgerEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return Ledger.Transactions.Select(static e => new StoreLedgerEntry
                {
                    TransactionId = e.TransactionId, ProductId = e.ProductId, NonConsumable = e.NonConsumable, State = e.State, UnixTime = e.UnixTime,
                }).ToList();
            }
        }
    }

    private StoreLedger Ledger
    {
        get
        {
            if (_ledger == null)
            {
                _ledger = _file.Load() ?? new StoreLedger();
                bool mended = Mend(_ledger);
                if (!IsSigningKey(_ledger.SigningKey))
                {
                    // Receipts are signed afresh at every delivery, so a new key loses nothing.
                    _ledger.SigningKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
                    mended = true;
                }

                if (mended)
                {
                    _file.Save(_ledger);
                }
            }

            return _ledger;
        }
    }

    /// <summary>
    /// Reads the ledger entry by entry: a missing or damaged entry (no transaction or product id, a state that is
    /// not one) is dropped with a log line, and a transaction listed twice is kept once, with the furthest state
    /// either copy reached (a confirmation the store got stands). The file as it was is kept aside once. True when
    /// anything changed.
    /// </summary>
    private bool Mend(StoreLedger ledger)
    {
        ledger.Transactions ??= new List<StoreLedgerEntry>();
        var kept = new List<StoreLedgerEntry>(ledger.Transactions.Count);
        var byId = new Dictionary<string, StoreLedgerEntry>(StringComparer.Ordinal);
        bool changed = false;
        for (int i = 0; i < ledger.Transactions.Count; i++)
        {
            var tx = ledger.Transactions[i];
            if (tx == null || string.IsNullOrEmpty(tx.TransactionId) || string.IsNullOrEmpty(tx.ProductId) || !Enum.IsDefined(tx.State))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Store: ledger entry {0} is {1}; it was skipped.", i, tx == null ? "empty" : "damaged (" + Describe(tx) + ")"));
                changed = true;
                continue;
            }

            if (byId.TryGetValue(tx.TransactionId, out var first))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Store: transaction {0} is listed twice in the ledger (entry {1}); it is kept once.", tx.TransactionId, i));
                if (tx.State > first.State)
                {
                    first.State = tx.State;
                }

                changed = true;
                continue;
            }

            byId[tx.TransactionId] = tx;
            kept.Add(tx);
        }

        if (changed)
        {
            _file.KeepCopy();
            ledger.Transactions = kept;
        }

        return changed;
    }

    private static string Describe(StoreLedgerEntry tx) =>
        string.IsNullOrEmpty(tx.TransactionId) ? "no transaction id"
        : string.IsNullOrEmpty(tx.ProductId) ? "no product id for " + tx.TransactionId
        : "no state for " + tx.TransactionId;

    private static bool IsSigningKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        Span<byte> bytes = stackalloc byte[64];
        return Convert.TryFromBase64String(key, bytes, out int length) && length >= 16;
    }

    /// <summary>The next purchase (of <paramref name="productId"/>, or of any product) ends this way instead of asking the player.</summary>
    public void Script(StoreOutcome outcome, string? productId = null)
    {
        lock (_gate)
        {
            _script.Add((productId, outcome));
        }
    }

    public void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener)
    {
        ArgumentNullException.ThrowIfNull(products);
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        InitializeCalls++;
        if (FailInitialization is { } reason)
        {
            Answer(() => listener.OnInitializeFailed(reason, "The store is not reachable."));
            return;
        }

        List<StorePurchase> redeliver;
        lock (_gate)
        {
            foreach (var definition in products)
            {
                if (_products.ContainsKey(definition.Id) || _catalog(definition.Id) is not { } entry)
                {
                    continue;
                }

                _products[definition.Id] = new StoreProduct(definition.Id, definition.Type, entry.Price, CurrencyCode, entry.Title);
            }

            // A deferred payment clears by the next start; everything not confirmed is delivered again.
            bool changed = false;
            redeliver = new List<StorePurchase>();
            foreach (var tx in Ledger.Transactions)
            {
                if (tx.State == StoreLedgerState.Pending)
                {
                    tx.State = StoreLedgerState.Unconfirmed;
                    changed = true;
                }

                if (tx.State == StoreLedgerState.Unconfirmed && _products.TryGetValue(tx.ProductId, out var product))
                {
                    redeliver.Add(Issue(product, tx.TransactionId));
                }
            }

            if (changed)
            {
                _file.Save(Ledger);
            }

            _initialized = true;
        }

        Answer(() =>
        {
            listener.OnInitialized();
            foreach (var purchase in redeliver)
            {
                listener.OnPurchaseDone(purchase);
            }
        });
    }

    public StoreProduct? GetProduct(string id)
    {
        lock (_gate)
        {
            return _initialized && id != null && _products.TryGetValue(id, out var product) ? product : null;
        }
    }

    public void InitiatePurchase(StoreProduct product, string payload)
    {
        ArgumentNullException.ThrowIfNull(product);
        var listener = _listener ?? throw new InvalidOperationException("The store is not set up.");
        StoreOutcome? scripted = TakeScript(product.Id);
        if (scripted is { } outcome && outcome != StoreOutcome.Bought)
        {
            Finish(listener, product, outcome);
            return;
        }

        lock (_gate)
        {
            if (Ledger.Transactions.Exists(t => t.ProductId == product.Id && (t.State != StoreLedgerState.Confirmed || t.NonConsumable)))
            {
                // An owned non-consumable, or a purchase of the product still waiting: the store refuses a second one.
                var reason = Ledger.Transactions.Exists(t => t.ProductId == product.Id && t.State == StoreLedgerState.Confirmed)
                    ? StorePurchaseFailureReason.DuplicateTransaction
                    : StorePurchaseFailureReason.ExistingPurchasePending;
                Answer(() => listener.OnPurchaseFailed(product, reason));
                return;
            }
        }

        if (scripted == StoreOutcome.Bought || Prompt == null)
        {
            Finish(listener, product, StoreOutcome.Bought);
            return;
        }

        Prompt.Ask(product, bought => Finish(listener, product, bought ? StoreOutcome.Bought : StoreOutcome.Cancelled));
    }

    public void ConfirmPendingPurchase(StorePurchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        lock (_gate)
        {
            var tx = Ledger.Transactions.Find(t => t.TransactionId == purchase.TransactionId);
            if (tx == null || tx.State == StoreLedgerState.Confirmed)
            {
                return;
            }

            tx.State = StoreLedgerState.Confirmed;
            _file.Save(Ledger);
        }
    }

    public bool ValidateReceipt(StorePurchase purchase)
    {
        if (purchase == null)
        {
            return false;
        }

        lock (_gate)
        {
            var tx = Ledger.Transactions.Find(t => t.TransactionId == purchase.TransactionId);
            return tx != null && tx.ProductId == purchase.Product.Id && tx.State != StoreLedgerState.Pending
                && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(purchase.Receipt), Encoding.UTF8.GetBytes(Sign(tx.ProductId, tx.TransactionId)));
        }
    }

    public void RestoreTransactions(Action<bool, string?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        RestoreCalls++;
        var listener = _listener;
        if (listener == null || !_initialized)
        {
            Answer(() => answer(false, "The store is not set up."));
            return;
        }

        List<StorePurchase> owned;
        lock (_gate)
        {
            owned = new List<StorePurchase>();
            foreach (var tx in Ledger.Transactions)
            {
                if (tx.NonConsumable && tx.State == StoreLedgerState.Confirmed && _products.TryGetValue(tx.ProductId, out var product))
                {
                    owned.Add(Issue(product, tx.TransactionId));
                }
            }
        }

        Answer(() =>
        {
            foreach (var purchase in owned)
            {
                listener.OnPurchaseDone(purchase);
            }

            answer(true, null);
        });
    }

    private StoreOutcome? TakeScript(string productId)
    {
        lock (_gate)
        {
            int index = _script.FindIndex(s => s.ProductId == null || s.ProductId == productId);
            if (index < 0)
            {
                return null;
            }

            var outcome = _script[index].Outcome;
            _script.RemoveAt(index);
            return outcome;
        }
    }

    private void Finish(IStoreListener listener, StoreProduct product, StoreOutcome outcome)
    {
        switch (outcome)
        {
            case StoreOutcome.Cancelled:
                Answer(() => listener.OnPurchaseFailed(product, StorePurchaseFailureReason.UserCancelled));
                return;
            case StoreOutcome.Declined:
                Answer(() => listener.OnPurchaseFailed(product, StorePurchaseFailureReason.PaymentDeclined));
                return;
            case StoreOutcome.Unavailable:
                Answer(() => listener.OnPurchaseFailed(product, StorePurchaseFailureReason.ProductUnavailable));
                return;
            case StoreOutcome.Duplicate:
                Answer(() => listener.OnPurchaseFailed(product, StorePurchaseFailureReason.DuplicateTransaction));
                return;
        }

        StorePurchase purchase;
        lock (_gate)
        {
            var tx = new StoreLedgerEntry
            {
                TransactionId = "GPA." + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)),
                ProductId = product.Id,
                NonConsumable = product.Type == StoreProductType.NonConsumable,
                State = outcome == StoreOutcome.Pending ? StoreLedgerState.Pending : StoreLedgerState.Unconfirmed,
                UnixTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            };
            Ledger.Transactions.Add(tx);
            _file.Save(Ledger);
            purchase = Issue(product, tx.TransactionId);
        }

        if (outcome == StoreOutcome.Pending)
        {
            Log.Info("Store: the payment for " + product.Id + " is pending; it is delivered once it clears.");
            return;
        }

        Answer(() => listener.OnPurchaseDone(purchase));
    }

    private StorePurchase Issue(StoreProduct product, string transactionId) =>
        new(product, transactionId, Sign(product.Id, transactionId));

    private string Sign(string productId, string transactionId)
    {
        using var hmac = new HMACSHA256(Convert.FromBase64String(Ledger.SigningKey));
        var mac = hmac.ComputeHash(Encoding.UTF8.GetBytes(productId + "|" + transactionId));
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(productId + "|" + transactionId)) + "." + Convert.ToBase64String(mac);
    }

    // The store answers from a worker, as a real one does; on game time (seeded and headless runs) on a frame the
    // seed decides, so those runs repeat.
    private static void Answer(Action action) => StandInAnswers.Deliver(action, 2, 6);

    /// <summary>Formats a store price as the store shows it (tests and the dialog).</summary>
    public static string FormatPrice(decimal price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);
}
