/*
 * Plays one real level through simulated input, from the first card pick to the use of a magnet.
 * The steps build on one another: the swipe ends the hint and starts the fight, and the shield and
 * the magnet are then used in that fight. Waiting is done by stepping the game up to a limit, so a
 * stalled stage fails with a message instead of hanging.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine.UI;
using Rondo.Flow;

namespace Rondo.Tests.GameFlow;

/// <summary>The player's hands in a real level: the swipe hint, a swipe, the ultimates from the HUD and a magnet.</summary>
public sealed class LevelSkillsTests
{
    [Fact]
    public void A_new_player_swipes_past_the_hint_fires_a_shield_from_the_hud_and_drops_a_magnet_once_it_is_charged()
    {
        using var game = new FlowGame(swipeHintSeen: false).BootToCampaign();
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.SwipeTutorAnimation, 300), "The swipe hint never came.");
        var vars = Get.LevelViewVars;
        var skills = vars.SkillsManager!;
        Assert.True(skills.IsSwipeHintShown);

        game.Input.Drag(new Vector2(270f, 480f), new Vector2(380f, 640f), 6);
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.Fight, 60), "The swipe did not end the hint.");
        Assert.False(skills.IsSwipeHintShown);
        // The seen hint is recorded in the progress under this key, not just hidden on the screen.
        Assert.Equal("1", game.Progress.KeyValueData[SkillsManager.BallSwipeTutorAnimKey]);
        Assert.Contains(vars.HeroesOnLevel, h => h.CurrentView?.TrailView?.IsTrailEnabled == true);

        var widgets = game.Host.Scenes.FindObjectsOfType<UltimateSkillActivationWidget>();
        Assert.Equal(3, widgets.Count);
        var shield = widgets.Single(w => w.Skill?.SkillType == UltimateSkillType.Shield);
        // Read before the click, because the widget's skill object is live and its counter drops
        // with use.
        int uses = shield.Skill!.UsesLeft.Value;
        game.Click(shield.SceneObject.Name);
        Assert.Equal(uses - 1, shield.Skill.UsesLeft.Value);
        Assert.All(vars.HeroesOnLevel, h => Assert.True(h.IsDivineShieldActive));

        var magnet = vars.MagnetOrigin.Value!;
        Assert.True(game.PlayUntil(() => magnet.IsReady.Value, 60 * 30), "The magnet never charged.");
        // A click on the field, not on a widget, drops the magnet. The three steps let it be
        // handled, and the small timer value below shows that charging began again from the start.
        game.Input.Click(new Vector2(270f, 500f));
        game.Step(3);
        Assert.False(magnet.IsReady.Value);
        Assert.True(magnet.Timer.Value < 0.2f);
    }
}
