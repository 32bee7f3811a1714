/*
 * Opens popups and chest cards over a booted fixture and reads back their texts, active flags and
 * laid-out corners. Start builds the fixture with the interface, the gear services and the talents
 * service, and Show opens one popup, runs two frames and returns its screen object. A test seeds
 * the progress document through Start's delegate, which runs before the load is announced, then
 * presses buttons or calls screen methods and asserts. The layout tests take their card from
 * ChestCard, which fixes the width before the card is filled.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.UI;
using Rondo.Vocabulary;

namespace Rondo.Tests.Meta;

/// <summary>The hero, gear, talent and chest screens over the running services.</summary>
public sealed class MetaScreenTests
{
    private static MetaFixture Start(Action<ProgressData>? prepare = null) =>
        new(p =>
        {
            // Set ahead of the caller's delegate and of the announcement, so gear already counts
            // as unlocked when the services handle the loaded progress, whatever the document
            // says.
            MetaFixture.Service<GearService>().IsGearUnlockedOverride = () => true;
            prepare?.Invoke(p);
        }, extraServices: GearFixture.GearServices.Append(typeof(TalentsService)).ToArray(), withUi: true);

    private static T Show<T>(MetaFixture f, PopupType type, object? args) where T : class
    {
        f.Popups!.ShowPopup(type, args);
        f.Step(2);
        return f.Popups.GetPopupByType<T>(type)!;
    }

    /// <summary>
    /// The price is 50. With 40 experience the "50" is wrapped in the NotEnough colour tag and
    /// followed by "/40"; with 60 it is affordable and the text is plainly "50/60".
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(60, false)]
    public void The_hero_screen_pages_round_the_list_and_colours_a_price_the_player_cannot_pay(int exp, bool short_)
    {
        using var f = Start(p =>
        {
            p.Tokens[TokenType.HeroExp] = exp;
            p.BattleDeck.Add(new BattleDeckSlotModel { SlotId = 1, WeaponType = WeaponType.Sword, Level = 1 });
        });
        var heroes = f.Heroes;
        var list = heroes.BattleDeck.Select(s => s.HeroInSlot!.ViewOrigin).ToList();
        // The cost is written straight onto the first hero's origin before the screen opens, so
        // the expected text does not depend on the built-in upgrade prices.
        heroes.BattleDeck[0].Origin.UpgradeCost.Value = 50;
        // Opening on the last hero makes ShowNext wrap to index 0, and ShowPrevious from there
        // wrap back to the end, so both ends of the list are crossed.
        var screen = Show<HeroCharacterScreen>(f, PopupType.HeroCharacterScreen, new HeroCharacterScreenArgs(list, list[^1]));
        Assert.Same(list[^1], screen.CurrentCharacter);
        screen.ShowNext();
        Assert.Same(list[0], screen.CurrentCharacter);
        string cost = short_ ? StringUtils.AddColorTag("50", UiPalette.NotEnough) : "50";
        Assert.Equal(cost + "/" + exp, screen.PriceText!.Value);
        screen.ShowPrevious();
        Assert.Same(list[^1], screen.CurrentCharacter);
    }

    [Fact]
    public void The_salvage_popup_without_spare_gear_shows_its_empty_panel_and_cannot_salvage()
    {
        using var f = Start();
        var popup = Show<SalvageGearPopup>(f, PopupType.SalvageGearPopup, new SalvagePopupArgs(new List<GearViewOrigin>()));
        Assert.NotNull(popup);
        Assert.NotNull(popup.NoGearPanel);
        Assert.True(popup.NoGearPanel!.ActiveSelf);
        Assert.Equal("Unselect All", popup.SelectAllText!.Value);
        Assert.False(popup.SalvageButton!.Interactable);
    }

    [Fact]
    public void Talent_cards_list_the_levelled_by_rarity_level_and_name_then_the_rest_then_twenty_placeholders()
    {
        using var f = Start(p =>
        {
            p.TalentsModel.Talents.Add(new TalentItemModel { Id = 1, Level = 3 });
            p.TalentsModel.Talents.Add(new TalentItemModel { Id = 2, Level = 3 });
            p.TalentsModel.Talents.Add(new TalentItemModel { Id = 5, Level = 1 });
        });
        // The talents popup's builder is registered here by hand and has to be in place before
        // Show asks for that popup type.
        UiTemplates.RegisterPopup(f.Host.Templates, PopupType.TalentsScreen, TalentsScreen.Build);
        var origin = MetaFixture.Service<TalentsService>().Origin;
        var screen = Show<TalentsScreen>(f, PopupType.TalentsScreen, origin);
        var names = screen.Cards.Take(4).Select(c => c.Origin?.Name).ToList();
        Assert.Equal(new[] { "Second Wind", "Sharp Edges", "Vitality" }, names.Take(3));
        // There is one card for each talent, levelled or not, followed by a fixed number of extra
        // cards. The extra ones are recognised by their null Origin.
        Assert.Equal(origin.TalentViewOrigins.Count + TalentsScreen.ADDITIONAL_CARDS_AT_END, screen.Cards.Count);
        Assert.All(screen.Cards.Skip(origin.TalentViewOrigins.Count), c => Assert.Null(c.Origin));
        // Active stars equal the talent's level: the second card is one of the two talents saved
        // at level 3.
        Assert.Equal(3, screen.Cards[1].Stars.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void The_draw_that_brings_the_last_talent_to_its_maximum_swaps_the_draw_button_for_the_coming_soon_one_at_once()
    {
        // Draws are past the end of the price table, so the last draw leaves the price as it was.
        using var f = Start(p =>
        {
            p.Currencies[CurrencyType.Soft] = 1_000_000;
            p.TalentsModel.UpgradeStep = 1000;
        });
        UiTemplates.RegisterPopup(f.Host.Templates, PopupType.TalentsScreen, TalentsScreen.Build);
        var talents = MetaFixture.Service<TalentsService>();
        var origin = talents.Origin;
        // Every talent is filled first and the first one is then lowered by one level. Exactly one
        // upgrade is left in the whole set, so the draw must land on it whichever rarity is
        // rolled.
        foreach (var talent in origin.TalentViewOrigins)
        {
            talent.SetLevel(talent.MaxLevel);
        }

        origin.TalentViewOrigins[0].SetLevel(origin.TalentViewOrigins[0].MaxLevel - 1);
        int price = origin.CurrentUpgradePrice.Value;
        var screen = Show<TalentsScreen>(f, PopupType.TalentsScreen, origin);
        Assert.True(screen.DrawButtonRoot!.ActiveSelf);
        Assert.False(screen.NewTalentComingButton!.SceneObject.ActiveSelf);

        screen.DrawButton!.Press();
        f.Step();

        Assert.True(origin.IsAllTalentMax);
        // The price has not moved, so the swap of buttons has to follow from the last maximum
        // being reached. A screen that refreshed only on a price change would fail here.
        Assert.Equal(price, origin.CurrentUpgradePrice.Value);
        Assert.False(screen.DrawButtonRoot.ActiveSelf);
        Assert.True(screen.NewTalentComingButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_chest_card_with_stored_chests_offers_to_open_them_and_the_drop_table_reads_per_cents()
    {
        // This saved chest and the one granted below make up the count: 1 from the document + 1
        // from the reward service = "x2".
        using var f = Start(p => p.ChestsInventory.Add(new GearChestModel { Type = GearChestType.Epic }));
        f.Step(40);
        var chest = GearChestsService.Chests.Find(c => c.ChestType == GearChestType.Epic)!;
        MetaFixture.Service<RewardArrayApplierService>().ApplyRewardWithoutAnimation(OperationSourceType.Unknown, new GearChestRewardEntity(GearChestType.Epic, 1));
        var card = GearChestItemWidget.Build(null);
        card.Init(chest);
        Assert.True(card.InventoryButton!.SceneObject.ActiveSelf);
        Assert.Equal("x2", card.InventoryCountText!.Value);
        Assert.Equal("Open all", card.InventoryLabel!.Value);
        Assert.False(card.PurchaseButton!.SceneObject.ActiveSelf);
        // Only the start and the end of the text are compared, which leaves the actual colour
        // inside the tag free to change.
        Assert.StartsWith("Open 40 times to get <color=", card.GuaranteeText!.Value);
        Assert.EndsWith("Legendary</color> gear", card.GuaranteeText.Value);

        card.InventoryButton.Press();
        f.Step(2);
        // One press empties the whole inventory, 2 to 0, and with nothing stored the card goes
        // back to offering the purchase button.
        Assert.Equal(0, chest.InventoryCount.Value);
        Assert.True(card.PurchaseButton.SceneObject.ActiveSelf);
        Assert.True(f.Popups!.IsPopupShowed(PopupType.GearRewardWindow));

        // Both stored chests opened with the one tap, and the reveal says so, with one piece from each.
        var window = f.Popups.GetPopupByType<GearRewardWindow>(PopupType.GearRewardWindow)!;
        Assert.Equal("2 Epic Chests opened!", window.NewPiecesText!.Value);
        Assert.True(window.NewPiecesHolder!.ActiveSelf);
        // Opening moves the chests from one record to another: GearChests counts 2 for the epic
        // type while ChestsInventory ends up empty.
        Assert.Equal(2, f.Progress.ProgressData.GearChests[GearChestType.Epic]);
        window.Skip();
        Assert.Equal(2, window.FlyingPieces.Count);
        Assert.Empty(f.Progress.ProgressData.ChestsInventory);
        // With no gear and no other rewards to count, the title is the general "New gear!".
        Assert.Equal("New gear!", GearRewardWindow.TitleFor(new ChestRewardWindowArgs(chest, new List<GearViewOrigin>(), Array.Empty<RewardDataEntity>())));
        // The chance is a fraction, so 0.125 × 100 gives 12.5, and the decimal is kept.
        Assert.Equal("12.5%", RarityDropChanceWidget.FormatChance(0.125f));
    }

    /// <summary>A shop or chest screen card of <paramref name="type"/>, <paramref name="width"/> wide.</summary>
    private static GearChestItemWidget ChestCard(MetaFixture f, GearChestType type, float width, out Rondo.Engine.UI.RectTransform cardRect)
    {
        f.Step(40);
        var card = GearChestItemWidget.Build(null);
        cardRect = Rondo.Engine.UI.RectTransform.Of(card.SceneObject);
        // Only the width is replaced; the height keeps the value Build gave it. This comes before
        // Init so that the card is filled at the width under test.
        cardRect.SizeDelta = new System.Numerics.Vector2(width, cardRect.SizeDelta.Y);
        card.Init(GearChestsService.Chests.Find(c => c.ChestType == type)!);
        return card;
    }

    /// <summary>
    /// The second width is the shop's: the screen width less the section inset on both sides. It is
    /// computed from the constants, so the case follows any change to them.
    /// </summary>
    [Theory]
    [InlineData(960f)]
    [InlineData(Rondo.Monetization.ShopScreen.Width - 2 * Rondo.Monetization.ShopSection.Inset)]
    public void The_chest_card_keeps_its_guarantee_inside_the_card(float width)
    {
        using var f = Start();
        var card = ChestCard(f, GearChestType.Epic, width, out var cardRect);
        var text = card.GuaranteeText!;
        Assert.Contains("Legendary", text.Value);
        var corners = text.RectTransform.GetWorldCorners();
        var outer = cardRect.GetWorldCorners();
        // Corner 0 gives the left edge and corner 2 the right one. The left edge may touch the
        // card's, but the right edge must stay at least 20 units inside.
        Assert.True(corners[0].X >= outer[0].X && corners[2].X <= outer[2].X - 20, $"The guarantee runs from {corners[0].X} to {corners[2].X}, the card from {outer[0].X} to {outer[2].X}.");
        var layout = text.GetLayout();
        var rect = text.RectTransform.Rect;
        // A rectangle inside the card is not enough, since text can be larger than its rectangle.
        // The laid-out size must fit too, with half a unit allowed for rounding.
        Assert.True(layout.Size.X <= rect.Width + 0.5f && layout.Size.Y <= rect.Height + 0.5f, $"The guarantee needs {layout.Size} in {rect.Width}x{rect.Height}.");
    }

    [Theory]
    [InlineData(960f)]
    [InlineData(Rondo.Monetization.ShopScreen.Width - 2 * Rondo.Monetization.ShopSection.Inset)]
    public void The_chest_cards_free_countdown_sits_between_its_picture_and_its_price(float width)
    {
        using var f = Start();
        var card = ChestCard(f, GearChestType.Regular, width, out _);
        // A fixed text replaces the running countdown, so the measured width is that of a full
        // hours-and-minutes value and does not depend on the clock.
        card.TimerText!.Value = "23h 59m";
        // The picture's right edge and the price's left edge bound the gap in which the countdown
        // texts must lie.
        float picture = card.IconImage!.RectTransform.GetWorldCorners()[2].X;
        float price = Rondo.Engine.UI.RectTransform.Of(card.GemPriceContainer!).GetWorldCorners()[0].X;
        // Inactive children are included, so both texts are found whether or not the holder is
        // currently shown.
        var texts = card.TimerHolder!.GetComponentsInChildren<Rondo.Engine.UI.Text>(includeInactive: true);
        Assert.Equal(2, texts.Count);
        foreach (var text in texts)
        {
            var corners = text.RectTransform.GetWorldCorners();
            // The extent is worked out from the drawn width around the rectangle's centre, which
            // suits centred text: a centre at 500 with a width of 120 runs from 440 to 560. The
            // rectangle itself may be wider than the gap.
            float centre = (corners[0].X + corners[2].X) / 2;
            float half = text.GetLayout().Size.X / 2;
            Assert.True(centre - half >= picture && centre + half <= price, $"'{text.Value}' runs from {centre - half} to {centre + half}, between {picture} and {price}.");
        }
    }
}
