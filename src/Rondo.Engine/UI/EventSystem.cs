using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// The UI's part of the frame. After input it fits the canvases to the window, runs pending layout rebuilds
/// and sends the pointer events: it raycasts at the pointer over the canvases, top-most first, then asks the
/// world raycast hook (the physics layer sets it), and calls the handler interfaces on the hit object or its
/// nearest ancestor that has one. After LateUpdate it rebuilds layouts again; in the draw phase it draws the
/// screen canvases by sort order (world canvases first, through their camera), children in sibling order,
/// clipped by masks. One runs per engine; the first canvas installs it.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private static EventSystem? _cached;
    private static EngineHost? _cachedHost;

    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<Canvas> _entries = new();
    private readonly List<RaycastResult> _hits = new();
    private IFontMetrics? _metrics;
    private bool _hasPosition;

    private EventSystem(EngineHost host)
    {
        _host = host;
        Pointer = new PointerEventData(this);
    }

    /// <summary>The event system of the running engine, if it has one.</summary>
    public static EventSystem? Current => Find(EngineHost.Current);

    /// <summary>Runs before the other after-input systems, so UI hits are known first.</summary>
    public int Order => -100;

    /// <summary>Window pixels the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The world object under a window point, asked when no UI graphic is hit (the physics layer sets it).</summary>
    public Func<Vector2, SceneObject?>? WorldRaycast { get; set; }

    /// <summary>Every world object under a window point, for <see cref="RaycastAll"/>; falls back to <see cref="WorldRaycast"/>.</summary>
    public Action<Vector2, List<SceneObject>>? WorldRaycastAll { get; set; }

    /// <summary>Text metrics for layout: set by tests; otherwise the backend's font, or an approximation headless.</summary>
    public IFontMetrics FontMetrics
    {
        get
        {
            if (_metrics != null)
            {
                return _metrics;
            }

            var g = _host.Graphics;
            if (g == null || g is NullGraphics)
            {
                return ApproximateFontMetrics.Instance;
            }

            if (_graphicsMetrics == null || !ReferenceEquals(_graphicsMetrics.Graphics, g))
            {
                _graphicsMetrics = new GraphicsFontMetrics(g);
            }

            return _graphicsMetrics;
        }
        set => _metrics = value;
    }

    private GraphicsFontMetrics? _graphicsMetrics;

    /// <summary>False stops pointer dispatch (the canvases still draw).</summary>
    public bool SendPointerEvents { get; set; } = true;

    public PointerEventData Pointer { get; }

    /// <summary>The selected object (a focused input field, the last pressed selectable).</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>Whether the pointer was over a UI graphic at the last dispatch.</summary>
    public bool IsPointerOverUI { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal LayoutQueue Layout { get; } = new();

    public static EventSystem? Find(EngineHost? host)
    {
        if (host == null)
        {
            return null;
        }

        if (ReferenceEquals(host, _cachedHost) && _cached != null)
        {
            return _cached;
        }

        var found = host.GetSystem<EventSystem>();
        if (found != null)
        {
            _cached = found;
            _cachedHost = host;
        }

        return found;
    }

    /// <summary>The engine's event system, installed on first use.</summary>
    public static EventSystem Ensure(EngineHost host)
    {
        var system = Find(host);
        if (system != null)
        {
            return system;
        }

        system = new EventSystem(host);
        host.AddSystem(system);
        _cached = system;
        _cachedHost = host;
        return system;
    }

    /// <summary>The drawing surface's size, or the screen size the engine was given.</summary>
    public static (int Width, int Height) ScreenSize(EngineHost? host)
    {
        if (host == null)
        {
            return (1080, 1920);
        }

        if (host.Graphics is { } g && g.Width > 0 && g.Height > 0)
        {
            return (g.Width, g.Height);
        }

        return (host.App.ScreenWidth, host.App.ScreenHeight);
    }

    public void SetSelectedObject(SceneObject? obj)
    {
        if (obj is not null && obj.IsDestroyed)
        {
            obj = null;
        }

        if (SelectedObject == obj)
        {
            return;
        }

        var data = new BaseEventData(this);
        var old = SelectedObject;
        SelectedObject = obj;
        if (old != null)
        {
            Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        }

        if (obj != null)
        {
            Execute<ISelectHandler>(obj, h => h.OnSelect(data));
        }
    }

    /// <summary>The top-most hit at a window point: a UI graphic, else a world object; null for none.</summary>
    public RaycastResult? Raycast(Vector2 screen)
    {
        _hits.Clear();
        RaycastUI(screen, _hits, firstOnly: true);
        if (_hits.Count > 0)
        {
            return _hits[0];
        }

        var world = WorldRaycast?.Invoke(screen);
        if (world is not null && !world.IsDestroyed)
        {
            return new RaycastResult(world, null, null, screen, 0);
        }

        return null;
    }

    /// <summary>Every hit at a window point, top-most first: UI graphics, then world objects.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        RaycastUI(screen, results, firstOnly: false);
        var world = new List<SceneObject>();
        if (WorldRaycastAll != null)
        {
            WorldRaycastAll(screen, world);
        }
        else if (WorldRaycast?.Invoke(screen) is { } one)
        {
            world.Add(one);
        }

        int depth = 0;
        foreach (var w in world)
        {
            if (!w.IsDestroyed)
            {
                results.Add(new RaycastResult(w, null, null, screen, depth--));
            }
        }
    }

    /// <summary>The window point at the centre of a rectangle (where a test or a tutorial would tap it).</summary>
    public static Vector2 ScreenCenterOf(RectTransform rect) => RectTransformUtility.WorldToScreenPoint(rect, rect.TransformPoint(rect.Rect.Center));

    /// <summary>Lays out now whatever is marked for a rebuild.</summary>
    public void RebuildPendingLayouts() => Layout.Process();

    void IFrameSystem.AfterInput()
    {
        FitCanvases();
        Layout.Process();
        if (SendPointerEvents)
        {
            Dispatch(_host.Input);
        }
    }

    void IFrameSystem.AfterLateUpdate()
    {
        FitCanvases();
        Layout.Process();
    }

    void IFrameSystem.Draw(IGraphics graphics)
    {
        FitCanvases();
        Layout.Process();
        var ctx = new UIDrawContext(graphics, FontMetrics);
        var cameras = _host.Cameras.InDrawOrder();
        foreach (var canvas in SortedEntries())
        {
            var root = canvas.RootCanvas;
            if (root.RenderMode == RenderMode.WorldSpace)
            {
                var cam = root.WorldCamera ?? Camera.Main;
                if (cam == null || !cameras.Contains(cam) || (cam.CullingMask & (1 << (canvas.SceneObject.Layer & 31))) == 0)
                {
                    continue;
                }
            }

            DrawCanvas(canvas, ctx);
        }
    }

    void IFrameSystem.Shutdown()
    {
        if (ReferenceEquals(_cachedHost, _host))
        {
            _cached = null;
            _cachedHost = null;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Sizes the canvases to the window now (root screen canvases only).</summary>
    internal void FitCanvas(Canvas canvas)
    {
        if (canvas.RenderMode != RenderMode.ScreenSpaceOverlay || !canvas.IsRootCanvas)
        {
            return;
        }

        var (w, h) = ScreenSize(_host);
        var scaler = canvas.GetComponent<CanvasScaler>();
        float scale = scaler != null && scaler.IsActiveAndEnabled ? scaler.ComputeScale(w, h) : 1f;
        canvas.ScaleFactor = scale;
        var rt = canvas.RectTransform;
        var size = new Vector2(w / scale, h / scale);
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != Vector2.Zero || rt.SizeDelta != size || rt.AnchoredPosition != Vector2.Zero)
        {
            rt.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, size);
        }
    }

    private void FitCanvases()
    {
        foreach (var c in _canvases.ToArray())
        {
            if (!c.IsDestroyed)
            {
                FitCanvas(c);
            }
        }
    }

    /// <summary>Canvases that draw as entries of the sort order: world ones first, then screen ones, each by sort order.</summary>
    private List<Canvas> SortedEntries()
    {
        _entries.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsSortingEntry)
            {
                _entries.Add(c);
            }
        }

        _entries.Sort(static (a, b) =>
        {
            int ma = a.RootCanvas.RenderMode == RenderMode.WorldSpace ? 0 : 1;
            int mb = b.RootCanvas.RenderMode == RenderMode.WorldSpace ? 0 : 1;
            if (ma != mb)
            {
                return ma.CompareTo(mb);
            }

            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            // Equal orders: a nested canvas above its parent's, otherwise by when they were enabled.
            if (a.Transform.IsChildOf(b.Transform))
            {
                return 1;
            }

            if (b.Transform.IsChildOf(a.Transform))
            {
                return -1;
            }

            return a.Sequence.CompareTo(b.Sequence);
        });
        return _entries;
    }

    // ---- Collecting the drawables of a canvas ----

    private enum ItemKind
    {
        Graphic,
        PushClip,
        PopClip,
    }

    private readonly record struct DrawItem(ItemKind Kind, Graphic? Graphic, float Alpha, bool Blocks, bool Visible, Rect Clip, bool Clipped);

    private void Collect(Canvas canvas, Matrix3x2 worldToScreen)
    {
        _items.Clear();
        var t = canvas.Transform;
        float alpha = 1f;
        bool blocks = true;

        // A nested canvas with its own sorting inherits the groups above it.
        if (t.Parent != null)
        {
            alpha = CanvasGroup.EffectiveAlpha(t.Parent);
            blocks = CanvasGroup.AllowsRaycasts(t.Parent);
        }

        Visit(canvas, t, alpha, blocks, default, false, worldToScreen);
    }

    private void Visit(Canvas canvas, Transform t, float alpha, bool blocks, Rect clip, bool clipped, Matrix3x2 worldToScreen)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        Mask? mask = null;
        int graphicsStart = _items.Count;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (c)
            {
                case Canvas nested when !ReferenceEquals(nested, canvas) && nested.OverrideSorting:
                    // Drawn as its own entry.
                    _items.RemoveRange(graphicsStart, _items.Count - graphicsStart);
                    return;
                case CanvasGroup g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case Mask m:
                    mask = m;
                    break;
            }
        }

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                bool visible = mask == null || mask.ShowMaskGraphic;
                _items.Add(new DrawItem(ItemKind.Graphic, g, alpha, blocks, visible, clip, clipped));
            }
        }

        if (mask != null && t is RectTransform rt)
        {
            var box = ScreenBounds(rt, worldToScreen);
            clip = clipped ? clip.Intersect(box) : box;
            clipped = true;
            _items.Add(new DrawItem(ItemKind.PushClip, null, alpha, blocks, true, clip, true));
        }

        foreach (var child in t.Children)
        {
            Visit(canvas, child, alpha, blocks, clip, clipped, worldToScreen);
        }

        if (mask != null && t is RectTransform)
        {
            _items.Add(new DrawItem(ItemKind.PopClip, null, alpha, blocks, true, clip, true));
        }
    }

    private static Rect ScreenBounds(RectTransform rt, Matrix3x2 worldToScreen)
    {
        var m = rt.LocalToWorld * worldToScreen;
        var r = rt.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void DrawCanvas(Canvas canvas, UIDrawContext ctx)
    {
        var w2s = canvas.WorldToScreen;
        Collect(canvas, w2s);
        var g = ctx.Graphics;
        var (sw, sh) = (g.Width, g.Height);
        var screen = new Rect(0, 0, sw, sh);
        int depth = 0;
        foreach (var item in _items)
        {
            switch (item.Kind)
            {
                case ItemKind.PushClip:
                    g.PushClip(item.Clip);
                    depth++;
                    break;
                case ItemKind.PopClip:
                    if (depth > 0)
                    {
                        g.PopClip();
                        depth--;
                    }

                    break;
                default:
                {
                    var graphic = item.Graphic!;
                    if (!item.Visible || item.Alpha <= 0.001f || graphic.IsDestroyed)
                    {
                        break;
                    }

                    var rt = graphic.RectTransform;
                    ctx.LocalToScreen = rt.LocalToWorld * w2s;
                    ctx.Alpha = item.Alpha;
                    var bounds = ScreenBounds(rt, w2s);
                    var visibleArea = item.Clipped ? item.Clip : screen;

                    // Skip what lies wholly outside its clip (rows scrolled away); effects may reach a little further.
                    if (!Graphic.Grow(visibleArea, 64).Overlaps(bounds) && bounds.Width > 0)
                    {
                        break;
                    }

                    DrawGraphic(graphic, ctx);
                    break;
                }
            }
        }

        while (depth-- > 0)
        {
            g.PopClip();
        }
    }

    private static void DrawGraphic(Graphic graphic, UIDrawContext ctx)
    {
        var components = graphic.SceneObject.Components;
        try
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is GraphicEffect e && e.IsActiveAndEnabled)
                {
                    e.DrawBehind(ctx, graphic);
                }
            }

            graphic.OnDraw(ctx);
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is GraphicEffect e && e.IsActiveAndEnabled)
                {
                    e.DrawInFront(ctx, graphic);
                }
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, graphic);
        }
    }

    // ---- Raycasts ----

    private void RaycastUI(Vector2 screen, List<RaycastResult> results, bool firstOnly)
    {
        var entries = SortedEntries().ToArray();
        int depth = 0;
        for (int e = entries.Length - 1; e >= 0; e--)
        {
            var canvas = entries[e];
            var w2s = canvas.WorldToScreen;
            Collect(canvas, w2s);
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Kind != ItemKind.Graphic)
                {
                    continue;
                }

                var g = item.Graphic!;
                if (!g.RaycastTarget || !item.Blocks || g.IsDestroyed)
                {
                    continue;
                }

                if (item.Clipped && !item.Clip.Contains(screen))
                {
                    continue;
                }

                var rt = g.RectTransform;
                var m = rt.LocalToWorld * w2s;
                if (!Matrix3x2.Invert(m, out var inverse))
                {
                    continue;
                }

                var local = Vector2.Transform(screen, inverse);
                if (!rt.Rect.Contains(local) || !g.HitTest(local) || !PassesFilters(g, screen, local))
                {
                    continue;
                }

                results.Add(new RaycastResult(g.SceneObject, g, canvas, screen, 1_000_000 - depth++));
                if (firstOnly)
                {
                    return;
                }
            }
        }
    }

    private static bool PassesFilters(Graphic g, Vector2 screen, Vector2 local)
    {
        var components = g.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ICanvasRaycastFilter f && components[i].IsActiveAndEnabled && !ReferenceEquals(f, g) && !f.IsRaycastLocationValid(screen, local))
            {
                return false;
            }
        }

        return true;
    }

    // ---- Pointer dispatch ----

    private void Dispatch(InputState input)
    {
        var data = Pointer;
        var pos = input.PointerPosition;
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

        HandleEnterExit(data, target);

        if (!input.PointerUp && input.PointerHeld)
        {
            ProcessDrag(data);
        }

        if (input.Scroll != 0 && target != null)
        {
            ExecuteHierarchy<IScrollHandler>(target, h => h.OnScroll(data));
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
        if (selectable != SelectedObject)
        {
            SetSelectedObject(null);
        }

        HandleEnterExit(data, target);
        var pressed = target != null ? ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(data)) : null;
        if (pressed == null && target != null)
        {
            pressed = GetEventHandler<IPointerClickHandler>(target);
        }

        float now = _host.Time.UnscaledTime;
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
        data.PointerDrag = target != null ? GetEventHandler<IDragHandler>(target) : null;
        if (data.PointerDrag != null)
        {
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
        }
    }

    private void ProcessRelease(PointerEventData data, SceneObject? target)
    {
        if (data.PointerPress != null)
        {
            Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        }

        var clickHandler = target != null ? GetEventHandler<IPointerClickHandler>(target) : null;
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        }

        if (data.PointerDrag != null && data.Dragging)
        {
            Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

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

            bool start = !data.UseDragThreshold || (data.PressPosition - data.Position).Length() >= DragThreshold;
            if (!start)
            {
                return;
            }

            // A press that becomes a drag never clicks; the pressed object hears the pointer leave it.
            data.EligibleForClick = false;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        if (data.Dragging && data.PointerDrag != null && data.IsPointerMoving)
        {
            Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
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

        if (newEnter == null || current == null)
        {
            foreach (var h in data.Hovered.ToArray())
            {
                if (!h.IsDestroyed)
                {
                    Execute<IPointerExitHandler>(h, x => x.OnPointerExit(data));
                }
            }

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

        var common = FindCommonRoot(current, newEnter);
        if (current != null)
        {
            for (Transform? t = current.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(common.Transform, t))
                {
                    break;
                }

                Execute<IPointerExitHandler>(t.SceneObject, x => x.OnPointerExit(data));
                data.Hovered.Remove(t.SceneObject);
            }
        }

        data.PointerEnter = newEnter;
        if (newEnter != null)
        {
            for (Transform? t = newEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && ReferenceEquals(common.Transform, t))
                {
                    break;
                }

                Execute<IPointerEnterHandler>(t.SceneObject, x => x.OnPointerEnter(data));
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
    public static bool Execute<T>(SceneObject obj, Action<T> call) where T : class
    {
        if (obj is null || obj.IsDestroyed)
        {
            return false;
        }

        bool any = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is T handler && c.IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(handler);
                }
                catch (Exception e)
                {
                    Log.Exception(e, c);
                }
            }
        }

        return any;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of that kind.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject obj) where T : class
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>Sends the event to the nearest handler up from the object; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject obj, Action<T> call) where T : class
    {
        var handler = GetEventHandler<T>(obj);
        if (handler != null)
        {
            Execute(handler, call);
        }

        return handler;
    }
}
