using Rondo.Core;

namespace Rondo.UI;

/// <summary>
/// View-bus request to show a popup by number with an argument. There is no central handler: the service or stage
/// that owns a popup type answers it and ignores the others.
/// </summary>
public sealed class EventRequestShowPopup : EventBase
{
    public EventRequestShowPopup(PopupType popupType) => PopupType = popupType;

    public EventRequestShowPopup(PopupType popupType, object? args)
    {
        PopupType = popupType;
        Args = args;
    }

    public PopupType PopupType { get; }

    public object? Args { get; set; }
}
