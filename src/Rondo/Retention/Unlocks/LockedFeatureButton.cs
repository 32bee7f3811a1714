/*
 * Turns a press on a locked feature's button into a request on the view bus, which
 * ContentUnlockService answers with a note only when its settings list the feature as locked by
 * level. FeatureNames supplies the readable name for that note's title and for the introduction
 * popup.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Retention;

/// <summary>The locked look of a feature's button: a press asks what unlocks the feature.</summary>
public sealed class LockedFeatureButton : Component
{
    private Button? _button;

    public FeatureContentType ContentType { get; set; }

    protected override void OnEnable()
    {
        // Keeps the found or added button, so a later enable skips the lookup and OnDisable
        // removes the listener from the same button.
        _button ??= SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        _button.OnClick.AddListener(OnPressed);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnPressed);

    private void OnPressed() => ViewEventBus.Publish(new EventRequestShowContentUnlockNotification(ContentType));
}

/// <summary>The names of the features as the player reads them.</summary>
public static class FeatureNames
{
    public static string DisplayName(FeatureContentType type)
    {
        switch (type)
        {
            case FeatureContentType.Gear: return "Gears";
            case FeatureContentType.Shop: return "Shop";
            case FeatureContentType.RescueLevels: return "Challenges";
            case FeatureContentType.DailyRewards: return "Daily Rewards";
            case FeatureContentType.Talents: return "Talents";
            case FeatureContentType.DailyQuests: return "Daily Quests";
            case FeatureContentType.PassiveIncome: return "Passive Income";
            // A type without a case above logs an error and gets an empty name, so callers receive
            // no null.
            default:
                Log.Error("Don't specified Feature name");
                return string.Empty;
        }
    }
}
