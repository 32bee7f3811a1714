/*
 * Checks the daily quests by publishing events on ViewEventBus to the service that
 * RetentionFixture starts, then reading the result from the view origins, the saved
 * DailyQuestsModel or both. Claims travel the same way, as request events that carry the origin to
 * claim. Saved state has to be set in the fixture's prepare callback, because the fixture runs it
 * before it announces the progress to the services. A few tests skip the service and drive a
 * single task or origin directly. Each fixture swaps the static device clock and restores it on
 * disposal, so every one is held in a using.
 */
using Rondo.Core;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Retention;

namespace Rondo.Tests.Retention;

public sealed class QuestTests
{
    /// <summary>
    /// Single makes a missing or doubled task id fail here instead of letting a test read the wrong
    /// row.
    /// </summary>
    private static QuestTaskViewOrigin Task(RetentionFixture f, int id) => f.Quests.Origin.TaskOrigins.Single(o => o.Id == id);

    [Fact]
    public void Each_task_kind_counts_only_its_own_event()
    {
        // Starting the fixture on the trusted clock already counts the login, so task 1 stands at
        // 1 before the first event is published.
        using var f = new RetentionFixture();
        ViewEventBus.Publish(new EventLevelStarted(LevelType.Default, true));
        ViewEventBus.Publish(new EventLevelStarted(LevelType.RescueSpikes, true));
        ViewEventBus.Publish(new EventLevelStarted(LevelType.RescueSpikes, false));
        ViewEventBus.Publish(new EventLevelStarted(LevelType.RescuePrison, false));
        ViewEventBus.Publish(new EventHeroSlotUpgraded(new BattleDeckSlotOrigin(0)));
        var gear = new GearViewOrigin(new Rondo.Persistence.GearItemModel(), new GearItemEconomy(new GearEconomy(), RarityType.Common, new List<StatValueData>()));
        ViewEventBus.Publish(new EventGearUpgraded(gear));
        // Five items in one event must raise the salvage task by one, since the task counts
        // salvages and not the items in them.
        ViewEventBus.Publish(new EventSalvageItems(new List<GearViewOrigin> { gear, gear, gear, gear, gear }));
        ViewEventBus.Publish(new EventTalentUpgraded());

        // Login (trusted time at start), campaign twice (a campaign rescue level counts as campaign only),
        // each rescue line once, hero slot, gear, one salvage of five items, talents; summoning never counts.
        var expected = new Dictionary<int, int> { [1] = 1, [2] = 2, [3] = 1, [4] = 1, [5] = 1, [6] = 1, [7] = 0, [8] = 1, [9] = 1 };
        foreach (var (id, count) in expected)
        {
            Assert.True(count == Task(f, id).Progress.Value, $"task {id}: {Task(f, id).Progress.Value}");
            // The view origin and the saved model hold the progress separately, so both are
            // compared; a task that updated only one would look right on screen and be lost on
            // reload, or the reverse.
            Assert.Equal(count, f.Progress.DailyQuestsModel.Tasks.Single(t => t.TaskId == id).Progress);
        }

        Assert.True(f.Quests.Origin.IsAnyQuestCanClaim.Value);
    }

    [Fact]
    public void A_first_start_writes_one_model_per_row_and_resets_nothing_that_day()
    {
        using var f = new RetentionFixture();
        var model = f.Progress.DailyQuestsModel;
        Assert.Equal(Get.GameEconomy.DailyQuestTasks.Count, model.Tasks.Count);
        Assert.Equal(Get.GameEconomy.DailyQuestRewards.Count, model.RewardStates.Count);
        Assert.Equal(f.Now.Date, model.LastDailyResetDate.Date);
        Assert.Equal(f.Now.Date, model.LastWeeklyResetDate.Date);
        // One more whole-second tick on the same day must neither count the login again nor reset
        // it, so the progress stays 1.
        f.Tick();
        Assert.Equal(1, Task(f, 1).Progress.Value);
    }

