/*
 * Runs TutorialSystem inside a complete FlowGame, stepped frame by frame and driven by clicks, to
 * see when modules start, how they end and who holds input and saving meanwhile. The helper
 * properties ask ServiceLocator on each read, so they need a booted game and follow whichever one
 * is running, even when a test runs two in turn. Some tests play the first module for real. Others
 * use StartStuck to hold both locks and then check that a progress load or the return to the
 * campaign releases them.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Retention;
using Rondo.Tests.GameFlow;
using Rondo.UI;

namespace Rondo.Tests.Retention;

/// <summary>The tutorial in the running game, from a fresh save. "Locked" is the tutorial's own input lock.</summary>
public sealed class TutorialGameTests
{
    private static TutorialSystem System => ServiceLocator.Get<TutorialSystem>()!;

    /// <summary>
    /// Looks for the tutorial itself among the blockers, so a block held by something else does not
    /// count.
    /// </summary>
    private static bool Locked => ServiceLocator.Get<InputService>()!.Blockers.Contains(System);

    private static bool Saving => ServiceLocator.Get<ProgressService>()!.SavingEnabled;

    /// <summary>
    /// Takes both locks and then waits for a sub-stage that the tests using it do not reach, so
    /// only something outside the module can end it.
    /// </summary>
    private static TutorialModuleData Stuck() => TutorialModuleReader.Parse("""
        { "ModuleSteps": [ { "Actions": [
            { "Kind": "ToggleInput", "InputActive": false },
            { "Kind": "ToggleSaving", "SavingDisabled": true },
            { "Kind": "WaitForSubStage", "SubStageName": "RescuePrisonFight" } ] } ] }
        """, "Stuck")!;

    /// <summary>
    /// Loads the authored modules plus the stuck one, starts it by id and confirms that both locks
    /// are held. Without those checks, a later "not locked" could pass because nothing was ever
    /// locked.
    /// </summary>
    private static void StartStuck()
    {
        var data = TutorialSystem.LoadModuleData();
        data.Add(Stuck());
        System.Runner.Load(data, (_, _) => null);
        Assert.True(System.TryStartModule("Stuck"));
        Assert.True(Locked);
        Assert.False(Saving);
    }

    [Fact]
    public void On_a_fresh_save_the_pointer_shows_over_start_and_the_tap_completes_the_first_module()
    {
        using var game = new FlowGame().BootToCampaign();
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.TutorialAskClickWindow), 120));
        Assert.Equal("FirstStart", System.CurrentModuleId);
        Assert.True(Get.TutorialVars.IsTutorialActive.Value);
        Assert.True(Locked);
        // The offer window asks this gate before it pops up by itself.
        Assert.Contains(ServiceLocator.GetAllDerivedFrom<ITutorialGate>(), static g => g.IsTutorialModuleRunning);

        var window = game.Popups.GetPopupByType<TutorialAskClickWindow>(PopupType.TutorialAskClickWindow)!;
        Assert.Equal("StartButton", window.PointedElement!.SceneObject.Name);
        Assert.Same(window.PointedElement, System.GetTutorialElement(TutorialElementType.LevelStart, null));
        Assert.Null(System.GetTutorialElement(TutorialElementType.None, null));
        game.Step(2);
        var pointer = Rondo.Engine.UI.EventSystem.ScreenCenterOf(game.Find("TutorialButtonRoot"));
        // Compares screen centres after two frames of settling. Less than 2 units apart counts as
        // being over the button.
        Assert.True(Vector2Distance(pointer, Rondo.Engine.UI.EventSystem.ScreenCenterOf(game.Find("StartButton"))) < 2f);

        game.Click("StartButton");
        Assert.False(game.Popups.IsPopupShowed(PopupType.TutorialAskClickWindow));
        Assert.Equal("", System.CurrentModuleId);
        Assert.False(Locked);
        Assert.False(Get.TutorialVars.IsTutorialActive.Value);
        Assert.DoesNotContain(ServiceLocator.GetAllDerivedFrom<ITutorialGate>(), static g => g.IsTutorialModuleRunning);
        // The tap has two effects: it ends the module, and it still works as a press on Start, so
        // the level begins.
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 120), "The tap on the pointed Start started no level.");
        // Waits for the saved progress and not only the one in memory, since the completion has to
        // survive a restart.
        Assert.NotNull(game.StepUntilSaved(p => p.CompletedTutorModules.Contains("FirstStart")));
    }

    [Fact]
    public void A_returning_player_who_finished_the_first_module_is_not_shown_it_again()
    {
        using var game = new FlowGame(p => p.CompletedTutorModules.Add("FirstStart")).BootToCampaign();
        // On a fresh save the pointer must come within 120 steps, so its absence after 180 means
        // it was held back and is not merely late.
        game.Step(180);
        Assert.False(game.Popups.IsPopupShowed(PopupType.TutorialAskClickWindow));
        Assert.False(System.IsAnyTutorialActive);
        Assert.True(System.IsStartTutorialPassed);
    }

    [Fact]
    public void The_progress_load_stops_a_stuck_module_and_hands_back_input_and_saving()
    {
        using var game = new FlowGame(p => p.CompletedTutorModules.Add("FirstStart")).BootToCampaign();
        StartStuck();

        // Publishes a progress load by hand while the module is running. The release may take a
        // few frames, hence the three steps before the checks.
        ServiceLocator.Get<ProgressService>()!.PublishProgressLoaded(null);
        game.Step(3);
        Assert.False(Locked);
        Assert.True(Saving);
        Assert.False(System.IsAnyTutorialActive);
        Assert.False(Get.TutorialVars.IsTutorialActive.Value);
    }

    [Fact]
    public void A_module_still_stuck_when_its_level_ends_is_stopped_back_on_the_campaign_screen()
    {
        using var game = new FlowGame(p => p.CompletedTutorModules.Add("FirstStart")).BootToCampaign();
        game.Click("StartButton");
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 120));
        game.Step(5);
        // Started inside the level, so that the module is still waiting when the level is left.
        StartStuck();

        // Stands for a lost level: this request brings the player back to the menu without a fight
        // being played.
        ViewEventBus.Publish(new EventRequestReturnToMenu(ReturnToMenuReason.LevelFailed, new LevelViewOrigin { LevelId = 1, LevelType = LevelType.Default }, FeatureContentType.None));
        // Both conditions are needed, because the sub-stage and the stage are separate values and
        // the return is over only when both have arrived.
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign && Get.ViewVars.CurrentStage.Value == StageName.Meta, 400));
        game.Step(2);
        Assert.False(Locked);
        Assert.True(Saving);
        Assert.False(System.IsAnyTutorialActive);
    }

    [Fact]
    public void A_restart_in_the_middle_of_the_first_module_starts_it_again_with_input_and_saving_on()
    {
        // Both games use this directory, so the second loads what the first wrote. The new Guid
        // keeps runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "rondo-tutorial-restart-" + Guid.NewGuid().ToString("N"));
        // The block ends the first game before the second one opens the same directory and
        // registers its own services.
        using (var first = new FlowGame(dataDirectory: dir).BootToCampaign())
        {
            Assert.True(first.StepUntil(() => System.IsAnyTutorialActive, 120));
            // Forces the save while the module is active, the moment at which a stored lock or a
            // completion noted too early would do harm.
            ServiceLocator.Get<ProgressService>()!.ForceSaveProgress();
            first.SavedProgress();
        }

        // Only boots, so that the locks can be checked before the campaign screen starts the
        // module again.
        using var game = new FlowGame(dataDirectory: dir).Boot();
        game.Step(2);
        Assert.False(Locked);
        Assert.True(Saving);
        Assert.True(game.StepUntil(() => game.MetaSubStage is MetaSubStageName.MetaScreenCampaign));
        Assert.True(game.StepUntil(() => game.Popups.IsPopupShowed(PopupType.TutorialAskClickWindow), 120));
        Assert.Equal("FirstStart", System.CurrentModuleId);
    }

    private static float Vector2Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}
