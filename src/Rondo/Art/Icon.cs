using System.Numerics;
using Rondo.Engine;

namespace Rondo.Art;

/// <summary>
/// A vector icon built once and drawn every frame without allocating: layers of filled parts, each layer with an
/// optional outline that wraps the union of its parts (every part's grown silhouette is drawn in the outline colour
/// first, then every fill on top), so a glyph made of several pieces reads as one sticker with one dark rim.
/// Coordinates are the sprite square's: -0.5 to 0.5, y up.
/// </summary>
internal sealed class Icon
{
    private readonly List<LayerData> _layers = new();

    public Icon()
    {
        _layers.Add(new LayerData(Color.Clear, 0));
    }

    private Matrix3x2 _frame = Matrix3x2.Identity;
    private float _frameScale = 1f;
    private Matrix3x2 _local = Matrix3x2.Identity;
    private float _localScale = 1f;
    private Matrix3x2 _place = Matrix3x2.Identity;
    private float _scale = 1f;

    private LayerData Current => _layers[^1];

    /// <summary>Starts a layer whose parts share an outline <paramref name="width"/> wide in <paramref name="edge"/>.</summary>
    public Icon Layer(Color edge, float width = Ink.Edge)
    {
        AddLayer(new LayerData(edge, width));
        return this;
    }

    /// <summary>Starts a layer without an outline (highlights, markings, details).</summary>
    public Icon Plain()
    {
        AddLayer(new LayerData(Color.Clear, 0));
        return this;
    }

    public Icon Poly(Color fill, params Vector2[] points)
    {
        Current.Parts.Add(new PolyPart(P(points), fill, null, 0));
        return this;
    }

    /// <summary>A polygon in <paramref name="shade"/> with its fill shrunk towards its top, leaving a shaded band below.</summary>
    public Icon Shaded(Color fill, Color shade, float depth, params Vector2[] points)
    {
        Current.Parts.Add(new PolyPart(P(points), fill, shade, depth));
        return this;
    }

    public Icon Disc(Vector2 center, float radius, Color fill)
    {
        Current.Parts.Add(new DiscPart(P(center), radius * _scale, fill, null, 0));
        return this;
    }

    /// <summary>A disc with a shaded crescent at the bottom, <paramref name="depth"/> of its radius.</summary>
    public Icon Disc(Vector2 center, float radius, Color fill, Color shade, float depth = 0.14f)
    {
        Current.Parts.Add(new DiscPart(P(center), radius * _scale, fill, shade, depth));
        return this;
    }

    public Icon Ellipse(Vector2 center, float rx, float ry, Color fill, float rotationDegrees = 0) =>
        Poly(fill, Geo.Ellipse(center, rx, ry, rotationDegrees));

    public Icon Ring(Vector2 center, float radius, float thickness, Color fill)
    {
        Current.Parts.Add(new RingPart(P(center), radius * _scale, thickness * _scale, fill));
        return this;
    }

    /// <summary>A straight stroke from a to b; round ends add a cap of half the thickness at each end.</summary>
    public Icon Stroke(Vector2 a, Vector2 b, float thickness, Color fill, bool round = true)
    {
        Current.Parts.Add(new PathPart(P(new[] { a, b }), thickness * _scale, fill, false, round));
        return this;
    }

    /// <summary>An open polyline of one thickness.</summary>
    public Icon Path(float thickness, Color fill, params Vector2[] points)
    {
        Current.Parts.Add(new PathPart(P(points), thickness * _scale, fill, false, true));
        return this;
    }

    /// <summary>A closed polyline (an outline drawn as a line, inside a layer it gets its own rim).</summary>
    public Icon Loop(float thickness, Color fill, params Vector2[] points)
    {
        Current.Parts.Add(new PathPart(P(points), thickness * _scale, fill, true, false));
        return this;
    }

    public Icon Box(Vector2 center, Vector2 size, float corner, Color fill) =>
        Poly(fill, Geo.RoundRect(center, size, corner));

    public Icon Box(Vector2 center, Vector2 size, float corner, Color fill, Color shade, float depth = 0.18f) =>
        Shaded(fill, shade, depth, Geo.RoundRect(center, size, corner));

    public Icon Text(string text, Vector2 center, float height, Color fill)
    {
        Current.Parts.Add(new TextPart(text, P(center), height * _scale, fill));
        return this;
    }

