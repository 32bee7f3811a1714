/*
 * Follows shop offers through their life in a running game: opening, delay, display in the window
 * and on menu icons, purchase, skipping and expiry. Each test builds an OfferGame from its own
 * rows and a fake device clock, then moves time with Pass, or by setting the clock and stepping
 * frames. Results are read from the saved progress, the presentation service and the popups. The
 * restart tests save, stop the game, and hand the returned directory and the same clock to the
 * next OfferGame.
 */
using Rondo.Core;
using Rondo.Flow;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Tests.Persistence;
using Rondo.UI;

namespace Rondo.Tests.Shop;

public sealed class OfferLifecycleTests
{
    [Fact]
    public void Delays_and_expiry_survive_restarts_and_an_expired_offer_never_returns()
    {
        // One clock serves all three games, so time carries on across the restarts and does not
        // begin again.
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        var rows = new[]
        {
            OfferGame.Row("delayed", "Nope;Delay:90", "Time:120", popup: true),
            OfferGame.Row("follow", "ExpiredBundleID:delayed", "Time:60"),
        };
        string dir;
        long opened;
        // No directory is passed, so the game supplies one; Stop returns it for the next start and
        // the finally block deletes it.
        using (var g = new OfferGame(clock, null, rows))
        {
            var offer = g.Offer("delayed")!;
            opened = g.Now;
            // The offer exists from the start but its start time lies 90 minutes ahead: 90 * 60 =
            // 5400 seconds after opening. Until then it is kept out of the bundles on show.
            Assert.Equal(opened + 90 * 60, offer.StartUnixTime);
            Assert.DoesNotContain(g.Row("delayed"), g.Presentation.GetBundlesArray().Keys);
            g.Pass(TimeSpan.FromMinutes(100));
            Assert.Contains(g.Row("delayed"), g.Presentation.GetBundlesArray().Keys);
            // Waits until the offer is in the saved progress before stopping; otherwise the
            // restart could load a state without it and open it with a new start time.
            Assert.True(g.Game.StepUntilSaved(p => p.ActiveIapsModel.Exists(o => o.StoreId == "delayed")) != null);
            dir = g.Stop();
        }

        try
        {
            using (var g = new OfferGame(clock, dir, rows))
            {
                // Same offer, same start, after the restart.
                Assert.Equal(opened + 90 * 60, g.Offer("delayed")!.StartUnixTime);
                // The lifetime counts from the delayed start: 90 minutes of delay plus 120 open
                // make 210. At exactly that moment the offer is still there; two seconds later the
                // next close check removes it and records the expiry.
                clock.UtcNow = OfferGame.Start + TimeSpan.FromMinutes(210);
                g.Game.Step(70);
                Assert.NotNull(g.Offer("delayed"));
                g.Pass(TimeSpan.FromSeconds(2));
                Assert.Null(g.Offer("delayed"));
                Assert.True(g.Installation.BundleExpiredHistoryData.ContainsKey("delayed"));

                // Its expiry opened the offer that waits for it.
                Assert.NotNull(g.Offer("follow"));
                Assert.True(g.Game.StepUntilSaved(p => p.ActiveIapsModel.Exists(o => o.StoreId == "follow")) != null);
                dir = g.Stop();
            }

            using (var g = new OfferGame(clock, dir, rows))
            {
                Assert.Null(g.Offer("delayed"));
                Assert.NotNull(g.Offer("follow"));
                // The row still carries the Nope condition, so this check would open it again if
                // the expiry record did not stand in the way.
                g.Availability.CheckAllBundles(OpenСonditionType.Nope);
                Assert.Null(g.Offer("delayed"));
            }
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void Skipping_a_page_expires_every_one_time_offer_for_good()
    {
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        // Rows get the type TimeLimited unless told otherwise, so "plain" is the one offer here
        // that a skip must not expire.
        var rows = new[]
        {
            OfferGame.Row("once1", "Nope", type: "OneTime", popup: true),
            OfferGame.Row("once2", "Nope", type: "OneTime", popup: true),
            OfferGame.Row("plain", "Nope", popup: true),
        };
        string dir;
        using (var g = new OfferGame(clock, null, rows))
        {
            var expired = new List<string>();
            ViewEventBus.Subscribe<EventExpiredBundles>(e => expired.AddRange(e.BundleModels.Select(o => o.StoreId!)));
            // The skipped offer is "plain" itself, yet it survives: the skip expires the one-time
            // offers and leaves the skipped one open.
            ViewEventBus.Publish(new EventBundleSkiped(g.Offer("plain")));
            Assert.Null(g.Offer("once1"));
            Assert.Null(g.Offer("once2"));
            Assert.NotNull(g.Offer("plain"));
            Assert.Equal(new[] { "once1", "once2" }, expired);
            // Sorted before comparing, since a dictionary promises no order of its keys. The event
            // list above is compared as it came.
            Assert.Equal(new[] { "once1", "once2" }, g.Installation.BundleExpiredHistoryData.Keys.Order());
            dir = g.Stop();
        }

        try
        {
            // Declared inside the try block, so the game is disposed before the finally block
            // deletes the directory it runs on.
            using var again = new OfferGame(clock, dir, rows);
            Assert.Null(again.Offer("once1"));
            Assert.Null(again.Offer("once2"));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void Offers_of_one_group_make_one_page_in_priority_order_due_only_with_its_first_offer()
    {
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        // The rows are given as g2, g1, g3 so that the sort by BundleGroupPriority shows. "quiet"
        // is not a popup offer and must not appear in the pages at all.
        using var g = new OfferGame(clock, null,
            OfferGame.Row("single", "Nope", popup: true),
            OfferGame.Row("g2", "Nope;BundleGroupViewId:grp;BundleGroupPriority:2", popup: true),
            OfferGame.Row("g1", "Nope;Delay:10;BundleGroupViewId:grp;BundleGroupPriority:1", popup: true),
            OfferGame.Row("g3", "Nope;BundleGroupViewId:grp;BundleGroupPriority:3", popup: true),
            OfferGame.Row("quiet", "Nope"));

        var pages = g.Presentation.GetCombinedArray()!;
        // A lone offer's page is keyed by its store id, a group's page by its BundleGroupViewId.
        Assert.Equal(new[] { "single", "grp" }, pages.Keys);
        Assert.Equal(new[] { "g1", "g2", "g3" }, pages["grp"].Select(p => p.Row.StoreId));

        // Offers already marked as shown at start-up would not be queued again, so the marks are
        // cleared before asking for pages by hand.
        foreach (var o in g.Progress.ActiveIapsModel)
        {
            o.IsShowed = false;
        }

        // Held, so that no window takes the pages out of the queue.
        g.Presentation.IsTutorialRunning = () => true;
        g.Presentation.PageQueue.Clear();
        g.Presentation.ShowBundles();
        // g2 and g3 are already due, but the page waits for its first offer g1, which has a delay
        // of 10 minutes. Once the clock has moved those 10 minutes, the page is queued.
        Assert.Equal(new[] { "single" }, g.Presentation.PageQueue.Keys);
        g.Presentation.PageQueue.Clear();
        clock.UtcNow += TimeSpan.FromMinutes(10);
        g.Presentation.ShowBundles();
        Assert.Contains("grp", g.Presentation.PageQueue.Keys);
    }

    [Fact]
    public void A_forced_offer_opens_the_window_once_its_delay_is_over_and_not_while_a_tutorial_runs()
    {
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        using var g = new OfferGame(clock, null, OfferGame.Row("jx_starter_pack", "Nope;Delay:30", "Time:600", popup: true, forced: true, promotion: "50"));
        bool tutorial = true;
        g.Presentation.IsTutorialRunning = () => tutorial;
        var popups = g.Game.Popups;
        // DelayArray holds the moment an offer falls due, not the time left: 30 minutes give now +
        // 1800 seconds.
        Assert.Equal(g.Now + 1800, g.Presentation.DelayArray!["jx_starter_pack"]);

        g.Pass(TimeSpan.FromMinutes(29));
        Assert.False(popups.IsPopupShowed(PopupType.NewBundlesWindow));
        Assert.True(g.Presentation.DelayArray!.ContainsKey("jx_starter_pack"));

        // Due, but a tutorial module runs: the window waits.
        g.Pass(TimeSpan.FromMinutes(1));
        // The due offer has left the delay list, so from here the tutorial hold is all that keeps
        // the window back. The 200 frames that follow check that it doesn't open by itself
        // meanwhile.
        Assert.False(g.Presentation.DelayArray!.ContainsKey("jx_starter_pack"));
        Assert.True(g.Presentation.IsHeldForTutorial);
        g.Game.Step(200);
        Assert.False(popups.IsPopupShowed(PopupType.NewBundlesWindow));

        tutorial = false;
        Assert.True(g.Game.StepUntil(() => popups.IsPopupShowed(PopupType.NewBundlesWindow), 200));
        var window = popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow)!;
        Assert.Equal("jx_starter_pack", Assert.Single(window.CurrentPage!).Row.StoreId);
        Assert.True(g.Offer("jx_starter_pack")!.IsShowed);
        // The open window stops game time; closing it must bring the scale back to 1, as checked
        // after the skip.
        Assert.Equal(0f, Rondo.Engine.Time.TimeScale);

        // The countdown and the badge of the page.
        var slot = Assert.Single(Assert.Single(window.Containers).BundleParams);
        Assert.True(slot.Timer!.SceneObject.ActiveInHierarchy);
        // "Time:600" is 600 minutes, which is 10 hours. The 30 minutes of delay are not taken off,
        // because the lifetime starts when the delay ends.
        Assert.Equal("10h 00m", slot.Timer.TimerText!.Value);
        Assert.Equal("50%\nOFF", slot.Promotion!.Text!.Value);

        window.Skip();
        g.Game.Step(30);
        Assert.False(popups.IsPopupShowed(PopupType.NewBundlesWindow));
        // IsShowed was set when the window opened; IsPresented is checked after the skip. The
        // offer itself remains open for its 10 hours.
        Assert.True(g.Offer("jx_starter_pack")!.IsPresented);
        Assert.Equal(1f, Rondo.Engine.Time.TimeScale);

        // Shown once: it does not pop up again.
        g.Pass(TimeSpan.FromMinutes(5));
        Assert.False(popups.IsPopupShowed(PopupType.NewBundlesWindow));
    }

    [Fact]
    public void The_menu_shows_one_icon_per_place_and_the_timed_icon_leaves_at_zero()
    {
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        // Two offers compete for HudUpper: priority 1 wins over 3, so the lower number gets the
        // place. The third has HudLower to itself.
        using var g = new OfferGame(clock, null,
            OfferGame.Row("left3", "Nope", "Time:10", popup: true, hud: "HudUpper", priority: 3, promotion: "40"),
            OfferGame.Row("left1", "Nope", "Time:5", popup: true, hud: "HudUpper", priority: 1, promotion: "25"),
            OfferGame.Row("jx_comeback_pack", "Nope", popup: true, hud: "HudLower", priority: 0, promotion: "30%"));
        var campaign = g.Game.Popups.GetPopupByType<CampaignScreen>(PopupType.CampaignScreen)!;
        var controller = campaign.SceneObject.GetComponentInChildren<OfferButtonsController>(true)!;
        g.Game.Step(5);
        var icons = controller.BundleButtons.ToDictionary(kv => kv.Key.PlaceId, kv => kv.Value);
        Assert.Equal("left1", icons["HudUpper"].StoreID);
        Assert.Equal("jx_comeback_pack", icons["HudLower"].StoreID);
        var timed = Assert.IsType<OfferWithTimeButton>(icons["HudUpper"]);
        Assert.Equal("05m 00s", timed.TimerText!.Value);
        Assert.Equal("25%", timed.PromotionText!.Value);
        // A promotion of "25" is shown as "25%", while "30%", which already carries the sign in
        // its data, leaves the promotion part switched off.
        Assert.False(((OfferWithTimeButton)icons["HudLower"]).PromotionRoot!.ActiveSelf);

        // At zero the icon goes at once; the place gives it up when the expiry reaches the menu.
        clock.UtcNow += TimeSpan.FromMinutes(5);
        // Exactly five minutes have passed: the icon's countdown is at zero and it is gone, but
        // the close check needs the time to be exceeded, so the offer lives one second longer.
        g.Game.Step(70);
        Assert.True(timed.IsReturned);
        Assert.True(timed.IsDestroyed);
        Assert.NotNull(g.Offer("left1"));
        g.Pass(TimeSpan.FromSeconds(1));
        Assert.Null(g.Offer("left1"));
        g.Game.Step(5);
        // "left3" runs for ten minutes and so still has nearly five left; it takes the place that
        // "left1" gave up.
        Assert.Equal("left3", controller.BundleButtons.Single(kv => kv.Key.PlaceId == "HudUpper").Value.StoreID);

        // A press opens the offer window on that offer's page.
        g.Game.Click("OfferIcon_jx_comeback_pack");
        Assert.True(g.Game.StepUntil(() => g.Game.Popups.IsPopupShowed(PopupType.NewBundlesWindow), 60));
        var window = g.Game.Popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow)!;
        Assert.Equal("jx_comeback_pack", Assert.Single(window.CurrentPage!).Row.StoreId);
    }

    /// <summary>
    /// Five rewards from four groups, soft and hard currency, hero experience, an epic chest and
    /// AdsOff, so the test can count five cards. AdsOff stands last because the last card's text is
    /// checked.
    /// </summary>
    private const string StarterPackReward =
        """{"CR":[{"_type":"Soft","_amount":5000},{"_type":"Hard","_amount":300}],"TOK":[{"_type":"HeroExp","_amount":300}],"GCR":[{"_type":"Epic","_amount":1}],"MR":[{"Type":"AdsOff","_amount":1}]}""";

    [Fact]
    public void Buying_the_offer_shown_moves_the_window_on_and_a_page_without_a_view_closes_it_marking_the_rest_shown()
    {
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        using var g = new OfferGame(clock, null,
            OfferGame.Row("jx_starter_pack", "Nope", popup: true, reward: StarterPackReward),
            OfferGame.Row("jx_comeback_pack", "Nope", popup: true),
            OfferGame.Row("no_view", "Nope", popup: true),
            OfferGame.Row("jx_gear_pack", "Nope", popup: true));
        // The pages follow the order of the rows: starter, comeback, no_view, gear. The rest of
        // the test walks the window along that order.
        var pages = g.Presentation.GetCombinedArray()!;
        g.Presentation.ShowNewBundlePopup(pages, true);
        g.Game.Step(5);
        var window = g.Game.Popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow)!;
        Assert.Equal("jx_starter_pack", window.CurrentPage![0].Row.StoreId);

        // A purchase of another offer changes nothing; one of the shown page moves on.
        g.Store.Store.Script(Rondo.Platform.StoreOutcome.Bought);
        g.Store.Buy("jx_gems_1");
        Assert.Equal("jx_starter_pack", window.CurrentPage![0].Row.StoreId);
        g.Store.Store.Script(Rondo.Platform.StoreOutcome.Bought);
        g.Store.Buy("jx_starter_pack");
        // A bought offer may already have left the active list; a missing one therefore counts as
        // purchased.
        Assert.True(g.Offer("jx_starter_pack")?.IsPurchased ?? true);

        // The window holds game time still: every card of the grant comes in all the same, each with its icon,
        // and the next page waits until the player has closed the popup of what the purchase gave.
        var got = g.Game.Popups.GetPopupByType<Rondo.Meta.RewardObtainedPopup>(PopupType.RewardObtainedPopup)!;
        var granted = g.Row("jx_starter_pack").Reward.GetArray();
        Assert.Equal(5, granted.Length);
        // Cards arrive over several frames, so the test steps until all are there. Time scale is
        // still 0 at that point, so the cards can't depend on scaled time.
        Assert.True(g.Store.StepUntil(() => got.Items.Count == granted.Length));
        Assert.Equal(0f, Rondo.Engine.Time.TimeScale);
        Assert.Equal(granted.Select(e => e.GetRewardItemData().Icon), got.Items.Select(v => v.RewardIcon!.Sprite));
        Assert.All(got.Items, v => Assert.False(string.IsNullOrEmpty(v.RewardIcon!.Sprite)));
        Assert.Equal("No Ads", got.Items[^1].RewardText!.Value);
        // No page is current between the purchase and the closing of the reward popup. The 60
        // further frames show that waiting alone does not bring the next page.
        Assert.Null(window.CurrentPage);
        g.Game.Step(60);
        Assert.Null(window.CurrentPage);
        got.ClaimButton!.Press();
        Assert.True(g.Store.StepUntil(() => window.CurrentPage?[0].Row.StoreId == "jx_comeback_pack"));

        // The next page has no view: the window closes and the page after it is marked shown.
        window.Skip();
        g.Game.Step(30);
        Assert.False(g.Game.Popups.IsPopupShowed(PopupType.NewBundlesWindow));
        Assert.True(g.Offer("jx_gear_pack")!.IsShowed);
        // The pages left over must not stay queued, or the window could open again for them later.
        Assert.Empty(g.Presentation.PageQueue);
    }

    [Fact]
    public void The_expired_list_is_the_subscribers_own_copy()
    {
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        using var g = new OfferGame(clock, null, OfferGame.Row("a", "Nope", "Time:1"), OfferGame.Row("b", "Nope", "Time:2"));
        var lists = new List<List<ActiveIapModel>>();
        ServiceEventBus.Subscribe<EventExpiredBundles>(e => lists.Add(e.BundleModels));
        // "a" lives 60 seconds and "b" 120. After 61 seconds only "a" has run out; 60 more make
        // 121 and close "b", so each check publishes a list of one.
        g.Pass(TimeSpan.FromSeconds(61));
        g.Pass(TimeSpan.FromSeconds(60));
        Assert.Equal(2, lists.Count);
        // The lists are looked at only after both events. If the publisher reused one list, the
        // first would by now hold the second event's offers or none.
        Assert.Equal("a", Assert.Single(lists[0]).StoreId);
        Assert.Equal("b", Assert.Single(lists[1]).StoreId);
    }

    /// <summary>
    /// At 50 percent the price doubles: 4.99 gives 9.98, expected as 9.99, and 19.99 gives 39.98,
    /// expected as 39.99. At 100 percent nothing would remain to divide by, so there is no old
    /// price, and above that neither.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 50, 9.99)]
    [InlineData(19.99f, 50, 39.99)]
    [InlineData(1f, 100, null)]
    [InlineData(1f, 150, null)]
    public void The_old_price_is_worked_back_from_the_promotion_and_none_at_a_hundred_percent_or_more(float price, int percent, double? old)
    {
        Assert.Equal(old, BundlePromotion.OldPrice(price, percent));
    }
}
