using System.Collections;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;

namespace Rondo.UI;

/// <summary>A counter badge: the amount label, the object shown while it plays, and how long it stays.</summary>
public class BaseCounterAnimWidget
{
    public Text? Amount { get; set; }

    public SceneObject? Root { get; set; }

    public float Duration { get; set; } = 3f;
}

/// <summary>The counter badge of one currency.</summary>
public sealed class CurrencyAnimWidget : BaseCounterAnimWidget
{
    public CurrencyType CurrencyType { get; set; }
}

/// <summary>
/// The overlay above every popup: it plays, half a second apart, a "+amount" badge beside the wallet for each
/// currency granted with animation, and holds the toast container. It runs in real time, so a badge comes and goes
/// on time also while a window holds game time still.
/// </summary>
public sealed class EffectOverlayContainer : Component
{
    private readonly List<Action> _queue = new();
    private readonly List<SubscriptionToken> _tokens = new();
    private Routine? _queueRoutine;
    private Routine? _hideAction;
    private Tween? _keepOnTop;

    public List<CurrencyAnimWidget> Widgets { get; } = new();

    public CustomOverlayNotificationContainer? OverlayNotificationContainer { get; set; }

    /// <summary>Reward actions waiting for their turn.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues the badge of a reward entity for the next frame, as the bus event does.</summary>
    public void OnRewardClaimEffect(EventViewRewardClaimEffect e)
    {
        var entity = e.RewardDataEntity;
        CoroutineHelper.NextUpdate(() =>
        {
            if (IsDestroyed)
            {
                return;
            }

            _queue.Add(() => PlayReward(entity));
            if (_queueRoutine == null && IsActiveAndEnabled)
            {
                _queueRoutine = StartRoutine(QueueRoutine());
            }
        });
    }

    /// <summary>The badge text of a currency amount: plain digits for coins, grouped thousands for gems.</summary>
    public static string AmountText(CurrencyType type, int amount) =>
        "+" + (type == CurrencyType.Soft ? StringUtils.GetNumberWithLetters(amount) : StringUtils.GetStandardNumberWithSpaces(amount));

    protected override void OnEnable()
    {
        var token = ViewEventBus.Subscribe<EventViewRewardClaimEffect>(OnRewardClaimEffect);
        if (token != null)
        {
            _tokens.Add(token);
        }

        if (_queue.Count > 0 && _queueRoutine == null)
        {
            _queueRoutine = StartRoutine(QueueRoutine());
        }
    }

    protected override void OnDisable()
    {
        ViewEventBus.Unsubscribe(_tokens);
        _tokens.Clear();

        // The routine ended with the deactivation; forget its handle so the queue starts again after re-enable.
        _queueRoutine = null;
    }

    private IEnumerator QueueRoutine()
    {
        // Real time: a badge is feedback on the interface, and plays as well over a window that stops game time.
        var wait = new WaitForSecondsRealtime(0.5f);
        while (_queue.Count > 0)
        {
            var action = _queue[0];
            _queue.RemoveAt(0);
            action();
            yield return wait;
        }

        _queueRoutine = null;
    }

    private void PlayReward(RewardDataEntity entity)
    {
        if (entity is not CurrencyRewardEntity currency || entity.RewardType != RewardType.Currency || entity.Amount <= 0)
        {
            return;
        }

        CoroutineHelper.Stop(_hideAction);
        _hideAction = null;
        foreach (var w in Widgets)
        {
            w.Root?.SetActive(false);
        }

        var widget = Widgets.FirstOrDefault(w => w.CurrencyType == currency.Type);
        if (widget == null)
        {
            return;
        }

        if (widget.Amount != null)
        {
            widget.Amount.Value = AmountText(currency.Type, currency.Amount);
        }

        Transform.SetAsLastSibling();
        widget.Root?.SetActive(true);
        _hideAction = CoroutineHelper.AfterUnscaled(widget.Duration, () =>
        {
            _hideAction = null;
            widget.Root?.SetActive(false);
        });
        _keepOnTop?.Kill();
        _keepOnTop = Tween.Value(0f, 1f, widget.Duration, _ =>
        {
            if (!IsDestroyed)
            {
                Transform.SetAsLastSibling();
            }
        }).SetTarget(this).SetUpdate(true);
    }
}
