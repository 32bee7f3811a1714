/*
 * Tests the desktop program in two ways. WindowTests starts the built program as a separate
 * process through DesktopProcess.Run, has it save a screenshot and examines the decoded pixels;
 * WindowFactAttribute skips these tests where no display can be had. CommandLineTests calls
 * Program.Run inside the test process with string writers and checks exit codes and messages: 0
 * for success, 1 for a missing display, 2 for a bad command line. Both classes use a scratch path
 * with a fresh Guid per test, so runs do not meet each other's files.
 */
using System.Diagnostics;
using Rondo.Desktop;

namespace Rondo.Tests.Desktop;

/// <summary>A test that needs a display: skipped, with the reason, where neither DISPLAY nor xvfb-run exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProcess.HasDisplay && DesktopProcess.FindOnPath("xvfb-run") == null)
        {
            Skip = "No display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth).";
        }
    }
}

/// <summary>Runs the built desktop program beside the test assembly, under xvfb-run when there is no display.</summary>
internal static class DesktopProcess
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Tries the PATH directories in order and returns the first file with exactly this name, or
    /// null. An unset PATH counts as empty, and only existence is checked, not the permission to
    /// execute.
    /// </summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the exit code with all of standard output followed by all of standard error, so the
    /// text is not in the order it was written. A run longer than the timeout fails the test
    /// instead of returning.
    /// </summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, TimeSpan timeout)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Rondo.Desktop.dll");
        Assert.True(File.Exists(program), "The desktop program was not built beside the tests: " + program);

        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (HasDisplay)
        {
            start.FileName = "dotnet";
        }
        else
        {
            start.FileName = "xvfb-run";
            // The options of xvfb-run go before the command: -a picks a free server number and -s
            // passes the screen size to the X server. A height of 1024 leaves room for the 960
            // pixel window that one test expects.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }

        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read at the same time and from the start, because a child that fills an
        // unread pipe blocks and never exits.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Under xvfb-run the direct child is only the wrapper, so the whole tree is killed to
            // take the program with it.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The desktop program did not finish within {timeout.TotalSeconds} s.");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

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

    [WindowFact]
    public void A_window_run_saves_a_screenshot_that_shows_something()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (exit, output) = DesktopProcess.Run(
            ["--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            TimeSpan.FromMinutes(3));

        Assert.True(exit == 0, "Exit code " + exit + ":\n" + output);
        Assert.True(File.Exists(shot), "No screenshot was written:\n" + output);
        var image = PngImage.Decode(File.ReadAllBytes(shot));
        // The run passes no --window, so this is the size the program must choose by itself.
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 1, "The screenshot is one flat colour.");
    }

    [WindowFact]
    public void Two_window_runs_with_the_same_seed_and_frames_give_the_same_screenshot()
    {
        byte[] Shot(int run)
        {
            var shot = Path.Combine(_dir, $"seeded-{run}.png");
            // Each run gets its own data directory, so the second cannot start from what the first
            // saved. The decoded pixels are compared, not the bytes of the files.
            var (exit, output) = DesktopProcess.Run(
                ["--demo", "ui", "--seed", "3", "--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(_dir, $"data-{run}")],
                TimeSpan.FromMinutes(3));
            Assert.True(exit == 0, "Exit code " + exit + ":\n" + output);
            return PngImage.Decode(File.ReadAllBytes(shot)).Pixels;
        }

        Assert.Equal(Shot(1), Shot(2));
    }

    [WindowFact]
    public void The_shapes_demo_draws_its_title_at_the_top_of_a_window_of_the_size_asked_for()
    {
        var shot = Path.Combine(_dir, "demo.png");
        var (exit, output) = DesktopProcess.Run(
            ["--demo", "shapes", "--window", "400x700", "--frames", "10", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            TimeSpan.FromMinutes(3));

        Assert.True(exit == 0, "Exit code " + exit + ":\n" + output);
        var image = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal((400, 700), (image.Width, image.Height));

        // The title is the only thing in the demo's text colour: seen in the top third, it proves the y-up
        // flip and the text path; the bottom third has none of it.
        int TitlePixels(int fromRow, int toRow)
        {
            int count = 0;
            for (int y = fromRow; y < toRow; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    // Rows follow each other without padding: at width 400, the pixel at x 2, y 1
                    // is number 402, and its bytes start at 402 times the channels.
                    int i = (y * image.Width + x) * image.Channels;
                    // Each channel may be off by 6, so red passes from 240 to 252, green from 234
                    // to 246 and blue from 219 to 231.
                    if (Math.Abs(image.Pixels[i] - 0xF6) <= 6 && Math.Abs(image.Pixels[i + 1] - 0xF0) <= 6 && Math.Abs(image.Pixels[i + 2] - 0xE1) <= 6)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        // With 700 rows, integer division makes rows 0 to 232 the top and rows 466 to 699 the
        // bottom.
        Assert.True(TitlePixels(0, image.Height / 3) > 500, "No title text at the top of the demo.");
        Assert.Equal(0, TitlePixels(image.Height * 2 / 3, image.Height));
    }
}

public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Nothing in this class creates the directory, so there may be none to delete. The
    /// DirectoryNotFoundException of that case is an IOException and is swallowed as well.
    /// </summary>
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

    [Fact]
    public void A_headless_run_plays_the_frames_asked_for_and_exits_0()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = Program.Run(["--headless", "--frames", "30", "--seed", "7", "--data-dir", _dir], output, error);

        Assert.True(exit == 0, error.ToString());
        Assert.Contains("Ran 30 frames (headless).", output.ToString());
    }

    /// <summary>
    /// The rows cover an unknown option, missing, malformed and out-of-range values, two options
    /// that exclude each other, a file that does not exist and a stray word.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--seed", "1.5")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--demo", "nothing")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--remote-config", "/nonexistent/remote_config.json")]
    [InlineData("stray")]
    public void A_bad_command_line_prints_usage_and_exits_2(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = Program.Run(args, output, error);

        Assert.Equal(2, exit);
        Assert.Contains("Usage:", error.ToString());
    }

    [Fact]
    public void Without_a_display_a_window_run_ends_with_a_clear_message_and_exit_1()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // The display is X11's DISPLAY only on Linux.
        }

        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // Null removes the variable. It belongs to the whole process, so finally puts it back even
        // when an assertion fails.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            var error = new StringWriter();

            int exit = Program.Run(["--frames", "1", "--data-dir", _dir], new StringWriter(), error);

            Assert.Equal(1, exit);
            Assert.Contains("--headless", error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0()
    {
        var output = new StringWriter();

        int exit = Program.Run(["--help"], output, new StringWriter());

        Assert.Equal(0, exit);
        // This list is kept by hand: a new option is only checked once it is added here.
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--screenshot", "--seed", "--remote-config", "--window", "--demo", "--dev", "--verbose", "--fps" })
        {
            Assert.Contains(option, output.ToString());
        }
    }
}
