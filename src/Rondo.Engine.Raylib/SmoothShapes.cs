using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rondo.Engine.Raylib;

/// <summary>
/// Turns shapes into triangles with a one-pixel feathered rim (full colour inside, transparent outside), so
/// edges look smooth whether or not the driver multisamples (Xvfb's software GL does not). Points arrive in
/// window pixels, y up; vertices leave through the shapes' own <see cref="VertexBatch"/> in raylib's y-down
/// screen. The ramp is linear across the rim, which at pixel centres is the pixel's coverage: edges on whole
/// pixels stay crisp.
/// Colours leave premultiplied by their alpha (the frame blends premultiplied, so pictures rasterised into a
/// texture composite exactly like shapes drawn directly). A clip rectangle cuts triangles and textured quads on
/// the CPU, so clipping never has to flush raylib's batch for a scissor change.
/// </summary>
internal sealed class SmoothShapes : IDisposable
{
    // Corners sharper than this are clipped (a mitre of at most this many half-widths).
    private const float MiterLimit = 4f;

    // The largest distance between a true curve and its chord, in pixels.
    private const float CurveTolerance = 0.3f;

    // Vertices of a polygon being clipped (a triangle or a quad cut by four edges has at most eight).
    private readonly ClipVertex[] _clipA = new ClipVertex[16];
    private readonly ClipVertex[] _clipB = new ClipVertex[16];

    private Vector2[] _ringA = new Vector2[64];
    private Vector2[] _ringB = new Vector2[64];
    private Vector2[] _points = new Vector2[128];
    private Vector2[] _normals = new Vector2[128];
    private float _height;
    private uint _texture;
    private Vector2 _whiteUv;
    private bool _clipping;
    private Rect _clip;
    private readonly VertexBatch _batch = new();
    private bool _tracking;
    private float _minX;
    private float _minY;
    private float _maxX;
    private float _maxY;

    /// <summary>The target's height, for the flip to y-down; set every frame (and for each texture drawn into).</summary>
    public void SetHeight(float height) => _height = height;

    /// <summary>
    /// The texture shapes are drawn with and the coordinates of a white texel in it: sharing the picture atlas
    /// keeps shapes and cached pictures in one draw call. Zero (the default) means raylib's own white texture.
    /// </summary>
    public void SetTexture(uint texture, Vector2 whiteUv)
    {
        _texture = texture;
        _whiteUv = whiteUv;
        _batch.WhiteUv = whiteUv;
    }

    /// <summary>Limits what is drawn from now on to a rectangle (window pixels, y up), or lifts the limit.</summary>
    public void SetClip(Rect? clip)
    {
        _clipping = clip.HasValue;
        _clip = clip ?? default;
    }

