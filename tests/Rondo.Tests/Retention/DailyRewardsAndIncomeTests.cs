/*
 * Tests two systems that reward coming back: a seven-day reward calendar and passive income that
 * builds up while the player is away. Tests hand RetentionFixture a callback that prepares the
 * saved progress, then move the clock, publish claim events on ViewEventBus and read the balance
 * and the model. Both systems turn on the local date, one for opening the next day and the other
 * for refilling ad claims.
 */
using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Tests.Retention;

public sealed class DailyRewardsTests
{
    private static readonly DateTime Noon = RetentionFixture.Monday;

    private static RewardItemState[] States(RetentionFixture f) => f.Rewards.Days.Select(d => d.State.Value).ToArray();

    private static RetentionFixture Unlocked(Action<DailyRewardModel>? prepare = null, DateTime? start = null) => new(p =>
    {
        // Levels 1 and 2 together open the calendar; level 1 alone does not, as the last test of
        // this class shows.
        p.CompletedLevels.AddRange(new[] { 1, 2 });
        prepare?.Invoke(p.DailyReward);
    }, start);

    [Fact]
    public void The_first_activation_makes_day_one_claimable_and_claiming_it_pays_and_saves()
    {
        using var f = Unlocked();
        f.Rewards.OnMetaMainSubStageShowed();
        Assert.True(f.Rewards.IsFeatureActive.Value);
        Assert.Equal(RewardItemState.CanClaim, States(f)[0]);
        Assert.All(States(f).Skip(1), s => Assert.Equal(RewardItemState.NotClaimed, s));
        Assert.True(f.Rewards.IsReadyToClaim.Value);
        Assert.True(f.Progress.DailyReward.IsIntroduced);

        ViewEventBus.Publish(new EventRequestClaimDailyReward(f.Rewards.Days[0]));
        Assert.Equal(1000, f.Soft);
        // MainStates is keyed by day number from 1, while Days is indexed from 0, so Days[0] is
        // saved under key 1.
        Assert.Equal(RewardItemState.IsClaimed, f.Progress.DailyReward.MainStates[1]);
        Assert.False(f.Rewards.IsReadyToClaim.Value);

        // Claiming again, or a day that is not claimable, changes nothing.
        ViewEventBus.Publish(new EventRequestClaimDailyReward(f.Rewards.Days[0]));
        ViewEventBus.Publish(new EventRequestClaimDailyReward(f.Rewards.Days[1]));
        Assert.Equal(1000, f.Soft);
    }

    [Fact]
    public void Five_days_away_unlock_exactly_the_next_day()
    {
        using var f = Unlocked(m =>
        {
            // Days away don't add up: a LastDate five days back moves the calendar on by one day,
            // so day 2 opens and day 3 stays closed.
            m.LastDate = Noon.AddDays(-5);
            m.MainStates = Enumerable.Range(1, 7).ToDictionary(i => i, i => i == 1 ? RewardItemState.IsClaimed : RewardItemState.NotClaimed);
        });
        f.Rewards.OnMetaMainSubStageShowed();
        Assert.Equal(new[] { RewardItemState.IsClaimed, RewardItemState.CanClaim, RewardItemState.NotClaimed }, States(f).Take(3));
    }

    [Fact]
    public void Unclaimed_days_stay_claimable_as_new_dates_come_and_a_clock_moved_back_unlocks_nothing()
    {
        var evening = new DateTime(2030, 3, 4, 23, 59, 0, DateTimeKind.Utc);
        using var f = Unlocked(start: evening);
        f.Rewards.OnMetaMainSubStageShowed();
        Assert.Equal(RewardItemState.CanClaim, States(f)[0]);

        // Crossing local midnight with the game open: the first tick of the new date unlocks day 2.
        f.SetLocalTime(evening.AddMinutes(2));
        Assert.Equal(new[] { RewardItemState.CanClaim, RewardItemState.CanClaim, RewardItemState.NotClaimed }, States(f).Take(3));

        // The clock goes back to 3 March and then on to 6 March, 00:01. Going back opens nothing;
        // day 3 opens once the date passes the latest one already counted, 5 March.
        f.SetLocalTime(evening.AddDays(-1));
        f.Tick();
        Assert.Equal(RewardItemState.NotClaimed, States(f)[2]);
        f.SetLocalTime(evening.AddDays(1).AddMinutes(2));
        Assert.Equal(RewardItemState.CanClaim, States(f)[2]);
    }

