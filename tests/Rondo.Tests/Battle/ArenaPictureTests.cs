/*
 * Runs a real engine host on a recording graphics double and checks how ArenaPicture draws static
 * scenery through DrawCachedSprite. A test builds a floor, steps frames, then reads the double's
 * lists, which hold only the latest frame because BeginFrame clears them. The double keeps a
 * picture on the second consecutive frame that asks for it and reports it from the third, so tests
 * of kept pictures step three frames first. What is painted into kept pictures goes to a second
 * double, Painted, whose lists add up over the whole test.
 */
using System.Numerics;
using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Tests.Battle;

/// <summary>The arena's still scenery is kept as a few pictures that join without a seam and survive a shaking camera.</summary>
public sealed class ArenaPictureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives every test its own
    /// data directory and none sees another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondo-arena-picture-" + Guid.NewGuid().ToString("N"));
    private readonly PictureGraphics _g = new();
    private readonly EngineHost _host;
    private readonly SceneObject _camera;

    public ArenaPictureTests()
    {
        Log.ConsoleEnabled = false;
        _host = new EngineHost(new EngineOptions
        {
            DataDirectory = _dir,
            Clock = new FakeClock(),
            ResourcesRoot = Path.Combine(_dir, "Resources"),
            Graphics = _g,
            UrlOpener = new RecordingUrlOpener(),
            Seed = 1,
        });
        // The scene builder adds nothing, so the boxes and pictures the tests count come from the
        // floor they create themselves.
        _host.Scenes.RegisterBuilder("Main", _ => { });
        _host.Boot("Main");
        _camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        _camera.AddComponent<Camera>().OrthographicSize = 5; // 100 pixels per unit on the 1000-pixel-high test screen
    }

    public void Dispose()
    {
        // The host goes first, so that it is finished with the directory before the delete. An
        // IOException, which includes a directory that does not exist, is swallowed so that
        // cleanup cannot fail a test.
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Builds four overlapping parts: two boxes, a ring and a box turned by 45 degrees. The order
    /// of the Add calls matters, since the tests expect the boxes to be painted in that order.
    /// </summary>
    private static ArenaPicture Floor(Vector2 size)
    {
        var picture = new SceneObject("Floor").AddComponent<ArenaPicture>();
        picture.AddBox(Vector2.Zero, size, 0.3f, Color.Hex("#7CC46A"));
        picture.AddBox(new Vector2(0.6f, 0.6f), new Vector2(1.1f, 1.1f), 0.12f, Color.Hex("#71B85F"));
        picture.AddRing(Vector2.Zero, 1f, 0.08f, Color.White.WithAlpha(0.8f));
        picture.AddTurnedBox(new Vector2(-1f, 1f), new Vector2(2f, 0.4f), 0.18f, 45f, Color.Black.WithAlpha(0.3f));
        return picture;
    }

    /// <summary>
    /// The fixed step of 1/60 s keeps runs repeatable, and each frame replaces what the double
    /// recorded for the one before.
    /// </summary>
    private void Step(int frames = 1) => _host.RunFrames(frames, 1f / 60f);

    [Fact]
    public void A_picture_larger_than_a_piece_is_cut_on_whole_pixels_into_pieces_that_cover_it_once()
    {
        Floor(new Vector2(9f, 6.3f)); // 900 × 630 pixels and the soft rim
        Step(3);

        var pieces = _g.Pictures.Select(p => (p.Id, Rect: Cut(p.Matrix))).ToList();
        Assert.Equal(4, pieces.Count);
        Assert.Equal(4, pieces.Select(p => p.Id).Distinct().Count());
        Assert.Empty(_g.Boxes);
        float area = 0;
        foreach (var (_, r) in pieces)
        {
            Assert.True(r.Width <= ArenaPicture.PieceSide && r.Height <= ArenaPicture.PieceSide, r.ToString());
            // Whole-number edges rule out seams between neighbours, and they also let the summed
            // area below be compared exactly in floats.
            Assert.All(new[] { r.X, r.Y, r.Width, r.Height }, v => Assert.Equal(MathF.Round(v), v));
            area += r.Width * r.Height;
            // No two pieces may overlap. Together with the summed area equalling that of the
            // bounding rectangle, this proves that there are no gaps either.
            Assert.All(pieces.Where(o => o.Rect != r), o => Assert.True(o.Rect.Intersect(r).Width <= 0 || o.Rect.Intersect(r).Height <= 0));
        }

        var all = pieces.Select(p => p.Rect).Aggregate((a, b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
        Assert.Equal(all.Width * all.Height, area);
        // A lower bound, because the soft rim may take the pieces beyond the floor's own 900 × 630
        // pixels.
        Assert.True(all.Width >= 900 && all.Height >= 630, all.ToString());

        // Each piece is painted cut to its own square, every part in its own colour and order.
        Assert.Equal(4, _g.Painted.Clips.Count);
        // Painted is never cleared, so 4 × 2 boxes shows that each of the four pieces was painted
        // just once, with both boxes in it.
        Assert.Equal(4 * 2, _g.Painted.Boxes.Count);
        Assert.Equal(4 * 1, _g.Painted.Polygons);
        Assert.Equal(Color.Hex("#7CC46A"), _g.Painted.Boxes[0].Color);
        Assert.Equal(Color.Hex("#71B85F"), _g.Painted.Boxes[1].Color);
    }

    [Fact]
    public void A_shaking_camera_moves_the_picture_by_whole_pixels_and_keeps_asking_for_the_same_pieces()
    {
        _camera.Transform.Position2D = new Vector2(0.0013f, -0.0021f); // rests off the pixel grid
        Floor(new Vector2(4f, 3f));
        Step(3);
        var rest = Assert.Single(_g.Pictures);
        // Painting happened on the second frame; an unchanged count at the end proves that the
        // shaking caused no repaint.
        int painted = _g.Painted.Boxes.Count;

        var seen = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            // Sways up to 3.77 pixels sideways and 3.11 up or down at 100 pixels per unit, so the
            // raw offsets are mostly fractions of a pixel. The picture must still land a whole
            // number of pixels from its rest position.
            _camera.Transform.Position2D = new Vector2(0.0013f + 0.0377f * MathF.Sin(i * 1.7f), -0.0021f + 0.0311f * MathF.Cos(i * 2.3f));
            Step();
            var shaken = Assert.Single(_g.Pictures);
            seen.Add(shaken.Id);
            var step = new Vector2(shaken.Matrix.M31 - rest.Matrix.M31, shaken.Matrix.M32 - rest.Matrix.M32);
            Assert.Equal(new Vector2(MathF.Round(step.X), MathF.Round(step.Y)), step);
            Assert.Empty(_g.Boxes);
        }

        // A single id over all 20 frames means the cache key does not depend on the camera's
        // sub-pixel position; a new id would have to be painted afresh.
        Assert.Equal(new[] { rest.Id }, seen);
        Assert.Equal(painted, _g.Painted.Boxes.Count);
    }

    [Fact]
    public void A_backend_that_keeps_no_pictures_gets_every_part_once_where_the_picture_would_be()
    {
        _g.Keep = false;
        var picture = Floor(new Vector2(9f, 6.3f));
        picture.Transform.Position2D = new Vector2(0.5f, 0f);
        Step(2);

        Assert.Empty(_g.Pictures);
        // Two frames ran but only the last is recorded, so these counts mean once per frame. No
        // clips are expected, as the parts are drawn whole rather than cut into pieces.
        Assert.Equal(2, _g.Boxes.Count);
        Assert.Equal(1, _g.Polygons);
        Assert.Empty(_g.Clips);
        var floor = _g.Boxes[0];
        // The screen centre is (500, 500), and moving the picture 0.5 units right adds 50 pixels.
        // The radius of 0.3 units likewise becomes 30 pixels.
        Assert.Equal(new Vector2(550f, 500f), floor.Rect.Center);
        Assert.Equal(new Vector2(900f, 630f), floor.Rect.Size);
        Assert.Equal(30f, floor.Radius, 3);
    }

    /// <summary>
    /// The matrix maps a unit square centred on the origin, so M31 and M32 give the centre, and M11
    /// and M22 the size. With M11 = 400 and M31 = 300 the rectangle runs from x = 100 to 500. This
    /// holds only without rotation or skew.
    /// </summary>
    private static Rect Cut(Matrix3x2 m) => new(m.M31 - m.M11 * 0.5f, m.M32 - m.M22 * 0.5f, m.M11, m.M22);

    /// <summary>Keeps a picture from the second frame it is asked for, painting it then; records what it draws as vectors.</summary>
    private sealed class PictureGraphics : IGraphics
    {
        /// <summary>
        /// Maps each id to the frame that last asked for it, which shows whether two requests came
        /// on consecutive frames.
        /// </summary>
        private readonly Dictionary<string, long> _asked = new();
        private readonly HashSet<string> _kept = new();
        private long _frame;

        public bool Keep { get; set; } = true;

        public int Width => 1000;

        public int Height => 1000;

        public List<(string Id, Matrix3x2 Matrix)> Pictures { get; } = new();

        public List<(Rect Rect, float Radius, Color Color)> Boxes { get; } = new();

        public List<Rect> Clips { get; } = new();

        public int Polygons { get; private set; }

        /// <summary>
        /// Created on first use, since building it with the object would make each double create
        /// another without end. Keep is false there, so a nested request for a cached picture is
        /// refused.
        /// </summary>
        public PictureGraphics Painted => _painted ??= new PictureGraphics { Keep = false };

        private PictureGraphics? _painted;

        public void BeginFrame(Color clear)
        {
            _frame++;
            Pictures.Clear();
            Boxes.Clear();
            Clips.Clear();
            Polygons = 0;
        }

        public void EndFrame()
        {
        }

        /// <summary>
        /// Returning false tells the caller to draw the parts itself. That also happens on the
        /// frame that paints the picture, so the picture first stands in for the parts on the next
        /// one. An id once kept stays kept; version and tint are ignored.
        /// </summary>
        public bool DrawCachedSprite(string id, int version, Matrix3x2 unitToScreen, Color tint, Action<IGraphics, string, Matrix3x2> paint)
        {
            if (!Keep)
            {
                return false;
            }

            if (_kept.Contains(id))
            {
                Pictures.Add((id, unitToScreen));
                return true;
            }

            if (_asked.TryGetValue(id, out long last) && last == _frame - 1)
            {
                _kept.Add(id);
                paint(Painted, id, unitToScreen);
            }

            _asked[id] = _frame;
            return false;
        }

        public void FillRoundedRect(Rect rect, float radius, Color color) => Boxes.Add((rect, radius, color));

        /// <summary>
        /// Recorded with radius 0 in the same list as rounded boxes, so Boxes keeps the drawing
        /// order across both kinds.
        /// </summary>
        public void FillRect(Rect rect, Color color) => Boxes.Add((rect, 0f, color));

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Polygons++;

        public void PushClip(Rect rect) => Clips.Add(rect);

        public void PopClip()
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

        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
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

        public Vector2 MeasureText(string text, float size, bool bold = false) => ApproximateText.Measure(text, size, bold);
    }
}
