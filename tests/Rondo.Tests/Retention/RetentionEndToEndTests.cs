/*
 * Plays two local days of the daily features in a whole booted game, through taps on the real
 * popups. The first day steps frame by frame, answering each introduction, the gift calendar and
 * the quest screen as they open. The fake device clock then moves one day ahead, and the test
 * checks the reset, claims the second gift and reads the result from the written save. The device
 * clock is static, so it is swapped before the game is created and put back at the end.
 */
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Retention;
using Rondo.Tests.GameFlow;
using Rondo.Tests.Persistence;
using Rondo.UI;

namespace Rondo.Tests.Retention;

public sealed class RetentionEndToEndTests
{
    private static void Tap(FlowGame game, RectTransform target)
    {
        game.Input.Click(EventSystem.ScreenCenterOf(target));
        // The click is only queued as input; the frames after it let the UI react before the
        // caller checks the result.
        game.Step(3);
    }

    /// <summary>Taps away the reward popup that a claim opens, when it shows.</summary>
    private static void CloseRewardObtained(FlowGame game)
    {
        // The popup may take some frames to open, so it is looked for only after a wait. If none
        // shows, the method does nothing.
        game.Step(30);
        var popup = game.Popups.GetPopupByType<AbstractPopupBase>(PopupType.RewardObtainedPopup);
        if (popup != null && popup.IsShowed)
        {
            // A popup without a close button is closed by tapping its dark background.
            Tap(game, (popup.CloseButton ?? popup.DarkBackground)!.RectTransform);
            Assert.True(game.StepUntil(() => !popup.IsShowed, 200));
        }
    }

    /// <summary>Closes the shop's offer windows that a new day may bring, as a player taps them away.</summary>
    private static void CloseOffers(FlowGame game)
    {
        game.Step(30);
        // The list is copied first because closing a popup can change the loaded ones during the
        // loop. The HUD and the campaign screen are left out: they are the menu itself and must
        // stay open.
        foreach (var popup in game.Popups.LoadedPopups.OfType<AbstractPopupBase>().Where(p => p.IsShowed && p.Type is not (PopupType.MetaHud or PopupType.CampaignScreen)).ToList())
        {
            if (popup.CloseButton != null && popup.CloseButton.SceneObject.ActiveInHierarchy)
            {
                Tap(game, popup.CloseButton.RectTransform);
            }
            else
            {
                // Without a visible close button there is nothing to tap, so the popup's own close
                // handler is called.
                popup.HandleCloseButton();
            }

            Assert.True(game.StepUntil(() => !popup.IsShowed, 200), popup.Type + " stays");
        }
    }

    [Fact]
    public void Daily_features_unlock_with_one_introduction_and_the_next_local_day_brings_a_new_gift_and_fresh_quests()
    {
        var previous = NetworkTimeHelper.DeviceClock;
        var device = new FakeDeviceClock { UtcNow = new DateTime(2030, 3, 4, 20, 0, 0, DateTimeKind.Utc) };
        NetworkTimeHelper.DeviceClock = device;
        try
        {
            // Past level 4, and so past the first-run tutorial that would cover the menu.
            using var game = new FlowGame(p => { p.CompletedLevels.AddRange(new[] { 1, 2, 3, 4 }); p.CompletedTutorModules.Add("FirstStart"); }, featuresIntroduced: false);
            game.Boot();
            // Puts the game on the fake device clock as its trusted time, without which the login
            // quest would not count.
            NetworkTimeHelper.DisableNetworkTime();
            Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign));

