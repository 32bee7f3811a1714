namespace Rondo.Engine.Raylib;

/// <summary>
/// How a rounded rectangle (its outline, or the whole shape) is kept as a small picture and drawn at any size: the
/// picture is the same shape shrunk to its corners and one column and one row of straight edge, with each edge at the
/// same sub-pixel place as on screen, so its corners are the screen's pixels exactly. It is drawn as nine cells: the
/// corners texel for pixel, the edges' one straight texel stretched along them (between texels of straight edge, so
/// filtering blends in nothing else), and the middle (for a filled shape)
/// stretched both ways. Everything is in whole pixels of a y-down grid; edges are placed in 256ths of a pixel.
/// </summary>
internal readonly record struct SliceLayout(
    int Left, int Top, int Width, int Height, int Column, int Row, int StretchX, int StretchY, float PictureLeft, float PictureTop, float PictureRight, float PictureBottom)
{
    /// <summary>Fractions of a pixel an edge is placed in.</summary>
    public const int Steps = 256;

    /// <summary>Empty texels round the picture for its feathered rim.</summary>
    public const int Pad = 2;

    /// <summary>The largest corner kept: bigger ones would blend more empty texels than the rim has triangles.</summary>
    public const float MaxCorner = 64f;

    /// <summary>
    /// The picture for a shape whose edges lie at <paramref name="left"/>, <paramref name="right"/> (x) and
    /// <paramref name="top"/>, <paramref name="bottom"/> (y down), whose corner reaches <paramref name="corner"/> pixels in
    /// from each edge (the radius, or the outline's width if more). False when the shape is too small for slices (no
    /// straight edge to stretch) or its corners too big.
    /// </summary>
    public static bool TryMake(float left, float top, float right, float bottom, float corner, out SliceLayout layout, out SliceKey key)
    {
        layout = default;
        key = default;
        float reach = Reach(corner);
        if (!(reach <= MaxCorner) || !(right - left < 1e6f) || !(bottom - top < 1e6f))
        {
            return false;
        }

        Axis(left, right, reach, out int a0, out int fl, out int fr, out int cl, out int along, out int width, out int stretchX);
        Axis(top, bottom, reach, out int b0, out int ft, out int fb, out int ct, out int _, out int height, out int stretchY);
        if (stretchX < 0 || stretchY < 0)
        {
            return false;
        }

        int far = (int)MathF.Ceiling(reach);
        layout = new SliceLayout(
            a0 - Pad, b0 - Pad, width, height, Pad + cl, Pad + ct, stretchX, stretchY,
            Pad + fl / (float)Steps, Pad + ft / (float)Steps, Pad + cl + 1 + far + fr / (float)Steps, Pad + ct + 1 + far + fb / (float)Steps);
        key = new SliceKey(fl, ft, fr, fb);
        return true;
    }

    /// <summary>The room a picture is painted in and its shape's edges within it, from the edges' fractions alone (as a picture is painted from its key).</summary>
    public static (float Left, float Top, float Right, float Bottom, int Width, int Height) Picture(SliceKey key, float corner)
    {
        float reach = Reach(corner);
        int far = (int)MathF.Ceiling(reach);
        int cl = (int)MathF.Ceiling(key.Left / (float)Steps + reach);
        int ct = (int)MathF.Ceiling(key.Top / (float)Steps + reach);
        return (
            Pad + key.Left / (float)Steps, Pad + key.Top / (float)Steps,
            Pad + cl + 1 + far + key.Right / (float)Steps, Pad + ct + 1 + far + key.Bottom / (float)Steps,
            Pad + cl + 1 + far + 1 + Pad, Pad + ct + 1 + far + 1 + Pad);
    }

    /// <summary>
    /// The texels of an outline's picture that are empty whatever its size: the rectangle within the inner rims of its
    /// four corners (less their feather and the facets' straying), through the middle column and row. False when the
    /// outline is too thick for its corners to leave such a rectangle.
    /// </summary>
    public bool TryInside(float radius, float thickness, out int left, out int top, out int right, out int bottom)
    {
        float d = (radius - Rim(thickness) - 0.5f) / MathF.Sqrt(2f);
        left = (int)MathF.Ceiling(PictureLeft + radius - d);
        right = (int)MathF.Floor(PictureRight - radius + d);
        top = (int)MathF.Ceiling(PictureTop + radius - d);
        bottom = (int)MathF.Floor(PictureBottom - radius + d);
        return d > 0 && left <= Column && right >= Column + 1 && top <= Row && bottom >= Row + 1;
    }

    /// <summary>
    /// The texels of a ring's picture that are empty: the square inside its inner rim (less its feather and the facets'
    /// straying), the ring's centre at (<paramref name="cx"/>, <paramref name="cy"/>) in its room. False when there is
    /// no such square worth leaving out.
    /// </summary>
    public static bool TryRingInside(float cx, float cy, float radius, float thickness, out int left, out int top, out int right, out int bottom)
    {
        float half = (radius - Rim(thickness) - 0.5f) / MathF.Sqrt(2f);
        left = (int)MathF.Ceiling(cx - half);
        right = (int)MathF.Floor(cx + half);
        top = (int)MathF.Ceiling(cy - half);
        bottom = (int)MathF.Floor(cy + half);
        return half > 0 && right - left >= 2 && bottom - top >= 2;
    }

    /// <summary>How far in from its outer edge an outline of <paramref name="thickness"/> covers anything, feather included.</summary>
    public static float Rim(float thickness) => thickness < 1f ? thickness * 0.5f + 1f : thickness + 0.5f;

    /// <summary>
    /// How far the corner cells reach in from the edge: past the corner by the rim's feather, a pixel for the last
    /// facet's slant, and a pixel more so that the texels either side of the stretched one are straight edge too.
    /// </summary>
    private static float Reach(float corner) => corner + 2.5f;

    private static void Axis(float lo, float hi, float reach, out int whole, out int fracLo, out int fracHi, out int cornerCells, out int span, out int room, out int stretch)
    {
        int qlo = (int)MathF.Round(lo * Steps);
        int qhi = (int)MathF.Round(hi * Steps);
        whole = FloorDiv(qlo, Steps);
        int wholeHi = FloorDiv(qhi, Steps);
        fracLo = qlo - whole * Steps;
        fracHi = qhi - wholeHi * Steps;
        cornerCells = (int)MathF.Ceiling(fracLo / (float)Steps + reach);
        int far = (int)MathF.Ceiling(reach);
        span = wholeHi - whole;

        // The picture: the near corner, one straight texel, the far corner with the edge's own column, and the pad.
        room = Pad + cornerCells + 1 + far + 1 + Pad;
        stretch = span - (cornerCells + 1 + far);
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}

/// <summary>A sliced picture's edges' places within their pixels, in 256ths.</summary>
internal readonly record struct SliceKey(int Left, int Top, int Right, int Bottom);
