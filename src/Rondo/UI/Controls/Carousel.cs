/*
 * Lets the player page through views in a scroll view, and plays a looping illustration on an
 * information page. Swipes, dot taps and the switch and lock calls lead to Snap, which settles the
 * index, scrolls the page to the centre and raises OnSwipeStart and OnSwipeEnd around the scroll.
 * Dots come from a pool and are matched to pages by position in two parallel lists. The
 * illustration is separate: a container runs a coroutine over its steps, whose events can change
 * shelves and labels, then resets everything and starts the coroutine again.
 */
using System.Collections;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>One dot of a carousel: coloured as the page shown or not; a tap asks for its page.</summary>
public sealed class UiCarouselPoint : AbstractBaseViewUI, IPointerClickHandler
{
    public const string PrefabPath = "Prefabs/UI/CarouselPoint";

    /// <summary>
    /// Kept so that a new state can stop the previous fade; otherwise two tweens would write the
    /// same colour for up to a second.
    /// </summary>
    private Tween? _colorTween;

    public Image? Image { get; set; }

    public Color ActiveColor { get; set; } = UiPalette.Amber;

    public Color DisableColor { get; set; } = UiPalette.PanelEdge;

    public event Action<UiCarouselPoint>? OnClick;

    /// <summary>
    /// Fades over one second from whatever colour the dot has now, so a change in mid-fade
    /// continues without a jump. Without an Image nothing happens.
    /// </summary>
    public void SetState(bool isActiveState)
    {
        var image = Image;
        if (image == null)
        {
            return;
        }

        _colorTween?.Kill();
        _colorTween = Tween.To(() => image.Color, c => image.Color = c, isActiveState ? ActiveColor : DisableColor, 1f).SetTarget(image);
    }

    public void OnPointerClick() => OnClick?.Invoke(this);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => OnPointerClick();

    public static SceneObject BuildTemplate()
    {
        var image = UIFactory.CreateImage("CarouselPoint", null, UiPalette.PanelEdge);
        image.Shape = ImageShape.Ellipse;
        image.SceneObject.Layer = UiLayers.UI;
        image.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 28);
        image.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, 28);
        // The point must be given its image here, since SetState ignores a point that has none.
        var point = image.SceneObject.AddComponent<UiCarouselPoint>();
        point.Image = image;
        image.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 28;
        return image.SceneObject;
    }
}

