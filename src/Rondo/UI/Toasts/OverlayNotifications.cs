using System.Collections;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>The kinds of toast; each has one view in the toast container.</summary>
public enum OverlayNotificationType
{
    CustomNotification = 0,
    PassiveIncomeNotification = 1,
}

/// <summary>View-bus request for a toast.</summary>
public sealed class EventRequestShowCustomOverlayNotification : EventBase
{
    public EventRequestShowCustomOverlayNotification(OverlayNotificationType type, object? args, bool ignoreQueue)
    {
        Type = type;
        Args = args;
        IgnoreQueue = ignoreQueue;
    }

    public OverlayNotificationType Type { get; }

    /// <summary>Handed to the toast's view; a <see cref="CustomOverlayNotificationArgs"/> for CustomNotification.</summary>
    public object? Args { get; }

    /// <summary>Show at once, bypassing the queue.</summary>
    public bool IgnoreQueue { get; }
}

/// <summary>The texts of a custom toast.</summary>
public sealed class CustomOverlayNotificationArgs
{
    public string? Title { get; set; }

    /// <summary>The toast's text (the member is spelled so).</summary>
    public string? Desctiption { get; set; }
}

/// <summary>One kind of toast: its view and how long it stays.</summary>
public sealed class OverlayNotificationInfo
{
    public OverlayNotificationType Type { get; set; }

    public AbstractBaseView? View { get; set; }

    public float Duration { get; set; } = 2.5f;
}

/// <summary>Holds the toast views and shows one request at a time.</summary>
public sealed class CustomOverlayNotificationContainer : Component
{
    public List<OverlayNotificationInfo> Notifications { get; } = new();

    /// <summary>The request shown last.</summary>
    public EventRequestShowCustomOverlayNotification? LastRequest { get; private set; }

    /// <summary>Shows the toast and returns how long it stays; 0 for a kind without a view.</summary>
    public float ShowNotification(EventRequestShowCustomOverlayNotification request)
    {
        ArgumentNullException.ThrowIfNull(request);
        LastRequest = request;
        var info = Notifications.FirstOrDefault(n => n.Type == request.Type);
        if (info?.View == null)
        {
            return 0f;
        }

        info.View.Transform.SetAsLastSibling();
        info.View.Initialize(request.Args);
        return info.Duration;
    }
}

/// <summary>
/// Shows toasts one at a time, each for its kind's duration (scaled time, so a paused game keeps the toast on
/// screen). Every accepted request restarts the routine, which cuts the wait of the toast on screen short.
/// </summary>
public sealed class CustomOverlayNotificationService : Service
{
    private readonly List<EventRequestShowCustomOverlayNotification> _notificationsQueue = new();
    private Routine? _showRoutine;

    public IReadOnlyList<EventRequestShowCustomOverlayNotification> Queue => _notificationsQueue;

    public bool IsRoutineRunning => _showRoutine is { IsRunning: true };

    protected internal override void Init()
    {
        base.Init();
        SubscribeOnView<EventRequestShowCustomOverlayNotification>(OnRequest);
        SubscribeOnView<Persistence.EventProgressCannotBeSaved>(_ => OnRequest(new EventRequestShowCustomOverlayNotification(
            OverlayNotificationType.CustomNotification,
            new CustomOverlayNotificationArgs { Title = "Progress cannot be saved", Desctiption = "Your progress is kept while the game runs." },
            false)));
    }

    private static CustomOverlayNotificationContainer? Container =>
        PopupManager.Instance?.EffectOverlayContainer?.OverlayNotificationContainer;

    private void OnRequest(EventRequestShowCustomOverlayNotification request)
    {
        if (request.IgnoreQueue)
        {
            // Shown at once when the toast container exists; before it does, the request waits in the queue.
            var container = Container;
            if (container != null)
            {
                container.ShowNotification(request);
                return;
            }
        }

        if (!_notificationsQueue.Any(r => r.Type == request.Type && ReferenceEquals(r.Args, request.Args)))
        {
            _notificationsQueue.Add(request);
        }

        StopRoutine(_showRoutine);
        _showRoutine = null;
        _showRoutine = StartRoutine(ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        while (_notificationsQueue.Count > 0)
        {
            while (Container == null)
            {
                yield return null;
            }

            var request = _notificationsQueue[0];
            _notificationsQueue.RemoveAt(0);
            float seconds = Container!.ShowNotification(request);
            yield return new WaitForSeconds(seconds);
        }

        _showRoutine = null;
    }
}

/// <summary>
/// Base of the toast views: every initialisation restarts the object so its appearance plays from the start;
/// it slides in and fades in, holds, then fades out and switches itself off.
/// </summary>
public abstract class OverlayNotificationViewBase : AbstractBaseViewUI
{
    private TweenSequence? _seq;
    private Vector2? _rest;

    public CanvasGroup? Group { get; set; }

    /// <summary>Seconds from the start of the appearance to the end of the disappearance.</summary>
    public float ShowTime { get; set; } = 2.3f;

    protected void Restart()
    {
        if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }

        SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        _seq?.Kill();
        var group = Group;
        if (group == null || Transform is not RectTransform rect)
        {
            return;
        }

        var rest = rect.AnchoredPosition;
        _rest = rest;
        rect.AnchoredPosition = rest + new Vector2(0, -60);
        group.Alpha = 0f;
        float hold = MathF.Max(0.2f, ShowTime - 0.5f);
        _seq = Tween.Sequence()
            .Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.2f))
            .Join(Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, rest, 0.25f).SetEase(Ease.OutBack))
            .AppendInterval(hold)
            .Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.25f))
            .OnComplete(() =>
            {
                _seq = null;
                SceneObject.SetActive(false);
            });
    }

    protected override void OnDisable()
    {
        _seq?.Kill();
        _seq = null;
        if (_rest is { } rest && Transform is RectTransform rect)
        {
            rect.AnchoredPosition = rest;
        }

        _rest = null;
    }
}

/// <summary>A toast with a title and a text.</summary>
public sealed class CustomOverlayNotification : OverlayNotificationViewBase
{
    public Text? TitleText { get; set; }

    public Text? DescriptionText { get; set; }

    public override void Initialize(object? data)
    {
        if (data is CustomOverlayNotificationArgs args)
        {
            if (TitleText != null)
            {
                TitleText.Value = args.Title ?? string.Empty;
            }

            if (DescriptionText != null)
            {
                DescriptionText.Value = args.Desctiption ?? string.Empty;
            }
        }

        Restart();
    }
}

/// <summary>A toast whose text is part of its template.</summary>
public sealed class SimpleOverlayNotification : OverlayNotificationViewBase
{
    public override void Initialize(object? data) => Restart();
}
