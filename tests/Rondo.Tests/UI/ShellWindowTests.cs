/*
 * Starts the desktop program as a separate process in its shell demo, has it save a screenshot,
 * and judges the result by counting pixels near two colours. Screenshot and program data both go
 * into a temporary folder that the constructor creates and Dispose removes.
 */
using Rondo.Tests.Desktop;

namespace Rondo.Tests.UI;

public sealed class ShellWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-shell-window-" + Guid.NewGuid().ToString("N"));

    public ShellWindowTests() => Directory.CreateDirectory(_dir);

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
    public void The_shell_demo_draws_the_settings_popup_with_its_switches()
    {
        var shot = Path.Combine(_dir, "settings.png");
        var (exit, output) = DesktopProcess.Run(
            ["--demo", "shell", "--window", "540x960", "--frames", "40", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            TimeSpan.FromMinutes(3));

        // Checked before the screenshot is read, so a failed run reports the program's output
        // instead of a missing file.
        Assert.True(exit == 0, "Exit code " + exit + ":\n" + output);
        var image = PngImage.Decode(File.ReadAllBytes(shot));

        // Rows limit the search: an image 960 rows high gives 320 to 640 for the middle third.
        int Count(int r, int g, int b, int fromRow, int toRow) => image.CountNear(r, g, b, fromRow, toRow, 6);

        // The window (panel navy) fills the middle of the screen and the three switches are on (teal).
        Assert.True(Count(0x1C, 0x27, 0x47, image.Height / 3, image.Height * 2 / 3) > 20000, "No settings window in the middle of the screen.");
        Assert.True(Count(0x38, 0xC6, 0xB4, 0, image.Height) > 3000, "No switch is drawn on.");
    }
}
