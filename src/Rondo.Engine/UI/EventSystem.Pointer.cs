/*
 * Turns one frame's pointer input into calls on handler interfaces. Dispatch raycasts once and
 * then runs press, release, enter and exit, drag and scroll in that order. They share one
 * PointerEventData, which carries the pressed, dragged and hovered objects from frame to frame.
 * GetEventHandler finds the receiver up the hierarchy, Execute calls its enabled components, and
 * ExecuteHierarchy joins the two. Layouts are processed before Dispatch, so the raycast sees
 * current rectangles.
 */
using System.Buffers;
using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// The pointer's events: press, release and click, enter and exit along the hierarchy, drag with its threshold,
/// and scroll, each sent to the hit object or its nearest ancestor with a handler.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<SceneObject> _exiting = new();
    /// <summary>
    /// False until the first dispatch, which therefore reports no movement instead of a jump from
    /// the initial position.
    /// </summary>
    private bool _hasPosition;

    /// <summary>
    /// A press and a release in the same frame both run, press first, so a quick tap still clicks.
    /// The drag step is left out on a release frame, so the last stretch of movement sends no
    /// OnDrag.
    /// </summary>
    private void Dispatch(InputState input)
    {
        var data = Pointer;
        var pos = input.PointerPosition;
        // Must be worked out before Position is overwritten: from (100, 50) to (104, 50) gives (4,
        // 0).
        data.Delta = _hasPosition ? pos - data.Position : Vector2.Zero;
        data.Position = pos;
        data.ScrollDelta = new Vector2(0, input.Scroll);
        _hasPosition = true;

        var hit = Raycast(pos);
        data.PointerCurrentRaycast = hit;
        IsPointerOverUI = hit is { IsUI: true };
        var target = hit?.Object;

        if (input.PointerDown)
        {
            ProcessPress(data, target, hit);
        }

        if (input.PointerUp)
        {
            ProcessRelease(data, target);
        }

        // Runs each dispatch, even with the pointer at rest, because objects can move or vanish
        // beneath it.
        HandleEnterExit(data, target);

        if (!input.PointerUp && input.PointerHeld)
        {
            ProcessDrag(data);
        }

        if (input.Scroll != 0 && target != null)
        {
            ExecuteHierarchy(target, data, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
        }
    }

    private void ProcessPress(PointerEventData data, SceneObject? target, RaycastResult? hit)
    {
        data.Reset();
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;

        // Pressing something other than the selection drops the selection.
        var selectable = target != null ? GetEventHandler<ISelectHandler>(target) : null;
        // The comparison is with the nearest ISelectHandler, so pressing a label inside the
        // selected field keeps the field selected. A press on nothing gives null and drops any
        // selection.
        if (selectable != SelectedObject)
        {
            SetSelectedObject(null);
        }

        // A touch may arrive at a new place already pressed, so the enter events go out before
        // OnPointerDown. If the target stays the same, the later call in Dispatch returns early.
        HandleEnterExit(data, target);
        var pressed = target != null ? ExecuteHierarchy(target, data, static (IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d)) : null;
        // An object with a click handler but no press handler must count as pressed too, or
        // ProcessRelease would have nothing to compare and no click would follow.
        if (pressed == null && target != null)
        {
            pressed = GetEventHandler<IPointerClickHandler>(target);
        }

        float now = _host.Time.UnscaledTime;
        // ClickTime is the time of the previous press, in unscaled time. Presses on one object at
        // 1.00, 1.20 and 1.45 seconds count 1, 2 and 3; another at 1.80 comes 0.35 later and
        // counts 1 again. ProcessRelease clears PointerPress but leaves LastPress for this test.
        if (pressed != null && pressed == data.LastPress && now - data.ClickTime < 0.3f)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.PointerPress = pressed;
        data.LastPress = pressed;
        data.RawPointerPress = target;
        // Only a candidate until ProcessDrag sees enough movement. It may be an ancestor of the
        // pressed object, such as a scrolling list around a button.
        data.PointerDrag = target != null ? GetEventHandler<IDragHandler>(target) : null;
        if (data.PointerDrag != null)
        {
            Execute(data.PointerDrag, data, static (IInitializePotentialDragHandler h, PointerEventData d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void ProcessRelease(PointerEventData data, SceneObject? target)
    {
        // The pressed object hears the release wherever the pointer is by now.
        if (data.PointerPress != null)
        {
            Execute(data.PointerPress, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
        }

        var clickHandler = target != null ? GetEventHandler<IPointerClickHandler>(target) : null;
        // A click needs the handler under the pointer now to be the very object that was pressed,
        // with no drag begun in between.
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            Execute(data.PointerPress, data, static (IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d));
        }

        if (data.PointerDrag != null && data.Dragging)
        {
            Execute(data.PointerDrag, data, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));
        }

        // Cleared last, because the handlers above read these fields from the data. Execute logs
        // what a handler throws, so the clearing is still reached.
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null || data.PointerDrag.IsDestroyed)
        {
            return;
        }

        if (!data.Dragging)
        {
            if (!data.IsPointerMoving)
            {
                return;
            }

            // The distance is measured from the press, not per frame: with a threshold of 10,
            // steps of 4 pixels begin the drag on the third, at 12. ProcessPress turns the
            // threshold on before OnInitializePotentialDrag, so that handler can turn it off for
            // this press.
            bool start = !data.UseDragThreshold || (data.PressPosition - data.Position).Length() >= DragThreshold;
            if (!start)
            {
                return;
            }

            // A press that becomes a drag never clicks; the pressed object hears the pointer leave it.
            data.EligibleForClick = false;
            Execute(data.PointerDrag, data, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            data.Dragging = true;
            // The early release goes only to a pressed object other than the dragged one. Clearing
            // PointerPress keeps ProcessRelease from sending it a second OnPointerUp.
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                Execute(data.PointerPress, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        // Tested afresh because OnBeginDrag handlers have run since; the first OnDrag can follow
        // in the same frame.
        if (data.Dragging && data.PointerDrag != null && data.IsPointerMoving)
        {
            Execute(data.PointerDrag, data, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
        }
    }

    private void HandleEnterExit(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter is not null && newEnter.IsDestroyed)
        {
            newEnter = null;
        }

        var current = data.PointerEnter;
        if (current is not null && current.IsDestroyed)
        {
            current = null;
        }

        // With either end missing there is no shared ancestor to stop at, so all hovered objects
        // hear the exit. This also covers a hovered object that was destroyed: its surviving
        // ancestors exit here and enter again below if they are still under the pointer.
        if (newEnter == null || current == null)
        {
            // Exit handlers may change the hovered list: walk a copy, kept between frames.
            _exiting.Clear();
            _exiting.AddRange(data.Hovered);
            for (int i = 0; i < _exiting.Count; i++)
            {
                var h = _exiting[i];
                if (!h.IsDestroyed)
                {
                    Execute(h, data, static (IPointerExitHandler x, PointerEventData d) => x.OnPointerExit(d));
                }
            }

            _exiting.Clear();
            data.Hovered.Clear();
            if (newEnter == null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (current == newEnter && newEnter != null)
        {
            return;
        }

        // Ancestors shared by both objects hear nothing: going from C in A/B/C to D in A/D, C and
        // B exit, D enters and A stays hovered.
        var common = FindCommonRoot(current, newEnter);
        if (current != null)
        {
            for (Transform? t = current.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(common.Transform, t))
                {
                    break;
                }

                Execute(t.SceneObject, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
                data.Hovered.Remove(t.SceneObject);
            }
        }

        // Set between the two walks, so exit handlers still see the old object and enter handlers
        // see the new one.
        data.PointerEnter = newEnter;
        if (newEnter != null)
        {
            for (Transform? t = newEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(common.Transform, t))
                {
                    break;
                }

                Execute(t.SceneObject, data, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));
                data.Hovered.Add(t.SceneObject);
            }
        }
    }

    private static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
        {
            return null;
        }

        // Walking up from `a` makes the first match the lowest shared ancestor. Separate
        // hierarchies give null, and the caller's walks then run up to their roots.
        for (Transform? t = a.Transform; t != null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Calls the handler on every enabled component of the object that implements it; true if there was one.</summary>
    public static bool Execute<T>(SceneObject obj, Action<T> call) where T : class =>
        Execute(obj, call, static (T handler, Action<T> c) => c(handler));

    /// <summary>
    /// As <see cref="Execute{T}(SceneObject, Action{T})"/>, with the event's data handed to a static call, so that
    /// sending an event makes no closure.
    /// </summary>
    public static bool Execute<T, TState>(SceneObject obj, TState state, Action<T, TState> call) where T : class
    {
        if (obj is null || obj.IsDestroyed)
        {
            return false;
        }

        // Handlers may add or remove components: call through a copy, rented for the call.
        var components = obj.Components;
        int count = components.Count;
        // The rented array may be longer than asked for, so the loops run to `count` and not to
        // its length.
        var copy = ArrayPool<Component>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++)
        {
            copy[i] = components[i];
        }

        bool any = false;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = copy[i];
                // Checked just before each call, so a component that an earlier handler disabled
                // is passed over.
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    // Set before the call: a handler that throws still counts as found, and the
                    // components after it are still called.
                    any = true;
                    try
                    {
                        call(handler, state);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, c);
                    }
                }
            }
        }
        finally
        {
            // Without this the pooled array would keep the components reachable after the call.
            Array.Clear(copy, 0, count);
            ArrayPool<Component>.Shared.Return(copy);
        }

        return any;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of that kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject obj) where T : class
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // The same test as in Execute, so an object is returned only if it has a component
                // to call.
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>Sends the event to the nearest handler up from the object; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject obj, Action<T> call) where T : class =>
        ExecuteHierarchy(obj, call, static (T handler, Action<T> c) => c(handler));

    /// <summary>As <see cref="ExecuteHierarchy{T}(SceneObject, Action{T})"/>, with the event's data handed to a static call.</summary>
    public static SceneObject? ExecuteHierarchy<T, TState>(SceneObject obj, TState state, Action<T, TState> call) where T : class
    {
        // Only the nearest object with a handler gets the event; it does not travel further up.
        var handler = GetEventHandler<T>(obj);
        if (handler != null)
        {
            Execute(handler, state, call);
        }

        return handler;
    }
}
