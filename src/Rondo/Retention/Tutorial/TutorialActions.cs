/*
 * Runs the single steps of a tutorial, each acting through ITutorialHost or ViewEventBus and then
 * reporting that it is done. Execute stores the callback and calls Run. Simple actions call
 * Complete inside Run, while waiting ones keep a timer handle, an event token or a popup and
 * complete when it fires. CheatExecute ends a wait early, and several actions also use it as their
 * normal ending because it releases the wait before completing. Complete clears the callback
 * before calling it, so a late second completion does nothing until Execute runs again.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>One thing a tutorial step does; it reports completion once through the callback given to Execute.</summary>
public interface ITutorialAction
{
    /// <summary>
    /// The callback may run before this method returns, because many actions complete inside Run.
    /// Callers must have their own state ready before the call.
    /// </summary>
    void Execute(Action onComplete);

    /// <summary>Forces the action to finish (a skipped step, a hard stop).</summary>
    void CheatExecute();

    bool NeedTrackInAnalytic { get; }
}

/// <summary>Base of the actions: keeps the data and the completion callback, which runs at most once per start.</summary>
public abstract class TutorialAction<TData>(TData data, ITutorialHost host) : ITutorialAction where TData : TutorialActionData
{
    /// <summary>
    /// Set only between Execute and Complete, which is what IsWaiting tests.
    /// </summary>
    private Action? _onComplete;

    public TData Data { get; } = data;

    protected ITutorialHost Host { get; } = host;

    public virtual bool NeedTrackInAnalytic => false;

    public void Execute(Action onComplete)
    {
        // Must be stored before Run, since Run may complete at once. A second Execute during a
        // wait replaces the callback, and the earlier one is then never called.
        _onComplete = onComplete;
        Run();
    }

    /// <summary>
    /// Enough for actions that finish inside Run. An action that holds a timer or subscription must
    /// override this and release it first.
    /// </summary>
    public virtual void CheatExecute() => Complete();

    protected bool IsWaiting => _onComplete != null;

    protected abstract void Run();

    protected void Complete()
    {
        var callback = _onComplete;
        // Cleared before the call because the callback may execute this same action again;
        // clearing afterwards would wipe out the new callback.
        _onComplete = null;
        callback?.Invoke();
    }
}

/// <summary>Points at a control through the ask-click window and completes on the tap.</summary>
public sealed class TutorialAction_AskClickInWindow(TutorialActionData_AskClickInWindow data, ITutorialHost host)
    : TutorialAction<TutorialActionData_AskClickInWindow>(data, host)
{
    /// <summary>
    /// Handle of the scheduled Show call, null once Show has started.
    /// </summary>
    private object? _pending;
    /// <summary>
    /// Set only from the moment the window is requested until the step ends, so a non-null value
    /// means there is a window to press or hide.
    /// </summary>
    private TutorialAskClickWindowData? _window;
    private SubscriptionToken? _leaveToken;

    public override bool NeedTrackInAnalytic => true;

    protected override void Run()
    {
        _window = null;
        _pending = Host.NextFrame(Show);
    }

    private void Show()
    {
        _pending = null;
        if (!IsWaiting)
        {
            return; // skipped before the window came up: it never opens
        }

        var window = new TutorialAskClickWindowData
        {
            ContinueCallback = OnContinue,
            MessageKey = Data.MessageKey,
            Scale = Data.GlowScale,
            PointerData = new TutorialPointerData
            {
                HasPointer = Data.HasPointer,
                PointerFlippedVert = Data.PointerFlippedVertically,
                ConvertFromWorldPos = Data.ConvertFromWorldPos,
            },
        };
        // Looked up on the frame after Run, not in Run itself. If the element is missing, the step
        // logs an error and completes, so the tutorial goes on instead of stalling.
        var element = FindElement();
        if (element == null)
        {
            Log.Error($"[Tutorial] Tutor element '{Data.TutorialElementType}' not found. AskClickInWindow skipped.");
            Complete();
            return;
        }

        window.PointerData.TutorElement = element;
        _window = window;
        if (!Host.ShowAskClickWindow(window))
        {
            Log.Error("[Tutorial] The ask-click window could not be shown. AskClickInWindow skipped.");
            _window = null;
            Complete();
            return;
        }

        // Subscribed only after the window is shown, so the failure branches above have no
        // subscription to release.
        _leaveToken = ViewEventBus.Subscribe<EventRegisterTutorialElement>(OnElementRegistration);
    }

    private void OnContinue()
    {
        // Cleanup comes before Complete because the callback may start the next step straight
        // away, and this one must no longer react to element events by then.
        StopWatchingElement();
        _window = null;
        Complete();
    }

    /// <summary>
    /// The pointed control went away while the window waited for the tap (its screen closed under it): nothing can be
    /// tapped any more behind the window's cover, so the window goes and the step goes on.
    /// </summary>
    private void OnElementRegistration(EventRegisterTutorialElement e)
    {
        // Ignores registrations, events with no window open and other elements. The comparison is
        // by reference, so a second element of the same type leaving its screen does not end the
        // step.
        if (e.IsRegistering || _window == null || !ReferenceEquals(e.TutorialElement, _window.PointerData.TutorElement))
        {
            return;
        }

        Log.Warning($"[Tutorial] The pointed element '{Data.TutorialElementType}' left its screen. AskClickInWindow skipped.");
        StopWatchingElement();
        // Cleared before the popup is hidden, so anything the hiding triggers finds no window left
        // to act on.
        _window = null;
        Host.HidePopup(PopupType.TutorialAskClickWindow);
        Complete();
    }

    private void StopWatchingElement()
    {
        ViewEventBus.Unsubscribe(_leaveToken);
        _leaveToken = null;
    }

    private TutorialElement? FindElement() =>
        TutorialElementLookup.Find(Host, Data.PopupType, Data.TutorialElementType, Data.CollectionArgument);

    /// <summary>
    /// Covers both stages of the wait. Before Show has run, stopping the pending call is enough.
    /// With the window up, pressing its continue button leads to OnContinue, which completes the
    /// step. The final Complete serves the case where nothing was pressed; otherwise it finds the
    /// callback already cleared.
    /// </summary>
    public override void CheatExecute()
    {
        Host.Stop(_pending);
        _pending = null;
        StopWatchingElement();
        if (_window != null)
        {
            var window = _window;
            _window = null;
            Host.PressAskClickContinue(window);
        }

        Complete();
    }
}

/// <summary>Leaves a shown screen on view for a while.</summary>
public sealed class TutorialAction_AskShowInWindow(TutorialActionData_AskShowInWindow data, ITutorialHost host)
    : TutorialAction<TutorialActionData_AskShowInWindow>(data, host)
{
    private object? _wait;

    public override bool NeedTrackInAnalytic => true;

    protected override void Run()
    {
        // None means the step's data names no window, so there is nothing to leave on view and the
        // wait is skipped.
        if (Data.PopupType == PopupType.None)
        {
            Log.Error($"[Tutorial] Window '{PopupType.None}' not found. AskClickInWindow skipped.");
            Complete();
            return;
        }

        // This only pauses: the popup is neither opened nor checked here, so an earlier step must
        // have shown it. The time is scaled, so slowing the game lengthens the wait.
        _wait = Host.After(Data.WaitTime, Complete);
    }

    public override void CheatExecute()
    {
        Host.Stop(_wait);
        Complete();
    }
}

/// <summary>Asks a popup that can to scroll through all of its content.</summary>
public sealed class TutorialAction_ShowAllScroll(TutorialActionData_ShowAllScroll data, ITutorialHost host)
    : TutorialAction<TutorialActionData_ShowAllScroll>(data, host)
{
    private object? _wait;

    protected override void Run()
    {
        if (Data.PopupType == PopupType.None)
        {
            Log.Error($"[Tutorial] Window '{PopupType.None}' not found. AskClickInWindow skipped.");
            Complete();
            return;
        }

        (Host.GetPopup(Data.PopupType) as IShowAllScroll)?.ShowAllScroll(Data.Duration);
        // The wait starts whether or not the popup exists or can scroll. With a Duration of 2, the
        // step takes two seconds either way.
        _wait = Host.After(Data.Duration, Complete);
    }

    public override void CheatExecute()
    {
        // Only the wait is cancelled; the popup is not told to stop scrolling.
        Host.Stop(_wait);
        Complete();
    }
}

/// <summary>A popup that can scroll through all of its content for the tutorial.</summary>
public interface IShowAllScroll
{
    /// <summary>
    /// The duration is in seconds: the caller waits for the same value through the host's timer.
    /// </summary>
    void ShowAllScroll(float duration);
}

public sealed class TutorialAction_CloseWindows(TutorialActionData_CloseEscapableWindows data, ITutorialHost host)
    : TutorialAction<TutorialActionData_CloseEscapableWindows>(data, host)
{
    protected override void Run()
    {
        Host.CloseEscapablePopups();
        Complete();
    }
}

public sealed class TutorialAction_ToggleInput(TutorialActionData_ToggleInput data, ITutorialHost host)
    : TutorialAction<TutorialActionData_ToggleInput>(data, host)
{
    protected override void Run()
    {
        // The earlier state is not remembered, so a step that takes the lock with false needs a
        // later one that releases it with true.
        Host.SetInputActive(Data.InputActive);
        Complete();
    }
}

public sealed class TutorialAction_Delay(TutorialActionData_Delay data, ITutorialHost host)
    : TutorialAction<TutorialActionData_Delay>(data, host)
{
    private object? _wait;

    protected override void Run() => _wait = Host.After(Data.Seconds, Complete);

    public override void CheatExecute()
    {
        Host.Stop(_wait);
        _wait = null;
        Complete();
    }
}

/// <summary>Reads the balance and changes nothing: balances are never set by the tutorial.</summary>
public sealed class TutorialAction_SetCurrency(TutorialActionData_SetCurrency data, ITutorialHost host)
    : TutorialAction<TutorialActionData_SetCurrency>(data, host)
{
    protected override void Run() => Complete();
}

public sealed class TutorialAction_ToggleSaving(TutorialActionData_ToggleSaving data, ITutorialHost host)
    : TutorialAction<TutorialActionData_ToggleSaving>(data, host)
{
    protected override void Run()
    {
        // The data holds the opposite sense from the host call: SavingDisabled = true becomes
        // SetSavingEnabled(false).
        Host.SetSavingEnabled(!Data.SavingDisabled);
        Complete();
    }
}

public sealed class TutorialAction_WaitShowPopup(TutorialActionData_WaitShowPopup data, ITutorialHost host)
    : TutorialAction<TutorialActionData_WaitShowPopup>(data, host)
{
    private IPopup? _popup;

    public override bool NeedTrackInAnalytic => true;

    /// <summary>
    /// A missing popup could never raise its event, so the step logs an error and completes. One
    /// already on screen completes at once, since its show event has passed. Only a popup not yet
    /// shown is waited for.
    /// </summary>
    protected override void Run()
    {
        _popup = Host.GetPopup(Data.PopupType);
        if (_popup == null)
        {
            Log.Error($"[Tutorial] Popup '{Data.PopupType}' does not exist; its wait is skipped.");
            Complete();
        }
        else if (_popup.IsShowed)
        {
            Complete();
        }
        else
        {
            _popup.OnShowPopup += OnShown;
        }
    }

    /// <summary>
    /// Goes through CheatExecute so that the handler is removed before the step completes;
    /// otherwise each later showing would call it again.
    /// </summary>
    private void OnShown(PopupType _) => CheatExecute();

    public override void CheatExecute()
    {
        // The popup may be set without a subscription, when it was already showing. Removing a
        // handler that was never added to an ordinary event has no effect.
        if (_popup != null)
        {
            _popup.OnShowPopup -= OnShown;
        }

        Complete();
    }
}

public sealed class TutorialAction_WaitHidePopup(TutorialActionData_WaitHidePopup data, ITutorialHost host)
    : TutorialAction<TutorialActionData_WaitHidePopup>(data, host)
{
    private IPopup? _popup;

    public override bool NeedTrackInAnalytic => true;

    protected override void Run()
    {
        _popup = Host.GetPopup(Data.PopupType);
        // A missing popup counts as closed and is not logged as an error, unlike in the wait for
        // showing. One that is still closing also counts, so the step does not wait for the
        // closing to end.
        if (_popup == null || _popup.IsClosedOrClosing)
        {
            Complete();
        }
        else
        {
            _popup.OnClosePopup += OnClosed;
        }
    }

    private void OnClosed(PopupType _) => CheatExecute();

    public override void CheatExecute()
    {
        if (_popup != null)
        {
            _popup.OnClosePopup -= OnClosed;
        }

        Complete();
    }
}

public sealed class TutorialAction_MiscAction(TutorialActionData_MiscAction data, ITutorialHost host)
    : TutorialAction<TutorialActionData_MiscAction>(data, host)
{
    protected override void Run()
    {
        // An action type with no case here has no effect, yet the step still completes.
        switch (Data.ActionType)
        {
            case TutorialMiscAction.HideGlowWindow:
                Host.HidePopup(PopupType.TutorialGlowWindow);
                break;
            case TutorialMiscAction.SetTutorialComplete:
                // Runs before Complete, so the module is already marked and saved when the
                // callback moves the tutorial on.
                Host.CompleteCurrentModuleAndSave();
                break;
        }

        Complete();
    }
}

public sealed class TutorialAction_HidePopup(TutorialActionData_HidePopup data, ITutorialHost host)
    : TutorialAction<TutorialActionData_HidePopup>(data, host)
{
    protected override void Run()
    {
        Host.HidePopup(Data.PopupType);
        Complete();
    }
}

public sealed class TutorialAction_ShowPopup(TutorialActionData_ShowPopup data, ITutorialHost host)
    : TutorialAction<TutorialActionData_ShowPopup>(data, host)
{
    protected override void Run()
    {
        // Only publishes the request and does not wait for the popup to appear. A step that needs
        // it on screen should be preceded by a TutorialAction_WaitShowPopup.
        ViewEventBus.Publish(new EventRequestShowPopup(Data.PopupType, Data.Args));
        Complete();
    }
}

/// <summary>Waits until a matching element is registered; completes on the frame after its registration.</summary>
public sealed class TutorialAction_WaitTutorialElementRegister(TutorialActionData_WaitTutorialElementRegister data, ITutorialHost host)
    : TutorialAction<TutorialActionData_WaitTutorialElementRegister>(data, host)
{
    private SubscriptionToken? _token;
    private object? _pending;

    protected override void Run()
    {
        // Checked first because an element that is already registered may send no further event,
        // and the step would then wait forever.
        if (Host.GetTutorialElement(Data.ElementType, Data.CollectionArgs) != null)
        {
            Complete();
            return;
        }

        _token = ViewEventBus.Subscribe<EventRegisterTutorialElement>(OnRegister);
    }

    private void OnRegister(EventRegisterTutorialElement e)
    {
        // Null and empty collection arguments are treated as equal, so an element with null
        // matches data with an empty string, while "a" against null does not match.
        if (!e.IsRegistering || e.TutorialElementType != Data.ElementType
            || (e.TutorialElement.CollectionArg ?? string.Empty) != (Data.CollectionArgs ?? string.Empty))
        {
            return;
        }

        // Unsubscribing first means that a second matching registration in the same frame cannot
        // schedule another completion.
        Unsubscribe();
        _pending = Host.NextFrame(Complete);
    }

    private void Unsubscribe()
    {
        ViewEventBus.Unsubscribe(_token);
        _token = null;
    }

    /// <summary>
    /// The wait has two stages, first the subscription and then the scheduled frame, so both are
    /// released whichever one is active.
    /// </summary>
    public override void CheatExecute()
    {
        Unsubscribe();
        Host.Stop(_pending);
        Complete();
    }
}

/// <summary>Waits until the level shows the named sub-stage (the level flow announces every sub-stage it shows).</summary>
public sealed class TutorialAction_WaitForSubStage(TutorialActionData_WaitForSubStage data, ITutorialHost host)
    : TutorialAction<TutorialActionData_WaitForSubStage>(data, host)
{
    private SubscriptionToken? _token;

    /// <summary>
    /// There is no check of the sub-stage already on view, so this step must start before the named
    /// one is announced.
    /// </summary>
    protected override void Run() => _token = ViewEventBus.Subscribe<EventSubStageShowed>(OnShowed);

    private void OnShowed(EventSubStageShowed e)
    {
        // Other sub-stages leave the subscription in place, and the wait goes on until the name
        // matches. CheatExecute then drops the subscription and completes.
        if (e.SubStageName == Data.SubStageName)
        {
            CheatExecute();
        }
    }

    public override void CheatExecute()
    {
        ViewEventBus.Unsubscribe(_token);
        _token = null;
        Complete();
    }
}

/// <summary>The spawner it would move is not part of this game: it does nothing and completes at once, so its step can end.</summary>
public sealed class TutorialAction_MoveBallSpawner(TutorialActionData_MoveBallSpawner data, ITutorialHost host)
    : TutorialAction<TutorialActionData_MoveBallSpawner>(data, host)
{
    protected override void Run() => Complete();
}