    /// <summary>
    /// Places the parts added from now on: their points are scaled by <paramref name="scale"/>, turned by
    /// <paramref name="rotationDegrees"/> and moved to <paramref name="offset"/>, inside the current frame (see
    /// <see cref="Place"/>), so one drawing routine can put the same piece at several spots and sizes. Outline
    /// widths are not scaled.
    /// </summary>
    public Icon At(Vector2 offset, float scale = 1f, float rotationDegrees = 0f)
    {
        _local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(offset);
        _localScale = scale;
        _place = _local * _frame;
        _scale = _localScale * _frameScale;
        return this;
    }

    /// <summary>Back to the current frame without a placement of its own.</summary>
    public Icon Home() => At(Vector2.Zero);

    /// <summary>
    /// Draws a piece placed as <see cref="At"/> would place it, as its own frame: placements the piece makes
    /// inside are relative to it, and the caller's placement is back afterwards.
    /// </summary>
    public Icon Place(Vector2 offset, float scale, float rotationDegrees, Action<Icon> piece)
    {
        var (frame, frameScale, local, localScale) = (_frame, _frameScale, _local, _localScale);
        At(offset, scale, rotationDegrees);
        _frame = _place;
        _frameScale = _scale;
        Home();
        piece(this);
        (_frame, _frameScale) = (frame, frameScale);
        _local = local;
        _localScale = localScale;
        _place = _local * _frame;
        _scale = _localScale * _frameScale;
        return this;
    }

    public Icon Place(Vector2 offset, float scale, Action<Icon> piece) => Place(offset, scale, 0f, piece);

    /// <summary>Draws the icon as a sprite.</summary>
    public Action<SpritePainter> Drawing => Draw;

    public void Draw(SpritePainter p)
    {
        foreach (var layer in _layers)
        {
            if (layer.Width > 0 && layer.Edge.A > 0)
            {
                foreach (var part in layer.Parts)
                {
                    part.Edge(p, layer.Width, layer.Edge);
                }
            }

            foreach (var part in layer.Parts)
            {
                part.Fill(p);
            }
        }
    }

    private Vector2 P(Vector2 point) => Vector2.Transform(point, _place);

    private Vector2[] P(Vector2[] points)
    {
        if (_place.IsIdentity)
        {
            return points;
        }

        var placed = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            placed[i] = Vector2.Transform(points[i], _place);
        }

