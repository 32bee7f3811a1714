/*
 * Fills the host's template registry with the builders of the shop screen, the monetization
 * popups, the offer pages and the offer buttons.
 */
using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>The shop's, the offers' and the purchases' templates.</summary>
public static class MonetizationTemplates
{
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var templates = host.Templates;
        templates.Register(ShopScreen.TemplatePath, ShopScreen.Build);
        UiTemplates.RegisterPopup(templates, PopupType.NewBundlesWindow, NewBundlesWindow.Build);
        UiTemplates.RegisterPopup(templates, PopupType.OfferShowButtonPopup, OfferShowButtonPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.RewardInfoPopup, RewardInfoPopup.Build);
        // Must run before an offer page is asked for: CreateBundleContainer returns null for a
        // path the registry lacks.
        BundlePageViews.Register(templates);
        OfferButtonsController.RegisterTemplates(templates);
    }
}
