/*
 * Checks how anchors, pivot, offsets and scale resolve to rectangles, and how a screen canvas
 * scales to its window. The first tests need no canvas: they boot an empty engine and place a
 * parent of known size, so the expected numbers follow by hand. Results are read straight after a
 * property changes, without stepping a frame. The canvas tests use UiFixture instead, and the
 * resize test does step, because the canvas refits during a frame. AssertRect is the shared
 * comparison, also used by the layout tests.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The parent is 1000 × 800 around the origin, so its space runs from (-500, -400) to (500,
    /// 400). Take the full stretch: the size is 1000 - 40 by 800 - 60, so 960 × 740, centred at
    /// (-10, -10), which puts the lower-left corner at (-490, -380). For the upper-left case the
    /// anchor (-500, 400) moves to (-480, 370), and the rectangle hangs 50 below it, at 320.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in the parent's space
        { "centred point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(200, 100), new Rect(-90, -30, 200, 100) },
        { "upper-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new Rect(-480, 320, 100, 50) },
        { "lower-right, pivot centre", new(1, 0), new(1, 0), new(0.5f, 0.5f), new(-60, 40), new(80, 40), new Rect(400, -380, 80, 40) },
        { "full stretch with inset", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, -10), new(-40, -60), new Rect(-490, -380, 960, 740) },
        { "horizontal band, pivot bottom", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0), new(0, 0), new(-100, 60), new Rect(-450, 0, 900, 60) },
        { "right half", new(0.5f, 0), new(1, 1), new(0, 0), new(0, 0), new(0, 0), new Rect(0, -400, 500, 800) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_resolve_to_the_expected_rectangle(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 delta, Rect expected)
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = UIFactory.Create("Parent");
        // A centred pivot at the world origin makes world coordinates equal to the parent's own
        // space, so the child's world corners can be compared with the table directly.
        parent.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 800));
        var child = UIFactory.Create(name, parent);
        child.SetPlacement(min, max, pivot, pos, delta);

        var corners = child.GetWorldCorners();
        AssertRect(expected, Rect.FromMinMax(corners[0], corners[2]));
        // Pins the corner order for an unrotated rectangle: 0 and 1 share the left edge, 1 and 2
        // the top edge.
        Assert.Equal(corners[0].X, corners[1].X, 3);
        Assert.Equal(corners[1].Y, corners[2].Y, 3);
        Assert.Equal(expected.Size, child.Size);
        // Reading the position back must return what was set, whatever the anchors and pivot.
        Assert.Equal(pos, child.AnchoredPosition);
    }

    [Fact]
    public void Stretched_children_follow_their_parents_size_and_keep_their_offsets()
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = UIFactory.Create("Parent");
        parent.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 300));
        // The insets are left, right, bottom, top, as the offsets below show; RectOffset in the
        // layout tests takes top before bottom. The size is 400 - 30 by 300 - 70.
        var child = UIFactory.Create("Child", parent).Stretch(10, 20, 30, 40);
        var grandchild = UIFactory.Create("Grandchild", child);
        grandchild.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(50, 50));

        Assert.Equal(new Vector2(370, 230), child.Size);
        // The child's size is asserted right after this change with no frame in between, so it has
        // to be derived from the parent on reading.
        parent.SizeDelta = new Vector2(600, 500);

        Assert.Equal(new Vector2(570, 430), child.Size);
        // Offsets are signed distances from the anchors: positive inwards at the lower-left,
        // negative inwards at the upper-right.
        Assert.Equal(new Vector2(10, 30), child.OffsetMin);
        Assert.Equal(new Vector2(-20, -40), child.OffsetMax);

        // The grandchild stays pinned to the child's upper-right corner.
        var corners = grandchild.GetWorldCorners();
        Assert.Equal(new Vector2(100 + 600 - 20, 100 + 500 - 40), corners[2]);
    }

    [Fact]
    public void Pivot_and_anchor_changes_keep_the_anchored_position_and_size()
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = UIFactory.Create("Parent");
        parent.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 1000));
        var child = UIFactory.Create("Child", parent);
        child.AnchoredPosition = new Vector2(30, 40);
        child.Pivot = new Vector2(0, 0);
        Assert.Equal(new Vector2(30, 40), child.AnchoredPosition);
        // The child's anchor is the parent's centre, (500, 500). With the pivot at its lower-left
        // corner, that corner lies at 500 + 30 and 500 + 40.
        Assert.Equal(new Vector2(530, 540), child.WorldRect.Min);

        // Moving the anchors keeps the anchored position of (30, 40), so the rectangle itself
        // jumps to the new anchor at (1000, 1000) instead of staying in place.
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        Assert.Equal(new Vector2(1030, 1040), child.WorldRect.Min);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 250);
        Assert.Equal(250, child.Size.X);
    }

    [Fact]
    public void A_plain_transform_becomes_a_rect_transform_keeping_its_place_and_children()
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = UIFactory.Create("Parent");
        parent.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        var obj = new SceneObject("Plain", parent);
        obj.Transform.LocalPosition = new Vector3(5, 6, 0);
        // Stretched under a plain transform at first, so the conversion has to hand an existing
        // child a parent rectangle.
        var inner = UIFactory.Create("Inner", obj.Transform).Stretch();

        // Adding the component replaces the object's Transform. References taken before this call
        // would point at the old one, hence the checks that the object and its child both see the
        // new instance.
        var rect = obj.AddComponent<RectTransform>();

        Assert.Same(rect, obj.Transform);
        Assert.Same(rect, inner.Parent);
        Assert.Equal(new Vector2(5, 6), rect.AnchoredPosition);
        // With no insets the child must match the new rectangle exactly, in size and in world
        // position.
        Assert.Equal(rect.Size, inner.Size);
        Assert.Equal(rect.WorldRect, inner.WorldRect);
    }

    [Fact]
    public void Local_and_world_points_map_through_scale_and_parents()
    {
        using var engine = new TestEngine().BootEmpty();
        var parent = UIFactory.Create("Parent");
        parent.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(400, 400));
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = UIFactory.Create("Child", parent);
        child.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));

        // (1, 1) is the normalised upper-right corner: 10 + 20 = 30 in the parent's space, doubled
        // by its scale and added to its position, giving (160, 110).
        Assert.Equal(new Vector2(100 + 2 * 30, 50 + 2 * 30), child.WorldPointAt(new Vector2(1, 1)));
        // Undoing position and scale gives (15, 15), inside the child's range of 10 to 30. The
        // second point becomes (12.5, 7.5), which falls below the lower edge.
        Assert.True(child.ContainsWorldPoint(new Vector2(130, 80)));
        Assert.False(child.ContainsWorldPoint(new Vector2(125, 65)));
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas size is the
    /// window divided by it. For 1080 × 1080 that is 0.5625, so the canvas grows to 1920 × 1920. A
    /// tall window of 2400 keeps scale 1 and gains height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)]
    [InlineData(1080, 2400, 1f, 1080, 2400)]
    public void Screen_canvases_fit_the_portrait_reference_into_the_window(int w, int h, float scale, float cw, float ch)
    {
        using var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, ui.Root.Size.X, 1);
        Assert.Equal(ch, ui.Root.Size.Y, 1);

        var box = UiFixture.At(UIFactory.Create("Box", ui.Root), 100, 200, 300, 400);
        var screen = RectTransformUtility.GetScreenRect(box);
        AssertRect(new Rect(100 * scale, 200 * scale, 300 * scale, 400 * scale), screen);
    }

    [Fact]
    public void A_resized_window_refits_the_canvas_and_its_stretched_children()
    {
        using var ui = new UiFixture();
        var panel = UIFactory.Create("Panel", ui.Root).Stretch(40, 40, 40, 40);
        // The window shrinks under a running engine. The new scale is min(540 / 1080, 1200 / 1920)
        // = 0.5, so the canvas becomes 1080 × 2400, and the 40 insets leave 1000 × 2320.
        ui.Graphics.Width = 540;
        ui.Graphics.Height = 1200;
        ui.Step();

        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1000, 2320), panel.Size);
    }

    /// <summary>
    /// Compares component by component to a number of decimal places, because scaled and
    /// transformed rectangles carry float rounding that an exact Rect comparison would reject.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, int precision = 2)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }
}
