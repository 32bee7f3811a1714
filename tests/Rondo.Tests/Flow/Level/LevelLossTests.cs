/*
 * Covers the ways a level is lost: refusing the last chance, falling again after a paid revive,
 * and leaving through a panel of the lose popup. The fall is forced by destroying the heroes or by
 * a cheat event, and the buttons of the popups and the ad are then clicked. The tests follow the
 * sub-stage from the level's controller to LevelFail and, where they go on to the menus, check
 * that no running level is left in the progress.
 */
using Rondo.Core;
using Rondo.Engine.UI;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class LevelLossTests
{
    /// <summary>
    /// The ways a player can end up without a revive. Each value is one run of the theory, and all
    /// must end in the same loss.
    /// </summary>
    public enum Answer
    {
        Decline,
        NoVideo,
        VideoClosedEarly,
    }

    [Theory]
    [InlineData(Answer.Decline)]
    [InlineData(Answer.NoVideo)]
    [InlineData(Answer.VideoClosedEarly)]
    public void A_lost_level_offers_the_last_chance_and_every_refusal_leads_to_the_loss_and_the_menu(Answer answer)
    {
        // The boot is delayed because the fill rate override has to be on disk before the game
        // starts.
        using var game = new FlowGame();
        if (answer == Answer.NoVideo)
        {
            File.WriteAllText(Path.Combine(game.DataDirectory, RemoteConfigReader.OverrideFileName), "{\"Ads_fill_rate\": 0}");
        }

        game.BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        StrikeDownEveryHero();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LastChancePopup), 300), "The last chance was not offered.");
        Assert.True(Get.LevelViewVars.IsLastChanceUsed);
        var popup = game.Popups.GetPopupByType<LastChancePopup>(PopupType.LastChancePopup)!;
        Assert.NotEmpty(popup.Widgets);
        game.Step(30);
        // With a fill rate of 0 no rewarded video may be available, and in the other two cases one
        // must be. Without this check the NoVideo run could pass with a video on offer.
        Assert.Equal(answer == Answer.NoVideo, !Get.ViewVars.IsRewardedVideoAvailable.Value);
        switch (answer)
        {
            case Answer.Decline:
                game.Click("Close");
                break;
            case Answer.NoVideo:
                // With no video to show, pressing Revive has to count as a refusal, so this case
                // clicks the same button as the one that opens an ad.
                game.Click("ReviveButton");
                break;
            case Answer.VideoClosedEarly:
                game.Click("ReviveButton");
                Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LastChancePopup) == false, 60));
                Assert.True(game.StepUntil(() => FindActive(game, "AdCloseButton"), 120), "The ad did not show.");
                // The ad is closed as soon as its button appears, so it does not count as watched.
                // The paid case waits six seconds before the same click.
                game.Click("AdCloseButton");
                break;
        }

        Assert.True(game.StepUntil(() => game.CurrentSubStage() is SubStageName.LevelFail, 600), "The level was not lost.");
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelLosePopup), 120));
        Assert.Empty(Get.LevelViewVars.HeroesOnLevel);
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 900));
        Assert.Equal(1, Get.ViewVars.NextLevelToPlay!.LevelId);
        Assert.Empty(game.Progress.CompletedLevels);
        Assert.Null(game.Progress.CurrentLevelModel);
        // Time must run again in the menus, whichever refusal was chosen.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_paid_last_chance_brings_the_hero_back_and_a_second_fall_loses_without_a_second_offer()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        StrikeDownEveryHero();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LastChancePopup), 300));
        game.Step(30);
        game.Click("ReviveButton");
        Assert.True(game.StepUntil(() => FindActive(game, "AdCloseButton"), 120), "The ad did not show.");
        // Six seconds at 60 frames a second let the video run long enough for closing it to earn
        // the revive.
        game.Step(60 * 6);
        game.Click("AdCloseButton");
        // Both conditions are needed: the fight must be running again and exactly one hero must
        // stand, so that the second fall starts from a known state.
        Assert.True(game.StepUntil(() => game.CurrentSubStage() is SubStageName.Fight && Get.LevelViewVars.HeroesOnLevel.Count == 1, 300), "The hero did not come back.");
        StrikeDownEveryHero();
        Assert.True(game.StepUntil(() => game.CurrentSubStage() is SubStageName.LevelFail, 300));
        Assert.False(game.Popups.IsPopupShowed(PopupType.LastChancePopup));
    }

    [Fact]
    public void A_redirect_panel_of_the_lose_popup_ends_the_level_and_reaches_the_menus()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        ViewEventBus.Publish(new EventCheatFailLevel());
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelLosePopup), 120));
        var popup = game.Popups.GetPopupByType<LevelLosePopup>(PopupType.LevelLosePopup)!;
        // The popup may own further panels that are inactive. Exactly one has to be active, and it
        // is expected to be the one clicked below.
        Assert.Single(popup.RedirectPanels, p => p.SceneObject.ActiveSelf);
        Assert.False(popup.IsBonusShown);
        game.Click("Redirect_Gear");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.MetaSubStage != null, 600));
        Assert.Null(game.Progress.CurrentLevelModel);
    }

    /// <summary>
    /// Works from the end of the list because destroying a hero can remove the entry, which would
    /// make an upward loop miss every second hero.
    /// </summary>
    private static void StrikeDownEveryHero()
    {
        var heroes = Get.LevelViewVars.HeroesOnLevel;
        for (int i = heroes.Count - 1; i >= 0; i--)
        {
            heroes[i].ForceDestroy();
        }
    }

    private static bool FindActive(FlowGame game, string name) =>
        game.Host.Scenes.FindObjectsOfType<RectTransform>().Any(r => r.SceneObject.Name == name);
}
