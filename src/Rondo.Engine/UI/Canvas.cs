using System.Numerics;

namespace Rondo.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the world in window space, scaled by its <see cref="CanvasScaler"/>.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the world like any object and drawn through the camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI objects that is drawn and hit-tested as one layer. A root screen-space canvas
/// covers the window: its rectangle starts at the lower-left corner and measures the window in reference
/// units (window pixels divided by <see cref="ScaleFactor"/>). A nested canvas draws inline with its parent
/// unless it sets <see cref="OverrideSorting"/>, which gives it its own place in the sort order.
/// </summary>
public sealed class Canvas : Component
{
    private static long _sequence;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases draw in ascending order and are hit-tested in descending order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw in its own place of the sort order instead of inline.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The camera of a world-space canvas; the main camera when unset.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Window pixels per reference unit of a root screen-space canvas.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    internal long Sequence { get; private set; }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The outermost enabled canvas of the tree (itself for a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(); c != null; c = c.FindParentCanvas())
            {
                root = c;
            }

            return root;
        }
    }

    /// <summary>Draws as its own entry of the sort order (a root, or a nested canvas with its own sorting).</summary>
    internal bool IsSortingEntry => OverrideSorting || IsRootCanvas;

    /// <summary>Maps world points of this canvas's tree to window pixels.</summary>
    public Matrix3x2 WorldToScreen
    {
        get
        {
            var root = RootCanvas;
            if (root.RenderMode == RenderMode.WorldSpace)
            {
                var cam = root.WorldCamera ?? Camera.Main;
                if (cam == null)
                {
                    return Matrix3x2.Identity;
                }

                var (w, h) = EventSystem.ScreenSize(EngineHost.Current);
                float ppu = cam.PixelsPerUnit(h);
                var c = cam.Transform.Position2D;
                return Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(w * 0.5f, h * 0.5f);
            }

            Matrix3x2.Invert(root.Transform.LocalToWorld, out var inverse);
            return inverse * Matrix3x2.CreateScale(root.ScaleFactor);
        }
    }

    /// <summary>The world point of this canvas's tree under a window pixel.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(WorldToScreen, out var inverse);
        return Vector2.Transform(screen, inverse);
    }

    protected internal override void Awake()
    {
        RectTransform.Of(SceneObject);
    }

    internal override void EngineEnable(EngineHost host)
    {
        Sequence = Interlocked.Increment(ref _sequence);
        RectTransform.Of(SceneObject);
        var system = EventSystem.Ensure(host);
        system.Register(this);
        system.FitCanvas(this);
    }

    internal override void EngineDisable(EngineHost host) => EventSystem.Find(host)?.Unregister(this);

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }
}

public enum CanvasScaleMode
{
    /// <summary>A fixed number of window pixels per reference unit (<see cref="CanvasScaler.ScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scales so the reference resolution relates to the window as <see cref="CanvasScaler.MatchMode"/> says.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1), in log space.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference resolution fits in the window: the smaller of the two ratios.</summary>
    Expand,

    /// <summary>The window is covered by the reference resolution: the larger of the two ratios.</summary>
    Shrink,
}

/// <summary>Sets the scale of a root screen-space canvas: by default the 1080 × 1920 portrait reference fits the window.</summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReference = new(1080, 1920);

    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Window pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = DefaultReference;

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (for <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize)
        {
            return MathF.Max(1e-4f, ScaleFactor);
        }

        float rx = screenWidth / MathF.Max(1f, ReferenceResolution.X);
        float ry = screenHeight / MathF.Max(1f, ReferenceResolution.Y);
        float scale = MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
        return MathF.Max(1e-4f, scale);
    }
}

/// <summary>
/// Fades, disables and makes click-through a whole subtree. Alpha multiplies down the tree; a child group
/// with <see cref="IgnoreParentGroups"/> starts afresh.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Selectables under a non-interactable group are disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics under a group that does not block raycasts are never hit.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha of every enabled group from the object up, multiplied.</summary>
    public static float EffectiveAlpha(Transform from)
    {
        float alpha = 1f;
        for (Transform? t = from; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    alpha *= g._alpha;
                    if (g.IgnoreParentGroups)
                    {
                        return alpha;
                    }
                }
            }
        }

        return alpha;
    }

    /// <summary>False when an enabled group from the object up is not interactable.</summary>
    public static bool AllowsInteraction(Transform from) => Allows(from, raycasts: false);

    /// <summary>False when an enabled group from the object up lets raycasts through.</summary>
    public static bool AllowsRaycasts(Transform from) => Allows(from, raycasts: true);

    private static bool Allows(Transform from, bool raycasts)
    {
        for (Transform? t = from; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!(raycasts ? g.BlocksRaycasts : g.Interactable))
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
