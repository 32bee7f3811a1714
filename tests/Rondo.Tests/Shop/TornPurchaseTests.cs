/*
 * Rebuilds the state left when a game dies between saving a grant and recording it, then checks
 * that the next start repairs it. A first game buys a pack normally, the installation and ledger
 * files are then overwritten with their unfinished versions, and a second game starts on the same
 * directory. The progress file is left alone, so it still holds the gems.
 */
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;

namespace Rondo.Tests.Shop;

/// <summary>A purchase whose grant reached the progress file while the run ended before the installation file took its history.</summary>
public sealed class TornPurchaseTests
{
    [Fact]
    public void A_grant_saved_without_its_history_is_counted_once_at_the_next_start_and_not_granted_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rondo-torn-buy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string transaction;
            string? installation;
            // The block ends the first game before its files are rewritten and before the second
            // one opens them.
            using (var first = new StoreGame(dir))
            {
                first.Store.Script(StoreOutcome.Bought);
                first.Buy("jx_gems_2");
                Assert.True(first.StepUntil(() => first.Gems == 500 && first.Iap.WaitingConfirmations == 0), "Gems: " + first.Gems);
                transaction = first.Store.Entries.Single().TransactionId;
                installation = first.Installation.InstallationId;
                first.Stop();
            }

            // The files as the kill left them: the request still open and no history; the store never heard the confirmation.
            File.WriteAllText(Path.Combine(dir, InstallationDataStorageService.FileName + InstallationDataStorageService.Extension),
                $$"""{"InstallationId":"{{installation}}","LastBuyID":"jx_gems_2","LastBuySubId":""}""");
            // The ledger entry keeps the real transaction id, so the second game meets the same
            // purchase and not a new one.
            File.WriteAllText(Path.Combine(dir, IAPManager.LedgerFileName + StoreLedgerFile.Extension),
                $$"""{"Tx":[{"T":"{{transaction}}","P":"jx_gems_2","NC":false,"S":1,"At":0}]}""");

            using var second = new StoreGame(dir);
            Assert.True(second.StepUntil(() => second.Store.Entries.Single().State == StoreLedgerState.Confirmed && second.Iap.WaitingConfirmations == 0));
            second.Settle();
            // A repeated grant would push the balance above 500, while the history below must
            // still count the purchase once.
            Assert.Equal(500, second.Gems);
            Assert.Equal(1, second.Installation.IapPurchaseHistoryData["jx_gems_2"].PurchaseCount);
            Assert.Equal(new[] { "jx_gems_2" }, second.Installation.EventsPurchases);
            Assert.Equal(string.Empty, second.Installation.LastBuyID);
        }
        finally
        {
            // The second game is declared inside the try block, so it is disposed before this
            // deletion runs.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
