/*
 * Fills a host's template registry with the views that power-ups and drops need, and draws the one
 * sprite they use that is made in code. Register is the entry point: it hands over a builder for
 * each popup type, prefab path or effect key. It has to run before anything asks the host for one
 * of these templates.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>The templates of power-ups and drops: the four power-up popups, the info button, the two pickups and the power-up effects.</summary>
public static class PowerUpTemplates
{
    /// <summary>The lucky chance's pointer: a rounded arrow head pointing down at the claim button.</summary>
    public const string PointerSprite = "powerup/pointer";

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The sprite library is reached statically while templates belong to the host, so a second
        // call for another host skips the drawing but still registers the templates.
        if (!SpriteLibrary.Exists(PointerSprite))
        {
            SpriteLibrary.Register(PointerSprite, p =>
            {
                Vector2[] head = { new(-0.36f, 0.2f), new(0.36f, 0.2f), new(0f, -0.32f) };
                p.Polygon(head, Color.White);
                // The shaft ends at y 0.12, inside the head whose base lies at 0.2, so the two
                // shapes overlap by 0.08 and leave no gap.
                p.Line(new Vector2(0f, 0.42f), new Vector2(0f, 0.12f), 0.16f, Color.White);
            });
        }

        var templates = host.Templates;
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpRewardPopup, PowerUpRewardPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpInfoPopup, PowerUpInfoPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpLuckyChancePopup, PowerUpLuckyChancePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpLuckyChanceRewardPopup, PowerUpLuckyChanceRewardPopup.Build);
        templates.Register(PowerUpInfoButton.PrefabPath, PowerUpInfoButton.Build);
        // The lambda supplies the arguments, letting one builder serve both pickups with only name
        // and drop type differing.
        templates.Register(DropManager.CoinTemplate, () => DropTemplates.BuildDrop("CoinDropItem", DropType.Soft));
        templates.Register(DropManager.HeroExpTemplate, () => DropTemplates.BuildDrop("HeroExpDropItem", DropType.HeroExp));
        templates.Register(PowerUpManager.TeamHealEffect, () => DropTemplates.BuildBurst("VFX_TeamHeal", Color.Hex("#5BE39A")));
        templates.Register(PowerUpManager.TeamPowerUpEffect, () => DropTemplates.BuildBurst("VFX_TeamPowerUp", Color.Hex("#FFC145")));
        templates.Register(PowerUpManager.WeaponPowerUpEffect, () => DropTemplates.BuildBurst("VFX_WeaponPowerUp", Color.Hex("#5AA9F0")));
    }
}
