/*
 * Draws the weapon icons and registers them under their "weapon_" ids. Register calls one builder
 * per weapon; each reads its colours from a static Hue, creates an Icon, adds shapes from back to
 * front and returns it. Long weapons are laid out along an axis, partly beyond the unit square,
 * and the At call made first scales and turns them to fit. Layer sets the rim for the shapes that
 * follow and Plain ends it, so the order of calls decides both overlap and outline.
 */
using System.Numerics;
using Rondo.Engine;
using static Rondo.Art.Geo;

namespace Rondo.Art;

/// <summary>
/// The fourteen weapons, each its own silhouette in its colour from the colour settings (the blade or head takes a
/// pale tint of the hue, the hue itself shades it and the weapon's outline colour rims it). Long weapons are drawn
/// upright and turned so the tip points to the top-right corner, the way weapon icons lie in card slots.
/// </summary>
internal static class WeaponSprites
{
    /// <summary>
    /// Turns an upright drawing clockwise: a tip on the positive y axis ends up pointing equally
    /// right and up. Weapons with another balance pass their own angle to At.
    /// </summary>
    private const float Diagonal = -45f;

    public static void Register()
    {
        GameSprites.Add("weapon_sword", Sword());
        GameSprites.Add("weapon_dagger", Dagger());
        GameSprites.Add("weapon_staff", Staff());
        GameSprites.Add("weapon_spear", Spear());
        GameSprites.Add("weapon_bow", Bow());
        GameSprites.Add("weapon_shield", RoundShield());
        GameSprites.Add("weapon_shuriken", Shuriken());
        GameSprites.Add("weapon_scythe", Scythe());
        GameSprites.Add("weapon_hammer", Hammer());
        GameSprites.Add("weapon_katana", Katana());
        GameSprites.Add("weapon_bubble_wand", BubbleWand());
        GameSprites.Add("weapon_m16", Rifle());
        GameSprites.Add("weapon_lightsaber", Lightsaber());
        GameSprites.Add("weapon_trident", Trident());
    }

    /// <summary>A weapon's hue (the colour settings' back colour) and rim (their outline colour).</summary>
    private readonly record struct Hue(Color Back, Color Rim)
    {
        /// <summary>
        /// Parses both colours once, when the static fields below are set up. The three tints are
        /// worked out from Back on each read, so changing one hue string recolours the metal, its
        /// shade and the deep tone together.
        /// </summary>
        public static Hue Of(string back, string rim) => new(Color.Hex(back), Color.Hex(rim));

        /// <summary>Polished metal tinted by the hue.</summary>
        public Color Metal => Ink.Light(Back, 0.74f);

        public Color MetalShade => Ink.Light(Back, 0.38f);

        public Color Deep => Ink.Shade(Back);
    }

    private static readonly Hue SwordHue = Hue.Of("#4F8CFF", "#2B4D8C");
    private static readonly Hue DaggerHue = Hue.Of("#2EC4B6", "#196C64");
    private static readonly Hue StaffHue = Hue.Of("#FF7A29", "#8C4317");
    private static readonly Hue SpearHue = Hue.Of("#C9A227", "#6F5915");
    private static readonly Hue BowHue = Hue.Of("#6BC24A", "#3B6B29");
    private static readonly Hue ShieldHue = Hue.Of("#8A9BB0", "#4C5561");
    private static readonly Hue ShurikenHue = Hue.Of("#9B5DE5", "#55337E");
    private static readonly Hue ScytheHue = Hue.Of("#5EC23C", "#346B21");
    private static readonly Hue HammerHue = Hue.Of("#B06B3A", "#613B20");
    private static readonly Hue KatanaHue = Hue.Of("#E83F5B", "#802332");
    private static readonly Hue BubbleHue = Hue.Of("#4FD1F5", "#2B7387");
    private static readonly Hue RifleHue = Hue.Of("#5C6B3A", "#333B20");
    private static readonly Hue SaberHue = Hue.Of("#33E0FF", "#1C7B8C");
    private static readonly Hue TridentHue = Hue.Of("#1E90A8", "#104F5C");

