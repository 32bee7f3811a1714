/*
 * Plays rescue stages on a complete FlowGame, so menu, level, popups, saving and tokens run
 * together. Each test boots a game and calls StartStage, which ends at the first power-up offer.
 * PickFirstCard then lets the fight begin, and the test plays, forces or leaves the fight and
 * follows the popups back to the menu. LevelGame, Get, Time and ServiceLocator are static and
 * describe the running game, so they are read only after the boot. Waits are counted in steps, 60
 * to a second of game time, and a wait that runs out fails its assertion.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Persistence;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Modes;

/// <summary>Both rescue lines played through the real game loop, from the Challenges screen back to the menu.</summary>
public sealed class RescueLevelEndToEndTests
{
    /// <summary>
    /// The lambda edits the progress handed to the new game, so the boot already sees campaign
    /// levels 1 to 7 as completed. The second argument of Range is a count, not an end.
    /// </summary>
    private static FlowGame Boot() => new FlowGame(p => p.CompletedLevels.AddRange(Enumerable.Range(1, 7))).BootToCampaign();

    /// <summary>From the campaign screen: Challenges, the line's card, the stage's card; runs until the first power-up offer.</summary>
    internal static void StartStage(FlowGame game, LevelType line, int stage)
    {
        game.Click("MetaButton_Dungeon");
        var screen = game.Popups.GetPopupByType<DungeonScreen>(PopupType.DungeonScreen)!;
        Assert.True(screen.IsShowed, "The rescue screen did not open.");
        // Single makes this fail when the line has no card or is listed twice, so a broken screen
        // is not mistaken for a missed tap.
        var card = screen.Cards.Single(c => c.Origin!.LevelType == line);
        Tap(game, card.PlayButton!.RectTransform);
        var stages = game.Popups.GetPopupByType<DungeonStagesPopup>(PopupType.DungeonStagesPopup)!;
        Assert.True(stages.IsShowed, "The stages popup did not open.");
        // Stages are numbered from 1 and the cards from 0: stage 1 is Cards[0].
        Tap(game, stages.Cards[stage - 1].PlayButton!.RectTransform);
        // Both conditions are needed: the level must be running and its offer must be up, because
        // the callers pick a card straight away. 900 steps give the load 15 seconds.
        Assert.True(game.StepUntil(() => LevelGame.InLevel && game.Popups.IsPopupShowed(PopupType.PowerUpRewardPopup), 900), "The stage's first power-up offer never showed.");
    }

    /// <summary>
    /// Clicks by position where the cards give a button object rather than a unique name. The
    /// target must already be laid out, since its screen centre is worked out here; the three steps
    /// let the game handle the click before the caller looks for the next popup.
    /// </summary>
    internal static void Tap(FlowGame game, RectTransform target)
    {
        game.Input.Click(EventSystem.ScreenCenterOf(target));
        game.Step(3);
    }

    /// <summary>
    /// Reads the live stock from the running game's TokenSystem, not from the save, so it shows a
    /// spent ticket at once. It needs a booted game, as the service is looked up without a null
    /// check.
    /// </summary>
    private static int Tickets(TokenType token) => (int)ServiceLocator.Get<TokenSystem>()!.GetToken(token);

    [Fact]
    public void A_prison_stage_is_fought_to_its_end_and_a_win_opens_the_next_stage()
    {
        using var game = Boot();
        Assert.Equal(3, Tickets(TokenType.PrisonToken));
        StartStage(game, LevelType.RescuePrison, 1);
        // The ticket is gone before any fighting, so the price is paid for starting the stage and
        // not for its result.
        Assert.Equal(2, Tickets(TokenType.PrisonToken));
        var prison = Assert.IsType<LevelViewPrison>(Get.LevelViewVars.LevelView);
        Assert.Equal(3, prison.DestructibleBlocksHero.Count);
        // The list is named for the side that attacks it: the blocks in DestructibleBlocksHero
        // belong to the enemy and are what the heroes must break.
        Assert.All(prison.DestructibleBlocksHero, b => Assert.Equal(CharacterType.Enemy, b.CharacterType));
        Assert.Equal("1. Royal Siege", Get.LevelViewVars.LevelName.Value);
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescuePrisonFight, 300), "The prison fight never started.");

        // Half a minute of real fighting wears the blocks down; then the heroes' last targets are struck down.
        game.PlayUntil(() => LevelGame.SubStage is SubStageName.LevelComplete or SubStageName.LevelFail, 60 * 30);
        // Compares the health left with three full blocks, taking the first block's BaseHealth for
        // all three, so it relies on the stage's blocks starting equal. One point of damage to any
        // block is enough.
        Assert.True(prison.DestructibleBlocksHero.Sum(b => b.Origin!.Health.Value) < 3 * prison.DestructibleBlocksHero[0].Origin!.BaseHealth, "No hero weapon broke into the enemies' blocks.");
        Assert.True(game.PlayUntil(() =>
        {
            // The blow is struck inside the polled condition, one block per check. The guard
            // matters because First throws when no unbroken block is left, so striking must stop
            // as soon as the fight has ended.
            if (LevelGame.SubStage == SubStageName.RescuePrisonFight)
            {
                prison.DestructibleBlocksHero.First(b => !b.IsBroken).ApplyDamage(1000f, true, false);
            }

            return LevelGame.SubStage == SubStageName.LevelComplete;
        }, 600), "The prison was not won.");
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 240));

        // The first-clear reward and the opened next stage are saved together, while the win popup still shows.
        Assert.NotNull(game.StepUntilSaved(p => p.RescueModel.RescueLevelModels.Any(m => m.LevelType == LevelType.RescuePrison && m.LastAvailableStage == 2), 60));
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.Popups.IsPopupShowed(PopupType.DungeonScreen), 900), "The game did not come back to the rescue screen.");
        var line = ModesViewVars.Current.DungeonOrigins.Value.Single(l => l.LevelType == LevelType.RescuePrison);
        Assert.Equal(2, line.LastAvailableStage.Value);
        // The win opens stage 2 but gives no ticket back: 3 at the start, less the one spent, is
        // 2.
        Assert.Equal(2, line.KeysLeft.Value);
        var saved = game.StepUntilSaved(p => p.RescueModel.RescueLevelModels.Any(m => m.LevelType == LevelType.RescuePrison && m.LastAvailableStage == 2));
        Assert.NotNull(saved);
        Assert.Equal(2, saved!.Tokens[TokenType.PrisonToken]);
    }

    /// <summary>
    /// The two ways out of the win popup, Continue and the bonus ad, must both end on the rescue
    /// screen with a working bar. The fight itself is cut short by the cheat event, published only
    /// once the fight substage runs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_rescue_win_by_continue_or_by_the_bonus_every_bar_button_shows_its_own_screen(bool bonus)
    {
        using var game = MetaSubStageTests.ReturningPlayer();
        StartStage(game, LevelType.RescueSpikes, 1);
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescueSpikesFight, 300), "The spikes fight never started.");
        ViewEventBus.Publish(new EventCheatCompleteLevel());
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 240), "The win popup did not open.");
        var win = game.Popups.GetPopupByType<LevelWinPopup>(PopupType.LevelWinPopup)!;
        if (bonus)
        {
            // The bonus must be on offer before its button is clicked, otherwise the ad route
            // would not be tested at all.
            Assert.True(win.IsBonusShown);
            game.Click("AdsButton");
            game.WatchAd();
        }
        else
        {
            game.Click("ContinueButton");
        }

        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.MetaSubStage is MetaSubStageName.MetaScreenDungeon, 900), "The game did not come back to the rescue screen.");
        // An interstitial after Continue may still cover the menu; it closes as a player would close it.
        if (SandboxGame.IsActive(game, "AdCloseButton"))
        {
            // 360 steps, six seconds of game time, pass before the close button is clicked.
            game.Step(60 * 6);
            game.Click("AdCloseButton");
        }

        game.Step(30);
        MetaSubStageTests.AssertEveryBarButtonShowsItsScreen(game, MetaHudScreenType.Dungeon);
    }

    [Fact]
    public void The_pause_opens_cleanly_in_a_rescue_stage_and_retreat_goes_back_to_the_rescue_screen_with_the_time_running()
    {
        using var game = MetaSubStageTests.ReturningPlayer();
        StartStage(game, LevelType.RescuePrison, 1);
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescuePrisonFight, 300), "The prison fight never started.");
        // The first card may be one that acts at once and is not kept: then one lasting power-up is added.
        var manager = Get.LevelViewVars.PowerUpManager!;
        if (manager.ActivePowerUps.Count == 0)
        {
            manager.Cheat_AddPowerUp(manager.GetPowerUpPool(false)[0]);
        }

        // Exactly one power-up must be held here, because the pause popup is checked below for a
        // count of 1.
        Assert.Single(manager.ActivePowerUps);

        // Capturing starts once the fight is running, so the log checks at the end cover the pause
        // and the retreat but not the loading of the level.
        using var log = Log.Capture();
        game.Click("PauseButton");
        game.Step(10);
        var pause = game.Popups.GetPopupByType<LevelPausePopup>(PopupType.LevelPausePopup)!;
        Assert.True(pause.IsShowed);
        Assert.Equal(1, pause.PowerUpCount);
        // Game time stands still while the popup is open, yet stepping the game still lets its
        // buttons answer. Leaving by retreat must bring the scale back to 1, which is checked
        // after the return.
        Assert.Equal(0f, Time.TimeScale);

        game.Click("RetreatButton");
        var retreat = game.Popups.GetPopupByType<LevelRetreatPopup>(PopupType.LevelRetreatPopup)!;
        Assert.Equal(LevelRetreatPopup.RescueHint, retreat.HintText);
        // Counted after the start has taken its ticket and before the exit, so the equal count
        // later shows that retreat neither refunds a ticket nor takes a second one.
        int tickets = Tickets(TokenType.PrisonToken);
        game.Click("ExitButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.MetaSubStage is MetaSubStageName.MetaScreenDungeon, 900), "Retreat did not go back to the rescue screen.");
        game.Step(30);
        MetaSubStageTests.AssertOnScreen(game, MetaHudScreenType.Dungeon);
        Assert.False(pause.IsShowed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(tickets, Tickets(TokenType.PrisonToken));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.StartsWith("Level ended with time still stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spikes_stage_lost_to_the_spikes_spends_its_ticket_and_opens_nothing()
    {
        using var game = Boot();
        StartStage(game, LevelType.RescueSpikes, 1);
        Assert.Equal(2, Tickets(TokenType.SpikesToken));
        var spikes = Assert.IsType<LevelViewSpikes>(Get.LevelViewVars.LevelView);
        Assert.Equal(RescueeViewOrigin.StartHealth, spikes.Rescuee!.Origin!.Health.Value);
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescueSpikesFight, 300), "The spikes fight never started.");
        // The spikes are sent most of the way down: they reach the ball and wear it down through the physics.
        game.PlayUntil(() => false, 30);
        // Nine tenths of the duration puts the spikes nine tenths along their path. The rest is
        // left to normal play, so the loss comes from real contact and not from a forced result.
        spikes.MovingSpikes!.ElapsedTime = spikes.MovingSpikes.Duration * 0.9f;
        Assert.True(game.PlayUntil(() => LevelGame.SubStage is SubStageName.LevelComplete or SubStageName.LevelFail, 60 * 60 * 2), "The spikes fight did not end.");
        Assert.Equal(SubStageName.LevelFail, LevelGame.SubStage);
        Assert.False(spikes.Rescuee.SceneObject.ActiveSelf);
        Assert.False(spikes.MovingSpikes.IsMoving);
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelLosePopup), 240));
        var lose = game.Popups.GetPopupByType<LevelLosePopup>(PopupType.LevelLosePopup)!;
        // The expected hint is built from the health share still left on the enemy block, so it
        // follows however much damage the heroes did; the next check pins the opening words.
        Assert.Equal(LevelLosePopup.HintFor(LevelType.RescueSpikes, spikes.GetEnemyBlockRemainingHealthPercent()), lose.HintText);
        Assert.StartsWith("The spikes caught the king", lose.HintText);
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.Popups.IsPopupShowed(PopupType.DungeonScreen), 900), "The game did not come back to the rescue screen.");
        var line = ModesViewVars.Current.DungeonOrigins.Value.Single(l => l.LevelType == LevelType.RescueSpikes);
        // A loss leaves stage 1 as the highest open one and keeps the ticket spent: 3 less 1 is 2.
        Assert.Equal(1, line.LastAvailableStage.Value);
        Assert.Equal(2, line.KeysLeft.Value);
    }
}
