/*
 * Checks what the UI draws by stepping a frame and reading what ui.Graphics recorded: texts,
 * shapes, clips and, on request, soft shapes and text copies. A test sets up images or texts,
 * calls ui.Step, and compares the recorded order, rectangles and colours with values worked out
 * from the layout. The record reflects the latest frame, so a change to the scene shows up only
 * after another Step. Positions count from the bottom left with Y upwards, and a 540 by 960
 * fixture draws the layout at half size.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public sealed class DrawingTests
{
    /// <summary>
    /// The canvas order decides first and the sibling order second. Creation order plays no part:
    /// "C" is made before "A" and "B" but comes after them because its canvas sorts at 5.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sort_order_and_children_in_sibling_order()
    {
        using var ui = new UiFixture();
        var over = UIFactory.CreateCanvas("Over", sortingOrder: 5);
        UIFactory.CreateText("C", over.RectTransform, "C", 40, Color.Black);
        var a = UIFactory.CreateText("A", ui.Root, "A", 40, Color.Black);
        UIFactory.CreateText("B", ui.Root, "B", 40, Color.Black);

        // A nested canvas with its own sorting leaves its parent's pass.
        var nested = UIFactory.Create("Nested", ui.Root);
        var nestedCanvas = nested.SceneObject.AddComponent<Canvas>();
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 9;
        UIFactory.CreateText("D", nested, "D", 40, Color.Black);
        ui.Step();
        Assert.Equal("ABCD", string.Concat(ui.Graphics.Texts.Select(t => t.Text)));

        // Moving A behind B changes the order within the root canvas, and -1 puts the "C" canvas
        // before it. "D" keeps its order of 9, hence "CBAD".
        a.Transform.SetAsLastSibling();
        over.SortingOrder = -1;
        ui.Step();
        Assert.Equal("CBAD", string.Concat(ui.Graphics.Texts.Select(t => t.Text)));
    }

    /// <summary>
    /// The bar covers 100 by 50 at (100, 100) and is 30% full. Horizontal fills are 30 wide, and
    /// from the right they start at 100 + 100 - 30 = 170. Vertical ones are 15 high, and from the
    /// top they start at 100 + 50 - 15 = 135.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigins.Left, 100, 100, 30, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigins.Right, 170, 100, 30, 50)]
    [InlineData(FillMethod.Vertical, FillOrigins.Bottom, 100, 100, 100, 15)]
    [InlineData(FillMethod.Vertical, FillOrigins.Top, 100, 135, 100, 15)]
    public void Linear_fills_draw_the_filled_part_from_their_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var bar = UIFactory.CreateImage("Bar", ui.Root, Color.White, cornerRadius: 10);
        UiFixture.At(bar.RectTransform, 100, 100, 100, 50);
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.3f;
        ui.Step();

        // Single also requires that a bar with rounded corners is still drawn as one shape when
        // partly filled.
        var shape = ui.Graphics.Shapes.Single();
        RectTransformTests.AssertRect(new Rect(x, y, w, h), shape.Rect);
    }

    [Fact]
    public void A_radial_fill_draws_a_pie_and_an_empty_fill_draws_nothing()
    {
        using var ui = new UiFixture();
        var dial = UIFactory.CreateImage("Dial", ui.Root, Color.White);
        UiFixture.At(dial.RectTransform, 100, 100, 100, 100);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = FillOrigins.Radial360Top;
        dial.FillAmount = 0.25f;
        ui.Step();

        // A clockwise quarter from the top covers the upper-right quarter.
        var pie = ui.Graphics.Shapes.Single();
        Assert.Equal("triangles", pie.Kind);
        RectTransformTests.AssertRect(new Rect(150, 150, 50, 50), pie.Rect, 1);

        // A zero amount must give no shape at all, not one without area.
        dial.FillAmount = 0;
        ui.Step();
        Assert.Empty(ui.Graphics.Shapes);
    }

    [Fact]
    public void Rounded_images_with_shadow_and_outline_draw_behind_and_on_top()
    {
        using var ui = new UiFixture(540, 960);
        var panel = UIFactory.CreateImage("Panel", ui.Root, Color.White, cornerRadius: 40);
        UiFixture.At(panel.RectTransform, 100, 100, 400, 300);
        panel.OutlineWidth = 4;
        panel.SceneObject.AddComponent<Shadow>();
        ui.Step();

        // Later entries lie on top: the outline is last, the panel's body just before it, and
        // whatever comes earlier belongs to the shadow.
        var shapes = ui.Graphics.Shapes;
        Assert.Equal("stroke", shapes[^1].Kind);
        Assert.Equal("rounded", shapes[^2].Kind);
        RectTransformTests.AssertRect(new Rect(50, 50, 200, 150), shapes[^2].Rect);
        Assert.True(shapes.Count > 3);
        // Takes the shadow's layers, at least two by the count above. They must be faint and reach
        // below the panel's bottom edge, which is at 50 on screen.
        Assert.All(shapes.Take(shapes.Count - 2), s => Assert.True(s.Color.A < 0.35f && s.Rect.Y < 50));
    }

    /// <summary>
    /// The last argument says whether a part hidden by the image is expected. Shape and corner
    /// radius affect how large that part may be; an alpha below 1 rules it out, since the shadow
    /// would be seen through the image.
    /// </summary>
    [Theory]
    [InlineData(400f, 120f, 56f, 1f, false, true)] // a wide card
    [InlineData(120f, 400f, 40f, 1f, false, true)] // a tall one
    [InlineData(300f, 200f, 0f, 1f, false, true)] // square corners
    [InlineData(180f, 180f, 0f, 1f, true, true)] // a disc
    [InlineData(400f, 120f, 56f, 0.9f, false, false)] // see-through: its shadow shows through it
    [InlineData(180f, 180f, 0f, 0.9f, true, false)]
    public void A_shadow_leaves_out_only_what_its_opaque_image_covers_whole(float w, float h, float radius, float alpha, bool disc, bool hides)
    {
        using var ui = new UiFixture(540, 960);
        // Makes the recorder keep a soft shadow as one entry together with its hidden rectangle,
        // which is what the test examines.
        ui.Graphics.KeepSoftShapes = true;
        var image = UIFactory.CreateImage("Card", ui.Root, Color.White with { A = alpha }, cornerRadius: radius);
        image.Shape = disc ? ImageShape.Ellipse : ImageShape.Rectangle;
        UiFixture.At(image.RectTransform, 100, 100, w, h);
        image.SceneObject.AddComponent<Shadow>();
        ui.Step();

        var (_, _, hidden) = Assert.Single(ui.Graphics.SoftShapes);
        Assert.Equal(hides, hidden.HasValue);
        if (hidden is not Rect cut)
        {
            return;
        }

        // On screen the image is half the size; every corner of what is left out lies inside its fill, clear of the
        // feathered edge (the shape is convex, so then all of the rectangle does).
        var own = new Rect(50, 50, w / 2, h / 2);
        // The corner radius on screen. A disc 180 wide is drawn 90 wide, so its radius is 45, a
        // quarter of w; a given radius is simply halved.
        float r = disc ? w / 4 : radius / 2;
        Assert.True(cut.Width > 0 && cut.Height > 0);
        foreach (var corner in new[] { cut.Min, cut.Max, new Vector2(cut.XMin, cut.YMax), new Vector2(cut.XMax, cut.YMin) })
        {
            // Signed distance from a corner to the rounded edge, negative inside. For the wide
            // card the half size less the radius is (100, 30) - 28 = (72, 2). A corner offset by
            // (90, 20) gives q = (18, 18), of length about 25.5, so inside is about -2.5. For a
            // disc the subtracted part is zero and this is the distance to the centre less the
            // radius.
            var q = Vector2.Abs(corner - own.Center) - (own.Size * 0.5f - new Vector2(r));
            float inside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            // Half a pixel of margin is required, so merely touching the edge is not enough.
            Assert.True(inside <= -0.5f, $"{corner} is {inside} from the image's edge.");
        }
    }

    [Fact]
    public void A_text_shadow_goes_over_whole_per_run_and_is_the_same_copies_when_they_cannot_be_kept()
    {
        // Draws one label with a shadow and returns what was drawn as a flat list. With keep on,
        // the shadow's copies arrive bundled per run and are unpacked here; with it off they are
        // already among the texts. Both ways give the same form, so the lists can be compared
        // entry by entry.
        static List<(string Text, Vector2 At, float Size, Color Color, bool Bold)> Draw(bool keep, out int handedOver)
        {
            using var ui = new UiFixture();
            ui.Graphics.KeepTextCopies = keep;
            ui.Root.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var label = UIFactory.CreateText("Label", ui.Root, "Go <b>now</b>", 40, Color.White);
            UiFixture.At(label.RectTransform, 100, 100, 400, 60);
            var shadow = label.SceneObject.AddComponent<Shadow>();
            shadow.Offset = new Vector2(0, -4);
            shadow.Softness = 6;
            shadow.EffectColor = new Color(0, 0, 0, 0.45f);
            ui.Step();

            handedOver = ui.Graphics.TextCopies.Count;
            var drawn = new List<(string, Vector2, float, Color, bool)>();
            foreach (var (text, copies, size, color, bold) in ui.Graphics.TextCopies)
            {
                // A copy holds its position in X and Y and its share of the alpha in Z, so the
                // colour it is drawn with is the bundle's alpha times Z.
                drawn.AddRange(copies.Select(c => (text, new Vector2(c.X, c.Y), size, color with { A = c.Z * color.A }, bold)));
            }

            // Appended after the copies because the shadow lies under the text; the comparison by
            // index depends on this order.
            drawn.AddRange(ui.Graphics.Texts.Select(t => (t.Text, t.TopLeft, t.Size, t.Color, t.Bold)));
            return drawn;
        }

        var kept = Draw(keep: true, out int wholes);
        var oneByOne = Draw(keep: false, out int none);

        // The label has two runs, "Go " and the bold "now", so two bundles are handed over, or
        // none when copies cannot be kept.
        Assert.Equal(2, wholes);
        Assert.Equal(0, none);
        Assert.Equal(oneByOne.Count, kept.Count);
        for (int i = 0; i < kept.Count; i++)
        {
            Assert.Equal(oneByOne[i].Text, kept[i].Text);
            Assert.Equal(oneByOne[i].Bold, kept[i].Bold);
            Assert.Equal(oneByOne[i].At, kept[i].At);
            Assert.Equal(oneByOne[i].Color.A, kept[i].Color.A, 5);
        }

        // Per run: the shadow's layers, together as dense as the effect (each then under the group's alpha), then the text itself.
        var shadows = oneByOne.Where(t => t.Color.R == 0).ToList();
        Assert.Equal(oneByOne.Count - 2, shadows.Count);
        Assert.All(oneByOne.TakeLast(2), t => Assert.Equal(Color.White.WithAlpha(0.5f), t.Color));
        Assert.Equal(2 * shadows.Count(s => s.Text == "Go "), shadows.Count);
        // Takes the group's alpha of 0.5 back out. Six layers of alpha a cover 1 - (1 - a)^6; for
        // 0.45 that makes a about 0.095, drawn at about 0.047.
        float each = shadows[0].Color.A / 0.5f;
        Assert.Equal(0.45f, 1f - MathF.Pow(1f - each, 6), 4);
        var firstRun = shadows.Where(s => s.Text == "Go ").ToList();
        // Softness spreads the layers around the shadow's centre, so their mean is compared. The
        // offset is (0, -4): X must match the text and Y must be lower.
        var mean = firstRun.Aggregate(Vector2.Zero, (sum, s) => sum + s.At) / firstRun.Count;
        var text = oneByOne.First(t => t.Text == "Go " && t.Color.R > 0).At;
        Assert.Equal(text.X, mean.X, 2);
        Assert.True(mean.Y < text.Y, "the shadow falls below the text");
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_and_hit_through_the_camera()
    {
        using var ui = new UiFixture();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        // The canvas is not handed a camera in this test; the tag marks this one as the main
        // camera.
        cam.SceneObject.Tag = Camera.MainCameraTag;
        var world = UIFactory.Create("WorldCanvas");
        world.SceneObject.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        // Centred on (1, 2) and 2 by 1 units in size. An orthographic size of 5 shows 10 units
        // over 1920 pixels, which is where the 192 pixels per unit come from.
        world.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(1, 2), new Vector2(2, 1));
        var bar = UIFactory.CreateImage("Bar", world, Color.Red);
        bar.RectTransform.Stretch();
        var recorder = bar.SceneObject.AddComponent<PointerRecorder>();

        ui.Step();

        // 192 pixels per unit: the bar spans x 0..2 and y 1.5..2.5 in the world.
        var drawn = ui.Graphics.Shapes.Single(s => s.Color == Color.Red);
        RectTransformTests.AssertRect(new Rect(540, 960 + 288, 384, 192), drawn.Rect);

        // One unit right of the screen's centre and two up, the middle of the bar, so the hit test
        // has to go through the same camera mapping as the drawing.
        ui.Tap(new Vector2(540 + 192, 960 + 384));
        Assert.Contains("click", recorder.Events);
    }
}
