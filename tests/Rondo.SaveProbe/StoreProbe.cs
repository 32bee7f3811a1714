using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.Vocabulary;

/// <summary>The store half of the probe: a purchase interrupted at a chosen moment, and the start after it.</summary>
internal static class StoreProbe
{
    public static int Run(EngineHost host, string mode)
    {
        var iap = ServiceLocator.Get<IAPManager>()!;
        var store = (SimulatedStore)iap.Store;
        long Gems() => ServiceLocator.Get<CurrencySystem>()!.GetCurrency(CurrencyType.Hard);
        if (!Until(host, iap.IsInitialized, step: true))
        {
            Console.Error.WriteLine("The store never set up.");
            return 1;
        }

        if (mode == "store-check")
        {
            // Whatever the store still holds arrives after the set-up; give it time to be granted and confirmed.
            Until(host, () => store.Entries.All(e => e.State == StoreLedgerState.Confirmed) && iap.WaitingConfirmations == 0, step: true);
            StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
            Console.WriteLine("Gems " + Gems());
            Console.WriteLine("Unconfirmed " + store.Entries.Count(e => e.State != StoreLedgerState.Confirmed));
            Console.WriteLine("Confirmed " + string.Join(",", store.Entries.Where(e => e.State == StoreLedgerState.Confirmed).Select(e => e.ProductId)));
            return 0;
        }

        store.Script(StoreOutcome.Bought);
        ViewEventBus.Publish(new EventRequestPurchaseIapItem("jx_gems_1"));
        if (mode == "buy-reported")
        {
            // No frame runs from here on: the store's report waits on the main thread, never taken.
            if (!Until(host, () => store.Entries.Any(e => e.State == StoreLedgerState.Unconfirmed), step: false))
            {
                Console.WriteLine("not reported");
                return 1;
            }

            StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
            if (Gems() != 0 || store.Entries.Count != 1)
            {
                Console.WriteLine("granted too early");
                return 1;
            }

            Console.WriteLine("reported");
        }
        else
        {
            if (!Until(host, () => Gems() == 80, step: true))
            {
                Console.WriteLine("not granted: gems " + Gems());
                return 1;
            }

            if (iap.WaitingConfirmations != 1)
            {
                Console.WriteLine("confirmed too early");
                return 1;
            }

            // The grant and both files are written; the confirmation would come with the next frame, which never runs.
            StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
            if (store.Entries.Single().State != StoreLedgerState.Unconfirmed)
            {
                Console.WriteLine("confirmed too early");
                return 1;
            }

            Console.WriteLine("granted");
        }

        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    private static bool Until(EngineHost host, Func<bool> condition, bool step)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            if (step)
            {
                host.RunFrames(1);
            }

            Thread.Sleep(1);
        }

        return condition();
    }
}
