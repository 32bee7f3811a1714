namespace Rondo.UI;

/// <summary>
/// Where a popup is in its cycle. Popups move Closed → Opened → IsClosing → Closed; IsOpening belongs to the
/// enumeration and counts as open, but no transition enters it.
/// </summary>
public enum UIElementState
{
    Closed = 0,
    Opened = 1,
    IsClosing = 2,
    IsOpening = 3,
}
