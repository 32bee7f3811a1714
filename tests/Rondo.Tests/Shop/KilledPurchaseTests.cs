using static Rondo.Tests.SaveProbeProcess;
using Rondo.Tests.Persistence;

namespace Rondo.Tests.Shop;

/// <summary>A real game process killed in the middle of a purchase, and the start after it.</summary>
public sealed class KilledPurchaseTests
{
    [Theory]
    [InlineData("buy-reported")]
    [InlineData("buy-granted")]
    public void A_purchase_killed_before_its_confirmation_is_granted_exactly_once_at_the_next_start_and_confirmed(string moment)
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            using (var run = Start(moment, dir))
            {
                var line = ReadLine(run);
                Assert.True((moment == "buy-reported" ? "reported" : "granted") == line, "The probe said: " + line + Errors(run));
                run.Kill(entireProcessTree: true);
                run.WaitForExit();
            }

            // The ledger is scrambled with this installation's key: only the game reads it, so the probe reports on it.
            for (int start = 0; start < 2; start++)
            {
                using var check = Start("store-check", dir);
                var said = new[] { ReadLine(check), ReadLine(check), ReadLine(check) };
                Assert.True(said.SequenceEqual(new[] { "Gems 80", "Unconfirmed 0", "Confirmed jx_gems_1" }), string.Join(" | ", said) + Errors(check));
                Assert.True(check.WaitForExit(60_000));
                Assert.Equal(0, check.ExitCode);
            }

            Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }
}
