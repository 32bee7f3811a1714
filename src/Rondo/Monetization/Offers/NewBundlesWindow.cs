using System.Collections;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>
/// The offer window: shows the queued offer pages one at a time. While it shows, game time stands still. Buying an
/// offer of the page shown moves on to the next page once the popup of what it gave is closed; skipping marks the page's offers presented (and expires every
/// one-time offer); when it hides, the pages left are marked shown and dropped.
/// </summary>
public sealed class NewBundlesWindow : AbstractPopupBase
{
    public const string TimeBlocker = "NewBundlesWindow";

    private readonly List<BundleViewContainer> _containers = new();
    private Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>>? _data;
    private List<(IapEconomyData Row, ActiveIapModel Offer)>? _prev;
    private Routine? _afterRewards;

    public override PopupType Type => PopupType.NewBundlesWindow;

    public RectTransform? Content { get; set; }

    public Button? SkipButton { get; set; }

    /// <summary>The page shown now, or null.</summary>
    public IReadOnlyList<(IapEconomyData Row, ActiveIapModel Offer)>? CurrentPage => _prev;

    public IReadOnlyList<BundleViewContainer> Containers => _containers;

    public static SceneObject Build()
    {
        var window = MetaLook.CreatePopup<NewBundlesWindow>(nameof(PopupType.NewBundlesWindow), out var panel);
        var dim = UIFactory.CreateImage("DarkBackground", panel, MetaLook.Dim);
        dim.RectTransform.Stretch();
        window.Content = UIFactory.Create("Content", panel).Stretch(0, 0, 200, 100);
        var skip = MetaLook.WideButton("SkipOffer", panel, "Not now", MetaLook.Row, MetaLook.Text, 48);
        skip.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 110));
        window.SkipButton = skip;
        return window.SceneObject;
    }

    public override void HandleCloseButton() => Skip();

    /// <summary>Adds pages while the window shows; the window always works on the presentation service's queue.</summary>
    public void Refresh(object? data)
    {
        if (data is not Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>> pages)
        {
            return;
        }

        var queue = ServiceLocator.Get<BundleViewService>()?.PageQueue ?? pages;
        BundleViewService.Merge(queue, pages);
        _data = queue;
        if (_containers.Count == 0 && _afterRewards == null)
        {
            NextPage();
        }
    }

    /// <summary>Skips the page shown: its offers are presented and reported skipped; the next page follows.</summary>
    public void Skip()
    {
        StopRoutine(_afterRewards);
        _afterRewards = null;
        if (_prev != null)
        {
            foreach (var (_, offer) in _prev)
            {
                offer.IsPresented = true;
                ViewEventBus.Publish(new EventBundleSkiped(offer));
            }
        }

        _prev = null;
        NextPage();
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(SkipButton, Skip);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        ViewEventBus.Publish(new EventRequestTimeBlock(TimeBlocker, true));
        Refresh((args as NewBundleArgs)?.Data);
        Subscribe<EventIapItemPurchased>(OnPurchased);
    }

    protected override void OnHide()
    {
        if (_data != null)
        {
            foreach (var page in _data.Values)
            {
                foreach (var (_, offer) in page)
                {
                    offer.IsShowed = true;
                }
            }

            _data.Clear();
        }

        StopRoutine(_afterRewards);
        _afterRewards = null;
        ReleaseShown();
        _prev = null;
        ViewEventBus.Publish(new EventRequestTimeBlock(TimeBlocker, false));
        base.OnHide();
    }

    private void OnPurchased(EventIapItemPurchased e)
    {
        if (_prev != null && _prev.Exists(p => p.Row.StoreId == e.ProductId))
        {
            // The bought page goes at once; the next one waits until the player has seen what the purchase gave.
            _prev = null;
            ReleaseShown();
            StopRoutine(_afterRewards);
            _afterRewards = StartRoutine(NextPageAfterRewards());
        }
    }

    /// <summary>True while the popup that lists a grant is up (or opening), so the next page waits for it.</summary>
    private static bool RewardsShowing() =>
        PopupManager.Instance?.GetPopupByType<AbstractPopupBase>(PopupType.RewardObtainedPopup) is { IsShowed: true, IsClosedOrClosing: false };

    private IEnumerator NextPageAfterRewards()
    {
        // The grant may open its popup in this frame or the next: one frame's grace before looking.
        yield return null;
        while (RewardsShowing())
        {
            yield return null;
        }

        _afterRewards = null;
        NextPage();
    }

    private void NextPage()
    {
        if (_data != null && _data.Count > 0)
        {
            var (key, page) = _data.First();
            if (page != null)
            {
                ReleaseShown();
                var view = BundleViewService.CreateBundleContainer(key, false, string.Empty, Content);
                if (view != null)
                {
                    RectTransform.Of(view.SceneObject).Stretch();
                    view.SetData(new List<(IapEconomyData, ActiveIapModel)>(page));
                    view.OnDestroyed += OnViewGone;
                    _containers.Add(view);
                    _prev = page;
                    _data.Remove(key);
                    foreach (var (_, offer) in page)
                    {
                        ViewEventBus.Publish(new EventBundleShowed(offer));
                    }

                    return;
                }
            }
        }

        // Nothing left to show: the window goes (a frame later, as this may run while it is being shown).
        ReleaseShown();
        _prev = null;
        CoroutineHelper.NextUpdate(() =>
        {
            if (IsShowed && !IsClosedOrClosing && _containers.Count == 0)
            {
                Hide();
            }
        });
    }

    private void OnViewGone(BundleViewContainer view)
    {
        _containers.Remove(view);
        _prev = null;
        NextPage();
    }

    private void ReleaseShown()
    {
        foreach (var view in _containers)
        {
            view.OnDestroyed -= OnViewGone;
            if (!view.IsDestroyed)
            {
                view.Release();
            }
        }

        _containers.Clear();
    }
}

