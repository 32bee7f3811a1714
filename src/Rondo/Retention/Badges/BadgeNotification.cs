using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Retention;

/// <summary>The kinds of HUD badge.</summary>
public enum BadgeNotificationType
{
    Shop = 1,
    HeroCollection = 2,
    Campaign = 3,
    Dungeon = 4,
    Talents = 5,
    DailyRewards = 6,
    DailyQuests = 7,
    PassiveIncome = 8,
}

/// <summary>What a notifier drives: a badge shown or hidden, or a counter.</summary>
public interface INotificationText
{
    void SetValue(bool shown);

    void SetValue(int count);
}

/// <summary>Watches a feature's observable flags and switches its badge; released with its badge.</summary>
public interface IBadgeNotifier : IDisposable
{
    void SetValue(EventBase? value);
}

/// <summary>
/// The small mark on a HUD button that says something waits there. At start it asks the badge service for a
/// notifier of its kind; the notifier is released when the badge goes away.
/// </summary>
public sealed class BadgeNotification : Component, INotificationText
{
    private IBadgeNotifier? _notifier;

    public SceneObject? ContainerObject { get; set; }

    public BadgeNotificationType BadgeNotificationSource { get; set; }

    public bool RegisterSelfOnStart { get; set; } = true;

    public string? NotificationArguments { get; set; }

    public SceneObject? CounterObject { get; set; }

    public Text? CounterText { get; set; }

    /// <summary>Raised on every change with the kind and whether the badge shows.</summary>
    public event Action<BadgeNotificationType, bool>? OnSetValue;

    public bool IsShown => ContainerObject != null && ContainerObject.ActiveSelf;

    public IBadgeNotifier? Notifier => _notifier;

    public void SetValue(bool shown)
    {
        ContainerObject?.SetActiveSafe(shown);
        CounterObject?.SetActiveSafe(false);
        OnSetValue?.Invoke(BadgeNotificationSource, shown);
    }

    public void SetValue(int count)
    {
        ContainerObject?.SetActiveSafe(count > 0);
        CounterObject?.SetActiveSafe(count > 0);
        if (CounterText != null)
        {
            CounterText.Value = count.ToString(CultureInfo.InvariantCulture);
        }

        OnSetValue?.Invoke(BadgeNotificationSource, count > 0);
    }

    protected override void Start()
    {
        if (!RegisterSelfOnStart)
        {
            SetValue(false);
            return;
        }

        try
        {
            _notifier = ServiceLocator.Get<BadgeNotificationService>()?.RegisterBadgeNotification(BadgeNotificationSource, this, NotificationArguments);
        }
        catch (NotSupportedException e)
        {
            Log.Error(e.Message, this);
        }
    }

    protected override void OnDestroy()
    {
        _notifier?.Dispose();
        _notifier = null;
    }
}

/// <summary>Makes the notifier of each badge kind.</summary>
public sealed class BadgeNotificationService : Service
{
    /// <summary>Creates the notifier of <paramref name="type"/> for the badge; the caller disposes it with the badge.</summary>
    public IBadgeNotifier RegisterBadgeNotification(BadgeNotificationType type, INotificationText target, string? arguments)
    {
        var notifier = CreateNotifier(type, target, arguments);
        notifier.SetValue(null);
        return notifier;
    }

    private static IBadgeNotifier CreateNotifier(BadgeNotificationType type, INotificationText target, string? arguments) => type switch
    {
        BadgeNotificationType.Shop => new ShopBadgeNotification(target),
        BadgeNotificationType.HeroCollection => new HeroCollectionBadgeNotifier(target, arguments),
        BadgeNotificationType.Campaign => new CampaignBadgeNotifier(target),
        BadgeNotificationType.Dungeon => new DungeonBadgeNotifier(target),
        BadgeNotificationType.Talents => new TalentsBadgeNotifier(target),
        BadgeNotificationType.DailyRewards => new DailyRewardsBadgeNotifier(target),
        BadgeNotificationType.DailyQuests => new DailyQuestsBadgeNotifier(target),
        BadgeNotificationType.PassiveIncome => new PassiveIncomeBadgeNotifier(target),
        _ => throw new NotSupportedException(string.Format(CultureInfo.InvariantCulture, "BadgeNotificationSourceType {0} is not supported with Notifier", type)),
    };
}