    private static Icon Sword()
    {
        var h = SwordHue;
        // The sword runs from the pommel's lower edge at y = -0.575 to the tip at 0.6. Scaled by
        // 0.84 that is about 0.99 long, which fits the unit square only because it lies along the
        // diagonal, about 1.41.
        var i = new Icon().At(V(-0.03f, -0.03f), 0.84f, Diagonal);
        // Grip and pommel under the guard.
        i.Layer(h.Rim)
            .Stroke(V(0, -0.44f), V(0, -0.16f), 0.1f, Ink.Leather, round: false)
            .Disc(V(0, -0.5f), 0.075f, Ink.Gold, Ink.GoldShade, 0.3f)
            .Plain();
        // Three slanted wraps start at y = -0.4, -0.32 and -0.24, inside the grip's span of -0.44
        // to -0.16.
        for (int k = 0; k < 3; k++)
        {
            float y = -0.4f + k * 0.08f;
            i.Stroke(V(-0.05f, y), V(0.05f, y + 0.04f), 0.025f, Ink.Dark(Ink.Leather, 0.35f), round: false);
        }

        var blade = Pts(-0.085f, -0.12f, 0.085f, -0.12f, 0.085f, 0.44f, 0, 0.6f, -0.085f, 0.44f);
        // The shaded polygon repeats the blade's right-hand points and closes along x = 0, so a
        // change to the blade must be made in both. The guard comes later because it spans y -0.18
        // to -0.10 and hides where grip and blade meet.
        i.Layer(h.Rim)
            .Poly(h.Metal, blade)
            .Plain()
            .Poly(h.MetalShade, Pts(0, -0.12f, 0.085f, -0.12f, 0.085f, 0.44f, 0, 0.6f))
            .Stroke(V(0, -0.08f), V(0, 0.42f), 0.035f, h.Back)
            .Layer(h.Rim)
            .Box(V(0, -0.14f), V(0.44f, 0.08f), 0.035f, h.Back, h.Deep, 0.3f)
            .Disc(V(0, -0.14f), 0.06f, Ink.Gold)
            .Plain()
            .Disc(V(0, -0.13f), 0.028f, Ink.GoldLight);
        return i;
    }

    private static Icon Dagger()
    {
        var h = DaggerHue;
        var i = new Icon().At(V(-0.03f, -0.03f), 0.9f, Diagonal);
        i.Layer(h.Rim)
            .Stroke(V(0, -0.4f), V(0, -0.1f), 0.11f, h.Back, round: false)
            .Disc(V(0, -0.44f), 0.085f, h.Back, h.Deep, 0.3f)
            .Plain()
            .Stroke(V(-0.055f, -0.3f), V(0.055f, -0.26f), 0.025f, h.Deep, round: false)
            .Stroke(V(-0.055f, -0.2f), V(0.055f, -0.16f), 0.025f, h.Deep, round: false);

        // A short leaf blade, widest a third of the way up, with a curled guard.
        var half = Curve(V(0, -0.06f), V(0.24f, 0.12f), V(0, 0.5f), 12);
        var blade = MirrorX(half.Reverse().ToArray());
        // The right half of the outline serves twice: reversed and passed to MirrorX for the full
        // blade, and closed along the axis for its shaded side. The guard is one line made of two
        // curves that meet at (0, -0.08), where Skip(1) drops the repeated point.
        i.Layer(h.Rim)
            .Poly(h.Metal, blade)
            .Plain()
            .Poly(h.MetalShade, new[] { V(0, -0.06f) }.Concat(half).ToArray())
            .Stroke(V(0, -0.02f), V(0, 0.32f), 0.025f, Ink.Light(h.Back, 0.2f))
            .Layer(h.Rim)
            .Path(0.065f, Ink.Gold, Curve(V(-0.2f, 0.02f), V(-0.12f, -0.1f), V(0, -0.08f), 6).Concat(Curve(V(0, -0.08f), V(0.12f, -0.1f), V(0.2f, 0.02f), 6).Skip(1)).ToArray())
            .Plain()
            .Disc(V(0, -0.085f), 0.04f, Ink.Crimson);
        return i;
    }