        return placed;
    }

    private void AddLayer(LayerData layer)
    {
        if (Current.Parts.Count == 0)
        {
            _layers[^1] = layer;
        }
        else
        {
            _layers.Add(layer);
        }
    }

    private sealed record LayerData(Color Edge, float Width)
    {
        public List<Part> Parts { get; } = new();
    }

    private abstract class Part
    {
        public abstract void Edge(SpritePainter p, float width, Color color);

        public abstract void Fill(SpritePainter p);
    }

    /// <summary>
    /// A filled polygon. Its rim, shaded inner part and triangles are worked out at its first draw, not when the
    /// icon is described: the game describes every icon at start-up and draws only a few of them on a screen.
    /// </summary>
    private sealed class PolyPart : Part
    {
        private readonly Vector2[] _points;
        private readonly Color _fill;
        private readonly Color? _shade;
        private readonly float _depth;
        private Vector2[]? _rim;
        private Vector2[] _inner = Array.Empty<Vector2>();
        private Vector2[]? _triangles;
        private Vector2[]? _innerTriangles;

        public PolyPart(Vector2[] points, Color fill, Color? shade, float depth)
        {
            if (points.Length < 3)
            {
                throw new ArgumentException("A polygon needs three points.", nameof(points));
            }

            _points = points;
            _fill = fill;
            _shade = shade;
            _depth = depth;
        }

        private void Prepare()
        {
            if (_rim != null)
            {
                return;
            }

            _inner = _shade != null ? Geo.ShrinkTowardsTop(_points, _depth) : _points;
            if (!Geo.IsConvex(_points))
            {
                _triangles = Geo.Triangulate(_points);
                _innerTriangles = _shade != null ? Geo.Triangulate(_inner) : _triangles;
            }

            _rim = Geo.Chamfer(_points, 0.015f);
        }

        public override void Edge(SpritePainter p, float width, Color color)
        {
            Prepare();
            FillShape(p, _points, _triangles, color);
            p.Outline(_rim, width * 2, color);
        }

        public override void Fill(SpritePainter p)
        {
            Prepare();
            if (_shade is Color shade)
            {
                FillShape(p, _points, _triangles, shade);
                FillShape(p, _inner, _innerTriangles, _fill);
            }
            else
            {
                FillShape(p, _points, _triangles, _fill);
            }
        }

        private static void FillShape(SpritePainter p, Vector2[] points, Vector2[]? triangles, Color color)
        {
            if (triangles == null)
            {
                p.Polygon(points, color);
                return;
            }

            // Triangles have hard edges; a one-pixel line of the same colour round the rim smooths them.
            p.Triangles(triangles, color);
            p.Outline(points, 1f / MathF.Max(p.Scale, 1f), color);
        }
    }

    private sealed class DiscPart : Part
    {
        private readonly Vector2 _center;
        private readonly float _radius;
        private readonly Color _fill;
        private readonly Color? _shade;
        private readonly float _depth;

        public DiscPart(Vector2 center, float radius, Color fill, Color? shade, float depth)
        {
            _center = center;
            _radius = radius;
            _fill = fill;
            _shade = shade;
            _depth = depth;
        }

        public override void Edge(SpritePainter p, float width, Color color) => p.Circle(_center, _radius + width, color);

        public override void Fill(SpritePainter p)
        {
            if (_shade is Color shade)
            {
                p.Circle(_center, _radius, shade);
                float r = _radius * (1 - _depth * 0.5f);
                p.Circle(_center + new Vector2(0, _radius - r), r, _fill);
            }
            else
            {
                p.Circle(_center, _radius, _fill);
            }
        }
    }

    private sealed class RingPart : Part
    {
        private readonly Vector2 _center;
        private readonly float _radius;
        private readonly float _thickness;
        private readonly Color _fill;

        public RingPart(Vector2 center, float radius, float thickness, Color fill)
        {
            _center = center;
            _radius = radius;
            _thickness = thickness;
            _fill = fill;
        }

        public override void Edge(SpritePainter p, float width, Color color) =>
            p.Ring(_center, _radius + width, _thickness + width * 2, color);

        public override void Fill(SpritePainter p) => p.Ring(_center, _radius, _thickness, _fill);
    }

    private sealed class PathPart : Part
    {
        private readonly Vector2[] _points;
        private readonly float _thickness;
        private readonly Color _fill;
        private readonly bool _closed;
        private readonly bool _round;
        private Vector2[]? _rim;
        private float _rimWidth;

        public PathPart(Vector2[] points, float thickness, Color fill, bool closed, bool round)
        {
            if (points.Length < 2)
            {
                throw new ArgumentException("A path needs two points.", nameof(points));
            }

            _points = points;
            _thickness = thickness;
            _fill = fill;
            _closed = closed;
            _round = round;
        }

        public override void Edge(SpritePainter p, float width, Color color)
        {
            if (_closed || _round)
            {
                Stroke(p, _points, _thickness + width * 2, color);
                return;
            }

            // Square ends: the rim runs past each end by its own width (worked out once per width).
            if (_rim == null || _rimWidth != width)
            {
                _rim = (Vector2[])_points.Clone();
                _rim[0] += Vector2.Normalize(_points[0] - _points[1]) * width;
                _rim[^1] += Vector2.Normalize(_points[^1] - _points[^2]) * width;
                _rimWidth = width;
            }

            Stroke(p, _rim, _thickness + width * 2, color);
        }

        public override void Fill(SpritePainter p) => Stroke(p, _points, _thickness, _fill);

        private void Stroke(SpritePainter p, Vector2[] points, float thickness, Color color)
        {
            if (_closed)
            {
                p.Outline(points, thickness, color);
                return;
            }

            if (points.Length == 2)
            {
                p.Line(points[0], points[1], thickness, color);
            }
            else
            {
                Span<Vector2> mapped = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
                for (int i = 0; i < points.Length; i++)
                {
                    mapped[i] = p.Map(points[i]);
                }

                p.Graphics.Polyline(mapped, thickness * p.Scale, color * p.Tint, closed: false);
            }

            if (_round)
            {
                p.Circle(points[0], thickness * 0.5f, color);
                p.Circle(points[^1], thickness * 0.5f, color);
            }
        }
    }

    private sealed class TextPart : Part
    {
        private static readonly Vector2[] Around =
        {
            new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
            new(0.71f, 0.71f), new(-0.71f, 0.71f), new(0.71f, -0.71f), new(-0.71f, -0.71f),
        };

        private readonly string _text;
        private readonly Vector2 _center;
        private readonly float _height;
        private readonly Color _fill;

        public TextPart(string text, Vector2 center, float height, Color fill)
        {
            _text = text;
            _center = center;
            _height = height;
            _fill = fill;
        }

        public override void Edge(SpritePainter p, float width, Color color)
        {
            foreach (var d in Around)
            {
                p.Text(_text, _center + d * width, _height, color);
            }
        }

        public override void Fill(SpritePainter p) => p.Text(_text, _center, _height, _fill);
    }
}
