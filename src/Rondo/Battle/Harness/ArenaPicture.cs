using System.Globalization;
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Battle;

/// <summary>
/// Still scenery of the arena (the floor with its tiles and lines, or the walls) drawn as one picture: the boxes,
/// rings and turned boxes it holds are painted together, in the order added, into a few kept pictures of at most
/// <see cref="PieceSide"/> pixels a side, each drawn as one quad. The pieces meet on whole pixels and each is cut
/// to its own square, so they join without a seam. While the camera shakes or pans, the picture moves by whole
/// pixels from where it last rested, so the pictures already kept serve every frame of the shake; a backend that
/// keeps no pictures gets the shapes themselves. Parts are in the object's local units.
/// </summary>
internal sealed class ArenaPicture : Renderer
{
    /// <summary>The largest side of one piece, in pixels (well under what a backend keeps as one picture).</summary>
    public const int PieceSide = 512;

    // Room left round the shapes for their soft edges.
    private const float Margin = 3f;
    private static int _serials;

    private readonly List<Part> _parts = new();
    private readonly int _serial = Interlocked.Increment(ref _serials);
    private readonly Action<IGraphics, string, Matrix3x2> _paint;
    private Vector2[] _scratch = new Vector2[32];
    private Vector2 _min = new(float.MaxValue);
    private Vector2 _max = new(float.MinValue);

    // Where the picture was last asked for, and the sub-pixel phase it rests on.
    private Vector2 _lastOrigin = new(float.NaN);
    private Vector2 _phase;
    private bool _hasPhase;

    // The pieces of the current layout: drawn at its scale and phase, made again only when those change.
    private float _layoutUnit = float.NaN;
    private Vector2 _layoutPhase = new(float.NaN);
    private int _layouts;
    private string[] _ids = Array.Empty<string>();
    private Rect[] _pieces = Array.Empty<Rect>();
    private bool[] _missed = Array.Empty<bool>();
    private int _pieceCount;

    public ArenaPicture()
    {
        _paint = Paint;
    }

    private enum PartKind : byte
    {
        Box,
        Ring,
        Polygon,
    }

    public int PartCount => _parts.Count;

    /// <summary>The bounds of every part, local units; empty (min above max) while there is none.</summary>
    public (Vector2 Min, Vector2 Max) Bounds => (_min, _max);

    /// <summary>An upright box, its corners rounded by <paramref name="corner"/> (held to half its shorter side).</summary>
    public void AddBox(Vector2 centre, Vector2 size, float corner, Color color)
    {
        var half = size * 0.5f;
        corner = MathF.Max(0f, MathF.Min(corner, MathF.Min(half.X, half.Y)));
        _parts.Add(new Part(PartKind.Box, centre, size, corner, color, null));
        Grow(centre - half, centre + half);
    }

    /// <summary>A box at any angle (degrees): upright or on its side as an upright box, otherwise as its outline.</summary>
    public void AddTurnedBox(Vector2 centre, Vector2 size, float corner, float angle, Color color)
    {
        if (MathF.Abs(MathF.IEEERemainder(angle, 90f)) < 0.01f)
        {
            bool onSide = MathF.Abs(MathF.IEEERemainder(angle, 180f)) > 45f;
            AddBox(centre, onSide ? new Vector2(size.Y, size.X) : size, corner, color);
            return;
        }

        var half = size * 0.5f;
        corner = MathF.Max(0f, MathF.Min(corner, MathF.Min(half.X, half.Y)));
        var points = Shapes.RoundedRectangle(Vector2.Zero, size, corner, 6);
        float radians = angle * MathF.PI / 180f;
        var turn = Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(centre);
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = Vector2.Transform(points[i], turn);
            Grow(points[i], points[i]);
        }

