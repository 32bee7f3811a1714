/*
 * Checks the revive, rating, pause and boss popups for their timing, their callbacks and their
 * hold on game time. Each popup is fetched from the popup manager and mostly shown directly, so
 * only the pause and banner test starts a level. Frames are stepped at 60 a second, which turns
 * the step counts into seconds.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class LevelPopupTests
{
    [Fact]
    public void The_revive_countdown_runs_from_five_to_zero_and_its_end_refuses_once()
    {
        using var game = new FlowGame().BootToCampaign();
        var popup = game.Popups.GetPopupByType<LevelRevivePopup>(PopupType.LevelRevivePopup)!;
        int refused = 0;
        popup.ReviveRefused += () => refused++;
        game.Popups.ShowPopup(PopupType.LevelRevivePopup);
        game.Step(60 * 3);
        Assert.True(popup.IsShowed);
        // Three of the five seconds have gone, and the range leaves room for the frames spent
        // opening.
        Assert.InRange(popup.SecondsLeft, 2, 3);
        // This brings the total to seven seconds, well past zero, so a refusal raised again after
        // the countdown would show in the counter.
        game.Step(60 * 4);
        Assert.Equal(1, refused);
        Assert.False(popup.IsOpenOrOpening);
    }

    [Fact]
    public void The_rate_button_waits_for_a_star_and_closing_rates_zero()
    {
        using var game = new FlowGame().BootToCampaign();
        var popup = game.Popups.GetPopupByType<RateUsPopup>(PopupType.RateUsPopup)!;
        var ratings = new List<int>();
        // The popup takes its callback as the show argument. The list records each call, so a
        // rating reported twice would show up as an extra entry.
        game.Popups.ShowPopup(PopupType.RateUsPopup, new Action<int>(ratings.Add));
        game.Step(20);
        Assert.False(popup.IsRateInteractable);
        Assert.Equal(0f, Time.TimeScale);
        game.Click("Star4");
        Assert.Equal(4, popup.StarsAmount);
        Assert.True(popup.IsRateInteractable);
        game.Click("RateButton");
        Assert.Equal(new[] { 4 }, ratings);
        game.Step(20);
        Assert.Equal(1f, Time.TimeScale);
        game.Popups.ShowPopup(PopupType.RateUsPopup, new Action<int>(ratings.Add));
        game.Step(20);
        popup.HandleCloseButton();
        Assert.Equal(new[] { 4, 0 }, ratings);
    }

    [Fact]
    public void The_pause_lists_the_active_power_ups_and_the_boss_banner_closes_itself_in_real_time()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        var pause = game.Popups.GetPopupByType<LevelPausePopup>(PopupType.LevelPausePopup)!;
        game.Popups.ShowPopup(PopupType.LevelPausePopup, new List<PowerUp>());
        game.Step(10);
        Assert.True(pause.IsEmptyShown);
        pause.Hide();
        game.Step(10);
        var manager = Get.LevelViewVars.PowerUpManager!;
        var pool = manager.GetPowerUpPool(false);
        for (int i = 0; i < 3; i++)
        {
            manager.Cheat_AddPowerUp(pool[i]);
        }

        // Exactly three are expected, so the card taken at the start must not be among the active
        // power-ups.
        int active = manager.ActivePowerUps.Count;
        Assert.Equal(3, active);
        // This request carries no list, unlike the direct call above, so the popup has to be given
        // the active power-ups on the way.
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.LevelPausePopup));
        game.Step(10);
        Assert.True(pause.IsShowed);
        Assert.Equal(active, pause.PowerUpCount);
        Assert.False(pause.IsEmptyShown);
        Assert.Equal(0f, Time.TimeScale);
        pause.Hide();
        game.Step(10);

        // The wave type is set by hand because the banner chooses between its boss and hard look
        // by it.
        Get.LevelViewVars.WaveEconomy = new global::Rondo.Persistence.Economy.LevelWaveEconomy { WaveId = 2, WaveType = WaveEnemyType.Boss };
        var banner = game.Popups.GetPopupByType<BossIncomingPopup>(PopupType.BossIncomingPopup)!;
        // Game time is stopped before the banner shows. It can then close only if it counts real
        // time.
        Get.LevelViewVars.StopMovement("test");
        game.Popups.ShowPopup(PopupType.BossIncomingPopup);
        game.Step(10);
        Assert.True(banner.IsBossShown);
        Assert.False(banner.IsHardShown);
        game.Step(100);
        Assert.False(banner.IsOpenOrOpening);
        Get.LevelViewVars.ResumeMovement("test");
    }
}
