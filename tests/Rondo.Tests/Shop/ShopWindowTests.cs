/*
 * Starts the desktop game in a process of its own, has it show the store's confirm sheet over the
 * shop, and judges the screenshot by counting pixels of known colours. The test's files live in a
 * temporary directory that Dispose removes.
 */
using Rondo.Tests.Desktop;

namespace Rondo.Tests.Shop;

public sealed class ShopWindowTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart, so a directory left by an earlier run cannot supply an old
    /// screenshot.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-shop-window-" + Guid.NewGuid().ToString("N"));

    public ShopWindowTests() => Directory.CreateDirectory(_dir);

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
    public void The_store_sheet_rises_over_the_shop_with_its_blue_buy_button()
    {
        var shot = Path.Combine(_dir, "sheet.png");
        var (exit, output) = DesktopProcess.Run(
            ["--demo", "store-sheet", "--window", "540x960", "--frames", "200", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            TimeSpan.FromMinutes(3));
        Assert.True(exit == 0, "Exit code " + exit + ":\n" + output);
        var image = PngImage.Decode(File.ReadAllBytes(shot));

        // Counts pixels near a colour in a band of rows. At 540x960 each third holds 540 * 320 =
        // 172,800 pixels, so the sheet must cover about 23% of the bottom and the button about 3%,
        // while the top may hold only a few stray matches.
        int Count(int r, int g, int b, int fromRow, int toRow) => image.CountNear(r, g, b, fromRow, toRow, 8);

        // The light sheet fills the bottom, its Buy button is the store's blue, and the top stays the dimmed shop.
        Assert.True(Count(0xF5, 0xF6, 0xFA, image.Height * 2 / 3, image.Height) > 40000, "No store sheet at the bottom.");
        Assert.True(Count(0x2F, 0x7B, 0xF6, image.Height * 2 / 3, image.Height) > 5000, "No Buy button on the sheet.");
        Assert.True(Count(0xF5, 0xF6, 0xFA, 0, image.Height / 3) < 500, "The sheet covers the whole screen.");
    }
}