    /// <summary>Starts noting the bounds of every vertex sent from now on (a picture being painted into the atlas).</summary>
    public void BeginBounds()
    {
        _tracking = true;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    /// <summary>Adds a rectangle drawn by other means (text) to the bounds being noted.</summary>
    public void AddBounds(Rect r)
    {
        if (_tracking)
        {
            Track(new Vector2(r.XMin, r.YMin));
            Track(new Vector2(r.XMax, r.YMax));
        }
    }

    /// <summary>Stops noting bounds; false when nothing was sent since <see cref="BeginBounds"/>.</summary>
    public bool EndBounds(out Rect bounds)
    {
        _tracking = false;
        if (_maxX < _minX || _maxY < _minY)
        {
            bounds = default;
            return false;
        }

        bounds = new Rect(_minX, _minY, _maxX - _minX, _maxY - _minY);
        return true;
    }

    /// <summary>True when a clip is set and <paramref name="bounds"/> lies wholly outside it.</summary>
    public bool ClippedAway(Rect bounds) =>
        _clipping && (bounds.XMax <= _clip.XMin || bounds.XMin >= _clip.XMax || bounds.YMax <= _clip.YMin || bounds.YMin >= _clip.YMax);

    /// <summary>
    /// A textured quad, corners in window pixels (y up) in order round the quad with their texture coordinates,
    /// one premultiplied colour; cut by the clip when one is set.
    /// </summary>
    public void TexturedQuad(uint texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        var c = ToRl(tint);
        Draws++;
        int n = 4;
        var poly = _clipA;
        for (int i = 0; i < 4; i++)
        {
            poly[i] = new ClipVertex(corners[i], uvs[i], c);
        }

        if (_clipping)
        {
            n = ClipPolygon(ref poly, n);
        }

        if (n < 3)
        {
            return;
        }

        _batch.Reserve(texture, n, (n - 2) * 3);
        if (n == 4)
        {
            _batch.Quad(TexturedVertex(poly[0]), TexturedVertex(poly[1]), TexturedVertex(poly[2]), TexturedVertex(poly[3]));
            return;
        }

        // A cut quad: a fan of triangles.
        for (int i = 1; i + 1 < n; i++)
        {
            _batch.Triangle(TexturedVertex(poly[0]), TexturedVertex(poly[i]), TexturedVertex(poly[i + 1]));
        }
    }

    /// <summary>How many straight pieces keep an arc of <paramref name="radius"/> within tolerance.</summary>
    public static int Segments(float radius, float sweepRadians)
    {
        if (radius <= CurveTolerance)
        {
            return Math.Max(1, (int)MathF.Ceiling(sweepRadians / (MathF.PI / 2)));
        }

        float step = 2f * MathF.Acos(Math.Clamp(1f - CurveTolerance / radius, -1f, 1f));
        int n = (int)MathF.Ceiling(MathF.Abs(sweepRadians) / MathF.Max(step, 1e-3f));
        return Math.Clamp(n, 1, 512);
    }

    /// <summary>
    /// The radius for the corners of an n-gon that stands in for a circle: halfway between touching it from
    /// inside and from outside, so the outline strays by half the tolerance either way instead of shrinking.
    /// </summary>
    public static float PolygonRadius(float radius, int n) => radius * (1f + 1f / MathF.Cos(MathF.PI / n)) * 0.5f;

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        int n = Math.Max(8, Segments(radius, MathF.Tau));
        radius = PolygonRadius(radius, n);
        var pts = Points(n);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        FillOutline(pts.AsSpan(0, n), color, center);
    }

    /// <summary>A ring whose outer edge is the circle and which is <paramref name="thickness"/> wide inwards.</summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (thickness >= radius)
        {
            FillCircle(center, radius, color);
            return;
        }

