using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// The UI's part of the frame. After input it fits the canvases to the window, runs pending layout rebuilds
/// and sends the pointer events: it raycasts at the pointer over the canvases, top-most first, then asks the
/// world raycast hook (the physics layer sets it), and calls the handler interfaces on the hit object or its
/// nearest ancestor that has one. After LateUpdate it rebuilds layouts again; in the draw phase it draws the
/// screen canvases by sort order (world canvases first, through their camera), children in sibling order,
/// clipped by masks. One runs per engine; the first canvas installs it.
/// Its jobs live in files of their own: fitting and ordering the canvases (EventSystem.Canvases.cs), building a
/// canvas's draw list and drawing it (EventSystem.DrawList.cs), raycasting (EventSystem.Raycasts.cs) and sending
/// the pointer's events (EventSystem.Pointer.cs). None of them allocates in a steady frame.
/// </summary>
public sealed partial class EventSystem : IFrameSystem
{
    // The last one looked up, a single reference so that engines on other threads never see a torn pair.
    private static EventSystem? _cached;

    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private IFontMetrics? _metrics;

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

        var cached = _cached;
        if (cached != null && ReferenceEquals(cached._host, host))
        {
            return cached;
        }

        var found = host.GetSystem<EventSystem>();
        if (found != null)
        {
            _cached = found;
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
            Execute(old, data, static (IDeselectHandler h, BaseEventData d) => h.OnDeselect(d));
        }

        if (obj != null)
        {
            Execute(obj, data, static (ISelectHandler h, BaseEventData d) => h.OnSelect(d));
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
        DrawCanvases(graphics);
    }

    void IFrameSystem.Shutdown()
    {
        Interlocked.CompareExchange(ref _cached, null, this);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);
}
