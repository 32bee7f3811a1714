using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>The templates of power-ups and drops: the four power-up popups, the info button, the two pickups and the power-up effects.</summary>
public static class PowerUpTemplates
{
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var templates = host.Templates;
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpRewardPopup, PowerUpRewardPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpInfoPopup, PowerUpInfoPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpLuckyChancePopup, PowerUpLuckyChancePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpLuckyChanceRewardPopup, PowerUpLuckyChanceRewardPopup.Build);
        templates.Register(PowerUpInfoButton.PrefabPath, PowerUpInfoButton.Build);
        templates.Register(DropManager.CoinTemplate, () => DropTemplates.BuildDrop("CoinDropItem", DropType.Soft));
        templates.Register(DropManager.HeroExpTemplate, () => DropTemplates.BuildDrop("HeroExpDropItem", DropType.HeroExp));
        templates.Register(PowerUpManager.TeamHealEffect, () => DropTemplates.BuildBurst("VFX_TeamHeal", Color.Hex("#5BE39A")));
        templates.Register(PowerUpManager.TeamPowerUpEffect, () => DropTemplates.BuildBurst("VFX_TeamPowerUp", Color.Hex("#FFC145")));
        templates.Register(PowerUpManager.WeaponPowerUpEffect, () => DropTemplates.BuildBurst("VFX_WeaponPowerUp", Color.Hex("#5AA9F0")));
    }
}
