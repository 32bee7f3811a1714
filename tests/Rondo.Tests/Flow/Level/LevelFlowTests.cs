/*
 * Checks the level loop's rules on payouts, snapshots, ads, talents, lucky chances, held time and
 * the banner. A typical test seeds the progress or edits the level economy through FlowGame, boots
 * to the campaign, starts a level and takes the first card. It then destroys enemies or publishes
 * events to reach the moment it is about. Results are read from shared statics such as
 * Get.LevelViewVars and Time.TimeScale, which describe the level now running, and from the popups
 * on screen.
 */
using Newtonsoft.Json.Linq;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

/// <summary>The level loop's rules, played headlessly in the real game from a started level.</summary>
public sealed class LevelFlowTests
{
    [Fact]
    public void A_finished_wave_pays_its_share_advances_and_saves_the_running_level()
    {
        // With levels 1 to 3 completed the Start button opens level 4, the level whose second wave
        // triggers the rating request checked further down.
        using var game = new FlowGame(p => p.CompletedLevels.AddRange(new[] { 1, 2, 3 })).BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        var vars = Get.LevelViewVars;
        Assert.Equal(4, vars.CurrentLevelOrigin!.LevelId);
        Assert.Equal(120, vars.LevelSoftReward);
        ClearTheWave();
        // PlayUntil is used here because power-up offers can open before the wave is complete, and
        // it answers them. StepUntil only advances frames and would wait behind an open offer.
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.WaveComplete, 600));
        // Level 4 has four waves: a light opener, two more, and a hard last one.
        Assert.Equal(30, vars.CurrentSoftReward.Value);
        // The share depends on the total, the number of waves and the wave reached. For the soft
        // reward of 120 over four waves this gives 30 after the first wave and 60 after the
        // second.
        Assert.Equal(GameplayUtils.WaveShare(vars.LevelHeroExpReward, 4, 1), vars.CurrentHeroExpReward.Value);
        // The wave number has already moved on while WaveComplete is current, so the snapshot
        // names the wave to be fought after a resume, not the one just won.
        Assert.Equal(2, vars.Wave.Value);
        Assert.Equal("wave 2/4", game.Popups.GetPopupByType<GameHud>(PopupType.GameHud)!.WaveText);
        var snapshot = game.Progress.CurrentLevelModel!;
        Assert.Equal((4, 2), (snapshot.Level, snapshot.Wave));
        Assert.Equal(vars.HeroesOnLevel.Count, snapshot.Heroes.Count);

        // One and a half seconds of game time later the next wave spawns; a second snapshot replaces the first.
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.Fight, 200));
        ClearTheWave();
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.WaveComplete, 600));
        Assert.Equal(60, vars.CurrentSoftReward.Value);
        // The saved model is updated in place: the reference taken after the first wave now reads
        // wave 3. The later check for wave 4 relies on this and does not fetch the model again.
        Assert.Same(snapshot, game.Progress.CurrentLevelModel);
        Assert.Equal(3, snapshot.Wave);
        Assert.Equal(vars.HeroesOnLevel.Count, snapshot.Heroes.Count);

        // The economy asks for a rating after the second wave of level 4: once, with the time held meanwhile.
        Assert.Equal(new[] { 4, 2 }, Get.GameEconomy.GetConstantIntList("RateUsLevelWave"));
        Assert.True(game.Popups.IsPopupShowed(PopupType.RateUsPopup));
        Assert.True(game.Progress.IsRateUsShowed);
        Assert.Equal(0f, Time.TimeScale);
        game.Step(10);
        game.Click("Star5");
        game.Click("RateButton");
        game.Step(10);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Get.Service<GameStatisticService>()!.GeneralStatistic.AppRatingUsed);

        // The third wave cleared, the hard fourth is announced.
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        ClearTheWave();
        // Boss and hard waves share this popup, so its presence alone does not tell which was
        // announced. The IsHardShown flag checked next does.
        Assert.True(game.PlayUntil(() => game.Popups.IsPopupShowed(PopupType.BossIncomingPopup), 600), "The hard fourth wave was not announced.");
        Assert.True(game.Popups.GetPopupByType<BossIncomingPopup>(PopupType.BossIncomingPopup)!.IsHardShown);
        // The snapshot already stands at wave 4 during the announcement, so a game ended here
        // would resume at the hard wave and not repeat the third.
        Assert.Equal(4, snapshot.Wave);
    }

    [Fact]
    public void An_interstitial_pending_between_waves_never_fires_once_the_level_is_left()
    {
        // Interstitials need a player with enough play time. On a new profile none would be
        // pending, and the unchanged count at the end would prove nothing.
        using var game = new FlowGame(p => p.UserTotalPlayTime = 10_000).BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        ClearTheWave();
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.WaveComplete, 600));
        var network = (LocalAdNetwork)LocalAdNetwork.Current;
        // The count is taken before the level is left, so the final comparison covers just the
        // time after the return request.
        int shown = network.InterstitialsShown;
        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, Get.LevelViewVars.CurrentLevelOrigin, FeatureContentType.None));
        // At 60 frames a second this is three seconds, twice the one and a half seconds between
        // waves, so an ad still scheduled would have had time to appear.
        game.Step(180);
        Assert.Equal(shown, network.InterstitialsShown);
        Assert.Equal(StageName.Meta, Get.ViewVars.CurrentStage.Value);
        Assert.Null(game.Progress.CurrentLevelModel);
    }

    [Fact]
    public void Completing_a_level_twice_books_it_once()
    {
        using var game = new FlowGame(p => p.CompletedLevels.Add(1)).BootToCampaign();
        // Level 1 is already completed, so the Start button would open level 2. The event loads
        // the finished level again, which is why StartLevel cannot be used here.
        ViewEventBus.Publish(new EventRequestLoadLevel(Get.ViewVars.LevelOrigins.Single(o => o.LevelId == 1)));
        Assert.True(game.StepUntil(() => LevelGame.InLevel && game.Popups.IsPopupShowed(PopupType.PowerUpRewardPopup), 600));
        game.PickFirstCard();
        ViewEventBus.Publish(new EventCheatCompleteLevel());
        // There is no step between the event and this check, so the change to LevelComplete has to
        // happen while the event is being published.
        Assert.Equal(SubStageName.LevelComplete, game.CurrentSubStage());
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 120));
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta, 600));
        // The whole list is compared because a second booking would give 1, 1, which a check with
        // Contains would let through.
        Assert.Equal(new[] { 1 }, game.Progress.CompletedLevels);
    }

    [Fact]
    public void The_campaigns_rescue_stage_is_fought_by_its_own_rules_and_counts_as_completed()
    {
        // Eight completed levels make level 9 the next one, and that is the campaign's rescue
        // stage.
        using var game = new FlowGame(p => p.CompletedLevels.AddRange(Enumerable.Range(1, 8))).BootToCampaign();
        Assert.Equal(LevelType.RescueSpikes, Get.ViewVars.NextLevelToPlay!.LevelType);
        game.StartLevel();
        Assert.Equal("9. King's Nightmare", Get.LevelViewVars.LevelName.Value);
        game.PickFirstCard();
        // This level type enters RescueSpikesFight instead of Fight, so a wait for Fight as in the
        // other tests would run out.
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescueSpikesFight, 300));
        Assert.NotEmpty(Get.LevelViewVars.EnemiesOnLevel);
        ViewEventBus.Publish(new EventCheatCompleteLevel());
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 120));
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta, 600));
        Assert.Contains(9, game.Progress.CompletedLevels);
    }

    [Fact]
    public void The_soft_currency_talent_raises_the_grant_and_the_win_bonus_alike()
    {
        using var game = new FlowGame(p => p.TalentsModel.Talents.Add(new TalentItemModel { Id = 8, Level = 1 })).BootToCampaign();
        long before = Get.Service<CurrencySystem>()!.GetCurrency(CurrencyType.Soft);
        game.StartLevel();
        game.PickFirstCard();
        // The multiplier is taken from the running level, so the test holds when the talent is
        // rebalanced. The base is 60 soft: a multiplier of 1.1, for example, would make the
        // expected grant 66.
        float multiplier = Get.LevelViewVars.TalentsBonusManager!.GetBonusSCMultiplier();
        Assert.True(multiplier > 1f);
        ViewEventBus.Publish(new EventCheatCompleteLevel());
        int expected = GameplayUtils.RoundToInt(60 * multiplier);
        // The balance is checked before any frame is stepped, so the grant must be booked on
        // entering LevelComplete and not when the win popup is shown or closed.
        Assert.Equal(before + expected, Get.Service<CurrencySystem>()!.GetCurrency(CurrencyType.Soft));
        var args = game.Gameplay().SubStageController!.Stages.Values.OfType<LevelCompleteSubStage>().Single().LastArgs!;
        // The ad reward must carry the multiplied amount as well. Were it built from the plain 60,
        // the popup would offer less than the level has just paid.
        Assert.Equal(expected, args.AdReward!.Amount);
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 120));
        var popup = game.Popups.GetPopupByType<LevelWinPopup>(PopupType.LevelWinPopup)!;
        Assert.True(popup.IsBonusShown);
        Assert.Equal("+" + expected, popup.BonusText);
    }

    [Fact]
    public void A_level_without_a_soft_reward_offers_no_win_bonus_and_a_milestone_less_level_counts_no_experience()
    {
        using var game = new FlowGame(levels: l =>
        {
            // The economy is edited as JSON before the game boots with it. The entry is found by
            // position, so the test relies on the first one being the level a new player starts.
            var level = (JObject)((JArray)l["Levels"]!)[0];
            ((JObject)level["RewardArray"]!)["CR"] = new JArray();
            level["Milestones"] = new JArray();
        }).BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        var vars = Get.LevelViewVars;
        Assert.Null(vars.CurrentMilestone.Value);
        // Without a milestone there is nothing to collect experience for, so 500 points must leave
        // the counter at zero and must not open a power-up offer in the middle of the fight.
        ViewEventBus.Publish(new EventEnemyDamaged { Exp = 500 });
        Assert.Equal(0f, vars.CurrentLevelXp.Value);
        Assert.Equal(SubStageName.Fight, LevelGame.SubStage);
        ViewEventBus.Publish(new EventCheatCompleteLevel());
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 120));
        Assert.False(game.Popups.GetPopupByType<LevelWinPopup>(PopupType.LevelWinPopup)!.IsBonusShown);
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta, 600));
    }

    /// <summary>The campaign, with the first level's first milestone offering the lucky chance.</summary>
    private static FlowGame BootWithLuckyChance() => new FlowGame(levels: l =>
    {
        // Level and milestone are both addressed by position, so this needs the starting level to
        // come first in the list and to have at least one milestone.
        var level = (JObject)((JArray)l["Levels"]!)[0];
        ((JObject)((JArray)level["Milestones"]!)[0])["LuckyChance"] = true;
    }).BootToCampaign();

    [Fact]
    public void A_lucky_chance_video_unfilled_or_closed_early_leaves_the_offer_usable_and_a_claim_pressed_again_pays_once()
    {
        using var game = BootWithLuckyChance();
        // The scripted network lets the test decide when a video ends and whether it counts as
        // watched. It has to be in place before the claim button is clicked.
        var network = new Rondo.Tests.Ads.ScriptedAdNetwork();
        ServiceLocator.Get<Rondo.Monetization.AdsService>()!.UseNetwork(network);
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.PowerUpLuckyChancePopup), 120), "No lucky chance was offered.");
        var vars = Get.LevelViewVars;
        // ToList keeps its own list of the offered cards, since they are compared with the active
        // power-ups long after the popup has closed.
        var pair = game.Popups.GetPopupByType<PowerUpLuckyChancePopup>(PopupType.PowerUpLuckyChancePopup)!.PowerUps!.ToList();
        int heroes = vars.HeroesOnLevel.Count;

        // Closed early (an unfilled video reports the same way): nothing paid, the offer stays and still answers.
        game.Click("LuckyClaimButton");
        Assert.True(network.IsShowing);
        network.CloseFromWorker(watched: false);
        // The result of the video is handled in a later frame, so a few frames must pass before an
        // unchanged offer means anything.
        game.Step(5);
        Assert.True(game.Popups.IsPopupShowed(PopupType.PowerUpLuckyChancePopup));
        Assert.Equal(SubStageName.PowerUpSelection, LevelGame.SubStage);
        Assert.Equal(heroes, vars.HeroesOnLevel.Count);

        // Watched, and Claim pressed again while the report is on its way: one video, one payment.
        game.Click("LuckyClaimButton");
        network.CloseFromWorker(watched: true);
        // No frame is stepped between the end of the video and this click, so the click arrives
        // while the result is still unhandled. A step in between would remove the very situation
        // under test.
        game.Click("LuckyClaimButton");
        Assert.False(network.IsShowing);
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.PowerUpLuckyChanceRewardPopup), 120), "The won cards were not shown.");
        game.Step(30);
        game.Click("LuckyRewardCloseButton");
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300), "The choice did not end after the paid claim.");
        Assert.Equal(1, vars.LuckyChancesUsed);
        var manager = game.Gameplay().Managers.OfType<PowerUpManager>().Single();
        // AddCharacter cards add a hero and are left out here; the hero count at the end covers
        // them. If the pair held one such card and one other, one hero would be added and one
        // power-up compared.
        foreach (var card in pair.Where(c => c.PowerUpType != PowerUpType.AddCharacter))
        {
            Assert.Equal(card.Level, manager.ActivePowerUps.Single(a => a.PowerUpType == card.PowerUpType && a.Economy.P1 == card.Economy.P1).Level);
        }

        Assert.Equal(heroes + pair.Count(c => c.PowerUpType == PowerUpType.AddCharacter), vars.HeroesOnLevel.Count);
    }

    [Fact]
    public void An_applied_lucky_chance_with_nothing_won_still_ends_the_choice()
    {
        using var game = BootWithLuckyChance();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.PowerUpLuckyChancePopup), 120), "No lucky chance was offered.");
        Assert.Equal(SubStageName.PowerUpSelection, LevelGame.SubStage);
        game.Popups.HidePopupByType(PopupType.PowerUpLuckyChancePopup);
        // The popup is hidden by hand and its answer published directly, which allows an applied
        // claim with an empty card list. The choice must still end and the chance must still count
        // as used.
        ViewEventBus.Publish(new EventPowerupLuckyChanceClosed { IsApplied = true, Powerups = new List<PowerUp>() });
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 120));
        Assert.Equal(1, Get.LevelViewVars.LuckyChancesUsed);
    }

    [Fact]
    public void A_scale_change_under_the_pause_leaves_time_stopped_until_the_pause_closes()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        var vars = Get.LevelViewVars;
        // Time is held under the pause popup's own blocker name. The same name must be passed to
        // ResumeMovement, or time stays stopped.
        vars.StopMovement(LevelPausePopup.TimeBlocker);
        vars.NewScaleTier = 0.8f;
        var controller = game.Gameplay().SubStageController!;
        // The scale change is entered by hand in the order the stages need: the current one is
        // hidden, Fight is recorded as the stage before it, and then ScaleChange is shown.
        controller.HideCurrentStage();
        Get.ViewVars.PreviosStage = SubStageName.Fight;
        controller.ShowStage(SubStageName.ScaleChange, null);
        game.Step(16);
        Assert.Equal(0.8f, vars.CurrentScaleTier);
        Assert.Equal("Map scale: 0.8", game.Popups.GetPopupByType<GameHud>(PopupType.GameHud)!.ScaleText);
        // The new scale was reached in 16 frames with time stopped, so the change does not run on
        // scaled time, and finishing it must not lift the hold of the pause.
        Assert.Equal(0f, Time.TimeScale);

        // The fight fits the balls back to the field's own tier, and time still waits for the pause.
        game.Step(40);
        Assert.Equal(0f, Time.TimeScale);
        vars.ResumeMovement(LevelPausePopup.TimeBlocker);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Leaving_a_level_hides_the_banner_only_when_the_menus_do_not_show_it(int bannerAtMeta, bool shownAfter)
    {
        using var game = new FlowGame(p => p.IsRateUsShowed = true);
        // FlowGame is created first because it supplies the data directory, but the override must
        // be written before the boot for this run to use its value.
        File.WriteAllText(Path.Combine(game.DataDirectory, RemoteConfigReader.OverrideFileName), "{\"Banner_at_meta\": " + bannerAtMeta + "}");
        game.BootToCampaign();
        game.StartLevel();
        var ads = Get.Service<Monetization.AdsService>()!;
        Assert.True(ads.IsBannerShown);
        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, Get.LevelViewVars.CurrentLevelOrigin, FeatureContentType.None));
        // The banner is checked right after the event, with no frame stepped, so it has to be
        // hidden or kept while the return request is handled.
        Assert.Equal(shownAfter, ads.IsBannerShown);
    }

    [Fact]
    public void A_boss_level_lost_with_no_enemy_left_does_not_divide_by_nothing()
    {
        // Fresh view variables hold no enemies, so no booted game is needed. A plain division of
        // zero health by zero would give NaN; a boss level must report 0 here and a default level
        // 1.
        var vars = new LevelViewVars();
        Assert.Equal(0f, LevelFailSubStage.RemainingHealthFraction(vars, LevelType.BossLevel));
        Assert.Equal(1f, LevelFailSubStage.RemainingHealthFraction(vars, LevelType.Default));
    }

    /// <summary>
    /// Runs from the last enemy to the first because destroying one can take it out of the list.
    /// Counting upwards, the removal of entry 0 would move the next enemy into its place and the
    /// loop would step over it.
    /// </summary>
    private static void ClearTheWave()
    {
        var enemies = Get.LevelViewVars.EnemiesOnLevel;
        for (int i = enemies.Count - 1; i >= 0; i--)
        {
            enemies[i].ForceDestroy();
        }
    }
}