        _parts.Add(new Part(PartKind.Polygon, centre, size, corner, color, points));
    }

    /// <summary>A ring whose outer edge is the circle of <paramref name="radius"/>.</summary>
    public void AddRing(Vector2 centre, float radius, float thickness, Color color)
    {
        _parts.Add(new Part(PartKind.Ring, centre, new Vector2(radius, thickness), 0f, color, null));
        Grow(centre - new Vector2(radius), centre + new Vector2(radius));
    }

    public override void Render(RenderContext ctx)
    {
        if (_parts.Count == 0 || Color.A <= 0)
        {
            return;
        }

        var g = ctx.Graphics;
        var scale = Transform.LossyScale;
        float unit = ctx.PixelsPerUnit * (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        if (unit <= 0)
        {
            return;
        }

        var origin = ctx.ToScreen(Transform.Position2D);
        var (basePixel, phase) = Place(origin);
        if (unit != _layoutUnit || phase != _layoutPhase)
        {
            Layout(unit, phase);
        }

        int missed = 0;
        for (int i = 0; i < _pieceCount; i++)
        {
            var piece = _pieces[i];
            var m = Matrix3x2.CreateScale(piece.Width, piece.Height) * Matrix3x2.CreateTranslation(basePixel + piece.Center);
            _missed[i] = !g.DrawCachedSprite(_ids[i], _serial, m, Color, _paint);
            if (_missed[i])
            {
                missed++;
            }
        }

        if (missed == 0)
        {
            return;
        }

        var at = basePixel + phase;
        if (missed == _pieceCount)
        {
            DrawParts(g, at, unit, Color);
            return;
        }

        for (int i = 0; i < _pieceCount; i++)
        {
            if (_missed[i])
            {
                var piece = _pieces[i];
                g.PushClip(new Rect(basePixel.X + piece.X, basePixel.Y + piece.Y, piece.Width, piece.Height));
                DrawParts(g, at, unit, Color);
                g.PopClip();
            }
        }
    }

    /// <summary>
    /// The whole pixel and the phase (in quarter pixels) the picture's origin is drawn on: its own while it holds
    /// still, the phase it rested on while it moves, so a shake steps it by whole pixels.
    /// </summary>
    private (Vector2 Base, Vector2 Phase) Place(Vector2 origin)
    {
        bool still = origin == _lastOrigin;
        _lastOrigin = origin;
        if (still || !_hasPhase)
        {
            var floor = new Vector2(MathF.Floor(origin.X), MathF.Floor(origin.Y));
            var quarter = new Vector2(MathF.Round((origin.X - floor.X) * 4f), MathF.Round((origin.Y - floor.Y) * 4f)) / 4f;
            _phase = new Vector2(quarter.X >= 1f ? 0f : quarter.X, quarter.Y >= 1f ? 0f : quarter.Y);
            _hasPhase = true;
        }

        var basePixel = new Vector2(MathF.Round(origin.X - _phase.X), MathF.Round(origin.Y - _phase.Y));
        return (basePixel, _phase);
    }

    /// <summary>Cuts the picture at this scale and phase into pieces on whole pixels, relative to the base pixel.</summary>
    private void Layout(float unit, Vector2 phase)
    {
        _layoutUnit = unit;
        _layoutPhase = phase;
        _layouts++;
        int x0 = (int)MathF.Floor(phase.X + _min.X * unit - Margin);
        int x1 = (int)MathF.Ceiling(phase.X + _max.X * unit + Margin);
        int y0 = (int)MathF.Floor(phase.Y + _min.Y * unit - Margin);
        int y1 = (int)MathF.Ceiling(phase.Y + _max.Y * unit + Margin);
        int w = Math.Max(1, x1 - x0);
        int h = Math.Max(1, y1 - y0);
        int nx = (w + PieceSide - 1) / PieceSide;
        int ny = (h + PieceSide - 1) / PieceSide;
        int pw = (w + nx - 1) / nx;
        int ph = (h + ny - 1) / ny;
        _pieceCount = nx * ny;
        if (_pieces.Length < _pieceCount)
        {
            _pieces = new Rect[_pieceCount];
            _ids = new string[_pieceCount];
            _missed = new bool[_pieceCount];
        }

        int n = 0;
        for (int j = 0; j < ny; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int left = x0 + i * pw;
                int bottom = y0 + j * ph;
                _pieces[n] = new Rect(left, bottom, Math.Min(pw, x1 - left), Math.Min(ph, y1 - bottom));
                _ids[n] = string.Create(CultureInfo.InvariantCulture, $"arena/{_serial}/{_layouts}/{n}");
                n++;
            }
        }
    }

    /// <summary>Paints one piece in white for the backend's picture store, cut to its square.</summary>
    private void Paint(IGraphics g, string id, Matrix3x2 m)
    {
        int piece = Array.IndexOf(_ids, id, 0, _pieceCount);
        if (piece < 0)
        {
            return;
        }

        var rect = _pieces[piece];
        var centre = new Vector2(m.M31, m.M32);
        var basePixel = centre - rect.Center;
        g.PushClip(new Rect(centre.X - rect.Width * 0.5f, centre.Y - rect.Height * 0.5f, rect.Width, rect.Height));
        DrawParts(g, basePixel + _layoutPhase, _layoutUnit, Color.White);
        g.PopClip();
    }

    private void DrawParts(IGraphics g, Vector2 at, float unit, Color tint)
    {
        foreach (var part in _parts)
        {
            var color = part.Color * tint;
            switch (part.Kind)
            {
                case PartKind.Box:
                {
                    var half = part.Size * 0.5f;
                    var rect = Rect.FromMinMax(at + (part.Centre - half) * unit, at + (part.Centre + half) * unit);
                    if (part.Corner > 0)
                    {
                        g.FillRoundedRect(rect, part.Corner * unit, color);
                    }
                    else
                    {
                        g.FillRect(rect, color);
                    }

                    break;
                }

                case PartKind.Ring:
                    g.StrokeCircle(at + part.Centre * unit, part.Size.X * unit, part.Size.Y * unit, color);
                    break;
                case PartKind.Polygon:
                {
                    var points = part.Points!;
                    if (_scratch.Length < points.Length)
                    {
                        _scratch = new Vector2[points.Length];
                    }

                    for (int i = 0; i < points.Length; i++)
                    {
                        _scratch[i] = at + points[i] * unit;
                    }

                    g.FillPolygon(_scratch.AsSpan(0, points.Length), color);
                    break;
                }
            }
        }
    }

    private void Grow(Vector2 min, Vector2 max)
    {
        _min = Vector2.Min(_min, min);
        _max = Vector2.Max(_max, max);
    }

    private readonly record struct Part(PartKind Kind, Vector2 Centre, Vector2 Size, float Corner, Color Color, Vector2[]? Points);
}
