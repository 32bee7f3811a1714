using Rondo.Engine;

namespace Rondo.UI;

/// <summary>How the popup manager and the features hold a popup.</summary>
public interface IPopup
{
    /// <summary>The popup's scene object (the root of its template).</summary>
    SceneObject Root { get; }

    PopupType Type { get; }

    UIElementState State { get; }

    /// <summary>Raised at the end of every Hide, also when the popup was already closed.</summary>
    event Action<PopupType>? OnClosePopup;

    /// <summary>Raised at the end of every Show.</summary>
    event Action<PopupType>? OnShowPopup;

    /// <summary>Whether the back key may close it.</summary>
    bool IsBackButtonAvailable { get; }

    /// <summary>The popup object's index among its siblings.</summary>
    int ChildIndex { get; }

    /// <summary>Its panel object is active.</summary>
    bool IsShowed { get; }

    /// <summary>Whether its presence in the open-popup history locks the world input.</summary>
    bool IsLockInput { get; }

    /// <summary>State is Opened or IsOpening.</summary>
    bool IsOpenOrOpening { get; }

    /// <summary>State is Closed or IsClosing.</summary>
    bool IsClosedOrClosing { get; }

    void Show(object? args);

    void Hide();

    /// <summary>What the close button and the back key do; popups that close in their own way override it.</summary>
    void HandleCloseButton();
}
