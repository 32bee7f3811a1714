using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>What a graphic needs to draw itself: the surface, its local-to-window mapping and the inherited alpha.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(IGraphics graphics, IFontMetrics metrics)
    {
        Graphics = graphics;
        Metrics = metrics;
    }

    public IGraphics Graphics { get; }

    public IFontMetrics Metrics { get; }

    /// <summary>Maps the graphic's local points to window pixels.</summary>
    public Matrix3x2 LocalToScreen { get; internal set; }

    /// <summary>The product of the canvas groups above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Window pixels per local unit along x and y.</summary>
    public Vector2 Scale => new(new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length(), new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length());

    /// <summary>The smaller of the two scales (for radii and line widths).</summary>
    public float UnitScale
    {
        get
        {
            var s = Scale;
            return MathF.Min(s.X, s.Y);
        }
    }

    /// <summary>True when the mapping neither turns nor skews (rectangles stay rectangles).</summary>
    public bool IsAxisAligned => MathF.Abs(LocalToScreen.M12) < 1e-4f && MathF.Abs(LocalToScreen.M21) < 1e-4f;

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>The window bounds of a local rectangle.</summary>
    public Rect ToScreen(Rect local)
    {
        var a = ToScreen(local.Min);
        var b = ToScreen(local.Max);
        var c = ToScreen(new Vector2(local.XMin, local.YMax));
        var d = ToScreen(new Vector2(local.XMax, local.YMin));
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The colour with the inherited alpha applied.</summary>
    public Color Apply(Color color) => color with { A = color.A * Alpha };
}

/// <summary>
/// A UI component that draws in its object's rectangle and can be hit by the pointer. The drawn colour is
/// <see cref="Color"/> times the selectable tint (<see cref="CrossFadeColor"/>) times the canvas groups' alpha.
/// </summary>
public abstract class Graphic : Component
{
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintElapsed;
    private float _tintDuration;
    private bool _tintScaled;

    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/> (what fades animate).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint that selectable transitions animate; multiplied into <see cref="Color"/>.</summary>
    public Color TintColor => _tint;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The nearest enabled canvas above (or on) the object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Moves the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once when 0).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            _tint = target;
            _tintTo = target;
            _tintDuration = 0;
            return;
        }

        _tintFrom = _tint;
        _tintTo = target;
        _tintElapsed = 0;
        _tintDuration = duration;
        _tintScaled = !ignoreTimeScale;
    }

    /// <summary>Draws the graphic; the context maps its local space to the window.</summary>
    protected internal abstract void OnDraw(UIDrawContext context);

    /// <summary>
    /// Draws the graphic's shape in another rectangle and colour, for effects (outline copies, shadows).
    /// The base draws a plain rectangle.
    /// </summary>
    public virtual void DrawShape(UIDrawContext context, Rect localRect, Color color, float grow = 0)
    {
        var r = Grow(context.ToScreen(localRect), grow * context.UnitScale);
        context.Graphics.FillRect(r, context.Apply(color));
    }

    /// <summary>
    /// Draws the graphic's shape with an edge that fades out over <paramref name="softness"/> local units, in one
    /// pass where the shape and the backend allow it; false when not (the caller then draws layers).
    /// </summary>
    public virtual bool DrawSoftShape(UIDrawContext context, Rect localRect, Color color, float softness) => false;

    /// <summary>Whether a local point of the rectangle really hits (round shapes say no at their corners).</summary>
    public virtual bool HitTest(Vector2 localPoint) => true;

    /// <summary>The colour actually drawn, before the canvas groups' alpha.</summary>
    public Color DrawColor => Color * _tint;

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void Update()
    {
        if (_tintDuration <= 0)
        {
            return;
        }

        _tintElapsed += _tintScaled ? Time.DeltaTime : Time.UnscaledDeltaTime;
        float t = Math.Clamp(_tintElapsed / _tintDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f)
        {
            _tintDuration = 0;
        }
    }

    protected internal override void OnDisable()
    {
        if (_tintDuration > 0)
        {
            _tint = _tintTo;
            _tintDuration = 0;
        }
    }

    internal static Rect Grow(Rect r, float by) => by == 0 ? r : new Rect(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);
}

/// <summary>A component that draws around the graphic of its object: before it (behind) and after it (in front).</summary>
public abstract class GraphicEffect : Component
{
    public virtual void DrawBehind(UIDrawContext context, Graphic graphic)
    {
    }

    public virtual void DrawInFront(UIDrawContext context, Graphic graphic)
    {
    }
}

/// <summary>A soft drop shadow: the graphic's shape offset and blurred in layers behind it.</summary>
public sealed class Shadow : GraphicEffect
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Offset in local units (x right, y up); the default drops it below.</summary>
    public Vector2 Offset { get; set; } = new(0, -8);

    /// <summary>Blur width in local units; 0 draws one hard copy.</summary>
    public float Softness { get; set; } = 16;

    /// <summary>Multiplies the effect's alpha by the graphic's own alpha.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    public override void DrawBehind(UIDrawContext context, Graphic graphic)
    {
        var rect = graphic.RectTransform.Rect;
        var moved = new Rect(rect.X + Offset.X, rect.Y + Offset.Y, rect.Width, rect.Height);
        var color = EffectColor;
        if (UseGraphicAlpha)
        {
            color = color with { A = color.A * graphic.DrawColor.A };
        }

        if (color.A <= 0)
        {
            return;
        }

        if (Softness <= 0)
        {
            graphic.DrawShape(context, moved, color);
            return;
        }

        if (graphic.DrawSoftShape(context, moved, color, Softness))
        {
            return;
        }

        // Layers from the widest and faintest to the core: their summed alpha approaches the effect's alpha.
        float each = LayerAlpha(color.A);
        for (int i = Layers; i >= 1; i--)
        {
            graphic.DrawShape(context, moved, color with { A = each }, LayerGrow(Softness, i));
        }
    }

    /// <summary>How many copies a soft shadow drawn in layers is made of.</summary>
    internal const int Layers = 6;

    /// <summary>The alpha of each layer, so that all of them together reach <paramref name="alpha"/>.</summary>
    internal static float LayerAlpha(float alpha) => 1f - MathF.Pow(1f - alpha, 1f / Layers);

    /// <summary>How far layer <paramref name="i"/> (from <see cref="Layers"/>, the widest, down to 1) grows the shape.</summary>
    internal static float LayerGrow(float softness, int i) => softness * (i - 0.5f) / Layers - softness * 0.5f;
}

/// <summary>
/// An outline drawn as an enlarged copy of the graphic's shape behind it: scaled about the pivot so that it
/// stands out by <see cref="Size"/> local units on every side.
/// </summary>
public sealed class Outline : GraphicEffect
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    public float Size { get; set; } = 1f;

    public bool UseGraphicAlpha { get; set; } = true;

    public override void DrawBehind(UIDrawContext context, Graphic graphic)
    {
        var rect = graphic.RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        float sx = 1 + 2 * Size / rect.Width;
        float sy = 1 + 2 * Size / rect.Height;
        var scaled = new Rect(rect.X * sx, rect.Y * sy, rect.Width * sx, rect.Height * sy);
        var color = EffectColor;
        if (UseGraphicAlpha)
        {
            color = color with { A = color.A * graphic.DrawColor.A };
        }

        graphic.DrawShape(context, scaled, color);
    }
}
