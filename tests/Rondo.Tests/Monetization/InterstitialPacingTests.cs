/*
 * Checks the local ad network's interstitials on a booted test engine: how often they may appear,
 * and how one is closed. The pacing test asks again and again over ten simulated minutes and
 * records the engine time of each interstitial shown. The second test follows one interstitial
 * from its countdown to its close callback. Time passes only through engine.Step, with 60 steps to
 * a second.
 */
using Rondo.Engine;
using Rondo.Platform;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Ads;

public sealed class InterstitialPacingTests
{
    /// <summary>
    /// Every placement asks for an interstitial every second for ten minutes and closes each one shown at once: none
    /// comes in the session's first minutes, and no two within the interval, whichever placement asks.
    /// </summary>
    [Theory]
    [InlineData(120f, 180f)]
    [InlineData(30f, 0f)]
    public void Interstitial_chances_within_the_pacing_interval_show_one_at_most(float interval, float sessionDelay)
    {
        var config = new QuillKitGameConfig { Ads_fill_rate = 1f, Ads_interstitial_interval = interval, Ads_interstitial_session_delay = sessionDelay };
        using var engine = new GameTestEngine().Boot();
        var network = new LocalAdNetwork(() => config);
        var shownAt = new List<float>();
        string[] placements = { "ad_interstitial_win", "ad_interstitial_wavetransition", "ad_interstitial_after_powerup" };
        for (int second = 0; second < 600; second++)
        {
            foreach (var placement in placements)
            {
                if (network.IsInterstitialReady(placement, 0) && network.ShowInterstitial(placement, null, 0))
                {
                    shownAt.Add(engine.Host.Time.RealtimeSinceStartup);
                    // Closing at once keeps an open overlay from blocking the next placement, so
                    // that pacing alone limits what is shown.
                    network.Overlay!.Close();
                }
            }

            engine.Step(60);
        }

        Assert.Equal(network.InterstitialsShown, shownAt.Count);
        Assert.True(shownAt[0] >= sessionDelay, $"The first interstitial came {shownAt[0]:0} s into the session.");
        for (int i = 1; i < shownAt.Count; i++)
        {
            // Chances come once a second, so an interstitial may be up to a second later than the
            // interval allows. The extra 0.01 absorbs float rounding.
            Assert.InRange(shownAt[i] - shownAt[i - 1], interval - 0.01f, interval + 1.01f);
        }

        // The first may come once the delay is over, then one per full interval. With 120 and 180
        // that is 1 + (int)(420 / 120) = 4, and with 30 and 0 it is 1 + 20 = 21. One fewer is
        // accepted because each wait can run up to a second long.
        int most = 1 + (int)((600 - sessionDelay) / interval);
        Assert.InRange(shownAt.Count, most - 1, most);
    }

    [Fact]
    public void An_interstitial_reads_close_in_and_shows_its_close_button_when_the_count_runs_out()
    {
        var config = new QuillKitGameConfig { Ads_fill_rate = 1f, Ads_video_seconds = 2f, Ads_interstitial_session_delay = 0f };
        using var engine = new GameTestEngine().Boot();
        var network = new LocalAdNetwork(() => config);
        bool closed = false;
        Assert.True(network.ShowInterstitial("ad_interstitial_win", () => closed = true, 0));
        engine.Step(2);
        var overlay = network.Overlay!;
        Assert.Equal("Close in 2", Countdown(overlay));
        Assert.False(overlay.CloseButton!.SceneObject.ActiveSelf);
        // 130 frames take the overlay past its two-second count of 120 frames.
        engine.Step(130);
        Assert.True(overlay.CloseButton.SceneObject.ActiveSelf);
        overlay.CloseButton.OnClick.Invoke();
        // The click does not run the callback straight away; it arrives within the next few
        // frames, so code that depends on it must not expect it in the same call.
        Assert.False(closed);
        engine.Step(5);
        Assert.True(closed);
    }

    /// <summary>
    /// Single makes the test fail if the overlay has no text named Countdown or has more than one.
    /// </summary>
    private static string Countdown(AdOverlay overlay) =>
        overlay.SceneObject.GetComponentsInChildren<Engine.UI.Text>(true).Single(t => t.SceneObject.Name == "Countdown").Value;
}
