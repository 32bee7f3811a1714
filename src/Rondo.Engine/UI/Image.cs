using System.Numerics;

namespace Rondo.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite (or the shape) fills the rectangle.</summary>
    Simple,

    /// <summary>Like simple; corner radii and outlines stay the same size in canvas units whatever the rectangle's size.</summary>
    Sliced,

    /// <summary>Only a part given by <see cref="Image.FillAmount"/> is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

public enum ImageShape
{
    /// <summary>A rectangle, rounded by <see cref="Image.CornerRadius"/>.</summary>
    Rectangle,

    /// <summary>The ellipse inscribed in the rectangle (a circle when square).</summary>
    Ellipse,
}

/// <summary>Where a fill starts, by fill method.</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int Radial180Bottom = 0, Radial180Left = 1, Radial180Top = 2, Radial180Right = 3;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>
/// A filled shape or a procedural sprite (by id from <see cref="SpriteLibrary"/>) in the object's rectangle:
/// colour, rounded corners, an outline stroke, and fills (horizontal, vertical, radial) with amount and origin.
/// Without a sprite it draws its shape in its colour; with one, the sprite tinted by the colour.
/// </summary>
public class Image : Graphic, ICanvasRaycastFilter
{
    private float _fillAmount = 1f;
    private Vector2[] _scratch = new Vector2[8];
    private Color[] _colors = new Color[8];
    private Vector2[] _outline = new Vector2[48];

    /// <summary>A sprite id of <see cref="SpriteLibrary"/>; null draws the shape.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rectangle shape, local units (clamped to half the smaller side).</summary>
    public float CornerRadius { get; set; }