/// <summary>
/// Shows one of several pages in a scroll view, snaps to a page after a swipe of at least 70 pixels, and shows a
/// dot per page. While the finger drags it the world input is locked; a carousel disabled mid-drag gives the lock back.
/// </summary>
public sealed class UiCarouselView : Component, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    public const float SwipeThreshold = 70f;

    private readonly List<AbstractBaseViewUI> _carouselObjects = new();
    /// <summary>
    /// A dot belongs to the page with the same index, not to a particular page object, so the dots
    /// are interchangeable.
    /// </summary>
    private readonly List<UiCarouselPoint> _points = new();
    private ViewPool<UiCarouselPoint>? _pointsPool;
    /// <summary>
    /// Doubles as the marker that a snap is still owed its OnSwipeEnd: it stays set through the
    /// scroll, and FinishSnap does nothing once it is null.
    /// </summary>
    private TweenSequence? _snapSequence;
    private Tween? _scrollTween;
    private Vector2 _startPosition;
    private bool _isDragStart;
    private InputService? _input;

    public RectTransform? PointHolder { get; set; }

    public RectTransform? Holder { get; set; }

    public ScrollRect? ScrollRect { get; set; }

    public float AnimTime { get; set; } = 1.5f;

    public Vector2 Direction { get; set; } = new(1, 0);

    public int CurrentIndex { get; private set; }

    /// <summary>
    /// An index that overrides CurrentIndex at each snap; -1 means no lock.
    /// </summary>
    public int LockedToIndex { get; private set; } = -1;

    public AbstractBaseViewUI? CurrentObject { get; private set; }

    public IReadOnlyList<AbstractBaseViewUI> Pages => _carouselObjects;

    public IReadOnlyList<UiCarouselPoint> Points => _points;

    /// <summary>
    /// True only until the sequence's callback has run. The scroll that the callback starts is a
    /// separate tween and does not count as pending.
    /// </summary>
    public bool IsSnapPending => _snapSequence is { IsActive: true, IsComplete: false };

    public event Action<AbstractBaseViewUI?>? OnSwipeStart;

    public event Action<AbstractBaseViewUI?>? OnSwipeEnd;

    private InputService? Input => _input ??= ServiceLocator.Get<InputService>();

    /// <summary>
    /// Adds a page once; a repeated page is ignored and null throws. Adding does not snap, so
    /// CurrentObject stays null until something asks for a page.
    /// </summary>
    public void AddToCarousel(AbstractBaseViewUI carouselObject)
    {
        ArgumentNullException.ThrowIfNull(carouselObject);
        if (_carouselObjects.Contains(carouselObject))
        {
            return;
        }

        carouselObject.SetParent(Holder ?? Transform);
        _carouselObjects.Add(carouselObject);
        if (PointHolder != null)
        {
            _pointsPool ??= new ViewPool<UiCarouselPoint>(PointHolder, UiCarouselPoint.PrefabPath);
            var point = _pointsPool.GetView();
            if (point != null)
            {
                point.OnClick += OnPointClick;
                _points.Add(point);
            }
        }

        Recolor();
        ShowDots();
    }

    public void RemoveFromCarousel(AbstractBaseViewUI carouselObject)
    {
        if (!_carouselObjects.Remove(carouselObject))
        {
            return;
        }

        carouselObject.SetParent(Transform.Parent);
        // Removing the shown page snaps again at the same index, which now holds the page that
        // followed it. With three pages and index 2 shown, two pages remain, 2 is out of range and
        // Snap goes to page 0.
        if (ReferenceEquals(CurrentObject, carouselObject))
        {
            CurrentObject = null;
            Snap();
        }

        if (_points.Count > 0)
        {
            // Any dot may go, because dots match pages by index and Recolor repaints those left.
            // The handler is detached before the release, so a dot taken from the pool again does
            // not call it twice.
            var point = _points[0];
            point.OnClick -= OnPointClick;
            _points.RemoveAt(0);
            _pointsPool?.ReleaseView(point);
        }

        Recolor();
        ShowDots();
    }

    public void SwitchToButton(int indexOf)
    {
        if (indexOf != CurrentIndex)
        {
            CurrentIndex = indexOf;
            Snap();
        }
        else if (CurrentObject == null)
        {
            Snap();
        }
    }

    /// <summary>
    /// Moves to the given page and holds the carousel there: later swipes and dot taps still change
    /// CurrentIndex, but Snap sets it back to the locked index.
    /// </summary>
    public void LockToButton(int indexOf)
    {
        LockedToIndex = indexOf;
        Snap();
    }

    /// <summary>
    /// Does not move the carousel; the page that was locked stays current until the next request.
    /// </summary>
    public void UnlockButton() => LockedToIndex = -1;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _isDragStart = true;
        _startPosition = eventData.Position;
        Input?.LockInput(this);
        // Stops a running scroll so that it does not fight the finger over the scroll position. A
        // snap cut short this way raises no OnSwipeEnd.
        KillSnap();
    }

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // OnDisable clears the flag, so an end-drag that arrives after the carousel was disabled
        // in mid-drag moves nothing.
        if (!_isDragStart)
        {
            return;
        }

        EndDrag(eventData.Position);
    }

    /// <summary>Ends a drag at <paramref name="position"/>: steps for a swipe of 70 pixels or more, else snaps back.</summary>
    public void EndDrag(Vector2 position)
    {
        // Start minus end, so a finger moving left gives a positive X. The length takes in both
        // axes: a move of 50 by 50 is about 70.7 and passes the threshold.
        var swipe = _startPosition - position;
        if (swipe.Length() >= SwipeThreshold)
        {
            Step(swipe);
        }
        else
        {
            Snap();
        }

        Input?.UnlockInput(this);
        _isDragStart = false;
    }

    /// <summary>Starts a drag from code (as the engine's begin-drag does).</summary>
    public void BeginDrag(Vector2 position)
    {
        _isDragStart = true;
        _startPosition = position;
        Input?.LockInput(this);
        KillSnap();
    }

    protected override void OnDisable()
    {
        if (_isDragStart)
        {
            _isDragStart = false;
            Input?.UnlockInput(this);
        }
    }

    protected override void OnDestroy()
    {
        Input?.UnlockInput(this);
        KillSnap();
    }

    private void Step(Vector2 swipe)
    {
        if (_carouselObjects.Count <= 1)
        {
            return;
        }

        _scrollTween?.Kill();
        _scrollTween = null;
        if (IsSnapPending)
        {
            _snapSequence!.Kill();
            _snapSequence = null;
            return;
        }

        int step;
        if (Direction.X != 0)
        {
            // With Direction.X = 1, a drag from x = 300 to x = 200 gives a swipe of 100 and steps
            // to the next page. The vertical case below has the opposite sign and is used only
            // when Direction.X is 0.
            step = swipe.X * Direction.X > 0 ? 1 : -1;
        }
        else
        {
            step = swipe.Y * Direction.Y > 0 ? -1 : 1;
        }

        // Swipes stop at the first and last page; the wrap-around in Snap is reached by indices
        // set in other ways.
        CurrentIndex = Math.Clamp(CurrentIndex + step, 0, _carouselObjects.Count - 1);
        Snap();
    }

    /// <summary>
    /// Resolves the wanted index, cancels the snap in progress and queues a new one. The lock wins
    /// over CurrentIndex, and an index out of range wraps: with three pages, 3 becomes 0 and -1
    /// becomes 2. An empty carousel is left alone.
    /// </summary>
    private void Snap()
    {
        int count = _carouselObjects.Count;
        if (count == 0)
        {
            return;
        }

        int target = LockedToIndex != -1 ? LockedToIndex : CurrentIndex;
        if (target >= count)
        {
            target = 0;
        }
        else if (target < 0)
        {
            target = count - 1;
        }

        CurrentIndex = target;
        KillSnap();
        _snapSequence = Tween.Sequence().AppendCallback(() =>
        {
            Recolor();
            ScrollRect?.StopMovement();
            // The index is checked again because pages may have been removed between queuing the
            // snap and this callback.
            CurrentObject = CurrentIndex < _carouselObjects.Count ? _carouselObjects[CurrentIndex] : null;
            OnSwipeStart?.Invoke(CurrentObject);
            var scroll = ScrollRect;
            // With nothing to scroll the snap still ends properly, so listeners get OnSwipeEnd
            // after OnSwipeStart.
            if (scroll == null || CurrentObject == null)
            {
                FinishSnap();
                return;
            }

            var goal = CenteredPosition(scroll, CurrentObject);
            _scrollTween = Tween.To(() => scroll.NormalizedPosition, p => scroll.NormalizedPosition = p, goal, AnimTime)
                .SetEase(Ease.OutCubic)
                .OnComplete(FinishSnap)
                .OnKill(FinishSnap);
        });
    }

    /// <summary>
    /// Reached from both completion and kill of the scroll tween. Clearing the sequence before
    /// raising the event lets OnSwipeEnd fire at most once per snap.
    /// </summary>
    private void FinishSnap()
    {
        if (_snapSequence == null)
        {
            return;
        }

        _snapSequence = null;
        OnSwipeEnd?.Invoke(CurrentObject);
    }

    private void KillSnap()
    {
        _snapSequence?.Kill();
        // Must be cleared before the scroll tween is killed: that tween's kill handler is
        // FinishSnap, which would otherwise report a cancelled snap as finished.
        _snapSequence = null;
        _scrollTween?.Kill();
        _scrollTween = null;
    }

    private void OnPointClick(UiCarouselPoint point)
    {
        int index = _points.IndexOf(point);
        if (index >= 0 && index != CurrentIndex)
        {
            CurrentIndex = index;
            Snap();
        }
    }

    private void Recolor()
    {
        for (int i = 0; i < _points.Count; i++)
        {
            _points[i].SetState(i == CurrentIndex);
        }
    }

    private void ShowDots() => PointHolder?.SceneObject.SetActive(_points.Count > 1);

    /// <summary>The normalised scroll position that centres <paramref name="page"/> in the viewport.</summary>
    private static Vector2 CenteredPosition(ScrollRect scroll, AbstractBaseViewUI page)
    {
        var content = scroll.Content;
        var view = scroll.ViewRect;
        if (content == null)
        {
            return scroll.NormalizedPosition;
        }

        var pageRect = page.Transform as RectTransform;
        var world = pageRect != null ? pageRect.TransformPoint(pageRect.Rect.Center) : page.Transform.Position2D;
        var local = content.InverseTransformPoint(world);
        var contentRect = content.Rect;
        var viewSize = view.Size;
        // Takes the page centre's distance from the content's edge, less half the viewport, as a
        // share of the scrollable range. For content from -1500 with width 3000, a viewport of
        // 1000 and a page centred at 0: (0 + 1500 - 500) / 2000 = 0.5.
        float x = Normalize(local.X - contentRect.X - viewSize.X * 0.5f, contentRect.Width - viewSize.X);
        float y = Normalize(local.Y - contentRect.Y - viewSize.Y * 0.5f, contentRect.Height - viewSize.Y);
        return new Vector2(x, y);
    }

    /// <summary>
    /// Content no larger than the viewport cannot scroll, so it gives 0 instead of dividing by zero
    /// or a negative range.
    /// </summary>
    private static float Normalize(float offset, float range) => range <= 0f ? 0f : Math.Clamp(offset / range, 0f, 1f);
}

