/*
 * Runs the in-app purchase flow of the whole game against a simulated store. StoreGame installs
 * the store, boots the game, records purchase events and waits until the store is set up; tests
 * then script an outcome, publish a buy or restore request, step frames, and compare gems,
 * installation history and the store's ledger. Restart tests carry one data directory from a
 * stopped StoreGame to the next. Stores derived from StoreInFront sit between game and simulated
 * store to watch or distort single calls, while the receipt check test drives the simulated store
 * directly on a bare engine.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.Tests.GameFlow;

namespace Rondo.Tests.Shop;

/// <summary>The whole game with the simulated store on a ledger in the game's data directory.</summary>
internal sealed class StoreGame : IDisposable
{
    /// <summary>
    /// Subscriptions made by the constructor; Dispose hands each back to the bus and then clears
    /// the list, so a second Dispose finds nothing to unsubscribe.
    /// </summary>
    private readonly List<SubscriptionToken> _tokens = new();

    public StoreGame(string? dataDirectory = null, StorePlatform platform = StorePlatform.LinuxPlayer, AppStoreKind appStore = AppStoreKind.NotSpecified,
        Action<ProgressData>? seed = null, Action<Newtonsoft.Json.Linq.JObject>? shop = null, Func<SimulatedStore, IPurchasingStore>? wrap = null)
    {
        // Fresh means no saved progress file, which also covers a directory whose progress was
        // deleted while other files stayed. Only then is a seed passed on; with a saved file it is
        // null, so a restarted run continues from what the last one saved.
        bool fresh = dataDirectory == null || !File.Exists(Path.Combine(dataDirectory, ProgressService.FileName + ProgressService.Extension));
        // By default a player past level 1, and so past the first-run tutorial that would cover the menu.
        Game = new FlowGame(fresh ? seed ?? (p => { p.CompletedLevels.Add(1); p.CompletedTutorModules.Add("FirstStart"); }) : null, dataDirectory: dataDirectory, shop: shop);
        // Store, platform and app store are set and handed to PurchasingStore before the boot, so
        // the game meets the chosen platform from its first frame. A wrapper, if given, is what
        // the game talks to; without one it is the simulated store itself.
        Store = IAPManager.CreateSimulatedStore();
        Store.Platform = platform;
        Store.AppStore = appStore;
        PurchasingStore.Use(wrap?.Invoke(Store) ?? Store);
        Game.BootToCampaign();
        // The lists start filling here, after the boot, so events raised during the boot are not
        // in them.
        _tokens.Add(ServiceEventBus.Subscribe<EventIapItemPurchaseFailed>(e => Failures.Add(e)));
        _tokens.Add(ServiceEventBus.Subscribe<EventPurchaseRestoreResult>(e => Restores.Add(e.Success)));
        _tokens.Add(ServiceEventBus.Subscribe<EventShopItemPurchased>(e => Granted.Add(e.Item.StoreId!)));
        // Setup needs frames to finish. Waiting here lets each test buy at once, and a store that
        // never answers fails with a message of its own instead of as a missing purchase.
        Assert.True(StepUntil(() => Iap.IsInitialized()), "The store never set up.");
    }

    public FlowGame Game { get; }

    /// <summary>
    /// The simulated store even when a wrapper is in front of it, so tests script outcomes and read
    /// the ledger here without passing through the wrapper.
    /// </summary>
    public SimulatedStore Store { get; }

    public List<EventIapItemPurchaseFailed> Failures { get; } = new();

    public List<bool> Restores { get; } = new();

    public List<string> Granted { get; } = new();

    /// <summary>
    /// Looked up through the static ServiceLocator at each access, like the installation and the
    /// gems below. The value belongs to the game that is running, not to this instance, so read a
    /// run's values before stopping it.
    /// </summary>
    public IAPManager Iap => ServiceLocator.Get<IAPManager>()!;

    public InstallationDataModel Installation => ServiceLocator.Get<InstallationDataStorageService>()!.Model;

    public long Gems => ServiceLocator.Get<CurrencySystem>()!.GetCurrency(CurrencyType.Hard);

    public string DataDirectory => Game.DataDirectory;

    /// <summary>
    /// The namespace prefix is needed: inside this class the bare name Store means the property,
    /// not the helper class that does the stepping.
    /// </summary>
    public bool StepUntil(Func<bool> condition) => Shop.Store.StepUntil(Game, condition);

    /// <summary>Steps a little real time so that answers from the store's threads land.</summary>
    public void Settle()
    {
        // Thirty frames with a 2 ms sleep after each, so roughly 60 ms or more of real time. It
        // has no condition to meet, which suits checks that something does not happen, such as a
        // second grant.
        for (int i = 0; i < 30; i++)
        {
            Game.Step();
            Thread.Sleep(2);
        }
    }

    public void Buy(string storeId)
    {
        // Goes through the view bus, the way a request from the UI arrives, and not straight to
        // IAPManager. Tests that need their own callbacks call BuyProductID instead.
        ViewEventBus.Publish(new EventRequestPurchaseIapItem(storeId));
        Settle();
    }

    /// <summary>Ends this run, keeping its files, after every save asked for is written.</summary>
    public string Stop()
    {
        // Order matters: pending saves must reach the disk before the game goes down, and KeepData
        // must be set before Dispose or the next run may find no files. Callers usually hold this
        // object in a using block, so Dispose runs a second time afterwards and has to tolerate
        // that.
        Assert.True(StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5)));
        Game.KeepData = true;
        Dispose();
        return DataDirectory;
    }

    public void Dispose()
    {
        foreach (var token in _tokens)
        {
            ServiceEventBus.Unsubscribe(token);
        }

        _tokens.Clear();
        Game.Dispose();
    }
}

public sealed class PurchaseTests
{
    /// <summary>
    /// Each scripted outcome with the failure reason the game should report. Null stands for
    /// success, and the test derives all its expected values from that.
    /// </summary>
    public static TheoryData<StoreOutcome, StorePurchaseFailureReason?> Outcomes => new()
    {
        { StoreOutcome.Bought, null },
        { StoreOutcome.Cancelled, StorePurchaseFailureReason.UserCancelled },
        { StoreOutcome.Declined, StorePurchaseFailureReason.PaymentDeclined },
        { StoreOutcome.Unavailable, StorePurchaseFailureReason.ProductUnavailable },
        { StoreOutcome.Duplicate, StorePurchaseFailureReason.DuplicateTransaction },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_gem_pack_is_granted_only_when_the_store_completes_it(StoreOutcome outcome, StorePurchaseFailureReason? failure)
    {
        using var s = new StoreGame(platform: StorePlatform.Android, appStore: AppStoreKind.GooglePlay);
        s.Store.Script(outcome);
        s.Buy("jx_gems_1");

        // Zero waiting confirmations also holds before any purchase, so this is meaningful only
        // because Buy has already stepped the request through.
        Assert.True(s.StepUntil(() => s.Iap.WaitingConfirmations == 0));
        // Bought expects 80 gems, a count of 1, one history entry and one Confirmed ledger entry.
        // Cancelled, like the other failures, expects 0 gems, no history and an empty ledger. A
        // product without history reads as a count of 0 through the null fallback.
        Assert.Equal(failure == null ? 80 : 0, s.Gems);
        Assert.Equal(failure == null ? 1 : 0, s.Installation.IapPurchaseHistoryData.GetValueOrDefault("jx_gems_1")?.PurchaseCount ?? 0);
        Assert.Equal(failure == null ? new[] { "jx_gems_1" } : Array.Empty<string>(), s.Installation.EventsPurchases);
        // Empty after success and failure alike: either answer ends the request, so no product is
        // left as the one in progress.
        Assert.Equal(string.Empty, s.Installation.LastBuyID);
        Assert.Equal(failure == null ? new[] { StoreLedgerState.Confirmed } : Array.Empty<StoreLedgerState>(), s.Store.Entries.Select(e => e.State));
        if (failure is { } reason)
        {
            var failed = Assert.Single(s.Failures);
            Assert.Equal((reason, "jx_gems_1", PurchaseFailedSource.Store), (failed.Reason, failed.ProductId, failed.Source));
        }
        else
        {
            Assert.Empty(s.Failures);
            Assert.True(s.Game.Progress.ActionEventUnixTime.ContainsKey("LastPurchaseDay"));
        }

        // A duplicate transaction makes the store restore what the player owns.
        Assert.Equal(outcome == StoreOutcome.Duplicate ? 1 : 0, s.Store.RestoreCalls);
    }

    [Fact]
    public void A_pending_payment_is_delivered_after_the_next_start_exactly_once()
    {
        string dir;
        using (var first = new StoreGame())
        {
            first.Store.Script(StoreOutcome.Pending);
            first.Buy("jx_gems_2");
            Assert.Equal(0, first.Gems);
            var pending = Assert.Single(first.Store.Entries);
            Assert.Equal(("jx_gems_2", StoreLedgerState.Pending), (pending.ProductId, pending.State));
            // The request stays open while the payment is pending, and this id is saved with the
            // installation. The second run must deliver the gems and clear it.
            Assert.Equal("jx_gems_2", first.Installation.LastBuyID);
            dir = first.Stop();
        }

        try
        {
            using (var second = new StoreGame(dir))
            {
                // Both conditions are needed: the gems can arrive before the store has the
                // confirmation, and stopping in between would leave the ledger entry open for the
                // third run.
                Assert.True(second.StepUntil(() => second.Gems == 500 && second.Iap.WaitingConfirmations == 0), "Gems: " + second.Gems);
                Assert.Equal(new[] { "jx_gems_2" }, second.Installation.EventsPurchases);
                Assert.Equal(string.Empty, second.Installation.LastBuyID);
                Assert.Equal(StoreLedgerState.Confirmed, Assert.Single(second.Store.Entries).State);
                second.Stop();
            }

            // The third start proves the confirmation was kept. A purchase delivered again would
            // show as 1000 gems and a count of 2, and Settle gives it time to arrive.
            using var third = new StoreGame(dir);
            third.Settle();
            Assert.Equal(500, third.Gems);
            Assert.Equal(1, third.Installation.IapPurchaseHistoryData["jx_gems_2"].PurchaseCount);
        }
        finally
        {
            // The game may already have removed its directory on Dispose, since the third run does
            // not set KeepData. The check also keeps cleanup from hiding an earlier failure behind
            // a missing directory error.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    /// <summary>
    /// Offered and answered are separate facts. On Amazon no restore is offered, yet a request
    /// still succeeds; on WSA it is offered, yet the answer is failure; on Linux it is neither
    /// offered nor successful.
    /// </summary>
    public static TheoryData<StorePlatform, AppStoreKind, bool, bool> Platforms => new()
    {
        // platform, app store, restore offered, restore answered with success
        { StorePlatform.Android, AppStoreKind.GooglePlay, true, true },
        { StorePlatform.IPhonePlayer, AppStoreKind.NotSpecified, true, true },
        { StorePlatform.OSXPlayer, AppStoreKind.NotSpecified, true, true },
        { StorePlatform.Android, AppStoreKind.AmazonAppStore, false, true },
        { StorePlatform.WSAPlayerX64, AppStoreKind.NotSpecified, true, false },
        { StorePlatform.LinuxPlayer, AppStoreKind.NotSpecified, false, false },
    };

    [Theory]
    [MemberData(nameof(Platforms))]
    public void Restore_follows_the_platform_setting_and_reports_what_happened(StorePlatform platform, AppStoreKind appStore, bool offered, bool restores)
    {
        using var s = new StoreGame(platform: platform, appStore: appStore);
        Assert.Equal(offered, Get.ViewVars.IsIapRestoreAvailable.Value);
        s.Store.Script(StoreOutcome.Bought);
        s.Buy("jx_no_ads");
        Assert.True(s.StepUntil(() => Get.ViewVars.AdsOffPurchased.Value && s.Iap.WaitingConfirmations == 0));
        // Counted after the purchase, so that only calls caused by the request below are compared.
        int restoresBefore = s.Store.RestoreCalls;

        ViewEventBus.Publish(new Rondo.UI.EventRequestRestorePurchases());
        s.Settle();

        // Exactly one answer is expected even where restoring fails, so the player is told in both
        // cases. The next check shows that a failed answer comes without asking the store.
        Assert.Equal(new[] { restores }, s.Restores);
        Assert.Equal(restores ? restoresBefore + 1 : restoresBefore, s.Store.RestoreCalls);

        // The restored ad removal is owned already: nothing is granted or counted twice.
        Assert.Equal(1, s.Installation.IapPurchaseHistoryData["jx_no_ads"].PurchaseCount);
        Assert.Equal(new[] { "jx_no_ads" }, s.Installation.EventsPurchases);
        Assert.Equal(new[] { ManagerOfferType.AdsOff }, s.Game.Progress.Managers);
        Assert.Equal(new[] { "jx_no_ads" }, s.Granted);
    }

    [Fact]
    public void A_restore_on_a_fresh_progress_gives_back_only_the_bought_features_even_with_a_stuck_request()
    {
        string dir;
        using (var first = new StoreGame(platform: StorePlatform.Android, appStore: AppStoreKind.GooglePlay))
        {
            first.Store.Script(StoreOutcome.Bought);
            first.Buy("jx_no_ads");
            Assert.True(first.StepUntil(() => Get.ViewVars.AdsOffPurchased.Value && first.Iap.WaitingConfirmations == 0));

            // A later request of the same product that never finished leaves it as the one in progress.
            first.Installation.LastBuyID = "jx_no_ads";
            // The id was changed directly on the model, so it must be saved explicitly; Stop then
            // waits for that write.
            ServiceLocator.Get<InstallationDataStorageService>()!.Save();
            dir = first.Stop();
        }

        try
        {
            // The progress is lost (a new one), the installation's history stays.
            File.Delete(Path.Combine(dir, ProgressService.FileName + ProgressService.Extension));
            using var second = new StoreGame(dir, StorePlatform.Android, AppStoreKind.GooglePlay);
            Assert.False(Get.ViewVars.AdsOffPurchased.Value);
            ViewEventBus.Publish(new Rondo.UI.EventRequestRestorePurchases());
            Assert.True(second.StepUntil(() => Get.ViewVars.AdsOffPurchased.Value));
            // The feature is back by now; the extra frames let a wrong second count or history
            // entry appear. If the restored purchase were taken for the answer to the stuck
            // request, the count would be 2.
            second.Settle();

            Assert.Equal(1, second.Installation.IapPurchaseHistoryData["jx_no_ads"].PurchaseCount);
            Assert.Equal(new[] { "jx_no_ads" }, second.Installation.EventsPurchases);
            Assert.Equal(string.Empty, second.Installation.LastBuyID);
            Assert.Equal(new[] { true }, second.Restores);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void The_store_answers_on_a_later_frame_of_game_time_and_the_game_hears_it_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        using var s = new StoreGame(wrap: store => new WatchingStore(store, threads));
        s.Store.Script(StoreOutcome.Bought);
        // Despite its name, this holds the thread id on which EventShopItemPurchased was heard; -1
        // means not heard yet.
        int initialized = -1;
        Assert.True(s.Iap.IsInitialized());
        s.Buy("jx_gems_1");
        Assert.True(s.StepUntil(() => s.Gems == 80));
        // A seeded run on game time: the answers come on the main thread, on frames the seed decides.
        Assert.NotEmpty(threads);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        ServiceEventBus.Subscribe<EventShopItemPurchased>(_ => initialized = Environment.CurrentManagedThreadId);
        s.Store.Script(StoreOutcome.Bought);
        s.Buy("jx_gems_1");
        Assert.True(s.StepUntil(() => initialized != -1));
        Assert.Equal(mainThread, initialized);
    }

    [Fact]
    public void A_purchase_of_another_product_than_the_one_asked_for_grants_what_the_store_reports_once_and_not_the_request()
    {
        using var s = new StoreGame(wrap: store => new SwappingStore(store, "jx_gems_1"));
        bool succeeded = false;
        // Asks for the 500 gem pack while the store sells the 80 gem one. The grant must follow
        // the store's report, so 80 gems arrive, and the success callback of the request must stay
        // silent.
        s.Iap.BuyProductID("jx_gems_2", _ => succeeded = true, null);
        s.Settle();
        Assert.True(s.StepUntil(() => s.Gems == 80));
        s.Settle();
        Assert.Equal(80, s.Gems);
        Assert.False(succeeded);
        Assert.Equal(1, s.Installation.IapPurchaseHistoryData["jx_gems_1"].PurchaseCount);
        Assert.False(s.Installation.IapPurchaseHistoryData.ContainsKey("jx_gems_2"));
    }

    [Fact]
    public void A_failure_without_a_failed_callback_is_survived()
    {
        using var s = new StoreGame();
        s.Store.Script(StoreOutcome.Declined);
        // Two different failures, both with null callbacks: the store declines the first, and the
        // second names a product that is not for sale. An exception from either call fails the
        // test.
        s.Iap.BuyProductID("jx_gems_1", null, null);
        s.Settle();
        s.Iap.BuyProductID("jx_not_sold", null, null);
        s.Settle();
        Assert.Equal(0, s.Gems);
    }

    [Fact]
    public void A_purchase_whose_receipt_does_not_check_out_or_whose_product_is_unknown_is_neither_granted_nor_confirmed()
    {
        using var log = Log.Capture();
        using var s = new StoreGame(wrap: store => new ForgingStore(store));
        s.Buy("jx_gems_1");
        Assert.Equal(0, s.Gems);
        var entry = Assert.Single(s.Store.Entries);
        // Unconfirmed in the ledger, while WaitingConfirmations is 0 further down: a refused
        // purchase is not counted as one the game still has to confirm.
        Assert.Equal(StoreLedgerState.Unconfirmed, entry.State);
        Assert.True(log.Contains("does not check out", LogLevel.Error));

        // The store reports a product the shop does not know: logged, kept unconfirmed.
        var stranger = new StorePurchase(new StoreProduct("jx_gone", StoreProductType.Consumable, 1, "USD", "Gone"), "tx-1", "r");
        PublishPurchased(new EventIapItemPurchased(stranger, "jx_gone"));
        s.Settle();
        Assert.True(log.Contains("Couldn't get economy for jx_gone OnIapItemPurchased", LogLevel.Error));
        Assert.Equal(0, s.Iap.WaitingConfirmations);
        Assert.Equal(0, s.Gems);
    }

    [Fact]
    public void Neither_the_logs_nor_the_saved_files_nor_the_analytics_hold_a_receipt_or_a_transaction_id()
    {
        var seen = new List<StorePurchase>();
        // Capture starts before the game is built, so log lines from the boot are searched too.
        using var log = Log.Capture();
        using var s = new StoreGame(wrap: store => new WatchingStore(store, new List<int>(), seen));
        s.Store.Script(StoreOutcome.Bought);
        s.Buy("jx_gems_1");
        Assert.True(s.StepUntil(() => s.Gems == 80 && s.Iap.WaitingConfirmations == 0));
        // The files are read below, so writes still under way must land first; otherwise the
        // search could pass on old content.
        Assert.True(StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5)));
        var purchase = Assert.Single(seen);
        var secrets = new[] { purchase.TransactionId, purchase.Receipt };
        foreach (var line in log.Messages())
        {
            Assert.All(secrets, x => Assert.DoesNotContain(x, line, StringComparison.Ordinal));
        }

        var progressJson = Newtonsoft.Json.JsonConvert.SerializeObject(s.Game.SavedProgress());
        var installJson = Newtonsoft.Json.JsonConvert.SerializeObject(Shop.Store.SavedInstallation(s.DataDirectory));
        var analytics = Directory.Exists(Path.Combine(s.DataDirectory, "analytics"))
            ? string.Concat(Directory.GetFiles(Path.Combine(s.DataDirectory, "analytics"), "*", SearchOption.AllDirectories).Select(File.ReadAllText))
            : string.Empty;
        foreach (var text in new[] { progressJson, installJson, analytics })
        {
            Assert.All(secrets, x => Assert.DoesNotContain(x, text, StringComparison.Ordinal));
        }

        // The progress does hold the digest of the transaction id. This shows the purchase was
        // really recorded, so the searches above did not pass merely because nothing was written.
        Assert.Contains(StoreDigest.Of(purchase.TransactionId), progressJson);
    }

    [Fact]
    public void Two_rows_with_one_store_id_keep_the_first_with_a_log_line()
    {
        using var log = Log.Capture();
        using var s = new StoreGame(shop: doc =>
        {
            var rows = (Newtonsoft.Json.Linq.JArray)doc["IapsEconomy"]!;
            // Cloned so that the new name lands only on the appended row. The first row keeps "80
            // Gems", which is how the check below tells which of the two survived.
            var copy = rows[0].DeepClone();
            copy["Name"] = "Second of its id";
            rows.Add(copy);
        });
        var items = Get.ViewVars.IapItems.Value;
        Assert.Single(items, i => i.StoreId == "jx_gems_1");
        Assert.Equal("80 Gems", ServiceLocator.Get<IapItemsService>()!.GetItem("jx_gems_1")!.Name);
        Assert.True(log.Contains("a second shop row for jx_gems_1", LogLevel.Error));
        s.Store.Script(StoreOutcome.Bought);
        s.Buy("jx_gems_1");
        Assert.True(s.StepUntil(() => s.Gems == 80));
    }

    [Fact]
    public void The_store_checks_receipts_against_its_own_ledger()
    {
        using var engine = new Rondo.Tests.TestSupport.GameTestEngine().Boot();
        // The catalog knows only "a". Product "b" is defined at setup but gets no catalog entry,
        // so GetProduct returns null for it.
        var store = new SimulatedStore(id => id == "a" ? new StoreCatalogEntry("A", 1.99m) : null, new MemoryStoreLedgerFile());
        var listener = new RecordingListener();
        store.Initialize(new[] { new StoreProductDefinition("a", StoreProductType.Consumable), new StoreProductDefinition("b", StoreProductType.Consumable) }, listener);
        Assert.True(StepUntilSet(engine, listener.Initialized));
        Assert.Null(store.GetProduct("b"));
        store.InitiatePurchase(store.GetProduct("a")!, "payload");
        Assert.True(StepUntilSet(engine, listener.Done));
        var purchase = listener.Purchases.Single();
        Assert.True(store.ValidateReceipt(purchase));
        // Changing either half is enough to fail: first the receipt with the true transaction id,
        // then the true receipt with another id.
        Assert.False(store.ValidateReceipt(new StorePurchase(purchase.Product, purchase.TransactionId, purchase.Receipt + "x")));
        Assert.False(store.ValidateReceipt(new StorePurchase(purchase.Product, "GPA.FORGED", purchase.Receipt)));
        Assert.DoesNotContain(purchase.TransactionId, purchase.ToString());
    }

    private static bool StepUntilSet(Rondo.Tests.TestSupport.GameTestEngine engine, ManualResetEventSlim signal)
    {
        // At most 60 frames, with the signal checked before each one. A signal set during the last
        // frame still counts, because the return reads it again.
        for (int i = 0; i < 60 && !signal.IsSet; i++)
        {
            engine.Step();
        }

        return signal.IsSet;
    }

    private static void PublishPurchased(EventIapItemPurchased e)
    {
        // The service bus as the purchase's success action publishes on it.
        var bus = typeof(Service).GetProperty("ServiceBus", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((ServiceEventBus)bus.GetValue(ServiceLocator.Get<IapItemsService>())!).Publish(e);
    }

    private sealed class RecordingListener : IStoreListener
    {
        public ManualResetEventSlim Initialized { get; } = new();

        public ManualResetEventSlim Done { get; } = new();

        public List<StorePurchase> Purchases { get; } = new();

        public void OnInitialized() => Initialized.Set();

        public void OnInitializeFailed(StoreInitializationFailureReason reason, string? message)
        {
        }

        public void OnPurchaseDone(StorePurchase purchase)
        {
            // Added before the signal is set, so whoever sees Done finds the purchase in the list.
            Purchases.Add(purchase);
            Done.Set();
        }

        public void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailureReason reason)
        {
        }
    }
}

/// <summary>A store in front of the simulated one, for the faults a real store can show.</summary>
internal class StoreInFront : IPurchasingStore
{
    protected StoreInFront(SimulatedStore inner) => Inner = inner;

    protected SimulatedStore Inner { get; }

    public StorePlatform Platform => Inner.Platform;

    public AppStoreKind AppStore => Inner.AppStore;

    // No confirm sheet in front: every purchase the test does not script is accepted.
    public IStorePurchasePrompt? Prompt
    {
        get => null;
        set
        {
        }
    }

    /// <summary>
    /// Only setup, buying and receipt checks can be overridden; everything else goes straight to
    /// the simulated store, so its ledger stays the one record of what was sold.
    /// </summary>
    public virtual void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener) => Inner.Initialize(products, listener);

    public StoreProduct? GetProduct(string id) => Inner.GetProduct(id);

    public virtual void InitiatePurchase(StoreProduct product, string payload) => Inner.InitiatePurchase(product, payload);

    public void ConfirmPendingPurchase(StorePurchase purchase) => Inner.ConfirmPendingPurchase(purchase);

    public virtual bool ValidateReceipt(StorePurchase purchase) => Inner.ValidateReceipt(purchase);

    public void RestoreTransactions(Action<bool, string?> answer) => Inner.RestoreTransactions(answer);
}

/// <summary>Notes the threads the store answers on, and the purchases it reports.</summary>
internal sealed class WatchingStore : StoreInFront
{
    /// <summary>
    /// The caller's own lists, not copies, so the test reads what is added here. The thread list
    /// also serves as the lock for both.
    /// </summary>
    private readonly List<int> _threads;
    private readonly List<StorePurchase>? _purchases;

    public WatchingStore(SimulatedStore inner, List<int> threads, List<StorePurchase>? purchases = null) : base(inner)
    {
        _threads = threads;
        _purchases = purchases;
    }

    public override void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener) =>
        Inner.Initialize(products, new Listener(listener, this));

    private sealed class Listener : IStoreListener
    {
        private readonly IStoreListener _inner;
        private readonly WatchingStore _owner;

        public Listener(IStoreListener inner, WatchingStore owner)
        {
            _inner = inner;
            _owner = owner;
        }

        public void OnInitialized()
        {
            lock (_owner._threads)
            {
                _owner._threads.Add(Environment.CurrentManagedThreadId);
            }

            // Passed on after the lock is released, so the game's reaction never runs while the
            // lists are held.
            _inner.OnInitialized();
        }

        public void OnInitializeFailed(StoreInitializationFailureReason reason, string? message) => _inner.OnInitializeFailed(reason, message);

        public void OnPurchaseDone(StorePurchase purchase)
        {
            lock (_owner._threads)
            {
                _owner._threads.Add(Environment.CurrentManagedThreadId);
                _owner._purchases?.Add(purchase);
            }

            _inner.OnPurchaseDone(purchase);
        }

        public void OnPurchaseFailed(StoreProduct? product, StorePurchaseFailureReason reason) => _inner.OnPurchaseFailed(product, reason);
    }
}

/// <summary>Sells another product than the one asked for.</summary>
internal sealed class SwappingStore : StoreInFront
{
    private readonly string _instead;

    public SwappingStore(SimulatedStore inner, string instead) : base(inner) => _instead = instead;

    /// <summary>
    /// The replacement must be a product the store knows after setup, as a null would be passed on
    /// unchecked. The payload stays that of the original request.
    /// </summary>
    public override void InitiatePurchase(StoreProduct product, string payload) => Inner.InitiatePurchase(Inner.GetProduct(_instead)!, payload);
}

/// <summary>Hands the game purchases whose receipts were tampered with.</summary>
internal sealed class ForgingStore : StoreInFront
{
    public ForgingStore(SimulatedStore inner) : base(inner)
    {
    }

    public override bool ValidateReceipt(StorePurchase purchase) =>
        Inner.ValidateReceipt(new StorePurchase(purchase.Product, purchase.TransactionId, purchase.Receipt + "tampered"));
}
