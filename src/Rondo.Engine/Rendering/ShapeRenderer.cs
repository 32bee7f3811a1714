using System.Globalization;
using System.Numerics;

namespace Rondo.Engine;

public enum ShapeKind
{
    Circle,
    Ring,
    Rectangle,
    RoundedRectangle,
    Polygon,
    Line,
}

/// <summary>
/// Draws a simple shape in the object's local space: a circle or ring of <see cref="Radius"/>, a (rounded)
/// rectangle of <see cref="Size"/> centred on <see cref="Offset"/>, a convex polygon or a polyline through <see cref="Points"/>.
/// Follows the object's position, rotation and scale. An upright rounded rectangle that holds still on screen is
/// drawn from a kept picture where the backend keeps them (one per size and corner, shared by every box alike, and
/// its outline, if any, from another), so still scenery costs a textured quad a frame instead of its feathered
/// edges; one that moves stays vector.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    private Vector2[] _scratch = new Vector2[64];
    private static readonly Action<IGraphics, string, Matrix3x2> PaintBoxAction = PaintBox;
    private string? _boxId;
    private Vector2 _boxIdSize;
    private float _boxIdCorner;
    private Rect _lastBox;
    private string? _outlineId;
    private Vector2 _outlineIdSize;
    private float _outlineIdCorner;
    private float _outlineIdWidth;

    public ShapeKind Kind { get; set; } = ShapeKind.Circle;

    public float Radius { get; set; } = 0.5f;

    public Vector2 Size { get; set; } = Vector2.One;

    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>Local centre of the shape.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Local points of a polygon or line.</summary>
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();

    /// <summary>Line and ring thickness, world units.</summary>
    public float Thickness { get; set; } = 0.05f;

    public bool ClosedLine { get; set; }

    /// <summary>An outline drawn over a filled shape when its width is above 0 (world units).</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    public override void Render(RenderContext ctx)
    {
        var g = ctx.Graphics;
        var m = Transform.LocalToWorld;
        var scale = Transform.LossyScale;
        float unit = ctx.PixelsPerUnit * (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        switch (Kind)
        {
            case ShapeKind.Circle:
            {
                var c = ctx.ToScreen(Vector2.Transform(Offset, m));
                g.FillCircle(c, Radius * unit, Color);
                if (OutlineWidth > 0)
                {
                    g.StrokeCircle(c, Radius * unit, OutlineWidth * unit, OutlineColor);
                }

                break;
            }

            case ShapeKind.Ring:
                g.StrokeCircle(ctx.ToScreen(Vector2.Transform(Offset, m)), Radius * unit, Thickness * unit, Color);
                break;
            case ShapeKind.Rectangle:
            case ShapeKind.RoundedRectangle:
                DrawBox(ctx, m, unit);
                break;
            case ShapeKind.Polygon:
            {
                var pts = Map(ctx, m, Points);
                if (pts.Length >= 3)
                {
                    g.FillPolygon(pts, Color);
                    if (OutlineWidth > 0)
                    {
                        g.Polyline(pts, OutlineWidth * unit, OutlineColor, closed: true);
                    }
                }

                break;
            }

            case ShapeKind.Line:
            {
                var pts = Map(ctx, m, Points);
                if (pts.Length >= 2)
                {
                    g.Polyline(pts, Thickness * unit, Color, ClosedLine);
                }

                break;
            }
        }
    }

    private void DrawBox(RenderContext ctx, Matrix3x2 m, float unit)
    {
        var g = ctx.Graphics;
        float angle = Transform.Rotation;
        bool axisAligned = MathF.Abs(MathF.IEEERemainder(angle, 90f)) < 0.01f;
        var half = Size * 0.5f;
        float corner = Kind == ShapeKind.RoundedRectangle ? MathF.Min(CornerRadius, MathF.Min(half.X, half.Y)) : 0f;
        if (axisAligned)
        {
            var a = ctx.ToScreen(Vector2.Transform(Offset - half, m));
            var b = ctx.ToScreen(Vector2.Transform(Offset + half, m));
            var rect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            if (corner > 0)
            {
                // Upright or upside down only (a box turned a quarter swaps its sides against its picture's corner),
                // and only while it holds still on screen: a box that drifts would make a new picture every frame.
                bool still = rect == _lastBox;
                _lastBox = rect;
                bool upright = MathF.Abs(MathF.IEEERemainder(angle, 180f)) < 0.01f;
                if (still && upright && g.DrawCachedSprite(BoxId(corner), 0, UnitToRect(rect), Color, PaintBoxAction))
                {
                    // The outline is a picture of its own, drawn in its colour over the fill's.
                    if (OutlineWidth > 0 && !g.DrawCachedSprite(OutlineId(corner), 0, UnitToRect(rect), OutlineColor, PaintBoxAction))
                    {
                        g.StrokeRoundedRect(rect, corner * unit, OutlineWidth * unit, OutlineColor);
                    }

                    return;
                }

                g.FillRoundedRect(rect, corner * unit, Color);
                if (OutlineWidth > 0)
                {
                    g.StrokeRoundedRect(rect, corner * unit, OutlineWidth * unit, OutlineColor);
                }
            }
            else
            {
                g.FillRect(rect, Color);
                if (OutlineWidth > 0)
                {
                    g.StrokeRoundedRect(rect, 0, OutlineWidth * unit, OutlineColor);
                }
            }

            return;
        }

        Span<Vector2> local = stackalloc Vector2[Shapes.RoundedRectanglePointCount(corner, 6)];
        int count = Shapes.RoundedRectangle(local, Offset, Size, corner, 6);
        var pts = Map(ctx, m, local[..count]);
        g.FillPolygon(pts, Color);
        if (OutlineWidth > 0)
        {
            g.Polyline(pts, OutlineWidth * unit, OutlineColor, closed: true);
        }
    }

    /// <summary>The kept picture's name for this box's proportions, made again only when they change.</summary>
    private string BoxId(float corner)
    {
        if (_boxId == null || _boxIdSize != Size || _boxIdCorner != corner)
        {
            _boxIdSize = Size;
            _boxIdCorner = corner;
            _boxId = string.Create(CultureInfo.InvariantCulture, $"shape/box/{Size.X:R}/{Size.Y:R}/{corner:R}");
        }

        return _boxId;
    }

    /// <summary>The kept outline's name for this box's proportions and outline width, made again only when they change.</summary>
    private string OutlineId(float corner)
    {
        if (_outlineId == null || _outlineIdSize != Size || _outlineIdCorner != corner || _outlineIdWidth != OutlineWidth)
        {
            _outlineIdSize = Size;
            _outlineIdCorner = corner;
            _outlineIdWidth = OutlineWidth;
            _outlineId = string.Create(CultureInfo.InvariantCulture, $"shape/outline/{Size.X:R}/{Size.Y:R}/{corner:R}/{OutlineWidth:R}");
        }

        return _outlineId;
    }

    private static Matrix3x2 UnitToRect(Rect rect) => Matrix3x2.CreateScale(rect.Width, rect.Height) * Matrix3x2.CreateTranslation(rect.Center);

    /// <summary>
    /// Paints the box in white through the unit square's matrix, its corner scaled as the box is. The proportions
    /// come from the picture's name, not from this renderer, which may have changed since it asked for the picture.
    /// </summary>
    private static void PaintBox(IGraphics g, string id, Matrix3x2 m)
    {
        var parts = id.Split('/');
        bool outline = parts.Length == 6 && parts[1] == "outline";
        float width = 0f;
        if ((parts.Length != 5 && !outline)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float sizeX)
            || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float sizeY)
            || !float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float corner)
            || (outline && !float.TryParse(parts[5], NumberStyles.Float, CultureInfo.InvariantCulture, out width)))
        {
            return;
        }

        float w = MathF.Abs(m.M11);
        float h = MathF.Abs(m.M22);
        float unit = (sizeX > 0 ? w / sizeX : 0f) + (sizeY > 0 ? h / sizeY : 0f);
        var centre = new Vector2(m.M31, m.M32);
        var rect = new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
        if (outline)
        {
            g.StrokeRoundedRect(rect, corner * unit * 0.5f, width * unit * 0.5f, Color.White);
        }
        else
        {
            g.FillRoundedRect(rect, corner * unit * 0.5f, Color.White);
        }
    }

    private ReadOnlySpan<Vector2> Map(RenderContext ctx, Matrix3x2 m, ReadOnlySpan<Vector2> local)
    {
        if (_scratch.Length < local.Length)
        {
            _scratch = new Vector2[local.Length * 2];
        }

        for (int i = 0; i < local.Length; i++)
        {
            _scratch[i] = ctx.ToScreen(Vector2.Transform(local[i], m));
        }

        return _scratch.AsSpan(0, local.Length);
    }
}