/// <summary>One step of the looping illustration: the figure walks from start to end; the events fire around it.</summary>
public sealed class InfoPopupAnimationStep
{
    public Vector2 StartPosition { get; set; }

    public Vector2 EndPosition { get; set; }

    public UIEvent OnStart { get; } = new();

    public UIEvent OnEnd { get; } = new();

    /// <summary>Not used by the animation.</summary>
    public float Duration { get; set; }
}

/// <summary>A shelf of icons in the illustration that loses items with a short pop.</summary>
public sealed class InfoPopupAnimationShelf : Component
{
    /// <summary>
    /// Resting positions, recorded on the first reset only; reading them again later could pick up
    /// icons that a pop had moved.
    /// </summary>
    private readonly Dictionary<Image, Vector3> _startPositions = new(ReferenceEqualityComparer.Instance);

    public int StartAmount { get; set; }

    public Text? ShelfText { get; set; }

    public List<Image> FoodIcons { get; } = new();

    public int CurrentAmount { get; private set; }

    public void SetStartValues()
    {
        if (_startPositions.Count == 0)
        {
            foreach (var icon in FoodIcons)
            {
                _startPositions.TryAdd(icon, icon.Transform.LocalPosition);
            }
        }

        if (ShelfText != null)
        {
            ShelfText.Value = StartAmount.ToString(System.Globalization.CultureInfo.CurrentCulture);
        }

        for (int i = 0; i < FoodIcons.Count; i++)
        {
            var icon = FoodIcons[i];
            // Running pops are killed before the values are restored, or they would go on moving
            // and fading the icons afterwards.
            Tween.Kill(icon);
            Tween.Kill(icon.Transform);
            icon.SceneObject.SetActive(i < StartAmount);
            if (_startPositions.TryGetValue(icon, out var p))
            {
                icon.Transform.LocalPosition = p;
            }

            icon.Transform.LocalScale = Vector3.One;
            icon.Color = Color.White;
        }

        CurrentAmount = StartAmount;
    }

