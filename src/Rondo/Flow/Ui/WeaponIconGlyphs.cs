/*
 * Supplies simple drawings for weapon icon ids that have no sprite yet. RegisterMissing passes
 * each id and a drawing delegate to Glyph, which registers it in SpriteLibrary only if the id is
 * absent, so what was registered before the call decides which glyphs come into use. The delegates
 * give points within half a unit of zero on both axes and paint in Ink, with Shade for a few inner
 * details. Blade and Rotated work out the corners of tilted shapes; nothing here keeps state
 * between calls.
 */
using System.Numerics;
using Rondo.Engine;

namespace Rondo.Flow;

/// <summary>
/// Plain white glyphs of the fourteen weapons for the menus' hero icons, registered only for the weapon icon ids
/// that nothing else draws (a richer drawing registered elsewhere replaces them).
/// </summary>
internal static class WeaponIconGlyphs
{
    private static readonly Color Ink = Color.White;
    /// <summary>
    /// Black at 30% opacity for details inside white shapes. It has to be painted after the Ink it
    /// lies on, or the white would cover it.
    /// </summary>
    private static readonly Color Shade = new(0, 0, 0, 0.3f);

    public static void RegisterMissing()
    {
        Glyph("weapon_sword", p =>
        {
            // At a width of 0.13 the blade starts to taper 0.156 before its tip. The guard below
            // crosses it at right angles around (-0.18, -0.18), and the grip continues the same
            // diagonal backwards.
            Blade(p, new Vector2(-0.3f, -0.3f), new Vector2(0.38f, 0.38f), 0.13f);
            p.Line(new Vector2(-0.34f, -0.02f), new Vector2(-0.02f, -0.34f), 0.1f, Ink);
            p.Line(new Vector2(-0.42f, -0.42f), new Vector2(-0.26f, -0.26f), 0.12f, Ink);
        });
        Glyph("weapon_dagger", p =>
        {
            Vector2[] blade = { new(-0.06f, -0.05f), new(0.06f, -0.05f), new(0, 0.44f) };
            p.Polygon(blade, Ink);
            p.Line(new Vector2(-0.2f, -0.07f), new Vector2(0.2f, -0.07f), 0.08f, Ink);
            p.Line(new Vector2(0, -0.1f), new Vector2(0, -0.38f), 0.1f, Ink);
        });
        Glyph("weapon_staff", p =>
        {
            p.Line(new Vector2(-0.28f, -0.4f), new Vector2(0.16f, 0.2f), 0.09f, Ink);
            p.Circle(new Vector2(0.22f, 0.28f), 0.15f, Ink);
            p.Circle(new Vector2(0.22f, 0.28f), 0.07f, Shade);
        });
        Glyph("weapon_spear", p =>
        {
            p.Line(new Vector2(-0.38f, -0.38f), new Vector2(0.22f, 0.22f), 0.08f, Ink);
            // The two base corners lie on either side of (0.22, 0.22), where the shaft ends, so
            // the head sits centred on it.
            Vector2[] head = { new(0.14f, 0.3f), new(0.3f, 0.14f), new(0.44f, 0.44f) };
            p.Polygon(head, Ink);
        });
        Glyph("weapon_bow", p =>
        {
            // The bow's limb: an arc around the grip.
            var center = new Vector2(-0.3f, 0);
            // Eight straight pieces of 15.5 degrees run from -62 to 62 degrees. Each one starts at
            // the angle where the last ended, so the limb has no gaps; a new count needs a new
            // step to keep the 124 degrees.
            for (int i = 0; i < 8; i++)
            {
                float a0 = (-62f + i * 15.5f) * MathF.PI / 180f;
                float a1 = (-62f + (i + 1) * 15.5f) * MathF.PI / 180f;
                p.Line(center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.42f, center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.42f, 0.08f, Ink);
            }
            // The string meets the limb's ends: 0.42 times the cosine and sine of 62 degrees,
            // moved by the centre, gives about (-0.10, 0.37) and its mirror. A new radius, centre
            // or angle above means moving these points too.
            p.Line(new Vector2(-0.1f, 0.37f), new Vector2(-0.1f, -0.37f), 0.03f, Ink);
            p.Line(new Vector2(-0.2f, 0), new Vector2(0.42f, 0), 0.05f, Ink);
            Vector2[] tip = { new(0.36f, 0.07f), new(0.48f, 0), new(0.36f, -0.07f) };
            p.Polygon(tip, Ink);
        });
        Glyph("weapon_shield", p =>
        {
            Vector2[] shape = { new(0, -0.44f), new(0.36f, -0.12f), new(0.36f, 0.36f), new(-0.36f, 0.36f), new(-0.36f, -0.12f) };
            p.Polygon(shape, Ink);
            p.Line(new Vector2(0, 0.3f), new Vector2(0, -0.34f), 0.07f, Shade);
            p.Line(new Vector2(-0.3f, 0.12f), new Vector2(0.3f, 0.12f), 0.07f, Shade);
        });
        Glyph("weapon_shuriken", p =>
        {
            p.Polygon(Shapes.Star(4, 0.46f, 0.14f, 45f), Ink);
            p.Circle(Vector2.Zero, 0.07f, Shade);
        });
        Glyph("weapon_scythe", p =>
        {
            p.Line(new Vector2(-0.1f, -0.44f), new Vector2(0.08f, 0.36f), 0.08f, Ink);
            Vector2[] blade = { new(0.08f, 0.36f), new(-0.42f, 0.3f), new(-0.1f, 0.22f), new(0.06f, 0.26f) };
            p.Polygon(blade, Ink);
        });
        Glyph("weapon_hammer", p =>
        {
            p.Line(new Vector2(-0.3f, -0.4f), new Vector2(0.12f, 0.14f), 0.09f, Ink);
            // The handle rises at about 52 degrees, so turning the head by -38 sets its long side
            // square across the handle.
            p.Polygon(Rotated(new Vector2(0.16f, 0.2f), new Vector2(0.5f, 0.26f), -38f), Ink);
        });
        Glyph("weapon_katana", p =>
        {
            Blade(p, new Vector2(-0.24f, -0.24f), new Vector2(0.42f, 0.38f), 0.08f);
            p.Circle(new Vector2(-0.24f, -0.24f), 0.08f, Ink);
            p.Line(new Vector2(-0.28f, -0.28f), new Vector2(-0.44f, -0.44f), 0.1f, Ink);
        });
        Glyph("weapon_bubble_wand", p =>
        {
            p.Line(new Vector2(-0.36f, -0.4f), new Vector2(0.02f, 0.02f), 0.07f, Ink);
            p.Ring(new Vector2(0.14f, 0.16f), 0.17f, 0.06f, Ink);
            p.Circle(new Vector2(0.36f, 0.38f), 0.07f, Ink);
            p.Circle(new Vector2(-0.16f, 0.32f), 0.05f, Ink);
        });
        Glyph("weapon_m16", p =>
        {
            p.RoundedRect(new Vector2(0.02f, 0.06f), new Vector2(0.78f, 0.16f), 0.03f, Ink);
            p.Line(new Vector2(0.36f, 0.1f), new Vector2(0.48f, 0.1f), 0.05f, Ink);
            p.Line(new Vector2(-0.1f, 0f), new Vector2(-0.16f, -0.24f), 0.1f, Ink);
            p.Line(new Vector2(0.08f, 0f), new Vector2(0.12f, -0.2f), 0.08f, Ink);
            p.Line(new Vector2(-0.36f, 0.06f), new Vector2(-0.44f, -0.1f), 0.12f, Ink);
        });
        Glyph("weapon_lightsaber", p =>
        {
            // The wide, half-transparent line goes first and forms a glow around the solid core
            // painted over it.
            p.Line(new Vector2(-0.2f, -0.2f), new Vector2(0.4f, 0.4f), 0.14f, Ink.WithAlpha(0.45f));
            p.Line(new Vector2(-0.2f, -0.2f), new Vector2(0.4f, 0.4f), 0.07f, Ink);
            p.Line(new Vector2(-0.22f, -0.22f), new Vector2(-0.42f, -0.42f), 0.12f, Ink);
        });
        Glyph("weapon_trident", p =>
        {
            p.Line(new Vector2(0, -0.44f), new Vector2(0, 0.2f), 0.07f, Ink);
            p.Line(new Vector2(-0.22f, 0.04f), new Vector2(0.22f, 0.04f), 0.07f, Ink);
            // Each prong runs up from the crossbar at 0.04 to 0.36, and its tip starts at 0.34, so
            // the two overlap and leave no seam.
            foreach (float x in new[] { -0.22f, 0f, 0.22f })
            {
                p.Line(new Vector2(x, 0.04f), new Vector2(x, 0.36f), 0.07f, Ink);
                Vector2[] tip = { new(x - 0.07f, 0.34f), new(x + 0.07f, 0.34f), new(x, 0.46f) };
                p.Polygon(tip, Ink);
            }
        });
    }

