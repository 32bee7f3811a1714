using Rondo.Core;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// Opens the shop screen on request. The store and the shop's rows arrive with the shop itself; for now the
/// screen is its empty frame.
/// </summary>
public sealed class ShopService : Service
{
    protected internal override void Init()
    {
        base.Init();
        SubscribeOnView<EventOpenShop>(OnOpenShop);
    }

    private static void OnOpenShop(EventOpenShop request)
    {
        var popups = PopupManager.Instance;
        if (popups == null || popups.IsPopupShowed(PopupType.ShopScreen))
        {
            return;
        }

        popups.ShowPopup(PopupType.ShopScreen, request);
    }
}