    private static Icon Staff()
    {
        var h = StaffHue;
        var i = new Icon().At(V(0.02f, -0.05f), 0.84f, -38f);
        // The shaft bends slightly at y = -0.1, and the lighter grain line follows the same bend a
        // little to the left.
        i.Layer(Ink.Dark(Ink.Wood))
            .Path(0.085f, Ink.Wood, V(0.0f, -0.6f), V(0.02f, -0.1f), V(0, 0.22f))
            .Plain()
            .Path(0.03f, Ink.Light(Ink.Wood, 0.25f), V(-0.015f, -0.55f), V(0.0f, -0.1f), V(-0.015f, 0.18f))
            .Stroke(V(-0.05f, -0.2f), V(0.06f, -0.16f), 0.03f, Ink.WoodShade, round: false)
            .Stroke(V(-0.05f, -0.12f), V(0.06f, -0.08f), 0.03f, Ink.WoodShade, round: false);

        // Two curled prongs hold the fire orb.
        i.Layer(Ink.Dark(Ink.Wood))
            .Path(0.06f, Ink.WoodShade, Curve(V(0, 0.2f), V(-0.2f, 0.3f), V(-0.12f, 0.5f), 8))
            .Path(0.06f, Ink.WoodShade, Curve(V(0, 0.2f), V(0.2f, 0.3f), V(0.12f, 0.5f), 8));
        var flame = Pts(0, 0.66f, 0.07f, 0.53f, 0.16f, 0.56f, 0.15f, 0.42f, 0.17f, 0.34f, 0.0f, 0.22f, -0.17f, 0.34f, -0.15f, 0.45f, -0.12f, 0.56f, -0.06f, 0.53f);
        // The flame outline starts at its top point and goes down the right side and up the left,
        // with a lower tongue on each side at y = 0.56. It is added after the prongs, so it
        // overlaps them, and the gold orb then sits inside it.
        i.Layer(h.Rim)
            .Poly(h.Back, flame)
            .Plain()
            .Disc(V(0, 0.36f), 0.12f, Ink.Gold)
            .Disc(V(0, 0.34f), 0.065f, Ink.GoldLight)
            .Ellipse(V(-0.06f, 0.44f), 0.035f, 0.02f, Ink.Shine, 60);
        return i;
    }

    private static Icon Spear()
    {
        var h = SpearHue;
        var i = new Icon().At(V(-0.01f, -0.01f), 0.86f, Diagonal);
        i.Layer(Ink.Dark(Ink.Wood))
            .Stroke(V(0, -0.62f), V(0, 0.18f), 0.075f, Ink.Wood)
            .Plain()
            .Stroke(V(-0.012f, -0.58f), V(-0.012f, 0.14f), 0.022f, Ink.Light(Ink.Wood, 0.3f));

        var half = new[] { V(0, 0.1f), V(0.05f, 0.13f) }.Concat(Curve(V(0.05f, 0.13f), V(0.17f, 0.3f), V(0, 0.64f), 10).Skip(1)).ToArray();
        var head = MirrorX(half.Reverse().ToArray());
        // The shaft ends at y = 0.18, inside the head that starts at 0.1, and the collar covers
        // the joint. The half outline was built from the socket to the tip; MirrorX gets it
        // reversed, while the shaded side uses it as it stands.
        i.Layer(h.Rim)
            .Poly(h.Metal, head)
            .Plain()
            .Poly(h.MetalShade, new[] { V(0, 0.1f) }.Concat(half.Skip(1)).ToArray())
            .Stroke(V(0, 0.16f), V(0, 0.5f), 0.025f, h.Back)
            .Layer(h.Rim)
            .Box(V(0, 0.1f), V(0.13f, 0.09f), 0.03f, h.Back, h.Deep, 0.3f)
            .Box(V(0, 0.0f), V(0.1f, 0.07f), 0.02f, Ink.Crimson)
            .Box(V(0, -0.1f), V(0.1f, 0.07f), 0.02f, Ink.Crimson);
        return i;
    }

