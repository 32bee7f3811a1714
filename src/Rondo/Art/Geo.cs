using System.Numerics;
using Rondo.Engine;

namespace Rondo.Art;

/// <summary>Point lists for the icons, built once at registration.</summary>
internal static class Geo
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Points from pairs of coordinates: Pts(x0, y0, x1, y1, ...).</summary>
    public static Vector2[] Pts(params float[] xy)
    {
        if (xy.Length % 2 != 0)
        {
            throw new ArgumentException("Coordinates come in pairs.", nameof(xy));
        }

        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        }

        return pts;
    }

    /// <summary>The points mirrored across the vertical axis, in reverse order so a half outline closes into a whole one.</summary>
    public static Vector2[] MirrorX(Vector2[] half)
    {
        var pts = new List<Vector2>(half.Length * 2);
        pts.AddRange(half);
        for (int i = half.Length - 1; i >= 0; i--)
        {
            var q = half[i];
            // Points on the axis are shared by both halves.
            if (MathF.Abs(q.X) > 1e-5f)
            {
                pts.Add(new Vector2(-q.X, q.Y));
            }
        }

        return pts.ToArray();
    }

    public static Vector2[] Move(Vector2[] points, Vector2 by) => points.Select(p => p + by).ToArray();

    public static Vector2[] Scale(Vector2[] points, float by, Vector2 about = default) =>
        points.Select(p => about + (p - about) * by).ToArray();

    public static Vector2[] Rotate(Vector2[] points, float degrees, Vector2 about = default)
    {
        var m = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, about);
        return points.Select(p => Vector2.Transform(p, m)).ToArray();
    }

    public static Vector2[] FlipX(Vector2[] points) => points.Reverse().Select(p => new Vector2(-p.X, p.Y)).ToArray();

    public static Vector2[] Ellipse(Vector2 center, float rx, float ry, float rotationDegrees = 0, int segments = 40)
    {
        var pts = new Vector2[segments];
        var m = Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f);
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            pts[i] = center + Vector2.Transform(new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry), m);
        }

        return pts;
    }

    /// <summary>Points on a circular arc, degrees counter-clockwise from +x, both ends included.</summary>
    public static Vector2[] Arc(Vector2 center, float radius, float fromDegrees, float toDegrees, int segments = 24)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return pts;
    }

    /// <summary>A band between two arcs (a crescent or a curved blade when the radii or centres differ).</summary>
    public static Vector2[] Band(Vector2[] outer, Vector2[] inner) => outer.Concat(inner.Reverse()).ToArray();

    public static Vector2[] RoundRect(Vector2 center, Vector2 size, float corner) =>
        Shapes.RoundedRectangle(center, size, MathF.Min(corner, MathF.Min(size.X, size.Y) * 0.5f), 6);

    public static Vector2[] Star(Vector2 center, int points, float outer, float inner, float startDegrees = 90f) =>
        Move(Shapes.Star(points, outer, inner, startDegrees), center);

    public static Vector2[] Polygon(Vector2 center, int sides, float radius, float startDegrees = 90f) =>
        Move(Shapes.RegularPolygon(sides, radius, startDegrees), center);

    /// <summary>A quadratic curve from a through the pull of c to b.</summary>
    public static Vector2[] Curve(Vector2 a, Vector2 c, Vector2 b, int segments = 12)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float u = 1 - t;
            pts[i] = a * (u * u) + c * (2 * u * t) + b * (t * t);
        }

        return pts;
    }

    /// <summary>
    /// The polygon shrunk towards the middle of its top edge, for a fill that leaves a shaded band along the bottom
    /// and thinner ones up the sides; <paramref name="depth"/> is the share of the height the band takes.
    /// </summary>
    public static Vector2[] ShrinkTowardsTop(Vector2[] points, float depth)
    {
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X);
        float minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        float height = maxY - minY;
        float width = maxX - minX;
        var anchor = new Vector2((minX + maxX) * 0.5f, maxY);
        float sy = 1 - depth;

        // The sides give up a band a third as deep as the bottom's.
        float sx = width <= 0 ? 1 : 1 - depth * height / width / 3f;
        sx = Math.Clamp(sx, 0.5f, 1f);
        return points.Select(p => anchor + new Vector2((p.X - anchor.X) * sx, (p.Y - anchor.Y) * sy)).ToArray();
    }

    /// <summary>
    /// The outline with every sharp corner cut by a short bevel <paramref name="cut"/> long on each side, so a thick
    /// mitred rim drawn along it stays close round a point instead of shooting a spike past it.
    /// </summary>
    public static Vector2[] Chamfer(Vector2[] points, float cut)
    {
        int n = points.Length;
        var result = new List<Vector2>(n + 8);
        for (int k = 0; k < n; k++)
        {
            var prev = points[(k - 1 + n) % n];
            var p = points[k];
            var next = points[(k + 1) % n];
            var a = prev - p;
            var b = next - p;
            float la = a.Length(), lb = b.Length();
            if (la < 1e-6f || lb < 1e-6f)
            {
                result.Add(p);
                continue;
            }

            // A corner sharper than a right angle, on either side, gets the bevel.
            float cos = Vector2.Dot(a, b) / (la * lb);
            if (cos > 0.05f)
            {
                float c = MathF.Min(cut, MathF.Min(la, lb) * 0.4f);
                result.Add(p + a / la * c);
                result.Add(p + b / lb * c);
            }
            else
            {
                result.Add(p);
            }
        }

        return result.ToArray();
    }

    public static bool IsConvex(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            float cross = Cross(b - a, c - b);
            if (MathF.Abs(cross) < 1e-7f)
            {
                continue;
            }

            int s = cross > 0 ? 1 : -1;
            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Ear clipping of a simple polygon (either winding) into triangles, three points each.</summary>
    public static Vector2[] Triangulate(Vector2[] points)
    {
        var idx = Enumerable.Range(0, points.Length).ToList();
        float area = 0;
        for (int i = 0; i < points.Length; i++)
        {
            area += Cross(points[i], points[(i + 1) % points.Length]);
        }

        if (area < 0)
        {
            idx.Reverse();
        }

        var tris = new List<Vector2>((points.Length - 2) * 3);
        int guard = points.Length * points.Length;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                var a = points[idx[(i - 1 + idx.Count) % idx.Count]];
                var b = points[idx[i]];
                var c = points[idx[(i + 1) % idx.Count]];
                if (Cross(b - a, c - b) <= 1e-9f)
                {
                    continue;
                }

                bool inside = false;
                foreach (int j in idx)
                {
                    var q = points[j];
                    if (q == a || q == b || q == c)
                    {
                        continue;
                    }

                    if (InTriangle(q, a, b, c))
                    {
                        inside = true;
                        break;
                    }
                }

                if (inside)
                {
                    continue;
                }

                tris.Add(a);
                tris.Add(b);
                tris.Add(c);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                // Degenerate leftovers (collinear runs): drop one point and go on.
                idx.RemoveAt(0);
            }
        }

        if (idx.Count == 3)
        {
            tris.Add(points[idx[0]]);
            tris.Add(points[idx[1]]);
            tris.Add(points[idx[2]]);
        }

        return tris.ToArray();
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a);
        float d2 = Cross(c - b, p - b);
        float d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