    [Fact]
    public void Claiming_pays_tokens_to_day_and_week_and_climbs_a_level_with_the_excess()
    {
        using var f = new RetentionFixture();
        var campaign = Task(f, 2); // goals 1, 3, 5 worth 10, 15, 20 tokens
        // Progress runs on past the goal while higher levels remain: three starts against goal 1
        // leave 3, and the surplus is what the claim carries over.
        for (int i = 0; i < 3; i++)
        {
            ViewEventBus.Publish(new EventLevelStarted(LevelType.Default, true));
        }

        Assert.True(campaign.IsCanClaim.Value);
        ViewEventBus.Publish(new EventRequestClaimDailyQuestTaskReward(campaign));
        Assert.Equal(10, f.Quests.Origin.DailyTokens.Value);
        Assert.Equal(10, f.Quests.Origin.WeeklyTokens.Value);
        Assert.Equal(10, f.Progress.DailyQuestsModel.DailyTokens);
        Assert.Equal(10, f.Progress.DailyQuestsModel.WeeklyTokens);
        Assert.Equal(0, f.Soft - 0); // tokens never reach the wallet
        var model = f.Progress.DailyQuestsModel.Tasks.Single(t => t.TaskId == 2);
        // The claim takes the old goal off the progress, 3 - 1 = 2, and moves to level index 1
        // with goal 3 and reward 15. IsClaimed is false again because the new level has not been
        // claimed yet.
        Assert.Equal((1, 2, false), (model.Level, model.Progress, model.IsClaimed));
        Assert.Equal(3, campaign.Goal.Value);
        Assert.Equal(15, campaign.Reward.Value);
        Assert.False(campaign.IsCanClaim.Value);
        Assert.Equal("2/3", campaign.ProgressText);

        // A second claim of a task that is not claimable changes nothing.
        ViewEventBus.Publish(new EventRequestClaimDailyQuestTaskReward(campaign));
        Assert.Equal(10, f.Quests.Origin.DailyTokens.Value);
    }

    [Fact]
    public void The_last_level_stops_counting_and_its_claim_completes_the_task()
    {
        using var f = new RetentionFixture();
        // This task is built straight from the factory with two levels of its own, so the test
        // does not depend on the economy's rows, and no service pays tokens or levels it up in
        // between.
        var origin = new QuestTaskViewOrigin(99, QuestTaskType.PlayCampaign, "Play {0}");
        var row = new QuestTaskEconomy { TaskID = 99, TaskType = QuestTaskType.PlayCampaign, LevelsData = { new() { Goal = 2, EventTokens = 5 }, new() { Goal = 4, EventTokens = 7 } } };
        var model = new QuestTaskModel { TaskId = 99 };
        using var task = (BaseQuestTask)QuestTasksFactory.CreateQuestTask(origin, row, model)!;
        for (int i = 0; i < 4; i++)
        {
            task.IncreaseProgress();
        }

        // Level 0 has goal 2, yet all four steps are kept, because only the last level caps its
        // progress.
        Assert.Equal((4, true), (origin.Progress.Value, origin.IsCanClaim.Value));
        // Claiming and levelling up are separate steps here; when the service handles a claim
        // request, one event covers both.
        task.SetClaimed();
        Assert.True(task.TryLevelUp());
        // Levelling up leaves 4 - 2 = 2 towards the new goal of 4, so the task cannot be claimed
        // yet.
        Assert.Equal((1, 2, false), (model.Level, origin.Progress.Value, origin.IsCanClaim.Value));
        for (int i = 0; i < 5; i++)
        {
            task.IncreaseProgress();
        }

        // Five more steps would make 7, but the last level stops at its goal of 4.
        Assert.Equal((4, true), (origin.Progress.Value, origin.IsCanClaim.Value));
        // With no level left, TryLevelUp returns false and also withdraws the claim, so a finished
        // task cannot be claimed again.
        Assert.False(task.TryLevelUp());
        Assert.False(origin.IsCanClaim.Value);
    }

