/*
 * Flattens a canvas into a list of draw items and replays that list onto the drawing surface.
 * DrawCanvases goes through the sorted canvases and hands the ones to be shown to DrawCanvas,
 * which calls Collect, and Collect fills `_items` through the recursive Visit. Raycasting refills
 * the same list, so its contents hold only until the next Collect. The frame's Draw step fits the
 * canvases and processes layouts before it comes here, so the rectangles read are current.
 */
using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// The draw list of a canvas: its graphics in sibling order with the alpha and raycast blocking of the groups
/// above them, and the clip pushes and pops of its masks; nested canvases with their own sorting are left to
/// their own entry. Drawing walks it; raycasts walk it backwards.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<DrawItem> _items = new();
    private UIDrawContext? _drawContext;

    private void DrawCanvases(IGraphics graphics)
    {
        var metrics = FontMetrics;
        var ctx = _drawContext;
        // The context holds its surface and metrics in get-only properties, so a change of either
        // needs a new one; otherwise the same object serves every frame.
        if (ctx == null || !ReferenceEquals(ctx.Graphics, graphics) || !ReferenceEquals(ctx.Metrics, metrics))
        {
            ctx = _drawContext = new UIDrawContext(graphics, metrics);
        }

        var cameras = _host.Cameras.InDrawOrder();
        var entries = SortedEntries();
        for (int e = 0; e < entries.Count; e++)
        {
            var canvas = entries[e];
            var root = canvas.RootCanvas;
            // The render mode and camera come from the root canvas, but the layer comes from the
            // canvas itself. The `& 31` keeps the shift within the mask's 32 bits: layer 5 tests
            // bit value 32.
            if (root.RenderMode == RenderMode.WorldSpace)
            {
                var cam = root.WorldCamera ?? Camera.Main;
                if (cam == null || !Contains(cameras, cam) || (cam.CullingMask & (1 << (canvas.SceneObject.Layer & 31))) == 0)
                {
                    continue;
                }
            }

            DrawCanvas(canvas, ctx);
        }
    }

    private static bool Contains(IReadOnlyList<Camera> cameras, Camera camera)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            if (ReferenceEquals(cameras[i], camera))
            {
                return true;
            }
        }

        return false;
    }

    private enum ItemKind
    {
        Graphic,
        PushClip,
        PopClip,
    }

    /// <summary>
    /// Clip means something only when Clipped is true, and Graphic is null for the two clip kinds.
    /// Blocks is read by raycasts and Visible by drawing.
    /// </summary>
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
            // Starts at the parent because Visit applies the groups on the canvas's own object
            // itself.
            alpha = CanvasGroup.EffectiveAlpha(t.Parent);
            blocks = CanvasGroup.AllowsRaycasts(t.Parent);
        }

        // Clipping starts off, so masks above a nested canvas with its own sorting do not cut it.
        Visit(canvas, t, alpha, blocks, default, false, worldToScreen);
    }

    /// <summary>
    /// Adds one object and then its children, parents before children, so later items lie on top.
    /// The alpha, blocking and clip parameters are plain values: what an object changes reaches its
    /// own subtree and not its siblings.
    /// </summary>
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
        // Groups and the mask are read before any graphic is added, so the order of components on
        // the object does not matter: under an inherited alpha of 0.8, a group of 0.5 gives all
        // its graphics 0.4.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A disabled group neither fades nor blocks, and a disabled nested canvas leaves its
            // children in this list.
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
                // A mask's hidden graphic still goes into the list, because raycasts can hit it.
                // It carries the clip from above, not the one its own mask adds below.
                bool visible = mask == null || mask.ShowMaskGraphic;
                _items.Add(new DrawItem(ItemKind.Graphic, g, alpha, blocks, visible, clip, clipped));
            }
        }

        if (mask != null && t is RectTransform rt)
        {
            var box = ScreenBounds(rt, worldToScreen);
            // Each clip is already cut by those around it: x from 0 to 100 with a box from 50 to
            // 150 leaves 50 to 100.
            clip = clipped ? clip.Intersect(box) : box;
            clipped = true;
            _items.Add(new DrawItem(ItemKind.PushClip, null, alpha, blocks, true, clip, true));
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(canvas, t.GetChild(i), alpha, blocks, clip, clipped, worldToScreen);
        }

        // Must test the same condition as the push above, or pushes and pops would no longer pair
        // up.
        if (mask != null && t is RectTransform)
        {
            _items.Add(new DrawItem(ItemKind.PopClip, null, alpha, blocks, true, clip, true));
        }
    }

    private static Rect ScreenBounds(RectTransform rt, Matrix3x2 worldToScreen)
    {
        var m = rt.LocalToWorld * worldToScreen;
        var r = rt.Rect;
        // All four corners are needed once the rectangle is turned: a 2 by 2 square centred on the
        // origin and turned by 45 degrees has its min and max corners at the same x, while the
        // other two give the true width of about 2.83.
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
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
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
                    // The `break` leaves the switch only, so the loop goes on with the next item.
                    if (!item.Visible || item.Alpha <= 0.001f || graphic.IsDestroyed)
                    {
                        break;
                    }

                    var rt = graphic.RectTransform;
                    // The context is shared by all graphics, so its mapping and alpha must be set
                    // before each DrawGraphic.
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

        // Pops whatever this canvas still has pushed, so the next one starts with the clip stack
        // this one found.
        while (depth-- > 0)
        {
            g.PopClip();
        }
    }

    private static void DrawGraphic(Graphic graphic, UIDrawContext ctx)
    {
        var components = graphic.SceneObject.Components;
        // An exception from an effect or the graphic ends the drawing of this object only; it is
        // logged and the caller goes on with its list.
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
}
