/*
 * Turns one authored action record into the runtime action that carries it out. The record's
 * runtime type alone picks the action class, and both the record and the host are handed to its
 * constructor. Null comes back, with an error logged, for a null record or a type that has no
 * case, so callers must handle a missing action.
 */
using Rondo.Engine;

namespace Rondo.Retention;

/// <summary>Builds the action for a data record; derived kinds are tested before their bases.</summary>
public static class TutorialActionsFactory
{
    public static ITutorialAction? CreateTutorialAction(TutorialActionData? data, ITutorialHost host)
    {
        switch (data)
        {
            // The module reader leaves a null entry where an action's kind is unknown or the array
            // item is not an object, and it ends up here.
            case null:
                Log.Error("No Tutorial action created for data. data is null");
                return null;
            // This record derives from TutorialActionData_AskClickInWindow, so it would also match
            // that case; it has to stay above it.
            case TutorialActionData_AskShowInWindow d: return new TutorialAction_AskShowInWindow(d, host);
            case TutorialActionData_ShowAllScroll d: return new TutorialAction_ShowAllScroll(d, host);
            case TutorialActionData_CloseEscapableWindows d: return new TutorialAction_CloseWindows(d, host);
            case TutorialActionData_ToggleInput d: return new TutorialAction_ToggleInput(d, host);
            case TutorialActionData_Delay d: return new TutorialAction_Delay(d, host);
            case TutorialActionData_AskClickInWindow d: return new TutorialAction_AskClickInWindow(d, host);
            case TutorialActionData_SetCurrency d: return new TutorialAction_SetCurrency(d, host);
            case TutorialActionData_ToggleSaving d: return new TutorialAction_ToggleSaving(d, host);
            case TutorialActionData_WaitShowPopup d: return new TutorialAction_WaitShowPopup(d, host);
            case TutorialActionData_WaitHidePopup d: return new TutorialAction_WaitHidePopup(d, host);
            case TutorialActionData_MiscAction d: return new TutorialAction_MiscAction(d, host);
            case TutorialActionData_HidePopup d: return new TutorialAction_HidePopup(d, host);
            case TutorialActionData_ShowPopup d: return new TutorialAction_ShowPopup(d, host);
            case TutorialActionData_WaitTutorialElementRegister d: return new TutorialAction_WaitTutorialElementRegister(d, host);
            case TutorialActionData_WaitForSubStage d: return new TutorialAction_WaitForSubStage(d, host);
            case TutorialActionData_MoveBallSpawner d: return new TutorialAction_MoveBallSpawner(d, host);
            default:
                // The name was set by the reader as module id, slash, kind, so the log shows which
                // module holds the record.
                Log.Error("No Tutorial action created for data " + data.Name);
                return null;
        }
    }
}