    private static void Glyph(string id, Action<SpritePainter> draw)
    {
        // Checking first leaves an existing drawing of the id untouched.
        if (!SpriteLibrary.Exists(id))
        {
            SpriteLibrary.Register(id, draw);
        }
    }

    /// <summary>A blade from <paramref name="from"/> to a point at <paramref name="to"/>, with a pointed end.</summary>
    private static void Blade(SpritePainter p, Vector2 from, Vector2 to, float width)
    {
        // The two points must differ, since a zero vector has no direction and normalizing it
        // gives NaN corners.
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X) * width * 0.5f;
        // The taper begins 1.2 widths before the point, so a blade must be longer than that or its
        // shoulders fall behind its start.
        var shoulder = to - dir * width * 1.2f;
        Vector2[] shape = { from + side, shoulder + side, to, shoulder - side, from - side };
        p.Polygon(shape, Ink);
    }

    private static Vector2[] Rotated(Vector2 center, Vector2 size, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        var half = size * 0.5f;
        Vector2[] corners = { new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y) };
        for (int i = 0; i < corners.Length; i++)
        {
            var v = corners[i];
            // The corner is turned around zero first and moved to the centre afterwards; the other
            // order would swing the whole rectangle around the origin. Positive degrees turn from
            // the X axis towards the Y axis.
            corners[i] = center + new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }

        return corners;
    }
}