/// <summary>Point lists of common outlines, counter-clockwise.</summary>
public static class Shapes
{
    public static Vector2[] RegularPolygon(int sides, float radius, float startAngleDegrees = 90f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startAngleDegrees + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return pts;
    }

    public static Vector2[] Star(int points, float outer, float inner, float startAngleDegrees = 90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (startAngleDegrees + 180f * i / points) * MathF.PI / 180f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return pts;
    }

    /// <summary>How many points <see cref="RoundedRectangle(Span{Vector2}, Vector2, Vector2, float, int)"/> writes.</summary>
    public static int RoundedRectanglePointCount(float corner, int segmentsPerCorner) => corner <= 0 ? 4 : (segmentsPerCorner + 1) * 4;

    public static Vector2[] RoundedRectangle(Vector2 center, Vector2 size, float corner, int segmentsPerCorner)
    {
        var pts = new Vector2[RoundedRectanglePointCount(corner, segmentsPerCorner)];
        RoundedRectangle(pts, center, size, corner, segmentsPerCorner);
        return pts;
    }

    /// <summary>
    /// Writes the outline of a rectangle with round corners into <paramref name="destination"/> (at least
    /// <see cref="RoundedRectanglePointCount"/> long) and returns how many points it wrote; nothing is allocated.
    /// </summary>
    public static int RoundedRectangle(Span<Vector2> destination, Vector2 center, Vector2 size, float corner, int segmentsPerCorner)
    {
        var half = size * 0.5f;
        if (corner <= 0)
        {
            destination[0] = center + new Vector2(-half.X, -half.Y);
            destination[1] = center + new Vector2(half.X, -half.Y);
            destination[2] = center + new Vector2(half.X, half.Y);
            destination[3] = center + new Vector2(-half.X, half.Y);
            return 4;
        }

        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            var (c, start) = k switch
            {
                0 => (new Vector2(half.X - corner, -half.Y + corner), -90f),
                1 => (new Vector2(half.X - corner, half.Y - corner), 0f),
                2 => (new Vector2(-half.X + corner, half.Y - corner), 90f),
                _ => (new Vector2(-half.X + corner, -half.Y + corner), 180f),
            };
            for (int i = 0; i <= segmentsPerCorner; i++)
            {
                float a = (start + 90f * i / segmentsPerCorner) * MathF.PI / 180f;
                destination[n++] = center + c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner;
            }
        }

        return n;
    }

    /// <summary>Writes <paramref name="segments"/> points of the ellipse inscribed in <paramref name="bounds"/>, counter-clockwise from +x; returns how many.</summary>
    public static int Ellipse(Span<Vector2> destination, Rect bounds, int segments)
    {
        var c = bounds.Center;
        var half = bounds.Size * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2 / segments;
            destination[i] = c + new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
        }

        return segments;
    }
}
