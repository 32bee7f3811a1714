using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>What every UI event carries: the event system and whether a handler used it up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>One hit of a raycast at a screen point: a UI graphic (with its canvas) or a world object.</summary>
public readonly record struct RaycastResult(SceneObject Object, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsUI => Graphic is not null;
}

/// <summary>The pointer's state as the event system sees it, handed to every pointer handler.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>Window pixels, y up from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel turns this frame on y (positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the hit itself, not the handler).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (it gets up and click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that gets the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object of the previous press (for counting double clicks).</summary>
    public SceneObject? LastPress { get; internal set; }

    public RaycastResult? PointerCurrentRaycast { get; internal set; }

    public RaycastResult? PointerPressRaycast { get; internal set; }

    /// <summary>The objects under the pointer that received enter, deepest first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>Cleared when a drag begins: a press that turned into a drag never clicks.</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; internal set; }

    /// <summary>A drag handler may clear it in its potential-drag hook to start dragging at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>Clicks in a row within a short real time.</summary>
    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }
}

public interface IEventSystemHandler
{
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Called on the drag target when the pointer goes down, before any drag.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}

/// <summary>
/// A component that decides whether a screen point that falls on its object's rectangle really hits it
/// (round buttons, invisible hit areas). Images are filters; world-tap code treats any filter as UI.
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Vector2 localPoint);
}
