using Rondo.Battle;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// Puts the tutorial's markers on the controls of the battle and meta screens. Those screens sit beside the tutorial
/// and cannot know it, so their templates are registered again here with the markers added: the power-up cards,
/// the hero cards, and the hero screen's upgrade button and gear tab. The meta bar and the campaign screen mark
/// their own controls.
/// </summary>
public static class TutorialMarks
{
    /// <summary>Tells apart the hero screen's gear tab among the tabs a module can point at.</summary>
    public const string GearTab = "Gear";

    /// <summary>Registers the marked templates; call after the features have registered theirs.</summary>
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        UiTemplates.RegisterPopup(templates, PopupType.PowerUpRewardPopup, () => MarkPowerUpCards(PowerUpRewardPopup.Build()));
        UiTemplates.RegisterPopup(templates, PopupType.HeroCharacterScreen, () => MarkHeroScreen(HeroCharacterScreen.Build()));
        templates.Register(HeroCollectionWidget.PrefabPath, () => MarkHeroCard(HeroCollectionWidget.BuildTemplate()));
    }

    /// <summary>Each offer card is a hero or power-up to pick, told apart by its place in the row ("0", "1", "2").</summary>
    public static SceneObject MarkPowerUpCards(SceneObject root)
    {
        var popup = root.GetComponent<PowerUpRewardPopup>();
        if (popup == null)
        {
            return root;
        }

        for (int i = 0; i < popup.Widgets.Count; i++)
        {
            var card = popup.Widgets[i];
            card.SceneObject.AddComponent<TutorialElement>().Setup(TutorialElementType.HeroSelection, card.ClickButton).CollectionArg = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return root;
    }

    /// <summary>The upgrade button, and the gear tab (a tab toggle, switched on when the tutorial's tap reaches it).</summary>
    public static SceneObject MarkHeroScreen(SceneObject root)
    {
        var screen = root.GetComponent<HeroCharacterScreen>();
        if (screen == null)
        {
            return root;
        }

        if (screen.UpgradeButton is { } upgrade)
        {
            upgrade.SceneObject.AddComponent<TutorialElement>().Setup(TutorialElementType.UpgradeButton, upgrade);
        }

        if (screen.GearToggle is { } gear)
        {
            var element = gear.SceneObject.AddComponent<TutorialElement>().Setup(TutorialElementType.MetaHudTab, null);
            element.CollectionArg = GearTab;
            element.SetActivationEvent(gear.TurnOn);
        }

        return root;
    }

    /// <summary>A hero card, told apart by its hero's weapon type once the card shows a hero.</summary>
    public static SceneObject MarkHeroCard(SceneObject root)
    {
        var widget = root.GetComponent<HeroCollectionWidget>();
        if (widget == null)
        {
            return root;
        }

        var element = root.AddComponent<TutorialElement>().Setup(TutorialElementType.HeroCard, widget.ClickButton);
        var naming = root.AddComponent<HeroCardTutorialArg>();
        naming.Widget = widget;
        naming.Element = element;
        return root;
    }
}

/// <summary>Keeps a pooled hero card's tutorial argument on the weapon type of the hero it shows.</summary>
public sealed class HeroCardTutorialArg : Component
{
    private MetaHeroViewOrigin? _shown;

    public HeroCollectionWidget? Widget { get; set; }

    public TutorialElement? Element { get; set; }

    protected override void LateUpdate()
    {
        var origin = Widget?.Origin;
        if (ReferenceEquals(origin, _shown) || Element == null)
        {
            return;
        }

        _shown = origin;
        Element.CollectionArg = origin == null ? string.Empty : origin.WeaponType.ToString();
    }
}
