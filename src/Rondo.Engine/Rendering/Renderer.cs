using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Sorting layers, back to front. Renderers draw by layer, then by their order within it, then in the
/// order they were enabled. An unknown layer name sorts as "Default".
/// </summary>
public static class SortingLayers
{
    private static string[] _names = { "Default" };

    public static IReadOnlyList<string> Names => _names;

    public static void Define(params string[] backToFront)
    {
        if (backToFront.Length == 0)
        {
            throw new ArgumentException("At least one sorting layer is needed.", nameof(backToFront));
        }

        _names = backToFront.Contains("Default") ? backToFront.ToArray() : backToFront.Prepend("Default").ToArray();
    }

    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(_names, name);
        return i >= 0 ? i : Array.IndexOf(_names, "Default");
    }
}

/// <summary>What a renderer needs to draw for one camera: the surface and the world-to-screen mapping.</summary>
public sealed class RenderContext
{
    internal RenderContext(IGraphics graphics, Camera camera)
    {
        Graphics = graphics;
        Camera = camera;
        PixelsPerUnit = camera.PixelsPerUnit(graphics.Height);
        _center = camera.Transform.Position2D;
        _half = new Vector2(graphics.Width * 0.5f, graphics.Height * 0.5f);
    }

    private readonly Vector2 _center;
    private readonly Vector2 _half;

    public IGraphics Graphics { get; }

    public Camera Camera { get; }

    public float PixelsPerUnit { get; }

    public Vector2 ToScreen(Vector2 world) => (world - _center) * PixelsPerUnit + _half;
}

/// <summary>A component that draws in the world, seen by the cameras whose mask holds its object's layer.</summary>
public abstract class Renderer : Component
{
    private static long _sequence;

    public string SortingLayer { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    internal long EnableSequence { get; private set; }

    public abstract void Render(RenderContext context);

    internal override void EngineEnable(EngineHost host)
    {
        EnableSequence = Interlocked.Increment(ref _sequence);
        host.Renderers.Add(this);
    }

    internal override void EngineDisable(EngineHost host) => host.Renderers.Remove(this);
}

internal sealed class RendererRegistry
{
    private readonly HashSet<Renderer> _renderers = new();
    private readonly List<Renderer> _sorted = new();

    public int Count => _renderers.Count;

    public void Add(Renderer r) => _renderers.Add(r);

    public void Remove(Renderer r) => _renderers.Remove(r);

    public void Draw(IGraphics graphics, CameraRegistry cameras)
    {
        var ordered = cameras.InDrawOrder();
        if (ordered.Count == 0 || _renderers.Count == 0)
        {
            return;
        }

        _sorted.Clear();
        _sorted.AddRange(_renderers);
        _sorted.Sort(static (a, b) =>
        {
            int c = SortingLayers.IndexOf(a.SortingLayer).CompareTo(SortingLayers.IndexOf(b.SortingLayer));
            if (c != 0)
            {
                return c;
            }

            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
        });

        foreach (var camera in ordered)
        {
            var context = new RenderContext(graphics, camera);
            foreach (var r in _sorted)
            {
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
}
