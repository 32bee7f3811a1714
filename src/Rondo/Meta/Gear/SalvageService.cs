using Rondo.Core;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// Turns unequipped pieces into Dust. The pieces leave the inventory first and the Dust of exactly the pieces that
/// left is granted after, so the one save that follows holds both or a crash before it holds neither.
/// </summary>
public sealed class SalvageService : Service
{
    private GearService? _gear;
    private RewardArrayApplierService? _rewards;

    /// <summary>Deletes the pieces that can go and grants their Dust; the Dust granted.</summary>
    public int Salvage(IReadOnlyList<GearViewOrigin> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        PopupManager.Instance?.HidePopupByType(PopupType.SalvageGearPopup);
        if (_gear == null)
        {
            return 0;
        }

        var removed = _gear.DeleteGears(items, saveProgress: false);
        int dust = 0;
        foreach (var piece in removed)
        {
            dust += piece.DustAmount;
        }

        var entity = new TokenRewardEntity(TokenType.Dust, dust);
        if (_rewards != null)
        {
            _rewards.ApplyReward(OperationSourceType.Salvage, entity);
        }

        return dust;
    }

    protected internal override void Init()
    {
        base.Init();
        _gear = ServiceLocator.Get<GearService>();
        _rewards = ServiceLocator.Get<RewardArrayApplierService>();
        SubscribeOnView<EventRequestShowPopup>(OnShowPopup);
        SubscribeOnView<EventSalvageItems>(e => Salvage(e.Items));
    }

    private void OnShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType != PopupType.SalvageGearPopup || _gear == null)
        {
            return;
        }

        var pieces = _gear.GetGear().FindAll(p => !p.Model.IsEquipped);
        PopupManager.Instance?.ShowPopup(PopupType.SalvageGearPopup, new SalvagePopupArgs(pieces));
    }
}
