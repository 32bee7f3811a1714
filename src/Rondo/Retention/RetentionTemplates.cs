using Rondo.Engine;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The retention features' popups: feature introductions, daily quests, the daily rewards calendar and passive income.</summary>
public static class RetentionTemplates
{
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var templates = host.Templates;
        UiTemplates.RegisterPopup(templates, PopupType.NewContentUnlockPopup, NewContentUnlockPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.DailyQuestsPopup, DailyQuestsPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.DailyRewardsPopup, DailyRewardsPopup.Build);
        UiTemplates.RegisterPopup(templates, PopupType.PassiveIncomePopup, PassiveIncomePopup.Build);
    }
}
