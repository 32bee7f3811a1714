using Rondo.UI;

namespace Rondo.Retention;

/// <summary>What the actions need of the tutorial system and the game around it; the system is the one real host.</summary>
public interface ITutorialHost
{
    /// <summary>Takes (false) or releases (true) the tutorial's input lock.</summary>
    void SetInputActive(bool active);

    /// <summary>Turns progress saving on or off.</summary>
    void SetSavingEnabled(bool enabled);

    /// <summary>Marks the running module completed and saves at once.</summary>
    void CompleteCurrentModuleAndSave();

    TutorialElement? GetTutorialElement(TutorialElementType type, string? collectionArg);

    bool IsPopupShowing(PopupType type);

    /// <summary>The popup, loaded when needed, or null when the game has no such popup.</summary>
    IPopup? GetPopup(PopupType type);

    void HidePopup(PopupType type);

    void CloseEscapablePopups();

    /// <summary>Shows the ask-click window for the data; false when the window cannot be shown.</summary>
    bool ShowAskClickWindow(TutorialAskClickWindowData data);

    /// <summary>Presses the ask-click window's continue button when it points for <paramref name="data"/>.</summary>
    void PressAskClickContinue(TutorialAskClickWindowData data);

    /// <summary>Runs the action on the next frame; the handle stops it.</summary>
    object? NextFrame(Action action);

    /// <summary>Runs the action after that many seconds of scaled time; the handle stops it.</summary>
    object? After(float seconds, Action action);

    void Stop(object? handle);
}

/// <summary>The pointer's part of an ask-click window.</summary>
public sealed class TutorialPointerData
{
    public TutorialElement? TutorElement;
    public bool HasPointer;
    public bool PointerFlippedVert;
    public bool ConvertFromWorldPos;
}

/// <summary>What the ask-click window is shown with.</summary>
public sealed class TutorialAskClickWindowData
{
    public Action? ContinueCallback;
    public TutorialPointerData PointerData = new();
    public float Scale = 1.25f;
    public string MessageKey = string.Empty;
}
