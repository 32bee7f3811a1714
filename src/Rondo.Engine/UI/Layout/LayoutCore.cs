namespace Rondo.Engine.UI;

/// <summary>
/// A component that tells layouts how big its object wants to be. A negative value means "no opinion";
/// among the elements of one object the highest <see cref="LayoutPriority"/> with an opinion wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up (children first) before the horizontal values are read.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called bottom-up after the horizontal layout is set, before the vertical values are read.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>A component that sets rectangles during a layout rebuild, top-down: horizontal first, then vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its object's children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own object (content size fitters); it runs before the groups of the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>A component that can take its object out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Reads the layout sizes of a rectangle from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.MinWidth, 0);

    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.MinWidth, 0), GetLayoutProperty(rect, e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.MinHeight, 0), GetLayoutProperty(rect, e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleHeight, 0);

    /// <summary>The value of the highest-priority enabled element with an opinion (the largest among equals).</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        float value = defaultValue;
        int best = int.MinValue;
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            int priority = e.LayoutPriority;
            if (priority < best)
            {
                continue;
            }

            float v = property(e);
            if (v < 0 || float.IsNaN(v))
            {
                continue;
            }

            if (priority > best)
            {
                value = v;
                best = priority;
            }
            else if (v > value)
            {
                value = v;
            }
        }

        return value;
    }

    internal static bool IgnoresLayout(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer ig && components[i].IsActiveAndEnabled && ig.IgnoreLayout)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// Layout rebuilds. A change marks the outermost layout root above it for a rebuild before the next draw
/// (<see cref="MarkLayoutForRebuild"/>); <see cref="ForceRebuildLayoutImmediate"/> rebuilds a rectangle's
/// layout at once. A rebuild computes the horizontal inputs bottom-up, sets the horizontal layout top-down,
/// then does the same vertically, so wrapped text reports its height for the width it was given.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>True while a rebuild runs (changes made by it are not marked again).</summary>
    public static bool IsRebuilding => EventSystem.Find(EngineHost.Current)?.Layout.IsRebuilding ?? false;

    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var host = EngineHost.Current;
        if (host == null || rect is null || rect.IsDestroyed)
        {
            return;
        }

        EventSystem.Ensure(host).Layout.Mark(rect);
    }

    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var host = EngineHost.Current;
        if (host == null || rect is null || rect.IsDestroyed)
        {
            return;
        }

        EventSystem.Ensure(host).Layout.RebuildNow(rect);
    }
}

/// <summary>The pending rebuilds of one engine.</summary>
internal sealed class LayoutQueue
{
    private const int MaxPasses = 6;

    private readonly HashSet<RectTransform> _pending = new();
    private int _rebuilding;

    public bool IsRebuilding => _rebuilding > 0;

    public int PendingCount => _pending.Count;

    public void Mark(RectTransform rect)
    {
        var root = FindRoot(rect);
        if (root != null)
        {
            _pending.Add(root);
        }
    }

    /// <summary>Runs the pending rebuilds (and those they cause), shallowest roots first.</summary>
    public void Process()
    {
        if (_rebuilding > 0)
        {
            return;
        }

        for (int pass = 0; pass < MaxPasses && _pending.Count > 0; pass++)
        {
            var batch = _pending.Where(r => !r.IsDestroyed).OrderBy(Depth).ToList();
            _pending.Clear();
            foreach (var root in batch)
            {
                if (!root.IsDestroyed && root.SceneObject.ActiveInHierarchy)
                {
                    Rebuild(root);
                }
            }
        }

        _pending.Clear();
    }

    public void RebuildNow(RectTransform rect)
    {
        Rebuild(rect);
        if (_rebuilding == 0)
        {
            Process();
        }
    }

    private void Rebuild(RectTransform rect)
    {
        _rebuilding++;
        try
        {
            Calculate(rect, e => e.CalculateLayoutInputHorizontal());
            Control(rect, c => c.SetLayoutHorizontal());
            Calculate(rect, e => e.CalculateLayoutInputVertical());
            Control(rect, c => c.SetLayoutVertical());
        }
        catch (Exception e)
        {
            Log.Exception(e, rect);
        }
        finally
        {
            _rebuilding--;
        }
    }

    private static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var components = rect.SceneObject.Components;
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsActiveAndEnabled && components[i] is ILayoutElement or ILayoutGroup)
            {
                any = true;
                break;
            }
        }

        if (!any)
        {
            return;
        }

        foreach (var child in rect.Children)
        {
            if (child is RectTransform rt)
            {
                Calculate(rt, action);
            }
        }

        foreach (var c in components.ToArray())
        {
            if (c is ILayoutElement e && c.IsActiveAndEnabled)
            {
                action(e);
            }
        }
    }

    private static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var controllers = new List<ILayoutController>();
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is ILayoutController lc && c.IsActiveAndEnabled)
            {
                controllers.Add(lc);
            }
        }

        if (controllers.Count == 0)
        {
            return;
        }

        foreach (var c in controllers)
        {
            if (c is ILayoutSelfController)
            {
                action(c);
            }
        }

        foreach (var c in controllers)
        {
            if (c is not ILayoutSelfController)
            {
                action(c);
            }
        }

        foreach (var child in rect.Children.ToArray())
        {
            if (child is RectTransform rt)
            {
                Control(rt, action);
            }
        }
    }

    /// <summary>The outermost rectangle whose layout depends on this one: up through parents that are layout groups.</summary>
    private static RectTransform? FindRoot(RectTransform rect)
    {
        var root = rect;
        while (root.Parent is RectTransform parent && HasEnabled<ILayoutGroup>(parent))
        {
            root = parent;
        }

        if (ReferenceEquals(root, rect) && !HasEnabled<ILayoutController>(rect))
        {
            return null;
        }

        return root;
    }

    private static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        if (rect.IsDestroyed)
        {
            return false;
        }

        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static int Depth(RectTransform rect)
    {
        int d = 0;
        for (var t = rect.Parent; t != null; t = t.Parent)
        {
            d++;
        }

        return d;
    }
}
