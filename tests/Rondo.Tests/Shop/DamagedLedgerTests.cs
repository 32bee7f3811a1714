/*
 * Writes a ledger file with several broken entries into a temporary directory and starts the game
 * on it twice. The first start must skip the bad entries with a warning, grant the one unconfirmed
 * purchase and confirm it. The second start uses the same directory and must find the purchase
 * confirmed and grant nothing more.
 */
using Rondo.Engine;
using Rondo.Monetization;
using Rondo.Platform;

namespace Rondo.Tests.Shop;

/// <summary>A store ledger damaged on disk, read through the game's real start-up.</summary>
public sealed class DamagedLedgerTests
{
    [Fact]
    public void A_ledger_with_a_null_a_damaged_and_a_duplicate_entry_delivers_the_unconfirmed_purchase_once_and_confirms_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rondo-ledger-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);

        // Plain JSON reads as well as a scrambled file. The key is missing too: the store makes a new one.
        File.WriteAllText(Path.Combine(dir, IAPManager.LedgerFileName + StoreLedgerFile.Extension), """
            {"Tx":[
              null,
              {"T":"GPA.torn","P":"jx_gems_1","NC":false,"S":"half","At":0},
              {"T":"","P":"jx_gems_1","S":1},
              {"T":"GPA.paid","P":"jx_gems_2","NC":false,"S":1,"At":1700000000},
              {"T":"GPA.paid","P":"jx_gems_2","NC":false,"S":1,"At":1700000000},
              42
            ]}
            """);
        try
        {
            // The log is captured before the game is built, because the ledger is read, and its
            // warnings written, during start-up.
            using (var log = Log.Capture())
            using (var first = new StoreGame(dir))
            {
                Assert.True(first.StepUntil(() => first.Gems == 500 && first.Iap.WaitingConfirmations == 0), "Gems: " + first.Gems);
                // Settles once more after the goal is met, so that a late second grant from the
                // duplicate entry would show as more than 500 gems.
                first.Settle();
                Assert.Equal(500, first.Gems);
                var entry = Assert.Single(first.Store.Entries);
                Assert.Equal(("GPA.paid", StoreLedgerState.Confirmed), (entry.TransactionId, entry.State));
                Assert.True(log.Contains("ledger entry 0 is empty", LogLevel.Warning));
                Assert.True(log.Contains("ledger entry 1 is damaged", LogLevel.Warning));
                Assert.True(log.Contains("ledger entry 2 is damaged", LogLevel.Warning));
                Assert.True(log.Contains("transaction GPA.paid is listed twice", LogLevel.Warning));
                first.Stop();
            }

            // The damaged file is set aside once under a ".bad-" name, so its content is kept
            // while the game goes on with the readable entry.
            Assert.Single(Directory.GetFiles(dir, IAPManager.LedgerFileName + "*.bad-*"));

            using var second = new StoreGame(dir);
            second.Settle();
            // Still 500: the grant was saved and the confirmed entry is not delivered again. The
            // purchase count of 1 below checks the same in the history.
            Assert.Equal(500, second.Gems);
            Assert.Equal(StoreLedgerState.Confirmed, Assert.Single(second.Store.Entries).State);
            Assert.Equal(1, second.Installation.IapPurchaseHistoryData["jx_gems_2"].PurchaseCount);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
