using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// The drawing surface the backend offers, in window pixels with y up from the bottom-left.
/// Renderers and the UI draw through it; headless runs use <see cref="NullGraphics"/>.
/// </summary>
public interface IGraphics
{
    int Width { get; }

    int Height { get; }

    void BeginFrame(Color clear);

    void EndFrame();

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A ring whose outer edge is the circle.</summary>
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);

    /// <summary>A part of a ring between two angles (degrees, counter-clockwise from +x).</summary>
    void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color);

    void FillRect(Rect rect, Color color);

    void FillRoundedRect(Rect rect, float radius, Color color);

    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);

    /// <summary>A convex polygon, either winding.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Triangles, three vertices each, either winding, each vertex with its colour.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors);

    void Line(Vector2 a, Vector2 b, float thickness, Color color);

    void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="topLeft"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false);

    Vector2 MeasureText(string text, float size, bool bold = false);

    /// <summary>Limits drawing to a rectangle (intersected with the current limit) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>
    /// Draws sprite <paramref name="id"/> (in its <paramref name="version"/>) from a picture the backend keeps
    /// rasterised at the size it is drawn, placed through <paramref name="unitToScreen"/> and tinted; when the
    /// picture is not kept yet, the backend may have <paramref name="paint"/> draw it (white, through the matrix
    /// handed to it) into its store. Returns false when nothing was drawn: the caller then draws the vectors itself.
    /// </summary>
    /// <summary>
    /// A soft shadow's shape in one pass: a rounded rectangle whose edge fades out over <paramref name="softness"/>
    /// pixels centred on its outline, as dense as <paramref name="color"/> inside. <paramref name="hidden"/>, when
    /// given, is a rectangle that something opaque drawn next will cover: it need not be filled. Returns false when
    /// the backend has no such fill; the caller then draws the shadow in layers.
    /// </summary>
    bool FillSoftRoundedRect(Rect rect, float radius, float softness, Color color, Rect? hidden = null) => false;

    bool DrawCachedSprite(string id, int version, Matrix3x2 unitToScreen, Color tint, Action<IGraphics, string, Matrix3x2> paint) => false;

    /// <summary>
    /// One line of text drawn several times in one colour, as <see cref="DrawText"/> would draw each copy in turn:
    /// copy i with its top-left corner at (X, Y) and its alpha <paramref name="color"/>'s times Z (a soft shadow's
    /// layers). The backend may keep the copies together as one picture. Returns false when nothing was drawn:
    /// the caller then draws the copies itself.
    /// </summary>
    bool DrawTextCopies(string text, float size, Color color, bool bold, ReadOnlySpan<Vector3> copies) => false;
}

/// <summary>Text metrics without a font: a width per character close to DejaVu Sans, for headless layout.</summary>
public static class ApproximateText
{
    public static Vector2 Measure(string text, float size, bool bold)
    {
        float width = 0;
        foreach (var c in text)
        {
            width += Advance(c) * size * (bold ? 1.06f : 1f);
        }

        return new Vector2(width, size);
    }

    private static float Advance(char c) => c switch
    {
        ' ' => 0.32f,
        '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'i' or 'l' or 'j' => 0.3f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= '0' and <= '9' => 0.62f,
        >= 'A' and <= 'Z' => 0.68f,
        _ => 0.58f,
    };
}

/// <summary>Draws nothing; measures text approximately. Counts calls so tests can see that a pass ran.</summary>
public sealed class NullGraphics : IGraphics
{
    public NullGraphics(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public int DrawCalls { get; private set; }

    public int Frames { get; private set; }

    public List<string> TextsDrawn { get; } = new();

    public void BeginFrame(Color clear)
    {
        Frames++;
        DrawCalls = 0;
        TextsDrawn.Clear();
    }

    public void EndFrame()
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => DrawCalls++;

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => DrawCalls++;

    public void FillRect(Rect rect, Color color) => DrawCalls++;

    public void FillRoundedRect(Rect rect, float radius, Color color) => DrawCalls++;

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => DrawCalls++;

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => DrawCalls++;

    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) => DrawCalls++;

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => DrawCalls++;

    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed) => DrawCalls++;

    public void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false)
    {
        DrawCalls++;
        TextsDrawn.Add(text);
    }

    public Vector2 MeasureText(string text, float size, bool bold = false) => ApproximateText.Measure(text, size, bold);

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}
