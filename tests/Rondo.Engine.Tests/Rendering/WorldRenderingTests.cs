/*
 * Runs the world renderers, particles, camera and shake for real frames and checks the resulting
 * draw calls or state. RecordingGraphics keeps the circles, triangles and lines of the latest
 * frame, and Setup boots an engine on it with a main camera. On that screen a world point p lands
 * at p × 10 + 50 pixels, with y growing upwards, and most expected numbers follow from this. Each
 * engine step draws a frame and lets 1/60 second pass, so frame counts in the tests stand for
 * durations. Tests that need no drawing use Make.Engine instead.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Tests.Physics;

namespace Rondo.Engine.Tests.Rendering;

/// <summary>Keeps what was drawn in the last frame.</summary>
public sealed class RecordingGraphics : IGraphics
{
    public int Width { get; set; } = 100;

    public int Height { get; set; } = 100;

    public List<(Vector2 Center, float Radius, Color Color)> Circles { get; } = new();

    public List<(Vector2[] Vertices, Color[] Colors)> Triangles { get; } = new();

    public List<(Vector2 A, Vector2 B, float Thickness)> Lines { get; } = new();

    public void BeginFrame(Color clear)
    {
        // Clearing at the start rather than at the end leaves the finished frame readable after
        // the step.
        Circles.Clear();
        Triangles.Clear();
        Lines.Clear();
    }

    public void EndFrame()
    {
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Circles.Add((center, radius, color));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
    }

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
    }

    public void FillRect(Rect rect, Color color)
    {
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
    }

    /// <summary>
    /// A span cannot be stored in a list and its buffer may be reused by the caller, so the
    /// contents are copied into arrays.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<Color> colors) => Triangles.Add((vertices.ToArray(), colors.ToArray()));

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Lines.Add((a, b, thickness));

    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed)
    {
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color, bool bold = false)
    {
    }

    public Vector2 MeasureText(string text, float size, bool bold = false) => ApproximateText.Measure(text, size, bold);

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}

public sealed class WorldRenderingTests
{
    private static (TestEngine Engine, RecordingGraphics Graphics) Setup()
    {
        var g = new RecordingGraphics();
        var engine = new TestEngine(graphics: g).BootEmpty();
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().OrthographicSize = 5; // 10 pixels per unit on the 100 × 100 test screen
        return (engine, g);
    }

    [Fact]
    public void Sprite_renderer_draws_its_sprite_placed_scaled_and_tinted()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        // Sprites are drawn in their own unit space. The circle sits off centre on purpose: at the
        // middle, a flip would not be visible.
        SpriteLibrary.Register("test_dot", p => p.Circle(new Vector2(0.25f, 0), 0.5f, Color.White));
        var o = new SceneObject("dot");
        o.Transform.Position2D = new Vector2(1, 0);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = "test_dot";
        sprite.Size = new Vector2(2, 2);
        sprite.Color = new Color(1, 0, 0, 0.5f);

        engine.Step();
        var circle = Assert.Single(g.Circles);
        // The object at x = 1 lies at pixel 60, and the circle's offset of 0.25 at size 2 adds 5
        // pixels, giving 65. The radius is 0.5 × 2 × 10 = 10. The flip below puts the offset on
        // the other side, at 55.
        Assert.Equal(new Vector2(65, 50), circle.Center);
        Assert.Equal(10f, circle.Radius, 3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), circle.Color);

        sprite.FlipX = true;
        engine.Step();
        Assert.Equal(new Vector2(55, 50), g.Circles[0].Center);
    }

    [Fact]
    public void A_sprite_that_snaps_while_moving_sits_on_whole_pixels_until_it_holds_still()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        SpriteLibrary.Register("test_snap", p => p.Circle(Vector2.Zero, 0.5f, Color.White));
        var o = new SceneObject("dot");
        // Deliberately off the pixel grid. After the first move the object is at (0.55, -0.29),
        // which is pixel (55.5, 47.1), so whole numbers can only come from snapping.
        o.Transform.Position2D = new Vector2(0.537f, -0.311f);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = "test_snap";
        sprite.SnapWhileMoving = true;

        sprite.Size = new Vector2(1.37f, 1.37f);
        for (int i = 0; i < 4; i++)
        {
            o.Transform.Position2D += new Vector2(0.013f, 0.021f);
            engine.Step();
            var moving = Assert.Single(g.Circles);
            // Holds from the first frame on, so a sprite that has just appeared is already treated
            // as moving.
            Assert.Equal(new Vector2(MathF.Round(moving.Center.X), MathF.Round(moving.Center.Y)), moving.Center);
            Assert.Equal(7f, moving.Radius, 3); // 13.7 pixels across, drawn 14
        }

        // The first frame without a move drops the snapping at once: the exact centre and the true
        // size of 13.7 pixels return.
        engine.Step();
        var still = o.Transform.Position2D * 10f + new Vector2(50f);
        Assert.Equal(still.X, g.Circles[0].Center.X, 3);
        Assert.Equal(still.Y, g.Circles[0].Center.Y, 3);
        Assert.Equal(6.85f, g.Circles[0].Radius, 3);

        // Shrinking in place, it is drawn at whole-pixel sizes too.
        o.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        // The position is unchanged here, so a change of size alone is enough to count as moving.
        engine.Step();
        Assert.Equal(6f, g.Circles[0].Radius, 3); // 12.33 pixels across, drawn 12
    }

    [Fact]
    public void Draw_order_follows_changes_of_sorting_order_layers_and_camera_depth()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        SortingLayers.Define("Back", "Default", "Front");
        // A local function, so each call reads the circles of the latest frame. Colours serve to
        // identify the discs.
        Color[] Drawn() => g.Circles.Select(c => c.Color).ToArray();
        ShapeRenderer Disc(Color color)
        {
            var disc = new SceneObject("disc").AddComponent<ShapeRenderer>();
            disc.Color = color;
            return disc;
        }

        var red = Disc(Color.Red);
        var blue = Disc(Color.Blue);
        engine.Step();
        // With equal layer and order, the disc created first is drawn first and lies underneath.
        Assert.Equal(new[] { Color.Red, Color.Blue }, Drawn());

        red.SortingOrder = 1;
        engine.Step();
        Assert.Equal(new[] { Color.Blue, Color.Red }, Drawn());

        // Red still has the higher sorting order, 1 against 0. Blue is drawn later all the same,
        // because the layer is compared before the order.
        blue.SortingLayer = "Front";
        engine.Step();
        Assert.Equal(new[] { Color.Red, Color.Blue }, Drawn());

        // The layers are defined anew with Front before Default, while the discs stay untouched.
        // The draw order must follow the new definition and not a position remembered from the old
        // one.
        SortingLayers.Define("Front", "Default");
        engine.Step();
        Assert.Equal(new[] { Color.Blue, Color.Red }, Drawn());

        // A second camera that sees only layer 5 draws after the main one, until its depth puts it first.
        var green = Disc(Color.Green);
        green.SceneObject.Layer = 5;
        var mainCamera = Camera.Main!;
        // Every layer except 5, so the green disc is drawn by the second camera alone and appears
        // once in the list.
        mainCamera.CullingMask = ~(1 << 5);
        var other = new SceneObject("other camera").AddComponent<Camera>();
        other.CullingMask = 1 << 5;
        other.Depth = 1;
        engine.Step();
        Assert.Equal(new[] { Color.Blue, Color.Red, Color.Green }, Drawn());

        // Cameras draw in ascending depth, so at -1 the second camera comes before the main one
        // and its green disc moves to the front of the list.
        other.Depth = -1;
        engine.Step();
        Assert.Equal(new[] { Color.Green, Color.Blue, Color.Red }, Drawn());
    }

    [Fact]
    public void Line_renderer_blends_width_and_colour_from_start_to_end()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.Points = new[] { new Vector2(-2, 0), new Vector2(0, 0), new Vector2(2, 0) };
        line.StartWidth = 0.4f;
        line.EndWidth = 0f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        engine.Step();

        var (vertices, colors) = Assert.Single(g.Triangles);
        // Two segments with two triangles each, three vertices per triangle: 12. The outline is
        // not shared between triangles.
        Assert.Equal(12, vertices.Length);
        Assert.Equal(Color.Red, colors[0]);
        Assert.Equal(Color.Blue, colors[^1]);
        Assert.Equal(new Vector2(30, 52), vertices[0]); // half of 4 pixels above the start
        // The middle point is half way along the line, so its colour is the even mix of red and
        // blue.
        Assert.Contains(colors, c => c == new Color(0.5f, 0, 0.5f));
    }

    [Fact]
    public void Ring_renderer_draws_a_closed_band_at_its_radius()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        var o = new SceneObject("ring");
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var ring = o.AddComponent<RingRenderer>();
        ring.Radius = 1;
        ring.Width = 0.1f;
        ring.Segments = 40;

        engine.Step();

        var (vertices, _) = Assert.Single(g.Triangles);
        // Six vertices for each of the 40 segments. An open band would lack the quad that joins
        // the last segment to the first.
        Assert.Equal(40 * 6, vertices.Length);
        foreach (var v in vertices)
        {
            // Radius 1 at scale 2 is 20 pixels, and the width of 0.1 becomes 2 pixels, so the
            // edges lie at 19 and 21; the bounds add 0.1 for rounding.
            Assert.InRange(Vector2.Distance(v, new Vector2(50, 50)), 18.9f, 21.1f);
        }
    }

    [Fact]
    public void Trail_follows_the_object_and_fades_away_after_its_duration()
    {
        var (engine, g) = Setup();
        using var _ = engine;
        var o = new SceneObject("ball");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Duration = 0.5f;
        trail.SetColor(Color.Green, 0.65f, 0f);

        for (int i = 0; i < 10; i++)
        {
            o.Transform.Position2D += new Vector2(0.2f, 0);
            engine.Step();
        }

        // Counts the points the trail remembers. Fewer may be drawn, as the next test shows for
        // the same straight run.
        Assert.True(trail.PointCount >= 8);
        var (_, colors) = Assert.Single(g.Triangles);
        // The first vertex belongs to the head, the newest end, which has the full starting alpha.
        Assert.Equal(0.65f, colors[0].A, 3);

        trail.Emitting = false;
        // Forty frames are about 0.67 seconds, longer than the duration of 0.5, so even the newest
        // point has expired.
        engine.Step(40);
        Assert.Equal(0, trail.PointCount);
        Assert.Empty(g.Triangles);
    }

    [Theory]
    [InlineData("straight", 2)]
    [InlineData("turn", 3)]
    [InlineData("speeding", 10)]
    public void A_trail_keeps_only_the_points_a_straight_even_run_cannot_stand_for(string path, int kept)
    {
        var (engine, g) = Setup();
        using var _ = engine;
        var o = new SceneObject("ball");
        var trail = o.AddComponent<TrailRenderer>();
        // Much longer than the 10 frames of the run, so no point expires and any that is missing
        // was left out as unneeded.
        trail.Duration = 5f;
        trail.SetColor(Color.Green, 0.65f, 0f);
        var step = new Vector2(0.2f, 0);
        for (int i = 0; i < 10; i++)
        {
            // The straight path needs just its two ends, and the turn also needs its corner. When
            // speeding, the steps grow from 0.2 to 0.3, 0.4 and so on, so no point lies where even
            // motion would put it and all 10 remain.
            o.Transform.Position2D += path switch
            {
                "turn" => i < 5 ? step : new Vector2(0, 0.2f),
                "speeding" => step * (1 + i * 0.5f),
                _ => step,
            };
            engine.Step();
        }

        var (vertices, colors) = Assert.Single(g.Triangles);
        // Each pair of neighbouring points is joined by one quad of six vertices, giving 6, 12 and
        // 54 for the three paths.
        Assert.Equal((kept - 1) * 6, vertices.Length);

        // The ends keep their own places and colours: the head at the ball, the tail where the trail began.
        var head = o.Transform.Position2D * 10f + new Vector2(50f);
        // The first two vertices are the two sides of the band at the head, so their midpoint is
        // the trail's centre line.
        Assert.Equal(head.X, (vertices[0].X + vertices[1].X) * 0.5f, 2);
        Assert.Equal(head.Y, (vertices[0].Y + vertices[1].Y) * 0.5f, 2);
        Assert.Equal(0.65f, colors[0].A, 3);
        // The first point was recorded in the first of 10 frames and is therefore 9 frames old:
        // 0.15 seconds of 5, or 0.03. The expected alpha at the tail is 0.65 × 0.97, about 0.63.
        float tailAge = 9f / 60f / trail.Duration;
        Assert.Equal(0.65f * (1 - tailAge), colors[^1].A, 0.002f);
    }

    [Fact]
    public void Particles_burst_fall_and_die_and_children_play_along()
    {
        using var engine = Make.Engine();
        var o = new SceneObject("sparks");
        var sparks = o.AddComponent<ParticleSystem>();
        sparks.PlayOnEnable = false;
        sparks.Bursts.Add(new ParticleBurst(0, 12));
        // Equal minimum and maximum leave no room for chance, so the particles' lifetime and speed
        // are known exactly.
        sparks.LifetimeMin = sparks.LifetimeMax = 0.5f;
        sparks.SpeedMin = sparks.SpeedMax = 0;
        sparks.GravityModifier = 1;
        sparks.Duration = 0.2f;
        var child = new SceneObject("smoke", o.Transform).AddComponent<ParticleSystem>();
        child.PlayOnEnable = false;
        child.RateOverTime = 60;
        child.Duration = 1;

        // Started on the parent alone; the child has PlayOnEnable off, so it can be playing below
        // only because the parent passed the call on.
        sparks.Play();
        engine.Step();
        Assert.Equal(12, sparks.ParticleCount);
        Assert.True(child.IsPlaying);
        // At 60 particles per second a frame of 1/60 second yields one; the range leaves room for
        // a second through rounding.
        Assert.InRange(child.ParticleCount, 1, 2);

        // About 0.67 seconds, past both the system's duration of 0.2 and the particles' lifetime
        // of 0.5.
        engine.Step(40);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.False(sparks.IsPlaying);

        child.Play();
        engine.Step(6);
        // Stop also reaches the child. It ends the emission, and the particles already alive are
        // left to live out their time.
        sparks.Stop();
        int living = child.ParticleCount;
        Assert.False(child.IsPlaying);
        Assert.True(living > 0, "stopping keeps the living particles");
        // With time standing still, 120 frames neither age the particles nor remove them, so the
        // count has to stay the same.
        Time.TimeScale = 0;
        engine.Step(120);
        Assert.Equal(living, child.ParticleCount);
    }

    [Fact]
    public void Particles_fall_under_gravity()
    {
        using var engine = Make.Engine();
        var ps = new SceneObject("drop").AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        // With no starting speed, gravity is the one thing that can move the particle, and a
        // lifetime of 10 seconds keeps it alive through the test.
        ps.SpeedMin = ps.SpeedMax = 0;
        ps.GravityModifier = 1;
        ps.LifetimeMin = ps.LifetimeMax = 10;
        var g = new RecordingGraphics();
        // The recorder is attached to an engine that is already running, so it receives the frames
        // from here on.
        engine.Host.Graphics = g;
        new SceneObject("camera").AddComponent<Camera>().OrthographicSize = 5;

        ps.Emit(1);
        engine.Step(30);

        var dot = Assert.Single(g.Circles);
        // Pixel y grows upwards, so falling makes it smaller, and 10 pixels are one unit. Thirty
        // frames are half a second, in which an acceleration of 9.81 would cover about 1.2 units.
        Assert.True(dot.Center.Y < 50 - 10, $"the particle should have fallen more than a unit: {dot.Center}");
    }

    [Fact]
    public void Camera_ray_meets_the_plane_under_the_pointer_and_knows_the_view_size()
    {
        using var engine = Make.Engine();
        var o = new SceneObject("camera");
        o.Transform.Position = new Vector3(2, 1, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 4;

        Assert.True(cam.ScreenToPlane(new Vector2(Screen.Width / 2f, Screen.Height), out var top));
        // The camera is centred on (2, 1) and shows 4 units above and below, so the middle of the
        // upper screen edge meets the plane at y = 5.
        Assert.Equal(new Vector2(2, 5), top);
        var size = cam.WorldViewSize(540, 960);
        // The height is twice the orthographic size, 8, and the width follows the aspect ratio: 8
        // × 540 / 960 = 4.5.
        Assert.Equal(new Vector2(4.5f, 8f), size);

        // The camera looks along +z. From z = 10 the plane lies behind it, so the ray finds
        // nothing and the method returns false.
        o.Transform.Position = new Vector3(2, 1, 10);
        Assert.False(cam.ScreenToPlane(Vector2.Zero, out _));
    }

    [Fact]
    public void Position_shake_moves_then_restores_and_a_new_shake_replaces_the_old()
    {
        using var engine = Make.Engine();
        var o = new SceneObject("camera");
        o.Transform.LocalPosition = new Vector3(1, 2, -10);
        var shake = o.AddComponent<PositionShake>();

        shake.Shake(0.25f, new Vector3(0.5f, 0.5f, 0), vibrato: 50);
        // Stops in the middle of the shake, which lasts 0.25 seconds or 15 frames, so the object
        // is displaced at this point.
        engine.Step(3);
        Assert.NotEqual(new Vector3(1, 2, -10), o.Transform.LocalPosition);
        Assert.InRange(Vector3.Distance(o.Transform.LocalPosition, new Vector3(1, 2, -10)), 0f, 0.51f);

        // Begins while the object is still displaced. The resting place must remain the original
        // one, or each interrupted shake would leave the camera a little further off.
        shake.Shake(0.25f, new Vector3(0.5f, 0.5f, 0), vibrato: 50);
        engine.Step(10);
        Assert.True(shake.IsShaking, "the second shake runs its own full length");
        // Twenty frames since the second call, more than its 15, so it has ended and the object
        // must be back at (1, 2, -10).
        engine.Step(10);
        Assert.False(shake.IsShaking);
        Assert.InRange(Vector3.Distance(new Vector3(1, 2, -10), o.Transform.LocalPosition), 0f, 1e-5f);
    }
}
