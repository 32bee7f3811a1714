using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>The meta progression's own templates: the reward popups and the reward cards they list.</summary>
public static class MetaTemplates
{
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var templates = host.Templates;
        RewardItemView.RegisterTemplates(templates);
        UiTemplates.RegisterPopup(templates, PopupType.RewardObtainedPopup, RewardObtainedPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.ChestRewardsInfoPopup, ChestRewardsInfoPopup.Build);
    }
}
