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
        var errors = new System.Text.StringBuilder();
        ErrorText.AddOrUpdate(process, errors);
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        return process;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, System.Text.StringBuilder> ErrorText = new();

    private static string Errors(Process process)
    {
        if (!ErrorText.TryGetValue(process, out var errors))
        {
            return string.Empty;
        }

        lock (errors)
        {
            return errors.Length == 0 ? string.Empty : "\n" + errors;
        }
    }

    private static string? ReadLine(Process process)
    {
        var read = process.StandardOutput.ReadLineAsync();
        return read.Wait(TimeSpan.FromSeconds(60)) ? read.Result : null;
    }
}
