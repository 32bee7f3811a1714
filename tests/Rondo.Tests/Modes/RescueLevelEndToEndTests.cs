using Rondo.Core;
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
    private static FlowGame Boot() => new FlowGame(p => p.CompletedLevels.AddRange(Enumerable.Range(1, 7))).BootToCampaign();

    /// <summary>From the campaign screen: Challenges, the line's card, the stage's card; runs until the first power-up offer.</summary>
    internal static void StartStage(FlowGame game, LevelType line, int stage)
    {
        game.Click("MetaButton_Dungeon");
        var screen = game.Popups.GetPopupByType<DungeonScreen>(PopupType.DungeonScreen)!;
        Assert.True(screen.IsShowed, "The rescue screen did not open.");
        var card = screen.Cards.Single(c => c.Origin!.LevelType == line);
        Tap(game, card.PlayButton!.RectTransform);
        var stages = game.Popups.GetPopupByType<DungeonStagesPopup>(PopupType.DungeonStagesPopup)!;
        Assert.True(stages.IsShowed, "The stages popup did not open.");
        Tap(game, stages.Cards[stage - 1].PlayButton!.RectTransform);
        Assert.True(game.StepUntil(() => LevelGame.InLevel && game.Popups.IsPopupShowed(PopupType.PowerUpRewardPopup), 900), "The stage's first power-up offer never showed.");
    }

    internal static void Tap(FlowGame game, RectTransform target)
    {
        game.Input.Click(EventSystem.ScreenCenterOf(target));
        game.Step(3);
    }

    private static int Tickets(TokenType token) => (int)ServiceLocator.Get<TokenSystem>()!.GetToken(token);

    [Fact]
    public void A_prison_stage_is_fought_to_its_end_and_a_win_opens_the_next_stage()
    {
        using var game = Boot();
        Assert.Equal(3, Tickets(TokenType.PrisonToken));
        StartStage(game, LevelType.RescuePrison, 1);
        Assert.Equal(2, Tickets(TokenType.PrisonToken));
        var prison = Assert.IsType<LevelViewPrison>(Get.LevelViewVars.LevelView);
        Assert.Equal(3, prison.DestructibleBlocksHero.Count);
        Assert.All(prison.DestructibleBlocksHero, b => Assert.Equal(CharacterType.Enemy, b.CharacterType));
        Assert.Equal("1. Royal Siege", Get.LevelViewVars.LevelName.Value);
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescuePrisonFight, 300), "The prison fight never started.");

        Assert.True(game.PlayUntil(() => LevelGame.SubStage is SubStageName.LevelComplete or SubStageName.LevelFail, 60 * 60 * 3), "The prison fight did not end.");
        bool won = LevelGame.SubStage == SubStageName.LevelComplete;
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(won ? PopupType.LevelWinPopup : PopupType.LevelLosePopup), 240));
        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.Popups.IsPopupShowed(PopupType.DungeonScreen), 900), "The game did not come back to the rescue screen.");
        var line = ModesViewVars.Current.DungeonOrigins.Value.Single(l => l.LevelType == LevelType.RescuePrison);
        Assert.Equal(won ? 2 : 1, line.LastAvailableStage.Value);
        Assert.Equal(2, line.KeysLeft.Value);
    }
}
