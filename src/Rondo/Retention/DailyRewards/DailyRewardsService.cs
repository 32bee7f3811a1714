/*
 * Runs the login calendar: turns new local dates into claimable days, pays out claims and keeps
 * the saved model and the observable flags in step. Showing the main meta screen activates the
 * feature once its unlock level is reached, and InitFeature builds the days from the economy rows
 * and the saved model. From then on a clock event each second watches for a new date, while claims
 * and popup requests arrive over the view bus. The days share one DailyRewardModel, and state
 * changes go through SetState so that save data and view agree.
 */
using Rondo.Core;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>One calendar day as the popup shows it.</summary>
public sealed class DailyRewardViewOrigin
{
    public DailyRewardViewOrigin(DailyRewardEconomy economy, DailyRewardModel model)
    {
        Economy = economy;
        Model = model;
        State.Value = model.MainStates.TryGetValue(economy.DayIndex, out var state) ? state : RewardItemState.NotClaimed;
    }

    public DailyRewardEconomy Economy { get; }

    public DailyRewardModel Model { get; }

    public EventVariable<RewardItemState> State { get; } = new(RewardItemState.NotClaimed);

    /// <summary>
    /// Writes the model before State, so that listeners woken by the change already find the new
    /// value in the save data. The caller still has to save.
    /// </summary>
    public void SetState(RewardItemState state)
    {
        Model.MainStates[Economy.DayIndex] = state;
        State.Value = state;
    }
}

/// <summary>The argument of the calendar popup.</summary>
public sealed class DailyRewardsPopupArgs
{
    public List<DailyRewardViewOrigin> Rewards { get; set; } = new();
}

/// <summary>View bus: the player claims a calendar day.</summary>
public sealed class EventRequestClaimDailyReward : EventBase
{
    public EventRequestClaimDailyReward(DailyRewardViewOrigin origin) => Origin = origin;

    public DailyRewardViewOrigin Origin { get; }
}

/// <summary>
/// A calendar of login gifts: every new trusted local date makes the oldest unclaimed day claimable (one day
/// however many dates were missed); claimable days stay until taken; the calendar runs once.
/// </summary>
public sealed class DailyRewardsService : Service
{
    private readonly List<DailyRewardViewOrigin> _days = new();
    private DailyRewardModel? _model;
    private GameTimeService? _clock;

    public EventVariable<bool> IsReadyToClaim { get; } = new(false);

    public EventVariable<bool> IsAllRewardsClaimed { get; } = new(false);

    public EventVariable<bool> IsFeatureActive { get; } = new(false);

    public IReadOnlyList<DailyRewardViewOrigin> Days => _days;

    public DailyRewardModel? Model => _model;

    protected internal override void Init()
    {
        base.Init();
        Subscribe<EventProgressLoaded>(_ => { });
        SubscribeOnView<EventMetaMainSubStageShowed>(_ => OnMetaMainSubStageShowed());
        SubscribeOnView<EventRequestShowPopup>(OnRequestShowPopup);
        SubscribeOnView<EventRequestClaimDailyReward>(e => Claim(e.Origin));
        _clock = ServiceLocator.Get<GameTimeService>();
        if (_clock != null)
        {
            _clock.OnRealTimeSecond += OnSecond;
        }
    }

    public void OnMetaMainSubStageShowed()
    {
        var progress = ServiceLocator.Get<ProgressService>()?.ProgressData;
        int? unlockLevel = DailyQuestsService.UnlockLevel(FeatureContentType.DailyRewards);
        // Any completed level at or above the unlock level will do: with an unlock level of 5, a
        // completed level 6 is enough. Without progress data or an unlock level the feature stays
        // closed.
        if (progress == null || unlockLevel == null || !progress.CompletedLevels.Exists(l => l >= unlockLevel.Value))
        {
            return;
        }

        // Later showings skip this and keep the existing day objects, which an open popup may be
        // listening to.
        if (!IsFeatureActive.Value)
        {
            IsFeatureActive.Value = true;
            InitFeature(progress);
        }

        if (_model != null && !_model.IsIntroduced)
        {
            // Args runs again inside ShowCallback, so the popup gets the days as they are when its
            // turn comes.
            ServiceLocator.Get<PopupQueueService>()?.RequestPopupShow(new PopupQueueRequestData
            {
                PopupType = PopupType.DailyRewardsPopup,
                Priority = PopupQueuePriority.DailyReward,
                PopupArgs = Args(),
                ShowCallback = () => PopupManager.Instance?.ShowPopup(PopupType.DailyRewardsPopup, Args()),
            });
            // Marked as introduced when queued, not when shown, so coming back to this screen does
            // not queue it twice.
            _model.IsIntroduced = true;
            Save();
        }
    }

