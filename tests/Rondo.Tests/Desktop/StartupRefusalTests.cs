/*
 * Checks how the program refuses to start: on a full disk it must exit with 1, on an unsuitable
 * remote config with 2, and either way with a single line on the error stream. The tests prepare a
 * bad path and pass it to RunGame, which calls Program.Run inside the test process, then compare
 * exit code and text. Tmpfs supplies the full disk by mounting a real file system, so
 * TmpfsFactAttribute first asks Tmpfs.CanMount and skips the test where that fails. The other
 * cases use a scratch directory made and deleted per test.
 */
using Rondo.Desktop;
using Rondo.Platform;
using Rondo.Tests.Persistence;
using StringWriter = System.IO.StringWriter;

namespace Rondo.Tests.Desktop;

/// <summary>A test that needs a small file system of its own: skipped, with the reason, where this process may not mount one.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!Tmpfs.CanMount)
        {
            Skip = "No tmpfs: this process may not mount one (it needs Linux, root and the mount command).";
        }
    }
}

/// <summary>A tiny tmpfs mounted for one test and filled to the last byte.</summary>
internal sealed class Tmpfs : IDisposable
{
    /// <summary>
    /// The cheap checks run first, but only a trial mount proves that mounting works. The Lazy
    /// keeps the answer, so the trial happens once per test process.
    /// </summary>
    private static readonly Lazy<bool> Mountable = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess || DesktopProcess.FindOnPath("mount") == null)
        {
            return false;
        }

        try
        {
            using var probe = new Tmpfs();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    });

    public Tmpfs()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rondo-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        // The mount point must exist before mount runs. On refusal it is deleted here, because a
        // constructor that throws leaves no object for using to dispose.
        if (!SaveSurvivalTests.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Path))
        {
            Directory.Delete(Path);
            throw new InvalidOperationException("mount refused");
        }
    }

    public static bool CanMount => Mountable.Value;

    public string Path { get; }

    /// <summary>Writes until the file system has no byte left.</summary>
    public void Fill()
    {
        // Each pass flushes, so the full disk shows up as an IOException inside the loop, which is
        // the normal way out. With 64 KB and blocks of 4096 bytes, at most 16 blocks fit.
        using var fill = new FileStream(System.IO.Path.Combine(Path, "fill"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fill.Write(block);
                fill.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        // Unmounting comes first, so that the delete only has to remove the mount point. If that
        // is still in use, the delete fails with an IOException, which is ignored.
        SaveSurvivalTests.Run("umount", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>What the program refuses before the game starts: each ends with one sentence and its exit code, never a trace or a hang.</summary>
public sealed class StartupRefusalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-refuse-" + Guid.NewGuid().ToString("N"));

    public StartupRefusalTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [TmpfsFact]
    public void A_full_disk_under_a_fresh_data_directory_ends_with_one_sentence_and_exit_1()
    {
        using var disk = new Tmpfs();
        disk.Fill();
        // The directory is not created here, so the program itself meets the full disk while
        // setting it up.
        var data = Path.Combine(disk.Path, "fresh");

        var (exit, line) = RunGame("--headless", "--frames", "1", "--data-dir", data);

        Assert.Equal(1, exit);
        Assert.Contains(data, line);
        Assert.Contains("the disk is full", line);
    }

    [Theory]
    [InlineData("device")]
    [InlineData("pipe")]
    [InlineData("directory")]
    [InlineData("too large")]
    public void A_remote_config_that_is_not_a_small_regular_file_ends_with_one_sentence_and_exit_2(string kind)
    {
        string path;
        string reason;
        switch (kind)
        {
            case "device":
                path = "/dev/zero";
                reason = "is not a regular file";
                if (!File.Exists(path) || !OperatingSystem.IsLinux())
                {
                    return;
                }

                break;
            case "pipe":
                path = Path.Combine(_dir, "pipe");
                reason = "is not a regular file";
                if (!OperatingSystem.IsLinux() || !SaveSurvivalTests.Run("mkfifo", path))
                {
                    return;
                }

                break;
            case "directory":
                path = Path.Combine(_dir, "folder");
                Directory.CreateDirectory(path);
                reason = "is a directory";
                break;
            default:
                path = Path.Combine(_dir, "huge.json");
                using (var file = new FileStream(path, FileMode.Create))
                {
                    // One byte over the limit, set as a length without writing any content.
                    file.SetLength(RemoteConfigReader.MaxFileBytes + 1);
                }

                reason = "is larger than 4 MB";
                break;
        }

        var (exit, line) = RunGame("--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"), "--remote-config", path);

        Assert.Equal(2, exit);
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
    }

    // The program in this process, given ten seconds at most: a start that blocks (a pipe read whole) fails here.
    private static (int Exit, string Line) RunGame(params string[] args)
    {
        var error = new StringWriter();
        var run = Task.Run(() => Program.Run(args, new StringWriter(), error));
        // Wait also rethrows an exception from Program.Run, so a crash fails here. Single then
        // rejects both an empty error stream and a second line, such as a stack trace.
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), "The program did not answer: " + string.Join(' ', args));
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Rondo: ", line);
        return (run.Result, line);
    }
}
