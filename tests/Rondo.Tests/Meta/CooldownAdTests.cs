/*
 * Tests the waiting time and daily cap of rewarded ads against a clock set by hand. Start plants a
 * saved ad record and returns the fixture with the service; a test then replaces the service's
 * clock and its check for trusted time, asks for the state of an offer, and moves time on with
 * Tick. That state object is shared by later calls, so its timer, count and new-day event show
 * what each step did. A second class at the end covers the registration of hint elements under
 * their keys.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.UI;
using Rondo.Vocabulary;

namespace Rondo.Tests.Meta;

public sealed class CooldownAdTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it, which a tuple does not do by itself; hence
    /// the using block in each test.
    /// </summary>
    private static (GearFixture F, CooldownAdService Ads) Start(Action<ProgressData>? prepare = null)
    {
        var f = new GearFixture(prepare);
        return (f, MetaFixture.Service<CooldownAdService>());
    }

    /// <summary>
    /// The last ad was at 12:00:00 and the cap is 3. At 12:03:20, 200 of the 600 seconds have
    /// passed and 400 remain; with all three used, the 30 seconds left until midnight count instead
    /// of the 3-second cooldown.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "2026-03-10T23:59:30", 30)] // the day's ads used up: until midnight
    [InlineData(600, 1, "2026-03-10T12:03:20", 400)] // the wait since the last ad
    [InlineData(600, 1, "2026-03-10T12:30:00", 0)] // the wait is over
    [InlineData(0, 2, "2026-03-10T12:00:00", 0)] // no wait, ads left
    public void The_timer_waits_out_the_cooldown_or_the_day(int cooldown, int used, string now, int timer)
    {
        var (f, ads) = Start(p => p.AdsWatchedData[CooldownAdsOfferType.SoftCurrency] = new AdsWatchModel { AdsUsed = used, LastAdsDate = new DateTime(2026, 3, 10, 12, 0, 0) });
        using (f)
        {
            // Both delegates must be set before GetOriginForAd, because that call already works
            // out the count and the timer from them.
            ads.IsTrusted = () => true;
            ads.LocalNow = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
            var origin = ads.GetOriginForAd(CooldownAdsOfferType.SoftCurrency, cooldown, 3);
            Assert.Equal(timer, origin.AdsTimer.Value);
            Assert.Equal(used, origin.UseCountToday.Value);
            Assert.True(origin.IsLoaded.Value);
        }
    }

    [Fact]
    public void Midnight_resets_the_count_and_a_second_ask_returns_the_same_state()
    {
        var now = new DateTime(2026, 3, 10, 23, 59, 59);
        var (f, ads) = Start(p => p.AdsWatchedData[CooldownAdsOfferType.SoftCurrency] = new AdsWatchModel { AdsUsed = 3, LastAdsDate = new DateTime(2026, 3, 10, 23, 0, 0) });
        using (f)
        {
            ads.IsTrusted = () => true;
            ads.LocalNow = () => now;
            var origin = ads.GetOriginForAd(CooldownAdsOfferType.SoftCurrency, 60, 3);
            // The values of the second ask are ignored: the cap stays 3, and the 60-second
            // cooldown still applies to the ad watched below.
            Assert.Same(origin, ads.GetOriginForAd(CooldownAdsOfferType.SoftCurrency, 0, 5));
            Assert.Equal(3, origin.MaxCountPerDay);
            Assert.False(origin.CanWatch);
            int newDays = 0;
            origin.NewDayStarted += () => newDays++;

            // Moves the clock to 00:00:01 of the next day; nothing changes until Tick looks at it.
            now = now.AddSeconds(2);
            ads.Tick();
            Assert.Equal((0, 0, 1), (origin.UseCountToday.Value, origin.AdsTimer.Value, newDays));
            Assert.True(origin.CanWatch);
            ads.RegisterWatchedAd(origin);
            Assert.Equal((1, 60), (origin.Model.AdsUsed, origin.AdsTimer.Value));
        }
    }

    [Fact]
    public void A_future_last_ad_counts_as_now_and_the_last_ad_of_the_day_waits_for_midnight()
    {
        var now = new DateTime(2026, 3, 10, 20, 0, 0);
        var (f, ads) = Start(p => p.AdsWatchedData[CooldownAdsOfferType.SoftCurrency] = new AdsWatchModel { AdsUsed = 1, LastAdsDate = new DateTime(2027, 1, 1) });
        using (f)
        {
            ads.IsTrusted = () => true;
            ads.LocalNow = () => now;
            var origin = ads.GetOriginForAd(CooldownAdsOfferType.SoftCurrency, 0, 2);
            // A last ad dated in 2027 is pulled back to now, so it cannot block the offer until
            // then.
            Assert.Equal(now, origin.Model.LastAdsDate);
            Assert.True(origin.CanWatch);

            // The second of two ads reaches the cap, so the timer runs from 20:00 to midnight
            // although the cooldown is 0.
            ads.RegisterWatchedAd(origin);
            Assert.False(origin.CanWatch);
            Assert.Equal(4 * 3600, origin.AdsTimer.Value);
        }
    }

    [Fact]
    public void Without_trusted_time_a_device_clock_moved_to_the_next_day_keeps_the_count_and_the_running_timer()
    {
        // Three ads used yesterday evening; the device clock now says the next morning, but no trusted time is known.
        var now = new DateTime(2026, 3, 11, 9, 0, 0);
        // The delegate below reads this variable on each call, so setting it later changes the
        // service's answer in mid-test.
        bool trusted = false;
        var (f, ads) = Start(p => p.AdsWatchedData[CooldownAdsOfferType.SoftCurrency] = new AdsWatchModel { AdsUsed = 3, LastAdsDate = new DateTime(2026, 3, 10, 20, 0, 0) });
        using (f)
        {
            ads.IsTrusted = () => trusted;
            ads.LocalNow = () => now;
            var origin = ads.GetOriginForAd(CooldownAdsOfferType.SoftCurrency, 0, 3);
            int newDays = 0;
            origin.NewDayStarted += () => newDays++;
            Assert.Equal((3, 3, false), (origin.Model.AdsUsed, origin.UseCountToday.Value, origin.IsLoaded.Value));
            Assert.False(origin.CanWatch);

            // A timer set by hand and handed to SetNewTimer shows that the countdown still runs
            // without trusted time: one Tick makes 100 into 99, with no new day.
            origin.AdsTimer.Value = 100;
            ads.SetNewTimer(origin);
            ads.Tick();
            Assert.Equal((3, 99, 0, false), (origin.UseCountToday.Value, origin.AdsTimer.Value, newDays, origin.IsLoaded.Value));

            // Trusted time that agrees the day has turned opens the cap.
            trusted = true;
            ads.Tick();
            Assert.Equal((0, 0, 1), (origin.UseCountToday.Value, origin.AdsTimer.Value, newDays));
            // Run again now that time is trusted; the offer must count as loaded after it.
            ads.SetNewTimer(origin);
            Assert.True(origin.IsLoaded.Value);
            Assert.True(origin.CanWatch);
        }
    }
}

/// <summary>
/// Covers how hint elements enter and leave the service's table: the key is the type name, followed
/// by an underscore and the id when there is one, and the latest element under a key wins.
/// </summary>
public sealed class HintClickTests
{
    [Fact]
    public void An_element_drops_only_its_own_registration_and_an_id_takes_the_types_prefix()
    {
        using var f = new MetaFixture(extraServices: new[] { typeof(HintClickService) });
        var hints = MetaFixture.Service<HintClickService>();
        var a = new SceneObject("A").AddComponent<HintClickElement>();
        var b = new SceneObject("B").AddComponent<HintClickElement>();
        a.Type = b.Type = HintClickElementType.CurrencyPanel;
        a.Register();
        b.Register();
        // Both elements share the key "CurrencyPanel" and b took it over, so a leaving must not
        // remove b's entry.
        a.SetUnregister();
        Assert.Same(b, hints.Hints["CurrencyPanel"].Element);

        var gems = new SceneObject("Gems").AddComponent<HintClickElement>();
        gems.Type = HintClickElementType.BuyHardCurrency;
        gems.SetAndRegisterId("jx_gems_1");
        // A new id also drops the element's entry under the old one, so no stale key stays behind.
        gems.SetAndRegisterId("jx_gems_2");
        Assert.False(hints.Hints.ContainsKey("BuyHardCurrency_jx_gems_1"));
        Assert.Same(gems, hints.Hints["BuyHardCurrency_jx_gems_2"].Element);
    }
}