    /// <summary>Takes <paramref name="count"/> items off the shelf; only icons that exist pop (a count past the shelf's amount pops what is left).</summary>
    public void SetPurchased(int count)
    {
        int old = CurrentAmount;
        CurrentAmount -= count;
        // Pops the icons between the new and the old amount, limited to those that exist. With 5
        // items, 4 icons and 2 taken, the amount becomes 3 and only icon 3 pops; with 2 items and
        // 3 taken, icons 0 and 1 pop.
        int from = Math.Max(0, CurrentAmount);
        int to = Math.Min(old - 1, FoodIcons.Count - 1);
        for (int i = from; i <= to; i++)
        {
            var icon = FoodIcons[i];
            var t = icon.Transform;
            // The icon rises and grows for 0.5 s and fades during the second half. The sequence's
            // target is the icon, which is how SetStartValues finds and kills it.
            Tween.Sequence()
                .Append(t.TweenLocalPosition(t.LocalPosition + new Vector3(0, 100, 0), 0.5f).SetEase(Ease.OutQuint))
                .Join(t.TweenScale(1.75f, 0.5f).SetEase(Ease.Linear))
                .Join(Tween.To(() => icon.Alpha, a => icon.Alpha = a, 0f, 0.25f).SetDelay(0.25f).SetEase(Ease.Linear))
                .SetTarget(icon);
        }

        if (ShelfText != null)
        {
            ShelfText.Value = CurrentAmount.ToString(System.Globalization.CultureInfo.CurrentCulture);
        }
    }
}

/// <summary>
/// The looping illustration of an information page: a figure walks a path of steps (each at distance ÷ speed²
/// seconds, as the original tuning has it), the steps' events drive shelves and labels, and it loops forever.
/// A speed of 0 or less would never arrive: such a step jumps to its end at once.
/// </summary>
public sealed class InfoPopupAnimationContainer : Component
{
    private Routine? _routine;

    public RectTransform? CustomerRoot { get; set; }

    public SceneObject? OrderHolder { get; set; }

