/*
 * Runs the whole game and checks two pieces of wiring: tapping a reward item's info button must
 * open a popup that names that reward, and opening the shop must leave a pointer hint for each gem
 * card. The first test builds its own reward view on the popup canvas, while the second takes its
 * cards from the real shop screen. Both run frames after the input before they read the result.
 */
using Rondo.Core;
using Rondo.Engine.UI;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Shop;

/// <summary>A reward card's info button and the gem cards' pointer hints, in the running game.</summary>
public sealed class RewardInfoAndHintTests
{
    [Fact]
    public void A_reward_items_info_tap_opens_the_reward_info_popup_about_its_entity()
    {
        using var game = new FlowGame(p => { p.CompletedLevels.Add(1); p.CompletedTutorModules.Add("FirstStart"); });
        game.BootToCampaign();
        var pool = new ViewPool<RewardItemView>(game.Popups.ScreenCanvas!, RewardItemView.PrefabPath);
        var view = pool.GetView()!;
        var entity = new CurrencyRewardEntity(CurrencyType.Soft, 1500);
        view.Init(entity);
        game.Step();

        view.InfoButton!.Press();
        game.Step(2);

        Assert.True(game.Popups.IsPopupShowed(PopupType.RewardInfoPopup), "The reward info popup did not open.");
        var popup = game.Popups.GetPopupByType<RewardInfoPopup>(PopupType.RewardInfoPopup)!;
        var name = popup.SceneObject.GetComponentsInChildren<Text>().First(t => t.SceneObject.Name == "Name");
        // The expected title comes from the entity itself, so the check holds whatever wording the
        // game gives 1500 soft coins.
        Assert.Equal(entity.GetRewardItemData().Title, name.Value);
    }

    [Fact]
    public void Each_gem_card_registers_its_pointer_hint_under_its_store_id()
    {
        using var s = new StoreGame();
        s.Game.Click("MetaButton_Shop");
        s.Game.Step(40);
        var shop = s.Game.Popups.GetPopupByType<ShopScreen>(PopupType.ShopScreen)!;
        var hints = ServiceLocator.Get<HintClickService>()!.Hints;
        // An empty card list would let the loop below pass without checking anything.
        Assert.NotEmpty(shop.GemCards);
        foreach (var card in shop.GemCards)
        {
            Assert.True(hints.TryGetValue("BuyHardCurrency_" + card.Item!.StoreId, out var hint), "No hint for " + card.Item.StoreId);
            // Identity is compared, so a hint with the right key that points at another card's
            // object still fails.
            Assert.Same(card.SceneObject, hint.Element!.SceneObject);
        }
    }
}