    /// <summary>Makes the day after the last one seen claimable when the trusted local date moved on.</summary>
    public void CheckToUnlockNextReward()
    {
        if (_model == null)
        {
            return;
        }

        var now = NetworkTimeHelper.GetLocalTime();
        // Compares calendar dates, not elapsed hours: 23:50 to 00:10 counts as a new day, 00:10 to
        // 23:50 on one date does not. A date that moved back gives a negative number and unlocks
        // nothing. A new model still holds DateTime.MinValue, so the first check opens the first
        // day.
        if ((now.Date - _model.LastDate.Date).Days > 0)
        {
            // Stored even when no day is left to unlock; otherwise OnSecond would find a new date,
            // and save, every second.
            _model.LastDate = now;
            // The first day not yet claimable in calendar order; a day missing from the save reads as not claimed.
            foreach (var day in _days)
            {
                if (day.State.Value == RewardItemState.NotClaimed)
                {
                    day.SetState(RewardItemState.CanClaim);
                    break;
                }
            }
        }

        Recompute();
        Save();
    }

    public void Claim(DailyRewardViewOrigin origin)
    {
        // Only a day of the current list that is claimable now is paid, so a repeated request for
        // the same day ends here.
        if (!_days.Contains(origin) || origin.State.Value != RewardItemState.CanClaim)
        {
            return;
        }

        ServiceLocator.Get<RewardArrayApplierService>()?.ApplyReward(OperationSourceType.DailyReward, origin.Economy.Reward.GetArray());
        // Wakes the popup's listeners before Recompute has run, so they must look at the day
        // states and not at IsAllRewardsClaimed.
        origin.SetState(RewardItemState.IsClaimed);
        Save();
        Recompute();
    }

    private void InitFeature(ProgressData progress)
    {
        _days.Clear();
        _model = progress.DailyReward ??= new DailyRewardModel();
        var rows = EconomyUtils.GetEconomy<GameEconomy>().DailyRewards;
        // No date seen yet means a new calendar. This must come before CheckToUnlockNextReward,
        // which sets LastDate.
        if (_model.LastDate == DateTime.MinValue)
        {
            foreach (var row in rows)
            {
                _model.MainStates[row.DayIndex] = RewardItemState.NotClaimed;
            }
        }

        foreach (var row in rows)
        {
            // The order of the economy rows becomes the order in which days unlock and are shown.
            _days.Add(new DailyRewardViewOrigin(row, _model));
        }

        CheckToUnlockNextReward();
    }

    private void OnSecond()
    {
        // Tests the date here first, because CheckToUnlockNextReward saves each time it runs.
        if (_model != null && IsFeatureActive.Value && (NetworkTimeHelper.GetLocalTime().Date - _model.LastDate.Date).Days > 0)
        {
            CheckToUnlockNextReward();
        }
    }

    private void OnRequestShowPopup(EventRequestShowPopup request)
    {
        if (request.PopupType == PopupType.DailyRewardsPopup)
        {
            PopupManager.Instance?.ShowPopup(PopupType.DailyRewardsPopup, Args());
        }
    }

    /// <summary>
    /// The list is a copy but the day objects are shared, so an open popup sees claims and yet
    /// keeps its list if _days is rebuilt.
    /// </summary>
    private DailyRewardsPopupArgs Args() => new() { Rewards = new List<DailyRewardViewOrigin>(_days) };

    private void Recompute()
    {
        IsReadyToClaim.Value = _days.Exists(d => d.State.Value == RewardItemState.CanClaim);
        // True for an empty list too, so a calendar without rows counts as fully claimed.
        IsAllRewardsClaimed.Value = _days.TrueForAll(d => d.State.Value == RewardItemState.IsClaimed);
    }

    private static void Save() => ServiceLocator.Get<ProgressService>()?.SaveProgress();
}
