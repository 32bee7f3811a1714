/*
 * Checks what the shop screen lists, how it scrolls to a requested section and how its coin packs
 * are paid for, with gems or with watched ads. Each test starts a game through StoreGame, some
 * with edited shop tables or seeded progress, and opens the shop through OpenShop. Requests then
 * go in as clicks or as events on the view bus, and the results are read from the screen's cards
 * and from the currency system. Frames must run between a request and its check wherever the shop
 * moves or an answer has to arrive.
 */
using Rondo.Core;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.UI;

namespace Rondo.Tests.Shop;

public sealed class ShopTests
{
    /// <summary>
    /// Opens the shop by its campaign button and returns the screen after 40 frames, so that tests
    /// start from a shop at rest.
    /// </summary>
    private static ShopScreen OpenShop(StoreGame s)
    {
        s.Game.Click("MetaButton_Shop");
        var shop = s.Game.Popups.GetPopupByType<ShopScreen>(PopupType.ShopScreen)!;
        Assert.True(shop.IsShowed);
        s.Game.Step(40);
        return shop;
    }

    [Fact]
    public void The_shop_glides_to_a_section_asked_for_after_a_short_pause_and_a_section_wins_over_a_pack()
    {
        using var s = new StoreGame();
        var shop = OpenShop(s);
        var scroll = shop.Scroll!;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The event names both a section and a pack, and the target must be the section.
        ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.Gems, CustomId = "jx_gems_6" });
        Assert.Equal("Section_Gems", shop.Target!.SceneObject.Name);
        float end = shop.NormalizedPositionOf(shop.Target);
        // The target has to lie inside the scroll range. At an end, the checks below could not
        // tell a glide in progress from one that has not begun or is already over.
        Assert.InRange(end, 0.01f, 0.99f);
        // Frames add up from the request: at 12 the shop still waits at the top, at 21 it is on
        // its way, and at 37 it has arrived.
        s.Game.Step(12);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        s.Game.Step(9);
        Assert.InRange(scroll.VerticalNormalizedPosition, end, 0.999f);
        s.Game.Step(16);
        Assert.Equal(end, scroll.VerticalNormalizedPosition, 3);

        // A pack by itself is a target too.
        ViewEventBus.Publish(new EventOpenShop { CustomId = "jx_gems_6" });
        Assert.Equal("GemPack_jx_gems_6", shop.Target!.SceneObject.Name);
    }

    [Fact]
    public void The_shop_lists_the_gem_packs_the_coin_packs_and_the_offers_placed_in_its_bars()
    {
        // The callback edits the shop tables before the game uses them. Emptying the hero pack's
        // BundlePlace leaves it in the tables but in none of the bars, which is what the
        // DoesNotContain check below relies on.
        using var s = new StoreGame(shop: doc =>
        {
            var rows = (Newtonsoft.Json.Linq.JArray)doc["IapsEconomy"]!;
            var hero = rows.First(r => (string?)r["StoreId"] == "jx_hero_pack");
            hero["BundlePlace"] = new Newtonsoft.Json.Linq.JArray();
        });
        var shop = OpenShop(s);
        Assert.Equal(new[] { "jx_gems_1", "jx_gems_2", "jx_gems_3", "jx_gems_4", "jx_gems_5", "jx_gems_6" }, shop.GemCards.Select(c => c.Item!.StoreId));
        Assert.Equal(new[] { "sc_pack_1", "sc_pack_2", "sc_pack_3" }, shop.ScCards.Select(c => c.Origin!.Economy.ID));
        // Offers sit two levels down, in containers inside bars, so they are flattened to store
        // ids and may appear in any order.
        var offers = shop.BundleBars.SelectMany(b => b.Containers).SelectMany(c => c.Data).Select(p => p.Row.StoreId).ToList();
        Assert.Contains("jx_no_ads", offers);
        Assert.Contains("jx_chest_pack", offers);
        Assert.DoesNotContain("jx_hero_pack", offers);
        Assert.Equal("10%\nOFF", shop.GemCards[2].Promotion!.Text!.Value);
        // A card without a discount keeps its badge object but switches it off.
        Assert.False(shop.GemCards[0].Promotion!.SceneObject.ActiveSelf);
        Assert.Equal("0.99 USD", shop.GemCards[0].PriceText!.Value);
    }

    [Fact]
    public void Coins_for_gems_are_granted_when_the_gems_suffice_and_the_shop_shows_its_gem_packs_when_they_do_not()
    {
        using var s = new StoreGame(seed: p =>
        {
            p.CompletedLevels.Add(1);
            p.Currencies[CurrencyType.Hard] = 160;
        });
        var shop = OpenShop(s);
        var coins = ServiceLocator.Get<CurrencySystem>()!;
        ViewEventBus.Publish(new EventOpenShop { ShopBarType = ShopBarType.SoftCurrency });
        s.Game.Step(40);
        s.Game.Click("ScGem_sc_pack_2");
        // The pack costs 150 gems: 160 - 150 = 10.
        Assert.Equal(10, coins.GetCurrency(CurrencyType.Hard));
        Assert.Equal(9000, coins.GetCurrency(CurrencyType.Soft));
        s.Game.Click("Close");
        s.Game.Step(30);

        // The 10 gems left do not cover this pack, so neither balance may change and the shop
        // turns to its gem section instead.
        s.Game.Click("ScGem_sc_pack_3");
        Assert.Equal(10, coins.GetCurrency(CurrencyType.Hard));
        Assert.Equal(9000, coins.GetCurrency(CurrencyType.Soft));
        Assert.Equal("Section_Gems", shop.Target!.SceneObject.Name);
    }

    [Fact]
    public void The_coin_packs_share_one_daily_ad_offer_and_its_last_ad_swaps_the_ad_button_for_the_time_to_midnight()
    {
        using var s = new StoreGame(shop: doc =>
        {
            var packs = (Newtonsoft.Json.Linq.JArray)doc["SoftCurrencyEconomy"]!;
            // The limits differ on purpose. Both cards show 3 below, so the second pack's own 5
            // plays no part in the shared offer.
            packs[0]["AdsPerDay"] = 3;
            packs[1]["AdsPerDay"] = 5;
        });
        var ads = ServiceLocator.Get<CooldownAdService>()!;
        // At 23:00 exactly one hour is left until midnight, which gives the "1h 00m" expected at
        // the end. The clock is replaced before the shop opens, so the cards never see the real
        // time.
        var now = new DateTime(2030, 1, 1, 23, 0, 0);
        ads.LocalNow = () => now;
        ads.IsTrusted = () => true;
        var shop = OpenShop(s);
        var first = shop.ScCards[0];
        var second = shop.ScCards[1];
        Assert.Same(first.Origin!.CooldownAdOrigin, second.Origin!.CooldownAdOrigin);
        Assert.Equal(("3", "3"), (first.AdCountText, second.AdCountText));
        Assert.True(first.AdShown && !first.GemShown);
        Assert.False(shop.ScCards[2].AdShown);

        var origin = first.Origin.CooldownAdOrigin!;
        // Three watched ads use up the allowance of 3. They are registered through one card's
        // offer.
        for (int i = 0; i < 3; i++)
        {
            ads.RegisterWatchedAd(origin);
        }

        // No frame runs after the last ad, so the card has to reflect the new count without
        // waiting for an update.
        Assert.Equal("0", first.AdCountText);
        Assert.False(first.AdShown);
        Assert.True(first.GemShown);
        Assert.Equal("1h 00m", first.TimerText);
    }

    [Fact]
    public void A_coin_pack_for_a_watched_ad_pays_its_coins_counts_the_ad_and_an_early_close_pays_nothing()
    {
        using var s = new StoreGame();
        var network = new Rondo.Tests.Ads.ScriptedAdNetwork();
        // The scripted network lets the test decide how an ad ends. It is put in place before the
        // shop opens.
        ServiceLocator.Get<AdsService>()!.UseNetwork(network);
        s.Game.Step(3);
        var shop = OpenShop(s);
        var coins = ServiceLocator.Get<CurrencySystem>()!;
        var pack = shop.ScCards[0];
        var origin = pack.Origin!.CooldownAdOrigin!;

        ViewEventBus.Publish(new EventRequestSCWatchAd(pack.Origin));
        network.CloseFromWorker(watched: false);
        // The close is reported from a worker, so the game needs time to take it in before the
        // balances mean anything.
        s.Settle();
        Assert.Equal(0, coins.GetCurrency(CurrencyType.Soft));
        Assert.Equal(0, origin.Model.AdsUsed);

        ViewEventBus.Publish(new EventRequestSCWatchAd(pack.Origin));
        network.CloseFromWorker(watched: true);
        s.Settle();
        Assert.Equal(1500, coins.GetCurrency(CurrencyType.Soft));
        Assert.Equal(1, origin.Model.AdsUsed);
        // One ad used and 2 left shows that this pack's unedited daily allowance is 3.
        Assert.Equal("2", pack.AdCountText);
    }
}