    [Fact]
    public void A_saved_level_beyond_the_rows_is_read_as_the_last_row()
    {
        using var f = new RetentionFixture();
        var origin = new QuestTaskViewOrigin(2, QuestTaskType.PlayCampaign, "x");
        var row = Get.GameEconomy.DailyQuestTasks.Single(t => t.TaskID == 2);
        // Task 2 has three levels, so a saved level of 9 is read as index 2, whose goal is 5. A
        // save made with more levels than the economy now has must still load.
        using var task = QuestTasksFactory.CreateQuestTask(origin, row, new QuestTaskModel { TaskId = 2, Level = 9 })!;
        Assert.Equal(2, task.GetLevel());
        Assert.Equal(5, origin.Goal.Value);
    }

    /// <summary>
    /// The number shown is goal minus progress, 5 - 3 = 2, and picks the singular or plural word.
    /// Once nothing is left it falls back to the goal, 5 for 7 of 5, and goal 0 is shown as 1. The
    /// fill is not capped, 7 / 5 = 1.4, and is 0 for goal 0 instead of a division by zero. A
    /// description with a broken placeholder comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Play {0} {0:level|levels}", 5, 3, "Play 2 levels", 0.6f)]
    [InlineData("Play {0} {0:level|levels}", 5, 4, "Play 1 level", 0.8f)]
    [InlineData("Play {0} {0:level|levels}", 5, 5, "Play 5 levels", 1f)]
    [InlineData("Play {0} {0:level|levels}", 5, 7, "Play 5 levels", 1.4f)]
    [InlineData("Play {0} {0:level|levels}", 1, 4, "Play 1 level", 4f)]
    [InlineData("Play {0} {0:level|levels}", 0, 0, "Play 1 level", 0f)]
    [InlineData("Play {0 levels", 3, 1, "Play {0 levels", 0.333333343f)]
    public void The_task_text_counts_what_is_left_then_the_goal_never_below_one_and_survives_a_bad_format(string description, int goal, int progress, string text, float fill)
    {
        var origin = new QuestTaskViewOrigin(1, QuestTaskType.PlayCampaign, description);
        origin.Goal.Value = goal;
        origin.Progress.Value = progress;
        Assert.Equal(text, origin.TaskText());
        Assert.Equal(fill, origin.ProgressFill, 5);
    }

    [Fact]
    public void Without_the_checked_clock_the_login_row_says_it_counts_once_online_and_counts_nothing()
    {
        using var f = new RetentionFixture(trustedTime: false);
        // The tick gives the service a full second in which it could wrongly count the login from
        // the unchecked device clock.
        f.Tick();
        var login = Task(f, 1);
        Assert.Equal((0, QuestTask_LoginDays.OfflineNotice), (login.Progress.Value, login.Notice.Value));
        // Only the login task depends on the checked clock, so the campaign task must carry no
        // notice.
        Assert.Equal(string.Empty, Task(f, 2).Notice.Value);
    }

    [Fact]
    public void With_the_checked_clock_the_login_row_counts_the_day_and_shows_its_count()
    {
        using var f = new RetentionFixture();
        var login = Task(f, 1);
        Assert.Equal((1, string.Empty, "1/1"), (login.Progress.Value, login.Notice.Value, login.ProgressText));
    }

