/*
 * Plays a new profile from the first Start click until its win is found in the saved progress,
 * pressing the buttons a player would. The LevelGame extensions start the level, take cards and
 * play on. The soft currency is read before the level starts, because the live and the saved
 * balance are both compared with that number plus the configured reward.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class LevelEndToEndTests
{
    [Fact]
    public void A_new_player_wins_level_one_claims_the_reward_and_finds_level_two_current()
    {
        using var game = new FlowGame().BootToCampaign();
        int softBefore = (int)Get.Service<CurrencySystem>()!.GetCurrency(CurrencyType.Soft);
        game.StartLevel();
        Assert.Equal(SubStageName.PowerUpSelection, LevelGame.SubStage);
        Assert.Equal("1. Green Meadow", Get.LevelViewVars.LevelName.Value);
        game.PickFirstCard();
        Assert.NotEmpty(Get.LevelViewVars.HeroesOnLevel);

        // Either ending stops the loop, so a lost level fails on the following check at once
        // instead of running through the whole frame limit.
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.LevelComplete || LevelGame.SubStage == SubStageName.LastChance), "Level 1 did not end.");
        Assert.Equal(SubStageName.LevelComplete, LevelGame.SubStage);
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 180));
        Assert.Contains(1, game.Progress.CompletedLevels);
        Assert.Null(game.Progress.CurrentLevelModel);

        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 900));
        Assert.Equal(2, Get.ViewVars.NextLevelToPlay!.LevelId);
        int reward = Get.LevelsEconomy.Levels.Find(l => l.LevelId == 1)!.RewardArray!.CurrencyRewards[0].Amount;
        Assert.Equal(softBefore + reward, (int)Get.Service<CurrencySystem>()!.GetCurrency(CurrencyType.Soft));
        // Leaving the level does not itself prove a save, so the game is stepped until the stored
        // progress lists level 1.
        var saved = game.StepUntilSaved(p => p.CompletedLevels.Contains(1));
        Assert.NotNull(saved);
        Assert.Single(saved!.CompletedLevels, 1);
        Assert.Null(saved.CurrentLevelModel);
        Assert.Equal(softBefore + reward, saved.Currencies[CurrencyType.Soft]);
    }
}
