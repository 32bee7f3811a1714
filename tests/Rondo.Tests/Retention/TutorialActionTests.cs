/*
 * Checks tutorial actions one at a time, without a running game. JSON goes through
 * TutorialModuleReader to become action data, TutorialActionsFactory turns that into an action,
 * and Execute runs it against a FakeTutorialHost with a callback that counts completions in done.
 * The host holds deferred work until Advance is called, so the test decides when a frame or a wait
 * passes. Events from outside are sent by hand, through ViewEventBus or
 * TutorialElement.SendRegistrationEvent. CheatExecute is the forced way to the end, and must lead
 * to the same single completion.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Retention;
using Rondo.Tests.TestSupport;
using Rondo.UI;

namespace Rondo.Tests.Retention;

public sealed class TutorialActionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the engine and the host's
    /// queue, windows and switches start fresh, and Dispose shuts the engine down after the case.
    /// </summary>
    private readonly GameTestEngine _engine = new GameTestEngine().Boot();
    private readonly FakeTutorialHost _host = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Wraps one action object in the smallest module that parses, one step with one action, and
    /// hands back that action's data. The raw string starts with two dollar signs, so single braces
    /// stay JSON and only the doubled ones are filled in.
    /// </summary>
    private static TutorialActionData Data(string json) =>
        TutorialModuleReader.Parse($$"""{ "ModuleSteps": [ { "Actions": [ {{json}} ] } ] }""", "T")!.ModuleSteps[0].Actions[0]!;

    /// <summary>
    /// Rows give nothing but the Kind, so building must also work when the other fields are left
    /// out. The Kind text and the class name need not match: CloseEscapableWindows builds
    /// TutorialAction_CloseWindows.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { """{ "Kind": "AskShowInWindow" }""", typeof(TutorialAction_AskShowInWindow) },
        { """{ "Kind": "ShowAllScroll" }""", typeof(TutorialAction_ShowAllScroll) },
        { """{ "Kind": "CloseEscapableWindows" }""", typeof(TutorialAction_CloseWindows) },
        { """{ "Kind": "ToggleInput" }""", typeof(TutorialAction_ToggleInput) },
        { """{ "Kind": "Delay" }""", typeof(TutorialAction_Delay) },
        { """{ "Kind": "AskClickInWindow" }""", typeof(TutorialAction_AskClickInWindow) },
        { """{ "Kind": "SetCurrency" }""", typeof(TutorialAction_SetCurrency) },
        { """{ "Kind": "ToggleSaving" }""", typeof(TutorialAction_ToggleSaving) },
        { """{ "Kind": "WaitShowPopup" }""", typeof(TutorialAction_WaitShowPopup) },
        { """{ "Kind": "WaitHidePopup" }""", typeof(TutorialAction_WaitHidePopup) },
        { """{ "Kind": "MiscAction" }""", typeof(TutorialAction_MiscAction) },
        { """{ "Kind": "HidePopup" }""", typeof(TutorialAction_HidePopup) },
        { """{ "Kind": "ShowPopup" }""", typeof(TutorialAction_ShowPopup) },
        { """{ "Kind": "WaitTutorialElementRegister" }""", typeof(TutorialAction_WaitTutorialElementRegister) },
        { """{ "Kind": "WaitForSubStage" }""", typeof(TutorialAction_WaitForSubStage) },
        { """{ "Kind": "MoveBallSpawner" }""", typeof(TutorialAction_MoveBallSpawner) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_factory_builds_each_kind_from_its_data(string json, Type expected)
    {
        // IsType wants the exact class, so a derived or shared base action does not pass.
        Assert.IsType(expected, TutorialActionsFactory.CreateTutorialAction(Data(json), _host));
    }

    [Fact]
    public void The_factory_builds_nothing_for_missing_data()
    {
        // A parsed action list can hold null where a kind is unknown. The factory answers null for
        // it instead of throwing, so a caller has to check the result.
        Assert.Null(TutorialActionsFactory.CreateTutorialAction(null, _host));
    }

    /// <summary>How an action ends: at once, after time, or on an outside event (published by the test).</summary>
    public static TheoryData<string, float, string?> Completions => new()
    {
        { """{ "Kind": "ToggleInput", "InputActive": false }""", 0, null },
        { """{ "Kind": "ToggleSaving", "SavingDisabled": true }""", 0, null },
        { """{ "Kind": "CloseEscapableWindows" }""", 0, null },
        { """{ "Kind": "SetCurrency", "Type": "Soft", "Amount": 500 }""", 0, null },
        { """{ "Kind": "MiscAction", "ActionType": "HideGlowWindow" }""", 0, null },
        { """{ "Kind": "MiscAction", "ActionType": "SetTutorialComplete" }""", 0, null },
        { """{ "Kind": "HidePopup", "PopupType": "ShopScreen" }""", 0, null },
        { """{ "Kind": "ShowPopup", "PopupType": "ShopScreen" }""", 0, null },
        { """{ "Kind": "WaitShowPopup", "PopupType": "ShopScreen" }""", 0, null },
        { """{ "Kind": "WaitHidePopup", "PopupType": "ShopScreen" }""", 0, null },
        { """{ "Kind": "MoveBallSpawner", "PositionX": 3 }""", 0, null },
        { """{ "Kind": "AskShowInWindow" }""", 0, null },
        { """{ "Kind": "ShowAllScroll" }""", 0, null },
        { """{ "Kind": "AskShowInWindow", "PopupType": "ShopScreen", "WaitTime": 2 }""", 2, null },
        { """{ "Kind": "ShowAllScroll", "PopupType": "ShopScreen", "Duration": 1.5 }""", 1.5f, null },
        { """{ "Kind": "Delay", "Seconds": 3 }""", 3, null },
        { """{ "Kind": "WaitForSubStage", "SubStageName": "Fight" }""", 0, "substage" },
        { """{ "Kind": "WaitTutorialElementRegister", "ElementType": "HeroCard", "CollectionArgs": "2" }""", 0, "element" },
    };

    /// <summary>
    /// Takes each row through its normal end. Rows with 0 seconds and no outside event must
    /// complete inside Execute itself, the popup waits included, because the fake host reports no
    /// popup at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Completions))]
    public void Each_action_completes_once_when_its_wait_ends(string json, float seconds, string? outside)
    {
        var action = TutorialActionsFactory.CreateTutorialAction(Data(json), _host)!;
        int done = 0;
        action.Execute(() => done++);
        // Time is checked on both sides of the wait. For 2 seconds the clock goes to 1.8, where
        // nothing may have completed, and then to 2.2, where it must have. Overshooting by a tenth
        // keeps float rounding at the exact limit from deciding the result.
        if (seconds > 0)
        {
            _host.Advance(seconds * 0.9f);
            Assert.Equal(0, done);
            _host.Advance(seconds * 0.2f);
        }

        if (outside == "substage")
        {
            // The row waits for Fight, so another sub-stage being shown must leave the action
            // waiting. Only the second publish may end it, and it does so at once, without an
            // Advance.
            ViewEventBus.Publish(new EventSubStageShowed(SubStageName.PowerUpSelection));
            Assert.Equal(0, done);
            ViewEventBus.Publish(new EventSubStageShowed(SubStageName.Fight));
        }
        else if (outside == "element")
        {
            // Both elements are HeroCard and differ only in their collection argument, while the
            // row waits for "2". Registering on enable is off so that the test alone decides when
            // the registration events go out.
            var other = new SceneObject("Other").AddComponent<TutorialElement>().Setup(TutorialElementType.HeroCard, null, registerSelfOnEnable: false);
            other.CollectionArg = "1";
            other.SendRegistrationEvent(true);
            var card = new SceneObject("Card").AddComponent<TutorialElement>().Setup(TutorialElementType.HeroCard, null, registerSelfOnEnable: false);
            card.CollectionArg = "2";
            card.SendRegistrationEvent(true);
            // The matching registration does not complete the action inside the event. The count
            // stays 0 until the host runs its next frame.
            Assert.Equal(0, done);
            _host.Advance();
        }

        Assert.Equal(1, done);
        // Neither a forced finish nor ten more seconds after the end may call back again. A second
        // callback would make whoever runs the actions advance twice.
        action.CheatExecute();
        _host.Advance(10);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Runs the same rows but forces the end before any time passes or any event arrives. Rows that
    /// already completed in Execute must ignore the force, and the waiting ones must complete
    /// within it, so the count is 1 either way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Completions))]
    public void Each_action_ends_at_once_when_forced(string json, float seconds, string? outside)
    {
        // The shared rows carry three values, so the method has to accept all three. The discards
        // mark the two it does not use.
        _ = seconds;
        _ = outside;
        var action = TutorialActionsFactory.CreateTutorialAction(Data(json), _host)!;
        int done = 0;
        action.Execute(() => done++);
        action.CheatExecute();
        Assert.Equal(1, done);
        // An empty queue shows that the forced action also dropped its timer. For the Delay row,
        // the callback due at 3 seconds must be gone.
        Assert.Equal(0, _host.PendingCount);
    }

    /// <summary>
    /// The two flags have opposite senses: InputActive false and SavingDisabled true both switch
    /// something off. The host starts with both on, so the first pair has to change them and the
    /// second has to change them back.
    /// </summary>
    [Fact]
    public void Input_and_saving_switch_both_ways()
    {
        TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "ToggleInput", "InputActive": false }"""), _host)!.Execute(() => { });
        TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "ToggleSaving", "SavingDisabled": true }"""), _host)!.Execute(() => { });
        Assert.False(_host.InputActive);
        Assert.False(_host.SavingEnabled);
        TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "ToggleInput", "InputActive": true }"""), _host)!.Execute(() => { });
        TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "ToggleSaving", "SavingDisabled": false }"""), _host)!.Execute(() => { });
        Assert.True(_host.InputActive);
        Assert.True(_host.SavingEnabled);
    }

    [Fact]
    public void Ask_click_shows_its_window_on_the_next_frame_and_completes_on_the_tap()
    {
        var start = new SceneObject("Start").AddComponent<TutorialElement>().Setup(TutorialElementType.LevelStart, null, registerSelfOnEnable: false);
        // The action names no collection argument, and the host looks a missing one up as the
        // empty string, so that is the key to register under.
        _host.Elements[(TutorialElementType.LevelStart, "")] = start;
        int done = 0;
        var action = TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "AskClickInWindow", "TutorialElementType": "LevelStart", "GlowScale": 1.5 }"""), _host)!;
        action.Execute(() => done++);
        // Execute only queues the showing. Advance with no time added counts as the next frame and
        // opens the window.
        Assert.Empty(_host.Windows);
        _host.Advance();
        var window = Assert.Single(_host.Windows);
        Assert.Same(start, window.PointerData.TutorElement);
        Assert.Equal(1.5f, window.Scale);
        Assert.Equal(0, done);
        // Pressing removes the window from the host's list and runs its continue callback, which
        // is what completes the action.
        _host.PressAskClickContinue(window);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// An ask-click that cannot be shown must still complete, or the module would wait for a tap
    /// that can never come.
    /// </summary>
    [Fact]
    public void Ask_click_completes_without_a_window_when_no_element_or_no_window_can_be_found()
    {
        int done = 0;
        var action = TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "AskClickInWindow", "TutorialElementType": "HeroCard" }"""), _host)!;
        action.Execute(() => done++);
        _host.Advance();
        Assert.Equal(1, done);

        _host.Elements[(TutorialElementType.HeroCard, "")] = new SceneObject("Card").AddComponent<TutorialElement>();
        // From here the element is found but ShowAskClickWindow returns false. The same action
        // object is executed a second time, so it must not remember that it already completed: the
        // count goes from 1 to 2.
        _host.WindowAvailable = false;
        action.Execute(() => done++);
        _host.Advance();
        Assert.Equal(2, done);
        Assert.Empty(_host.Windows);
    }

    [Fact]
    public void An_ask_click_skipped_before_it_shows_never_opens_its_window()
    {
        _host.Elements[(TutorialElementType.LevelStart, "")] = new SceneObject("Start").AddComponent<TutorialElement>();
        int done = 0;
        var action = TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "AskClickInWindow", "TutorialElementType": "LevelStart" }"""), _host)!;
        action.Execute(() => done++);
        // Forced while the showing is still queued. The action must complete and also drop that
        // queued work, or the next Advance would open a window nobody waits for.
        action.CheatExecute();
        _host.Advance();
        Assert.Equal(1, done);
        Assert.Empty(_host.Windows);
    }

    [Fact]
    public void A_shown_ask_click_forced_to_finish_presses_its_continue_once()
    {
        _host.Elements[(TutorialElementType.LevelStart, "")] = new SceneObject("Start").AddComponent<TutorialElement>();
        int done = 0;
        var action = TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "AskClickInWindow", "TutorialElementType": "LevelStart" }"""), _host)!;
        action.Execute(() => done++);
        _host.Advance();
        // Once the window is up, the force goes through the host's continue press. That is the
        // only thing that takes an entry out of Windows, and its callback gives the single
        // completion.
        action.CheatExecute();
        Assert.Equal(1, done);
        Assert.Empty(_host.Windows);
    }
    [Fact]
    public void An_ask_click_whose_control_goes_away_hides_its_window_and_completes_once()
    {
        // The two elements share a type, so the action has to compare the element itself, not its
        // type, to know that its own control left.
        var card = new SceneObject("Card").AddComponent<TutorialElement>().Setup(TutorialElementType.HeroSelection, null, registerSelfOnEnable: false);
        var other = new SceneObject("Other").AddComponent<TutorialElement>().Setup(TutorialElementType.HeroSelection, null, registerSelfOnEnable: false);
        _host.Elements[(TutorialElementType.HeroSelection, "")] = card;
        int done = 0;
        var action = TutorialActionsFactory.CreateTutorialAction(Data("""{ "Kind": "AskClickInWindow", "TutorialElementType": "HeroSelection" }"""), _host)!;
        action.Execute(() => done++);
        _host.Advance();
        var window = Assert.Single(_host.Windows);

        // Another control leaving, or the pointed one registering again, changes nothing.
        other.SendRegistrationEvent(false);
        card.SendRegistrationEvent(true);
        Assert.Equal(0, done);

        // The pointed control leaving both hides the window and completes the action. The fake
        // only notes the hide in Hidden, so the window's callback can still be called below, like
        // a tap that arrives late.
        card.SendRegistrationEvent(false);
        Assert.Equal(1, done);
        Assert.Contains(PopupType.TutorialAskClickWindow, _host.Hidden);

        // A late tap on the window that went, or a later leave, does not complete it again.
        window.ContinueCallback!();
        card.SendRegistrationEvent(false);
        Assert.Equal(1, done);
    }
}