    private static Icon Bow()
    {
        var h = BowHue;
        var i = new Icon().At(V(0.0f, 0.0f), 0.9f, Diagonal);

        // The bow: a limb bent round the grip, tips curled back; the string; an arrow drawn to the string.
        var limb = Curve(V(-0.08f, -0.52f), V(0.42f, 0f), V(-0.08f, 0.52f), 20);
        // The string goes first so that limb, grip and arrow lie over it. It is drawn back to
        // (-0.22, 0), exactly where the arrow shaft starts, so those two points must move
        // together. The grip at x = 0.17 marks the middle of the limb's bend and depends on the
        // curve chosen for limb. The shaft ends at 0.4, inside the arrowhead that begins at 0.36.
        i.Layer(Ink.Dark(h.Rim, 0.2f), 0.035f)
            .Path(0.02f, Ink.Cream, V(-0.08f, -0.52f), V(-0.22f, 0f), V(-0.08f, 0.52f))
            .Layer(h.Rim)
            .Path(0.085f, h.Back, limb)
            .Plain()
            .Path(0.03f, Ink.Light(h.Back, 0.35f), Curve(V(-0.04f, -0.44f), V(0.36f, 0f), V(-0.04f, 0.44f), 16))
            .Layer(h.Rim)
            .Box(V(0.17f, 0f), V(0.1f, 0.18f), 0.03f, Ink.Leather)
            .Layer(Ink.Dark(Ink.Wood))
            .Stroke(V(-0.22f, 0f), V(0.4f, 0f), 0.04f, Ink.Wood, round: false)
            .Poly(Ink.Crimson, Pts(-0.3f, 0.08f, -0.16f, 0.08f, -0.12f, 0f, -0.16f, -0.08f, -0.3f, -0.08f, -0.24f, 0f))
            .Poly(h.Metal, Pts(0.36f, 0.06f, 0.5f, 0f, 0.36f, -0.06f));
        return i;
    }

    private static Icon RoundShield()
    {
        var h = ShieldHue;
        // Being round, the shield needs no At call. The dark disc of 0.35 shows as a thin groove
        // between the steel rim and the coloured face of 0.33.
        var i = new Icon()
            .Layer(h.Rim)
            .Disc(Vector2.Zero, 0.44f, Ink.Steel, Ink.SteelShade, 0.12f)
            .Plain()
            .Disc(V(0, 0.01f), 0.35f, Ink.Dark(h.Back, 0.3f))
            .Disc(V(0, 0.03f), 0.33f, h.Back, h.Deep, 0.18f);

        // A cross of studded bands and a boss in the middle.
        i.Poly(h.Metal, Pts(-0.05f, 0.34f, 0.05f, 0.34f, 0.05f, -0.3f, -0.05f, -0.3f))
            .Poly(h.Metal, Pts(-0.34f, 0.07f, 0.34f, 0.07f, 0.34f, -0.03f, -0.34f, -0.03f));
        // Puts a stud on each diagonal, between the arms of the cross. The distance of 0.395 keeps
        // it on the steel rim, outside the groove: the first lands at about (0.28, 0.30).
        foreach (var a in new[] { 45f, 135f, 225f, 315f })
        {
            var d = new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
            i.Disc(V(0, 0.02f) + d * 0.395f, 0.025f, Ink.SteelShade);
        }

        // The boss shares its centre (0, 0.02) with both bands and is added after them to cover
        // their crossing.
        i.Layer(h.Rim)
            .Disc(V(0, 0.02f), 0.13f, Ink.Gold, Ink.GoldShade, 0.3f)
            .Plain()
            .Ellipse(V(-0.04f, 0.07f), 0.04f, 0.025f, Ink.Shine, 35)
            .Poly(Ink.SoftShine, Band(Arc(V(0, 0.02f), 0.4f, 110, 160, 10), Arc(V(0, 0.02f), 0.36f, 110, 160, 10)));
        return i;
    }

    private static Icon Shuriken()
    {
        var h = ShurikenHue;
        var star = new List<Vector2>();
        // Each turn adds a tip and two inner points, and the next tip follows 90 degrees on. The
        // first tip is at 15 degrees, its inner points at 45 and 73, and the second tip at 105.
        // Rising angles keep the 12-point outline from crossing itself.
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90f + 15f;
            // Each point: a long tip with a hooked trailing edge.
            star.Add(Polar(a, 0.43f));
            star.Add(Polar(a + 30f, 0.17f));
            star.Add(Polar(a + 58f, 0.13f));
        }

