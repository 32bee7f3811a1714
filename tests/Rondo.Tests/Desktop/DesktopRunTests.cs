/*
 * Runs the desktop program on a throwaway data directory and checks its exit codes, messages, logs
 * and saved progress. Tests that need a real process go through Start and Finish, with
 * WaitUntilPlaying in between where the run must be under way; the others call Program.Run inside
 * the test process and capture its text with string writers. The constructor creates the shared
 * directory and Dispose removes it, so a run should have ended before its test returns.
 */
using System.Diagnostics;
using Rondo.Desktop;
using Rondo.Engine;
using Rondo.Persistence;
using StringWriter = System.IO.StringWriter;
using Rondo.Tests.Persistence;

namespace Rondo.Tests.Desktop;

/// <summary>The desktop program as a user meets it: real processes, signals, a second instance, bad data directories and the log.</summary>
public sealed class DesktopRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives a case its own directory
    /// and no lock, log or save carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-desk-" + Guid.NewGuid().ToString("N"));

    public DesktopRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SaveSurvivalTests.MakeWritable(_dir);
        // A delete that fails with an IOException, say because a file is still open, is ignored so
        // that cleanup does not fail a test that passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static Process Start(params string[] args)
    {
        // The dotnet CLI sets DOTNET_HOST_PATH for its children, so the program runs under the
        // same host as the tests; without it, dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondo.Desktop.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("The desktop program did not start.");
    }

    /// <summary>
    /// Gives the exit code and both texts of a run that ends by itself or was signalled. On a
    /// timeout it kills the process tree and fails the test.
    /// </summary>
    private static (int Exit, string Out, string Err) Finish(Process process, int seconds = 120)
    {
        // Both reads start before the wait: a child that fills a pipe nobody reads blocks on its
        // write and would look like a timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The desktop program did not finish in time.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Process.Kill cannot send a chosen signal, so the kill command does: TERM for id 4321 becomes
    /// "kill -TERM 4321". The wait covers the sending, not the target's reaction.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
    }

    /// <summary>Waits until the run has started its services (its log says so).</summary>
    private bool WaitUntilPlaying(string data)
    {
        var log = Path.Combine(data, FileLogSink.FolderName, FileLogSink.FileName);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                if (File.Exists(log))
                {
                    // The running program may hold its log open for writing, which a narrower
                    // share mode would clash with. An IOException counts as "not ready yet" and
                    // the next poll tries again.
                    using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                    // Finding the line proves that this run has started, because both callers
                    // begin with a data directory no earlier run has logged to.
                    if (reader.ReadToEnd().Contains("Service ticker running", StringComparison.Ordinal))
                    {
                        return true;
                    }
                }
            }
            catch (IOException)
            {
            }

            Thread.Sleep(50);
        }

        return false;
    }

    /// <summary>
    /// Decrypts the save with the key the run stored in the preferences of the same data directory,
    /// so it needs a run that has already saved.
    /// </summary>
    private static string ReadProgressJson(string data)
    {
        var prefs = new Preferences(data);
        var key = prefs.GetString(SerializationFactory.EncryptionKeyPreference);
        Assert.False(string.IsNullOrEmpty(key));
        return new Encryptor(key).Decrypt(File.ReadAllText(Path.Combine(data, "progress.bin")));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void A_signal_mid_run_saves_the_progress_with_its_play_time_and_exits_0(string signal)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var data = Path.Combine(_dir, "data");
        using var run = Start("--headless", "--data-dir", data);
        Assert.True(WaitUntilPlaying(data), "The run never started.");
        // Leaves half a second of play, so that the saved play time can be above zero.
        Thread.Sleep(500);
        Signal(run, signal);
        var (exit, output, error) = Finish(run);

        // Assert.True instead of Assert.Equal lets the failure message carry the program's own
        // output.
        Assert.True(exit == 0, $"exit {exit}\n{output}\n{error}");
        var progress = PersistenceEngine.ParseJson(ReadProgressJson(data));
        Assert.True((long)progress["UserTotalPlayTime"]! > 0, "No play time was saved.");
        Assert.True(File.Exists(Path.Combine(data, "generalStatistic.bin")));
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_exits_1_with_a_clear_message()
    {
        var data = Path.Combine(_dir, "data");
        // Without --frames this run goes on until it is stopped, so it still holds the directory
        // when the second one starts.
        using var first = Start("--headless", "--data-dir", data);
        try
        {
            Assert.True(WaitUntilPlaying(data), "The first run never started.");
            using var second = Start("--headless", "--frames", "1", "--data-dir", data);
            var (exit, _, error) = Finish(second);

            Assert.Equal(1, exit);
            Assert.Contains("already running with the data directory " + data, error);
        }
        finally
        {
            // Kill gives the run no chance to shut down in order, so the third start also shows
            // that the lock needs no clean exit. The wait matters because Kill can return before
            // the process is gone.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The lock went with the process that held it.
        using var third = Start("--headless", "--frames", "1", "--data-dir", data);
        Assert.Equal(0, Finish(third).Exit);
    }

    [Fact]
    public void The_console_shows_warnings_and_errors_verbose_shows_everything_and_the_log_file_keeps_the_last_runs()
    {
        var data = Path.Combine(_dir, "data");
        var quiet = Finish(Start("--headless", "--frames", "5", "--data-dir", data));
        var verbose = Finish(Start("--headless", "--frames", "5", "--verbose", "--data-dir", data));

        Assert.Equal(0, quiet.Exit);
        Assert.DoesNotContain("info:", quiet.Out + quiet.Err);
        Assert.Contains("info: Service locator", verbose.Out);

        // With the two runs above this makes KeptRuns + 4 runs, more than the KeptRuns + 1 files
        // expected below, so old logs must have been dropped. A KeptRuns of 3 would mean 7 runs
        // and 4 files.
        for (int i = 0; i < FileLogSink.KeptRuns + 2; i++)
        {
            Assert.Equal(0, Program.Run(["--headless", "--frames", "1", "--data-dir", data], new StringWriter(), new StringWriter()));
        }

        var logs = Directory.GetFiles(Path.Combine(data, FileLogSink.FolderName)).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, FileLogSink.KeptRuns + 1).Select(FileLogSink.NameOf).Order().ToArray(), logs);
        // The last runs were not verbose, yet their info lines must be in the file.
        Assert.Contains("info: Service locator", File.ReadAllText(Path.Combine(data, FileLogSink.FolderName, FileLogSink.FileName)));
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("below a file")]
    [InlineData("proc")]
    [InlineData("read-only")]
    public void A_data_directory_that_cannot_be_used_ends_with_one_sentence_naming_it_and_exit_1(string kind)
    {
        string path;
        string reason;
        switch (kind)
        {
            case "a file":
                path = Path.Combine(_dir, "file");
                File.WriteAllText(path, "");
                reason = "is a file";
                break;
            case "below a file":
                File.WriteAllText(Path.Combine(_dir, "file"), "");
                // The parent is a file, so the reason is the same as above, but the message must
                // name the full path asked for.
                path = Path.Combine(_dir, "file", "data");
                reason = "is a file";
                break;
            case "proc":
                if (!Directory.Exists("/proc/self"))
                {
                    return;
                }

                path = "/proc/rondo-data";
                reason = "cannot be created";
                break;
            default:
                path = Path.Combine(_dir, "ro");
                Directory.CreateDirectory(path);
                // Where the directory cannot be made read-only there is nothing to check, and the
                // case ends early.
                if (!SaveSurvivalTests.TryMakeReadOnly(path))
                {
                    return;
                }

                reason = "is not writable";
                break;
        }

        var error = new StringWriter();
        try
        {
            int exit = Program.Run(["--headless", "--frames", "1", "--data-dir", path], new StringWriter(), error);

            Assert.Equal(1, exit);
            // Single fails on no line as well as on two, so a stack trace after the sentence would
            // fail the test.
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(path, line);
            Assert.Contains(reason, line);
        }
        finally
        {
            SaveSurvivalTests.MakeWritable(Path.Combine(_dir, "ro"));
        }
    }

    [Fact]
    public void A_remote_config_file_that_does_not_parse_says_where_and_exits_2()
    {
        var file = Path.Combine(_dir, "remote.json");
        File.WriteAllText(file, "{\n  \"GameEconomy\": {\n    \"x\": 1,,\n  }\n}\n");
        var error = new StringWriter();

        int exit = Program.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"), "--remote-config", file], new StringWriter(), error);

        Assert.Equal(2, exit);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line);
        Assert.Contains("line 3", line);
    }
}
