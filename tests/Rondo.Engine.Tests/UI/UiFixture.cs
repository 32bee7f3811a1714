/*
 * Provides the shared setup for the UI tests: a headless engine, a canvas and recorders for
 * drawing and pointer events. UiFixture passes its scripted input and RecordingGraphics to the
 * engine, so a test acts through Tap or Step and then reads the recorded lists. BeginFrame empties
 * those lists, so they describe the latest frame. PointerRecorder is different: its list grows for
 * as long as the component lives. Disposing the fixture disposes the engine.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>A booted engine with scripted input, a recording surface of 1080 × 1920 and fixed-width text metrics.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The order matters: input and graphics must exist before the engine takes them, and the event
    /// system needs the booted engine's host. The metrics are set before a test can create text, so
    /// measured widths do not depend on a real font.
    /// </summary>
    public UiFixture(int width = 1080, int height = 1920)
    {
        Input = new ScriptedInput();
        Graphics = new RecordingGraphics(width, height);
        Engine = new TestEngine(input: Input, graphics: Graphics).BootEmpty();
        Events = EventSystem.Ensure(Engine.Host);
        Events.FontMetrics = new FixedWidthFontMetrics(0.5f);
        Canvas = UIFactory.CreateCanvas("Canvas");
    }

    public TestEngine Engine { get; }

    public ScriptedInput Input { get; }

    public RecordingGraphics Graphics { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Taps the centre of a rectangle and runs the two frames.</summary>
    public void Tap(RectTransform rect) => Tap(EventSystem.ScreenCenterOf(rect));

    /// <summary>
    /// The position is in screen pixels, not canvas units. The click is queued before the frames
    /// run, so handlers have been called by the time this returns.
    /// </summary>
    public void Tap(Vector2 screen)
    {
        Input.Click(screen);
        Step(2);
    }

    /// <summary>A plain rectangle anchored at the canvas's lower-left corner: x, y of its lower-left corner and its size, in canvas units.</summary>
    public static RectTransform At(RectTransform rt, float x, float y, float w, float h)
    {
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Remembers what was drawn, in order.</summary>
public sealed class RecordingGraphics : IGraphics
{
    /// <summary>
    /// Width and Height stay settable afterwards, which lets a test resize the window between
    /// frames.
    /// </summary>
    public RecordingGraphics(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public List<(string Kind, Rect Rect, Color Color)> Shapes { get; } = new();

    public List<(string Text, Vector2 TopLeft, float Size, Color Color, bool Bold)> Texts { get; } = new();

    public List<Rect> Clips { get; } = new();

    /// <summary>
    /// Pushes minus pops. BeginFrame leaves it alone, so an unbalanced clip carries over into later
    /// frames; zero after a frame means the clips were balanced.
    /// </summary>
    public int OpenClips { get; private set; }

    /// <summary>
    /// Clearing at the start rather than in EndFrame leaves a finished frame's records readable
    /// after Step.
    /// </summary>
    public void BeginFrame(Color clear)
    {
        Shapes.Clear();
        Texts.Clear();
        TextCopies.Clear();
        SoftShapes.Clear();
        Clips.Clear();
    }

    public void EndFrame()
    {
    }

    /// <summary>
    /// Circles are stored as their bounding square, twice the radius on a side: radius 5 at (10,
    /// 10) gives a square from (5, 5) to (15, 15).
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) => Shapes.Add(("circle", Rect.FromCenter(center, new Vector2(radius * 2)), color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Shapes.Add(("ring", Rect.FromCenter(center, new Vector2(radius * 2)), color));

    /// <summary>
    /// Arcs keep no bounds, so a test can check their presence, order and colour but not their
    /// place.
    /// </summary>
    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color) => Shapes.Add(("arc", default, color));

    public void FillRect(Rect rect, Color color) => Shapes.Add(("rect", rect, color));

    public void FillRoundedRect(Rect rect, float radius, Color color) => Shapes.Add(("rounded", rect, color));

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Shapes.Add(("stroke", rect, color));

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Shapes.Add(("polygon", Bounds(points), color));

    /// <summary>
    /// One colour stands for the whole mesh: that of the first vertex, or Clear when no colours are
    /// passed.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) => Shapes.Add(("triangles", Bounds(vertices), colors.Length > 0 ? colors[0] : Color.Clear));

    /// <summary>
    /// Taking the minimum and maximum makes the rectangle the same whichever end comes first.
    /// Thickness is not included, so a horizontal line has height 0.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Shapes.Add(("line", Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)), color));

    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed) => Shapes.Add(("polyline", Bounds(points), color));

    public void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false) => Texts.Add((text, topLeft, size, color, bold));

    /// <summary>Takes copies of a text whole (recorded in <see cref="TextCopies"/>) instead of refusing them.</summary>
    public bool KeepTextCopies { get; set; }

    public List<(string Text, Vector3[] Copies, float Size, Color Color, bool Bold)> TextCopies { get; } = new();

    public bool DrawTextCopies(string text, float size, Color color, bool bold, ReadOnlySpan<Vector3> copies)
    {
        if (!KeepTextCopies)
        {
            return false;
        }

        // The span is valid only during the call, so its contents are copied into an array before
        // being stored.
        TextCopies.Add((text, copies.ToArray(), size, color, bold));
        return true;
    }

    /// <summary>Takes soft shapes whole (recorded in <see cref="SoftShapes"/>) instead of refusing them.</summary>
    public bool KeepSoftShapes { get; set; }

    public List<(Rect Rect, float Radius, Rect? Hidden)> SoftShapes { get; } = new();

    public bool FillSoftRoundedRect(Rect rect, float radius, float softness, Color color, Rect? hidden = null)
    {
        if (!KeepSoftShapes)
        {
            return false;
        }

        // Softness and colour are not kept; a test can check the place, the radius and the hidden
        // part.
        SoftShapes.Add((rect, radius, hidden));
        return true;
    }

    /// <summary>
    /// Uses the same half-size character width as the fixture's font metrics, so "abcd" at size 40
    /// is 80 wide. The height is the bare font size, without the 1.2 line factor.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);

    public void PushClip(Rect rect)
    {
        Clips.Add(rect);
        OpenClips++;
    }

    public void PopClip() => OpenClips--;

    /// <summary>
    /// Starts from opposite extremes so that the first point replaces both. Needs at least one
    /// point; (3, 1) and (1, 4) give a rectangle from (1, 1) to (3, 4).
    /// </summary>
    private static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Rect.FromMinMax(min, max);
    }
}

/// <summary>Records the pointer events its object receives.</summary>
public sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}