    [Fact]
    public void One_chest_claim_opens_every_claimable_chest_of_its_category_in_one_grant()
    {
        using var f = new RetentionFixture(p =>
        {
            // Both reset dates are set to the fixture's start time; otherwise a reset at start
            // could wipe the prepared tokens before the chests are checked.
            p.DailyQuestsModel.LastDailyResetDate = RetentionFixture.Monday;
            p.DailyQuestsModel.LastWeeklyResetDate = RetentionFixture.Monday;
            p.DailyQuestsModel.DailyTokens = 60;
            p.DailyQuestsModel.WeeklyTokens = 60;
        });
        var chests = f.Quests.Origin.RewardOrigins;
        // With 60 daily tokens the first two chests are within reach and the third is not.
        Assert.Equal(new[] { RewardItemState.CanClaim, RewardItemState.CanClaim, RewardItemState.NotClaimed }, chests.Take(3).Select(c => c.ClaimState.Value));
        Assert.Equal(RewardItemState.NotClaimed, chests[4].ClaimState.Value); // week chest at 150
        long heroExp = f.Meta.Tokens.GetToken(TokenType.HeroExp);
        // The request names the second chest, but 500 soft currency and 120 hero experience are
        // the sum for both claimable ones. Hero experience is compared with its earlier balance.
        ViewEventBus.Publish(new EventRequestClaimDailyQuestReward(chests[1]));
        Assert.Equal(500, f.Soft);
        Assert.Equal(heroExp + 120, f.Meta.Tokens.GetToken(TokenType.HeroExp));
        // Saved states are keyed by reward id, starting at 1, while the origins are a list
        // starting at 0: keys 1 and 2 are chests[0] and chests[1].
        Assert.Equal(RewardItemState.IsClaimed, f.Progress.DailyQuestsModel.RewardStates[1]);
        Assert.Equal(RewardItemState.IsClaimed, f.Progress.DailyQuestsModel.RewardStates[2]);
        Assert.Equal(RewardItemState.IsClaimed, chests[0].ClaimState.Value);

        // An opened chest is not opened twice.
        ViewEventBus.Publish(new EventRequestClaimDailyQuestReward(chests[0]));
        Assert.Equal(500, f.Soft);
    }

    [Fact]
    public void Local_midnight_resets_the_day_and_a_claimed_week_chest_opens_again_while_the_week_holds_its_tokens()
    {
        var evening = new DateTime(2030, 3, 4, 23, 59, 0, DateTimeKind.Utc);
        using var f = new RetentionFixture(p =>
        {
            p.DailyQuestsModel.LastDailyResetDate = evening;
            p.DailyQuestsModel.LastWeeklyResetDate = evening;
            p.DailyQuestsModel.DailyTokens = 10;
            p.DailyQuestsModel.WeeklyTokens = 150;
        }, evening);
        var week = f.Quests.Origin.RewardOrigins[4];
        Assert.Equal(RewardItemState.CanClaim, week.ClaimState.Value);
        ViewEventBus.Publish(new EventRequestClaimDailyQuestReward(week));
        Assert.Equal(RewardItemState.IsClaimed, week.ClaimState.Value);
        var campaign = Task(f, 2);
        // This claim lifts the task to level 1 and the weekly tokens from 150 to 160, so the reset
        // has a level to clear and a weekly total to leave alone.
        ViewEventBus.Publish(new EventLevelStarted(LevelType.Default, true));
        ViewEventBus.Publish(new EventRequestClaimDailyQuestTaskReward(campaign));
        // The timer holds the seconds to local midnight, at most 60 at 23:59.
        Assert.InRange(f.Quests.Origin.DailyTimer.Value, 1, 60);

        f.SetLocalTime(evening.AddMinutes(2));
        var model = f.Progress.DailyQuestsModel;
        Assert.Equal(0, model.DailyTokens);
        Assert.Equal(160, model.WeeklyTokens);
        Assert.Equal((0, 0), (model.Tasks.Single(t => t.TaskId == 2).Level, campaign.Progress.Value));
        Assert.Equal("0/1", campaign.ProgressText);
        // The daily reset clears every chest state, the week chest's too, although the weekly
        // tokens stay.
        Assert.All(model.RewardStates.Values, s => Assert.Equal(RewardItemState.NotClaimed, s));
        Assert.Equal(RewardItemState.NotClaimed, week.ClaimState.Value);
        // At 00:01 about 86,340 seconds of the new day are left; the range allows for the frames
        // the tick runs.
        Assert.InRange(f.Quests.Origin.DailyTimer.Value, 86_000, 86_400);

        // The week chest's tokens still reach its target: the next chest check offers it again.
        f.Quests.CheckRewards();
        Assert.Equal(RewardItemState.CanClaim, week.ClaimState.Value);
    }

