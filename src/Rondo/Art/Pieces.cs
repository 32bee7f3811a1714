/*
 * Provides drawings and outlines that several icons share. Apart from Sparkle, each drawing method
 * sets a rim colour with Layer, adds the main shapes, then calls Plain before the unrimmed
 * details. Shapes are added back to front, so the order of the chained calls decides what covers
 * what. The outline methods only return points around the origin; Heart and Shield fill two of
 * them here.
 */
using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>
/// Drawings that several icons share (a coin, a gem, a heart, a star...), each added to an icon at its current
/// placement (<see cref="Icon.At"/>) in its own unit square, so packs and rewards are built from the same pieces
/// as the single icons.
/// </summary>
internal static class Pieces
{
    /// <summary>
    /// Sizes are multiples of r, so the proportions hold at any radius: the default 0.42 gives an
    /// inner ring of radius 0.294. The dark star is larger and lower than the light one, which
    /// makes the light one look embossed.
    /// </summary>
    public static void Coin(Icon i, float r = 0.42f)
    {
        i.Layer(Ink.GoldEdge)
            .Disc(Vector2.Zero, r, Ink.Gold, Ink.GoldShade, 0.22f)
            .Plain()
            .Ring(V(0, r * 0.08f), r * 0.7f, r * 0.1f, Ink.GoldShade)
            .Poly(Ink.GoldShade, Star(V(0, r * 0.06f), 5, r * 0.44f, r * 0.2f))
            .Poly(Ink.GoldLight, Star(V(0, r * 0.1f), 5, r * 0.4f, r * 0.18f))
            .Ellipse(V(-r * 0.42f, r * 0.48f), r * 0.2f, r * 0.11f, Ink.Shine, 40);
    }

    /// <summary>A stack of flat coins, <paramref name="count"/> high, its bottom at <paramref name="bottom"/>.</summary>
    public static void CoinStack(Icon i, Vector2 bottom, int count, float rx = 0.2f, float ry = 0.085f, float step = 0.085f)
    {
        // Coins are added from the bottom up, so each hides most of the face below it. Odd ones
        // shift right a little to make the pile uneven.
        for (int k = 0; k < count; k++)
        {
            var c = bottom + V(k % 2 == 0 ? 0 : rx * 0.06f, ry + k * step);
            i.Layer(Ink.GoldEdge)
                .Poly(Ink.GoldShade, CoinSide(c, rx, ry, step * 0.9f))
                .Ellipse(c + V(0, step * 0.9f), rx, ry, Ink.Gold);
        }

        // Finds the last coin's top face again: three coins at the defaults give 0.085 + 2 * 0.085
        // + 0.0765 = 0.3315 above the bottom. The parity test is reversed because an odd count
        // ends on an even index. Needs a count of at least 1, since this face is drawn even if the
        // loop adds nothing.
        var top = bottom + V(count % 2 == 1 ? 0 : rx * 0.06f, ry + (count - 1) * step + step * 0.9f);
        i.Plain()
            .Ellipse(top, rx * 0.62f, ry * 0.55f, Ink.GoldLight)
            .Poly(Ink.GoldShade, Star(top, 5, ry * 0.5f, ry * 0.22f));
    }

    /// <summary>
    /// Outlines the visible side wall. Both arcs follow the front half of the ellipse; the second
    /// is raised by height and runs backwards, so the joined points form one closed band.
    /// </summary>
    private static Vector2[] CoinSide(Vector2 c, float rx, float ry, float height)
    {
        var lower = Arc(Vector2.Zero, 1, 180, 360, 20).Select(p => c + new Vector2(p.X * rx, p.Y * ry)).ToArray();
        var upper = Arc(Vector2.Zero, 1, 360, 180, 20).Select(p => c + new Vector2(p.X * rx, p.Y * ry + height)).ToArray();
        return lower.Concat(upper).ToArray();
    }

