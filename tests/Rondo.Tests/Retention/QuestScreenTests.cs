/*
 * Checks the quest screens' plain rules without building a screen: where a chest sits on the
 * progress bar, that the sprite ids named here are known, and how task rows are sorted.
 */
using Rondo.Retention;

namespace Rondo.Tests.Retention;

public sealed class QuestScreenTests
{
    [Theory]
    [InlineData(20, -180f)]
    [InlineData(50, 0f)]
    [InlineData(100, 295f)]
    public void Chests_sit_at_their_share_of_the_bar_and_the_last_a_little_inside(int target, float x)
    {
        // Positions are measured from the bar's centre: target 20 of 100 on a 600 wide bar gives
        // 120 - 300 = -180. The full target would land on 300 but is expected 5 units inside.
        Assert.Equal(x, DailyQuestChestsProgressBar.ChestX(600, 100, target), 3);
    }

    [Theory]
    [InlineData("token_quest")]
    [InlineData("ui_ad")]
    [InlineData("feature_daily_quests")]
    [InlineData("feature_daily_rewards")]
    [InlineData("feature_passive_income")]
    public void The_sprites_the_retention_screens_name_exist(string id)
    {
        Assert.True(Rondo.Persistence.Settings.SpriteIds.All.Contains(id) || Rondo.Art.GameSprites.UiIds.Contains(id), id);
    }

    [Fact]
    public void Tasks_list_claimable_first_then_open_by_progress_and_completed_last()
    {
        QuestTaskViewOrigin Task(int id, int progress, int goal, bool claimable = false, bool completed = false)
        {
            var t = new QuestTaskViewOrigin(id, QuestTaskType.PlayCampaign, "x") { IsCompleted = completed };
            t.Goal.Value = goal;
            t.Progress.Value = progress;
            t.IsCanClaim.Value = claimable;
            return t;
        }

        var tasks = new[]
        {
            Task(1, 1, 1, completed: true), Task(2, 0, 3), Task(3, 1, 4), Task(4, 2, 4), Task(5, 3, 3, claimable: true), Task(6, 0, 0),
        };
        // Open tasks rank by share, not count: 2/4, 1/4, 0/3. Task 6 has goal 0 and must still
        // sort among the open ones.
        Assert.Equal(new[] { 5, 4, 3, 2, 6, 1 }, DailyQuestsPopup.Sorted(tasks).Select(t => t.Id));
    }
}
