/*
 * Checks that progress survives a process killed while it saves. Six rounds share one directory:
 * each starts a saving process, kills it after a longer delay, then starts a checking process on
 * what is left. The user id read in the first round must come back from each later start, which
 * shows that progress was loaded and not created anew.
 */
using System.Diagnostics;
using static Rondo.Tests.SaveProbeProcess;

namespace Rondo.Tests.Persistence;

/// <summary>A real headless game process, saving without pause, killed in the middle of its saves and started again.</summary>
public sealed class KilledProcessTests
{
    [Fact]
    public void A_run_killed_mid_save_restarts_with_a_loadable_progress_and_the_same_user()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            string? userId = null;
            for (int kill = 0; kill < 6; kill++)
            {
                using var run = Start("run", dir);
                var id = ReadUserId(run);
                userId ??= id;
                Assert.Equal(userId, id);
                Assert.True(WaitForLine(run, "saving"), "The probe never started saving.");
                // The delays run 3, 12, 21, 30, 39 and 48 ms, so the kills land at different
                // points of the save work.
                Thread.Sleep(3 + 9 * kill);
                run.Kill(entireProcessTree: true);
                // The killed process must be gone before the check starts, or both could use the
                // same files.
                run.WaitForExit();

                using var check = Start("check", dir);
                Assert.Equal(userId, ReadUserId(check));
                Assert.True(check.WaitForExit(60_000));
                Assert.Equal(0, check.ExitCode);
                // A file set aside as bad would mean the kill left a progress file that could not
                // be read whole.
                Assert.Empty(Directory.GetFiles(dir, "progress.bin.bad-*"));
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    /// <summary>
    /// Takes the next line of output, so it must be called before WaitForLine, which would read
    /// past the id. The id is 36 characters long, the length of a GUID with hyphens.
    /// </summary>
    private static string ReadUserId(Process process)
    {
        var line = ReadLine(process);
        Assert.NotNull(line);
        Assert.StartsWith("UserID ", line, StringComparison.Ordinal);
        var id = line!["UserID ".Length..];
        Assert.Equal(36, id.Length);
        return id;
    }

    /// <summary>
    /// Skips other lines until the expected one; a null line ends the search with false.
    /// </summary>
    private static bool WaitForLine(Process process, string expected)
    {
        for (var line = ReadLine(process); line != null; line = ReadLine(process))
        {
            if (line == expected)
            {
                return true;
            }
        }

        return false;
    }
}
