/*
 * Boots whole games and presses the back key on the menu, in a level, in the sandbox and on the
 * heroes screen, checking which popup or state gives way. A test first brings its game to the
 * wanted screen, then sends the key through Back, which also runs the frames in which the game
 * reacts. The outcome is read from popup flags, the time scale or the current stage. Where a
 * second press follows, it starts from the state the first one left, so the order of presses is
 * part of what is tested.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Tests.GameFlow;
using Rondo.Tests.Persistence;
using Rondo.Tests.Shop;
using Rondo.UI;

namespace Rondo.Tests.UI;

/// <summary>Escape, the back key, closes or goes back wherever a close or back button does.</summary>
public sealed class BackKeyTests
{
    /// <summary>
    /// Callers pass fewer frames than the default 30 when they want to look at the state soon after
    /// the press.
    /// </summary>
    internal static void Back(FlowGame game, int frames = 30)
    {
        game.Input.PressKey(Key.Back);
        game.Step(frames);
    }

    [Fact]
    public void The_back_key_skips_the_offer_window_as_its_close_does()
    {
        var clock = new FakeDeviceClock { UtcNow = OfferGame.Start };
        using var g = new OfferGame(clock, null, OfferGame.Row("jx_starter_pack", "Nope", popup: true));
        // Opens the window directly, so the result does not depend on the conditions under which
        // the menu opens it.
        g.Presentation.ShowNewBundlePopup(g.Presentation.GetCombinedArray()!, true);
        g.Game.Step(5);
        var window = g.Game.Popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow)!;
        Assert.True(window.IsShowed);
        Back(g.Game);
        Assert.False(window.IsOpenOrOpening);
    }

    [Fact]
    public void The_back_key_skips_the_starter_offer_that_opens_by_itself_on_the_menu()
    {
        using var game = new FlowGame(p =>
        {
            // Three finished levels, the finished FirstStart module and a registration 7200
            // seconds ago form the progress with which the menu opens the offer without a click.
            p.CompletedLevels.AddRange(new[] { 1, 2, 3 });
            p.CompletedTutorModules.Add("FirstStart");
            p.ActionEventUnixTime["RegistrationDay"] = OfferClock.Now - 2 * 3600;
        }).BootToCampaign();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.NewBundlesWindow), 3000), "The offer window did not open.");
        // The extra 60 frames let the campaign screen enter the history, which the check below
        // relies on.
        game.Step(60);
        var window = game.Popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow)!;

        // The campaign screen came into the history after the window, but it lies beneath it.
        Assert.Equal(PopupType.CampaignScreen, game.Popups.History[^1].Type);
        Back(game);
        // Choosing the target by the last history entry would have sent the key to the campaign
        // screen and left the window open.
        Assert.False(window.IsOpenOrOpening);
        Assert.True(game.Popups.IsPopupShowed(PopupType.CampaignScreen));
    }

    [Fact]
    public void In_a_fight_the_back_key_pauses_and_then_resumes()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => EnumUtils.IsFightSubStage(LevelGame.SubStage), 600), "The fight never started.");
        game.Step(10);
        var pause = game.Popups.GetPopupByType<LevelPausePopup>(PopupType.LevelPausePopup)!;
        Back(game, 10);
        Assert.True(pause.IsShowed, string.Join(",", game.Popups.History.Select(p => p.Type)));
        // Game time stands still from here, so the second press has to work on frames alone.
        Assert.Equal(0f, Time.TimeScale);
        Back(game, 30);
        Assert.False(pause.IsOpenOrOpening);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Popups.IsPopupShowed(PopupType.GameHud));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_sandbox_the_back_key_pauses_the_fight_or_leaves_the_team_editor(bool fight)
    {
        using var game = SandboxGame.Create().BootToCampaign().OpenSandbox();
        // The sandbox opens in the team editor; leaving it goes through a stage change, which is
        // given up to 900 frames.
        if (!fight)
        {
            Back(game, 10);
            Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.Popups.IsPopupShowed(PopupType.CampaignScreen), 900), "The back key did not leave the sandbox.");
            return;
        }

        game.StartFight();
        game.Step(10);
        Back(game, 10);
        Assert.True(game.Popups.IsPopupShowed(PopupType.SimulationPausePopup));
        Back(game, 30);
        Assert.False(game.Popups.GetPopupByType(PopupType.SimulationPausePopup)!.IsOpenOrOpening);
        // Resuming must return to the same fight, not to the editor.
        Assert.Equal(SimulationSubStageName.SimulationFight, game.SandboxSubStage());
    }

    [Fact]
    public void On_the_heroes_screen_the_back_key_leaves_the_equip_state_and_nothing_more()
    {
        using var game = new FlowGame(p => p.CompletedLevels.AddRange(Enumerable.Range(1, 8))).BootToCampaign();
        game.Click("MetaButton_HeroCollection");
        var screen = game.Popups.GetPopupByType<Rondo.Meta.HeroCollectionScreen>(PopupType.HeroCollectionScreen)!;
        var spare = screen.Widgets[^1];
        // The equip state is entered by event, with the hero of the last widget.
        ViewEventBus.Publish(new Rondo.Meta.EventShowHeroEquipState(spare.Origin!));
        game.Step(5);
        Assert.True(screen.IsEquipState);
        Back(game, 5);
        Assert.False(screen.IsEquipState);
        // With the equip state gone, a second press finds nothing to leave and the screen must
        // stay.
        Back(game, 5);
        Assert.True(screen.IsShowed);
    }
}
