/*
 * Checks how the interface adapts to the screen: the resolution and scale computed from size and
 * density, the test for long devices, the anchors of the safe area, and the room kept for a
 * banner. The first three call static functions with plain numbers. The last two run a real engine
 * and read the popup container and the canvas scaler.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Tests.UI;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// In each row the scale is the resulting width divided by 1080: 944 / 1080 = 0.874074 and 1440
    /// / 1080 = 1.3333334. Only the first row has its resolution lowered.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 400, 944, 2100, 0.874074f, true)]
    [InlineData(1440, 2560, 350, 1440, 2560, 1.3333334f, false)]
    [InlineData(1440, 2560, 96, 1440, 2560, 1.3333334f, false)]
    [InlineData(1080, 1920, 96, 1080, 1920, 1f, false)]
    [InlineData(540, 960, 96, 540, 960, 0.5f, false)]
    public void Density_rule_and_scale_factor(float w, float h, float dpi, int expectedW, int expectedH, float scale, bool lowered)
    {
        var result = ScreenAutoScaler.Compute(w, h, dpi);
        Assert.Equal(expectedW, result.Width);
        Assert.Equal(expectedH, result.Height);
        Assert.Equal(scale, result.Scale, 5);
        Assert.Equal(lowered, result.Lowered);
    }

    /// <summary>
    /// 2340 / 1080 is about 2.17 and counts as long, while 1920 / 1080, about 1.78, does not.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1536, 2048, false)]
    [InlineData(1080, 1920, false)]
    public void Long_device(float w, float h, bool expected) => Assert.Equal(expected, ScreenAutoScaler.IsLong(w, h));

    [Fact]
    public void Safe_area_halves_the_left_and_bottom_insets()
    {
        // The bottom inset of 100 gives 100 / 2400 / 2 = 0.0208333. The top edge is not halved:
        // (100 + 2180) / 2400 = 0.95.
        var (min, max) = SafeAreaResizer.ComputeAnchors(new Rect(0, 100, 1080, 2180), 1080, 2400, 2f);
        Assert.Equal(0f, min.X, 6);
        Assert.Equal(0.0208333f, min.Y, 6);
        Assert.Equal(1f, max.X, 6);
        Assert.Equal(0.95f, max.Y, 6);
    }

    [Fact]
    public void The_popups_stand_above_the_banner_exactly_while_it_shows()
    {
        using var e = new ShellTestEngine();
        e.Step(2);
        var container = e.Manager.PopupsContainer!;
        Assert.Equal(0f, container.OffsetMin.Y);
        BannerRoom.SetShown(true);
        // The offset follows within the call, with no frame stepped, and only the lower edge
        // moves.
        Assert.Equal(BannerRoom.Height, container.OffsetMin.Y);
        Assert.Equal(0f, container.OffsetMax.Y);
        BannerRoom.SetShown(false);
        Assert.Equal(0f, container.OffsetMin.Y);
    }

    [Fact]
    public void Scaler_sets_the_canvas_to_a_constant_scale_on_its_next_update()
    {
        using var e = new ShellTestEngine();
        // The scaler does its work in an update, so frames must run before the canvas is read.
        e.Step(2);
        var scaler = e.Manager.ScreenAutoScaler!;
        Assert.Equal(Engine.UI.CanvasScaleMode.ConstantPixelSize, scaler.CanvasScaler!.Mode);
        var (w, h) = (Screen.Width, Screen.Height);
        Assert.Equal(ScreenAutoScaler.Compute(w, h, Screen.Dpi).Scale, scaler.CanvasScaler.ScaleFactor, 5);
    }
}