/// <summary>The argument of the popup that introduces a new menu offer icon.</summary>
public sealed class OfferShowButtonPopupArgs
{
    public OfferShowButtonPopupArgs(OfferButton button) => Button = button;

    public OfferButton Button { get; }
}

/// <summary>View bus: introduce this new offer icon with its animation.</summary>
public sealed class EventShowOfferButtonAnimationPopup : EventBase
{
    public EventShowOfferButtonAnimationPopup(OfferButton offerButton) => OfferButton = offerButton;

    public OfferButton OfferButton { get; }
}

/// <summary>
/// Introduces a new offer icon: it grows in the middle of the screen, pulses twice, then shrinks back into its menu
/// place (two seconds in all).
/// </summary>
public sealed class OfferShowButtonPopup : AbstractPopupBase
{
    private Tween? _tweener;

    public override PopupType Type => PopupType.OfferShowButtonPopup;

    public override bool IsBackButtonAvailable => false;

    public RectTransform? StartAnimationPosition { get; set; }

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<OfferShowButtonPopup>(nameof(PopupType.OfferShowButtonPopup), out var panel);
        var anchor = UIFactory.Create("Anchor", panel);
        anchor.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(10, 10));
        popup.StartAnimationPosition = anchor;
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        var button = (args as OfferShowButtonPopupArgs)?.Button;
        if (button == null || button.IsDestroyed || !button.IsButtonActive)
        {
            CoroutineHelper.NextUpdate(Hide);
            return;
        }

        var t = button.Transform;
        t.Position = StartAnimationPosition!.Transform.Position;
        t.LocalScale = new Vector3(1.5f, 1.5f, 1);
        button.SceneObject.SetActive(true);
        _tweener?.Kill();
        var sequence = Tween.Sequence();
        sequence.Append(t.TweenScale(1.875f, 0.5f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo));
        sequence.AppendInterval(0.5f);
        sequence.Append(t.TweenScale(1f, 0.5f).SetEase(Ease.OutCubic));
        sequence.Join(t.TweenLocalPosition(Vector3.Zero, 0.5f).SetEase(Ease.OutCubic));
        sequence.OnComplete(Hide);
        _tweener = sequence;
    }

    protected override void OnHide()
    {
        _tweener?.Kill();
        _tweener = null;
        base.OnHide();
    }
}