    public static void Gem(Icon i, Color? hue = null)
    {
        var body = hue ?? Ink.Gem;
        var shade = hue is Color h ? Ink.Shade(h) : Ink.GemShade;
        var light = hue is Color h2 ? Ink.Light(h2, 0.6f) : Ink.GemLight;
        var edge = hue is Color h3 ? Ink.Dark(h3) : Ink.GemEdge;
        var outline = Pts(0, -0.42f, 0.44f, 0.08f, 0.26f, 0.34f, -0.26f, 0.34f, -0.44f, 0.08f);
        // The facets leave the middle triangle below y 0.08 undrawn, so the body colour shows
        // through between the dark left and half-dark right ones.
        i.Layer(edge)
            .Poly(body, outline)
            .Plain()
            .Poly(Ink.Mix(body, light, 0.45f), Pts(-0.44f, 0.08f, 0.44f, 0.08f, 0.26f, 0.34f, -0.26f, 0.34f))
            .Poly(light, Pts(-0.14f, 0.08f, 0.14f, 0.08f, 0.1f, 0.34f, -0.1f, 0.34f))
            .Poly(shade, Pts(-0.44f, 0.08f, -0.14f, 0.08f, 0, -0.42f))
            .Poly(Ink.Mix(body, shade, 0.5f), Pts(0.14f, 0.08f, 0.44f, 0.08f, 0, -0.42f))
            .Poly(Ink.Shine, Pts(-0.3f, 0.13f, -0.2f, 0.29f, -0.12f, 0.13f));
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(Icon i, Vector2 c, float r, Color? color = null)
    {
        i.Plain().Poly(color ?? Ink.White, Star(c, 4, r, r * 0.3f));
    }

    /// <summary>
    /// Runs from the notch round the right lobe to the tip, then back up the mirrored left lobe.
    /// The tip lies on the axis, so the mirrored half leaves it out.
    /// </summary>
    public static Vector2[] HeartOutline(float s = 1f)
    {
        var right = Arc(V(0.2f, 0.14f), 0.22f, 160, -35, 16).Concat(new[] { V(0, -0.36f) }).ToArray();
        var pts = new List<Vector2> { V(0, 0.25f) };
        pts.AddRange(right);
        var left = right.Take(right.Length - 1).Reverse().Select(p => new Vector2(-p.X, p.Y));
        pts.AddRange(left);
        return pts.Select(p => p * s).ToArray();
    }

    public static void Heart(Icon i, Color? hue = null)
    {
        var c = hue ?? Ink.Red;
        i.Layer(Ink.Dark(c))
            .Shaded(c, Ink.Shade(c), 0.16f, HeartOutline())
            .Plain()
            .Ellipse(V(-0.2f, 0.18f), 0.08f, 0.05f, Ink.Shine, 35);
    }

    /// <summary>
    /// Builds the right half from top centre to bottom tip, then appends its mirror image in
    /// reverse. The mirrored half drops both end points, which lie on the axis and would otherwise
    /// repeat.
    /// </summary>
    public static Vector2[] ShieldOutline(float w = 0.36f, float top = 0.38f, float bottom = -0.42f)
    {
        var half = new List<Vector2> { V(0, top - 0.04f), V(w * 0.55f, top), V(w, top - 0.08f) };
        half.AddRange(Curve(V(w, top - 0.08f), V(w, bottom + 0.25f), V(0, bottom), 10).Skip(1));
        var rightSide = half.ToArray();
        var left = rightSide.Take(rightSide.Length - 1).Skip(1).Reverse().Select(p => new Vector2(-p.X, p.Y));
        return rightSide.Concat(left).ToArray();
    }

    public static void Shield(Icon i, Color hue, Color trim)
    {
        var outline = ShieldOutline();
        i.Layer(Ink.Dark(hue))
            .Shaded(trim, Ink.Shade(trim), 0.08f, outline)
            .Plain()
            .Shaded(hue, Ink.Shade(hue), 0.12f, Scale(outline, 0.74f, V(0, 0.02f)))
            .Poly(Ink.SoftShine, Pts(-0.2f, 0.26f, -0.02f, 0.26f, -0.02f, -0.2f, -0.14f, -0.05f, -0.2f, 0.1f));
    }

    public static void StarShape(Icon i, Vector2 c, float r, Color hue)
    {
        i.Layer(Ink.Dark(hue))
            .Shaded(hue, Ink.Shade(hue), 0.15f, Star(c, 5, r, r * 0.48f))
            .Plain()
            .Poly(Ink.SoftShine, Pts(c.X - r * 0.15f, c.Y + r * 0.6f, c.X, c.Y + r * 0.85f, c.X + r * 0.02f, c.Y + r * 0.2f));
    }

    public static Vector2[] Bolt(float s = 1f) =>
        Pts(0.08f, 0.46f, -0.26f, -0.04f, -0.03f, -0.04f, -0.12f, -0.46f, 0.26f, 0.08f, 0.03f, 0.08f).Select(p => p * s).ToArray();

    /// <summary>A clock face with hands at ten past two.</summary>
    public static void Clock(Icon i, Color rim, float r = 0.4f)
    {
        // The long hand points straight up, the short one right and about 22 degrees below level,
        // near the four. The hub comes last to cover their joint.
        i.Layer(Ink.Dark(rim))
            .Disc(Vector2.Zero, r, rim, Ink.Shade(rim), 0.16f)
            .Plain()
            .Disc(V(0, r * 0.04f), r * 0.76f, Ink.Cream)
            .Stroke(V(0, r * 0.04f), V(0, r * 0.6f), r * 0.14f, Ink.Night)
            .Stroke(V(0, r * 0.04f), V(r * 0.4f, r * -0.12f), r * 0.14f, Ink.Night)
            .Disc(V(0, r * 0.04f), r * 0.12f, Ink.Crimson);
    }

    /// <summary>A gift box with a ribbon, in the box's unit square.</summary>
    public static void Gift(Icon i, Color box, Color ribbon)
    {
        i.Layer(Ink.Dark(box))
            .Box(V(0, -0.14f), V(0.68f, 0.5f), 0.05f, box, Ink.Shade(box), 0.14f)
            .Box(V(0, 0.15f), V(0.78f, 0.18f), 0.04f, Ink.Light(box, 0.2f))
            .Layer(Ink.Dark(ribbon))
            .Poly(ribbon, Pts(-0.28f, 0.42f, -0.05f, 0.25f, -0.1f, 0.2f, -0.34f, 0.3f))
            .Poly(ribbon, Pts(0.28f, 0.42f, 0.34f, 0.3f, 0.1f, 0.2f, 0.05f, 0.25f))
            .Plain()
            .Box(V(0, -0.1f), V(0.16f, 0.62f), 0.01f, ribbon)
            .Disc(V(0, 0.24f), 0.07f, Ink.Light(ribbon, 0.25f));
    }
}
