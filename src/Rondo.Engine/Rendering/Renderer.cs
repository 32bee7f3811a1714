using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Sorting layers, back to front. Renderers draw by layer, then by their order within it, then in the
/// order they were enabled. An unknown layer name sorts as "Default". Each engine has its own table
/// (<see cref="EngineHost.SortingLayers"/>); this class reaches the running engine's, or, with none running,
/// one kept for the calling code.
/// </summary>
public static class SortingLayers
{
    private static readonly AsyncLocal<SortingLayerTable?> _loose = new();

    /// <summary>The running engine's table.</summary>
    public static SortingLayerTable Table => EngineHost.Current?.SortingLayers ?? Loose;

    /// <summary>The calling code's table for when no engine runs; engines it starts begin with its layers.</summary>
    internal static SortingLayerTable Loose => _loose.Value ??= new SortingLayerTable();

    public static IReadOnlyList<string> Names => Table.Names;

    public static void Define(params string[] backToFront) => Table.Define(backToFront);

    public static int IndexOf(string name) => Table.IndexOf(name);
}

/// <summary>One engine's sorting layers, back to front; "Default" is always one of them.</summary>
public sealed class SortingLayerTable
{
    private string[] _names = { "Default" };

    public SortingLayerTable()
    {
    }

    /// <summary>A table that starts with the layers of <paramref name="from"/>.</summary>
    public SortingLayerTable(SortingLayerTable from)
    {
        ArgumentNullException.ThrowIfNull(from);
        _names = from._names;
    }

    public IReadOnlyList<string> Names => _names;

    /// <summary>Counts redefinitions, so that renderers know when the indices they keep are stale.</summary>
    public int Version { get; private set; }

    public void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        if (backToFront.Length == 0)
        {
            throw new ArgumentException("At least one sorting layer is needed.", nameof(backToFront));
        }

        _names = backToFront.Contains("Default") ? backToFront.ToArray() : backToFront.Prepend("Default").ToArray();
        Version++;
    }

    public int IndexOf(string name)
    {
        int i = Array.IndexOf(_names, name);
        return i >= 0 ? i : Array.IndexOf(_names, "Default");
    }
}

/// <summary>What a renderer needs to draw for one camera: the surface and the world-to-screen mapping.</summary>
public sealed class RenderContext
{
    private Vector2 _center;
    private Vector2 _half;

    internal RenderContext(IGraphics graphics, Camera camera)
    {
        Graphics = graphics;
        Camera = camera;
        Reset(graphics, camera);
    }

    public IGraphics Graphics { get; private set; }

    public Camera Camera { get; private set; }

    public float PixelsPerUnit { get; private set; }

    /// <summary>Points the context at a camera for this frame (the draw pass keeps one context).</summary>
    internal void Reset(IGraphics graphics, Camera camera)
    {
        Graphics = graphics;
        Camera = camera;
        PixelsPerUnit = camera.PixelsPerUnit(graphics.Height);
        _center = camera.Transform.Position2D;
        _half = new Vector2(graphics.Width * 0.5f, graphics.Height * 0.5f);
    }

    public Vector2 ToScreen(Vector2 world) => (world - _center) * PixelsPerUnit + _half;
}

/// <summary>A component that draws in the world, seen by the cameras whose mask holds its object's layer.</summary>
public abstract class Renderer : Component
{
    private static long _sequence;
    private string _sortingLayer = "Default";
    private int _sortingOrder;
    private RendererRegistry? _registry;

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (!string.Equals(_sortingLayer, value, StringComparison.Ordinal))
            {
                _sortingLayer = value;
                LayerIndexVersion = -1;
                _registry?.MarkUnsorted();
            }
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder != value)
            {
                _sortingOrder = value;
                _registry?.MarkUnsorted();
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    internal long EnableSequence { get; private set; }

    /// <summary>The index of <see cref="SortingLayer"/>, looked up once per layer name and layer table.</summary>
    internal int LayerIndex { get; set; }

    /// <summary>The layer table's version <see cref="LayerIndex"/> was looked up at; −1 when stale.</summary>
    internal int LayerIndexVersion { get; set; } = -1;

    public abstract void Render(RenderContext context);

    internal override void EngineEnable(EngineHost host)
    {
        EnableSequence = Interlocked.Increment(ref _sequence);
        _registry = host.Renderers;
        host.Renderers.Add(this);
    }

    internal override void EngineDisable(EngineHost host)
    {
        host.Renderers.Remove(this);
        _registry = null;
    }
}

/// <summary>
/// The enabled renderers of one engine, kept in draw order: sorted again only when one comes or goes, changes its
/// layer or order, or the layer table is redefined.
/// </summary>
internal sealed class RendererRegistry
{
    private static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        int c = a.LayerIndex.CompareTo(b.LayerIndex);
        if (c != 0)
        {
            return c;
        }

        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
    };

    private readonly SortingLayerTable _layers;
    private readonly HashSet<Renderer> _renderers = new();
    private readonly List<Renderer> _sorted = new();
    private RenderContext? _context;
    private bool _unsorted;
    private int _layersVersion = -1;

    public RendererRegistry(SortingLayerTable layers) => _layers = layers;

    public int Count => _renderers.Count;

    public void Add(Renderer r)
    {
        if (_renderers.Add(r))
        {
            _unsorted = true;
        }
    }

    public void Remove(Renderer r)
    {
        if (_renderers.Remove(r))
        {
            _unsorted = true;
        }
    }

    public void MarkUnsorted() => _unsorted = true;

    public void Draw(IGraphics graphics, CameraRegistry cameras)
    {
        var ordered = cameras.InDrawOrder();
        if (ordered.Count == 0 || _renderers.Count == 0)
        {
            return;
        }

        if (_unsorted || _layersVersion != _layers.Version)
        {
            Sort();
        }

        // Renderers enabled or disabled while drawing change the set, never the list walked now.
        for (int k = 0; k < ordered.Count; k++)
        {
            var camera = ordered[k];
            var context = _context;
            if (context == null)
            {
                context = _context = new RenderContext(graphics, camera);
            }
            else
            {
                context.Reset(graphics, camera);
            }

            var sorted = _sorted;
            int count = sorted.Count;
            for (int i = 0; i < count; i++)
            {
                var r = sorted[i];
                if (r.IsDestroyed || (camera.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0)
                {
                    continue;
                }

                try
                {
                    r.Render(context);
                }
                catch (Exception e)
                {
                    Log.Exception(e, r);
                }
            }
        }
    }

    private void Sort()
    {
        _unsorted = false;
        int version = _layers.Version;
        _layersVersion = version;
        _sorted.Clear();
        foreach (var r in _renderers)
        {
            if (r.LayerIndexVersion != version)
            {
                r.LayerIndex = _layers.IndexOf(r.SortingLayer);
                r.LayerIndexVersion = version;
            }

            _sorted.Add(r);
        }

        _sorted.Sort(DrawOrder);
    }
}
