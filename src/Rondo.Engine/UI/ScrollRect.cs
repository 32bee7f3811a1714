/*
 * Scrolls by rewriting the content's anchored position, with limits worked out from two cached
 * rectangles, the view's and the content's, both in the viewport's local space. UpdateBounds
 * refreshes them, so it has to run after either one moves or resizes and before CalculateOffset,
 * which turns them into the distance back to an end. Drag, wheel and normalised-position calls
 * move the content at once. LateUpdate then does what depends on time: it springs back or glides
 * while no drag runs, measures the velocity while one does, and raises the change event by
 * comparing with the state it stored before.
 */
using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// Unrestricted makes CalculateOffset return zero. The other two differ in what is done with a
/// non-zero offset: Elastic leaves the content past its end for LateUpdate to spring back, Clamped
/// applies the offset in the same step.
/// </summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its ends.</summary>
    Clamped,
}

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the mouse wheel, horizontally and/or
/// vertically, with elastic, clamped or free ends and inertia. The normalised position is 0 at the left or
/// bottom end and 1 at the right or top end. <see cref="OnAfterLateUpdate"/> runs after each frame's movement.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of the next LateUpdate; in between it triples the
    /// spring's smoothing time.
    /// </summary>
    private bool _scrolling;
    /// <summary>
    /// The pointer in viewport space and, below it, the content's anchored position, both taken
    /// when the drag began. OnDrag works from this pair instead of adding up steps, so limits
    /// applied in one event do not carry into the next.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until LateUpdate has stored a first state; that first pass only records and raises no
    /// event.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an end (smoothing time).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The part of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Canvas units per second the content moves with.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public RectTransform ViewRect => Viewport ?? RectTransform;

    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>
    /// The hidden part left of the view divided by all that is hidden: a view 100 wide over content
    /// 300 wide, with the content's left edge 50 further left, gives 50 / 200 = 0.25. Content
    /// pulled past an end gives a value below 0 or above 1.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // UpdateBounds grows small content to the view's width, so content that fits shows up
            // as equal widths. The tolerance keeps a rounding difference out of the division
            // below.
            if (_contentBounds.Width <= _viewBounds.Width || MathF.Abs(_contentBounds.Width - _viewBounds.Width) < 0.01f)
            {
                return _viewBounds.XMin > _contentBounds.XMin ? 1 : 0;
            }

            return (_viewBounds.XMin - _contentBounds.XMin) / (_contentBounds.Width - _viewBounds.Width);
        }
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>
    /// Works as the horizontal one does, measured from the bottom edges: content 300 high whose
    /// bottom lies 200 below that of a view 100 high gives 200 / 200 = 1, the top end.
    /// </summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (_contentBounds.Height <= _viewBounds.Height || MathF.Abs(_contentBounds.Height - _viewBounds.Height) < 0.01f)
            {
                return _viewBounds.YMin > _contentBounds.YMin ? 1 : 0;
            }

            return (_viewBounds.YMin - _contentBounds.YMin) / (_contentBounds.Height - _viewBounds.Height);
        }
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the inertia.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Drops a leftover glide, so the velocity LateUpdate blends during the drag does not start
    /// from the old one.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }

        UpdateBounds();
        // Measured in the viewport because it stays put while the content moves. When the mapping
        // cannot be inverted, the drag does not start and OnDrag ignores its events.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out _pointerStartLocal))
        {
            return;
        }

        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local))
        {
            return;
        }

        UpdateBounds();
        var delta = local - _pointerStartLocal;
        var position = _contentStartPosition + delta;
        // The cached bounds belong to the content's current position, so the offset is asked for
        // the step from there, not for the whole drag delta.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // The offset has just put the content exactly at its end; subtracting the rubber part lets
        // it stand past the end by a reduced distance.
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, _viewBounds.Width);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null)
        {
            return;
        }

        UpdateBounds();

        // The wheel turned away from the user moves the content down, towards its top.
        var delta = new Vector2(0, -eventData.ScrollDelta.Y);
        // With both axes on, the wheel moves the content vertically; only a purely horizontal view
        // turns the notch into X. A ScrollDelta.Y of 1 at sensitivity 60 gives -60 on the chosen
        // axis.
        if (Vertical && !Horizontal)
        {
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            delta = new Vector2(delta.Y, 0);
        }

        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        _scrolling = true;
    }

    /// <summary>Runs after the scroll view's own late update each frame (limits, snapping).</summary>
    protected virtual void OnAfterLateUpdate()
    {
    }

    /// <summary>Moves the content, only along the axes that scroll.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        // The bounds are refreshed with the move, so later offsets in the same frame start from
        // the new position.
        if (position != current)
        {
            Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    /// <summary>
    /// Ends a drag in progress too: after re-enabling, OnDrag does nothing until a new OnBeginDrag.
    /// </summary>
    protected internal override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        // Pending layouts may still change the content's size, so they are settled before the
        // bounds are measured.
        EventSystem.Find(EngineHost.Current)?.RebuildPendingLayouts();
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Unscaled time keeps the movement independent of the time scale, and dt must be above
        // zero because SmoothDamp divides by it.
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float pos = axis == 0 ? position.X : position.Y;
                float speed = axis == 0 ? _velocity.X : _velocity.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float smooth = Elasticity * (_scrolling ? 3f : 1f);
                    pos = SmoothDamp(pos, pos + off, ref speed, smooth, dt);
                    // Small speeds are cut to zero because the decay alone would approach zero
                    // without a clear stop.
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of the frame rate: at 0.135, two steps
                    // of half a second each keep about 0.367, together 0.135.
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }

                    pos += speed * dt;
                }
                else
                {
                    speed = 0;
                }

                if (axis == 0)
                {
                    position.X = pos;
                    _velocity.X = speed;
                }
                else
                {
                    position.Y = pos;
                    _velocity.Y = speed;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        // Blends the measured speed in by dt * 10, at most fully, so one uneven frame does not set
        // the glide: a frame of 0.02 s counts for 0.2. The result stays in the velocity when the
        // drag ends and carries the glide.
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            if (_hasPrev)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }

            // Stored after the event, so a move that a listener makes through the normalised
            // position is already included.
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = Content.AnchoredPosition;
            _hasPrev = true;
        }

        _scrolling = false;
        // Comes after the state was stored, so content moved in an override is reported by the
        // next LateUpdate. It is not reached without content.
        OnAfterLateUpdate();
    }

    /// <summary>The content's bounds in the viewport's space, grown to the viewport where it is smaller.</summary>
    protected Rect ContentBounds => _contentBounds;

    protected Rect ViewBounds => _viewBounds;

    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content == null)
        {
            _contentBounds = default;
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var size = max - min;
        var center = (min + max) * 0.5f;
        var pivot = Content.Pivot;
        var excess = _viewBounds.Size - size;
        // Grows the bounds away from the pivot, which decides where small content rests. With a
        // view 300 wide, content 100 wide and pivot X 0, the centre moves by -200 * -0.5 = 100 and
        // the left edge stays where it was.
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }

        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }

        _contentBounds = Rect.FromCenter(center, size);
    }

    /// <summary>How far the content (moved by <paramref name="delta"/>) must move back to sit within its ends.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }

        // The bounds are at least as large as the view, so a gap can open at one end of an axis
        // only. With a view from 0 to 100 and content from 0 to 300, a delta of 20 leaves a gap of
        // 20 on the left and gives an offset of -20.
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            float maxOffset = _viewBounds.XMax - max.X;
            float minOffset = _viewBounds.XMin - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            float maxOffset = _viewBounds.YMax - max.Y;
            float minOffset = _viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    /// <summary>
    /// Writes the anchored position directly, so neither the axis switches nor an override of
    /// SetContentAnchoredPosition applies. The value is not limited to 0..1; LateUpdate brings the
    /// content back unless movement is unrestricted.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null)
        {
            return;
        }

        EventSystem.Find(EngineHost.Current)?.RebuildPendingLayouts();
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        float hidden = contentSize - viewSize;
        // With the view's minimum at 0 and 200 hidden, a value of 0.5 wants the content's minimum
        // at -100. When nothing is hidden, each value leads to the same place.
        float wantedMin = viewMin - value * hidden;
        float move = wantedMin - contentMin;
        if (MathF.Abs(move) <= 0.01f)
        {
            return;
        }

        // The content's bounds are in the viewport's space; convert the move to the content parent's space.
        var view = ViewRect;
        var worldMove = view.TransformVector(axis == 0 ? new Vector2(move, 0) : new Vector2(0, move));
        // Going through the parent's origin, which maps back to zero, leaves only the
        // displacement, without the parent's translation.
        var parentMove = Content.Parent != null
            ? Content.Parent.InverseTransformPoint(Content.Parent.TransformPoint(Vector2.Zero) + worldMove)
            : worldMove;
        Content.AnchoredPosition += parentMove;
        if (axis == 0)
        {
            _velocity.X = 0;
        }
        else
        {
            _velocity.Y = 0;
        }

        UpdateBounds();
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view's size: 100 past the end of a
    /// view of 200 gives 1 - 1 / 1.275, about 0.216, times 200, so about 43.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-3f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target (the classic game smoothing step).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // A step that would pass the target ends on it instead, and the velocity becomes zero, so
        // the spring does not swing to the other side.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }
}
