using Rondo.Core;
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

/// <summary>A notifier that shows the badge while any of several flags is true; computed at once, then on each change.</summary>
public abstract class AnyFlagBadgeNotifier : IBadgeNotifier
{
    private readonly INotificationText _target;
    private readonly List<EventVariable<bool>> _sources = new();

    protected AnyFlagBadgeNotifier(INotificationText target, bool applyAtOnce, params EventVariable<bool>?[] sources)
    {
        _target = target;
        foreach (var source in sources)
        {
            if (source != null)
            {
                _sources.Add(source);
                source.AddListener(OnChanged, false);
            }
        }

        if (applyAtOnce)
        {
            OnChanged(false);
        }
    }

    public void SetValue(EventBase? value)
    {
    }

    public void Dispose()
    {
        foreach (var source in _sources)
        {
            source.RemoveListener(OnChanged);
        }

        _sources.Clear();
    }

    private void OnChanged(bool _)
    {
        bool any = false;
        foreach (var source in _sources)
        {
            any |= source.Value;
        }

        _target.SetValue(any);
    }
}

/// <summary>A hero or a piece of gear can be upgraded, or a better piece waits.</summary>
public sealed class HeroCollectionBadgeNotifier : AnyFlagBadgeNotifier
{
    public HeroCollectionBadgeNotifier(INotificationText target, string? arguments)
        : base(target, true, ServiceLocator.Get<HeroesService>()?.CanUpgradeAnyHero, ServiceLocator.Get<GearService>()?.HaveBetterGear,
            ServiceLocator.Get<GearUpgradeService>()?.CanUpgradeAnyGear) => Arguments = arguments;

    public string? Arguments { get; }
}

/// <summary>
/// A free or stored gear chest waits, or the first soft-currency offer with a daily ad cap has an ad left now.
/// Recomputed on the chest flag and on the offer's count and loaded state; a timer change alone does not update it.
/// </summary>
public sealed class ShopBadgeNotification : IBadgeNotifier
{
    private readonly INotificationText _target;
    private readonly EventVariable<bool>? _chests;
    private readonly Rondo.Monetization.CooldownAdOrigin? _ad;

    public ShopBadgeNotification(INotificationText target)
    {
        _target = target;
        _chests = ServiceLocator.Get<GearChestsService>()?.HasFreeOrInventoryChest;
        _chests?.AddListener(OnChanged, false);
        var items = ServiceLocator.Get<Rondo.Monetization.ShopService>()?.SoftCurrencyItems;
        _ad = items?.Find(i => i.CooldownAdOrigin is { MaxCountPerDay: > 0 })?.CooldownAdOrigin;
        if (_ad != null)
        {
            _ad.UseCountToday.AddListener(OnCount, false);
            _ad.IsLoaded.AddListener(OnChanged, false);
        }

        Update();
    }

    public void SetValue(EventBase? value)
    {
    }

    public void Dispose()
    {
        _chests?.RemoveListener(OnChanged);
        if (_ad != null)
        {
            _ad.UseCountToday.RemoveListener(OnCount);
            _ad.IsLoaded.RemoveListener(OnChanged);
        }
    }

    private void OnChanged(bool _) => Update();

    private void OnCount(int _) => Update();

    private void Update() => _target.SetValue((_chests?.Value ?? false)
        || (_ad != null && _ad.MaxCountPerDay != _ad.UseCountToday.Value && _ad.AdsTimer.Value == 0));
}

/// <summary>Follows the list of dungeon lines, moving to each new list: shown while some line has keys left.</summary>
public sealed class DungeonBadgeNotifier : IBadgeNotifier
{
    private readonly INotificationText _target;
    private readonly EventVariable<List<DungeonViewOrigin>> _origins;
    private readonly List<DungeonViewOrigin> _watched = new();

    public DungeonBadgeNotifier(INotificationText target)
    {
        _target = target;
        _origins = ModesViewVars.Current.DungeonOrigins;
        _origins.AddListener(OnOriginsChanged, true);
    }

    public void SetValue(EventBase? value)
    {
    }

    public void Dispose()
    {
        _origins.RemoveListener(OnOriginsChanged);
        Unwatch();
    }

    private void OnOriginsChanged(List<DungeonViewOrigin> origins)
    {
        Unwatch();
        if (origins != null)
        {
            foreach (var origin in origins)
            {
                origin.KeysLeft.AddListener(OnKeys, false);
                _watched.Add(origin);
            }
        }

        OnKeys(0);
    }

    private void Unwatch()
    {
        foreach (var origin in _watched)
        {
            origin.KeysLeft.RemoveListener(OnKeys);
        }

        _watched.Clear();
    }

    private void OnKeys(int _)
    {
        bool any = false;
        foreach (var origin in _watched)
        {
            any |= origin.KeysLeft.Value > 0;
        }

        _target.SetValue(any);
    }
}
