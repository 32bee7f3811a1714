using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Monetization;

/// <summary>The observable state of one daily-capped ad offer over its saved record.</summary>
public sealed class CooldownAdOrigin
{
    public CooldownAdOrigin(CooldownAdsOfferType adsOfferType, AdsWatchModel model, int cooldown, int maxCountPerDay)
    {
        AdsOfferType = adsOfferType;
        Model = model ?? throw new ArgumentNullException(nameof(model));
        Cooldown = cooldown;
        MaxCountPerDay = maxCountPerDay;
        UseCountToday.Value = model.AdsUsed;
    }

    public CooldownAdsOfferType AdsOfferType { get; }

    public AdsWatchModel Model { get; }

    /// <summary>Seconds between two ads.</summary>
    public int Cooldown { get; }

    public int MaxCountPerDay { get; }

    public EventVariable<int> UseCountToday { get; } = new(0);

    public EventVariable<bool> IsFreeOffer { get; } = new(false);

    /// <summary>Seconds until the next ad is allowed (until midnight once the day's ads are used); 0: an ad may be watched now.</summary>
    public EventVariable<int> AdsTimer { get; } = new(0);

    /// <summary>The timer was computed from trusted time.</summary>
    public EventVariable<bool> IsLoaded { get; } = new(false);

    public event Action? NewDayStarted;

    /// <summary>An ad may be watched now: ads left today and no wait.</summary>
    public bool CanWatch => Model.AdsUsed < MaxCountPerDay && AdsTimer.Value <= 0;

    public void TriggerNewDay() => NewDayStarted?.Invoke();
}

/// <summary>
/// Daily-capped ad offers with a wait between two ads. The day is the local date of the trusted clock, so moving the
/// device clock resets nothing: while no trusted time is known the counts are kept, the timers are not recomputed
/// (a running one still counts down) and they say they are not loaded. A saved last-ad moment in the future counts
/// as now.
/// </summary>
public sealed class CooldownAdService : Service
{
    private readonly List<CooldownAdOrigin> _cooldownAds = new();
    private ProgressService? _progressStorageService;
    private GameTimeService? _gameTimeService;
    private bool _timeListenerAdded;

    /// <summary>The trusted local time; the network clock's unless a test sets it.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => NetworkTimeHelper.GetLocalTime();

    /// <summary>Whether the trusted time is known; the network clock's flag unless a test sets it.</summary>
    public Func<bool> IsTrusted { get; set; } = () => NetworkTimeHelper.IsHaveNotCheatedTime;

    public IReadOnlyList<CooldownAdOrigin> Origins => _cooldownAds;

    /// <summary>The state of the offer kind, made on first use with that cooldown and cap (later values are ignored).</summary>
    public CooldownAdOrigin GetOriginForAd(CooldownAdsOfferType adsOfferType, int cooldown, int countPerDay)
    {
        var existing = _cooldownAds.Find(o => o.AdsOfferType == adsOfferType);
        if (existing != null)
        {
            return existing;
        }

        var data = _progressStorageService?.ProgressData.AdsWatchedData;
        AdsWatchModel? model = null;
        if (data != null && (!data.TryGetValue(adsOfferType, out model) || model == null))
        {
            model = new AdsWatchModel();
            data[adsOfferType] = model;
        }

        var origin = new CooldownAdOrigin(adsOfferType, model ?? new AdsWatchModel(), cooldown, countPerDay);
        _cooldownAds.Add(origin);
        CheckForNewDay(origin);
        SetNewTimer(origin);
        return origin;
    }

    public bool TryRemoveOriginForAd(CooldownAdsOfferType adsOfferType) => _cooldownAds.RemoveAll(o => o.AdsOfferType == adsOfferType) > 0;

    /// <summary>
    /// Records a watched ad on the offer (the network clock's local time, which is the device's while unsynced, and
    /// one more use) and restarts its wait.
    /// </summary>
    public void RegisterWatchedAd(CooldownAdOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        origin.Model.LastAdsDate = LocalNow();
        origin.Model.AdsUsed++;
        origin.UseCountToday.Value = origin.Model.AdsUsed;
        SetNewTimer(origin);
    }

    /// <summary>
    /// With trusted time: resets the day's count on a new local date and reads the free use; a future last-ad moment
    /// becomes now. Without it nothing changes.
    /// </summary>
    public void CheckForNewDay(CooldownAdOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        if (!IsTrusted())
        {
            return;
        }

        var now = LocalNow();
        if (origin.Model.LastAdsDate > now)
        {
            origin.Model.LastAdsDate = now;
        }

        if (now.Date > origin.Model.LastAdsDate.Date)
        {
            origin.Model.AdsUsed = 0;
            origin.UseCountToday.Value = 0;
            origin.AdsTimer.Value = 0;
            origin.TriggerNewDay();
        }

        origin.IsFreeOffer.Value = now.Date > origin.Model.LastFreeDate.Date;
    }

    /// <summary>
    /// With trusted time: seconds to the end of the wait, or to midnight once the day's ads are used up. Without it
    /// the timer is left as it is and marked not loaded.
    /// </summary>
    public void SetNewTimer(CooldownAdOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        if (!IsTrusted())
        {
            origin.IsLoaded.Value = false;
            return;
        }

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

    /// <summary>One second of the game clock: the new-day check, then every running wait moves on.</summary>
    public void Tick()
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

    protected internal override void Init()
    {
        base.Init();
        _progressStorageService = ServiceLocator.Get<ProgressService>();
        _gameTimeService = ServiceLocator.Get<GameTimeService>();
        if (_gameTimeService != null)
        {
            _gameTimeService.OnRealTimeSecond += Tick;
        }

        Subscribe<EventProgressLoaded>(_ =>
        {
            if (!_timeListenerAdded)
            {
                _timeListenerAdded = true;
                NetworkTimeHelper.OnNetworkTimeGet += OnNetworkTime;
            }
        });
    }

    private void OnNetworkTime(bool _)
    {
        foreach (var origin in _cooldownAds)
        {
            CheckForNewDay(origin);
            SetNewTimer(origin);
        }
    }
}
