using Rondo.Core;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>
/// Opens the rescue levels' screen on request. The two rescue lines (their tickets, stages and rewards) arrive
/// with the side modes; for now the screen is its empty frame.
/// </summary>
public sealed class RescueLevelService : Service
{
    protected internal override void Init()
    {
        base.Init();
        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
    }

    private static void OnRequestShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType == PopupType.DungeonScreen)
        {
            PopupManager.Instance?.ShowPopup(PopupType.DungeonScreen, null);
        }
    }
}