        int n = Math.Max(8, Segments(radius, MathF.Tau));
        float mid = PolygonRadius(radius - thickness * 0.5f, n);
        var pts = Points(n);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * mid;
        }

        StrokePath(pts.AsSpan(0, n), closed: true, thickness, color);
    }

    /// <summary>A ring sector between two angles in degrees, counter-clockwise from +x (y up).</summary>
    public void FillArc(Vector2 center, float inner, float outer, float startDegrees, float endDegrees, Color color)
    {
        float a0 = startDegrees * MathF.PI / 180f;
        float a1 = endDegrees * MathF.PI / 180f;
        if (a1 < a0)
        {
            (a0, a1) = (a1, a0);
        }

        float sweep = MathF.Min(a1 - a0, MathF.Tau);
        int n = Math.Max(2, Segments(outer, sweep));
        var c = ToRl(color);
        var clear = Transparent(c);
        float outerCore = MathF.Max(outer - 0.5f, 0);
        float innerCore = inner > 0 ? MathF.Min(inner + 0.5f, outerCore) : 0;
        Begin();
        for (int i = 0; i < n; i++)
        {
            var d0 = Dir(a0 + sweep * i / n);
            var d1 = Dir(a0 + sweep * (i + 1) / n);

            // Body, from the inner rim (or the centre) to the outer rim.
            if (innerCore <= 0)
            {
                Triangle(center, c, center + d0 * outerCore, c, center + d1 * outerCore, c);
            }
            else
            {
                Quad(center + d0 * innerCore, c, center + d1 * innerCore, c, center + d1 * outerCore, c, center + d0 * outerCore, c);
            }

            Quad(center + d0 * outerCore, c, center + d1 * outerCore, c, center + d1 * (outer + 0.5f), clear, center + d0 * (outer + 0.5f), clear);
            if (inner > 0)
            {
                float rim = MathF.Max(inner - 0.5f, 0);
                Quad(center + d0 * rim, clear, center + d1 * rim, clear, center + d1 * innerCore, c, center + d0 * innerCore, c);
            }
        }
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        int n = RoundedOutline(rect, radius, Segments(radius, MathF.PI / 2));
        FillOutline(_points.AsSpan(0, n), color, rect.Center);
    }

    /// <summary>
    /// A rounded rectangle whose edge fades from <paramref name="color"/> to nothing over <paramref name="softness"/>
    /// pixels centred on its outline, in one pass: a core and bands between offset outlines, with the density of
    /// a stack of six growing translucent copies (what soft shadows were drawn as) but each pixel filled once.
    /// </summary>
    public void FillSoftRoundedRect(Rect rect, float radius, float softness, Color color, Rect? hidden = null)
    {
        const int bands = 3;
        float half = softness * 0.5f;

        // The core may not turn inside out on a small rectangle.
        float inner = MathF.Min(half, MathF.Min(rect.Width, rect.Height) * 0.5f - 0.5f);
        if (inner < 0)
        {
            inner = 0;
        }

        // A blurred edge hides its facets: half the pieces a sharp corner of that radius needs are enough.
        int k = Math.Max(1, (Segments(radius + half, MathF.PI / 2) + 1) / 2);
        int n = (k + 1) * 4;
        if (_ringA.Length < n)
        {
            _ringA = new Vector2[n * 2];
            _ringB = new Vector2[n * 2];
        }

        float alpha = color.A;
        var core = ToRl(color);
        OffsetOutline(rect, radius, -inner, k, _ringA);
        Begin();
        // The core: all of it, or only the ring round the part that will be covered (safely inside the core's
        // straight edges, so each outline point projects onto the hole's border by clamping).
        var hole = hidden is Rect h ? SoftHole(rect, radius, softness, h) : default;
        if (hole.Width > 0)
        {
            var lo = new Vector2(hole.XMin, hole.YMin);
            var hi = new Vector2(hole.XMax, hole.YMax);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var a = _ringA[i];
                var b = _ringA[j];
                Quad(a, core, b, core, Vector2.Clamp(b, lo, hi), core, Vector2.Clamp(a, lo, hi), core);
            }
        }
        else
        {
            var centre = rect.Center;
            for (int i = 0; i < n; i++)
            {
                Triangle(centre, core, _ringA[i], core, _ringA[(i + 1) % n], core);
            }
        }

        float from = -inner;
        var cFrom = core;
        for (int b = 1; b <= bands; b++)
        {
            float to = -inner + (half + inner) * b / bands;
            float layers = Math.Clamp(3f - 6f * to / MathF.Max(softness, 1e-3f), 0f, 6f);
            float a = 1f - MathF.Pow(1f - alpha, layers / 6f);
            var cTo = ToRl(color with { A = a });
            OffsetOutline(rect, radius, to, k, _ringB);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Quad(_ringA[i], cFrom, _ringA[j], cFrom, _ringB[j], cTo, _ringB[i], cTo);
            }

            (_ringA, _ringB) = (_ringB, _ringA);
            from = to;
            cFrom = cTo;
        }
    }

    /// <summary>
    /// The part of <see cref="FillSoftRoundedRect"/>'s core left empty for <paramref name="hidden"/>: within the core's
    /// straight edges (so each outline point projects onto its border by clamping); empty when there is none.
    /// </summary>
    public static Rect SoftHole(Rect rect, float radius, float softness, Rect hidden)
    {
        float inner = MathF.Max(0, MathF.Min(softness * 0.5f, MathF.Min(rect.Width, rect.Height) * 0.5f - 0.5f));
        float coreRadius = Math.Clamp(radius - inner, 0f, MathF.Max(0f, MathF.Min(rect.Width, rect.Height) * 0.5f - inner));
        float safe = inner + coreRadius;
        var box = new Rect(rect.X + safe, rect.Y + safe, rect.Width - safe * 2, rect.Height - safe * 2);
        var hole = box.Width > 0 && box.Height > 0 ? hidden.Intersect(box) : default;
        return hole.Width > 1f && hole.Height > 1f ? hole : default;
    }

    /// <summary>The outline of the rectangle grown by <paramref name="by"/> with its corners grown alike, always (k + 1) × 4 points.</summary>
    private static void OffsetOutline(Rect rect, float radius, float by, int k, Vector2[] into)
    {
        var r = new Rect(rect.X - by, rect.Y - by, rect.Width + by * 2, rect.Height + by * 2);
        float rr = Math.Clamp(radius + by, 0f, MathF.Max(0f, MathF.Min(r.Width, r.Height) * 0.5f));
        int count = 0;
        for (int c = 0; c < 4; c++)
        {
            var centre = c switch
            {
                0 => new Vector2(r.XMax - rr, r.YMin + rr),
                1 => new Vector2(r.XMax - rr, r.YMax - rr),
                2 => new Vector2(r.XMin + rr, r.YMax - rr),
                _ => new Vector2(r.XMin + rr, r.YMin + rr),
            };
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int i = 0; i <= k; i++)
            {
                into[count++] = centre + Dir(start + MathF.PI / 2 * i / k) * rr;
            }
        }
    }

    /// <summary>An outline whose outer edge is the rectangle, <paramref name="thickness"/> wide inwards.</summary>
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        float half = thickness * 0.5f;
        var mid = new Rect(rect.X + half, rect.Y + half, rect.Width - thickness, rect.Height - thickness);
        if (mid.Width <= 0 || mid.Height <= 0)
        {
            FillRoundedRect(rect, radius, color);
            return;
        }

        int n = RoundedOutline(mid, MathF.Max(0, radius - half), Segments(radius, MathF.PI / 2));
        StrokePath(_points.AsSpan(0, n), closed: true, thickness, color);
    }

    /// <summary>
    /// Fills a closed outline that every point of which can see <paramref name="center"/> (convex shapes, stars),
    /// in either winding, with a feathered rim.
    /// </summary>
    public void FillOutline(ReadOnlySpan<Vector2> outline, Color color, Vector2? center = null)
    {
        int n = outline.Length;
        if (n < 3)
        {
            return;
        }

        var c = ToRl(color);
        var clear = Transparent(c);
        var normals = Normals(n);
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }

        // Outward edge normals for either winding, then mitred corner normals.
        float side = area >= 0 ? 1f : -1f;
        ComputeMiters(outline, closed: true, side, normals);

        var centre = center ?? Centroid(outline);
        Begin();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var pi = outline[i];
            var pj = outline[j];
            var ii = pi - normals[i] * 0.5f;
            var ij = pj - normals[j] * 0.5f;
            Triangle(centre, c, ii, c, ij, c);
            Quad(ii, c, ij, c, pj + normals[j] * 0.5f, clear, pi + normals[i] * 0.5f, clear);
        }
    }

    /// <summary>A line of the given width along the points, mitred at the corners, feathered along both sides.</summary>
    public void StrokePath(ReadOnlySpan<Vector2> path, bool closed, float width, Color color)
    {
        int n = path.Length;
        if (n < 2 || width <= 0)
        {
            return;
        }

        if (closed && n < 3)
        {
            closed = false;
        }

        var c = ToRl(color);

        // Below a pixel the line keeps a one-pixel rim and gives up alpha instead, so it still covers "width" pixels.
        float core;
        float rim;
        if (width < 1f)
        {
            c = new RlColor((byte)MathF.Round(c.R * width), (byte)MathF.Round(c.G * width), (byte)MathF.Round(c.B * width), (byte)MathF.Round(c.A * width));
            core = 0;
            rim = 1f;
        }
        else
        {
            core = width * 0.5f - 0.5f;
            rim = width * 0.5f + 0.5f;
        }

        var clear = Transparent(c);
        var normals = Normals(n);
        ComputeMiters(path, closed, 1f, normals);
        int segments = closed ? n : n - 1;
        Begin();
        for (int s = 0; s < segments; s++)
        {
            int i = s;
            int j = (s + 1) % n;
            var pi = path[i];
            var pj = path[j];
            var ni = normals[i];
            var nj = normals[j];
            var li = pi + ni * core;
            var lj = pj + nj * core;
            var ri = pi - ni * core;
            var rj = pj - nj * core;
            Quad(pi + ni * rim, clear, pj + nj * rim, clear, lj, c, li, c);
            if (core > 0)
            {
                Quad(li, c, lj, c, rj, c, ri, c);
            }

            Quad(ri, c, rj, c, pj - nj * rim, clear, pi - ni * rim, clear);
        }
    }

    /// <summary>Triangles as given, three vertices each, one colour per vertex (or one for all).</summary>
    public void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors)
    {
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0)
        {
            return;
        }

        bool perVertex = colors.Length >= n;
        var single = colors.Length > 0 ? ToRl(colors[0]) : new RlColor(255, 255, 255, 255);
        Begin();
        for (int i = 0; i < n; i += 3)
        {
            Triangle(
                vertices[i], perVertex ? ToRl(colors[i]) : single,
                vertices[i + 1], perVertex ? ToRl(colors[i + 1]) : single,
                vertices[i + 2], perVertex ? ToRl(colors[i + 2]) : single);
        }
    }

    private static RlColor ToRl(Color c) => RaylibGraphics.Premultiplied(c);

    // Premultiplied: a colour with no alpha is no colour at all.
    private static RlColor Transparent(RlColor c) => default;

    private static Vector2 Dir(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    private static Vector2 Centroid(ReadOnlySpan<Vector2> pts)
    {
        var sum = Vector2.Zero;
        foreach (var p in pts)
        {
            sum += p;
        }

        return sum / pts.Length;
    }

    /// <summary>
    /// Per point, the offset that moves both neighbouring edges out by one unit: the mean of the edge normals
    /// divided by the cosine of half the turn, clipped at <see cref="MiterLimit"/>. <paramref name="side"/> picks
    /// the left (+1) or right (-1) of the direction of travel.
    /// </summary>
    private static void ComputeMiters(ReadOnlySpan<Vector2> pts, bool closed, float side, Vector2[] normals)
    {
        int n = pts.Length;
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = closed || i > 0;
            bool hasNext = closed || i < n - 1;
            var prev = pts[(i - 1 + n) % n];
            var next = pts[(i + 1) % n];
            var p = pts[i];
            var dIn = hasPrev ? Direction(prev, p) : Direction(p, next);
            var dOut = hasNext ? Direction(p, next) : dIn;

            // For a y-up outline wound counter-clockwise, (dy, -dx) points out of the shape.
            var nIn = new Vector2(dIn.Y, -dIn.X) * side;
            var nOut = new Vector2(dOut.Y, -dOut.X) * side;
            var mean = (nIn + nOut) * 0.5f;
            float len2 = mean.LengthSquared();
            if (len2 < 1e-6f)
            {
                // A full turn back: no mitre exists; the edge normal keeps the rim in place.
                normals[i] = nOut;
                continue;
            }

            // |mean| is the cosine of half the turn, so mean / |mean|² has length 1 / cos.
            normals[i] = mean / len2;
            float length = normals[i].Length();
            if (length > MiterLimit)
            {
                normals[i] *= MiterLimit / length;
            }
        }
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 1e-6f ? Vector2.UnitX : d / len;
    }

    /// <summary>Writes a rounded rectangle's outline (counter-clockwise) into the point buffer; returns its length.</summary>
    private int RoundedOutline(Rect rect, float radius, int segmentsPerCorner)
    {
        float r = MathF.Min(MathF.Max(0, radius), MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (r < 0.25f)
        {
            var pts = Points(4);
            pts[0] = new Vector2(rect.XMin, rect.YMin);
            pts[1] = new Vector2(rect.XMax, rect.YMin);
            pts[2] = new Vector2(rect.XMax, rect.YMax);
            pts[3] = new Vector2(rect.XMin, rect.YMax);
            return 4;
        }

        int k = Math.Max(1, segmentsPerCorner);
        var buf = Points((k + 1) * 4);
        Span<(Vector2 Center, float Start)> corners = stackalloc (Vector2, float)[]
        {
            (new Vector2(rect.XMax - r, rect.YMin + r), -MathF.PI / 2),
            (new Vector2(rect.XMax - r, rect.YMax - r), 0f),
            (new Vector2(rect.XMin + r, rect.YMax - r), MathF.PI / 2),
            (new Vector2(rect.XMin + r, rect.YMin + r), MathF.PI),
        };
        int count = 0;
        foreach (var (center, start) in corners)
        {
            for (int i = 0; i <= k; i++)
            {
                buf[count++] = center + Dir(start + MathF.PI / 2 * i / k) * r;
            }
        }

        return count;
    }

    private Vector2[] Points(int count)
    {
        if (_points.Length < count)
        {
            _points = new Vector2[count * 2];
        }

        return _points;
    }

    private Vector2[] Normals(int count)
    {
        if (_normals.Length < count)
        {
            _normals = new Vector2[count * 2];
        }

        return _normals;
    }

    /// <summary>Opens a shape: counted, so the graphics can tell whether anything was drawn yet.</summary>
    private void Begin() => Draws++;

    /// <summary>Draws opened so far (shapes and textured quads); the graphics tell from it whether anything was drawn yet.</summary>
    public long Draws { get; private set; }

    /// <summary>Sends what the shapes hold to the GPU now: before anything else draws (text, a scissor, another target, the frame's end).</summary>
    public void Flush() => _batch.Flush();

    /// <summary>Draw calls the shapes have sent.</summary>
    public long Flushes => _batch.Flushes;

    public void Dispose() => _batch.Dispose();

    private uint ShapeTexture => _texture != 0 ? _texture : Rlgl.GetTextureIdDefault();

    private void Quad(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc, Vector2 d, RlColor cd)
    {
        if (_clipping)
        {
            ClippedTriangle(a, ca, b, cb, c, cc);
            ClippedTriangle(a, ca, c, cc, d, cd);
            return;
        }

        _batch.Reserve(ShapeTexture, 4, 6);
        _batch.Quad(Vertex(a, ca), Vertex(b, cb), Vertex(c, cc), Vertex(d, cd));
    }

    private void Triangle(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc)
    {
        if (_clipping)
        {
            ClippedTriangle(a, ca, b, cb, c, cc);
            return;
        }

        _batch.Reserve(ShapeTexture, 3, 3);
        _batch.Triangle(Vertex(a, ca), Vertex(b, cb), Vertex(c, cc));
    }

    private void ClippedTriangle(Vector2 a, RlColor ca, Vector2 b, RlColor cb, Vector2 c, RlColor cc)
    {
        float xMin = MathF.Min(a.X, MathF.Min(b.X, c.X));
        float xMax = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float yMin = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        float yMax = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        if (xMax <= _clip.XMin || xMin >= _clip.XMax || yMax <= _clip.YMin || yMin >= _clip.YMax)
        {
            return;
        }

        if (xMin >= _clip.XMin && xMax <= _clip.XMax && yMin >= _clip.YMin && yMax <= _clip.YMax)
        {
            _clipping = false;
            Triangle(a, ca, b, cb, c, cc);
            _clipping = true;
            return;
        }

        var poly = _clipA;
        poly[0] = new ClipVertex(a, default, ca);
        poly[1] = new ClipVertex(b, default, cb);
        poly[2] = new ClipVertex(c, default, cc);
        int n = ClipPolygon(ref poly, 3);
        _clipping = false;
        for (int i = 1; i + 1 < n; i++)
        {
            Triangle(poly[0].P, poly[0].Rl, poly[i].P, poly[i].Rl, poly[i + 1].P, poly[i + 1].Rl);
        }

        _clipping = true;
    }

    /// <summary>Cuts a convex polygon by the clip's four edges (Sutherland–Hodgman); returns the vertex count.</summary>
    private int ClipPolygon(ref ClipVertex[] poly, int n)
    {
        var other = ReferenceEquals(poly, _clipA) ? _clipB : _clipA;
        n = ClipEdge(poly, n, other, 0, _clip.XMin, 1f);
        n = ClipEdge(other, n, poly, 0, _clip.XMax, -1f);
        n = ClipEdge(poly, n, other, 1, _clip.YMin, 1f);
        n = ClipEdge(other, n, poly, 1, _clip.YMax, -1f);
        return n;
    }

    /// <summary>Keeps the part of the polygon where (coordinate − limit) × sign ≥ 0.</summary>
    private static int ClipEdge(ClipVertex[] from, int n, ClipVertex[] to, int axis, float limit, float sign)
    {
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            float dp = ((axis == 0 ? p.P.X : p.P.Y) - limit) * sign;
            float dq = ((axis == 0 ? q.P.X : q.P.Y) - limit) * sign;
            if (dp >= 0)
            {
                to[count++] = p;
            }

            if ((dp >= 0) != (dq >= 0) && count < to.Length)
            {
                to[count++] = ClipVertex.Lerp(p, q, dp / (dp - dq));
            }

            if (count >= to.Length)
            {
                break;
            }
        }

        return count;
    }

    private VertexBatch.Vertex TexturedVertex(in ClipVertex v)
    {
        if (_tracking)
        {
            Track(v.P);
        }

        return new VertexBatch.Vertex(v.P.X, _height - v.P.Y, v.Uv, v.Rl);
    }

    private void Track(Vector2 p)
    {
        _minX = MathF.Min(_minX, p.X);
        _minY = MathF.Min(_minY, p.Y);
        _maxX = MathF.Max(_maxX, p.X);
        _maxY = MathF.Max(_maxY, p.Y);
    }

    private VertexBatch.Vertex Vertex(Vector2 p, RlColor c)
    {
        if (_tracking)
        {
            Track(p);
        }

        return new VertexBatch.Vertex(p.X, _height - p.Y, _whiteUv, c);
    }

    private readonly struct ClipVertex
    {
        public readonly Vector2 P;
        public readonly Vector2 Uv;
        public readonly Vector4 C;

        public ClipVertex(Vector2 p, Vector2 uv, RlColor c)
        {
            P = p;
            Uv = uv;
            C = new Vector4(c.R, c.G, c.B, c.A);
        }

        private ClipVertex(Vector2 p, Vector2 uv, Vector4 c)
        {
            P = p;
            Uv = uv;
            C = c;
        }

        public RlColor Rl => new((byte)MathF.Round(C.X), (byte)MathF.Round(C.Y), (byte)MathF.Round(C.Z), (byte)MathF.Round(C.W));

        public static ClipVertex Lerp(in ClipVertex a, in ClipVertex b, float t) =>
            new(Vector2.Lerp(a.P, b.P, t), Vector2.Lerp(a.Uv, b.Uv, t), Vector4.Lerp(a.C, b.C, t));
    }
}
