using System.Diagnostics;
using Rondo.Tests.Persistence;

namespace Rondo.Tests.Shop;

/// <summary>A real game process killed in the middle of a purchase, and the start after it.</summary>
public sealed class KilledPurchaseTests
{
    private static readonly string Probe = Path.Combine(AppContext.BaseDirectory, "Rondo.SaveProbe.dll");

    [Theory]
    [InlineData("buy-reported")]
    [InlineData("buy-granted")]
    public void A_purchase_killed_before_its_confirmation_is_granted_exactly_once_at_the_next_start_and_confirmed(string moment)
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                using var run = Start(moment, dir);
                var line = ReadLine(run);
                if (line == "confirmed too early" && attempt < 3)
                {
                    run.WaitForExit();
                    Directory.Delete(dir, true);
                    Directory.CreateDirectory(dir);
                    continue;
                }

                Assert.Equal(moment == "buy-reported" ? "reported" : "granted", line);
                run.Kill(entireProcessTree: true);
                run.WaitForExit();
                break;
            }

            // The ledger is scrambled with this installation's key: only the game reads it, so the probe reports on it.
            for (int start = 0; start < 2; start++)
            {
                using var check = Start("store-check", dir);
                Assert.Equal("Gems 80", ReadLine(check));
                Assert.Equal("Unconfirmed 0", ReadLine(check));
                Assert.Equal("Confirmed jx_gems_1", ReadLine(check));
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

    private static Process Start(string mode, string dir)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Probe);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dir);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The probe did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string? ReadLine(Process process)
    {
        var read = process.StandardOutput.ReadLineAsync();
        return read.Wait(TimeSpan.FromSeconds(60)) ? read.Result : null;
    }
}
