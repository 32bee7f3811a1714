using Rondo.Core;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Tests.GameFlow;

namespace Rondo.Tests.Modes;

/// <summary>
/// The rescue lines' curve, played out on fixed seeds with a player who has just opened them (the starting deck):
/// the first stage of each line is within reach, the last is not.
/// </summary>
public sealed class RescueBalanceTests
{
    private static readonly int[] Seeds = { 7919, 15838, 23757 };

    private static bool Wins(LevelType line, int stage, int seed)
    {
        using var game = new FlowGame(
            p =>
            {
                p.CompletedLevels.AddRange(Enumerable.Range(1, 7));
                p.RescueModel.RescueLevelModels.Add(new RescueLevelModel { LevelType = line, LastAvailableStage = stage });
            },
            randomSeed: seed,
            draw: false);
        game.BootToCampaign();
        var origin = Rondo.Modes.ModesViewVars.Current.DungeonOrigins.Value.Single(l => l.LevelType == line).Stages[stage - 1];
        ViewEventBus.Publish(new Rondo.Modes.EventRequestLoadDungeon(origin));
        Assert.True(game.StepUntil(() => LevelGame.InLevel && game.Popups.IsPopupShowed(Rondo.UI.PopupType.PowerUpRewardPopup), 900), "The stage never started.");
        bool ended = game.PlayUntil(() => LevelGame.SubStage is SubStageName.LevelComplete or SubStageName.LevelFail, 60 * 60 * 6);
        Assert.True(ended, $"{line} stage {stage} did not end");
        return LevelGame.SubStage == SubStageName.LevelComplete;
    }

    [Theory]
    [InlineData(LevelType.RescuePrison)]
    [InlineData(LevelType.RescueSpikes)]
    public void The_starting_deck_wins_the_first_stage_on_every_seed_and_the_last_on_hardly_any(LevelType line)
    {
        Assert.Equal(Seeds.Length, Seeds.Count(seed => Wins(line, 1, seed)));
        Assert.True(Seeds.Count(seed => Wins(line, 10, seed)) <= 1, $"The last {line} stage falls to the starting deck.");
    }
}
