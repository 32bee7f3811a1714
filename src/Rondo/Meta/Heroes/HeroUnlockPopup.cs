/*
 * Tells the player about an unlocked hero in a popup with a single closing button. Build creates
 * the layout and keeps the icon and name label; OnShow later fills them from the weapon type
 * passed as the argument, taking the health from the meta hero and the name from the heroes
 * economy.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>Announces a newly unlocked hero (the argument is its weapon type): its icon, name and health.</summary>
public sealed class HeroUnlockPopup : AbstractPopupBase
{
    public const string TemplatePath = "Popups/HeroUnlockPopup";

    /// <summary>
    /// Both are assigned in Build, so OnShow checks them for null.
    /// </summary>
    private HeroIconWidget? _hero;
    private Text? _name;

    public override PopupType Type => PopupType.HeroUnlockPopup;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<HeroUnlockPopup>("HeroUnlockPopup", out var panel);
        var card = MetaDialog.Build(panel, "New hero!", MetaLook.Amber, new Vector2(860, 900), out _);
        popup._hero = HeroIconWidget.Build("HeroIcon", card, 300);
        // High enough that the health line under the icon clears the name below it.
        RectTransform.Of(popup._hero.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(300, 300));
        popup._name = MetaLook.Label("Name", card, string.Empty, 60, MetaLook.Text, shadow: true);
        popup._name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(760, 90));
        var close = MetaLook.WideButton("CloseButton", card, "Great!", MetaLook.Amber, MetaLook.DarkText);
        close.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(480, 150));
        popup.CloseButton = close;
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Any other argument, null included, leaves the icon and name as they were; the base has
        // already handled the showing.
        if (args is not WeaponType type)
        {
            return;
        }

        // The type goes first, because SetMetaHeroHealth looks the hero up by the icon's current
        // Type.
        _hero?.SetType(type);
        _hero?.SetMetaHeroHealth();
        if (_name != null)
        {
            // Without a matching row, or with a row that has no name, the weapon type's own name
            // is shown.
            _name.Value = EconomyUtils.GetEconomy<HeroesEconomy>().Heroes.Find(h => h.WeaponType == type)?.Name ?? type.ToString();
        }
    }
}
