using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Raylib;

namespace Rondo.Tests.Desktop;

/// <summary>
/// The small picture a rounded rectangle is kept as and the nine cells it is drawn in: drawn back, its edges must
/// land where the shape's own are, its corners must be whole within their cells, and the stretched texel must be
/// straight edge (no window needed).
/// </summary>
public sealed class SliceLayoutTests
{
    public static TheoryData<float, float, float, float, float> Shapes => new()
    {
        // left, top, right, bottom (y down), corner
        { 16f, 582f, 446f, 697f, 28f },
        { 76.25f, 718.375f, 463.75f, 824.625f, 18f },
        { -4f, -35.5f, 544f, 118f, 28f },
        { 117.5f, 149.1f, 192.5f, 224.9f, 20f },
        { 0.99f, 0.01f, 60.01f, 59.99f, 6f },
        { -300.7f, -12.3f, -100.2f, 80.6f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Drawn_back_the_pictures_edges_land_on_the_shapes_own(float left, float top, float right, float bottom, float corner)
    {
        Assert.True(SliceLayout.TryMake(left, top, right, bottom, corner, out var s, out var key));

        // Where the picture's edges fall on screen once its middle column and row are stretched.
        const float near = 0.5f / SliceLayout.Steps + 1e-4f;
        Assert.InRange(s.Left + s.PictureLeft - left, -near, near);
        Assert.InRange(s.Top + s.PictureTop - top, -near, near);
        Assert.InRange(s.Left + s.PictureRight + s.StretchX - right, -near, near);
        Assert.InRange(s.Top + s.PictureBottom + s.StretchY - bottom, -near, near);

        // The corners, their feathered rims and a pixel round them lie wholly in the corner cells, and the stretched
        // texel and its neighbours either side are straight edge.
        Assert.True(s.Column - 1 >= s.PictureLeft + corner + 1.5f);
        Assert.True(s.Column + 2 <= s.PictureRight - corner - 1.5f);
        Assert.True(s.Row - 1 >= s.PictureTop + corner + 1.5f);
        Assert.True(s.Row + 2 <= s.PictureBottom - corner - 1.5f);
        Assert.True(s.PictureLeft >= 1.5f && s.PictureTop >= 1.5f, "No room for the rim's feather before the edge.");
        Assert.True(s.Width - s.PictureRight >= 1.5f && s.Height - s.PictureBottom >= 1.5f, "No room for the rim's feather after the edge.");

        // The picture is painted from its key alone: the same room and the same edges.
        var painted = SliceLayout.Picture(key, corner);
        Assert.Equal((s.PictureLeft, s.PictureTop, s.PictureRight, s.PictureBottom, s.Width, s.Height), painted);
    }

    [Fact]
    public void Shapes_at_the_same_sub_pixel_places_share_one_picture_whatever_their_size()
    {
        Assert.True(SliceLayout.TryMake(16.25f, 100.5f, 446f, 215f, 28f, out var a, out var keyA));
        Assert.True(SliceLayout.TryMake(116.25f, 300.5f, 300f, 380f, 28f, out var b, out var keyB));

        Assert.Equal(keyA, keyB);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        Assert.NotEqual(a.StretchX, b.StretchX);
    }

    [Theory]
    [InlineData(0f, 0f, 40f, 200f, 20f)] // too narrow for a straight texel between its corners
    [InlineData(0f, 0f, 200f, 60f, 28f)] // too low
    [InlineData(0f, 0f, 900f, 900f, 100f)] // corners too big to be worth a picture
    [InlineData(float.NaN, 0f, 200f, 200f, 10f)]
    [InlineData(0f, 0f, float.PositiveInfinity, 200f, 10f)]
    public void A_shape_that_slices_cannot_show_is_left_to_the_vector_path(float left, float top, float right, float bottom, float corner)
    {
        Assert.False(SliceLayout.TryMake(left, top, right, bottom, corner, out _, out _));
    }

    [Theory]
    [InlineData(28f, 1.5f)]
    [InlineData(28f, 3f)]
    [InlineData(20f, 0.5f)]
    [InlineData(6f, 2f)]
    [InlineData(9f, 6f)]
    public void What_an_outline_leaves_out_lies_inside_its_inner_rim(float radius, float thickness)
    {
        Assert.True(SliceLayout.TryMake(16.3f, 100.6f, 446.2f, 215.9f, MathF.Max(radius, thickness), out var s, out _));
        if (!s.TryInside(radius, thickness, out int left, out int top, out int right, out int bottom))
        {
            // Nothing left out is always safe; only thick outlines on small corners may leave nothing.
            Assert.True(radius < SliceLayout.Rim(thickness) + 2f, "A plain outline left nothing out.");
            return;
        }

        // The rectangle's corners keep clear of the inner rim's rounded rectangle by more than the facets stray (0.3).
        float rim = SliceLayout.Rim(thickness);
        var inner = new Rect(s.PictureLeft + rim, s.PictureTop + rim, s.PictureRight - s.PictureLeft - rim * 2, s.PictureBottom - s.PictureTop - rim * 2);
        float innerRadius = MathF.Max(0, radius - rim);
        foreach (var (x, y) in new[] { (left, top), (right, top), (left, bottom), (right, bottom) })
        {
            Assert.True(Outside(inner, innerRadius, new Vector2(x, y)) <= -0.3f, $"({x}, {y}) is on the rim.");
        }

        Assert.True(left <= s.Column && right >= s.Column + 1 && top <= s.Row && bottom >= s.Row + 1);
    }

    [Theory]
    [InlineData(40.3f, 40.7f, 38f, 3f)]
    [InlineData(22.5f, 22f, 20f, 0.5f)]
    [InlineData(30f, 30f, 28f, 12f)]
    public void What_a_ring_leaves_out_lies_inside_its_inner_rim(float cx, float cy, float radius, float thickness)
    {
        Assert.True(SliceLayout.TryRingInside(cx, cy, radius, thickness, out int left, out int top, out int right, out int bottom));
        foreach (var (x, y) in new[] { (left, top), (right, top), (left, bottom), (right, bottom) })
        {
            float from = Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy));
            Assert.True(from <= radius - SliceLayout.Rim(thickness) - 0.3f, $"({x}, {y}) is on the ring.");
        }
    }

    [Fact]
    public void A_ring_too_thick_for_its_size_leaves_nothing_out()
    {
        Assert.False(SliceLayout.TryRingInside(12f, 12f, 10f, 8f, out _, out _, out _, out _));
    }

    /// <summary>Signed distance from a rounded rectangle's edge (negative inside).</summary>
    private static float Outside(Rect r, float radius, Vector2 p)
    {
        var q = Vector2.Abs(p - r.Center) - (r.Size * 0.5f - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
