/*
 * Drives rescue prison and rescue spikes levels through a booted FlowGame and checks when a fight
 * is won, lost, paused or given up. Most tests call Boot, then Fight, which leaves the level in
 * its fight stage with the time scale at 0; they then damage blocks directly and step the game to
 * let the decision take effect. Tests that need movement or elapsed time set the time scale back
 * to 1 themselves. The current level view, its variables and the time scale are reached through
 * statics, so the helpers work on whichever level is loaded. The last tests check the stage set
 * for each level type and how broken level data leads back to the menu.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Monetization;
using Rondo.Tests.Ads;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Modes;

/// <summary>The rescue fights' rules, in a real level with the balls held still so that only the test's hits land.</summary>
public sealed class RescueFightTests
{
    /// <summary>
    /// Completing levels 1 to 7 opens the rescue lines, and passing 8 makes campaign level 9 the
    /// next to play. The levels callback can edit the level JSON the game is given.
    /// </summary>
    private static FlowGame Boot(Action<Newtonsoft.Json.Linq.JObject>? levels = null, int completed = 7) =>
        new FlowGame(p => p.CompletedLevels.AddRange(Enumerable.Range(1, completed)), levels: levels).BootToCampaign();

    /// <summary>Starts stage 1 of the line, takes the first card and holds the field still once the fight runs.</summary>
    private static void Fight(FlowGame game, LevelType line)
    {
        RescueLevelEndToEndTests.StartStage(game, line, 1);
        game.PickFirstCard();
        var fight = EnumUtils.GetFightStage(line);
        Assert.True(game.StepUntil(() => LevelGame.SubStage == fight, 300), "The fight never started.");
        // Time is stopped only once the fight stage is reached; the extra step and assert confirm
        // that the stopped fight stays there.
        Time.TimeScale = 0f;
        game.Step();
        Assert.Equal(fight, LevelGame.SubStage);
    }

    /// <summary>
    /// Valid only while a prison level is loaded: a spikes level makes the cast throw, and with no
    /// level the result is null. Spikes below has the same limit.
    /// </summary>
    private static LevelViewPrison Prison => (LevelViewPrison)Get.LevelViewVars.LevelView!;

    private static LevelViewSpikes Spikes => (LevelViewSpikes)Get.LevelViewVars.LevelView!;

    /// <summary>
    /// In a prison the lists are named for the side that attacks them: DestructibleBlocksHero holds
    /// the heroes' targets, so breaking them all wins, and DestructibleBlocksEnemy holds the
    /// heroes' own blocks, so breaking them all loses.
    /// </summary>
    private static void BreakAll(List<DestructibleBlockView> blocks)
    {
        foreach (var block in blocks)
        {
            block.ApplyDamage(100000f, true, false);
        }
    }

    /// <summary>A small hit on one of the heroes' own blocks that reaches the current milestone.</summary>
    private static void ReachMilestone()
    {
        var vars = Get.LevelViewVars;
        // Left 0.001 short, so that the share of experience from the hit below crosses the
        // milestone and not this assignment.
        vars.CurrentLevelXp.Value = vars.CurrentMilestone.Value!.RequiredExp - 0.001f;
        // The heroes' own blocks are tried first, but after a loss they are all broken, so the
        // search goes on to the targets; a broken block could not supply the hit.
        Prison.DestructibleBlocksEnemy.Concat(Prison.DestructibleBlocksHero).First(b => !b.IsBroken).ApplyDamage(1f, true, false);
    }

    /// <summary>
    /// Each sequence runs within one frame. The first outcome wins over a later one, so win,loss
    /// completes and loss,win fails, and a milestone before or after an outcome is dropped.
    /// </summary>
    [Theory]
    [InlineData("milestone,win", SubStageName.LevelComplete)]
    [InlineData("win,milestone", SubStageName.LevelComplete)]
    [InlineData("win,loss", SubStageName.LevelComplete)]
    [InlineData("loss,win", SubStageName.LevelFail)]
    [InlineData("loss,milestone", SubStageName.LevelFail)]
    [InlineData("milestone", SubStageName.PowerUpSelection)]
    public void Decisions_of_one_frame_take_effect_on_the_next_and_an_outcome_outranks_a_milestone_while_the_first_outcome_stands(string sequence, SubStageName expected)
    {
        using var game = Boot();
        Fight(game, LevelType.RescuePrison);
        foreach (var step in sequence.Split(','))
        {
            switch (step)
            {
                case "win":
                    BreakAll(Prison.DestructibleBlocksHero);
                    break;
                case "loss":
                    BreakAll(Prison.DestructibleBlocksEnemy);
                    break;
                default:
                    ReachMilestone();
                    break;
            }
        }

        // Nothing may change while the hits land; the stage moves only with the next step.
        Assert.Equal(SubStageName.RescuePrisonFight, LevelGame.SubStage);
        game.Step();
        Assert.Equal(expected, LevelGame.SubStage);
        // Only the power-up choice pauses the fight, so the flag must be off when the level has
        // ended.
        Assert.Equal(expected == SubStageName.PowerUpSelection, Get.LevelViewVars.IsFightPaused);
    }

    [Fact]
    public void Both_sides_blocks_earn_their_experience_share_until_the_last_milestone_and_the_win_still_counts_after_it()
    {
        using var game = Boot();
        Fight(game, LevelType.RescuePrison);
        var vars = Get.LevelViewVars;
        vars.CurrentLevelXp.Value = 0f;
        var own = Prison.DestructibleBlocksEnemy[0];
        var target = Prison.DestructibleBlocksHero[0];
        // A hit earns the block's Exp times the share of BaseHealth it removes: half the health
        // gives half of Exp, and the quarter taken from the target below is added on top.
        own.ApplyDamage(own.Origin!.BaseHealth * 0.5f, true, false);
        Assert.Equal(own.Origin.Exp * 0.5f, vars.CurrentLevelXp.Value, 3);
        target.ApplyDamage(target.Origin!.BaseHealth * 0.25f, true, false);
        Assert.Equal(own.Origin.Exp * 0.5f + target.Origin.Exp * 0.25f, vars.CurrentLevelXp.Value, 3);

        // After the last milestone, damage adds no experience, but the broken targets must still
        // be counted towards the win.
        vars.IsMaxExpMilestone.Value = true;
        float before = vars.CurrentLevelXp.Value;
        BreakAll(Prison.DestructibleBlocksHero);
        Assert.Equal(before, vars.CurrentLevelXp.Value);
        game.Step();
        Assert.Equal(SubStageName.LevelComplete, LevelGame.SubStage);
    }

    [Fact]
    public void A_fight_shown_again_after_the_choice_ends_at_once_when_its_targets_fell_meanwhile()
    {
        using var game = Boot();
        Fight(game, LevelType.RescuePrison);
        ReachMilestone();
        game.Step();
        Assert.Equal(SubStageName.PowerUpSelection, LevelGame.SubStage);

        // Hits that land while the choice is open (a tick, a projectile in flight) are heard by no fight.
        BreakAll(Prison.DestructibleBlocksHero);
        game.Step();
        Assert.Equal(SubStageName.PowerUpSelection, LevelGame.SubStage);
        // Those breaks raised no decision, so the fight has to look at its blocks again when it is
        // shown after the choice; waiting for another hit would never end it, as no target is left
        // to break.
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.LevelComplete, 300), "The fight went on with every target broken.");
    }

    [Fact]
    public void A_prison_fight_shown_at_a_changed_field_scale_rescales_and_comes_back_to_stay()
    {
        using var game = Boot();
        Fight(game, LevelType.RescuePrison);
        var vars = Get.LevelViewVars;
        // Puts the stored tier out of step with the field; the milestone then makes the fight
        // leave and come back, which is when the difference is noticed.
        vars.CurrentScaleTier = 0.5f;
        ReachMilestone();
        game.Step();
        // Time has to run again for the choice and the rescale to play out.
        Time.TimeScale = 1f;
        var seen = new List<SubStageName>();
        vars.CurrentSubStage.AddListener(s => seen.Add(s), false);
        Assert.True(game.PlayUntil(() => seen.Contains(SubStageName.ScaleChange) && LevelGame.SubStage == SubStageName.RescuePrisonFight, 600), string.Join(",", seen));
        // The extra steps would expose a fight that keeps asking for a rescale; exactly one
        // ScaleChange may be seen.
        game.Step(30);
        Assert.Equal(SubStageName.RescuePrisonFight, LevelGame.SubStage);
        Assert.Equal(1, seen.Count(s => s == SubStageName.ScaleChange));
        Assert.NotEqual(0.5f, vars.CurrentScaleTier);
    }

    [Fact]
    public void The_fallen_heroes_lose_no_prison_but_a_field_with_nobody_left_does()
    {
        using var game = Boot();
        Fight(game, LevelType.RescuePrison);
        var vars = Get.LevelViewVars;
        // Loops over a copy, so destroyed heroes can leave HeroesOnLevel without disturbing the
        // loop.
        foreach (var hero in vars.HeroesOnLevel.ToList())
        {
            hero.Destroy();
        }

        // With the heroes gone but enemies still present, the prison fight goes on.
        game.Step(3);
        Assert.Equal(SubStageName.RescuePrisonFight, LevelGame.SubStage);
        Assert.NotEmpty(vars.EnemiesOnLevel);

        foreach (var enemy in vars.EnemiesOnLevel.ToList())
        {
            enemy.Destroy();
        }

        // Once both sides are gone a single step loses the level, with time still stopped, so this
        // is not the stall rule at work.
        game.Step();
        Assert.Equal(SubStageName.LevelFail, LevelGame.SubStage);
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.LevelLosePopup), 120));
        // No block was hit in this test, so the hint reports all of the enemy's blocks as left.
        Assert.Equal("Their blocks held (100% left).", game.Popups.GetPopupByType<LevelLosePopup>(PopupType.LevelLosePopup)!.HintText);
    }

    /// <summary>Takes every hero off the field and holds the enemies where they are, so that nothing reaches a block or the ball.</summary>
    private static void LeaveNoHeroAndHoldTheEnemies()
    {
        var vars = Get.LevelViewVars;
        foreach (var hero in vars.HeroesOnLevel.ToList())
        {
            hero.Destroy();
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            // Inactive bodies are included, so that one switched on later does not start moving
            // either.
            foreach (var body in enemy.CurrentView!.SceneObject.GetComponentsInChildren<Body2D>(includeInactive: true))
            {
                body.Simulated = false;
            }
        }
    }

    [Theory]
    [InlineData(LevelType.RescuePrison)]
    [InlineData(LevelType.RescueSpikes)]
    public void A_stage_with_no_hero_left_where_nothing_changes_any_more_is_lost_instead_of_waiting_for_ever(LevelType line)
    {
        using var log = Log.Capture();
        using var game = Boot();
        Fight(game, line);
        LeaveNoHeroAndHoldTheEnemies();
        if (line == LevelType.RescueSpikes)
        {
            // The spikes go on moving; here they are kept from the ball, as in a stage laid out so they never reach it.
            Spikes.MovingSpikes!.SetSpikesMoving(false);
        }

        // Time restarts only after everything that could cause a change has been held still.
        Time.TimeScale = 1f;
        var fight = EnumUtils.GetFightStage(line);
        var stage = (RescueFightSubStage)game.Gameplay().SubStageController!.Stage!;
        // Runs at 60 steps a second to three seconds short of the limit: the stall must already be
        // counting but not yet lose the level.
        game.Step((int)(60 * (RescueFightSubStage.StallSeconds - 3f)));
        Assert.Equal(fight, LevelGame.SubStage);
        Assert.True(stage.StalledFor > 0f);

        // Six more seconds reach three past the limit, which leaves some room for when the count
        // began.
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.LevelFail, 60 * 6), $"Still {LevelGame.SubStage} after {stage.StalledFor} s stalled.");
        Assert.True(log.Contains("nothing changed"), string.Join("\n", log.Messages()));
    }

    [Fact]
    public void A_prison_with_no_hero_waits_while_the_enemies_still_break_blocks()
    {
        using var game = Boot();
        Fight(game, LevelType.RescuePrison);
        LeaveNoHeroAndHoldTheEnemies();
        Time.TimeScale = 1f;
        var own = Prison.DestructibleBlocksEnemy[0];
        // A thousandth of the block's health is a real change, yet small enough that the block
        // outlasts the loop.
        float hit = own.Origin!.BaseHealth / 1000f;
        // Covers twice the stall limit with a hit every five seconds; each hit must restart the
        // count, or the fight would be lost halfway through.
        for (int second = 0; second < RescueFightSubStage.StallSeconds * 2; second += 5)
        {
            own.ApplyDamage(hit, false, false);
            game.Step(60 * 5);
        }

        Assert.Equal(SubStageName.RescuePrisonFight, LevelGame.SubStage);
    }

    [Fact]
    public void A_fallen_hero_comes_back_to_the_prison_for_a_watched_video()
    {
        using var game = Boot();
        Fight(game, LevelType.RescuePrison);
        var vars = Get.LevelViewVars;
        var hero = vars.HeroesOnLevel[0];
        // Kept before the hero is destroyed, because the revive request and the later checks
        // identify the hero by weapon type.
        var kind = hero.ViewOrigin.WeaponType;
        hero.Destroy();
        game.Step(3);
        Assert.DoesNotContain(vars.HeroesOnLevel, h => h.ViewOrigin.WeaponType == kind);

        var network = new ScriptedAdNetwork();
        // The scripted network lets the test decide when the video closes and whether it was
        // watched.
        ServiceLocator.Get<AdsService>()!.UseNetwork(network);
        ViewEventBus.Publish(new EventRequestReviveHero(kind));
        Assert.True(network.IsShowing);
        network.CloseFromWorker(watched: true);

        // Asked again while the report is on its way: no second video, no second hero.
        ViewEventBus.Publish(new EventRequestReviveHero(kind));
        Assert.False(network.IsShowing);
        Assert.True(game.StepUntil(() => vars.HeroesOnLevel.Any(h => h.ViewOrigin.WeaponType == kind), 60), "The hero did not come back.");
        game.Step(3);
        // Checked again a few steps later, when a second hero from the repeated request would have
        // shown up.
        Assert.Single(vars.HeroesOnLevel, h => h.ViewOrigin.WeaponType == kind);
        Assert.Equal(SubStageName.RescuePrisonFight, LevelGame.SubStage);
    }

    [Theory]
    [InlineData(true, SubStageName.LevelComplete)]
    [InlineData(false, SubStageName.LevelFail)]
    public void A_spikes_level_is_won_by_the_wall_and_lost_with_the_ball(bool breakWall, SubStageName expected)
    {
        using var game = Boot();
        Fight(game, LevelType.RescueSpikes);
        Assert.True(Spikes.MovingSpikes!.IsMoving);
        if (breakWall)
        {
            var wall = Spikes.DestructibleBlock!;
            // With the last milestone marked as reached, damage to the wall cannot open a power-up
            // choice in place of the outcome.
            Get.LevelViewVars.IsMaxExpMilestone.Value = true;
            // Leaves the wall at 1 health, which must not win yet; the next hit of 5 breaks it.
            wall.ApplyDamage(wall.Origin!.Health.Value - 1f, false, false);
            game.Step();
            Assert.Equal(SubStageName.RescueSpikesFight, LevelGame.SubStage);
            wall.ApplyDamage(5f, true, false);
        }
        else
        {
            // One hit for the full starting health destroys the ball, which loses the level.
            Spikes.Rescuee!.ApplyDamage(RescueeViewOrigin.StartHealth, true, false);
        }

        game.Step();
        Assert.Equal(expected, LevelGame.SubStage);
        // Either outcome has to stop the spikes.
        Assert.False(Spikes.MovingSpikes.IsMoving);
    }

    [Fact]
    public void The_spikes_stand_still_during_a_power_up_choice_and_go_on_from_there()
    {
        using var game = Boot();
        Fight(game, LevelType.RescueSpikes);
        Time.TimeScale = 1f;
        // Lets the spikes move for half a second, so the time they stop at is above zero and a
        // reset would be noticed.
        game.Step(30);
        var vars = Get.LevelViewVars;
        vars.IsMaxExpMilestone.Value = false;
        vars.CurrentLevelXp.Value = vars.CurrentMilestone.Value!.RequiredExp - 0.001f;
        Spikes.DestructibleBlock!.ApplyDamage(0.5f, true, false);
        game.Step();
        Assert.Equal(SubStageName.PowerUpSelection, LevelGame.SubStage);
        float stopped = Spikes.MovingSpikes!.ElapsedTime;
        Assert.True(stopped > 0f);
        game.Step(30);
        // Compared exactly, because the elapsed time must not advance at all during the choice.
        Assert.Equal(stopped, Spikes.MovingSpikes.ElapsedTime);
        Assert.True(game.PlayUntil(() => LevelGame.SubStage == SubStageName.RescueSpikesFight, 300));
        game.Step(30);
        Assert.True(Spikes.MovingSpikes.ElapsedTime > stopped);
    }

    [Fact]
    public void A_campaign_level_of_rescue_type_plays_its_rescue_row_under_its_campaign_number()
    {
        using var game = Boot(completed: 8);
        Assert.Equal(9, Get.ViewVars.NextLevelToPlay!.LevelId);
        game.StartLevel();
        var row = Assert.IsType<Rondo.Persistence.Economy.RescueSpikesLevelEconomy>(Get.LevelViewVars.LevelEconomy);
        // The campaign number and the economy row differ: level 9 reads rescue row 109, while the
        // name shown still starts with 9.
        Assert.Equal(109, row.LevelId);
        Assert.IsType<LevelViewSpikes>(Get.LevelViewVars.LevelView);
        Assert.StartsWith("9. ", Get.LevelViewVars.LevelName.Value);
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescueSpikesFight, 300));
    }

    [Fact]
    public void A_lost_campaign_level_of_rescue_type_pays_the_share_of_the_wall_the_heroes_broke()
    {
        using var game = Boot(completed: 8);
        game.StartLevel();
        game.PickFirstCard();
        Assert.True(game.StepUntil(() => LevelGame.SubStage == SubStageName.RescueSpikesFight, 300));
        Time.TimeScale = 0f;
        game.Step();
        var vars = Get.LevelViewVars;
        vars.IsMaxExpMilestone.Value = true;
        var wall = Spikes.DestructibleBlock!;
        // Takes the wall down to a quarter of BaseHealth whatever its current health is; with 200
        // of 200, the hit is 150 and 50 remain.
        wall.ApplyDamage(wall.Origin!.Health.Value - wall.Origin.BaseHealth * 0.25f, false, false);
        Assert.Equal(0.25f, Spikes.GetEnemyBlockRemainingHealthPercent(), 4);
        Spikes.Rescuee!.ApplyDamage(RescueeViewOrigin.StartHealth, true, false);
        game.Step();
        Assert.Equal(SubStageName.LevelFail, LevelGame.SubStage);
        int soft = LevelEndRewards(vars);
        // The reward is the broken share of the row's soft reward: 1 - 0.25 = 0.75, so a reward of
        // 100 would pay 75.
        Assert.Equal(GameplayUtils.RoundToInt(0.75f * soft), vars.CurrentSoftReward.Value);
    }

    /// <summary>
    /// Reads the full soft reward from the loaded row; the row must contain one, or reading Value
    /// throws.
    /// </summary>
    private static int LevelEndRewards(LevelViewVars vars) => LevelRewards.SoftOf(vars.LevelEconomy!.RewardArray)!.Value;

    [Theory]
    [InlineData(LevelType.RescuePrison, SubStageName.RescuePrisonFight, true)]
    [InlineData(LevelType.RescueSpikes, SubStageName.RescueSpikesFight, false)]
    public void Rescue_levels_get_their_own_load_and_fight_and_no_campaign_fight_or_last_chance(LevelType type, SubStageName fight, bool scaleChange)
    {
        var set = GameplayStage.BuildSubStages(type);
        var ids = set.Select(s => (SubStageName)s.StageId).ToList();
        // Stage ids have to be unique within a set, and the Single calls below rely on there being
        // one LevelLoad.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Contains(fight, ids);
        Assert.Equal(scaleChange, ids.Contains(SubStageName.ScaleChange));
        Assert.DoesNotContain(SubStageName.Fight, ids);
        Assert.DoesNotContain(SubStageName.LastChance, ids);
        Assert.DoesNotContain(SubStageName.SwipeTutorAnimation, ids);
        Assert.IsAssignableFrom<LevelLoadSubStage>(set.Single(s => (SubStageName)s.StageId == SubStageName.LevelLoad));
        // The load stage must derive from LevelLoadSubStage without being that class itself, which
        // shows that rescue levels bring their own.
        Assert.NotEqual(typeof(LevelLoadSubStage), set.Single(s => (SubStageName)s.StageId == SubStageName.LevelLoad).GetType());
    }

    /// <summary>
    /// Each row pairs a piece of the expected log message with JSON merged over the first prison
    /// level: a template without a prison, a block count that does not fit, a side with no blocks,
    /// and a name that is no level template.
    /// </summary>
    public static TheoryData<string, string> BrokenData => new()
    {
        { "has no prison root", "{\"LevelPrefab\": \"Level_Meadow\"}" },
        { "blocks for", "{\"HeroBlocks\": [{\"Health\": 10, \"Exp\": 1}, {\"Health\": 10, \"Exp\": 1}, {\"Health\": 10, \"Exp\": 1}, {\"Health\": 10, \"Exp\": 1}]}" },
        { "a side has no blocks", "{\"EnemyBlocks\": []}" },
        { "No level template named", "{\"LevelPrefab\": \"../Economy/LevelsEconomy\"}" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void A_prison_stage_whose_data_and_template_disagree_is_logged_and_returns_to_the_menu(string logged, string change)
    {
        using var log = Log.Capture();
        // Arrays are replaced because Json.NET joins them by default: an empty EnemyBlocks would
        // then change nothing, and the four HeroBlocks would be added to the existing ones.
        using var game = Boot(levels: d => ((Newtonsoft.Json.Linq.JObject)d["RescuePrisonLevels"]![0]!).Merge(Newtonsoft.Json.Linq.JObject.Parse(change),
            new Newtonsoft.Json.Linq.JsonMergeSettings { MergeArrayHandling = Newtonsoft.Json.Linq.MergeArrayHandling.Replace }));
        game.Click("MetaButton_Dungeon");
        var screen = game.Popups.GetPopupByType<DungeonScreen>(PopupType.DungeonScreen)!;
        RescueLevelEndToEndTests.Tap(game, screen.Cards.Single(c => c.Origin!.LevelType == LevelType.RescuePrison).PlayButton!.RectTransform);
        var stages = game.Popups.GetPopupByType<DungeonStagesPopup>(PopupType.DungeonStagesPopup)!;
        RescueLevelEndToEndTests.Tap(game, stages.Cards[0].PlayButton!.RectTransform);
        // The level has to be entered first; otherwise the menu check below could pass without the
        // stage ever having started.
        Assert.True(game.StepUntil(() => LevelGame.InLevel, 600), "The stage never started.");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.MetaSubStage != null, 900), "The broken stage did not go back to the menu.");
        Assert.True(log.Contains(logged), string.Join("\n", log.Messages()));
        // A failed load must leave no level view behind.
        Assert.Null(Get.LevelViewVars.LevelView);
    }

    [Fact]
    public void A_rescue_stage_without_a_row_is_logged_and_returns_to_the_menu()
    {
        using var log = Log.Capture();
        using var game = Boot();
        // The request goes straight onto the bus with an origin built here, since level id 42 has
        // no row among the spikes levels.
        ViewEventBus.Publish(new EventRequestLoadLevel(new DungeonStageViewOrigin { LevelId = 42, LevelType = LevelType.RescueSpikes, LevelName = "Nowhere" }));
        Assert.True(game.StepUntil(() => LevelGame.InLevel, 600), "The stage never started.");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && game.MetaSubStage != null, 900), "The stage without a row did not go back to the menu.");
        Assert.True(log.Contains("has no economy row"), string.Join("\n", log.Messages()));
    }
}