    /// <summary>A stroke along the edge of the shape when above 0, local units, drawn inside the edge.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Keeps the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>See <see cref="FillOrigins"/>.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise from their origin.</summary>
    public bool FillClockwise { get; set; } = true;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Vector2 localPoint) => HitTest(localPoint);

    public override bool HitTest(Vector2 localPoint)
    {
        if (Shape != ImageShape.Ellipse)
        {
            return true;
        }

        var r = RectTransform.Rect;
        var c = r.Center;
        float dx = (localPoint.X - c.X) / MathF.Max(1e-4f, r.Width * 0.5f);
        float dy = (localPoint.Y - c.Y) / MathF.Max(1e-4f, r.Height * 0.5f);
        return dx * dx + dy * dy <= 1f;
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var color = DrawColor;
        bool filled = Type == ImageType.Filled && _fillAmount < 1f;
        if (Type == ImageType.Filled && _fillAmount <= 0f)
        {
            DrawOutline(ctx, rect);
            return;
        }

        if (filled && FillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
        {
            DrawRadial(ctx, rect, ctx.Apply(color));
            DrawOutline(ctx, rect);
            return;
        }

        if (Sprite != null)
        {
            var spriteRect = PreserveAspect ? FitAspect(rect, SpriteLibrary.AspectOf(Sprite)) : rect;
            if (filled)
            {
                ctx.Graphics.PushClip(ctx.ToScreen(LinearPart(rect)));
                DrawSprite(ctx, spriteRect, ctx.Apply(color));
                ctx.Graphics.PopClip();
            }
            else
            {
                DrawSprite(ctx, spriteRect, ctx.Apply(color));
            }
        }
        else if (filled)
        {
            DrawShapeIn(ctx, LinearPart(rect), ctx.Apply(color), 0);
        }
        else
        {
            DrawShapeIn(ctx, rect, ctx.Apply(color), 0);
        }

        DrawOutline(ctx, rect);
    }

    public override void DrawShape(UIDrawContext context, Rect localRect, Color color, float grow = 0) =>
        DrawShapeIn(context, localRect, context.Apply(color), grow);

    public override bool DrawSoftShape(UIDrawContext context, Rect localRect, Color color, float softness)
    {
        if (!context.IsAxisAligned)
        {
            return false;
        }

        var c = context.Apply(color);
        if (c.A <= 0)
        {
            return true;
        }

        float unit = context.UnitScale;
        bool opaque = Sprite == null && Type == ImageType.Simple && context.Apply(DrawColor).A >= 0.999f;
        var own = context.ToScreen(RectTransform.Rect);
        if (Shape == ImageShape.Ellipse)
        {
            // A circle is a rounded square whose corners meet; an ellipse keeps its layers. An opaque circle hides
            // the square inside it, less a pixel for its feathered edge.
            var r = context.ToScreen(localRect);
            Rect? inside = null;
            if (opaque && MathF.Abs(own.Width - own.Height) < 0.5f)
            {
                float half = own.Width * 0.5f / MathF.Sqrt(2f) - 1f;
                inside = Rect.FromCenter(own.Center, new Vector2(half * 2, half * 2));
            }

            return MathF.Abs(r.Width - r.Height) < 0.5f
                && context.Graphics.FillSoftRoundedRect(r, MathF.Min(r.Width, r.Height) * 0.5f, softness * unit, c, inside);
        }

        // An opaque plain image hides what of its shadow lies under it: the larger of the two bands between its
        // rounded corners (the straight sides' feathered pixel left out).
        Rect? hidden = null;
        if (opaque)
        {
            float inset = MathF.Min(MathF.Max(1f, CornerRadius * unit), MathF.Min(own.Width, own.Height) * 0.5f);
            hidden = own.Width >= own.Height
                ? new Rect(own.X + inset, own.Y + 1f, own.Width - inset * 2, own.Height - 2f)
                : new Rect(own.X + 1f, own.Y + inset, own.Width - 2f, own.Height - inset * 2);
        }

        return context.Graphics.FillSoftRoundedRect(context.ToScreen(localRect), MathF.Max(0, CornerRadius * unit), softness * unit, c, hidden);
    }

    private void DrawShapeIn(UIDrawContext ctx, Rect local, Color color, float grow)
    {
        if (color.A <= 0)
        {
            return;
        }

        var g = ctx.Graphics;
        float unit = ctx.UnitScale;
        if (!ctx.IsAxisAligned)
        {
            DrawTurned(ctx, local, color, grow);
            return;
        }

        var r = Grow(ctx.ToScreen(local), grow * unit);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        if (Shape == ImageShape.Ellipse)
        {
            if (MathF.Abs(r.Width - r.Height) < 0.5f)
            {
                g.FillCircle(r.Center, r.Width * 0.5f, color);
            }
            else
            {
                g.FillPolygon(EllipsePoints(r, 48), color);
            }

            return;
        }

        float radius = MathF.Min((CornerRadius + grow) * unit, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius > 0.25f)
        {
            g.FillRoundedRect(r, radius, color);
        }
        else
        {
            g.FillRect(r, color);
        }
    }

    private void DrawTurned(UIDrawContext ctx, Rect local, Color color, float grow)
    {
        var r = Grow(local, grow);
        Span<Vector2> pts;
        if (Shape == ImageShape.Ellipse)
        {
            pts = EllipsePoints(r, 48);
        }
        else
        {
            float radius = MathF.Max(0, MathF.Min(CornerRadius + grow, MathF.Min(r.Width, r.Height) * 0.5f));
            pts = Outline(Shapes.RoundedRectanglePointCount(radius, 5));
            pts = pts[..Shapes.RoundedRectangle(pts, r.Center, r.Size, radius, 5)];
        }

        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = ctx.ToScreen(pts[i]);
        }

        ctx.Graphics.FillPolygon(pts, color);
    }

    private void DrawOutline(UIDrawContext ctx, Rect rect)
    {
        if (OutlineWidth <= 0)
        {
            return;
        }

        var color = ctx.Apply(OutlineColor * TintColor);
        if (color.A <= 0)
        {
            return;
        }

        var g = ctx.Graphics;
        float unit = ctx.UnitScale;
        var r = ctx.ToScreen(rect);
        if (Shape == ImageShape.Ellipse)
        {
            if (MathF.Abs(r.Width - r.Height) < 0.5f)
            {
                g.StrokeCircle(r.Center, r.Width * 0.5f, OutlineWidth * unit, color);
            }
            else
            {
                g.Polyline(EllipsePoints(Grow(r, -OutlineWidth * unit * 0.5f), 48), OutlineWidth * unit, color, closed: true);
            }

            return;
        }

        float radius = MathF.Min(CornerRadius * unit, MathF.Min(r.Width, r.Height) * 0.5f);
        g.StrokeRoundedRect(r, MathF.Max(0, radius), OutlineWidth * unit, color);
    }

    private void DrawSprite(UIDrawContext ctx, Rect local, Color tint)
    {
        if (tint.A <= 0)
        {
            return;
        }

        var unitToLocal = Matrix3x2.CreateScale(local.Width, local.Height) * Matrix3x2.CreateTranslation(local.Center);
        SpriteLibrary.Draw(ctx.Graphics, Sprite, unitToLocal * ctx.LocalToScreen, tint);
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows.</summary>
    private Rect LinearPart(Rect r)
    {
        float f = _fillAmount;
        if (FillMethod == FillMethod.Vertical)
        {
            float h = r.Height * f;
            return FillOrigin == FillOrigins.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
        }

        float w = r.Width * f;
        return FillOrigin == FillOrigins.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
    }

    /// <summary>A pie of the shape: a fan from the fill's centre, swept from its origin.</summary>
    private void DrawRadial(UIDrawContext ctx, Rect r, Color color)
    {
        if (color.A <= 0)
        {
            return;
        }

        var (center, start, range) = RadialGeometry(r);
        float sweep = range * _fillAmount * (FillClockwise ? -1f : 1f);
        bool ellipse = Shape == ImageShape.Ellipse && FillMethod == FillMethod.Radial360;
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 4f));
        int verts = steps * 3;
        if (_scratch.Length < verts)
        {
            _scratch = new Vector2[verts];
            _colors = new Color[verts];
        }

        var c = ctx.ToScreen(center);
        Vector2 prev = ctx.ToScreen(Edge(r, center, start, ellipse));
        for (int i = 1; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var p = ctx.ToScreen(Edge(r, center, a, ellipse));
            int k = (i - 1) * 3;
            _scratch[k] = c;
            _scratch[k + 1] = prev;
            _scratch[k + 2] = p;
            prev = p;
        }

        _colors.AsSpan(0, verts).Fill(color);
        ctx.Graphics.FillTriangles(_scratch.AsSpan(0, verts), _colors.AsSpan(0, verts));
    }

    private (Vector2 Center, float Start, float Range) RadialGeometry(Rect r)
    {
        int o = Math.Clamp(FillOrigin, 0, 3);
        switch (FillMethod)
        {
            case FillMethod.Radial90:
            {
                // Corner centres: lower-left, upper-left, upper-right, lower-right; each covers a quarter turn.
                var corner = o switch { 0 => r.Min, 1 => new Vector2(r.XMin, r.YMax), 2 => r.Max, _ => new Vector2(r.XMax, r.YMin) };
                float low = LowAngle(o);
                return (corner, FillClockwise ? low + 90f : low, 90f);
            }

            case FillMethod.Radial180:
            {
                // Edge midpoints: bottom, left, top, right; each covers a half turn facing inwards.
                var mid = o switch
                {
                    0 => new Vector2(r.Center.X, r.YMin),
                    1 => new Vector2(r.XMin, r.Center.Y),
                    2 => new Vector2(r.Center.X, r.YMax),
                    _ => new Vector2(r.XMax, r.Center.Y),
                };
                float low = LowAngle(o);
                return (mid, FillClockwise ? low + 180f : low, 180f);
            }

            default:
                return (r.Center, o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f }, 360f);
        }
    }

    private static Vector2 Edge(Rect r, Vector2 center, float degrees, bool ellipse)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        if (ellipse)
        {
            return center + d * (r.Size * 0.5f);
        }

        // The ray from the centre to the rectangle's boundary.
        float t = float.MaxValue;
        if (d.X > 1e-6f)
        {
            t = MathF.Min(t, (r.XMax - center.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = MathF.Min(t, (r.XMin - center.X) / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = MathF.Min(t, (r.YMax - center.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = MathF.Min(t, (r.YMin - center.Y) / d.Y);
        }

        if (t == float.MaxValue)
        {
            t = 0;
        }

        return center + d * MathF.Max(0, t);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0)
        {
            return r;
        }

        float w = r.Width;
        float h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return Rect.FromCenter(r.Center, new Vector2(w, h));
    }

    private static float LowAngle(int origin) => origin switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };

    /// <summary>The ellipse's points in the image's kept outline buffer (valid until the next outline).</summary>
    private Span<Vector2> EllipsePoints(Rect r, int segments)
    {
        var pts = Outline(segments);
        Shapes.Ellipse(pts, r, segments);
        return pts;
    }

    private Span<Vector2> Outline(int count)
    {
        if (_outline.Length < count)
        {
            _outline = new Vector2[count];
        }

        return _outline.AsSpan(0, count);
    }
}