    public SceneObject? FeedbackHolder { get; set; }

    public Text? OrderCount { get; set; }

    public int StartOrderCount { get; set; }

    public float CustomerSpeed { get; set; } = 1f;

    public List<InfoPopupAnimationStep> Steps { get; } = new();

    public List<InfoPopupAnimationShelf> Shelves { get; } = new();

    public int CurrentOrderCount { get; private set; }

    public bool IsRunning => _routine is { IsRunning: true };

    public void StartAnimation()
    {
        StopAnimation();
        _routine = StartRoutine(Run());
    }

    public void StopAnimation()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    /// <summary>
    /// Restores the opening look and also stops the loop, so a caller that wants it running must
    /// start it afterwards.
    /// </summary>
    public void ResetAnimation()
    {
        foreach (var shelf in Shelves)
        {
            shelf.SetStartValues();
        }

        SetOrderCount(StartOrderCount);
        OrderHolder?.SetActive(true);
        FeedbackHolder?.SetActive(false);
        if (CustomerRoot != null && Steps.Count > 0)
        {
            CustomerRoot.AnchoredPosition = Steps[0].StartPosition;
        }

        StopAnimation();
    }

    public void SetOrderCount(int count)
    {
        CurrentOrderCount = count;
        if (OrderCount != null)
        {
            OrderCount.Value = count.ToString(System.Globalization.CultureInfo.CurrentCulture);
        }
    }

    public void SetPurchased(int count) => SetOrderCount(CurrentOrderCount - count);

    public void SetFeedbackActive(bool isFeedbackActive)
    {
        FeedbackHolder?.SetActive(isFeedbackActive);
        OrderHolder?.SetActive(!isFeedbackActive);
    }

    protected override void Awake()
    {
        foreach (var shelf in Shelves)
        {
            shelf.SetStartValues();
        }

        SetOrderCount(StartOrderCount);
    }

    private IEnumerator Run()
    {
        // Waits a frame on each pass, so that a pass without any walking, such as one with no
        // steps, cannot restart itself endlessly within one frame.
        yield return null;
        foreach (var step in Steps)
        {
            step.OnStart.Invoke();
            float distance = Vector2.Distance(step.StartPosition, step.EndPosition);
            if (CustomerSpeed > 0f && distance > 0f)
            {
                // Speed enters twice, here and in the elapsed time below. A distance of 300 at
                // speed 10 gives a duration of 30, which elapsed reaches at 10 per second, so the
                // walk takes 3 s.
                float duration = distance / CustomerSpeed;
                float elapsed = 0f;
                while (elapsed < duration)
                {
                    Place(Vector2.Lerp(step.StartPosition, step.EndPosition, Math.Clamp(elapsed / duration, 0f, 1f)));
                    elapsed += Time.DeltaTime * CustomerSpeed;
                    yield return null;
                }
            }

            // The loop ends before a Lerp at exactly 1, so the figure is put on the end point
            // here; this also serves steps that skip the walk.
            Place(step.EndPosition);
            step.OnEnd.Invoke();
        }

        // The reset stops the routine held in _routine, which is this one, so the next pass has to
        // be started after it; in the other order the reset would stop the new pass.
        ResetAnimation();
        _routine = StartRoutine(Run());
    }

    private void Place(Vector2 position)
    {
        if (CustomerRoot != null)
        {
            CustomerRoot.AnchoredPosition = position;
        }
    }
}

/// <summary>The information page of a carousel that runs a looping illustration.</summary>
public sealed class InfoPopupCarouselPanel : AbstractBaseViewUI
{
    public InfoPopupAnimationContainer? AnimationContainer { get; set; }

    public void StartAnimation()
    {
        AnimationContainer?.ResetAnimation();
        AnimationContainer?.StartAnimation();
    }

    /// <summary>
    /// Resets rather than only stopping, so the illustration returns to its opening look and does
    /// not freeze in mid-step.
    /// </summary>
    public void StopAnimation() => AnimationContainer?.ResetAnimation();
}

/// <summary>A draggable shelf item of the illustration.</summary>
public sealed class ShelfDragWidget : AbstractBaseViewUI
{
    public Image? Image { get; set; }

    public string? Sprite => Image?.Sprite;

    /// <summary>
    /// Without an Image the sprite is dropped, and Sprite goes on returning null.
    /// </summary>
    public void SetSprite(string? sprite)
    {
        if (Image != null)
        {
            Image.Sprite = sprite;
        }
    }
}
