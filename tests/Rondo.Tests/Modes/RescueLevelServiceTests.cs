/*
 * Checks the rules for tickets and stages of the two rescue lines by publishing events and reading
 * what the service did. A ModesFixture supplies the clock, the ads, the tokens and the list of
 * load requests, so no level is ever played. Tickets appear both as a token stock and as KeysLeft
 * on the line, and the highest open stage both in the saved progress and on the line; the tests
 * compare the two sides because they must stay equal. A start request stays pending until
 * EventLevelStarted arrives, so a test that starts twice must publish that event in between.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Persistence.Economy;

namespace Rondo.Tests.Modes;

/// <summary>
/// The lines and the event bus are reached through static members, so each test builds its own
/// fixture and disposes it at the end.
/// </summary>
public sealed class RescueLevelServiceTests
{
    [Fact]
    public void A_new_progress_opens_stage_one_of_both_lines_and_fills_both_tickets_to_the_maximum()
    {
        using var f = new ModesFixture();

        Assert.Equal(3, f.Rescue.MaxTickets);
        // The order counts as well as the content: spikes come first, in the lines here and in the
        // saved models below.
        Assert.Equal(new[] { LevelType.RescueSpikes, LevelType.RescuePrison }, RescueLevelService.Lines.Select(l => l.LevelType));
        foreach (var line in RescueLevelService.Lines)
        {
            Assert.Equal(3, line.KeysLeft.Value);
            Assert.Equal(3, line.MaxKeys);
            Assert.Equal(1, line.LastAvailableStage.Value);
            // The campaign rows of a rescue type (ids above 100) are not stages of the line.
            Assert.Equal(Enumerable.Range(1, 10), line.Stages.Select(s => s.LevelId));
            Assert.All(line.Stages, s => Assert.Equal(line.TokenType, s.TokenType));
        }

        Assert.Equal(3, f.Tokens(TokenType.SpikesToken));
        Assert.Equal(3, f.Tokens(TokenType.PrisonToken));
        // The day of the first fill is stored, and the daily refill goes by this date.
        Assert.Equal(f.Clock.Now.Date, f.Progress.RescueModel.LastDate);
        Assert.Equal(new[] { (LevelType.RescueSpikes, 1), (LevelType.RescuePrison, 1) },
            f.Progress.RescueModel.RescueLevelModels.Select(m => (m.LevelType, m.LastAvailableStage)));
    }

    /// <summary>
    /// Traced: at 23:59 a start takes spikes from 3 to 2, and a gift of 4 takes prison from 3 to 7.
    /// Two minutes later the date has changed, so spikes rise to 3 while prison stays at 7, since
    /// the refill only lifts a stock up to the maximum.
    /// </summary>
    [Fact]
    public void Tickets_refill_once_at_local_midnight_and_a_stock_above_the_maximum_is_kept()
    {
        using var f = new ModesFixture();
        // Lets the save from the set-up go out first; its result is not needed. The write count
        // taken later then tells only of the refill.
        f.SavedWithinInterval(0);
        f.Clock.Now = f.Clock.Now.Date.AddHours(23).AddMinutes(59);
        Start(f, LevelType.RescueSpikes, 1);
        f.Meta.Tokens.ModifyToken(TokenType.PrisonToken, 4, OperationSourceType.Unknown);
        f.RunASecond();
        Assert.Equal(2, f.Line(LevelType.RescueSpikes).KeysLeft.Value);

        int writes = f.Meta.Writes;
        f.Clock.Now = f.Clock.Now.AddMinutes(2);
        f.RunASecond();

        Assert.Equal(3, f.Tokens(TokenType.SpikesToken));
        Assert.Equal(3, f.Line(LevelType.RescueSpikes).KeysLeft.Value);
        Assert.Equal(7, f.Tokens(TokenType.PrisonToken));
        Assert.Equal(7, f.Line(LevelType.RescuePrison).KeysLeft.Value);
        Assert.Equal(f.Clock.Now.Date, f.Progress.RescueModel.LastDate);
        Assert.True(f.SavedWithinInterval(writes));

        // The same day does not refill again.
        Start(f, LevelType.RescueSpikes, 1);
        // Twenty hours after 00:01 is 20:01 on the same date, so elapsed time alone must not bring
        // a refill.
        f.Clock.Now = f.Clock.Now.AddHours(20);
        f.RunASecond();
        Assert.Equal(2, f.Tokens(TokenType.SpikesToken));
    }

    [Fact]
    public void An_empty_line_offers_one_ticket_for_a_watched_ad_and_nothing_for_an_unwatched_one()
    {
        using var f = new ModesFixture();
        var prison = f.Line(LevelType.RescuePrison);
        // Stock and shown count are both set to zero by hand, so that the line is empty on either
        // side before the popup is requested.
        f.Meta.Tokens.SetTokenUntracked(TokenType.PrisonToken, 0);
        prison.KeysLeft.Value = 0;

        f.Ads.Watch = false;
        ViewEventBus.Publish(new EventRequestShowDungeonStagesPopup(prison));
        Assert.Equal(0, prison.KeysLeft.Value);

        f.Ads.Watch = true;
        ViewEventBus.Publish(new EventRequestShowDungeonStagesPopup(prison));
        Assert.Equal(1, prison.KeysLeft.Value);
        Assert.Equal(1, f.Tokens(TokenType.PrisonToken));

        // A line that has tickets opens its stages without an ad.
        ViewEventBus.Publish(new EventRequestShowDungeonStagesPopup(f.Line(LevelType.RescueSpikes)));
        // Two placements for three requests: the unwatched and the watched ad of the prison line.
        // The spikes line still had tickets and asked for none.
        Assert.Equal(new[] { AdPlacements.RV_PRISON_RESCUE, AdPlacements.RV_PRISON_RESCUE }, f.Ads.Placements);
    }

    /// <summary>
    /// The first request takes the stock from 3 to 2 and the second is dropped while the first is
    /// pending. EventLevelStarted ends the wait, so the third request goes through and leaves 1.
    /// Without the pending state a double tap would cost two tickets.
    /// </summary>
    [Fact]
    public void A_start_takes_one_ticket_and_hands_the_stage_to_the_flow_and_a_second_tap_before_the_level_comes_up_is_ignored()
    {
        using var f = new ModesFixture();
        var stage = f.Line(LevelType.RescuePrison).Stages[0];

        ViewEventBus.Publish(new EventRequestLoadDungeon(stage));
        ViewEventBus.Publish(new EventRequestLoadDungeon(stage));

        Assert.Same(stage, Assert.Single(f.LoadRequests));
        Assert.Equal(2, f.Tokens(TokenType.PrisonToken));
        Assert.Equal(2, f.Line(LevelType.RescuePrison).KeysLeft.Value);

        ViewEventBus.Publish(new EventLevelStarted(LevelType.RescuePrison, false));
        ViewEventBus.Publish(new EventRequestLoadDungeon(stage));
        Assert.Equal(2, f.LoadRequests.Count);
        Assert.Equal(1, f.Tokens(TokenType.PrisonToken));
    }

    [Fact]
    public void A_stage_above_the_highest_open_one_or_without_a_ticket_starts_nothing_and_spends_nothing()
    {
        using var f = new ModesFixture();
        using var log = Log.Capture();
        var line = f.Line(LevelType.RescueSpikes);

        // Index 1 is stage 2, while a new progress has only stage 1 open. The refusal has to come
        // before the ticket is taken, so the stock stays at 3.
        ViewEventBus.Publish(new EventRequestLoadDungeon(line.Stages[1]));
        Assert.Equal(3, f.Tokens(TokenType.SpikesToken));
        Assert.Contains(log.Entries, e => e.Message.Contains("above the highest open stage", StringComparison.Ordinal));

        f.Meta.Tokens.SetTokenUntracked(TokenType.SpikesToken, 0);
        ViewEventBus.Publish(new EventRequestLoadDungeon(line.Stages[0]));
        // Covers both attempts: the closed stage and the open stage without a ticket.
        Assert.Empty(f.LoadRequests);
        Assert.Equal(0, f.Tokens(TokenType.SpikesToken));
    }

    [Theory]
    [InlineData(4, LevelType.RescuePrison, 4, false, 5)] // the highest open stage won: the next opens
    [InlineData(4, LevelType.RescuePrison, 2, false, 4)] // a replay of a lower stage
    [InlineData(4, LevelType.RescuePrison, 4, true, 4)]  // a campaign level of rescue type
    [InlineData(4, LevelType.Default, 4, false, 4)]      // a campaign level
    [InlineData(10, LevelType.RescuePrison, 10, false, 11)] // the last stage: every stage shows as cleared
    public void Only_winning_the_highest_open_stage_of_a_line_opens_the_next(int open, LevelType wonType, int wonId, bool campaign, int expected)
    {
        // Only the prison line is put in the save. The spikes line has no entry and must still
        // come up at stage 1, which is checked below.
        using var f = new ModesFixture(p => p.RescueModel.RescueLevelModels.Add(
            new Rondo.Persistence.RescueLevelModel { LevelType = LevelType.RescuePrison, LastAvailableStage = open }));
        f.SavedWithinInterval(0);
        // Taken after the set-up's own save, so the last check can tell whether the win caused a
        // write: one is expected only when the open stage changed.
        int writes = f.Meta.Writes;

        ViewEventBus.Publish(new EventLevelCompleted(wonId, wonType, campaign));

        Assert.Equal(expected, f.Line(LevelType.RescuePrison).LastAvailableStage.Value);
        Assert.Equal(expected, f.Progress.RescueModel.RescueLevelModels.Single(m => m.LevelType == LevelType.RescuePrison).LastAvailableStage);
        Assert.Equal(1, f.Line(LevelType.RescueSpikes).LastAvailableStage.Value);
        Assert.Equal(expected != open, f.SavedWithinInterval(writes));
    }

    [Fact]
    public void A_line_without_rows_is_left_out_with_a_log_line_and_the_other_still_plays()
    {
        // The capture has to start before the fixture is built, because the missing rows are
        // reported while the fixture sets the service up.
        using var log = Log.Capture();
        using var f = new ModesFixture(beforeAnnounce: m => m.Rescue.LevelsSource = () =>
        {
            var levels = EconomyUtils.GetEconomy<LevelsEconomy>();
            // Copies just the prison rows into a new economy, which leaves the spikes line without
            // any stage to offer.
            return new LevelsEconomy { RescuePrisonLevels = levels.RescuePrisonLevels };
        });

        Assert.Equal(LevelType.RescuePrison, Assert.Single(RescueLevelService.Lines).LevelType);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("RescueSpikes rows", StringComparison.Ordinal));

        // A request for the missing line must be dropped without becoming pending; otherwise the
        // prison request right after it would be ignored as a second tap.
        ViewEventBus.Publish(new EventRequestLoadDungeon(new DungeonStageViewOrigin { LevelId = 1, LevelType = LevelType.RescueSpikes }));
        ViewEventBus.Publish(new EventRequestLoadDungeon(f.Line(LevelType.RescuePrison).Stages[0]));
        Assert.Equal(LevelType.RescuePrison, Assert.Single(f.LoadRequests)!.LevelType);
    }

    /// <summary>
    /// Publishes the request and then the level's start, which clears the pending state so that a
    /// later start in the same test is accepted. The stage number counts from 1.
    /// </summary>
    private static void Start(ModesFixture f, LevelType type, int stage)
    {
        ViewEventBus.Publish(new EventRequestLoadDungeon(f.Line(type).Stages[stage - 1]));
        ViewEventBus.Publish(new EventLevelStarted(type, false));
    }
}
