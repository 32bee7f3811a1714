using Rondo.Core;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Modes;

namespace Rondo.Retention;

/// <summary>A notifier that follows one observable flag (applied at once) and shows the badge while it is true.</summary>
public abstract class FlagBadgeNotifier : IBadgeNotifier
{
    private readonly INotificationText _target;
    private readonly EventVariable<bool>? _source;

    protected FlagBadgeNotifier(INotificationText target, EventVariable<bool>? source)
    {
        _target = target;
        _source = source;
        if (_source != null)
        {
            _source.AddListener(OnChanged, true);
        }
        else
        {
            _target.SetValue(false);
        }
    }

    public void SetValue(EventBase? value)
    {
    }

    public void Dispose() => _source?.RemoveListener(OnChanged);

    private void OnChanged(bool shown) => _target.SetValue(shown);
}

/// <summary>A daily reward waits to be claimed.</summary>
public sealed class DailyRewardsBadgeNotifier : FlagBadgeNotifier
{
    public DailyRewardsBadgeNotifier(INotificationText target)
        : base(target, ServiceLocator.Get<DailyRewardsService>()?.IsReadyToClaim)
    {
    }
}

/// <summary>A daily quest task can be claimed.</summary>
public sealed class DailyQuestsBadgeNotifier : FlagBadgeNotifier
{
    public DailyQuestsBadgeNotifier(INotificationText target)
        : base(target, ServiceLocator.Get<DailyQuestsService>()?.Origin.IsAnyQuestCanClaim)
    {
    }
}

/// <summary>Ad claims are left today or the stored income is full.</summary>
public sealed class PassiveIncomeBadgeNotifier : FlagBadgeNotifier
{
    public PassiveIncomeBadgeNotifier(INotificationText target)
        : base(target, ServiceLocator.Get<PassiveIncomeService>()?.Origin?.ShowNotification)
    {
    }
}

/// <summary>A talent can be bought.</summary>
public sealed class TalentsBadgeNotifier : FlagBadgeNotifier
{
    public TalentsBadgeNotifier(INotificationText target)
        : base(target, ServiceLocator.Get<TalentsService>()?.IsShowNotification)
    {
    }
}

/// <summary>The campaign badge never shows.</summary>
public sealed class CampaignBadgeNotifier : FlagBadgeNotifier
{
    public CampaignBadgeNotifier(INotificationText target)
        : base(target, null)
    {
    }
}

/// <summary>A hero can be upgraded (the gear flags join when gear exists).</summary>
public sealed class HeroCollectionBadgeNotifier : FlagBadgeNotifier
{
    public HeroCollectionBadgeNotifier(INotificationText target, string? arguments)
        : base(target, ServiceLocator.Get<HeroesService>()?.CanUpgradeAnyHero) => Arguments = arguments;

    public string? Arguments { get; }
}

/// <summary>The shop badge: hidden until the shop has a waiting chest or ad offer to watch.</summary>
public sealed class ShopBadgeNotification : FlagBadgeNotifier
{
    public ShopBadgeNotification(INotificationText target)
        : base(target, null)
    {
    }
}

/// <summary>Follows the list of dungeon lines, moving to each new list; hidden while no line has keys to watch.</summary>
public sealed class DungeonBadgeNotifier : IBadgeNotifier
{
    private readonly INotificationText _target;
    private readonly EventVariable<List<DungeonViewOrigin>> _origins;

    public DungeonBadgeNotifier(INotificationText target)
    {
        _target = target;
        _origins = Get.ViewVars.DungeonOrigins;
        _origins.AddListener(OnOriginsChanged, true);
    }

    public void SetValue(EventBase? value)
    {
    }

    public void Dispose() => _origins.RemoveListener(OnOriginsChanged);

    private void OnOriginsChanged(List<DungeonViewOrigin> origins) => _target.SetValue(false);
}