            // Every feature that four levels open is introduced once, one after the other (gear opens with its
            // tutorial module instead, without one); the calendar and the quests open by themselves too, in the popup
            // queue's order.
            var introduced = new List<FeatureContentType>();
            var intro = game.Popups.GetPopupByType<NewContentUnlockPopup>(PopupType.NewContentUnlockPopup)!;
            var calendar = game.Popups.GetPopupByType<DailyRewardsPopup>(PopupType.DailyRewardsPopup)!;
            var quests = game.Popups.GetPopupByType<DailyQuestsPopup>(PopupType.DailyQuestsPopup)!;
            var soft = game.Progress.Currencies.GetValueOrDefault(CurrencyType.Soft);
            bool claimedDay = false, claimedQuest = false;
            // Introductions and screens come in the queue's order, so each frame handles whichever
            // is open. The loop ends after three introductions and both claims, or after 2400
            // frames, so a popup that never comes fails the assertions below instead of hanging.
            for (int frame = 0; frame < 2400 && (introduced.Count < 3 || !claimedDay || !claimedQuest); frame++)
            {
                // Being shown is not enough: a popup that is still animating is left alone until
                // its state is Opened.
                if (intro.IsShowed && intro.State == UIElementState.Opened && intro.ContinueButton!.SceneObject.ActiveInHierarchy)
                {
                    introduced.Add(intro.Args!.Type);
                    game.Click("ContinueButton");
                    Assert.True(game.StepUntil(() => !intro.IsShowed, 200));
                }
                else if (calendar.IsShowed && calendar.State == UIElementState.Opened && !claimedDay)
                {
                    Tap(game, calendar.Widgets[0].ClaimButton!.RectTransform);
                    // Widgets are indexed from 0 and the saved days from 1, so Widgets[0] is day
                    // 1.
                    Assert.Equal(RewardItemState.IsClaimed, game.Progress.DailyReward.MainStates[1]);
                    Assert.Equal(soft + 1000, game.Progress.Currencies[CurrencyType.Soft]);
                    claimedDay = true;
                    // The reward popup lies over the calendar and has to go before the calendar's
                    // close button can be tapped.
                    CloseRewardObtained(game);
                    Tap(game, calendar.CloseButton!.RectTransform);
                    Assert.True(game.StepUntil(() => !calendar.IsShowed, 200));
                }
                else if (quests.IsShowed && quests.State == UIElementState.Opened && !claimedQuest)
                {
                    var login = quests.Rows.First(r => r.Origin!.TaskType == QuestTaskType.LoginDays);
                    Tap(game, login.ClaimButton!.RectTransform);
                    // The login task pays 10 quest tokens and nothing to the wallet, which is why
                    // the soft currency is still only 1000 up at the end.
                    Assert.Equal(10, game.Progress.DailyQuestsModel.DailyTokens);
                    claimedQuest = true;
                    Tap(game, quests.CloseButton!.RectTransform);
                    Assert.True(game.StepUntil(() => !quests.IsShowed, 200));
                }

                game.Step();
            }

            Assert.Equal(new[] { FeatureContentType.Shop, FeatureContentType.DailyRewards, FeatureContentType.DailyQuests }, introduced);
            Assert.True(claimedDay && claimedQuest);
            Assert.Equal("1", game.Progress.KeyValueData["DailyQuests_introduced"]);
            // The extra frames give a fourth introduction the chance to appear, which would be a
            // failure.
            game.Step(30);
            Assert.False(intro.IsShowed);

            // The next local day: a new gift waits and the quests start again.
            device.UtcNow = device.UtcNow.AddDays(1);
            // Moving the device clock is not enough: this call takes the new time as trusted. The
            // 70 frames then cover a little over one second, enough for the whole-second tick that
            // runs the resets.
            NetworkTimeHelper.DisableNetworkTime();
            game.Step(70);
            Assert.Equal(RewardItemState.CanClaim, game.Progress.DailyReward.MainStates[2]);
            Assert.Equal(0, game.Progress.DailyQuestsModel.DailyTokens);
            Assert.Equal(new DateTime(2030, 3, 5), game.Progress.DailyQuestsModel.LastDailyResetDate.Date);
            // Offer windows of the new day could cover the menu button that is clicked next.
            CloseOffers(game);
            game.Click("DailyRewardsButton");
            Assert.True(game.Popups.IsPopupShowed(PopupType.DailyRewardsPopup), string.Join(",", game.Popups.LoadedPopups.Where(x => x.IsShowed).Select(x => x.Type)));
            Tap(game, calendar.Widgets[1].ClaimButton!.RectTransform);
            CloseRewardObtained(game);
            // Waits for a written save that already holds the second claim, so the checks below
            // read stored data and not the live progress.
            var saved = game.StepUntilSaved(p => p.DailyReward.MainStates.GetValueOrDefault(2) == RewardItemState.IsClaimed, 900);
            Assert.NotNull(saved);
            // The second gift pays hero experience instead of soft currency, so the balance stays
            // at the first day's 1000 above the start.
            Assert.Equal(soft + 1000, saved!.Currencies[CurrencyType.Soft]);
            Assert.True(saved.Tokens.GetValueOrDefault(TokenType.HeroExp) >= 150);
            Assert.True(saved.DailyQuestsModel.IsIntroduced);
            Assert.Equal(3, introduced.Count);
        }
        finally
        {
            NetworkTimeHelper.DeviceClock = previous;
        }
    }
}
