/*
 * Tests the ad service against two networks: a scripted one whose readiness and close reports the
 * test controls, and the local one with its countdown overlay. A video starts with
 * StartRewardedVideo, the network reports its close from a worker thread, and the service pays or
 * fails on the main thread in a later frame. For that reason the tests step the fixture after each
 * close before checking results. UiSharedState and the service locator are shared state, so each
 * fixture is disposed at the end of its test.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Monetization;
using Rondo.Platform;
using Rondo.Tests.Meta;
using Rondo.UI;
using Xunit;

namespace Rondo.Tests.Ads;

/// <summary>An ad network whose fill and close reports the test decides; close reports come from a worker thread.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    /// <summary>
    /// The close callback of the video on screen, or null when none is showing. IsShowing is
    /// derived from it, and starting another video replaces it.
    /// </summary>
    private Action<bool>? _pending;

    public bool RewardedReady { get; set; } = true;

    public bool InterstitialReady { get; set; } = true;

    public int InterstitialQueries { get; private set; }

    public int RewardedQueries { get; private set; }

    public bool BannerShown { get; private set; }

    public bool IsShowing => _pending != null;

    public bool IsRewardedReady(string placement)
    {
        RewardedQueries++;
        return RewardedReady;
    }

    public void ShowRewarded(string placement, Action<bool> onClosed) => _pending = onClosed;

    public bool IsInterstitialReady(string placement, int countdown)
    {
        InterstitialQueries++;
        return InterstitialReady;
    }

    /// <summary>
    /// Reports success by the same flag as the readiness check but never calls onClosed, and it is
    /// not counted in InterstitialQueries.
    /// </summary>
    public bool ShowInterstitial(string placement, Action? onClosed, int countdown) => InterstitialReady;

    public void ShowBanner() => BannerShown = true;

    public void HideBanner() => BannerShown = false;

    public void SetPremiumMode(bool on)
    {
    }

    /// <summary>Reports the close of the video on screen from a worker thread, <paramref name="times"/> times.</summary>
    public void CloseFromWorker(bool watched, int times = 1)
    {
        // The callback is taken and cleared before the thread starts, so IsShowing is already
        // false when the report arrives and a new video can be stored. Call this only while a
        // video is showing; otherwise the worker would invoke null.
        var pending = _pending!;
        _pending = null;
        var thread = new Thread(() =>
        {
            for (int i = 0; i < times; i++)
            {
                pending(watched);
            }
        });
        thread.Start();
        // Waiting for the thread means that every report has been delivered when this method
        // returns, so the caller's checks do not race with it.
        thread.Join();
    }
}

public sealed class AdsTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. InputService is included because a
    /// running video locks the input through it.
    /// </summary>
    private static (MetaFixture Fixture, AdsService Ads, ScriptedAdNetwork Network) Make()
    {
        var fixture = new MetaFixture(extraServices: new[] { typeof(InputService), typeof(AdsService) });
        var ads = MetaFixture.Service<AdsService>();
        var network = new ScriptedAdNetwork();
        ads.UseNetwork(network);
        return (fixture, ads, network);
    }

    /// <summary>
    /// The cases fix both the answer and the order of the checks. At 299 played, or with ads
    /// removed, the network is not asked at all. From 300 on it is asked once, and its answer
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(false, 299L, true, false, 0)]
    [InlineData(false, 300L, true, true, 1)]
    [InlineData(false, 300L, false, false, 1)]
    [InlineData(true, 5000L, true, false, 0)]
    public void The_interstitial_gate(bool adsOff, long played, bool networkReady, bool expected, int networkAsked)
    {
        var (fixture, ads, network) = Make();
        using (fixture)
        {
            ((EventVariable<bool>)UiSharedState.Current.AdsOffPurchased).Value = adsOff;
            fixture.Progress.ProgressData.UserTotalPlayTime = played;
            network.InterstitialReady = networkReady;

            Assert.Equal(expected, ads.IsInterstitialReady(AdPlacements.INTER_TRANSITION));
            Assert.Equal(networkAsked, network.InterstitialQueries);
        }
    }

    [Fact]
    public void A_watched_video_pays_once_on_the_main_thread_a_frame_later_and_an_early_close_pays_nothing()
    {
        var (fixture, ads, network) = Make();
        using (fixture)
        {
            // The paying callback records the thread it runs on, so one list proves both the
            // number of payments and that they happen on the test's own thread.
            int mainThread = Environment.CurrentManagedThreadId;
            var paidOn = new List<int>();
            int failed = 0;

            ads.StartRewardedVideo(AdPlacements.RV_LAST_CHANCE, () => paidOn.Add(Environment.CurrentManagedThreadId), null, () => failed++);
            Assert.True(MetaFixture.Service<InputService>().IsInputLocked);
            // Two reports for one video must lead to one payment. Nothing is paid until the
            // fixture steps, and the three extra frames below would reveal a second payment.
            network.CloseFromWorker(watched: true, times: 2);
            Assert.Empty(paidOn);
            fixture.Step();
            Assert.Equal(new[] { mainThread }, paidOn);
            Assert.Equal(0, failed);
            fixture.Step(3);
            Assert.Single(paidOn);
            Assert.False(MetaFixture.Service<InputService>().IsInputLocked);

            // Closed early: only the fail path runs; a later video does not pay the first one's reward.
            int secondPaid = 0;
            // The -1 would appear in paidOn if this video were ever paid, either now or by the
            // close of the next video.
            ads.StartRewardedVideo(AdPlacements.RV_EXTRA_SC, () => paidOn.Add(-1), null, () => failed++);
            network.CloseFromWorker(watched: false);
            fixture.Step(2);
            ads.StartRewardedVideo(AdPlacements.RV_EXTRA_SC, () => secondPaid++, null, null);
            network.CloseFromWorker(watched: true);
            fixture.Step(2);
            Assert.Single(paidOn);
            Assert.Equal(1, failed);
            Assert.Equal(1, secondPaid);
        }
    }

    [Fact]
    public void No_fill_reports_no_video_polls_every_two_seconds_and_reports_one_once_it_loads()
    {
        var fixture = new MetaFixture(extraServices: new[] { typeof(InputService), typeof(AdsService) });
        using (fixture)
        {
            var ads = MetaFixture.Service<AdsService>();
            var network = new ScriptedAdNetwork { RewardedReady = false };
            ads.UseNetwork(network);
            Assert.False(UiSharedState.Current.IsRewardedVideoAvailable.Value);
            // The service has already asked when the network was set, so the poll counts below are
            // measured from this baseline.
            int asked = network.RewardedQueries;
            fixture.Step(60);
            Assert.Equal(asked, network.RewardedQueries);
            // No poll has come after 60 frames and one has come after 125, which fits two seconds
            // at 60 frames a second.
            fixture.Step(65);
            Assert.Equal(asked + 1, network.RewardedQueries);

            // Each refresh asks at once and restarts the wait; the polls do not pile up.
            for (int i = 0; i < 3; i++)
            {
                ViewEventBus.Publish(new EventRequestRewardedVideoRefresh());
            }

            // One earlier poll plus three immediate ones makes asked + 4. The next 125 frames may
            // add just one; if each refresh had left its own timer running, they would add at
            // least three.
            Assert.Equal(asked + 4, network.RewardedQueries);
            fixture.Step(125);
            Assert.Equal(asked + 5, network.RewardedQueries);

            network.RewardedReady = true;
            fixture.Step(125);
            Assert.True(UiSharedState.Current.IsRewardedVideoAvailable.Value);
            Assert.True(ads.IsRewardedVideoAvailable);
        }
    }

    [Fact]
    public void The_local_network_with_fill_rate_zero_has_no_video_and_its_overlay_pays_only_after_the_countdown()
    {
        var config = new QuillKitGameConfig { Ads_fill_rate = 0f, Ads_video_seconds = 1f };
        var fixture = new MetaFixture(extraServices: new[] { typeof(InputService), typeof(AdsService) });
        using (fixture)
        {
            var ads = MetaFixture.Service<AdsService>();
            var network = new LocalAdNetwork(() => config);
            ads.UseNetwork(network);
            int paid = 0;
            int failed = 0;
            ads.StartRewardedVideo(AdPlacements.RV_LAST_CHANCE, () => paid++, null, () => failed++);
            // With no fill the request still ends through the fail callback, which arrives later,
            // and no overlay is opened.
            WaitForWorker(fixture, () => failed == 1);
            Assert.False(network.IsShowing);
            Assert.False(UiSharedState.Current.IsRewardedVideoAvailable.Value);

            // The network reads its settings through a delegate to this same object, so the new
            // fill rate applies to the next request without building another network.
            config.Ads_fill_rate = 1f;
            // Given a known value first, so that the checks can see the video set the time scale
            // to 0 and its close bring back 1.
            Time.TimeScale = 1f;
            ads.StartRewardedVideo(AdPlacements.RV_LAST_CHANCE, () => paid++, null, () => failed++);
            Assert.True(network.IsShowing);
            Assert.Equal(0f, Time.TimeScale);
            // 20 frames are well short of the one-second video, so this close counts as early and
            // takes the fail path.
            fixture.Step(20);
            network.Overlay!.Close(); // early
            WaitForWorker(fixture, () => failed == 2);
            Assert.Equal(0, paid);
            Assert.Equal(1f, Time.TimeScale);

            ads.StartRewardedVideo(AdPlacements.RV_LAST_CHANCE, () => paid++, null, () => failed++);
            // 70 frames are enough to finish the one-second countdown, which goes on although a
            // showing video holds the time scale at 0.
            fixture.Step(70);
            Assert.True(network.Overlay!.IsComplete);
            network.Overlay.CloseButton!.OnClick.Invoke();
            WaitForWorker(fixture, () => paid == 1);
            // Still 2, from the unfilled request and the early close; the completed video adds no
            // failure.
            Assert.Equal(2, failed);
        }
    }

    [Fact]
    public void The_banner_rule_and_ad_removal()
    {
        Assert.False(AdsService.ShouldShowBannerOnLevelEntry(isRateUsShowed: false));
        Assert.True(AdsService.ShouldShowBannerOnLevelEntry(isRateUsShowed: true));
        Assert.True(AdsService.ShouldHideBannerOnLevelExit(bannerAtMeta: 0));
        Assert.False(AdsService.ShouldHideBannerOnLevelExit(bannerAtMeta: 1));
        // Only the value 1 allows the banner here. 2 is refused, so the setting is not a plain
        // non-zero switch.
        Assert.True(AdsService.ShouldShowBannerAtMeta(true, 1));
        Assert.False(AdsService.ShouldShowBannerAtMeta(true, 2));
        Assert.False(AdsService.ShouldShowBannerAtMeta(false, 1));

        var (fixture, ads, network) = Make();
        using (fixture)
        {
            ads.ShowBanner();
            Assert.True(ads.IsBannerShown);
            Assert.True(network.BannerShown);

            var adsOff = (EventVariable<bool>)UiSharedState.Current.AdsOffPurchased;
            // The purchase hides a visible banner at once, without another call to the service,
            // and later ShowBanner calls have no effect.
            adsOff.Value = true;
            Assert.False(ads.IsBannerShown);
            ads.ShowBanner();
            Assert.False(ads.IsBannerShown);
            Assert.False(ads.IsInterstitialReady(AdPlacements.INTER_WIN));

            // Rewarded videos still play with ad removal.
            int paid = 0;
            ads.StartRewardedVideo(AdPlacements.RV_EXTRA_SC, () => paid++, null, null);
            network.CloseFromWorker(watched: true);
            fixture.Step(2);
            Assert.Equal(1, paid);
        }
    }

    /// <summary>
    /// Waits for a result that a worker thread reports and the main thread then handles. The sleep
    /// gives the worker real time and the step gives the service a frame. It gives up after 200
    /// rounds, about a second or more. The condition is evaluated again in the final assert, so it
    /// must have no side effects.
    /// </summary>
    private static void WaitForWorker(MetaFixture fixture, Func<bool> done)
    {
        for (int i = 0; i < 200 && !done(); i++)
        {
            Thread.Sleep(5);
            fixture.Step();
        }

        Assert.True(done());
    }
}
