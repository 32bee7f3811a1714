/*
 * Checks when a rounded box is drawn as vector calls and when as a kept picture that is placed and
 * tinted. KeepingGraphics stands in for the screen: the first request for an id paints the picture
 * into a RecordingBoxes and reports that it is not ready, and later requests record a picture.
 * Setup boots an engine on it with one camera, Box adds a box, and each engine step draws a frame.
 * The frame's lists are cleared when a frame begins, while kept ids and painted shapes last for
 * the whole test, so the number of steps before an assertion matters.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Engine.Tests.Rendering;

/// <summary>Rounded boxes that hold still are drawn from one kept picture per size; the picture is the box itself.</summary>
public sealed class ShapePictureTests
{
    /// <summary>Keeps every picture it is asked for at once (painting it into <see cref="Painted"/>) and records vector boxes.</summary>
    private sealed class KeepingGraphics : IGraphics
    {
        /// <summary>
        /// Ids that have been asked for before. It survives BeginFrame, which is how a picture
        /// stays kept from one frame to the next.
        /// </summary>
        private readonly HashSet<string> _kept = new();

        public int Width { get; set; } = 100;

        public int Height { get; set; } = 100;

        public List<(Rect Rect, float Radius, Color Color)> Boxes { get; } = new();

        public List<(Rect Rect, float Radius, float Thickness, Color Color)> Strokes { get; } = new();

        public List<(string Id, Matrix3x2 Matrix, Color Tint)> Pictures { get; } = new();

        public RecordingBoxes Painted { get; } = new();

        public void BeginFrame(Color clear)
        {
            Boxes.Clear();
            Strokes.Clear();
            Pictures.Clear();
        }

        public void EndFrame()
        {
        }

        /// <summary>
        /// Returning false tells the caller that nothing was drawn, so it draws the vector box in
        /// that frame; true means the picture has taken its place. The version is not looked at, so
        /// an id is painted once per test.
        /// </summary>
        public bool DrawCachedSprite(string id, int version, Matrix3x2 unitToScreen, Color tint, Action<IGraphics, string, Matrix3x2> paint)
        {
            if (_kept.Add(id))
            {
                // Painted at once and with the asking box's own matrix, so the recorded rectangle
                // can be compared directly with the one that box drew as a vector.
                paint(Painted, id, unitToScreen);
                return false;
            }

            Pictures.Add((id, unitToScreen, tint));
            return true;
        }

        public void FillRoundedRect(Rect rect, float radius, Color color) => Boxes.Add((rect, radius, color));

        public void FillCircle(Vector2 center, float radius, Color color)
        {
        }

        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
        {
        }

        public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
        {
        }

        public void FillRect(Rect rect, Color color)
        {
        }

        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Strokes.Add((rect, radius, thickness, color));

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
        }

        public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors)
        {
        }

        public void Line(Vector2 a, Vector2 b, float thickness, Color color)
        {
        }

        public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false)
        {
        }

        /// <summary>
        /// Text is measured approximately from its length and size, as no real font is available
        /// here.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold = false) => ApproximateText.Measure(text, size, bold);

        public void PushClip(Rect rect)
        {
        }

        public void PopClip()
        {
        }
    }

    /// <summary>Where a picture is painted: only its rounded boxes matter here.</summary>
    private sealed class RecordingBoxes : IGraphics
    {
        /// <summary>
        /// Painted shapes add up over the whole test, as BeginFrame below does not clear them.
        /// Finding a single entry therefore proves that a picture was painted once.
        /// </summary>
        public List<(Rect Rect, float Radius, Color Color)> Boxes { get; } = new();

        public List<(Rect Rect, float Radius, float Thickness, Color Color)> Strokes { get; } = new();

        public int Width => 100;

        public int Height => 100;

        /// <summary>
        /// This class has no DrawCachedSprite of its own and relies on the interface's default, so
        /// a painter draws its shapes directly.
        /// </summary>
        public void FillRoundedRect(Rect rect, float radius, Color color) => Boxes.Add((rect, radius, color));

        public void BeginFrame(Color clear)
        {
        }

        public void EndFrame()
        {
        }

        public void FillCircle(Vector2 center, float radius, Color color)
        {
        }

        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
        {
        }

        public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
        {
        }

        public void FillRect(Rect rect, Color color)
        {
        }

        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Strokes.Add((rect, radius, thickness, color));

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
        }

        public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors)
        {
        }

        public void Line(Vector2 a, Vector2 b, float thickness, Color color)
        {
        }

        public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false)
        {
        }

        /// <summary>
        /// Zero is enough because the pictures painted in these tests contain no text.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold = false) => Vector2.Zero;

        public void PushClip(Rect rect)
        {
        }

        public void PopClip()
        {
        }
    }

    private static (TestEngine Engine, KeepingGraphics Graphics) Setup()
    {
        var g = new KeepingGraphics();
        // The graphics object goes in before booting, and is returned as well so that tests can
        // read what it recorded.
        var engine = new TestEngine(graphics: g).BootEmpty();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().OrthographicSize = 5; // 10 pixels per unit on the 100 × 100 test screen
        return (engine, g);
    }

    private static ShapeRenderer Box(Vector2 at, Color color, float outline = 0f)
    {
        var o = new SceneObject("box");
        o.Transform.Position2D = at;
        // Scale and size both differ between x and y: (2, 1) times (1.5, 2) is 3 × 2 units.
        // Swapping the axes or leaving out the scale would give another rectangle.
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = o.AddComponent<ShapeRenderer>();
        box.Kind = ShapeKind.RoundedRectangle;
        box.Size = new Vector2(1.5f, 2f);
        box.CornerRadius = 0.4f;
        box.Color = color;
        box.OutlineWidth = outline;
        return box;
    }

    [Fact]
    public void Still_boxes_of_one_size_share_one_picture_painted_as_the_vector_box_would_be()
    {
        var (engine, g) = Setup();
        // Gives the engine to a using declaration, as a deconstructed tuple cannot be one itself;
        // the engine is then disposed even if an assertion fails.
        using var _ = engine;
        Box(new Vector2(-2, 0), Color.Red);
        Box(new Vector2(2, 1), new Color(0, 0, 1, 0.5f));

        engine.Step();
        // Copied, because the next frame clears the list and these vector boxes are needed for
        // comparison further down.
        var vector = g.Boxes.ToArray();
        Assert.Equal(2, vector.Length);

        // Still since the frame before: the first asks for the picture (and is drawn as vectors once more), the second
        // finds it kept; from then on both are pictures.
        engine.Step();
        engine.Step();
        Assert.Empty(g.Boxes);
        Assert.Equal(2, g.Pictures.Count);
        // Both boxes have the same size but different places and colours. The shared id shows that
        // neither place nor colour is part of a picture's identity.
        Assert.Equal(g.Pictures[0].Id, g.Pictures[1].Id);
        // The tint carries the colour, including the alpha of 0.5, which works because the picture
        // itself is painted in white.
        Assert.Equal(new[] { Color.Red, new Color(0, 0, 1, 0.5f) }, g.Pictures.Select(p => p.Tint));

        // The picture is the first box in white: the same rectangle and corner as drawn before.
        var painted = Assert.Single(g.Painted.Boxes);
        Assert.Equal(Color.White, painted.Color);
        Assert.Equal(vector[0].Rect, painted.Rect);
        Assert.Equal(vector[0].Radius, painted.Radius, 3);
        // The matrix maps a unit square centred on the origin to the screen: M31 and M32 hold the
        // box's centre in pixels, M11 and M22 its width and height. The second box at (2, 1) has
        // its centre at (70, 60).
        var m = g.Pictures[1].Matrix;
        Assert.Equal(vector[1].Rect.Center, new Vector2(m.M31, m.M32));
        Assert.Equal(vector[1].Rect.Size, new Vector2(m.M11, m.M22));
    }

    [Fact]
    public void Moving_and_turned_boxes_stay_vector()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        var moving = Box(new Vector2(0, 0), Color.Red);
        var outlined = Box(new Vector2(0, 2), Color.Green, outline: 0.1f);
        // This box does hold still. It stays a vector because it is turned, which separates the
        // two reasons the test covers.
        Box(new Vector2(0, -2), Color.Blue).Transform.LocalRotation = 90f;

        for (int i = 0; i < 3; i++)
        {
            // Both boxes move half a pixel per frame, so even a shift of less than a pixel counts
            // as moving.
            moving.Transform.Position2D += new Vector2(0.05f, 0);
            outlined.Transform.Position2D += new Vector2(0, 0.05f);
            engine.Step();
            Assert.Empty(g.Pictures);
            // Three fills and one outline in every frame, including the later ones, where a still
            // and unturned box would have become a picture.
            Assert.Equal(3, g.Boxes.Count);
            Assert.Single(g.Strokes);
        }
    }

    [Fact]
    public void A_still_outlined_box_is_its_fill_and_its_outline_each_kept_and_tinted_as_drawn()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        Box(new Vector2(1, 0), Color.Green, outline: 0.1f).OutlineColor = Color.Red;

        engine.Step();
        // Single returns a copy of the recorded values, so the fill and the stroke remain usable
        // after the next frame clears the lists.
        var fill = Assert.Single(g.Boxes);
        var stroke = Assert.Single(g.Strokes);
        // Three more frames are enough for the box to count as still, for both pictures to be
        // asked for, and for a frame drawn entirely from them.
        engine.Step(3);

        Assert.Empty(g.Boxes);
        Assert.Empty(g.Strokes);
        // The order matters as well: the fill comes first, so the outline lies on top of it.
        Assert.Equal(new[] { Color.Green, Color.Red }, g.Pictures.Select(p => p.Tint));
        // Both are painted in white, so a shared id would show the fill where the outline belongs.
        Assert.NotEqual(g.Pictures[0].Id, g.Pictures[1].Id);
        var painted = Assert.Single(g.Painted.Strokes);
        Assert.Equal(Color.White, painted.Color);
        // The painted outline must match the vector one in rectangle, corner and thickness, or the
        // box would visibly change at the moment it comes to rest.
        Assert.Equal(stroke.Rect, painted.Rect);
        Assert.Equal(stroke.Radius, painted.Radius, 3);
        Assert.Equal(stroke.Thickness, painted.Thickness, 3);
        Assert.Equal(fill.Rect, Assert.Single(g.Painted.Boxes).Rect);
    }
}
