using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Draws a procedural sprite in its own unit square (x and y from -0.5 to 0.5, y up), mapped through a
/// matrix onto the screen, so one drawing serves world sprites (which turn and scale) and UI images.
/// </summary>
public sealed class SpritePainter
{
    private Vector2[] _scratch = new Vector2[64];

    internal SpritePainter()
    {
    }

    public IGraphics Graphics { get; private set; } = null!;

    /// <summary>Unit square to screen pixels.</summary>
    public Matrix3x2 Matrix { get; private set; }

    /// <summary>Multiplied into every colour drawn.</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>Screen pixels per unit of the sprite square (the smaller side).</summary>
    public float Scale { get; private set; }

    internal void Begin(IGraphics graphics, Matrix3x2 matrix, Color tint)
    {
        Graphics = graphics;
        Matrix = matrix;
        Tint = tint;
        var x = Vector2.TransformNormal(Vector2.UnitX, matrix).Length();
        var y = Vector2.TransformNormal(Vector2.UnitY, matrix).Length();
        Scale = MathF.Min(x, y);
    }

    public Vector2 Map(Vector2 p) => Vector2.Transform(p, Matrix);

    public void Circle(Vector2 center, float radius, Color color) =>
        Graphics.FillCircle(Map(center), radius * Scale, color * Tint);

    public void Ring(Vector2 center, float radius, float thickness, Color color) =>
        Graphics.StrokeCircle(Map(center), radius * Scale, thickness * Scale, color * Tint);

    public void Polygon(ReadOnlySpan<Vector2> points, Color color) => Graphics.FillPolygon(MapAll(points), color * Tint);

    public void Outline(ReadOnlySpan<Vector2> points, float thickness, Color color) =>
        Graphics.Polyline(MapAll(points), thickness * Scale, color * Tint, closed: true);

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        Graphics.Line(Map(a), Map(b), thickness * Scale, color * Tint);

    public void RoundedRect(Vector2 center, Vector2 size, float corner, Color color)
    {
        Span<Vector2> outline = stackalloc Vector2[Shapes.RoundedRectanglePointCount(corner, 5)];
        int count = Shapes.RoundedRectangle(outline, center, size, corner, 5);
        Polygon(outline[..count], color);
    }

    /// <summary>Triangles given three points each.</summary>
    public void Triangles(ReadOnlySpan<Vector2> vertices, Color color)
    {
        var mapped = MapAll(vertices);
        Span<Color> colors = mapped.Length <= 256 ? stackalloc Color[mapped.Length] : new Color[mapped.Length];
        colors.Fill(color * Tint);
        Graphics.FillTriangles(mapped, colors);
    }

    /// <summary>A short text centred on a point of the square, <paramref name="height"/> in sprite units.</summary>
    public void Text(string text, Vector2 center, float height, Color color, bool bold = true)
    {
        float px = height * Scale;
        var size = Graphics.MeasureText(text, px, bold);
        var c = Map(center);
        Graphics.DrawText(text, new Vector2(c.X - size.X * 0.5f, c.Y + px * 0.5f), px, color * Tint, bold);
    }

    private ReadOnlySpan<Vector2> MapAll(ReadOnlySpan<Vector2> points)
    {
        if (_scratch.Length < points.Length)
        {
            _scratch = new Vector2[points.Length * 2];
        }

        for (int i = 0; i < points.Length; i++)
        {
            _scratch[i] = Vector2.Transform(points[i], Matrix);
        }

        return _scratch.AsSpan(0, points.Length);
    }
}

/// <summary>
/// The game's sprites: each an id (such as "icon_coin") with a drawing in its unit square and the aspect it
/// prefers. Data names sprites by id; an unknown id draws a neutral placeholder and is logged once.
/// Each engine has its own table (<see cref="EngineHost.Sprites"/>); this class reaches the running engine's,
/// or, with none running, one kept for the calling code (its thread and the work it starts). What is registered
/// while no engine runs stays visible to the engines that code starts later, under their own registrations.
/// </summary>
public static class SpriteLibrary
{
    private static readonly AsyncLocal<SpriteTable?> _loose = new();

    /// <summary>The running engine's table.</summary>
    public static SpriteTable Table => EngineHost.Current?.Sprites ?? Loose;

    /// <summary>The calling code's table for when no engine runs.</summary>
    internal static SpriteTable Loose => _loose.Value ??= new SpriteTable(null);

    public static IEnumerable<string> Ids => Table.Ids;

    /// <summary>Adds or replaces a sprite; <paramref name="aspect"/> is width over height.</summary>
    public static void Register(string id, Action<SpritePainter> draw, float aspect = 1f) => Table.Register(id, draw, aspect);

