using Rondo.Battle;
using Rondo.Core;
using Rondo.Meta;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>Announces a hero unlocked by the last completed campaign level with its popup, through the popup queue.</summary>
internal static class HeroUnlockAnnouncer
{
    public static void Queue(WeaponType weapon)
    {
        var queue = ServiceLocator.Get<PopupQueueService>();
        if (queue == null)
        {
            Show(weapon);
            return;
        }

        queue.RequestPopupShow(new PopupQueueRequestData
        {
            PopupType = PopupType.HeroUnlockPopup,
            Priority = PopupQueuePriority.NewHeroUnlock,
            ShowCallback = () => Show(weapon),
        });
    }

    private static void Show(WeaponType weapon)
    {
        PopupManager.Instance?.ShowPopup(PopupType.HeroUnlockPopup, weapon);
        Get.ViewVars.NewUnlockedWeaponType = null;
    }
}