    /// <summary>
    /// The week is counted in calendar days, not in spans of 24 hours. From Monday 12:00, seven
    /// days later at 00:01 is only about six and a half days, yet it resets; six days later keeps
    /// the 100 tokens.
    /// </summary>
    [Theory]
    [InlineData(6, 100)]
    [InlineData(7, 0)]
    public void The_week_resets_after_seven_local_days(int daysLater, int weeklyTokens)
    {
        var start = RetentionFixture.Monday;
        using var f = new RetentionFixture(p =>
        {
            p.DailyQuestsModel.LastDailyResetDate = start;
            p.DailyQuestsModel.LastWeeklyResetDate = start;
            p.DailyQuestsModel.WeeklyTokens = 100;
        }, start.AddDays(daysLater).Date.AddMinutes(1));
        Assert.Equal(weeklyTokens, f.Progress.DailyQuestsModel.WeeklyTokens);
        Assert.Equal(weeklyTokens, f.Quests.Origin.WeeklyTokens.Value);
    }

    [Fact]
    public void A_task_finished_in_the_morning_counts_again_after_the_daily_reset()
    {
        var morning = new DateTime(2030, 3, 4, 9, 0, 0, DateTimeKind.Utc);
        using var f = new RetentionFixture(start: morning);
        var rescue = Task(f, 3); // one level
        ViewEventBus.Publish(new EventLevelStarted(LevelType.RescueSpikes, false));
        ViewEventBus.Publish(new EventRequestClaimDailyQuestTaskReward(rescue));
        Assert.True(rescue.IsCompleted);
        // A completed task leaves the service's running list, while its origin stays and keeps the
        // row on screen.
        Assert.DoesNotContain(f.Quests.Tasks, t => t.TaskID == 3);

        f.SetLocalTime(morning.AddDays(1));
        // The reset reuses the same origin object, so the reference taken before midnight has to
        // show the fresh state.
        Assert.False(rescue.IsCompleted);
        Assert.Contains(f.Quests.Tasks, t => t.TaskID == 3);
        // A second event proves that the recreated task listens again, not just that its numbers
        // were cleared.
        ViewEventBus.Publish(new EventLevelStarted(LevelType.RescueSpikes, false));
        Assert.True(rescue.IsCanClaim.Value);
        Assert.NotNull(rescue.Redirect);
        // The new day's login counts on the reset login task.
        Assert.Equal(1, Task(f, 1).Progress.Value);
    }

    [Fact]
    public void The_feature_wakes_at_its_level_and_queues_its_introduction_once_per_save()
    {
        using var f = new RetentionFixture(p => p.CompletedLevels.AddRange(new[] { 1, 2, 3 }));
        f.Quests.OnMetaMainSubStageShowed();
        Assert.False(f.Quests.IsFeatureActive.Value);
        // Level 4 opens the feature, but the service looks at the completed levels again only when
        // the menu reports that it is shown, hence the second call.
        f.Progress.CompletedLevels.Add(4);
        f.Quests.OnMetaMainSubStageShowed();
        Assert.True(f.Quests.IsFeatureActive.Value);
        Assert.True(f.Progress.DailyQuestsModel.IsIntroduced);

    }

    [Fact]
    public void Without_its_unlock_entry_the_feature_stays_locked()
    {
        // Ten completed levels are well past the unlock level, so only the missing entry can keep
        // the feature locked.
        using var f = new RetentionFixture(p => p.CompletedLevels.AddRange(Enumerable.Range(1, 10)));
        var entries = Get.Settings.FeatureUnlocks!.LockedByLevel;
        var removed = entries.FindAll(e => e.Type == FeatureContentType.DailyQuests);
        entries.RemoveAll(e => e.Type == FeatureContentType.DailyQuests);
        try
        {
            f.Quests.OnMetaMainSubStageShowed();
            Assert.False(f.Quests.IsFeatureActive.Value);
        }
        finally
        {
            // The settings are shared by all tests, so the entries go back even when the assertion
            // fails.
            entries.AddRange(removed);
        }
    }
}
