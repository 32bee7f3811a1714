/*
 * Runs tutorial modules inside a booted game and checks what the player would see: the glow, the
 * info popup, the input lock, saving and the debug panel. Campaign boots to the campaign screen
 * and reloads the runner with the test's JSON modules added, after which a test starts one by id
 * and steps frames until the module's actions have had their effect. System, Locked and Saving
 * look their services up on every read, so they need a running game. The last two tests leave the
 * campaign aside and check the glow's argument text, for the game's own modules and for single
 * strings.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Retention;
using Rondo.Tests.GameFlow;
using Rondo.Tests.TestSupport;
using Rondo.UI;

namespace Rondo.Tests.Retention;

/// <summary>The glow window, the info popup and the debug panel's tutorial rows in the running game, driven by modules.</summary>
public sealed class TutorialWindowGameTests
{
    /// <summary>
    /// The first step stays open through WaitHidePopup until the campaign screen closes, which
    /// pressing Start brings about. The second step then undoes the first by hiding the glow and
    /// turning input back on.
    /// </summary>
    private const string GlowModule = """
        { "ModuleSteps": [
            { "Actions": [
                { "Kind": "ToggleInput", "InputActive": false },
                { "Kind": "ShowPopup", "PopupType": "TutorialGlowWindow", "Args": "Element=LevelStart; Popup=CampaignScreen; Message=Tap Start to play" },
                { "Kind": "WaitHidePopup", "PopupType": "CampaignScreen" } ] },
            { "Actions": [
                { "Kind": "MiscAction", "ActionType": "HideGlowWindow" },
                { "Kind": "ToggleInput", "InputActive": true } ] } ] }
        """;

    /// <summary>
    /// The step waits for the popup it has just shown, so closing that popup is what ends the
    /// module.
    /// </summary>
    private const string InfoModule = """
        { "ModuleSteps": [ { "Actions": [
            { "Kind": "ShowPopup", "PopupType": "TutorialInfoPopup", "Args": "Swipe across the field to fling your heroes." },
            { "Kind": "WaitHidePopup", "PopupType": "TutorialInfoPopup" } ] } ] }
        """;

    /// <summary>Turns input and saving off and ends with both still off, its glow still up.</summary>
    private const string CarelessModule = """
        { "ModuleSteps": [
            { "Actions": [
                { "Kind": "ToggleInput", "InputActive": false },
                { "Kind": "ToggleSaving", "SavingDisabled": true },
                { "Kind": "ShowPopup", "PopupType": "TutorialGlowWindow", "Args": "Element=LevelStart" } ] },
            { "Actions": [ { "Kind": "Delay", "Seconds": 0.2 } ] } ] }
        """;

    /// <summary>
    /// The delays are far longer than a test runs, so any progress must come from the debug panel's
    /// buttons.
    /// </summary>
    private const string SlowModule = """
        { "ModuleSteps": [
            { "Actions": [ { "Kind": "Delay", "Seconds": 100 } ] },
            { "Actions": [ { "Kind": "Delay", "Seconds": 100 } ] } ] }
        """;

    private static TutorialSystem System => ServiceLocator.Get<TutorialSystem>()!;

    /// <summary>
    /// Asks whether the tutorial system itself is among the blockers, so a lock held by something
    /// else does not count.
    /// </summary>
    private static bool Locked => ServiceLocator.Get<InputService>()!.Blockers.Contains(System);

    private static bool Saving => ServiceLocator.Get<ProgressService>()!.SavingEnabled;

    /// <summary>A returning player on the campaign screen, with these modules loaded beside the game's own (no triggers).</summary>
    private static FlowGame Campaign(params (string Id, string Json)[] modules)
    {
        // FirstStart is put into the saved progress before boot, which makes the player a
        // returning one.
        var game = new FlowGame(p => p.CompletedTutorModules.Add("FirstStart")).BootToCampaign();
        var data = TutorialSystem.LoadModuleData();
        foreach (var (id, json) in modules)
        {
            data.Add(TutorialModuleReader.Parse(json, id)!);
        }

        // Loads the game's modules and the test's together. The null trigger for every id means no
        // module starts by itself, so a test has to call TryStartModule.
        System.Runner.Load(data, (_, _) => null);
        return game;
    }

    private static TutorialGlowWindow Glow(FlowGame game) => game.Popups.GetPopupByType<TutorialGlowWindow>(PopupType.TutorialGlowWindow)!;

    [Fact]
    public void A_module_glows_around_start_and_the_tap_through_the_glow_starts_the_level_and_ends_the_module()
    {
        using var game = Campaign(("Glow", GlowModule));
        Assert.True(System.TryStartModule("Glow"));
        game.Step(2);
        var glow = Glow(game);
        Assert.True(glow.IsShowed);
        Assert.Equal("Tap Start to play", glow.SpeechText!.Value);
        // The two rectangles belong to different windows, so they are compared by their centres on
        // screen, with less than one unit of difference allowed.
        Assert.True(Vector2.Distance(EventSystem.ScreenCenterOf(glow.GlowRect!), EventSystem.ScreenCenterOf(game.Find("StartButton"))) < 1f);

        game.Click("StartButton");
        // The module ends when the campaign screen closes. The change to the gameplay stage is
        // awaited separately below because it may come later.
        Assert.True(game.StepUntil(() => !System.IsAnyTutorialActive, 300), "The tap on Start never ended the glow's step.");
        Assert.False(glow.IsShowed);
        Assert.False(Locked);
        Assert.True(game.StepUntil(() => Get.ViewVars.CurrentStage.Value == StageName.Gameplay, 300));
        // Checks the written save and not just the state in memory, so it steps until a save
        // holding the id turns up.
        Assert.NotNull(game.StepUntilSaved(p => p.CompletedTutorModules.Contains("Glow")));
    }

    [Fact]
    public void A_module_finished_early_closes_its_glow_without_pressing_the_control()
    {
        using var game = Campaign(("Glow", GlowModule));
        Assert.True(System.TryStartModule("Glow"));
        game.Step(2);
        Assert.True(Glow(game).IsShowed);

        // Auto-completing ends the wait even though the campaign screen is still open, and then
        // runs the second step, which takes the glow down and frees input.
        System.AutoCompleteCurrentModule();
        Assert.True(game.StepUntil(() => !System.IsAnyTutorialActive, 30));
        Assert.False(Glow(game).IsShowed);
        Assert.False(Locked);
        // The screen is still up, which shows that Start was not pressed on the player's behalf.
        Assert.True(game.Popups.IsPopupShowed(PopupType.CampaignScreen));
        Assert.True(System.IsTutorialModuleCompleted("Glow"));
    }

    [Fact]
    public void The_info_popup_shows_the_modules_text_ignores_the_back_key_and_its_button_ends_the_step()
    {
        using var game = Campaign(("Info", InfoModule));
        Assert.True(System.TryStartModule("Info"));
        game.Step(2);
        var info = game.Popups.GetPopupByType<TutorialInfoPopup>(PopupType.TutorialInfoPopup)!;
        Assert.True(info.IsShowed);
        Assert.Equal("Swipe across the field to fling your heroes.", info.InfoText!.Value);

        // Back must not close the popup, because closing it would end the step and complete the
        // module without the button.
        game.Input.PressKey(Key.Back);
        game.Step(2);
        Assert.True(info.IsShowed);
        Assert.True(System.IsAnyTutorialActive);

        game.Click("ContinueButton");
        Assert.True(game.StepUntil(() => !info.IsShowed, 60));
        Assert.False(System.IsAnyTutorialActive);
        Assert.NotNull(game.StepUntilSaved(p => p.CompletedTutorModules.Contains("Info")));
    }

    [Fact]
    public void A_chain_that_ends_with_input_and_saving_off_and_its_glow_up_hands_all_three_back()
    {
        using var game = Campaign(("Careless", CarelessModule));
        Assert.True(System.TryStartModule("Careless"));
        game.Step(2);
        Assert.True(Locked);
        Assert.False(Saving);
        Assert.True(Glow(game).IsShowed);

        // No step of this module reverses the first one, so the lock, the saving switch and the
        // glow have to be restored by the system when the chain ends.
        Assert.True(game.StepUntil(() => !System.IsAnyTutorialActive, 120));
        Assert.False(Locked);
        Assert.True(Saving);
        Assert.False(Glow(game).IsShowed);
    }

    [Fact]
    public void A_glow_request_naming_a_missing_control_is_logged_and_shows_nothing()
    {
        using var game = Campaign();
        using var log = Log.Capture();
        // The request goes straight onto the view bus with no module running. Its text is well
        // formed, but the campaign screen has no such element, so the lookup is what fails.
        ViewEventBus.Publish(new EventRequestShowPopup(PopupType.TutorialGlowWindow, "Element=UpgradeButton"));
        game.Step();
        Assert.False(game.Popups.IsPopupShowed(PopupType.TutorialGlowWindow));
        Assert.True(log.Contains("Tutor element 'UpgradeButton' not found. Glow window skipped.", LogLevel.Error));
    }

    [Fact]
    public void The_debug_panel_skips_a_step_finishes_a_module_stops_modules_from_starting_and_marks_one_done()
    {
        using var game = Campaign(("Slow", SlowModule), ("Other", InfoModule));
        // The panel's template is registered here, before ShowPopup asks for it.
        UiTemplates.RegisterPopup(game.Host.Templates, PopupType.CheatPopup, CheatPopup.BuildTemplate);
        Assert.True(System.TryStartModule("Slow"));
        game.Popups.ShowPopup(PopupType.CheatPopup);
        var panel = game.Popups.GetPopupByType<CheatPopup>(PopupType.CheatPopup)!;
        // The text counts steps from one while CurrentStepIndex counts from zero, so index 0 reads
        // "step 1" and, after the skip, index 1 reads "step 2".
        Assert.StartsWith("Tutorial: Slow, step 1", panel.TutorialStatusText!.Value, StringComparison.Ordinal);
        Assert.Contains("Start passed", panel.TutorialStatusText.Value, StringComparison.Ordinal);

        panel.SkipTutorialStepButton!.Press();
        Assert.Equal(1, System.CurrentStepIndex);
        Assert.StartsWith("Tutorial: Slow, step 2", panel.TutorialStatusText.Value, StringComparison.Ordinal);

        panel.AutoCompleteTutorialButton!.Press();
        // Auto-complete ends the current step at once but a following step a frame after it
        // starts, so frames must run before the module is over.
        game.Step(2);
        Assert.False(System.IsAnyTutorialActive);
        Assert.True(System.IsTutorialModuleCompleted("Slow"));

        panel.TutorialSkippingButton!.Press();
        Assert.True(System.IsTutorialSkipped);
        Assert.Contains("skipping", panel.TutorialStatusText.Value, StringComparison.Ordinal);
        Assert.Equal("Allow modules", panel.TutorialSkippingButton.GetComponentInChildren<Text>()!.Value);
        // While skipping is on, even a direct start by id is refused, not just a start by trigger.
        Assert.False(System.TryStartModule("Other"));
        panel.TutorialSkippingButton.Press();
        Assert.False(System.IsTutorialSkipped);

        // The panel's module list and its dropdown options share one order, so this index serves
        // for both.
        int other = panel.TutorialModules.ToList().IndexOf("Other");
        Assert.True(other >= 0);
        // Selects the row without raising the dropdown's change event. The button has to read the
        // selection when it is pressed.
        panel.TutorialModuleDropdown!.SetValueWithoutNotify(other);
        var completed = new List<string>();
        // Subscribed after Slow has finished, so the list holds what the button causes and nothing
        // earlier.
        using var token = new Subscription<EventTutorialModuleCompleted>(e => completed.Add(e.ModuleId ?? string.Empty));
        panel.CompleteTutorialModuleButton!.Press();
        Assert.Equal(new[] { "Other" }, completed);
        Assert.Equal("Other (done)", panel.TutorialModuleDropdown.Options[other].Text);
        // Skipping is off again by now, so the refusal comes from the module being recorded as
        // done.
        Assert.False(System.TryStartModule("Other"));
        Assert.NotNull(game.StepUntilSaved(p => p.CompletedTutorModules.Contains("Other") && p.CompletedTutorModules.Contains("Slow")));
    }

    [Fact]
    public void Every_glow_a_built_in_module_asks_for_is_well_formed()
    {
        // The modules' data is enough here, so the game is booted without going on to the campaign
        // screen.
        using var game = new FlowGame();
        game.Boot();
        var problems = new List<string>();
        foreach (var module in TutorialSystem.LoadModuleData())
        {
            foreach (var action in module.ModuleSteps.SelectMany(s => s.Actions).OfType<TutorialActionData_ShowPopup>())
            {
                // Checks the form of the text without looking an element up, since the named
                // controls may belong to screens that are not open. Problems are gathered first so
                // that one run reports them all.
                if (action.PopupType == PopupType.TutorialGlowWindow && !TutorialGlowArgs.IsWellFormed(action.Args, out var error))
                {
                    problems.Add(module.Id + ": " + error);
                }
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// A row gives the text, whether it parses, and a fragment expected in the reason. An element
    /// given as a number is refused, as are an unknown key, a zero width and a NaN coordinate. A
    /// world position without a size, such as "World=1,2", counts as neither of the two accepted
    /// forms.
    /// </summary>
    [Theory]
    [InlineData("Element=HeroCard; Arg=Sword; Message=Pick this one; Pointer=false; Flip=true", true, "")]
    [InlineData("World=1.5,-2; Size=300x200", true, "")]
    [InlineData("Element=HeroCard; Arg=Bow", false, "not found")]
    [InlineData("Elemnt=HeroCard", false, "not understood")]
    [InlineData("Element=7", false, "not understood")]
    [InlineData("World=1,2", false, "neither")]
    [InlineData("World=1,2; Size=0x10", false, "not understood")]
    [InlineData("World=1,NaN; Size=10x10", false, "not understood")]
    [InlineData("", false, "neither")]
    public void Glow_arguments_are_read_strictly(string args, bool valid, string error)
    {
        using var engine = new GameTestEngine().Boot();
        var host = new FakeTutorialHost();
        var card = new SceneObject("Card").AddComponent<TutorialElement>();
        // HeroCard with "Sword" is the one element the host knows, so the "Bow" row reads
        // correctly and then fails in the lookup.
        host.Elements[(TutorialElementType.HeroCard, "Sword")] = card;
        var data = TutorialGlowArgs.Parse(args, host, out var reason);
        Assert.Equal(valid, data != null);
        // The form check has no host to ask, so it accepts a text whose sole problem is a missing
        // element. For "Bow", valid is false and the error is "not found", so true is expected.
        Assert.Equal(valid || error == "not found", TutorialGlowArgs.IsWellFormed(args, out _));
        Assert.Contains(error, reason, StringComparison.Ordinal);
        if (args.StartsWith("Element", StringComparison.Ordinal) && data != null)
        {
            Assert.Same(card, data.PointerData.TutorElement);
            Assert.Equal("Pick this one", data.MessageKey);
            Assert.False(data.PointerData.HasPointer);
            Assert.True(data.PointerData.PointerFlippedVert);
        }
        else if (data != null)
        {
            Assert.Equal(new Vector3(1.5f, -2, 0), data.WorldGlowPosition);
            Assert.Equal(new Vector2(300, 200), data.GlowSize);
            // The world row does not mention a pointer, so this pins the default to a visible one.
            Assert.True(data.PointerData.HasPointer);
        }
    }

    /// <summary>A service-bus subscription held for the test's length.</summary>
    private sealed class Subscription<T> : IDisposable where T : EventBase
    {
        /// <summary>
        /// Kept so that Dispose can take the handler off the shared bus. Otherwise it would go on
        /// receiving events after its test.
        /// </summary>
        private readonly SubscriptionToken _token;

        public Subscription(Action<T> handler) => _token = ServiceEventBus.Subscribe(handler);

        public void Dispose() => ServiceEventBus.Unsubscribe(_token);
    }
}
