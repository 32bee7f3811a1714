using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.UI;

/// <summary>The order of automatic popups: a lower value opens first.</summary>
public enum PopupQueuePriority
{
    EventEndLastChance = 30,
    Tutorial = 40,
    IapOffer = 41,
    NewFeature = 43,
    DailyReward = 45,
    EventActive = 50,
    NewHeroUnlock = 60,
    DailyQuestsPopup = 70,
    Default = 1000000,
}

/// <summary>One waiting automatic popup.</summary>
public sealed class PopupQueueRequestData
{
    public PopupType PopupType { get; set; }

    /// <summary>The argument of the popup's show.</summary>
    public object? PopupArgs { get; set; }

    /// <summary>When set, runs instead of the default show.</summary>
    public Action? ShowCallback { get; set; }

    public PopupQueuePriority Priority { get; set; } = PopupQueuePriority.Default;
}

/// <summary>
/// Opens automatic popups (a new hero, a feature introduction, daily rewards, offers) one at a time: at most one
/// request per popup type waits, the queue is ordered by priority (stable), and the head opens only while no popup
/// other than the two HUDs and the campaign screen shows, and at most one per frame.
/// </summary>
public sealed class PopupQueueService : Service
{
    private static readonly PopupType[] ExceptionPopups = { PopupType.GameHud, PopupType.CampaignScreen, PopupType.MetaHud };

    private List<PopupQueueRequestData> _popupQueue = new();
    private GameTimeService? _gameTime;
    private PopupManager? _closeHandlerManager;
    private int _holds;

    /// <summary>A popup left the queue in this frame.</summary>
    public bool IsLastFrameRequested { get; private set; }

    public IReadOnlyList<PopupQueueRequestData> Queue => _popupQueue;

    public static IReadOnlyCollection<PopupType> QueueExceptions => ExceptionPopups;

    public void RequestPopupShow(PopupQueueRequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Enqueue(request))
        {
            CheckQueue(true);
        }
    }

    public void RequestPopupShow(PopupType type, object? args, Action? callback, PopupQueuePriority priority, bool includeEndTransitionState)
    {
        var request = new PopupQueueRequestData { PopupType = type, PopupArgs = args, ShowCallback = callback, Priority = priority };
        if (Enqueue(request))
        {
            CheckQueue(includeEndTransitionState);
        }
    }

    /// <summary>
    /// Holds the queue shut while a screen hands over several requests at once, so that they open in the queue's order
    /// rather than the first one at once; <see cref="ReleaseHold"/> opens the queue again and checks it.
    /// </summary>
    public void Hold() => _holds++;

    /// <summary>Ends one <see cref="Hold"/>; the queue is checked once the last hold ends.</summary>
    public void ReleaseHold()
    {
        if (_holds == 0)
        {
            return;
        }

        if (--_holds == 0)
        {
            CheckQueue(true);
        }
    }

    /// <summary>Removes the waiting request of that type, if any; the others keep their order.</summary>
    public void RemoveFromQueueSafe(PopupType popupType)
    {
        var found = _popupQueue.FirstOrDefault(r => r.PopupType == popupType);
        if (found != null)
        {
            _popupQueue = _popupQueue.Where(r => !ReferenceEquals(r, found)).ToList();
        }
    }

    /// <summary>
    /// Called each time the meta main screen is shown: from then on every popup's close makes the queue look again on
    /// the next update (the handler is attached exactly once).
    /// </summary>
    public void OnMetaMainScreenShowed()
    {
        var manager = PopupManager.Instance;
        if (_closeHandlerManager != null)
        {
            _closeHandlerManager.OnClosePopup -= OnPopupClosed;
        }

        _closeHandlerManager = manager;
        if (manager != null)
        {
            manager.OnClosePopup -= OnPopupClosed;
            manager.OnClosePopup += OnPopupClosed;
        }
    }

    /// <summary>Opens the head when nothing else shows and nothing left the queue in this frame.</summary>
    public void CheckQueue(bool includeEndTransitionState)
    {
        if (_popupQueue.Count == 0 || _holds > 0)
        {
            return;
        }

        var manager = PopupManager.Instance;
        if (manager != null && manager.IsAnyPopupShowed(ExceptionPopups, includeEndTransitionState))
        {
            return;
        }

        if (IsLastFrameRequested)
        {
            return;
        }

        IsLastFrameRequested = true;
        CoroutineHelper.NextUpdate(() => IsLastFrameRequested = false);
        var head = _popupQueue[0];
        _popupQueue.RemoveAt(0);
        if (head.ShowCallback != null)
        {
            head.ShowCallback();
        }
        else
        {
            manager?.ShowPopup(head.PopupType, head.PopupArgs);
        }
    }

    protected internal override void Init()
    {
        base.Init();
        _gameTime = ServiceLocator.Get<GameTimeService>();
        if (_gameTime != null)
        {
            _gameTime.OnDeltaTime += OnDeltaTime;
        }
    }

    private void OnDeltaTime(float delta) => CheckQueue(true);

    private void OnPopupClosed(PopupType type) => CoroutineHelper.NextUpdate(() => CheckQueue(false));

    private bool Enqueue(PopupQueueRequestData request)
    {
        if (_popupQueue.Any(r => r.PopupType == request.PopupType))
        {
            return false;
        }

        _popupQueue.Add(request);
        _popupQueue = _popupQueue.OrderBy(r => (int)r.Priority).ToList();
        return true;
    }
}
