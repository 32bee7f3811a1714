/*
 * Runs a whole game through FlowGame, booted to the campaign screen, and reads the wallet counters
 * on the menu bar as a player would see them. Seeded prepares the balances and Counters reads both
 * texts back, so a test only changes the wallet or clicks and compares. One more test follows a
 * purchase the wallet cannot pay, from the notice to the shop opening at its gem packs, by
 * listening on the view bus. The last theory checks the wording of that notice on its own.
 */
using Rondo.Core;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

/// <summary>The wallet's counters on the menus, and what a price the wallet cannot pay says.</summary>
public sealed class WalletBarTests
{
    private static FlowGame Seeded(int soft, int hard) => new FlowGame(p =>
    {
        p.CompletedLevels.AddRange(Enumerable.Range(1, 5));
        p.CompletedTutorModules.Add("FirstStart");
        p.Currencies[CurrencyType.Soft] = soft;
        p.Currencies[CurrencyType.Hard] = hard;
    }).BootToCampaign();

    private static (string Soft, string Hard) Counters(FlowGame game)
    {
        var wallet = game.Popups.GetPopupByType<MetaHud>(PopupType.MetaHud)!.Wallet;
        // A counter with the right text still fails here if it or one of its parents is inactive.
        Assert.All(wallet, w => Assert.True(w.SceneObject.ActiveInHierarchy));
        // Single also fails when a currency has no counter or two of them.
        return (wallet.Single(w => w.CurrencyType == CurrencyType.Soft).AmountText!.Value, wallet.Single(w => w.CurrencyType == CurrencyType.Hard).AmountText!.Value);
    }

    [Fact]
    public void The_counters_show_the_wallet_on_every_menu_screen_and_follow_its_changes()
    {
        using var game = Seeded(12_500, 1450);
        // 12 500 coins are shortened, while 1450 gems are written out with a no-break space
        // between the thousands.
        Assert.Equal(("12.5K", "1\u00A0450"), Counters(game));

        var wallet = ServiceLocator.Get<CurrencySystem>()!;
        wallet.ModifyCurrency(CurrencyType.Soft, 1000, OperationSourceType.Unknown);
        wallet.ModifyCurrency(CurrencyType.Hard, -50, OperationSourceType.Unknown);
        Assert.Equal(("13.5K", "1\u00A0400"), Counters(game));

        // Shown again while shown, and on the shop tab, they still follow the wallet.
        game.Popups.ShowPopup(PopupType.MetaHud);
        game.Click("MetaButton_Shop");
        game.Step(10);
        // Gems stand at 1450 - 50 = 1400 here, so 7 more must show as 1407. A counter that lost
        // its subscription would stay at 1400.
        wallet.ModifyCurrency(CurrencyType.Hard, 7, OperationSourceType.Unknown);
        Assert.Equal(("13.5K", "1\u00A0407"), Counters(game));
    }

    [Theory]
    [InlineData("MetaButton_Shop", PopupType.ShopScreen)]
    [InlineData("MetaButton_HeroCollection", PopupType.HeroCollectionScreen)]
    [InlineData("MetaButton_Campaign", PopupType.CampaignScreen)]
    [InlineData("MetaButton_Dungeon", PopupType.DungeonScreen)]
    [InlineData("MetaButton_Talents", PopupType.TalentsScreen)]
    public void The_bar_and_its_counters_are_drawn_over_every_bar_screen(string button, PopupType screen)
    {
        using var game = new FlowGame(p =>
        {
            p.CompletedLevels.AddRange(Enumerable.Range(1, 12));
            p.CompletedTutorModules.Add("FirstStart");
        }).BootToCampaign();
        // Going to the shop first means the campaign row also tests a switch and not just the
        // screen the game booted to. The shop row clicks the button of the screen that is already
        // open.
        game.Click("MetaButton_Shop");
        game.Step(5);
        game.Click(button);
        game.Step(5);

        var hud = (AbstractPopupBase)game.Popups.GetPopupByType<MetaHud>(PopupType.MetaHud)!;
        var shown = (AbstractPopupBase)game.Popups.GetPopupByType(screen)!;
        Assert.True(shown.IsShowed);
        // Popups draw in sibling order: the screen's backdrop must come before the bar that carries the wallet.
        Assert.True(shown.Transform.GetSiblingIndex() < hud.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_chest_the_gems_cannot_pay_says_so_and_then_shows_the_gem_packs()
    {
        using var game = Seeded(0, 10);
        // Picking a chest by price keeps the test valid when prices change, as long as one costs
        // more than the 10 gems in the wallet.
        var chest = GearChestsService.Chests.First(c => c.Economy.Price > 10);
        var shown = new List<EventRequestShowCustomOverlayNotification>();
        var opened = new List<EventOpenShop>();
        // Both subscriptions are declared after the game, so they are disposed before it, in
        // reverse order.
        using var toasts = new Subscription<EventRequestShowCustomOverlayNotification>(shown.Add);
        using var shops = new Subscription<EventOpenShop>(opened.Add);

        Assert.False(ServiceLocator.Get<GearChestsService>()!.Purchase(chest, OperationSourceType.RegularShop));

        var args = Assert.IsType<CustomOverlayNotificationArgs>(Assert.Single(shown).Args);
        Assert.Equal("Not enough gems", args.Title);
        // The number is written here without grouping and with the plural, so this matches only
        // while the shortfall is between 2 and 999; the theory below shows the forms outside that
        // range.
        Assert.Equal($"You need {chest.Economy.Price - 10} more gems", args.Desctiption);
        // The bar switches to the shop first (its own open asks for no section), then the gem packs are asked for.
        Assert.Equal(ShopBarType.Gems, Assert.Single(opened, o => o.ShopBarType != ShopBarType.None).ShopBarType);
        Assert.Equal(ShopBarType.Gems, opened[^1].ShopBarType);
        // The refused purchase has taken nothing from the 10 gems.
        Assert.Equal(10, ServiceLocator.Get<CurrencySystem>()!.GetCurrency(CurrencyType.Hard));
    }

    /// <summary>
    /// The shortfall is price minus balance, 400 - 10 = 390, and exactly 1 takes the singular. A
    /// negative balance counts as zero: 2500 against -5 asks for 2500, not 2505.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Hard, 400, 10, "Not enough gems", "You need 390 more gems")]
    [InlineData(CurrencyType.Hard, 400, 399, "Not enough gems", "You need 1 more gem")]
    [InlineData(CurrencyType.Soft, 2500, -5, "Not enough coins", "You need 2\u00A0500 more coins")]
    public void The_notice_names_what_is_missing(CurrencyType type, long price, long balance, string title, string text) =>
        Assert.Equal((title, text), WalletNotice.Texts(type, price, balance));

    /// <summary>A view-bus subscription for the length of a test.</summary>
    private sealed class Subscription<T> : IDisposable where T : EventBase
    {
        /// <summary>
        /// Kept because the bus removes a handler by its token.
        /// </summary>
        private readonly SubscriptionToken? _token;

        public Subscription(Action<T> handler) => _token = ViewEventBus.Subscribe(handler);

        public void Dispose() => ViewEventBus.Unsubscribe(_token);
    }
}
