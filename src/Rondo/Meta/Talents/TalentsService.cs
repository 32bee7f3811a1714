using Rondo.Core;
using Rondo.Flow;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// Opens the talents screen and the talent card popup on request. The talents themselves (levels, upgrades and
/// their in-level perks) arrive with the talents screen; for now the screen is its empty frame.
/// </summary>
public sealed class TalentsService : Service
{
    protected internal override void Init()
    {
        base.Init();
        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
    }

    private static void OnRequestShowPopup(EventRequestShowPopup request)
    {
        switch (request.PopupType)
        {
            case PopupType.TalentsScreen:
                PopupManager.Instance?.ShowPopup(PopupType.TalentsScreen, Get.ViewVars.TalentsOrigin);
                break;
            case PopupType.TalentCardInfoPopup:
                PopupManager.Instance?.ShowPopup(PopupType.TalentCardInfoPopup, request.Args);
                break;
        }
    }
}