        var outline = star.ToArray();
        var i = new Icon()
            .Layer(h.Rim)
            .Poly(h.Metal, outline)
            .Plain();
        // Shades one side of every point with a triangle from the centre to the tip and the first
        // inner point. Its angles and radii must match the loop above, or the shading leaves the
        // outline.
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90f + 15f;
            i.Poly(h.MetalShade, new[] { V(0, 0), Polar(a, 0.43f), Polar(a + 30f, 0.17f) });
        }

        // The hub covers the centre, where the four shading triangles meet. The shine sits on the
        // point at 105 degrees.
        i.Layer(h.Rim, 0.035f)
            .Disc(Vector2.Zero, 0.13f, h.Back, h.Deep, 0.3f)
            .Plain()
            .Disc(Vector2.Zero, 0.055f, Ink.Dark(h.Rim, 0.3f))
            .Poly(Ink.Shine, new[] { Polar(105, 0.39f), Polar(112, 0.2f), Polar(100, 0.2f) });
        return i;
    }

    private static Icon Scythe()
    {
        var h = ScytheHue;
        // The blade reaches left to x = -0.6, so the drawing is moved right by 0.15 to balance it,
        // and it is turned less than the straight weapons.
        var i = new Icon().At(V(0.15f, -0.02f), 0.78f, -28f);
        i.Layer(Ink.Dark(Ink.Wood, 0.65f))
            .Path(0.075f, Ink.WoodShade, V(0.06f, -0.6f), V(0.02f, 0.0f), V(0.06f, 0.5f))
            .Plain()
            .Path(0.025f, Ink.Wood, V(0.045f, -0.55f), V(0.005f, 0.0f), V(0.045f, 0.46f))
            .Layer(Ink.Dark(Ink.Wood, 0.65f))
            .Stroke(V(0.02f, -0.18f), V(-0.12f, -0.24f), 0.06f, Ink.WoodShade);

        // The blade: a crescent sweeping left from the top of the snath.
        var outer = Curve(V(0.1f, 0.52f), V(-0.25f, 0.66f), V(-0.6f, 0.18f), 16);
        // Returns from the tip to the handle, the opposite way to outer, so the two join into a
        // closed crescent. Skip(1) drops the tip, which outer already ends on.
        var inner = Curve(V(-0.6f, 0.18f), V(-0.28f, 0.42f), V(0.06f, 0.34f), 14).Skip(1).ToArray();
        var blade = outer.Concat(inner).ToArray();
        // Band receives two curves that both run from the handle to the tip. They start 0.04 apart
        // and end on the same point, so the shading narrows to nothing at the tip. The collar is
        // added last to hide where blade and handle meet.
        i.Layer(h.Rim)
            .Poly(h.Metal, blade)
            .Plain()
            .Poly(h.MetalShade, Band(Curve(V(0.06f, 0.38f), V(-0.28f, 0.46f), V(-0.6f, 0.18f), 14), Curve(V(0.06f, 0.34f), V(-0.28f, 0.42f), V(-0.6f, 0.18f), 14)))
            .Path(0.03f, h.Back, Curve(V(0.02f, 0.43f), V(-0.24f, 0.52f), V(-0.46f, 0.3f), 10))
            .Layer(h.Rim)
            .Box(V(0.06f, 0.45f), V(0.13f, 0.13f), 0.03f, h.Back, h.Deep, 0.3f);
        return i;
    }

    private static Icon Hammer()
    {
        var h = HammerHue;
        var i = new Icon().At(V(0.0f, -0.04f), 0.76f, -40f);
        // The handle stops at y = 0.24, inside the head whose lower edge is at 0.18, so the head
        // must come after it.
        i.Layer(Ink.Dark(Ink.Wood, 0.65f))
            .Stroke(V(0, -0.58f), V(0, 0.24f), 0.1f, Ink.Wood, round: false)
            .Disc(V(0, -0.58f), 0.07f, Ink.Iron)
            .Plain()
            .Stroke(V(-0.02f, -0.5f), V(-0.02f, 0.2f), 0.03f, Ink.Light(Ink.Wood, 0.3f), round: false)
            .Stroke(V(-0.06f, -0.46f), V(0.06f, -0.4f), 0.035f, Ink.Leather, round: false)
            .Stroke(V(-0.06f, -0.36f), V(0.06f, -0.3f), 0.035f, Ink.Leather, round: false)
            .Stroke(V(-0.06f, -0.26f), V(0.06f, -0.2f), 0.035f, Ink.Leather, round: false);

        // A heavy head: the hue's body between two darker iron faces.
        i.Layer(h.Rim)
            .Box(V(0, 0.34f), V(0.62f, 0.32f), 0.06f, Ink.Light(h.Back, 0.18f), h.Back, 0.22f)
            .Box(V(-0.3f, 0.34f), V(0.1f, 0.4f), 0.04f, Ink.Iron, Ink.Slate, 0.2f)
            .Box(V(0.3f, 0.34f), V(0.1f, 0.4f), 0.04f, Ink.Iron, Ink.Slate, 0.2f)
            .Plain()
            .Box(V(-0.04f, 0.44f), V(0.36f, 0.05f), 0.02f, Ink.SoftShine)
            .Disc(V(0, 0.32f), 0.045f, Ink.Gold)
            .Box(V(-0.31f, 0.46f), V(0.035f, 0.1f), 0.015f, Ink.SoftShine);
        return i;
    }

    private static Icon Katana()
    {
        var h = KatanaHue;
        var i = new Icon().At(V(-0.02f, -0.02f), 0.86f, Diagonal);

        // A long wrapped handle with a diamond pattern, a round guard, a slim curved blade.
        i.Layer(Ink.Night)
            .Stroke(V(0, -0.6f), V(0, -0.2f), 0.09f, h.Back, round: false)
            .Box(V(0, -0.62f), V(0.1f, 0.04f), 0.015f, Ink.Gold)
            .Plain();
        // Four diamonds, each 0.08 high, start 0.09 apart, which leaves 0.01 of wrap between them.
        // The last ends at y = -0.21, just below the top of the handle at -0.2.
        for (int k = 0; k < 4; k++)
        {
            float y = -0.56f + k * 0.09f;
            i.Poly(Ink.Cream, Pts(0, y, 0.04f, y + 0.04f, 0, y + 0.08f, -0.04f, y + 0.04f));
        }

        var back = Curve(V(-0.045f, -0.16f), V(-0.06f, 0.2f), V(0.06f, 0.64f), 16);
        var edge = Curve(V(0.1f, 0.52f), V(0.04f, 0.2f), V(0.045f, -0.16f), 14);
        // One curve climbs from the guard to the tip and the other comes back down. They share no
        // end point: the straight line from (0.06, 0.64) to (0.1, 0.52) forms the slanted tip.
        var blade = back.Concat(edge).ToArray();
        // Band needs both curves in the same direction, so the edge is written again here from the
        // guard upwards. The round guard follows the blade to cover its base at y = -0.16.
        i.Layer(h.Rim)
            .Poly(h.Metal, blade)
            .Plain()
            .Poly(h.MetalShade, Band(Curve(V(0.0f, -0.16f), V(-0.01f, 0.2f), V(0.09f, 0.56f), 14), Curve(V(0.045f, -0.16f), V(0.04f, 0.2f), V(0.1f, 0.52f), 14)))
            .Path(0.02f, Ink.White, Curve(V(-0.025f, -0.1f), V(-0.035f, 0.2f), V(0.05f, 0.52f), 12))
            .Layer(Ink.Night)
            .Ellipse(V(0, -0.18f), 0.14f, 0.045f, Ink.Gold)
            .Box(V(0, -0.14f), V(0.1f, 0.04f), 0.01f, Ink.GoldShade);
        return i;
    }

    private static Icon BubbleWand()
    {
        var h = BubbleHue;
        var i = new Icon().At(V(-0.1f, -0.06f), 0.88f, -35f);
        // The stick ends at y = 0.1, the lowest point of the ring's radius (0.3 - 0.2), so the two
        // must be moved together. The film inside is partly transparent.
        i.Layer(h.Rim)
            .Stroke(V(0, -0.52f), V(0, 0.1f), 0.08f, h.Back)
            .Plain()
            .Stroke(V(-0.015f, -0.48f), V(-0.015f, 0.06f), 0.025f, Ink.Light(h.Back, 0.45f))
            .Stroke(V(-0.05f, -0.38f), V(0.05f, -0.34f), 0.03f, h.Deep, round: false)
            .Stroke(V(-0.05f, -0.28f), V(0.05f, -0.24f), 0.03f, h.Deep, round: false)
            .Layer(h.Rim)
            .Ring(V(0, 0.3f), 0.2f, 0.065f, Ink.Pink)
            .Plain()
            .Ring(V(0, 0.3f), 0.185f, 0.02f, Ink.Light(Ink.Pink, 0.5f))
            .Disc(V(0, 0.3f), 0.135f, Ink.Light(h.Back, 0.5f).WithAlpha(0.55f));
        // Ends the wand's scale and turn before the loose bubbles are added, so their positions
        // are read in the icon's own square. Without it they would be shrunk and turned with the
        // wand.
        i.Home();
        Bubble(i, V(0.3f, 0.32f), 0.13f, h);
        Bubble(i, V(0.36f, 0.0f), 0.08f, h);
        Bubble(i, V(0.12f, 0.42f), 0.065f, h);
        return i;
    }

    /// <summary>
    /// Line width, film and glint scale with r: a radius of 0.13 gives a line of about 0.029 and a
    /// film of 0.104. Sets its own Layer, so it does not depend on the rim in force before the
    /// call.
    /// </summary>
    private static void Bubble(Icon i, Vector2 c, float r, Hue h)
    {
        i.Layer(h.Rim, 0.03f)
            .Ring(c, r, r * 0.22f, h.Back)
            .Plain()
            .Disc(c, r * 0.8f, Ink.Light(h.Back, 0.55f).WithAlpha(0.5f))
            .Ellipse(c + V(-r * 0.35f, r * 0.38f), r * 0.28f, r * 0.16f, Ink.Shine, 35);
    }

    private static Icon Rifle()
    {
        var h = RifleHue;
        var body = Ink.Light(h.Back, 0.32f);
        var dark = h.Back;
        // Unlike the upright weapons, the rifle is drawn lying along x with the muzzle to the
        // right, so a positive turn of 20 degrees lifts the muzzle.
        var i = new Icon().At(V(0.0f, 0.0f), 0.86f, 20f);
        // Magazine, grip and stock come first so that the receiver covers their upper ends. The
        // dark box added after Plain stands for the opening under the carry handle. The two light
        // strokes on the magazine slant with nothing else, so shift them if the magazine moves.
        i.Layer(h.Rim)
            // Magazine, grip and stock under the receiver.
            .Poly(dark, Pts(-0.02f, -0.04f, 0.1f, -0.04f, 0.14f, -0.28f, 0.04f, -0.3f))
            .Poly(dark, Pts(-0.2f, -0.04f, -0.11f, -0.04f, -0.15f, -0.2f, -0.24f, -0.2f))
            .Poly(body, Pts(-0.26f, 0.05f, -0.26f, -0.04f, -0.48f, -0.13f, -0.5f, 0.04f))
            // Receiver, hand guard, barrel, front sight and the carry handle.
            .Box(V(-0.08f, 0.02f), V(0.4f, 0.13f), 0.025f, body, h.Back, 0.3f)
            .Box(V(0.22f, 0.02f), V(0.22f, 0.1f), 0.025f, dark)
            .Stroke(V(0.3f, 0.03f), V(0.5f, 0.03f), 0.035f, Ink.Slate, round: false)
            .Poly(dark, Pts(0.33f, 0.04f, 0.37f, 0.04f, 0.36f, 0.14f, 0.34f, 0.14f))
            .Poly(body, Pts(-0.18f, 0.08f, -0.15f, 0.15f, 0.06f, 0.15f, 0.08f, 0.08f))
            .Plain()
            .Box(V(-0.12f, 0.055f), V(0.3f, 0.025f), 0.01f, Ink.SoftShine)
            .Box(V(0.22f, 0.02f), V(0.16f, 0.018f), 0.008f, Ink.Light(dark, 0.25f))
            .Box(V(-0.05f, 0.115f), V(0.14f, 0.03f), 0.01f, dark)
            .Stroke(V(-0.02f, -0.08f), V(0.07f, -0.08f), 0.015f, Ink.Light(dark, 0.2f), round: false)
            .Stroke(V(0.0f, -0.15f), V(0.09f, -0.15f), 0.015f, Ink.Light(dark, 0.2f), round: false);
        return i;
    }

    private static Icon Lightsaber()
    {
        // The two glow strokes differ only in width and opacity; where they overlap the colour is
        // stronger, so the glow fades outwards. The hilt's top edge is at y = -0.14, where the
        // blade starts, and the iron collar covers that joint.
        var h = SaberHue;
        var i = new Icon().At(V(0, 0), 0.88f, Diagonal);

        // The glow first, then the blade's white core over it, then the hilt.
        i.Plain()
            .Stroke(V(0, -0.14f), V(0, 0.56f), 0.26f, h.Back.WithAlpha(0.22f))
            .Stroke(V(0, -0.14f), V(0, 0.56f), 0.18f, h.Back.WithAlpha(0.4f))
            .Layer(h.Back, 0.035f)
            .Stroke(V(0, -0.14f), V(0, 0.56f), 0.08f, Ink.White)
            .Layer(h.Rim)
            .Box(V(0, -0.37f), V(0.13f, 0.46f), 0.03f, Ink.Steel, Ink.SteelShade, 0.1f)
            .Box(V(0, -0.15f), V(0.16f, 0.07f), 0.02f, Ink.Iron)
            .Plain()
            .Box(V(0, -0.3f), V(0.13f, 0.04f), 0.01f, Ink.Slate)
            .Box(V(0, -0.38f), V(0.13f, 0.04f), 0.01f, Ink.Slate)
            .Box(V(0, -0.46f), V(0.13f, 0.04f), 0.01f, Ink.Slate)
            .Box(V(0.035f, -0.22f), V(0.04f, 0.05f), 0.01f, Ink.Crimson)
            .Box(V(-0.03f, -0.38f), V(0.025f, 0.4f), 0.01f, Ink.SoftShine);
        return i;
    }

    private static Icon Trident()
    {
        var h = TridentHue;
        var i = new Icon().At(V(-0.02f, -0.03f), 0.84f, Diagonal);
        // The pale streak lies slightly left of centre, and the two gold bindings cross the shaft
        // after it.
        i.Layer(h.Rim)
            .Stroke(V(0, -0.62f), V(0, 0.14f), 0.075f, h.Back)
            .Plain()
            .Stroke(V(-0.012f, -0.58f), V(-0.012f, 0.1f), 0.022f, Ink.Light(h.Back, 0.4f))
            .Stroke(V(-0.045f, -0.3f), V(0.045f, -0.27f), 0.03f, Ink.Gold, round: false)
            .Stroke(V(-0.045f, -0.38f), V(0.045f, -0.35f), 0.03f, Ink.Gold, round: false);

        // Three barbed prongs on a curved crossbar.
        var metal = Ink.Light(h.Back, 0.55f);
        var shade = Ink.Light(h.Back, 0.2f);
        // The crossbar and outer prongs are one line built from two curves, with the repeated
        // point at (0, 0.12) skipped. Each prong ends inside its barb: the middle one at y = 0.5
        // in a barb that starts at 0.48. The shade polygons cover the right part of every barb,
        // the same side throughout, so they are not mirrored. The gold box comes last to hide
        // where shaft, crossbar and middle prong meet.
        i.Layer(h.Rim)
            .Path(0.075f, metal, Curve(V(-0.24f, 0.46f), V(-0.24f, 0.12f), V(0, 0.12f), 8).Concat(Curve(V(0, 0.12f), V(0.24f, 0.12f), V(0.24f, 0.46f), 8).Skip(1)).ToArray())
            .Stroke(V(0, 0.12f), V(0, 0.5f), 0.075f, metal, round: false)
            .Poly(metal, Pts(-0.07f, 0.48f, 0.07f, 0.48f, 0, 0.64f))
            .Poly(metal, Pts(-0.3f, 0.42f, -0.17f, 0.42f, -0.24f, 0.58f))
            .Poly(metal, Pts(0.17f, 0.42f, 0.3f, 0.42f, 0.24f, 0.58f))
            .Plain()
            .Poly(shade, Pts(0, 0.48f, 0.07f, 0.48f, 0, 0.64f))
            .Poly(shade, Pts(-0.24f, 0.42f, -0.17f, 0.42f, -0.24f, 0.58f))
            .Poly(shade, Pts(0.24f, 0.42f, 0.3f, 0.42f, 0.24f, 0.58f))
            .Layer(h.Rim)
            .Box(V(0, 0.12f), V(0.12f, 0.08f), 0.03f, Ink.Gold, Ink.GoldShade, 0.3f);
        return i;
    }

    /// <summary>
    /// Converts an angle and distance to a point around the origin, counted anticlockwise from the
    /// right: 90 degrees at 0.2 gives (0, 0.2), apart from rounding.
    /// </summary>
    private static Vector2 Polar(float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }
}
