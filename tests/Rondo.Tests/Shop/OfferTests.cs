/*
 * Provides OfferGame, a running store game on a fake clock whose offers are the test's own rows,
 * and uses it to test the open and close conditions of offers. The condition tests parse a row
 * named X, which is not part of the game's economy, and pass it straight to IapConditionUtils,
 * which reads purchases, expiries and times from the running game. Helpers such as Bought, Expired
 * and Registered write that state. The table tests share one game over their cases, so Reset has
 * to run before each setup.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Rondo.Core;
using Rondo.Flow;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Tests.GameFlow;
using Rondo.Tests.Persistence;
using Rondo.UI;

namespace Rondo.Tests.Shop;

/// <summary>The game on a fake device clock with a shop economy of the test's own offer rows.</summary>
internal sealed class OfferGame : IDisposable
{
    public static readonly DateTime Start = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The device clock is a static setting shared by other tests, so the one found at construction
    /// is kept and put back at the end.
    /// </summary>
    private readonly IDeviceClock _previous;

    /// <summary>
    /// Swaps the clock before building the game, because offers are opened during start-up and take
    /// their start times from it.
    /// </summary>
    public OfferGame(FakeDeviceClock clock, string? dataDirectory, params JObject[] rows)
    {
        Clock = clock;
        _previous = NetworkTimeHelper.DeviceClock;
        NetworkTimeHelper.DeviceClock = clock;
        try
        {
            // Replaces the game's offers with copies of the given rows. Copies keep the caller's
            // rows untouched, so the same array can build the next game after a restart.
            Store = new StoreGame(dataDirectory, shop: doc => doc["IapsEconomy"] = new JArray(rows.Select(r => r.DeepClone())));
        }
        catch
        {
            // When the constructor throws, the caller gets no object to dispose, so the clock has
            // to be put back here.
            NetworkTimeHelper.DeviceClock = _previous;
            throw;
        }
    }

    public FakeDeviceClock Clock { get; }

    public StoreGame Store { get; }

    public FlowGame Game => Store.Game;

    public ProgressData Progress => Game.Progress;

    public InstallationDataModel Installation => Store.Installation;

    public IapAvailableService Availability => ServiceLocator.Get<IapAvailableService>()!;

    public BundleViewService Presentation => ServiceLocator.Get<BundleViewService>()!;

    /// <summary>
    /// Finds an offer among the active ones, so null means not opened yet, expired or otherwise
    /// removed.
    /// </summary>
    public ActiveIapModel? Offer(string id) => Progress.ActiveIapsModel.Find(o => o.StoreId == id);

    /// <summary>
    /// Looks in the game's loaded economy and throws unless exactly one row has the id, so row ids
    /// in a test must be unique.
    /// </summary>
    public IapEconomyData Row(string id) => Get.ShopEconomy.IapsEconomy.Single(r => r.StoreId == id);

    public long Now => OfferClock.Now;

    /// <summary>Moves the device clock on and runs a little more than a second of game time (one close check).</summary>
    public void Pass(TimeSpan time)
    {
        Clock.UtcNow += time;
        Game.Step(70);
    }

    /// <summary>
    /// Ends the game and returns its data directory, which the caller then owns: pass it to the
    /// next OfferGame and delete it at the end. Dispose still runs when the caller's using block
    /// closes; putting the clock back a second time sets the same value.
    /// </summary>
    public string Stop()
    {
        var dir = Store.Stop();
        NetworkTimeHelper.DeviceClock = _previous;
        return dir;
    }

    public void Dispose()
    {
        Store.Dispose();
        NetworkTimeHelper.DeviceClock = _previous;
    }

    /// <summary>A shop row: open and close conditions as "Type:param;Type:param".</summary>
    public static JObject Row(string id, string open = "", string close = "", bool popup = false, bool forced = false, string type = "TimeLimited",
        double price = 1.99, string hud = "", int priority = 0, string promotion = "", bool active = true, string reward = """{"CR":[{"_type":"Hard","_amount":10}]}""")
    {
        // "Nope;Delay:90" becomes two objects, Nope with an empty parameter and Delay with "90".
        // The split at the first colon only keeps further colons inside the parameter; an empty
        // text gives an empty array.
        static JArray Conditions(string text, string typeKey) => new(text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(c =>
        {
            var parts = c.Split(':', 2);
            return new JObject { [typeKey] = parts[0], ["\u0421onditionParam"] = parts.Length > 1 ? parts[1] : string.Empty };
        }));

        return new JObject
        {
            ["StoreId"] = id, ["Name"] = id, ["IsActive"] = active, ["IsConsumable"] = true, ["IsPopupOffer"] = popup, ["IsForcedPopup"] = forced,
            ["BundleType"] = type, ["BundlePlace"] = new JArray("BundlesTimeLimited"), ["HUDIconPlace"] = hud, ["Priority"] = priority,
            ["Open\u0421onditions"] = Conditions(open, "Open\u0421onditionType"),
            ["Close\u0421onditions"] = Conditions(close, "Close\u0421onditionType"),
            ["Reward"] = JObject.Parse(reward), ["Price"] = price, ["PromotionText"] = promotion,
        };
    }
}

public sealed class OfferConditionTests : IDisposable
{
    /// <summary>
    /// The theories change the thread's culture, so it is saved here and restored in Dispose.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly OfferGame _g;

    public OfferConditionTests()
    {
        // A, B and C exist for their prices: the LastIapPrice cases look them up by id and test
        // 4.99, 5 and 1.5 against the range 1.5 to 5.
        _g = new OfferGame(new FakeDeviceClock { UtcNow = OfferGame.Start }, null,
            OfferGame.Row("A", price: 4.99), OfferGame.Row("B", price: 5), OfferGame.Row("C", price: 1.5));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _g.Dispose();
    }

    /// <summary>
    /// Turns a row into the economy type without adding it to the shop. The converter lets enum
    /// values such as "TimeLimited" be read by name.
    /// </summary>
    private static IapEconomyData Parse(JObject row) => row.ToObject<IapEconomyData>(Newtonsoft.Json.JsonSerializer.Create(new Newtonsoft.Json.JsonSerializerSettings
    {
        Converters = { new Newtonsoft.Json.Converters.StringEnumConverter() },
    }))!;

    /// <summary>
    /// Replaces the record for that id, so a second call does not add to the count. Days become
    /// seconds at 86400 each: 7 days ago is now - 604800.
    /// </summary>
    private void Bought(string id, int count, double daysAgo = 0) => _g.Installation.IapPurchaseHistoryData[id] =
        new IapPurchaseHistoryModel { PurchaseCount = count, UnixDate = _g.Now - (long)(daysAgo * 86400) };

    /// <summary>
    /// Takes parts of a day: 7.5 days are 648000 seconds, which puts the case clearly past a limit
    /// of seven days.
    /// </summary>
    private void Expired(string id, double daysAgo = 0) => _g.Installation.BundleExpiredHistoryData[id] = new IapHistoryModel { UnixDate = _g.Now - (long)(daysAgo * 86400) };

    private void Registered(double minutesAgo) => _g.Progress.ActionEventUnixTime["RegistrationDay"] = _g.Now - (long)(minutesAgo * 60);

    /// <summary>
    /// Brings the shared game back to a player who registered just now, with no purchases,
    /// expiries, chests or owned features. A condition that reads other state needs that state
    /// cleared here too, or one case leaks into the next. The list of active offers is not touched.
    /// </summary>
    private void Reset()
    {
        _g.Installation.IapPurchaseHistoryData.Clear();
        _g.Installation.BundleExpiredHistoryData.Clear();
        _g.Installation.EventsPurchases.Clear();
        _g.Installation.ChestPurchaseData.Clear();
        _g.Progress.ActionEventUnixTime.Remove("LastPurchaseDay");
        Registered(0);
        Get.ViewVars.ActiveManagerOffers.Value.Clear();
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Every_open_condition_kind_opens_and_stays_shut_as_its_rule_says(string culture)
    {
        // German uses a comma for decimals and a dot for thousands, so "1.5" read with the current
        // culture would become 15. Conditions must give the same result under both cultures.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // An offer opens when the row carries the trigger's condition and all its conditions hold:
        // "PurchasedIap:A" stays shut under the trigger Nope even though A was bought. Delay
        // counts as met here because it moves an offer's start and does not keep it from opening.
        // PurchasedIap takes a count after the comma, "A,3" needing three, and one purchase is
        // enough without it. ExpiredBundleID also looks at which offer has just expired: B's
        // expiry does not open a row waiting for A.
        var cases = new (string Name, string Open, Action Setup, OpenСonditionType Trigger, object? Arg, bool Opens)[]
        {
            ("no conditions", "", () => { }, OpenСonditionType.Nope, null, true),
            ("trigger not carried", "PurchasedIap:A", () => Bought("A", 1), OpenСonditionType.Nope, null, false),
            ("more time, not yet", "MoreTime:1.5", () => Registered(1), OpenСonditionType.MoreTime, null, false),
            ("more time, passed", "MoreTime:1.5", () => Registered(2), OpenСonditionType.MoreTime, null, true),
            ("less time, still", "LessTime:1.5", () => Registered(1), OpenСonditionType.LessTime, null, true),
            ("less time, over", "LessTime:1.5", () => Registered(2), OpenСonditionType.LessTime, null, false),
            ("never paid", "Payer:0", () => { }, OpenСonditionType.Payer, null, true),
            ("never paid, but paid", "Payer:0", () => Bought("A", 1), OpenСonditionType.Payer, null, false),
            ("payer", "Payer:1", () => Bought("A", 1), OpenСonditionType.Payer, null, true),
            ("payer by last purchase day", "Payer:1", () => _g.Progress.ActionEventUnixTime["LastPurchaseDay"] = 5, OpenСonditionType.Payer, null, true),
            ("delay is always met", "Nope;Delay:2.5", () => { }, OpenСonditionType.Nope, null, true),
            ("expired A, A expires", "ExpiredBundleID:A", () => Expired("A"), OpenСonditionType.ExpiredBundleID, "A", true),
            ("expired A, B expires", "ExpiredBundleID:A", () => { Expired("A"); Expired("B"); }, OpenСonditionType.ExpiredBundleID, "B", false),
            ("expired A at load", "Nope;ExpiredBundleID:A", () => Expired("A"), OpenСonditionType.Nope, null, true),
            ("expired A at load, not expired", "Nope;ExpiredBundleID:A", () => { }, OpenСonditionType.Nope, null, false),
            ("bought A twice of three", "PurchasedIap:A,3", () => Bought("A", 2), OpenСonditionType.PurchasedIap, "A", false),
            ("bought A three times", "PurchasedIap:A,3", () => Bought("A", 3), OpenСonditionType.PurchasedIap, "A", true),
            ("bought A once", "PurchasedIap:A", () => Bought("A", 1), OpenСonditionType.PurchasedIap, "A", true),
            ("feature owned", "ManagerBought:AdsOff", () => Get.ViewVars.ActiveManagerOffers.Value.Add(ManagerOfferType.AdsOff), OpenСonditionType.ManagerBought, null, true),
            ("feature by number", "ManagerBought:1", () => Get.ViewVars.ActiveManagerOffers.Value.Add(ManagerOfferType.AdsOff), OpenСonditionType.ManagerBought, null, true),
            ("feature not owned", "ManagerBought:AdsOff", () => { }, OpenСonditionType.ManagerBought, null, false),
            ("chest", "TriggerChest:Epic", () => _g.Installation.ChestPurchaseData["ChestEpic"] = 1, OpenСonditionType.TriggerChest, null, true),
            ("no chest", "TriggerChest:Epic", () => { }, OpenСonditionType.TriggerChest, null, false),
            ("interstitial", "InterstitialWatched", () => { }, OpenСonditionType.InterstitialWatched, null, true),
            ("interstitial at load", "Nope;InterstitialWatched", () => { }, OpenСonditionType.Nope, null, false),
            ("two purchases in all", "PurchaseCount:2", () => { Bought("A", 1); Bought("B", 1); }, OpenСonditionType.PurchaseCount, null, true),
            ("three purchases in all", "PurchaseCount:2", () => { Bought("A", 2); Bought("B", 1); }, OpenСonditionType.PurchaseCount, null, false),
            ("days after a purchase, no count", "MoreThanNDaysHavePassedFromIAPs:A", () => Bought("A", 1, 30), OpenСonditionType.MoreThanNDaysHavePassedFromIAPs, null, false),
            ("seven days after B", "MoreThanNDaysHavePassedFromIAPs:A,B,7", () => Bought("B", 1, 7), OpenСonditionType.MoreThanNDaysHavePassedFromIAPs, null, true),
            ("six days after B", "MoreThanNDaysHavePassedFromIAPs:A,B,7", () => Bought("B", 1, 6), OpenСonditionType.MoreThanNDaysHavePassedFromIAPs, null, false),
            ("seven days after an expiry", "MoreThenNDaysHavePassedFromExpireIAPs:A,7", () => Expired("A", 7.5), OpenСonditionType.MoreThenNDaysHavePassedFromExpireIAPs, null, true),
            ("a day after an expiry", "MoreThenNDaysHavePassedFromExpireIAPs:A,7", () => Expired("A", 1), OpenСonditionType.MoreThenNDaysHavePassedFromExpireIAPs, null, false),
            ("price 4.99 in 1.5 to 5", "LastIapPrice:1.5-5", () => { }, OpenСonditionType.LastIapPrice, "A", true),
            ("price 5, the upper bound", "LastIapPrice:1.5-5", () => { }, OpenСonditionType.LastIapPrice, "B", false),
            ("price 1.5, the lower bound", "LastIapPrice:1.5-5", () => { }, OpenСonditionType.LastIapPrice, "C", false),
            ("price, another trigger", "PurchasedIap:A;LastIapPrice:1.5-5", () => Bought("A", 1), OpenСonditionType.PurchasedIap, "A", false),
            ("always met kinds", "GemBoughtCount;Progress;SessionCount;AdsWatchedCount;PurchaseTier;IapLTV;ProgressMore;ProgressLess;BundleGroupViewId:g;BundleGroupPriority:2",
                () => { }, OpenСonditionType.GemBoughtCount, null, true),
        };

        // Limits checked by the cases: PurchaseCount is an exact total, so three purchases miss a
        // 2; seven days pass at exactly seven; a day condition without a number stays shut even
        // after 30 days; both ends of a price range are excluded. LastIapPrice and
        // InterstitialWatched hold only under their own trigger.
        foreach (var (name, open, setup, trigger, arg, opens) in cases)
        {
            Reset();
            setup();
            var row = Parse(OfferGame.Row("X", open));
            // The message carries the case's name and culture, since one failing case ends the
            // loop and the line alone would not tell which it was.
            Assert.True(opens == IapConditionUtils.TryActivateBundle(row, trigger, arg), $"{name} ({culture})");
        }
    }

    [Fact]
    public void The_last_closed_window_opens_its_condition()
    {
        var row = Parse(OfferGame.Row("X", "WindowClose:ShopScreen"));
        // No window has been closed yet, so the condition fails first. Showing and hiding the shop
        // through the real popups, with frames after each, is what sets the last closed window.
        Assert.False(IapConditionUtils.TryActivateBundle(row, OpenСonditionType.WindowClose));
        _g.Game.Popups.ShowPopup(PopupType.ShopScreen);
        _g.Game.Step(30);
        _g.Game.Popups.HidePopupByType(PopupType.ShopScreen);
        _g.Game.Step(30);
        Assert.True(IapConditionUtils.TryActivateBundle(row, OpenСonditionType.WindowClose));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Every_close_condition_kind_closes_and_keeps_open_as_its_rule_says(string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // An inactive row closes without any condition, and the ignored kinds never close one.
        // Time is in minutes and must be exceeded: 0.5 is 30 seconds, so 30 keeps the offer open
        // and 31 closes it. EventPurchasedIap reads the list of purchases asked for, not the
        // history of delivered ones, and PurchasedIaps needs every id in its list.
        var cases = new (string Name, string Close, bool Active, Action Setup, bool Closes)[]
        {
            ("nothing", "", true, () => { }, false),
            ("switched off", "", false, () => { }, true),
            ("ignored kinds", "Nope;BundlePurchaseCount;EventEnd;ProgressMore;FullBadgeUpgrade;BadgeUnlock;EventTypeFinished", true, () => { }, false),
            ("half a minute, exactly", "Time:0.5", true, () => StartedAgo(30), false),
            ("half a minute and a second", "Time:0.5", true, () => StartedAgo(31), true),
            ("time, start in the future", "Time:0.5", true, () => StartedAgo(-600), false),
            ("bought", "PurchasedIap:A", true, () => Bought("A", 1), true),
            ("not bought", "PurchasedIap:A", true, () => { }, false),
            ("feature", "ManagerBought:AdsOff", true, () => Get.ViewVars.ActiveManagerOffers.Value.Add(ManagerOfferType.AdsOff), true),
            ("asked for", "EventPurchasedIap:A", true, () => _g.Installation.EventsPurchases.Add("A"), true),
            ("delivered, not asked for", "EventPurchasedIap:A", true, () => Bought("A", 1), false),
            ("all bought", "PurchasedIaps:A,B", true, () => { Bought("A", 1); Bought("B", 1); }, true),
            ("one of two bought", "PurchasedIaps:A,B", true, () => Bought("A", 1), false),
        };

        foreach (var (name, close, active, setup, closes) in cases)
        {
            Reset();
            // Reset leaves active offers alone, and StartedAgo adds a new X each time. Without
            // this, an X from an earlier case would still be in the list with its old start time.
            _g.Progress.ActiveIapsModel.RemoveAll(o => o.StoreId == "X");
            setup();
            var row = Parse(OfferGame.Row("X", close: close, active: active));
            Assert.True(closes == IapConditionUtils.TryCloseBundle(row), $"{name} ({culture})");
        }
    }

    [Fact]
    public void A_missing_registration_day_is_set_to_now_and_the_time_conditions_count_from_it()
    {
        // The constructor's game may already have set the day, so it is removed to make the first
        // check write it. That check then counts zero minutes and stays shut; 11 minutes later the
        // limit of 10 is passed.
        _g.Progress.ActionEventUnixTime.Remove("RegistrationDay");
        var row = Parse(OfferGame.Row("X", "MoreTime:10"));
        Assert.False(IapConditionUtils.TryActivateBundle(row, OpenСonditionType.MoreTime));
        Assert.Equal(_g.Now, _g.Progress.ActionEventUnixTime["RegistrationDay"]);
        _g.Clock.UtcNow += TimeSpan.FromMinutes(11);
        Assert.True(IapConditionUtils.TryActivateBundle(row, OpenСonditionType.MoreTime));
    }

    [Fact]
    public void Offer_times_past_2038_do_not_wrap()
    {
        // June 2040 is 2222121600 in Unix seconds, above the int limit of 2147483647. The offer
        // started 31 seconds earlier against a lifetime of 30, so it closes only if the difference
        // is worked out without wrapping.
        _g.Clock.UtcNow = new DateTime(2040, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        var offer = new ActiveIapModel { StoreId = "X", StartUnixTime = _g.Now - 31 };
        _g.Progress.ActiveIapsModel.Add(offer);
        Assert.True(_g.Now > int.MaxValue);
        Assert.True(IapConditionUtils.TryCloseBundle(Parse(OfferGame.Row("X", close: "Time:0.5"))));
        // The saved form must keep the large number too: the start time goes through JSON and has
        // to come back unchanged.
        var json = Newtonsoft.Json.JsonConvert.SerializeObject(offer);
        Assert.Equal(offer.StartUnixTime, Newtonsoft.Json.JsonConvert.DeserializeObject<ActiveIapModel>(json)!.StartUnixTime);
    }

    /// <summary>
    /// Adds an active offer for the row X that the cases parse. A negative number puts the start in
    /// the future, as for an offer still in its delay.
    /// </summary>
    private void StartedAgo(int seconds) => _g.Progress.ActiveIapsModel.Add(new ActiveIapModel { StoreId = "X", StartUnixTime = _g.Now - seconds });
}
