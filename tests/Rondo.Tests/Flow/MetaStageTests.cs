/*
 * Follows the menu stage through its entry, a visit to a level and the return. On entry a saved
 * level is either offered for resuming or dropped, and the tests seed such saves, answer the offer
 * by clicks and check the progress, the current stage and the next written save. Others cover the
 * banner rule, the one-time loaded signal to the SDK and who listens to load requests. Progress
 * and level data are altered before the game is built; changes after booting go through clicks,
 * events or the shared view variables.
 */
using Newtonsoft.Json.Linq;
using Rondo.Flow;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class MetaStageTests
{
    /// <summary>
    /// Takes the valid snapshot and moves it to another level and wave, keeping its heroes and
    /// power-ups. The milestone is lowered to 1 as well.
    /// </summary>
    private static LevelModel Snapshot(int level, int wave)
    {
        var model = LevelRulesTests.ValidSnapshot();
        model.Level = level;
        model.Wave = wave;
        model.ExpMilestone = 1;
        return model;
    }

    /// <summary>
    /// Adds level 40 to the data as a rescue level, so it is known to the game and still no
    /// campaign level.
    /// </summary>
    private static void WithRescueSetup(JObject levels) =>
        ((JArray)levels["LevelSetups"]!).Add(new JObject { ["LevelId"] = 40, ["LevelType"] = "RescueSpikes", ["LevelTypeId"] = 1 });

    /// <summary>
    /// Two different refusals: 40 has a setup of the wrong type, while this test adds no setup for
    /// 999.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(999)]
    public void A_saved_level_that_cannot_be_resumed_is_dropped_and_saved_at_once(int level)
    {
        using var game = new FlowGame(p => p.CurrentLevelModel = new LevelModel { Level = level, Wave = 2 }, levels: WithRescueSetup);
        game.BootToCampaign();
        Assert.Null(game.Progress.CurrentLevelModel);
        Assert.False(game.Popups.IsPopupShowed(PopupType.LevelResumePopup));

        // An urgent save: written at the saver's next one-second tick.
        var saved = game.StepUntilSaved(p => p.CurrentLevelModel == null, 90);
        // The user id shows that the whole progress was written, not just a record with an empty
        // level.
        Assert.Equal("test-player", saved!.UserID);
    }

    [Fact]
    public void Abandoning_the_resume_offer_drops_the_saved_level()
    {
        using var game = new FlowGame(p => p.CurrentLevelModel = Snapshot(3, 2));
        game.BootToCampaign();
        Assert.True(game.Popups.IsPopupShowed(PopupType.LevelResumePopup));
        game.Click("AbandonButton");
        Assert.False(game.Popups.IsPopupShowed(PopupType.LevelResumePopup));
        Assert.Null(game.Progress.CurrentLevelModel);
        Assert.NotNull(game.StepUntilSaved(p => p.CurrentLevelModel == null, 90));
        Assert.Equal(StageName.Meta, Get.ViewVars.CurrentStage.Value);
    }

    [Fact]
    public void Resuming_starts_the_saved_level_through_the_transition()
    {
        using var game = new FlowGame(p =>
        {
            // Level 2 is already completed, so this resumes a replay, and the next level to play
            // must be that one despite the progress made.
            p.CompletedLevels.AddRange(new[] { 1, 2 });
            p.CurrentLevelModel = Snapshot(2, 2);
        });
        game.BootToCampaign();
        game.Click("ResumeButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 120));
        var level = Get.LevelViewVars.CurrentLevelOrigin!;
        // The level in play must be the entry from the campaign list itself, since state kept on a
        // copy would not reach the menus.
        Assert.Same(Get.ViewVars.LevelOrigins.Single(o => o.LevelId == 2), level);
        Assert.Same(level, Get.ViewVars.NextLevelToPlay);
    }

    [Fact]
    public void Resuming_a_level_with_no_campaign_entry_stays_in_the_menus_and_drops_it()
    {
        using var game = new FlowGame(p => p.CurrentLevelModel = Snapshot(1, 2));
        game.BootToCampaign();
        // Removed after booting, when the offer is already open. Taken away earlier, it would not
        // exercise the click on a resume offer whose level has gone.
        Get.ViewVars.LevelOrigins.RemoveAll(o => o.LevelId == 1);
        game.Click("ResumeButton");
        // Gives a transition started by mistake time to leave the menus before the stage is
        // checked.
        game.Step(60);
        Assert.Equal(StageName.Meta, Get.ViewVars.CurrentStage.Value);
        Assert.Equal(MetaSubStageName.MetaScreenCampaign, game.MetaSubStage);
        Assert.Null(game.Progress.CurrentLevelModel);
    }

    /// <summary>
    /// The setting has to be exactly 1: a value of 2 hides the banner just as 0 does, even after
    /// the rating request.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, false)]
    [InlineData(true, 2, false)]
    [InlineData(true, 1, true)]
    public void The_banner_shows_on_the_menus_only_after_the_rating_request_and_when_turned_on(bool rateUsShowed, int bannerAtMeta, bool expected) =>
        Assert.Equal(expected, MetaStage.ShouldShowBanner(rateUsShowed, bannerAtMeta));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menus_show_or_hide_the_banner_and_tell_the_sdk_once_that_the_game_has_loaded(bool rateUsShowed)
    {
        using var game = new FlowGame(p => p.IsRateUsShowed = rateUsShowed);
        game.BootToCampaign();
        // Fixes the setting the test relies on; with it at 1, the rating flag alone decides
        // whether the banner shows.
        Assert.Equal(1, QuillKit.GameConfig.Banner_at_meta);
        Assert.Equal(rateUsShowed, Rondo.Core.ServiceLocator.Get<AdsService>()!.IsBannerShown);

        game.Click("StartButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 120));
        Assert.Equal(rateUsShowed, Rondo.Core.ServiceLocator.Get<AdsService>()!.IsBannerShown);
        // Leaving through the event brings the menus up a second time, which is what puts the
        // "once" of the loaded signal to the test below.
        Rondo.Core.ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, Get.LevelViewVars.CurrentLevelOrigin, FeatureContentType.None));
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 240));
        Assert.Equal(rateUsShowed, Rondo.Core.ServiceLocator.Get<AdsService>()!.IsBannerShown);
        Assert.Equal(1, ((LocalPublisherSdk)QuillKit.Sdk!).ApplicationLoadedCalls);
    }

    [Fact]
    public void A_load_request_outside_the_menus_reaches_no_one()
    {
        using var game = new FlowGame().BootToCampaign();
        game.Click("StartButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 120));
        var before = Get.ViewVars.NextLevelToPlay;
        // The origin is a new object, so a listener that took it would change the reference
        // compared below. No step follows, so this covers handling during the publish itself.
        Rondo.Core.ViewEventBus.Publish(new EventRequestLoadLevel(new LevelViewOrigin { LevelId = 5, IsCampaignLevel = true }));
        Assert.Same(before, Get.ViewVars.NextLevelToPlay);
    }
}