    public static bool Exists(string? id) => Table.Exists(id);

    public static float AspectOf(string id) => Table.AspectOf(id);

    /// <summary>Draws the sprite filling an axis-aligned screen rectangle.</summary>
    public static void Draw(IGraphics graphics, string? id, Rect rect, Color tint) => Table.Draw(graphics, id, rect, tint);

    /// <summary>Draws the sprite through a unit-square-to-screen matrix (turned, scaled, placed).</summary>
    public static void Draw(IGraphics graphics, string? id, Matrix3x2 unitToScreen, Color tint) => Table.Draw(graphics, id, unitToScreen, tint);
}

/// <summary>One engine's sprites, the painter that draws them, and the table of inline text sprites.</summary>
public sealed class SpriteTable
{
    private readonly Dictionary<string, (Action<SpritePainter> Draw, float Aspect, int Version)> _drawings = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private static int _versions;
    private readonly SpritePainter _painter = new();
    private readonly SpriteTable? _fallback;
    private readonly Action<IGraphics, string, Matrix3x2> _paintForCache;
    private string[] _textSprites = Array.Empty<string>();

    /// <summary>A table that looks in <paramref name="fallback"/> for what it does not hold itself.</summary>
    public SpriteTable(SpriteTable? fallback)
    {
        _fallback = fallback;
        _paintForCache = Paint;
    }

    public IEnumerable<string> Ids => _fallback == null ? _drawings.Keys : _drawings.Keys.Union(_fallback.Ids, StringComparer.Ordinal);

    /// <summary>The sprite ids of inline <c>&lt;sprite=N&gt;</c> tags, by index.</summary>
    public IReadOnlyList<string> TextSprites => _textSprites.Length == 0 && _fallback != null ? _fallback.TextSprites : _textSprites;

    public void SetTextSprites(params string[] spriteIds) => _textSprites = spriteIds.ToArray();

    /// <summary>Adds or replaces a sprite; <paramref name="aspect"/> is width over height.</summary>
    public void Register(string id, Action<SpritePainter> draw, float aspect = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        // A new version (counted across every table) tells a backend's picture store that what it keeps of the old drawing is stale.
        _drawings[id] = (draw, aspect, Interlocked.Increment(ref _versions));
    }

    public bool Exists(string? id) => id != null && (_drawings.ContainsKey(id) || (_fallback?.Exists(id) ?? false));

    public float AspectOf(string id) => TryGet(id, out var d) ? d.Aspect : 1f;

    private bool TryGet(string id, out (Action<SpritePainter> Draw, float Aspect, int Version) drawing)
    {
        if (_drawings.TryGetValue(id, out drawing))
        {
            return true;
        }

        return _fallback != null && _fallback.TryGet(id, out drawing);
    }

    /// <summary>Draws the sprite filling an axis-aligned screen rectangle.</summary>
    public void Draw(IGraphics graphics, string? id, Rect rect, Color tint)
    {
        var m = Matrix3x2.CreateScale(rect.Width, rect.Height) * Matrix3x2.CreateTranslation(rect.Center);
        Draw(graphics, id, m, tint);
    }

    /// <summary>Draws the sprite through a unit-square-to-screen matrix (turned, scaled, placed).</summary>
    public void Draw(IGraphics graphics, string? id, Matrix3x2 unitToScreen, Color tint)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }

        var painter = _painter;
        if (TryGet(id, out var d))
        {
            // A backend that keeps pictures draws a sprite that holds still as one textured quad.
            if (graphics.DrawCachedSprite(id, d.Version, unitToScreen, tint, _paintForCache))
            {
                return;
            }

            painter.Begin(graphics, unitToScreen, tint);
            try
            {
                d.Draw(painter);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            return;
        }

        if (_missing.Add(id))
        {
            Log.Warning($"Sprite '{id}' is not drawn by the game; a placeholder stands in.");
        }

        painter.Begin(graphics, unitToScreen, tint);
        painter.RoundedRect(Vector2.Zero, new Vector2(0.8f, 0.8f), 0.15f, new Color(0.6f, 0.6f, 0.65f, 0.8f));
    }

    /// <summary>Draws a sprite's vectors in white for a backend's picture store.</summary>
    private void Paint(IGraphics graphics, string id, Matrix3x2 unitToScreen)
    {
        if (!TryGet(id, out var d))
        {
            return;
        }

        _painter.Begin(graphics, unitToScreen, Color.White);
        try
        {
            d.Draw(_painter);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
