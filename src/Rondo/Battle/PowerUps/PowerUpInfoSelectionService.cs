using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// Opens and closes the power-up info bubble: a request for the target shown already closes it (a toggle), any other
/// request moves it there, and a tap on nothing clickable closes it.
/// </summary>
public sealed class PowerUpInfoSelectionService : Service
{
    private PowerUpInfoPopup? _popup;
    private Transform? _lastRequestedTarget;

    protected internal override void Init()
    {
        base.Init();
        Subscribe<EventMissClick>(OnMissClick);
        SubscribeOnView<EventRequestShowPowerUpInfoPopup>(OnShowRequested);
    }

    private PowerUpInfoPopup? Popup => _popup ??= PopupManager.Instance?.GetPopupByType(PopupType.PowerUpInfoPopup) as PowerUpInfoPopup;

    private static bool IsShown => PopupManager.Instance?.IsPopupShowed(PopupType.PowerUpInfoPopup) == true;

    private void OnShowRequested(EventRequestShowPowerUpInfoPopup request)
    {
        if (request.Target != null && ReferenceEquals(request.Target, _lastRequestedTarget) && IsShown)
        {
            Popup?.PlayCloseAnimation();
            _lastRequestedTarget = null;
            return;
        }

        PopupManager.Instance?.ShowPopup(PopupType.PowerUpInfoPopup, new PowerUpInfoPopupArgs { PowerUp = request.PowerUp, Target = request.Target });
        _lastRequestedTarget = request.Target;
    }

    internal void OnMissClick(EventMissClick e)
    {
        if (IsShown)
        {
            Popup?.PlayCloseAnimation();
        }

        _lastRequestedTarget = null;
    }
}
