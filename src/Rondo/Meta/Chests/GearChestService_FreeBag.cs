using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Meta;

/// <summary>
/// The regular chest's daily free opening: free once per local calendar day of the trusted clock, with a countdown
/// to the next midnight on the game clock. The service itself checks that the opening is free today, so a second
/// request in the same frame (or day) opens nothing.
/// </summary>
[ServiceInfo(Priority = -1)]
public sealed class GearChestService_FreeBag : Service
{
    private readonly Dictionary<GearChestType, FreeChestOrigin> _origins = new();
    private GearChestsService? _chests;
    private GameTimeService? _gameTime;
    private FreeChestOrigin? _regular;

    /// <summary>The trusted local time; the network clock's unless a test sets it.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => NetworkTimeHelper.GetLocalTime();

    /// <summary>The free origin of the regular chest, made at load.</summary>
    public FreeChestOrigin? Regular => _regular;

    /// <summary>Takes the free record of the regular chest from the save (at load, and in tests) and checks the day.</summary>
    public void LoadFrom(ProgressData progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        _origins.Clear();
        _regular = null;
        var chest = _chests?.GetChest(GearChestType.Regular);
        if (chest == null)
        {
            return;
        }

        if (!progress.AdsWatchedData.TryGetValue(CooldownAdsOfferType.FreeChest, out var model) || model == null)
        {
            model = new AdsWatchModel();
            progress.AdsWatchedData[CooldownAdsOfferType.FreeChest] = model;
        }

        _regular = new FreeChestOrigin(chest, model);
        _origins[GearChestType.Regular] = _regular;
        CheckDay();
        SetTimer();
    }

    /// <summary>The free opening; false (nothing opened) unless the chest is the regular one and it is free today.</summary>
    public bool TakeFreeChest(GearChestOrigin chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (_regular == null || !ReferenceEquals(chest, _regular.GearChestOrigin))
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Check CostumeChestWatchAd logic. Attempt for {0}, current ad origin", chest.ChestType));
            return false;
        }

        var now = LocalNow();
        if (!chest.IsFreeOffer.Value || now.Date <= _regular.AdsWatchModel.LastFreeDate.Date)
        {
            Log.Warning("The free chest was already taken today.");
            return false;
        }

        if (_chests == null || !_chests.CanOpen(chest))
        {
            return false;
        }

        _regular.AdsWatchModel.LastFreeDate = now;
        chest.IsFreeOffer.Value = false;
        _chests.SetFreeOfferUsed(chest);
        SetTimer();
        return true;
    }

    protected internal override void Init()
    {
        base.Init();
        _chests = ServiceLocator.Get<GearChestsService>();
        _gameTime = ServiceLocator.Get<GameTimeService>();
        if (_gameTime != null)
        {
            _gameTime.OnRealTimeSecond += OnSecond;
        }

        Subscribe<EventProgressLoaded>(e =>
        {
            if (e.Progress != null)
            {
                LoadFrom(e.Progress);
            }
        });
        SubscribeOnView<EventRequestGearChestFree>(e => TakeFreeChest(e.Origin));
    }

    /// <summary>One second of the game clock: the day is checked and the countdown moves on.</summary>
    public void OnSecond()
    {
        if (_regular == null)
        {
            return;
        }

        CheckDay();
        var timer = _regular.GearChestOrigin.FreeBagTimer;
        if (timer.Value > 0)
        {
            timer.Value--;
        }
    }

    private void CheckDay()
    {
        if (_regular != null)
        {
            _regular.GearChestOrigin.IsFreeOffer.Value = LocalNow().Date > _regular.AdsWatchModel.LastFreeDate.Date;
        }
    }

    private void SetTimer()
    {
        if (_regular != null)
        {
            var now = LocalNow();
            _regular.GearChestOrigin.FreeBagTimer.Value = (int)(now.Date.AddDays(1) - now).TotalSeconds;
        }
    }
}
