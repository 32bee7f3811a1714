using System.Numerics;

namespace Rondo.Engine;

/// <summary>World-to-screen mapping and triangle strips for the world renderers (lines, rings, trails).</summary>
public static class WorldDrawing
{
    /// <summary>The matrix that maps world points to screen pixels for this pass (uniform scale, then a shift).</summary>
    public static Matrix3x2 WorldToScreen(this RenderContext context) =>
        Matrix3x2.CreateScale(context.PixelsPerUnit) * Matrix3x2.CreateTranslation(context.ToScreen(Vector2.Zero));

    /// <summary>The matrix that maps an object's local points to screen pixels.</summary>
    public static Matrix3x2 LocalToScreen(this RenderContext context, Transform transform) =>
        transform.LocalToWorld * context.WorldToScreen();
}

/// <summary>
/// Builds a thick polyline as triangles with a colour per point (mitred joins, limited at sharp turns) and draws
/// it with <see cref="IGraphics.FillTriangles"/>. One builder is reused by a renderer from frame to frame.
/// </summary>
public sealed class StripBuilder
{
    private const float MiterLimit = 2f;

    private Vector2[] _points = new Vector2[32];
    private float[] _halfWidths = new float[32];
    private Color[] _colors = new Color[32];
    private Vector2[] _vertices = new Vector2[192];
    private Color[] _vertexColors = new Color[192];
    private Vector2[] _left = new Vector2[32];
    private Vector2[] _right = new Vector2[32];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds a point in screen pixels with its full width in pixels and its colour; points on top of the last one are dropped.</summary>
    public void Add(Vector2 point, float width, Color color)
    {
        if (_count > 0 && Vector2.DistanceSquared(_points[_count - 1], point) < 1e-6f)
        {
            _halfWidths[_count - 1] = width * 0.5f;
            _colors[_count - 1] = color;
            return;
        }

        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _halfWidths, _count * 2);
            Array.Resize(ref _colors, _count * 2);
        }

        _points[_count] = point;
        _halfWidths[_count] = width * 0.5f;
        _colors[_count] = color;
        _count++;
    }

    /// <summary>Draws the strip; a closed strip joins the last point back to the first.</summary>
    public void Draw(IGraphics graphics, bool closed)
    {
        int n = _count;
        if (closed && n > 2 && Vector2.DistanceSquared(_points[0], _points[n - 1]) < 1e-6f)
        {
            n--;
        }

        if (n < 2)
        {
            return;
        }

        if (_left.Length < n + 1)
        {
            _left = new Vector2[(n + 1) * 2];
            _right = new Vector2[(n + 1) * 2];
        }

        for (int i = 0; i < n; i++)
        {
            bool hasPrev = closed || i > 0;
            bool hasNext = closed || i < n - 1;
            var p = _points[i];
            Vector2 dirIn = hasPrev ? Direction(_points[(i - 1 + n) % n], p) : Vector2.Zero;
            Vector2 dirOut = hasNext ? Direction(p, _points[(i + 1) % n]) : Vector2.Zero;
            Vector2 tangent = Vector2.Normalize(dirIn + dirOut == Vector2.Zero ? (dirOut == Vector2.Zero ? dirIn : dirOut) : dirIn + dirOut);
            var normal = new Vector2(-tangent.Y, tangent.X);
            float w = _halfWidths[i];
            var reference = hasPrev ? Perpendicular(dirIn) : Perpendicular(dirOut);
            float cos = MathF.Abs(Vector2.Dot(normal, reference));
            // A sharp turn would throw a long spike; there the corner keeps the plain width instead.
            float length = cos > 1f / MiterLimit ? w / cos : w;
            _left[i] = p + normal * length;
            _right[i] = p - normal * length;
        }

        int segments = closed ? n : n - 1;
        int needed = segments * 6;
        if (_vertices.Length < needed)
        {
            _vertices = new Vector2[needed * 2];
            _vertexColors = new Color[needed * 2];
        }

        int v = 0;
        for (int s = 0; s < segments; s++)
        {
            int a = s;
            int b = (s + 1) % n;
            var ca = _colors[a];
            var cb = _colors[b];
            _vertices[v] = _left[a]; _vertexColors[v++] = ca;
            _vertices[v] = _right[a]; _vertexColors[v++] = ca;
            _vertices[v] = _left[b]; _vertexColors[v++] = cb;
            _vertices[v] = _right[a]; _vertexColors[v++] = ca;
            _vertices[v] = _right[b]; _vertexColors[v++] = cb;
            _vertices[v] = _left[b]; _vertexColors[v++] = cb;
        }

        graphics.FillTriangles(_vertices.AsSpan(0, v), _vertexColors.AsSpan(0, v));
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : d / len;
    }

    private static Vector2 Perpendicular(Vector2 d) => new(-d.Y, d.X);
}
