/*
 * Drives a running level through CheatPopup.LevelCheats and checks the outcome and the win popup
 * that follow. Both tests boot to the campaign, start a level, pick a card and wait for the fight
 * before using the cheats. The static LevelCheats is null in the menus and set while a level runs,
 * so it is read again after each change of stage.
 */
using Rondo.Core;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class LevelCheatsTests
{
    [Theory]
    [InlineData(true, SubStageName.LevelComplete)]
    [InlineData(false, SubStageName.LevelFail)]
    public void The_debug_panel_wins_or_fails_the_running_level_and_has_no_level_outside_one(bool win, SubStageName outcome)
    {
        using var game = new FlowGame().BootToCampaign();
        Assert.Null(CheatPopup.LevelCheats);
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));

        var cheats = CheatPopup.LevelCheats;
        Assert.NotNull(cheats);
        Assert.NotEmpty(cheats.GetPowerUpPool(true)!);
        if (win)
        {
            cheats.CompleteLevel();
        }
        else
        {
            cheats.FailLevel();
        }

        Assert.True(game.StepUntil(() => Equals(game.CurrentSubStage(), outcome), 120));
        // Stands in for the player leaving the result screen; the cheats must be gone once the
        // meta stage is back.
        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, Get.LevelViewVars.CurrentLevelOrigin, default));
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta, 600));
        Assert.Null(CheatPopup.LevelCheats);
    }

    [Fact]
    public void The_win_popup_shows_a_living_heroes_health_rounded_up_and_a_fallen_heroes_as_zero()
    {
        using var game = new FlowGame().BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 300));
        var vars = Get.LevelViewVars;
        var sword = vars.HeroesOnLevel[0];
        // A fraction of health counts as a whole point, so 12.2 is shown as 13.
        sword.ViewOrigin.Health.Value = 12.2f;

        // A bow hero fought in this level and fell: only its history is left.
        vars.HeroesHistory[WeaponType.Bow] = new Rondo.Persistence.LevelHeroModel();
        CheatPopup.LevelCheats!.CompleteLevel();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelWinPopup), 120));
        var popup = game.Popups.GetPopupByType<LevelWinPopup>(PopupType.LevelWinPopup)!;
        // Inactive icons are filtered out, so what remains must be the living sword first, then
        // the fallen bow at zero.
        var shown = popup.HeroIcons.Where(i => i.SceneObject.ActiveSelf).Select(i => (i.Type, i.Health!.Value)).ToList();
        Assert.Equal(new[] { (sword.Weapon.WeaponType, "13"), (WeaponType.Bow, "0") }, shown);
    }
}
