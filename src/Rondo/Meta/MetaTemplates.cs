/*
 * Hands the host's template registry one builder method per popup and per pooled view, in a single
 * pass with no state kept here. Popups go through UiTemplates.RegisterPopup under a PopupType,
 * while cards and widgets go straight into the registry under their own PrefabPath.
 */
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>The meta progression's own templates: the hero, gear, chest and reward screens and the pooled cards they list.</summary>
public static class MetaTemplates
{
    public static void Register(EngineHost host)
    {
        // Checked before host.Templates is read, so a null host fails with an exception naming the
        // argument instead of a NullReferenceException.
        ArgumentNullException.ThrowIfNull(host);
        var templates = host.Templates;
        // Build is passed as a delegate, not called on this line; the enum value must match the
        // class whose builder stands beside it, since the compiler cannot catch a mismatched pair.
        UiTemplates.RegisterPopup(templates, PopupType.RewardObtainedPopup, RewardObtainedPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.ChestRewardsInfoPopup, ChestRewardsInfoPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.HeroCharacterScreen, HeroCharacterScreen.Build);
        UiTemplates.RegisterPopup(templates, PopupType.GearEquipPopup, GearEquipPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.GearInfoPopup, GearInfoPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.GearUpgradePopup, GearUpgradePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.SalvageGearPopup, SalvageGearPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.TalentCardUpgradePopup, TalentCardUpgradePopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.TalentCardInfoPopup, TalentCardInfoPopup.Build);
        // A card rather than a popup, so its key is the PrefabPath constant or property of the
        // view itself, which keeps key and builder in one class.
        templates.Register(TalentCardView.PrefabPath, TalentCardView.BuildTemplate);
        UiTemplates.RegisterPopup(templates, PopupType.GearRewardWindow, GearRewardWindow.Build);
        UiTemplates.RegisterPopup(templates, PopupType.RarityDropTablePopup, RarityDropTablePopup.Build);
        // From here down the entries are widgets keyed by path.
        templates.Register(ChestRewardFlyWidget.PrefabPath, ChestRewardFlyWidget.BuildTemplate);
        templates.Register(ChestExtraRewardFlyWidget.PrefabPath, ChestExtraRewardFlyWidget.BuildTemplate);
        templates.Register(RarityDropChanceWidget.PrefabPath, RarityDropChanceWidget.BuildTemplate);
        templates.Register(GearChestItemWidget.PrefabPath, GearChestItemWidget.BuildTemplate);
        templates.Register(HeroCollectionWidget.PrefabPath, HeroCollectionWidget.BuildTemplate);
        templates.Register(GearEquipWidget.PrefabPath, GearEquipWidget.BuildTemplate);
        templates.Register(GearSetBonusWidget.PrefabPath, GearSetBonusWidget.BuildTemplate);
        templates.Register(GearIconSalvageWidget.PrefabPath, GearIconSalvageWidget.BuildTemplate);
    }
}
