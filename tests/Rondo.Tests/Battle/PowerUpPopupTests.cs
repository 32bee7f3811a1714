/*
 * Tests the power-up reward popup and the info bubble through their real views, without a battle.
 * Ui builds a MetaFixture with the two extra services and registers the templates, and Cards
 * supplies level 1 stat cards from the economy. The tests show a popup, step frames so its
 * animations run, press buttons and then read the widgets' state or the published event.
 * Time.TimeScale is static, so the test that pauses the game sets it back to 1.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence.Economy;
using Rondo.Tests.Meta;
using Rondo.UI;
using Xunit;

namespace Rondo.Tests.Battle;

public sealed class PowerUpPopupTests
{
    /// <summary>
    /// The templates have to be registered before a test shows a popup or creates a view. The
    /// caller disposes the fixture.
    /// </summary>
    private static MetaFixture Ui()
    {
        var f = new MetaFixture(withUi: true, extraServices: new[] { typeof(InputService), typeof(PowerUpInfoSelectionService) });
        PowerUpTemplates.Register(f.Host);
        return f;
    }

    /// <summary>
    /// Take returns fewer cards when the economy has fewer stat rows than asked for, so the tests
    /// rely on at least three of them.
    /// </summary>
    private static List<PowerUp> Cards(int count)
    {
        var rows = EconomyUtils.GetEconomy<HeroesEconomy>().PowerUps.FindAll(r => r.PowerUpType == PowerUpType.StatPowerUp);
        return rows.Take(count).Select(r => PowerUpFactory.CreatePowerUp(r, 1)).ToList();
    }

    [Fact]
    public void An_offer_of_two_shows_two_cards_and_the_free_reroll_alone_until_one_reroll_is_used()
    {
        using var f = Ui();
        var args = new PowerUpRewardPopupArgs { PowerUps = Cards(2), IsRerollAvailable = true, FreeRerollsAmount = 2 };
        f.Popups!.ShowPopup(PopupType.PowerUpRewardPopup, args);
        var popup = f.Popups.GetPopupByType<PowerUpRewardPopup>(PopupType.PowerUpRewardPopup)!;
        f.Step(30);

        Assert.Equal(new[] { true, true, false }, popup.Widgets.Select(w => w.SceneObject.ActiveSelf));
        // IsRerollAvailable is true, yet with two free rerolls left only the free button is on
        // screen.
        Assert.False(popup.RerollButton!.SceneObject.ActiveSelf);
        Assert.True(popup.FreeRerollButton!.SceneObject.ActiveSelf);
        Assert.Equal("FREE REROLL (2)", popup.FreeRerollButton.GetComponentInChildren<Engine.UI.Text>()!.Value);
        Assert.Single(f.Analytics.Named("rewarded_offer_shown"));

        var rerolled = Cards(3);
        // The new list also replaces the one in args, so whoever holds the args sees the cards now
        // on screen. Three cards bring the third widget back.
        popup.SetPowerUps(rerolled);
        popup.SetRerolled(true);
        Assert.Same(rerolled, args.PowerUps);
        Assert.False(popup.RerollButton.SceneObject.ActiveSelf);
        Assert.False(popup.FreeRerollButton.SceneObject.ActiveSelf);
        Assert.All(popup.Widgets, w => Assert.True(w.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_tapped_card_darkens_the_others_and_the_pick_arrives_a_fifth_of_a_second_later_even_while_paused()
    {
        using var f = Ui();
        var picks = new List<PowerUp?>();
        ViewEventBus.Subscribe<EventRequestSelectPowerUp>(e => picks.Add(e.PowerUp));
        var cards = Cards(3);
        f.Popups!.ShowPopup(PopupType.PowerUpRewardPopup, new PowerUpRewardPopupArgs { PowerUps = cards });
        var popup = f.Popups.GetPopupByType<PowerUpRewardPopup>(PopupType.PowerUpRewardPopup)!;
        f.Step(30);
        Time.TimeScale = 0f;

        // The scale is already 0, so the delay has to run on real time. Nothing has arrived after
        // 6 frames (0.1 s), and the pick is there after 18 (0.3 s), on either side of the 0.2 s
        // delay.
        popup.Widgets[1].ClickButton!.Press();
        f.Step(6);
        Assert.Empty(picks);
        f.Step(12);
        Assert.Same(cards[1], Assert.Single(picks));
        Assert.True(popup.Widgets[0].BlackScreenImage!.Color.A > 0.3f);
        // The tapped card keeps a clear overlay, while the others are darkened, shrunk and no
        // longer take taps.
        Assert.Equal(0f, popup.Widgets[1].BlackScreenImage!.Color.A);
        Assert.True(popup.Widgets[2].Transform.LocalScale.X < 0.95f);
        Assert.False(popup.Widgets[2].ClickButton!.Interactable);

        // Hidden, it leaves nothing over the screen to catch taps.
        f.Popups.HidePopupByType(PopupType.PowerUpRewardPopup);
        f.Step(30);
        Assert.False(popup.DarkBackground!.SceneObject.ActiveInHierarchy);
        Assert.False(popup.Panel!.ActiveInHierarchy);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_info_bubble_toggles_on_its_button_moves_to_another_and_closes_on_a_miss_tap()
    {
        using var f = Ui();
        var card = Cards(1)[0];
        var first = ViewGenerator.GetOrCreateItemView<PowerUpInfoButton>(PowerUpInfoButton.PrefabPath)!;
        // A second, separate button is needed to show the bubble moving between targets, hence
        // forceCreate.
        var second = ViewGenerator.GetOrCreateItemView<PowerUpInfoButton>(PowerUpInfoButton.PrefabPath, forceCreate: true)!;
        first.Init(card);
        second.Initialize(card); // as a pool hands it over
        bool Shown() => f.Popups!.IsPopupShowed(PopupType.PowerUpInfoPopup);

        first.ClickButton!.Press();
        Assert.True(Shown());
        var bubble = f.Popups!.GetPopupByType<PowerUpInfoPopup>(PopupType.PowerUpInfoPopup)!;
        Assert.Equal(card.GetPowerUpDescription(), bubble.Description);
        first.ClickButton.Press();
        Assert.False(Shown());

        first.ClickButton.Press();
        // Pressing the other button keeps the popup open and changes its target, whereas pressing
        // the same button again closes it.
        second.ClickButton!.Press();
        Assert.True(Shown());
        Assert.Same(second.PopupTarget, bubble.Args!.Target);

        // The handler is called directly, standing in for a tap that hit nothing.
        ServiceLocator.Get<PowerUpInfoSelectionService>()!.OnMissClick(new EventMissClick());
        Assert.False(Shown());
    }
}
