using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The tutorial's own popups: it answers the show requests of the glow window and the info popup.</summary>
public sealed partial class TutorialSystem
{
    /// <summary>
    /// A module's show-popup action asks for the glow window (its argument a <see cref="TutorialGlowWindowData"/>
    /// or the text form of <see cref="TutorialGlowArgs"/>) or the info popup (its argument the text to show).
    /// </summary>
    private void OnShowPopupRequested(EventRequestShowPopup request)
    {
        switch (request.PopupType)
        {
            case PopupType.TutorialGlowWindow:
                ShowGlowWindow(request.Args);
                break;
            case PopupType.TutorialInfoPopup:
                PopupManager.Instance?.ShowPopup(PopupType.TutorialInfoPopup, request.Args);
                break;
        }
    }

    /// <summary>Shows the glow window for the argument; false (logged) when the argument or its control cannot be found.</summary>
    public bool ShowGlowWindow(object? args)
    {
        var data = args as TutorialGlowWindowData;
        if (data == null)
        {
            data = TutorialGlowArgs.Parse(args as string, this, out var error);
            if (data == null)
            {
                Log.Error(error);
                return false;
            }
        }

        var manager = PopupManager.Instance;
        if (manager?.GetPopupByType(PopupType.TutorialGlowWindow) is not TutorialGlowWindow)
        {
            return false;
        }

        manager.ShowPopup(PopupType.TutorialGlowWindow, data);
        return true;
    }

    /// <summary>
    /// The last module of a chain ended. Whatever its steps left held is handed back: the tutorial's input lock, the
    /// saving switch and the glow window, which would otherwise darken the screen with nothing left to hide it.
    /// </summary>
    private void OnChainEnded()
    {
        _input?.UnlockInput(this);
        _progress?.ToggleSaving(true);
        HidePopup(PopupType.TutorialGlowWindow);
    }
}
