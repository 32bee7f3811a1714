using System.Diagnostics;

namespace Rondo.Tests;

/// <summary>Starts the save probe (a headless game in a process of its own, for the tests that kill one) and reads what it says.</summary>
internal static class SaveProbeProcess
{
    private static readonly string Probe = Path.Combine(AppContext.BaseDirectory, "Rondo.SaveProbe.dll");

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, System.Text.StringBuilder> ErrorText = new();

    /// <summary>The probe in <paramref name="mode"/> on the data directory <paramref name="dir"/>, its error output kept for <see cref="Errors"/>.</summary>
    public static Process Start(string mode, string dir)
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

    /// <summary>What the probe wrote to its error output so far, on a new line; empty when nothing.</summary>
    public static string Errors(Process process)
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

    /// <summary>The probe's next line, or null when it says nothing within a minute.</summary>
    public static string? ReadLine(Process process)
    {
        var read = process.StandardOutput.ReadLineAsync();
        return read.Wait(TimeSpan.FromSeconds(60)) ? read.Result : null;
    }
}
