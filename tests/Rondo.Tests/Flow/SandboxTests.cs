using Rondo.Battle;
using Rondo.Core;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Modes;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

public sealed class SandboxTests
{
    /// <summary>
    /// The analytics event looked for on leaving the sandbox; other events sent on the way out are
    /// filtered away before counting.
    /// </summary>
    private static readonly string[] Abandon = { "extra_level_failed" };

    [Fact]
    public void Every_visit_starts_with_one_hero_and_one_enemy_of_two_weapons_and_leaving_reports_the_exit()
    {
        using var game = SandboxGame.Create();
        game.BootToCampaign();
        // Put in place after the boot, so the events of the boot are not recorded.
        var analytics = new MemoryAnalyticsSink();
        PublisherAnalytics.Use(analytics);
        // Two visits in one game: a ball, a selection or a HUD left over from the first would show
        // in the second.
        for (int visit = 0; visit < 2; visit++)
        {
            game.OpenSandbox();
            var args = game.Sandbox().Args!;
            Assert.Equal(20, args.MaxTeamCount);
            Assert.Equal(SimulationSubStageName.SimulationPrepare, args.CurrentSubStage.Value);
            var arena = Assert.IsType<LevelViewSimulation>(args.LevelView);
            var prep = game.Preparation();
            var hero = Assert.Single(prep.Heroes.Balls);
            var enemy = Assert.Single(prep.Enemies.Balls);
            // Two different weapons are possible only with at least two weapon rows; the
            // single-row case has its own test.
            Assert.NotEqual(prep.Heroes.Keys[0].WeaponType, prep.Enemies.Keys[0].WeaponType);
            // The first ball of a team stands on the first spawn point of its side; the comparison
            // is to three decimals.
            Assert.Equal(arena.HeroSpawnPoint[0].Position.X, SandboxGame.PositionOf(hero).X, 3);
            Assert.Equal(arena.HeroSpawnPoint[0].Position.Y, SandboxGame.PositionOf(hero).Y, 3);
            Assert.Equal(arena.EnemySpawnPoint[0].Position.X, SandboxGame.PositionOf(enemy).X, 3);
            Assert.Equal(arena.EnemySpawnPoint[0].Position.Y, SandboxGame.PositionOf(enemy).Y, 3);
            Assert.All(prep.Origins, t => Assert.Equal(1f, t.Scale.Value));
            Assert.Equal(prep.Heroes.Keys[0], prep.Heroes.Selected);
            Assert.Equal(1, args.HeroesCount.Value);
            Assert.Equal(1, args.EnemiesCount.Value);
            Assert.Same(hero, Assert.Single(Get.LevelViewVars.HeroesOnLevel));
            Assert.True(hero.CurrentView!.IsMovementStopped);
            if (game.Popups.GetPopupByType<ISimulationHud>(PopupType.SimulationHud) is StandInHud hud)
            {
                // The HUD may be filled more than once, so one matching call is enough. Origin and
                // view are compared by reference: the HUD must get the ball's own objects.
                Assert.Contains(hud.Calls, c => c.Origins.Count == 1 && ReferenceEquals(c.Origins[0], hero.ViewOrigin) && ReferenceEquals(c.Selected, hero.CurrentView));
            }

            // Skipping by this count keeps the first visit's exit out of the second visit's
            // result.
            int before = analytics.Events.Count;
            ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, null, FeatureContentType.None));
            // The sub-stage and the stage are both awaited, so the checks below run only once the
            // menu is really back.
            Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 900));
            var sent = analytics.Events.Skip(before).Where(e => Abandon.Contains(e.Name)).ToList();
            var exit = Assert.Single(sent);
            Assert.Equal("Simulation", exit["tag"]);
            Assert.Equal("Exit", exit["reason"]);
            Assert.Equal(ReturnToMenuReason.LevelAbandoned, Get.ViewVars.MetaStageArgs!.Reason);
            Assert.Empty(Get.LevelViewVars.HeroesOnLevel);
            Assert.False(game.Popups.IsPopupShowed(PopupType.SimulationHud));

            // The arena and the balls went with the sandbox's scene.
            Assert.True(arena.SceneObject.IsDestroyed);
            Assert.True(hero.CurrentView!.SceneObject.IsDestroyed);
        }
    }

    [Fact]
    public void Adding_stops_at_twenty_removing_selects_the_last_ball_and_keeps_the_last_of_a_team()
    {
        using var game = SandboxGame.Create();
        game.BootToCampaign().OpenSandbox();
        var prep = game.Preparation();
        var args = game.Sandbox().Args!;
        // The team starts with one ball, so nineteen adds fill it to 20 and the twentieth has to
        // be refused.
        for (int i = 0; i < 20; i++)
        {
            // An add is heard by the editor only: a zoom change of the field passes first.
            Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
            ViewEventBus.Publish(new EventRequestAddSimulationHero(CharacterType.Hero));
        }

        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
        Assert.Equal(20, prep.Heroes.Count);
        Assert.Equal(20, args.HeroesCount.Value);
        Assert.Equal(20, Get.LevelViewVars.HeroesOnLevel.Count);
        // An accepted add selects its new ball. The refused one changes nothing, so the selection
        // stays on index 19, the last ball that was let in.
        Assert.Equal(prep.Heroes.Keys[19], prep.Heroes.Selected);
        // The scale answers to both teams together: twenty heroes and the one enemy.
        Assert.True(Get.LevelViewVars.CurrentScaleTier < 1f, "Twenty-one balls should have shrunk the field's scale.");

        // A tap selects a ball; removing it leaves the last ball selected.
        var tapped = prep.Heroes.Balls[5];
        // Ball and key are taken before the removal, while index 5 means the same ball in both
        // lists; afterwards another ball has moved into that index.
        var tappedKey = prep.Heroes.Keys[5];
        tapped.ViewOrigin.OnBallClicked!();
        Assert.Equal(tappedKey, prep.Heroes.Selected);
        ViewEventBus.Publish(new EventRequestRemoveSimulationHero(CharacterType.Hero));
        // One step comes first, because straight after the request the sub-stage may still read
        // SimulationPrepare and the wait would end at once.
        game.Step();
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
        Assert.Equal(19, prep.Heroes.Count);
        Assert.True(tapped.IsDestroyed);
        Assert.DoesNotContain(tappedKey, prep.Heroes.Keys);
        // The selection goes to the end of the list, not to the neighbour: with 19 left it is
        // index 18, not 5.
        Assert.Equal(prep.Heroes.Keys[^1], prep.Heroes.Selected);

        // The enemy team's only ball stays.
        var enemy = prep.Enemies.Balls[0];
        ViewEventBus.Publish(new EventRequestRemoveSimulationHero(CharacterType.Enemy));
        game.Step();
        // Removing from a team of one is refused as a whole: count, ball and selection all stay.
        Assert.Equal(1, prep.Enemies.Count);
        Assert.False(enemy.IsDestroyed);
        Assert.Equal(prep.Enemies.Keys[0], prep.Enemies.Selected);
    }

    [Fact]
    public void The_editor_opens_on_the_selected_ball_and_equipping_replaces_it_where_it_stood()
    {
        using var game = SandboxGame.Create();
        game.BootToCampaign().OpenSandbox();
        var prep = game.Preparation();
        var editor = game.Popups.GetPopupByType<AbstractPopupBase>(PopupType.SimulationEditPopup)!;

        // Equip a hero with 300 health from the editor.
        ViewEventBus.Publish(new EventRequestEditSimulationHero(CharacterType.Hero));
        Assert.True(editor.IsShowed);
        var heroType = prep.Heroes.Keys[0].WeaponType;
        // The editor works on the templates in Origins, not on the ball. An edit reaches the field
        // only when the template is sent with the equip request.
        var template = prep.Origins.First(t => t.WeaponType == heroType);
        template.SetNewHealth(300f);
        ViewEventBus.Publish(new EventRequestEquipSimulationHero(template));
        // The closing animation may still be running here, so closing counts as closed.
        Assert.True(editor.IsClosedOrClosing);
        var hero = Assert.Single(prep.Heroes.Balls);
        // The new health must be in the key, from which teams are rebuilt, and in the ball's own
        // origin, with which it fights.
        Assert.Equal(300f, prep.Heroes.Keys[0].Health.Value);
        Assert.Equal(300f, hero.ViewOrigin.Health.Value);
        // The templates are back at their neutral values while the ball keeps 300, so the ball
        // cannot be sharing its health with the template.
        Assert.All(prep.Origins, t => Assert.Equal((100f, 1f, 1f), (t.Health.Value, t.Scale.Value, t.Rotation.Value)));

        // Opening the editor on that ball shows its template at 300; closing drops the edit and keeps the ball.
        ViewEventBus.Publish(new EventRequestEditSimulationHero(CharacterType.Hero));
        Assert.Equal(300f, template.Health.Value);
        if (editor is StandInEditPopup standIn)
        {
            Assert.Same(prep.Heroes.Keys[0], standIn.Args!.Selected);
            Assert.Same(prep.Origins, standIn.Args.Origins);
        }

        // Changes the template without an equip request, so hiding the editor has to discard the
        // 50.
        template.SetNewHealth(50f);
        editor.Hide();
        game.Step();
        Assert.Equal(300f, hero.ViewOrigin.Health.Value);
        Assert.All(prep.Origins, t => Assert.Equal((100f, 1f, 1f), (t.Health.Value, t.Scale.Value, t.Rotation.Value)));

        // Equipping while an enemy is edited replaces that enemy at its place and selects the new ball.
        ViewEventBus.Publish(new EventRequestAddSimulationHero(CharacterType.Enemy));
        // The count is part of the condition, since the sub-stage alone may read SimulationPrepare
        // before the new enemy has been placed.
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare && prep.Enemies.Count == 2, 60));
        var first = prep.Enemies.Balls[0];
        // The added enemy took the selection, so the first one has to be tapped before it can be
        // edited.
        Assert.Same(prep.Enemies.Keys[1], prep.Enemies.Selected);

        // The player taps the first enemy on the field to select it (once the editor has gone).
        Assert.True(game.StepUntil(() => !editor.IsShowed, 120));
        // Uses the full input path: the ball's world position is turned into a screen point and
        // clicked, so the hit on the ball is tested too, unlike a direct call of OnBallClicked.
        var screen = Engine.Camera.Main!.WorldToScreen(new System.Numerics.Vector2(SandboxGame.PositionOf(first).X, SandboxGame.PositionOf(first).Y));
        game.Input.Click(screen);
        game.Step(3);
        Assert.Same(prep.Enemies.Keys[0], prep.Enemies.Selected);
        // Read now, because equipping destroys this ball and its view.
        var at = SandboxGame.PositionOf(first);
        // Another weapon makes the replacement visible in the key; the same weapon could not be
        // told from the old ball by type.
        var other = prep.Origins.First(t => t.WeaponType != prep.Enemies.Keys[0].WeaponType);
        ViewEventBus.Publish(new EventRequestEditSimulationHero(CharacterType.Enemy));
        ViewEventBus.Publish(new EventRequestEquipSimulationHero(other));
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, prep.Enemies.Count);
        Assert.Equal(other.WeaponType, prep.Enemies.Selected!.WeaponType);
        // The new ball is found through the selection, so the test does not depend on its index in
        // the team.
        var replaced = prep.Enemies.SelectedBall!;
        Assert.Equal(at.X, SandboxGame.PositionOf(replaced).X, 3);
        Assert.Equal(at.Y, SandboxGame.PositionOf(replaced).Y, 3);
        Assert.Single(prep.Heroes.Balls);
    }

    [Fact]
    public void A_start_spends_energy_a_restart_rebuilds_the_teams_and_an_unpaid_start_changes_nothing()
    {
        // One unit of energy pays for the first start. With no ads to be had, neither way of
        // paying is left for the second.
        using var game = SandboxGame.Create(energy: 1, adsFillRate: 0);
        game.BootToCampaign();
        var analytics = new MemoryAnalyticsSink();
        PublisherAnalytics.Use(analytics);
        game.OpenSandbox();
        var service = ServiceLocator.Get<SimulationEnergyService>()!;
        var args = game.Sandbox().Args!;
        // The args pass on the service's own observable values, so a change in the service shows
        // on the screens without copying.
        Assert.Same(service.AvailableEnergy, args.AvailableEnergy);
        Assert.Same(service.StartButtonState, args.StartButtonState);
        Assert.Equal(1, args.MaxEnergy);
        Assert.Equal((1, SimulationStartState.Energy), (args.AvailableEnergy.Value, args.StartButtonState.Value));

        var prep = game.Preparation();
        // Set on the key, past the editor. The ball built after the restart must carry 250, which
        // shows that teams are rebuilt from their keys.
        prep.Heroes.Keys[0].Health.Value = 250f;
        // Copies the values out, as the keys are live objects and comparing them with themselves
        // later would prove nothing.
        var heroes = prep.Heroes.Keys.Select(k => (k.WeaponType, k.Health.Value)).ToList();
        var enemies = prep.Enemies.Keys.Select(k => k.WeaponType).ToList();
        game.StartFight();
        Assert.Single(analytics.Named("extra_level_started"), e => (string?)e["tag"] == "Simulation");
        // The start takes energy from 1 to 0, and the button then offers an ad. The state tells
        // how a start would be paid, not whether an ad is available.
        Assert.Equal((0, SimulationStartState.Ads), (args.AvailableEnergy.Value, args.StartButtonState.Value));
        // The spending must also reach the saved progress, not only the value on screen.
        Assert.Equal(0, game.Progress.SimulationModel.Energy);
        Assert.False(prep.Heroes.Balls[0].CurrentView!.IsMovementStopped);
        var oldHero = prep.Heroes.Balls[0];

        ViewEventBus.Publish(new EventRequestRestartSimulation());
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
        // A restart is reported with the same event as leaving, told apart by its reason.
        Assert.Single(analytics.Named("extra_level_failed"), e => (string?)e["reason"] == "LevelRestart");
        Assert.True(oldHero.IsDestroyed);
        Assert.Equal(heroes, prep.Heroes.Keys.Select(k => (k.WeaponType, k.Health.Value)).ToList());
        Assert.Equal(enemies, prep.Enemies.Keys.Select(k => k.WeaponType).ToList());
        Assert.Equal(250f, prep.Heroes.Balls[0].ViewOrigin.Health.Value);

        // No energy and no ad: the start does nothing.
        Assert.False(Get.ViewVars.IsRewardedVideoAvailable.Value);
        var ball = prep.Heroes.Balls[0];
        ViewEventBus.Publish(new EventRequestStartSimulationFight());
        // There is no event to wait for when nothing should happen, so a few steps give an
        // unwanted start time to show.
        game.Step(10);
        Assert.Equal(SimulationSubStageName.SimulationPrepare, game.SandboxSubStage());
        // The same instance, so the refused start has not rebuilt the team either.
        Assert.Same(ball, prep.Heroes.Balls[0]);
        Assert.True(ball.CurrentView!.IsMovementStopped);
        Assert.Equal(0, args.AvailableEnergy.Value);
    }

    [Fact]
    public void Both_teams_falling_together_is_an_enemy_win_that_still_pays_and_the_ad_adds_the_multiple()
    {
        using var game = SandboxGame.Create(gameEconomy: d =>
        {
            // With a reward of 50 and a multiple of 2 the fight itself pays 50 and the ad adds 50
            // × 2 = 100, making 150 in all. The constants are stored as text.
            SandboxGame.SetConstant(d, SimulationResultSubStage.RewardKey, "50");
            SandboxGame.SetConstant(d, SimulationResultSubStage.AdMultiplierKey, "2");
        });
        game.BootToCampaign().OpenSandbox();
        var prep = game.Preparation();
        var args = game.Sandbox().Args!;
        // A copy of the list, so it still names the team that fought after the editor has rebuilt
        // its own.
        var enemyTeam = prep.Enemies.Keys.ToList();
        game.StartFight();
        long before = SandboxGame.Soft;

        // The enemy falls first in the step, the hero right after it.
        ((EnemyCharacter)prep.Enemies.Balls[0]).ForceDestroy();
        ((HeroCharacter)prep.Heroes.Balls[0]).ForceDestroy();
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationResult, 30));
        var shown = game.Result().LastWinPopupArgs!;
        // A dead hero team decides the result, even though the enemy fell first and nobody is left
        // standing.
        Assert.False(shown.IsHeroWon);
        Assert.Equal(enemyTeam, shown.WonWeapons);
        Assert.Equal(AdPlacementsName, shown.AdRewardName);
        Assert.Equal(100, shown.AdReward!.Amount);
        // The basic reward is paid when the result appears, before the player continues and
        // whoever won.
        Assert.Equal(before + 50, SandboxGame.Soft);
        var paid = Assert.Single(Get.LevelViewVars.CurrentRewards);
        Assert.Equal(50, paid.Amount);
        Assert.True(game.Popups.IsPopupShowed(PopupType.SimulationWinPopup));

        game.ContinueFromWinner(true);
        // Continuing returns to the editor at once, in the same call; the extra is paid only after
        // the ad has been watched.
        Assert.Equal(SimulationSubStageName.SimulationPrepare, game.SandboxSubStage());
        game.WatchAd();
        Assert.True(game.StepUntil(() => SandboxGame.Soft == before + 150, 60), "The watched ad did not pay the extra.");

        // Back in the editor with the same teams.
        Assert.Equal(args.HeroOrigins!.Select(k => k.WeaponType), prep.Heroes.Keys.Select(k => k.WeaponType));
        // The types are compared here, not the keys themselves, since the rebuild may make new
        // ones.
        Assert.Equal(enemyTeam.Select(k => k.WeaponType), prep.Enemies.Keys.Select(k => k.WeaponType));
        Assert.All(prep.Heroes.Balls, b => Assert.False(b.IsDestroyed));
    }

    [Fact]
    public void With_a_single_weapon_row_both_teams_take_that_weapon_and_the_fight_runs()
    {
        using var game = SandboxGame.Create(heroesEconomy: d =>
        {
            var rows = (Newtonsoft.Json.Linq.JArray)d["SimulationHeroes"]!;
            // Removing at index 1 until one row is left keeps the first row, so no second weapon
            // can be drawn for the enemy.
            while (rows.Count > 1)
            {
                rows.RemoveAt(1);
            }
        });
        game.BootToCampaign().OpenSandbox();
        var prep = game.Preparation();
        var only = Assert.Single(prep.Origins).WeaponType;
        Assert.Equal(only, Assert.Single(prep.Heroes.Keys).WeaponType);
        Assert.Equal(only, Assert.Single(prep.Enemies.Keys).WeaponType);
        // StartFight asserts that the fight is reached, so no check has to follow.
        game.StartFight();
    }

    private const string AdPlacementsName = Monetization.AdPlacements.RV_SIMULATION_AFTERWIN;

    [Fact]
    public void The_sandbox_is_played_from_the_menu_through_a_fight_to_the_winner_and_back()
    {
        using var game = SandboxGame.Create();
        game.BootToCampaign().OpenSandbox();
        ViewEventBus.Publish(new EventRequestAddSimulationHero(CharacterType.Hero));
        game.Step(2);
        ViewEventBus.Publish(new EventRequestAddSimulationHero(CharacterType.Enemy));
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
        var prep = game.Preparation();
        Assert.Equal((2, 2), (prep.Heroes.Count, prep.Enemies.Count));
        game.StartFight();
        // The fight plays out by itself; the limit of 10,800 steps only stops one that never ends.
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationResult, 60 * 180), "The fight never ended.");
        // Either team may win, so the expected winner is worked out from the level's state, with
        // the heroes checked first: if they are dead the enemy has won, even when both teams are.
        bool heroesDead = SimulationFightSubStage.AreHeroesDead(Get.LevelViewVars);
        Assert.True(heroesDead || SimulationFightSubStage.AreEnemiesDead(Get.LevelViewVars));
        Assert.Equal(!heroesDead, game.Result().LastWinPopupArgs!.IsHeroWon);
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.SimulationWinPopup), 60));
        game.Step(30);
        // Declines the extra, so the way back to the editor runs without an ad.
        game.ContinueFromWinner(false);
        Assert.True(game.StepUntil(() => game.SandboxSubStage() is SimulationSubStageName.SimulationPrepare, 60));
        // Both teams are back at full number, including the balls that fell in the fight.
        Assert.Equal((2, 2), (prep.Heroes.Count, prep.Enemies.Count));

        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelAbandoned, null, FeatureContentType.None));
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 900));
        Assert.True(game.Popups.IsPopupShowed(PopupType.CampaignScreen));
        // The menu must be left running at normal speed, whatever the sandbox did before.
        Assert.Equal(1f, Engine.Time.TimeScale);
    }
}