    [Fact]
    public void A_day_missing_from_the_save_reads_as_not_claimed_and_the_calendar_ends_when_all_are_claimed()
    {
        using var f = Unlocked(m =>
        {
            // Keys 6 and 7 are missing from the save. Day 6 still opens, since a new date has
            // come, and day 7 reads as NotClaimed without an exception.
            m.LastDate = Noon.AddDays(-1);
            m.MainStates = Enumerable.Range(1, 5).ToDictionary(i => i, _ => RewardItemState.IsClaimed);
        });
        f.Rewards.OnMetaMainSubStageShowed();
        Assert.Equal(new[] { RewardItemState.CanClaim, RewardItemState.NotClaimed }, States(f).Skip(5));
        ViewEventBus.Publish(new EventRequestClaimDailyReward(f.Rewards.Days[5]));
        f.SetLocalTime(Noon.AddDays(1));
        ViewEventBus.Publish(new EventRequestClaimDailyReward(f.Rewards.Days[6]));
        Assert.True(f.Rewards.IsAllRewardsClaimed.Value);
        Assert.False(f.Rewards.IsReadyToClaim.Value);
    }

    [Fact]
    public void Below_its_level_the_calendar_stays_asleep()
    {
        using var f = new RetentionFixture(p => p.CompletedLevels.Add(1));
        f.Rewards.OnMetaMainSubStageShowed();
        Assert.False(f.Rewards.IsFeatureActive.Value);
        Assert.Empty(f.Rewards.Days);
        Assert.False(f.Progress.DailyReward.IsIntroduced);
    }
}

public sealed class PassiveIncomeTests
{
    private static readonly DateTime Now = RetentionFixture.Monday;

    // The built-in rates: soft currency 60 + 12 per level an hour, Dust 2 + 0.4, hero experience 15 + 3; cap 8 hours.
    private static RetentionFixture Away(TimeSpan away, int adsLeft = 0, int lastLevel = 5) => new(p =>
    {
        p.CompletedLevels.AddRange(Enumerable.Range(1, lastLevel));
        p.PassiveIncomeModel.LastTimerReset = Now - away;
        // Dated now, so the daily refill doesn't replace adsLeft as the fixture starts.
        p.PassiveIncomeModel.LastAdResetTime = Now;
        p.PassiveIncomeModel.AdsAmount = adsLeft;
    });

    private static int SoftStored(RetentionFixture f) => f.Income.Origin!.CurrentReward.CurrencyRewards[0].Amount;

    /// <summary>
    /// At 120 an hour, 5,400 seconds give 180. Below ten minutes nothing is stored though the
    /// seconds are counted: 599 gives 0, 600 gives 20. Twenty hours are cut to 8, which gives 960.
    /// The last row puts the reset time an hour in the future, as after a clock moved back, and
    /// must give 0, not a negative amount.
    /// </summary>
    [Theory]
    [InlineData(90 * 60, 180, 90 * 60)]
    [InlineData(599, 0, 599)]
    [InlineData(600, 20, 600)]
    [InlineData(20 * 3600, 960, 8 * 3600)]
    [InlineData(-3600, 0, 0)]
    public void The_stored_amount_follows_the_time_away_up_to_the_cap(int secondsAway, int soft, int storedSeconds)
    {
        using var f = Away(TimeSpan.FromSeconds(secondsAway));
        var origin = f.Income.Origin!;
        Assert.Equal(120f, origin.SCPerHour);
        Assert.Equal(storedSeconds, origin.OfflineTime.Value);
        Assert.Equal(soft, SoftStored(f));
        // With no ad claims left, the notification comes on in these rows just for the full store,
        // at 28,800 seconds.
        Assert.Equal(storedSeconds == 8 * 3600, origin.ShowNotification.Value);
    }

