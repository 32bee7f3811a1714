using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>Fitting the root screen canvases to the window, and the order the canvases draw and take hits in.</summary>
public sealed partial class EventSystem
{
    private readonly List<Canvas> _fitting = new();
    private readonly List<Canvas> _entries = new();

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
        // Fitting can enable or destroy canvases (layout callbacks): walk a copy, kept between frames.
        _fitting.Clear();
        _fitting.AddRange(_canvases);
        for (int i = 0; i < _fitting.Count; i++)
        {
            var c = _fitting[i];
            if (!c.IsDestroyed)
            {
                FitCanvas(c);
            }
        }

        _fitting.Clear();
    }

    /// <summary>Canvases that draw as entries of the sort order: world ones first, then screen ones, each by sort order.</summary>
    private List<Canvas> SortedEntries()
    {
        _entries.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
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
}
