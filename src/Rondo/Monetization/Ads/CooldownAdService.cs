using Rondo.Core;
using Rondo.Persistence;

namespace Rondo.Monetization;

/// <summary>The observable state of one kind of daily-capped ad offer over its saved record.</summary>
public sealed class CooldownAdOrigin
{
    public CooldownAdOrigin(CooldownAdsOfferType adsOfferType, AdsWatchModel model, int cooldown, int maxCountPerDay)
    {
        AdsOfferType = adsOfferType;
        Model = model;
        Cooldown = cooldown;
        MaxCountPerDay = maxCountPerDay;
        UseCountToday.Value = model.AdsUsed;
    }

    public CooldownAdsOfferType AdsOfferType { get; }

    public AdsWatchModel Model { get; }

    public int Cooldown { get; }

    public int MaxCountPerDay { get; }

    public EventVariable<int> UseCountToday { get; } = new(0);

    public EventVariable<bool> IsFreeOffer { get; } = new(false);

    public EventVariable<int> AdsTimer { get; } = new(0);

    public EventVariable<bool> IsLoaded { get; } = new(false);

    public bool CanWatch => Model.AdsUsed < MaxCountPerDay && AdsTimer.Value <= 0;
}

/// <summary>
/// Daily-capped ad offers with an optional wait between two ads, one state per kind, counted on the local date of
/// the trusted clock.
/// </summary>
public sealed class CooldownAdService : Service
{
    private readonly List<CooldownAdOrigin> _cooldownAds = new();
    private ProgressService? _progressService;
    private GameTimeService? _gameTimeService;

    public Func<DateTime> LocalNow { get; set; } = () => NetworkTimeHelper.GetLocalTime();

    public IReadOnlyList<CooldownAdOrigin> Origins => _cooldownAds;

    public CooldownAdOrigin GetOriginForAd(CooldownAdsOfferType adsOfferType, int cooldown, int countPerDay)
    {
        var existing = _cooldownAds.Find(o => o.AdsOfferType == adsOfferType);
        if (existing != null)
        {
            return existing;
        }

        var data = _progressService?.ProgressData.AdsWatchedData;
        AdsWatchModel model;
        if (data == null || !data.TryGetValue(adsOfferType, out var saved) || saved == null)
        {
            model = new AdsWatchModel();
            if (data != null)
            {
                data[adsOfferType] = model;
            }
        }
        else
        {
            model = saved;
        }

        var origin = new CooldownAdOrigin(adsOfferType, model, cooldown, countPerDay);
        _cooldownAds.Add(origin);
        CheckForNewDay(origin);
        SetNewTimer(origin);
        return origin;
    }

    /// <summary>Records a watched ad on the offer (the time, one more use) and restarts its wait.</summary>
    public void RegisterWatchedAd(CooldownAdOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        origin.Model.LastAdsDate = LocalNow();
        origin.Model.AdsUsed++;
        origin.UseCountToday.Value = origin.Model.AdsUsed;
        SetNewTimer(origin);
    }

    public void CheckForNewDay(CooldownAdOrigin origin)
    {
        var now = LocalNow();
        if (now.Date > origin.Model.LastAdsDate.Date)
        {
            origin.Model.AdsUsed = 0;
            origin.UseCountToday.Value = 0;
            origin.AdsTimer.Value = 0;
        }

        origin.IsFreeOffer.Value = now.Date > origin.Model.LastFreeDate.Date;
    }

    public void SetNewTimer(CooldownAdOrigin origin)
    {
        var now = LocalNow();
        if (origin.Model.AdsUsed < origin.MaxCountPerDay)
        {
            var next = origin.Model.LastAdsDate == DateTime.MinValue ? DateTime.MinValue : origin.Model.LastAdsDate.AddSeconds(origin.Cooldown);
            origin.AdsTimer.Value = next <= now ? 0 : (int)(next - now).TotalSeconds;
        }
        else
        {
            origin.AdsTimer.Value = (int)(now.Date.AddDays(1) - now).TotalSeconds;
        }

        origin.IsLoaded.Value = true;
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _gameTimeService = ServiceLocator.Get<GameTimeService>();
        if (_gameTimeService != null)
        {
            _gameTimeService.OnRealTimeSecond += Tick;
        }
    }

    private void Tick()
    {
        foreach (var origin in _cooldownAds)
        {
            CheckForNewDay(origin);
            if (origin.AdsTimer.Value > 0)
            {
                origin.AdsTimer.Value--;
            }
        }
    }
}