    [Fact]
    public void Collecting_pays_the_stored_amount_and_restarts_accrual_at_that_moment()
    {
        // 5,440 seconds would be worth 181.3, but 180 is paid, the worth of 90 full minutes. The
        // odd 40 seconds are lost, as the timer restarts at the moment of the claim.
        using var f = Away(new TimeSpan(1, 30, 40));
        ViewEventBus.Publish(new EventRequestClaimPassiveIncome(false));
        Assert.Equal(180, f.Soft);
        Assert.Equal(f.Now, f.Progress.PassiveIncomeModel.LastTimerReset, TimeSpan.FromSeconds(1));
        Assert.Equal(0, f.Income.Origin!.OfflineTime.Value);
        Assert.Equal(0, SoftStored(f));

        // Nothing stored now: a second collection pays nothing.
        ViewEventBus.Publish(new EventRequestClaimPassiveIncome(false));
        Assert.Equal(180, f.Soft);
    }

    [Fact]
    public void Ad_claims_pay_hours_of_income_and_stop_at_zero_until_the_next_local_date()
    {
        using var f = Away(TimeSpan.Zero, adsLeft: 1);
        int shown = 0;
        f.Income.RewardedVideo = (placement, reward) =>
        {
            Assert.Equal("ad_rewarded_passive_income", placement);
            shown++;
            reward();
        };
        ViewEventBus.Publish(new EventRequestClaimPassiveIncome(true));
        Assert.Equal(240, f.Soft); // two hours at 120
        Assert.Equal(0, f.Progress.PassiveIncomeModel.AdsAmount);
        Assert.Equal(0, f.Income.Origin!.AdsAmount.Value);

        // No claims are left, so the request stops before a video is shown, and the player doesn't
        // watch an ad for nothing.
        ViewEventBus.Publish(new EventRequestClaimPassiveIncome(true));
        Assert.Equal(1, shown);
        Assert.Equal(240, f.Soft);

        f.SetLocalTime(Now.Date.AddDays(1).AddMinutes(1));
        Assert.Equal(3, f.Progress.PassiveIncomeModel.AdsAmount);
        Assert.True(f.Income.Origin.ShowNotification.Value);
    }

    [Fact]
    public void A_first_start_waits_with_the_initial_hours_stored()
    {
        using var f = new RetentionFixture(p => p.CompletedLevels.Add(1));
        f.Step(70);
        var model = f.Progress.PassiveIncomeModel;
        // A new player's timer is set one hour back, so about 3,600 seconds are stored from the
        // start. The slack covers the 70 steps that ran.
        Assert.Equal(f.Now.AddHours(-1), model.LastTimerReset, TimeSpan.FromSeconds(3));
        f.Income.UpdateOriginValues();
        Assert.InRange(f.Income.Origin!.OfflineTime.Value, 3600, 3603);
        Assert.Equal(3, model.AdsAmount);
    }

    [Fact]
    public void The_feature_follows_its_unlock()
    {
        using var f = Away(TimeSpan.Zero);
        Assert.False(f.Income.Origin!.IsActive.Value);
        // Completing five levels did not switch the feature on; Origin follows the entry in
        // ActiveFeatures, and removing the entry switches it off again.
        Flow.Get.ViewVars.ActiveFeatures[FeatureContentType.PassiveIncome] = true;
        Assert.True(f.Income.Origin.IsActive.Value);
        Flow.Get.ViewVars.ActiveFeatures.Remove(FeatureContentType.PassiveIncome);
        Assert.False(f.Income.Origin.IsActive.Value);
    }
}
